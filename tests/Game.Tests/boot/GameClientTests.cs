/*
 * Drives GameClient against a local HTTP server whose replies are scripted per path, then checks
 * the outcome of each task and the requests recorded in _server.seen. The requests are real but
 * the engine clock is manual, so Finish and StepUntil alternate short sleeps with _host.Step until
 * a condition holds. Tests that need a user call LogIn first, which makes the client keep the user
 * from UserReply and clears the recorded requests, so Body(0) is then the first request after the
 * login. Helpers such as GetUrl, ParseMessage and GenerateWord are checked directly, without a
 * request.
 */
using System.Text;
using Engine;
using Game.Tests.Framework.Tasks;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The account server client against a small scripted server on the loopback.</summary>
[Collection("engine")]
public sealed class GameClientTests : IDisposable
{
    /// <summary>
    /// The client gives this error by itself, without asking the server, when it keeps no user.
    /// </summary>
    private const string Kickout = "通行碼錯誤,請重新登入";
    /// <summary>
    /// Tests derive other replies by replacing exact fragments such as "fileUrl":"". Replace
    /// returns the text unchanged when nothing matches, so altering the spacing or values here
    /// would quietly leave them with the plain reply.
    /// </summary>
    private const string UserReply = """{"err":false,"msg":"","user":{"userId":"U1","id":"PLAYER1","device":"Desk","ticket":"T1","fileUrl":"","fileDate":""},"value":""}""";

    private readonly Host _host;
    private readonly LocalHttpServer _server = new();
    private readonly GameClient _client;

    public GameClientTests()
    {
        Log.sink = null;
        _host = new Host();
        // AppUtility is static, so it is reset before and after each test to keep a replaced
        // networkCheck from reaching the next one.
        AppUtility.Reset();
        AppUtility.networkCheck = () => true;
        // Plain http is refused unless loopback is allowed, and the test server needs it. The
        // two-second timeout must run out well within the ten real seconds StepUntil grants,
        // because the hanging test waits for it.
        _client = new GameClient { serverUrl = _server.Url("/api/"), allowLoopbackHttp = true, timeout = 2f, encryptionKey = "sorvenhallow" };
    }

    public void Dispose()
    {
        _server.Dispose();
        AppUtility.Reset();
    }

    /// <summary>
    /// Waits for the end only; a task that failed also counts as finished, so callers check the
    /// error themselves.
    /// </summary>
    private void Finish(IAsyncTask task) => StepUntil(() => task.finish);

