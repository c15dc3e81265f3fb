/*
 * Runs the account tasks directly, without the manager's operations around them, and compares the
 * client's calls, the task's outcome and the save folder with what is expected. A test scripts
 * answers with On, creates a task, which starts by itself, and lets Finish advance the host until
 * it is done. The connect goes through Login, GetFileTime, an optional transfer, SetDevice and
 * FetchSocial, and many tests pick one of these steps to fail, delay or interrupt. The manager
 * still has to exist, because it holds the client and the step time-out.
 */
using Engine;
using Game.Tests.Saves;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The account tasks against a scripted client: outcomes, retries, the save-folder decisions and steps that fail.</summary>
[Collection(SaveFolderCollection.Name)]
public sealed class AccountTasksTests : SaveFolderTest
{
    private const string Other = "OTHER22";

    private readonly Host _host;
    private readonly ScriptedClient _client = new();
    private readonly AccountManager _manager;
    private readonly List<(string text, LogType type)> _logs = new();

    public AccountTasksTests()
    {
        _host = Host.current!;
        Log.sink = (text, type) => _logs.Add((text, type));
        // The state is static; a value left by an earlier test could make an upload here look like
        // a repeat.
        DataUploadTask._latest = default;
        _manager = new SceneObject("GameManager").AddComponent<AccountManager>();
        _manager.clients = [_client];
    }

    public override void Dispose()
    {
        SceneRoots.DestroyAll();
        Log.sink = null;
        base.Dispose();
    }

    private static readonly SocialData Identity = new("facebook", "1000001", "proof");

    /// <summary>
    /// Times differ only in the minute, so a test can tell which side is newer from the two
    /// numbers.
    /// </summary>
    private static RecordTime At(int minute) => new(new DateTime(2024, 3, 4, 5, minute, 0, DateTimeKind.Utc));

    private static string SaveAt(string name, int price, RecordTime time)
    {
        var path = WriteSave(name, price);
        // The connect compares the file's write time with the cloud's time, so it has to be set
        // after the write.
        File.SetLastWriteTimeUtc(path, time);
        return path;
    }

    /// <summary>The save folder's files and their bytes, by name.</summary>
    private static Dictionary<string, byte[]> Snapshot() =>
        DataPersisterManager.GetFiles().ToDictionary(Path.GetFileName, f => File.ReadAllBytes(f))!;

