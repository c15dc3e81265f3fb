/*
 * Exercises DummyClient, an account client that keeps its accounts as folders on disk, by calling
 * it and then checking both its answers and the files it leaves behind. The constructor points
 * Application.persistentDataPath at a randomly named folder before a test makes its first call,
 * and Dispose deletes that folder, so tests share no accounts. Results are read through Done,
 * which demands a finished task without an error, or ErrorOf, which demands a finished task and
 * returns its error text. Both helpers depend on the zero delayRate of _client; the last test sets
 * its own rate and moves time forward with _host.
 */
using System.Text.Json;
using Engine;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The offline client in a temporary data folder, answering at once.</summary>
[Collection("engine")]
public sealed class DummyClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own path. Only the path
    /// is made here, not the folder, which lets tests assert that nothing was created.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dummy-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    /// <summary>
    /// Field initialisers run before the constructor body, so this client exists before the data
    /// path is set. The tests find its folders under _root only if it reads the path at call time.
    /// </summary>
    private readonly DummyClient _client = new() { delayRate = 0f };
    private static readonly SocialData Facebook = new("facebook", "1234567890");

    public DummyClientTests()
    {
        Log.sink = null;
        _host = new Host();
        Application.persistentDataPath = _root;
    }

    public void Dispose()
    {
        // Tests whose calls are all refused leave no folder, and Directory.Delete throws when the
        // path is missing.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string Root => Path.Combine(_root, "DummyClient");

    // With no delay every task has finished when it is returned.
    private static T Done<T>(IAsyncTask<T> task)
    {
        // Checked first, so that a task still waiting fails here instead of having its unset
        // result compared.
        Assert.True(task.finish);
        Assert.Null(task.error);
        return task.result;
    }

    /// <summary>
    /// Null means success. Set-up calls that drop the return value still check that the task
    /// finished, but not that it succeeded.
    /// </summary>
    private static string? ErrorOf(IAsyncTask task)
    {
        Assert.True(task.finish);
        return task.error;
    }

    [Fact]
    public void Accounts_are_folders_with_binding_files_and_the_last_upload()
    {
        Assert.False(Directory.Exists(Root));
        Assert.False(Done(_client.CheckRegistered("AB1234")));
        Assert.Null(ErrorOf(_client.Register("AB1234")));
        Assert.Null(ErrorOf(_client.BindSocial("AB1234", Facebook)));
        var time = new RecordTime(new DateTime(2020, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Null(ErrorOf(_client.UploadFile("AB1234", time, [1, 2, 3])));

        Assert.True(Done(_client.CheckRegistered("AB1234")));
        var folder = Path.Combine(Root, "AB1234");
        // GetFiles promises no order, hence the sort. Comparing the full list also shows that the
        // upload time gets no file of its own in this folder.
        Assert.Equal(["Data.zip", "Social_facebook_1234567890.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var binding = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "Social_facebook_1234567890.txt"))).RootElement;
        Assert.Equal(("facebook", "1234567890"), (binding.GetProperty("platform").GetString(), binding.GetProperty("token").GetString()));

        Assert.Equal(time, Done(_client.GetFileTime("AB1234")));
        Assert.Equal([1, 2, 3], Done(_client.DownloadFile("AB1234")));
        var fetched = Done(_client.FetchSocial("AB1234"))!;
        Assert.Equal(("facebook", "1234567890"), (fetched.platform, fetched.token));
        Assert.Equal("AB1234", Done(_client.SearchBySocial(Facebook)));
    }

    [Fact]
    public void An_account_without_uploads_or_bindings_has_none()
    {
        ErrorOf(_client.Register("AB1234"));
        // A missing upload time is the default RecordTime and missing data is null, but a search
        // without a match answers with an empty string, not null.
        Assert.Equal(default, Done(_client.GetFileTime("AB1234")));
        Assert.Null(Done(_client.DownloadFile("AB1234")));
        Assert.Null(Done(_client.FetchSocial("AB1234")));
        Assert.Equal("", Done(_client.SearchBySocial(Facebook)));
        Assert.Null(ErrorOf(_client.Login("AB1234")));
        Assert.Null(ErrorOf(_client.CheckLogin("AB1234")));
        Assert.Null(ErrorOf(_client.SetDevice("AB1234", "Desk")));
        Assert.False(_client.IsKickoutError("通行碼錯誤,請重新登入"));
    }

    [Fact]
    public void Errors_name_what_is_wrong_and_change_nothing()
    {
        ErrorOf(_client.Register("AAAAAA"));
        // A marker file: if the second Register recreated the folder, it would disappear.
        File.WriteAllText(Path.Combine(Root, "AAAAAA", "keep.txt"), "x");

        Assert.Equal("已註冊", ErrorOf(_client.Register("AAAAAA")));
        Assert.True(File.Exists(Path.Combine(Root, "AAAAAA", "keep.txt")));
        Assert.Equal("未註冊", ErrorOf(_client.BindSocial("BBBBBB", Facebook)));
        Assert.Equal("未註冊", ErrorOf(_client.UploadFile("BBBBBB", RecordTime.Now, [1])));
        Assert.Equal("未註冊", ErrorOf(_client.Login("BBBBBB")));
        Assert.Null(ErrorOf(_client.Login("AAAAAA")));
        // BindSocial, UploadFile and Login were each refused for this id, and none of them may
        // create its folder on the way.
        Assert.False(Directory.Exists(Path.Combine(Root, "BBBBBB")));
    }

    [Fact]
    public void An_identity_bound_to_one_account_cannot_be_bound_to_another()
    {
        ErrorOf(_client.Register("AAAAAA"));
        ErrorOf(_client.Register("BBBBBB"));
        Assert.Null(ErrorOf(_client.BindSocial("AAAAAA", Facebook)));
        // Binding the same identity to the same account again succeeds, so a repeated request does
        // no harm; a different account is refused below.
        Assert.Null(ErrorOf(_client.BindSocial("AAAAAA", Facebook)));

        // The owner's id appears only as asterisks, so the text does not tell the caller which
        // account holds the identity.
        Assert.Equal("已被 ****** 綁走", ErrorOf(_client.BindSocial("BBBBBB", Facebook)));
        Assert.Equal("AAAAAA", Done(_client.SearchBySocial(Facebook)));
        Assert.Empty(Directory.GetFiles(Path.Combine(Root, "BBBBBB")));
    }

    [Fact]
    public void A_social_registration_whose_binding_fails_leaves_no_folder()
    {
        ErrorOf(_client.Register("AAAAAA"));
        ErrorOf(_client.BindSocial("AAAAAA", Facebook));

        Assert.StartsWith("已被 ", ErrorOf(_client.RegisterBySocial("CCCCCC", Facebook)));
        // If the folder stayed, CCCCCC would count as registered and the second attempt below,
        // with another identity, would answer 已註冊.
        Assert.False(Directory.Exists(Path.Combine(Root, "CCCCCC")));

        var other = new SocialData("google", "77");
        Assert.Null(ErrorOf(_client.RegisterBySocial("CCCCCC", other)));
        Assert.Equal("CCCCCC", Done(_client.SearchBySocial(other)));
        // A failed binding of an account that existed before keeps that account.
        Assert.Equal("已註冊", ErrorOf(_client.RegisterBySocial("AAAAAA", other)));
        Assert.True(Directory.Exists(Path.Combine(Root, "AAAAAA")));
    }

    /// <summary>
    /// The rows cover path characters, four and ten characters, lower case and a space. "C:\X12"
    /// has six characters like the accepted AB1234, so a length check alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("../ETC1")]
    [InlineData("AB12")]
    [InlineData("ABCDEFGHIJ")]
    [InlineData("ab1234")]
    [InlineData("AB 123")]
    [InlineData("C:\\X12")]
    public void Ids_not_of_the_account_form_are_refused_and_never_registered(string id)
    {
        // Asking about a malformed id is answered with false, while operations that would use its
        // folder throw from the call itself instead of returning a task with an error.
        Assert.False(Done(_client.CheckRegistered(id)));
        Assert.Throws<ArgumentException>(() => _client.Register(id));
        Assert.Throws<ArgumentException>(() => _client.UploadFile(id, RecordTime.Now, [1]));
        Assert.Throws<ArgumentException>(() => _client.DownloadFile(id));
        Assert.False(Directory.Exists(_root));
    }

    [Fact]
    public void Empty_ids_and_incomplete_identities_throw_at_call_time()
    {
        // Assert.Throws wants the exact type, so an empty id must give ArgumentNullException, not
        // the plain ArgumentException of a malformed one. CheckRegistered throws here too,
        // although it answers false for malformed ids.
        var e = Assert.Throws<ArgumentNullException>(() => _client.Register(""));
        Assert.Equal("id", e.ParamName);
        Assert.StartsWith("帳號 ID 不能是空值！", e.Message);
        Assert.Throws<ArgumentNullException>(() => _client.CheckRegistered(""));
        // The JSON has no token, which yields an incomplete identity. AB1234 is not registered in
        // this test, yet the call throws instead of answering 未註冊, so arguments are checked before
        // the account is looked up.
        Assert.Equal("token", Assert.Throws<ArgumentNullException>(() => _client.BindSocial("AB1234", JsonSerializer.Deserialize<SocialData>("""{"platform":"facebook"}""", new JsonSerializerOptions { IncludeFields = true })!)).ParamName);
        Assert.Equal("data", Assert.Throws<ArgumentNullException>(() => _client.SearchBySocial(null!)).ParamName);
    }

    /// <summary>
    /// An underscore separates platform from token, so underscores inside either part are escaped:
    /// a_b with c and a with b_c would otherwise both become Social_a_b_c.txt. Dots, slashes and
    /// colons are escaped so that a token cannot form a path, and 名 becomes its three UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("facebook", "../../x", "Social_facebook_%2E%2E%2F%2E%2E%2Fx.txt")]
    [InlineData("a_b", "c", "Social_a%5Fb_c.txt")]
    [InlineData("a", "b_c", "Social_a_b%5Fc.txt")]
    [InlineData("google", "名", "Social_google_%E5%90%8D.txt")]
    [InlineData("facebook", "C:\\x", "Social_facebook_C%3A%5Cx.txt")]
    public void Identities_become_escaped_file_names_in_the_account_folder(string platform, string token, string name)
    {
        Assert.Equal(name, DummyClient.GetSocialName(new SocialData(platform, token)));
        ErrorOf(_client.Register("AB1234"));
        Assert.Null(ErrorOf(_client.BindSocial("AB1234", new SocialData(platform, token))));
        Assert.True(File.Exists(Path.Combine(Root, "AB1234", name)));
        Assert.Equal("AB1234", Done(_client.SearchBySocial(new SocialData(platform, token))));
    }

    /// <summary>
    /// The rows stand for the parent folder, a nested path and the data folder itself. Setting
    /// folderName does not throw; the refusal comes with the first operation.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_root_folder_name_that_leaves_the_data_folder_is_refused(string folderName)
    {
        var client = new DummyClient { delayRate = 0f, folderName = folderName };
        Assert.Throws<InvalidOperationException>(() => client.Register("AB1234"));
    }

    [Fact]
    public void Answers_wait_their_base_delay_times_the_rate_and_a_random_factor()
    {
        var client = new DummyClient { delayRate = 2f };
        var task = client.Register("AB1234");
        // Created at once; answered after 0.6 s x 2 x a factor of 0.7 to 1.2.
        Assert.True(Directory.Exists(Path.Combine(Root, "AB1234")));
        // The shortest possible wait is 0.6 x 2 x 0.7 = 0.84 s, so after 0.8 s the task must still
        // be open. The next run brings the total to 3.0 s, past the longest wait of 1.44 s.
        _host.Run(0.8f);
        Assert.False(task.finish);
        _host.Run(2.2f);
        Assert.Equal((true, null), (task.finish, task.error));
    }
}