    // Frames of the manual clock while the real requests run on the loopback.
    private void StepUntil(Func<bool> condition, float delta = 1f / 600f)
    {
        // Measured in real time, because a condition that depends on sockets may never hold
        // however far the manual clock is moved.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition never held");
            // Gives the request and server threads time to work. Without it the loop could run
            // through the client's two seconds before a reply arrives: at the default delta that
            // takes 1200 steps, at 1/60 only 120.
            Thread.Sleep(1);
            _host.Step(delta);
        }
    }

    /// <summary>
    /// Takes the lock because it is polled while the server may still be recording requests.
    /// </summary>
    private int Probes() { lock (_server.seen) return _server.seen.Count(s => s.path == "/api/404"); }

    private string Body(int index) => Encoding.UTF8.GetString(_server.seen[index].body);

    private void LogIn()
    {
        _server.Answer("/api/Login", 200, UserReply);
        var login = _client.Login("PLAYER1");
        Finish(login);
        // Stops here if the login failed, as the operations that follow would otherwise report a
        // misleading kick-out error.
        Assert.Null(login.error);
        _server.seen.Clear();
    }

    /// <summary>
    /// Backslashes turn into slashes in both parts, and exactly one slash joins them whether or not
    /// serverUrl ends with one. A name that is already a full address replaces serverUrl
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData("https://host/api/", "Login", "https://host/api/Login")]
    [InlineData("https://host/api", "Login", "https://host/api/Login")]
    [InlineData("https://host\\api\\", "Login", "https://host/api/Login")]
    [InlineData("https://host/api/", "sub\\Login", "https://host/api/sub/Login")]
    [InlineData("https://host/api/", "https://other/x\\y", "https://other/x/y")]
    [InlineData("", "Login", "/Login")]
    public void GetUrl_joins_names_and_takes_full_addresses(string serverUrl, string api, string url)
    {
        var client = new GameClient { serverUrl = serverUrl };
        Assert.Equal(url, client.GetUrl(api));
    }

    [Fact]
    public void GetUrl_refuses_an_empty_name()
    {
        var e = Assert.Throws<ArgumentException>(() => _client.GetUrl(""));
        // Only the start is compared, since ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith("api 不能是空值！", e.Message);
    }

    /// <summary>
    /// A hash of 32 bytes gives 44 base64 characters. The row with Chinese characters pins the
    /// encoding: ASCII would turn them into question marks and give another hash.
    /// </summary>
    [Theory]
    [InlineData("", "47DEQpj8HBSa+/TImW+5JCeuQeRkm5NMpJWZG3hSuFU=")]
    [InlineData("sorvenhallow", "bSzUlB37ublaSSSbDRv8mp5egEkjJozaF3uITzELhHk=")]
    [InlineData("通行-key", "RAdTc6blTnb+psoHTqGUTYG1e07lpYw8/B1E1pvj2+o=")]
    public void PassKey_is_the_base64_sha256_of_the_utf8_setting(string key, string header)
    {
        var client = new GameClient { encryptionKey = key };
        // The whole dictionary is compared, so an additional header would fail the test as well.
        Assert.Equal(new Dictionary<string, string> { ["PassKey"] = header }, client.GetHeaders());
    }

    [Fact]
    public void PassKey_setting_comes_from_the_environment_and_never_from_a_content_file()
    {
        // GetField finds public fields only; turning encryptionKey into a property would make this
        // null and break the test. The attribute keeps the serializer from writing the field, and
        // the file check below covers the content that is already there.
        var field = typeof(GameClient).GetField(nameof(GameClient.encryptionKey))!;
        Assert.True(field.IsDefined(typeof(NonSerializedFieldAttribute), false));
        Assert.DoesNotContain("encryptionKey", File.ReadAllText(Path.Combine(Application.assetsPath, "Account", "GameClient.asset.xml")));
    }

    /// <summary>
    /// Register and Login both send this word, so a changed result would no longer match the one an
    /// account was registered with. In each row it is exactly as long as the id.
    /// </summary>
    [Theory]
    [InlineData("ABC123", "QDRzEK")]
    [InlineData("7XK9QZM2P", "RQcYkJoUR")]
    [InlineData("PLAYER1", "1rvSt66")]
    [InlineData("a1B2c3", "ISJs6y")]
    [InlineData("", "")]
    public void GenerateWord_is_the_keyed_hash_under_the_reversed_lower_case_id(string id, string password) =>
        Assert.Equal(password, GameClient.GenerateWord(id));

    /// <summary>
    /// Numbers stand for texts of that many letters, since attribute arguments must be constants.
    /// The limit is inclusive: 255 characters pass unchanged and 256 are cut to 255.
    /// </summary>
    [Theory]
    [InlineData(null, "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData("Pixel 9", "Pixel 9")]
    [InlineData(255, 255)]
    [InlineData(256, 255)]
    [InlineData(300, 255)]
    public void GetDeviceInfo_names_unknown_devices_and_cuts_long_texts(object? device, object expected)
    {
        var text = device is int n ? new string('d', n) : (string?)device;
        var sent = GameClient.GetDeviceInfo(text);
        if (expected is int length) Assert.Equal(new string('d', length), sent);
        else Assert.Equal(expected, sent);
    }

    /// <summary>
    /// A null error means that no exception is expected. A failed reply whose msg is missing or
    /// empty falls back to GameMessageUnknownError, while a successful one may have a null user,
    /// and fields the client does not know are ignored.
    /// </summary>
    [Theory]
    [InlineData("", "GameMessageTextError")]
    [InlineData("null", "GameMessageNullError")]
    [InlineData("""{"err":true,"msg":"使用者帳號重複"}""", "使用者帳號重複")]
    [InlineData("""{"err":true}""", "GameMessageUnknownError")]
    [InlineData("""{"err":true,"msg":""}""", "GameMessageUnknownError")]
    [InlineData("""{"err":false,"msg":"ok","user":null}""", null)]
    [InlineData("""{"err":false,"msg":"ok","user":{"id":"AB1234"},"value":"v","extra":1}""", null)]
    public void ParseMessage_turns_failed_replies_into_error_texts(string reply, string? error)
    {
        var e = Record.Exception(() => GameClient.ParseMessage(reply));
        Assert.Equal(error, e?.Message);
    }

    /// <summary>
    /// Broken JSON, a wrong value type and an array in place of an object all keep the reader's own
    /// exception instead of becoming a GameMessage text. IsType accepts the exact type only, not a
    /// subclass.
    /// </summary>
    [Theory]
    [InlineData("<html>500</html>")]
    [InlineData("""{"err":"yes"}""")]
    [InlineData("[1,2]")]
    public void ParseMessage_of_text_that_is_no_message_fails_with_the_json_reader_message(string reply) =>
        Assert.IsType<System.Text.Json.JsonException>(Record.Exception(() => GameClient.ParseMessage(reply)));

    /// <summary>
    /// The server reports a taken id as a failure with this particular text, which the client turns
    /// into the result true without an error. Any other failure stays an error, with the result
    /// false.
    /// </summary>
    [Theory]
    [InlineData("""{"err":true,"msg":"使用者帳號重複"}""", true, null)]
    [InlineData("""{"err":false,"msg":""}""", false, null)]
    [InlineData("""{"err":true,"msg":"BadRequest"}""", false, "BadRequest")]
    [InlineData("", false, "GameMessageTextError")]
    public void CheckRegistered_reads_the_duplicate_error_as_taken(string reply, bool taken, string? error)
    {
        _server.Answer("/api/CheckUserID", 200, reply);
        var task = _client.CheckRegistered("AB1234");
        Finish(task);

        Assert.Equal((taken, error), (task.result, task.error));
        var seen = Assert.Single(_server.seen);
        Assert.Equal(("POST", "id=AB1234"), (seen.method, Body(0)));
        // The same hash as in the PassKey test above, because the constructor uses the same
        // setting as one of its rows.
        Assert.Equal("bSzUlB37ublaSSSbDRv8mp5egEkjJozaF3uITzELhHk=", seen.headers["PassKey"]);
    }

    [Fact]
    public void Register_and_login_send_the_derived_password_and_an_unknown_device()
    {
        _server.Answer("/api/Register", 200, """{"err":false}""");
        _server.Answer("/api/RegisterBySocial", 200, """{"err":false}""");
        _server.Answer("/api/Login", 200, UserReply);
        Finish(_client.Register("ABC123"));
        // The proof holds a slash and a plus to show form encoding: they arrive as %2F and %2B,
        // since a bare plus would be read as a space.
        Finish(_client.RegisterBySocial("ABC123", new SocialData("facebook", "1234", "p.r/o+of")));
        Finish(_client.Login("ABC123"));

        Assert.Equal("id=ABC123&password=QDRzEK&device=Unknown", Body(0));
        Assert.Equal("platform=facebook&token=1234&id=ABC123&password=QDRzEK&device=Unknown&proof=p.r%2Fo%2Bof", Body(1));
        // Unlike the two registrations, a login sends no device.
        Assert.Equal("id=ABC123&password=QDRzEK", Body(2));
    }

    [Fact]
    public void Social_requests_carry_the_platforms_proof_after_the_identity()
    {
        _server.Answer("/api/SearchBySocial", 200, """{"err":false,"msg":""}""");
        // LogIn clears the recorded requests but not the scripted replies, so the SearchBySocial
        // answer set before it still applies.
        LogIn();
        _server.Answer("/api/BindSocial", 200, UserReply);
        Finish(_client.SearchBySocial(new SocialData("facebook", "42", "PROOF")));
        Finish(_client.BindSocial("PLAYER1", new SocialData("facebook", "42", "PROOF")));

        Assert.Equal("platform=facebook&token=42&proof=PROOF", Body(0));
        // The uid and ticket come from the user kept at login, not from the PLAYER1 argument. The
        // search above works without them.
        Assert.Equal("platform=facebook&token=42&uid=U1&ticket=T1&proof=PROOF", Body(1));
    }

    [Fact]
    public void An_error_status_is_the_transport_error_and_leaves_the_kept_user()
    {
        LogIn();
        _server.Answer("/api/SetDevice", 500, "boom");
        var task = _client.SetDevice("PLAYER1", "Phone");
        Finish(task);

        // The status line becomes the error and the body "boom" is not used. The kept user has to
        // survive, or one server failure would force a new login.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", task.error);
        Assert.Equal(("U1", "T1"), (_client.keptUser.userId, _client.keptUser.ticket));
    }

    [Fact]
    public void A_kept_user_reply_without_user_is_a_clear_failure()
    {
        LogIn();
        // ParseMessage accepts this reply, as a null user is no failure to it. SetDevice needs a
        // record to refresh the kept user, so it reports NoUserError and keeps the old ticket.
        _server.Answer("/api/SetDevice", 200, """{"err":false,"msg":"","user":null}""");
        var task = _client.SetDevice("PLAYER1", "Phone");
        Finish(task);

        Assert.Equal(GameClient.NoUserError, task.error);
        Assert.Equal("T1", _client.keptUser.ticket);
    }

    [Fact]
    public void A_reply_over_the_limit_is_refused()
    {
        _client.replyLimit = 1000;
        // This is valid JSON for a free id, so without the limit of 1000 the call would succeed;
        // the 5000 letters alone exceed it.
        _server.Answer("/api/CheckUserID", 200, "{\"err\":false,\"msg\":\"" + new string('x', 5000) + "\"}");
        var task = _client.CheckRegistered("AB1234");
        Finish(task);
        Assert.Equal(WwwRequest.TooLargeError, task.error);
    }

    [Theory]
    [InlineData("http://example.com/api/", false)]
    [InlineData("ftp://127.0.0.1/api/", false)]
    [InlineData("api/", false)]
    [InlineData("http://127.0.0.1:1/api/", true)]
    [InlineData("http://localhost:1/api/", true)]
    [InlineData("http://[::1]:1/api/", true)]
    [InlineData("https://example.com/api/", true)]
    public void Only_https_or_allowed_loopback_http_is_contacted(string serverUrl, bool allowed)
    {
        Assert.Equal(allowed, new GameClient { allowLoopbackHttp = true }.IsAllowedAddress(serverUrl + "Login"));
        // A client with default settings takes https only, so the three loopback rows that pass
        // above are refused here.
        Assert.Equal(serverUrl.StartsWith("https"), new GameClient().IsAllowedAddress(serverUrl + "Login"));
    }

    [Fact]
    public void A_refused_address_fails_at_once_and_sends_nothing()
    {
        _client.allowLoopbackHttp = false;
        var task = _client.Login("PLAYER1");
        // Checked before the clock moves, so the refusal must already be in the returned task. The
        // step below gives a request started by mistake a chance to show up.
        Assert.True(task.finish);
        Assert.Equal(GameClient.InsecureAddressError, task.error);
        _host.Step(0.1f);
        Assert.Empty(_server.seen);
    }

    /// <summary>
    /// Each entry takes the client as an argument, because the test runs the same operation on two
    /// clients.
    /// </summary>
    public static TheoryData<string, Func<GameClient, IAsyncTask>> KeptUserOperations => new()
    {
        { "CheckLogin", c => c.CheckLogin("PLAYER1") },
        { "BindSocial", c => c.BindSocial("PLAYER1", new SocialData("facebook", "1")) },
        { "FetchSocial", c => c.FetchSocial("PLAYER1") },
        { "SetDevice", c => c.SetDevice("PLAYER1", "Phone") },
        { "UploadFile", c => c.UploadFile("PLAYER1", default, [1, 2]) },
        { "GetFileTime", c => c.GetFileTime("PLAYER1") },
        { "DownloadFile", c => c.DownloadFile("PLAYER1") },
    };

    [Theory]
    [MemberData(nameof(KeptUserOperations))]
    public void Kept_user_operations_before_login_or_for_another_id_fail_at_once_with_the_kickout(string name, Func<GameClient, IAsyncTask> operation)
    {
        var before = operation(_client);
        Assert.Equal((true, Kickout), (before.finish, before.error));

        LogIn();
        // The kept user belongs to one client instance: although _client has just logged in, a
        // second client for the same server must still answer with the kick-out.
        var other = new GameClient { serverUrl = _client.serverUrl, allowLoopbackHttp = true };
        Assert.Equal(Kickout, operation(other).error);
        _host.Step(0.1f);
        Assert.Empty(_server.seen);
        // The name is there to label the test case; the discard marks it as used.
        _ = name;
    }

    [Fact]
    public void Refreshing_operations_send_the_kept_user_then_use_the_refreshed_record()
    {
        LogIn();
        // GetFileTime refreshes the user through SetDevice and reads the date from that reply. The
        // login reply had an empty date, so a result of 2018 proves that the refreshed record was
        // used.
        _server.Answer("/api/SetDevice", 200, UserReply.Replace("\"T1\"", "\"T2\"").Replace("\"fileDate\":\"\"", "\"fileDate\":\"2018-05-01 10:20:30\""));
        var time = _client.GetFileTime("PLAYER1");
        Finish(time);

        Assert.Null(time.error);
        Assert.Equal(new RecordTime(new DateTime(2018, 5, 1, 10, 20, 30, DateTimeKind.Utc)), time.result);
        // The request still carries T1 and the kept device name, as it is sent before the reply
        // brings T2. Later operations must use T2.
        Assert.Equal("uid=U1&ticket=T1&device=Desk", Body(0));
        Assert.Equal("T2", _client.keptUser.ticket);
    }

    /// <summary>
    /// An empty date means no upload and gives the default time without an error. A date without an
    /// offset is taken as UTC, while 12:20:30+02:00 is converted to 10:20:30. Text that cannot be
    /// read gives the default time together with an error.
    /// </summary>
    [Theory]
    [InlineData("", "0001-01-01 00:00:00", null)]
    [InlineData("2018-05-01 10:20:30", "2018-05-01 10:20:30", null)]
    [InlineData("2018-05-01T12:20:30+02:00", "2018-05-01 10:20:30", null)]
    [InlineData("yesterday", "0001-01-01 00:00:00", "FileTimeParseError")]
    public void GetFileTime_reads_the_refreshed_file_date(string fileDate, string time, string? error)
    {
        LogIn();
        _server.Answer("/api/SetDevice", 200, UserReply.Replace("\"fileDate\":\"\"", $"\"fileDate\":\"{fileDate}\""));
        var task = _client.GetFileTime("PLAYER1");
        Finish(task);
        Assert.Equal((time, error), (task.result.ToString(), task.error));
    }

    [Fact]
    public void Upload_posts_a_multipart_form_in_field_order()
    {
        LogIn();
        _server.Answer("/api/FileUpload", 200, UserReply);
        var task = _client.UploadFile("PLAYER1", new RecordTime(new DateTime(2020, 2, 3, 4, 5, 6, DateTimeKind.Utc)), [7, 8, 9]);
        Finish(task);

        Assert.Null(task.error);
        var body = Body(0);
        Assert.StartsWith("multipart/form-data", _server.seen[0].contentType);
        // Each entry is the position of a field in the body, so the array is already sorted only
        // if the fields were sent in this order.
        var order = new[] { "name=\"uid\"", "name=\"ticket\"", "name=\"fileUpload\"", "name=\"fileDate\"" }.Select(n => body.IndexOf(n, StringComparison.Ordinal)).ToArray();
        Assert.Equal(order.Order(), order);
        // IndexOf gives -1 for a missing field, and a leading -1 would still pass as sorted, so
        // absence needs its own check.
        Assert.DoesNotContain(-1, order);
        Assert.Contains("2020-02-03 04:05:06", body);
    }

    [Fact]
    public void FetchSocial_gives_the_kept_binding_or_none()
    {
        LogIn();
        var none = _client.FetchSocial("PLAYER1");
        Finish(none);
        Assert.Equal((null, null), (none.result, none.error));

        // The binding that FetchSocial returns later comes from the user record in this reply, so
        // the two social fields are inserted into it just before device.
        _server.Answer("/api/BindSocial", 200, UserReply.Replace("\"device\"", "\"socialPlatform\":\"facebook\",\"socialToken\":\"42\",\"device\""));
        Finish(_client.BindSocial("PLAYER1", new SocialData("facebook", "42")));
        var bound = _client.FetchSocial("PLAYER1");
        Finish(bound);
        Assert.Equal(("facebook", "42"), (bound.result!.platform, bound.result.token));
    }

    [Fact]
    public void DownloadFile_without_an_address_gives_no_bytes_and_no_error()
    {
        LogIn();
        // The refreshed user has an empty fileUrl, which means there is nothing to download. That
        // is a success with a null result, not an error.
        _server.Answer("/api/SetDevice", 200, UserReply);
        var task = _client.DownloadFile("PLAYER1");
        Finish(task);
        Assert.Equal((null, null), (task.result, task.error));
    }

    [Theory]
    [InlineData("http://example.com/files/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("files/x")]
    public void DownloadFile_refuses_addresses_that_are_not_https(string fileUrl)
    {
        // The file address comes from the server's reply, so it can be judged only after the login
        // and the refresh. It must meet the same address rule as the requests, and a refused one
        // is never contacted.
        LogIn();
        _server.Answer("/api/SetDevice", 200, UserReply.Replace("\"fileUrl\":\"\"", $"\"fileUrl\":\"{fileUrl}\""));
        var task = _client.DownloadFile("PLAYER1");
        Finish(task);
        Assert.Equal((null, GameClient.InsecureAddressError), (task.result, task.error));
        Assert.DoesNotContain(_server.seen, s => s.path.Contains("files"));
    }

    [Fact]
    public void A_time_out_makes_the_client_probe_until_a_probe_is_answered()
    {
        LogIn();
        // Both paths hang, so the operation times out first and then the probe does too, which
        // keeps the client inaccessible until the probe path gets a reply.
        _server.Hang("/api/SetDevice");
        _server.Hang("/api/404");
        var timedOut = _client.SetDevice("PLAYER1", "Phone");
        Finish(timedOut);
        Assert.Equal("NetworkTimeout", timedOut.error);
        // The time-out shows a frame before the request ends and starts the probe.
        _host.Step(1f / 600f);
        Assert.False(_client.IsAccessible());

        var refused = _client.CheckLogin("PLAYER1");
        // While the client is inaccessible an operation fails at once, so callers do not wait
        // through another timeout.
        Assert.Equal((true, "NotAccessible"), (refused.finish, refused.error));

        // A probe that times out is followed by another one.
        StepUntil(() => Probes() >= 2, 1f / 60f);
        Assert.False(_client.IsAccessible());

        // The reply is itself a 404, yet it ends the probing: being answered is what counts, not
        // the status.
        _server.Answer("/api/404", 404, "not found");
        StepUntil(_client.IsAccessible, 1f / 60f);
        Assert.All(_server.seen.Where(s => s.path == "/api/404"), s => Assert.Equal(("GET", 0), (s.method, s.body.Length)));
        // Probes go out without the PassKey header; the header lookup gives null when a request
        // did not carry it.
        Assert.DoesNotContain(_server.seen.Where(s => s.path == "/api/404"), s => s.headers["PassKey"] != null);
    }

    [Fact]
    public void Developer_log_lines_never_show_the_id_the_ticket_or_the_file_address()
    {
        using var log = new LogCollector(LogType.Log, LogType.Warning);
        _server.Answer("/api/Login", 200, UserReply.Replace("\"fileUrl\":\"\"", "\"fileUrl\":\"https://files/SECRETTOKEN\""));
        Finish(_client.Login("PLAYER1"));

        // Proves that something was logged, since the check below would also pass on an empty log.
        Assert.Contains(log, line => line.StartsWith("連線結束："));
        Assert.DoesNotContain(log, line => line.Contains("PLAYER1") || line.Contains("T1") || line.Contains("SECRETTOKEN"));
    }
}