    private static void AssertSame(Dictionary<string, byte[]> expected, Dictionary<string, byte[]> actual)
    {
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, bytes) in expected) Assert.Equal(bytes, actual[name]);
    }

    /// <summary>A cloud copy of this account holding one save of the given price (made before any local save is written).</summary>
    private static byte[] CloudPack(int price)
    {
        WriteSave("savedata1", price);
        var pack = DataPersisterManager.Pack()!;
        // Removes the save the pack was made from, so its price can only come back into the folder
        // through a download.
        DataPersisterManager.Clear();
        return pack;
    }

    private T Finish<T>(T task, float seconds = 30f) where T : IAsyncTask
    {
        // The limit counts steps, 60 for a second: the default of 30 s allows 1800. It keeps a
        // hanging task from blocking the test run.
        Assert.True(_host.RunUntil(() => task.finish, (int)(seconds * 60)), "the task never finished");
        return task;
    }

    // ---- new, manual and social login, binding ---------------------------------------------------

    [Fact]
    public void A_new_account_is_registered_under_the_id_found_free()
    {
        // The first two checks say the id is taken and the third says it is free, which gives
        // three checks before the registration.
        _client.On("CheckRegistered", 2, new Answer(true), new Answer(false));
        var task = Finish(new NewbieLoginTask(0f));

        Assert.Null(task.error);
        var id = task.result.value!;
        Assert.Equal(["CheckRegistered", "CheckRegistered", "CheckRegistered", "Register"], _client.operations);
        // The id registered has to be the one the task hands back.
        Assert.Equal("Register " + id, _client.calls[^1]);
    }

    [Theory]
    [InlineData("CheckRegistered", "NotAccessible")]
    [InlineData("Register", "使用者帳號重複")]
    public void A_new_account_ends_with_the_error_of_its_step(string step, string error)
    {
        _client.On(step, new Answer(error: error));
        var task = Finish(new NewbieLoginTask(0f));
        Assert.Equal(error, task.error);
        Assert.Null(task.result);
    }

    /// <summary>
    /// An id that is not registered is an answer without an error, which the task turns into
    /// "NoteManualFail"; a real client error is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, null, true, null)]
    [InlineData(false, null, false, "NoteManualFail")]
    [InlineData(false, "NotAccessible", false, "NotAccessible")]
    public void A_manual_login_succeeds_only_for_a_registered_id(bool registered, string? checkError, bool result, string? error)
    {
        _client.On("CheckRegistered", new Answer(registered, checkError));
        var task = Finish(new ManualLoginTask(new CryptoText("ABC123")));
        Assert.Equal((result, error), (task.result, task.error));
        Assert.Equal(["CheckRegistered ABC123"], _client.calls);
    }

    public static TheoryData<string, Answer, Answer, string[], string?> SocialLogins => new()
    {
        // search answer, register answer, calls, error
        { "bound", new Answer("OWNER1"), new Answer(), ["SearchBySocial"], null },
        { "unbound", new Answer(""), new Answer(), ["SearchBySocial", "CheckRegistered", "RegisterBySocial"], null },
        { "search fails", new Answer(error: "SocialUnverified"), new Answer(), ["SearchBySocial"], "SocialUnverified" },
        { "register fails", new Answer(""), new Answer(error: "SocialBelongOther"), ["SearchBySocial", "CheckRegistered", "RegisterBySocial"], "SocialBelongOther" },
    };

    /// <summary>
    /// An empty search result means nobody owns the identity. The task then looks for a free id,
    /// for which one check is enough because the unscripted client reports it as not registered,
    /// and registers it together with the identity.
    /// </summary>
    [Theory]
    [MemberData(nameof(SocialLogins))]
    public void A_social_login_finds_the_bound_account_or_registers_one(string kind, Answer search, Answer register, string[] calls, string? error)
    {
        _client.On("SearchBySocial", search).On("RegisterBySocial", register);
        var task = Finish(new SocialLoginTask(Identity, 0f));

        Assert.Equal(calls, _client.operations);
        Assert.Equal(error, task.error);
        if (error != null) return;
        if (kind == "bound") Assert.Equal("OWNER1", task.result.value);
        else Assert.Equal("RegisterBySocial " + task.result.value + " 1000001", _client.calls[^1]);
    }

    /// <summary>
    /// PLAYER1 is the current account: an identity it already owns succeeds without a BindSocial
    /// call, and one owned by another account fails without it. Only an identity with no owner is
    /// bound, and then an error from the client becomes the task's error.
    /// </summary>
    [Theory]
    [InlineData("PLAYER1", null, true, null, false)]
    [InlineData(Other, null, false, "SocialBelongOther", false)]
    [InlineData("", null, true, null, true)]
    [InlineData("", "寫入失敗", false, "寫入失敗", true)]
    public void A_binding_succeeds_when_the_identity_is_free_or_already_ours(string owner, string? bindError, bool result, string? error, bool binds)
    {
        _client.On("SearchBySocial", new Answer(owner)).On("BindSocial", new Answer(error: bindError));
        var task = Finish(new SocialBindTask(Identity));
        Assert.Equal((result, error), (task.result, task.error));
        Assert.Equal(binds, _client.Count("BindSocial") == 1);
    }

    // ---- the connect: save-folder decisions --------------------------------------------------

    [Theory]
    [InlineData(null, null, "")]
    [InlineData(null, 10, "upload")]
    [InlineData(10, 10, "")]
    [InlineData(11, 10, "download")]
    [InlineData(10, 11, "upload")]
    [InlineData(11, null, "download")]
    public void The_newer_of_the_save_folder_and_its_cloud_copy_wins(int? remoteMinute, int? localMinute, string transfer)
    {
        var pack = CloudPack(9);
        // Written after CloudPack, which empties the folder. The price 7 marks the local save and
        // 9 the cloud's, so the price found at the end tells which one won.
        if (localMinute is { } local) SaveAt("savedata1", 7, At(local));
        // The default time stands for a missing cloud copy, so any local save is newer and is
        // uploaded.
        _client.On("GetFileTime", new Answer(remoteMinute is { } m ? At(m) : default(RecordTime)))
            .On("DownloadFile", new Answer(pack));

        var task = Finish(new ClientConnectTask(5));

        Assert.Equal((true, null), (task.result, task.error));
        // The transfer, if there is one, comes after the time was fetched and before the device is
        // set. Minute 11 against 10 downloads, 10 against 11 uploads, and equal times or two empty
        // sides move nothing.
        var expected = new List<string> { "Login", "GetFileTime" };
        if (transfer == "download") expected.Add("DownloadFile");
        if (transfer == "upload") expected.Add("UploadFile");
        expected.AddRange(["SetDevice", "FetchSocial"]);
        Assert.Equal(expected, _client.operations);
        if (transfer == "download") Assert.Equal(9, PriceIn("savedata1"));
        // The upload carries the save's own write time, not the time of sending, so the next
        // comparison finds both sides equal.
        if (transfer == "upload") Assert.Equal("UploadFile PLAYER1 " + At(localMinute!.Value), _client.calls[2]);
        if (localMinute != null && transfer != "download") Assert.Equal(7, PriceIn("savedata1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_time_without_a_cloud_copy_keeps_the_local_saves_and_tells_the_player(bool emptyBytes)
    {
        SaveAt("savedata1", 7, At(10));
        var before = Snapshot();
        // The cloud claims to be newer, 20 against 10, so a download is tried and brings no bytes,
        // as null or as an empty array.
        _client.On("GetFileTime", new Answer(At(20))).On("DownloadFile", new Answer(emptyBytes ? Array.Empty<byte>() : null));

        var task = Finish(new ClientConnectTask(5));

        // The loss is a notice and not an error: the connect goes on through SetDevice and
        // FetchSocial and succeeds.
        Assert.Equal((true, null, "CloudSaveMissing"), (task.result, task.error, task.notice));
        AssertSame(before, Snapshot());
        Assert.Equal(["Login", "GetFileTime", "DownloadFile", "SetDevice", "FetchSocial"], _client.operations);
        Assert.Contains(_logs, l => l.type == LogType.Warning && l.text.Contains("保留本機存檔"));
    }

    [Fact]
    public void The_fetched_binding_is_kept_for_the_manager()
    {
        var bound = new SocialData("facebook", "42");
        _client.On("FetchSocial", new Answer(bound));
        var task = Finish(new ClientConnectTask(1));
        Assert.Same(bound, task.social);
        Assert.Null(task.notice);
    }

    // ---- the connect: retries, kick-out, logout --------------------------------------------

    [Theory]
    [InlineData(0, 5, 1, null)]
    [InlineData(2, 5, 3, null)]
    [InlineData(9, 5, 5, "500 Internal Server Error")]
    [InlineData(9, 1, 1, "500 Internal Server Error")]
    [InlineData(9, 0, 1, "500 Internal Server Error")]
    public void A_failed_attempt_is_tried_again_a_second_later_up_to_the_retry_count(int failures, int retry, int attempts, string? error)
    {
        // The first calls fail, as many as the row says, and later ones succeed. Two failures with
        // a limit of 5 give three attempts; nine end after five with the last error. A limit of 0
        // still makes one attempt.
        _client.On("SetDevice", failures, new Answer(error: "500 Internal Server Error"), new Answer());
        var start = Time.timeAsDouble;
        var task = Finish(new ClientConnectTask(retry));

        Assert.Equal(error, task.error);
        Assert.Equal(error == null, task.result);
        // Login is counted although SetDevice fails, because a new attempt begins again at the
        // first step.
        Assert.Equal(attempts, _client.Count("Login"));
        // Each attempt after the first waits one second of game time.
        Assert.InRange(Time.timeAsDouble - start, attempts - 1, attempts - 1 + 0.1);
    }

    [Theory]
    [InlineData("Login")]
    [InlineData("GetFileTime")]
    [InlineData("FetchSocial")]
    public void A_kickout_ends_the_connect_at_once(string step)
    {
        _client.On(step, new Answer(error: ScriptedClient.Kickout));
        // Four attempts would still be left, but a kick-out is final at whichever step it comes.
        var task = Finish(new ClientConnectTask(5));
        Assert.Equal(ScriptedClient.Kickout, task.error);
        Assert.Equal(1, _client.Count("Login"));
    }

    [Theory]
    [InlineData("Login", new[] { "Login" })]
    [InlineData("GetFileTime", new[] { "Login", "GetFileTime" })]
    [InlineData("DownloadFile", new[] { "Login", "GetFileTime", "DownloadFile" })]
    [InlineData("SetDevice", new[] { "Login", "GetFileTime", "DownloadFile", "SetDevice" })]
    public void A_change_of_account_during_a_step_ends_the_connect_after_it(string step, string[] calls)
    {
        var pack = CloudPack(9);
        // The cloud time with an empty local folder leads the connect into the download. Only the
        // step named by the row is delayed by 0.5 s, so it is the one still waiting after the 0.2
        // s run below.
        _client.On("GetFileTime", new Answer(At(20), delay: step == "GetFileTime" ? 0.5f : 0f))
            .On("DownloadFile", new Answer(pack, delay: step == "DownloadFile" ? 0.5f : 0f));
        if (step is "Login" or "SetDevice") _client.On(step, new Answer(delay: 0.5f));
        var task = new ClientConnectTask(5);
        _host.Run(0.2f);
        Assert.False(task.finish);

        // The new id clears the folder, and the save written next belongs to the other account.
        // The waiting step is allowed to finish, but its result is dropped and no further step is
        // called.
        AccountManager.id = Other;
        WriteSave("savedata1", 3);
        Finish(task);

        Assert.Equal("HasLoggedOut", task.error);
        Assert.Equal(calls, _client.operations);
        // The other account's folder never receives this account's cloud copy.
        Assert.Equal(3, PriceIn("savedata1"));
    }

    // ---- steps that fail in other ways ---------------------------------------------------------

    public static TheoryData<string, Answer, string> FailingSteps => new()
    {
        { "Login", new Answer(throws: new InvalidOperationException("連線元件故障")), "連線元件故障" },
        { "FetchSocial", new Answer(resultThrows: new ArgumentNullException("token", "社群資料不完整")), "社群資料不完整 (Parameter 'token')" },
        { "SetDevice", new Answer(never: true), "NetworkTimeout" },
        { "DownloadFile", new Answer(new byte[] { 1, 2, 3 }), "CloudSaveBroken" },
    };

    /// <summary>
    /// The rows cover a call that throws, a result that throws when read, an answer that never
    /// comes and bytes that are no save pack. An exception's message becomes the task's error, and
    /// the last two give fixed keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_step_that_throws_breaks_or_never_answers_ends_the_connect_with_an_error_and_keeps_the_saves(string step, Answer answer, string error)
    {
        // Shorter than the 30 s Finish allows, so the step that never answers is ended by the task
        // and not by the test's own limit.
        _manager.stepTimeout = 5f;
        SaveAt("savedata1", 7, At(10));
        var before = Snapshot();
        // Only the download row needs a newer cloud copy; in the others equal times skip the
        // transfer, leaving the failing step as the one thing that differs.
        _client.On("GetFileTime", new Answer(step == "DownloadFile" ? At(20) : At(10))).On(step, answer);

        var task = Finish(new ClientConnectTask(1));

        Assert.Equal((false, error), (task.result, task.error));
        AssertSame(before, Snapshot());
    }

    [Fact]
    public void A_damaged_local_save_fails_the_upload_step_without_sending_anything()
    {
        SaveAt("savedata1", 7, At(10));
        // The client has no cloud copy, so an upload is due. One unreadable file stops it as a
        // whole, although savedata1 is intact.
        File.WriteAllText(Path.Combine(Folder, "savedata2.dat"), "damaged");
        var task = Finish(new ClientConnectTask(1));

        Assert.Equal("SaveDamaged", task.error);
        Assert.Equal(0, _client.Count("UploadFile"));
        // The upload task packs the saves while it is being constructed, so the error is there
        // before any frame has run.
        Assert.Equal("SaveDamaged", new DataUploadTask(true, 1).error);
    }

    [Fact]
    public void A_second_upload_of_unchanged_saves_sends_nothing()
    {
        SaveAt("savedata1", 7, At(10));
        Assert.True(Finish(new DataUploadTask(false, 1)).result);
        // Finished and successful as soon as it is made: with nothing changed since the last
        // upload, there is no call to wait for.
        var again = new DataUploadTask(false, 1);
        Assert.Equal((true, true), (again.finish, again.result));
        Assert.Equal(1, _client.Count("UploadFile"));
    }

    [Fact]
    public void The_device_is_the_model_marked_while_developer_mode_is_on()
    {
        Assert.Equal(Application.deviceModel, ClientConnectTask.GetDeviceInfo());
        // Adding the component is enough to switch developer mode on; the device name then gets
        // its prefix.
        var debugger = new SceneObject("Debugger").AddComponent<GameDebugger>();
        Assert.True(GameDebugger.enable);
        Assert.Equal("MURO_TEST_" + Application.deviceModel, ClientConnectTask.GetDeviceInfo());
        EngineObject.DestroyImmediate(debugger.sceneObject);
    }
}
