/*
 * Exercises GameClient against a running ServerHarness, whose Ok and ErrorOf step the host until a
 * request ends and then return its result or its error text. AccountServerTests gets a fresh
 * server and client per test, and Join registers and logs in before the calls that need a ticket.
 * AccountServerLimitTests starts its own servers, because limits and the connection code are
 * settings read at the start. Expected errors are compared as exact texts, some of them Chinese,
 * so changing a server message breaks these tests.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Engine;
using Game.Tests.Boot;
using Muro;
using Muro.Social;
using Muro.Sorvenhallow;
using Xunit;

namespace AccountServer.Tests;

/// <summary>
/// Classes that name this collection run one after another and not beside other collections, since
/// each harness replaces the same engine statics.
/// </summary>
[CollectionDefinition("server", DisableParallelization = true)]
public sealed class ServerCollection { }

/// <summary>The game's account client against the real account server, endpoint by endpoint.</summary>
[Collection("server")]
public sealed class AccountServerTests : IAsyncLifetime
{
    private const string Id = "PLAYER1";

    private ServerHarness _server = null!;
    private GameClient _client = null!;

    public Task InitializeAsync()
    {
        _server = new ServerHarness();
        _client = _server.NewClient();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The player's Facebook identity as the requester gives it: with the platform's token.</summary>
    private SocialData Facebook => _server.social.Identity("1000001");

    /// <summary>
    /// Both calls must succeed, so a second client on the same server needs its own id: registering
    /// a taken one fails here.
    /// </summary>
    private void Join(GameClient client, string id = Id)
    {
        _server.Ok(client.Register(id));
        _server.Ok(client.Login(id));
    }

    /// <summary>A save-folder pack of one file (the server checks only the archive's shape).</summary>
    private static byte[] Pack(params (string name, byte[] data)[] files)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory of entries when it is disposed, so this block has to
        // end before the buffer is copied; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in files)
            {
                // Entries are stored uncompressed, so the pack is at least as large as its data.
                // The size tests rely on it: 100,000 zero bytes would otherwise shrink far below a
                // 50,000 byte limit.
                using var entry = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                entry.Write(data);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A fixed UTC time in which the minute alone varies: Time(6) is 05:06:07 and Time(8) is
    /// 05:08:07, so two uploads can be told apart.
    /// </summary>
    private static RecordTime Time(int minute) => new(new DateTime(2024, 3, 4, 5, minute, 7, DateTimeKind.Utc));

    [Fact]
    public void Ids_are_free_until_registered_and_then_taken()
    {
        Assert.False(_server.Ok(_client.CheckRegistered(Id)));
        _server.Ok(_client.Register(Id));
        Assert.True(_server.Ok(_client.CheckRegistered(Id)));
        Assert.Equal("使用者帳號重複", _server.ErrorOf(_client.Register(Id)));
        Assert.Equal("AccountIdInvalid", _server.ErrorOf(_client.Register("ab/../1")));
        // Asking about a malformed id is no error; it is simply not registered.
        Assert.False(_server.Ok(_client.CheckRegistered("ab/../1")));
    }

    [Fact]
    public void Login_issues_a_ticket_that_a_later_login_replaces()
    {
        Assert.Equal("未註冊", _server.ErrorOf(_client.Login(Id)));
        Join(_client);
        var first = _client.keptUser;
        // The device stays "Unknown" until SetDevice names it.
        Assert.Equal((Id, "Unknown"), (first.id, first.device));
        Assert.NotEmpty(first.ticket);
        // The userId is 32 lower-case hex digits, separate from the id the player logs in with.
        Assert.Matches("^[0-9a-f]{32}$", first.userId);

        _server.Ok(_client.SetDevice(Id, "Desk PC"));
        Assert.Equal("Desk PC", _client.keptUser.device);
        _server.Ok(_client.CheckLogin(Id));

        var other = _server.NewClient();
        _server.Ok(other.Login(Id));
        Assert.NotEqual(first.ticket, other.keptUser.ticket);
        // The first client still holds its old ticket, which the second login has replaced. The
        // client must also recognise this error as a kickout.
        var stale = _client.CheckLogin(Id);
        Assert.Equal("通行碼錯誤,請重新登入", _server.ErrorOf(stale));
        Assert.True(_client.IsKickoutError(stale.error));
    }

    [Fact]
    public void Social_identities_bind_to_one_account_only()
    {
        Join(_client);
        // With nothing bound, the search gives an empty string and the fetch gives null, both
        // without an error.
        Assert.Equal("", _server.Ok(_client.SearchBySocial(Facebook)));
        Assert.Null(_server.Ok(_client.FetchSocial(Id)));
        _server.Ok(_client.BindSocial(Id, Facebook));
        Assert.Equal(Id, _server.Ok(_client.SearchBySocial(Facebook)));
        var bound = _server.Ok(_client.FetchSocial(Id))!;
        // What comes back as the token is the platform's user id, not the proof that was sent with
        // the binding.
        Assert.Equal(("facebook", "1000001"), (bound.platform, bound.token));

        var other = _server.NewClient();
        Join(other, "OTHER22");
        Assert.Equal("SocialBelongOther", _server.ErrorOf(other.BindSocial("OTHER22", Facebook)));
        Assert.Equal("SocialBelongOther", _server.ErrorOf(other.RegisterBySocial("THIRD33", Facebook)));
        // The refused registration must not leave a half-made account behind.
        Assert.False(_server.Ok(other.CheckRegistered("THIRD33")));

        var second = _server.social.Identity("2000002");
        _server.Ok(other.RegisterBySocial("THIRD33", second));
        // RegisterBySocial registers and binds in one call, so the search finds the new account
        // without a login to it.
        Assert.Equal("THIRD33", _server.Ok(other.SearchBySocial(second)));
        // A space in the platform name makes the request malformed, which is reported as
        // BadRequest and not as a failed proof.
        Assert.Equal("BadRequest", _server.ErrorOf(other.SearchBySocial(new SocialData("face book", "1"))));
    }

    /// <summary>
    /// Builds an identity that claims user 1000001 but lacks valid proof in one particular way. The
    /// "forged" token comes from a different provider instance, "expired" ends one second before it
    /// is issued, and the last case sends a genuine token under a platform the harness has no
    /// verifier for.
    /// </summary>
    private SocialData Unproven(string kind)
    {
        var token = _server.social.Issue("1000001").tokenString;
        // The "altered" case replaces the last two characters so that the token is sure to differ:
        // an ending "Ax" becomes "BA", and an ending "Qx" becomes "AA".
        return kind switch
        {
            "no proof" => new SocialData("facebook", "1000001"),
            "forged" => new SocialData("facebook", "1000001", new FakeSocialProvider().Issue("1000001").tokenString),
            "altered" => new SocialData("facebook", "1000001", token[..^2] + (token[^2] == 'A' ? "BA" : "AA")),
            "another user's" => new SocialData("facebook", "1000001", _server.social.Issue("2000002").tokenString),
            "expired" => new SocialData("facebook", "1000001", _server.social.Issue("1000001", life: TimeSpan.FromSeconds(-1)).tokenString),
            _ => new SocialData("google", "1000001", token),
        };
    }

    [Theory]
    [InlineData("no proof")]
    [InlineData("forged")]
    [InlineData("altered")]
    [InlineData("another user's")]
    [InlineData("expired")]
    [InlineData("a platform without a verifier")]
    public void A_social_identity_counts_only_with_the_platforms_proof(string kind)
    {
        const string error = "SocialUnverified";
        Join(_client);
        // The true identity is bound first, so a search with bad proof has an account it could
        // wrongly reveal.
        _server.Ok(_client.BindSocial(Id, Facebook));
        var identity = Unproven(kind);

        var search = _client.SearchBySocial(identity);
        Assert.Equal(error, _server.ErrorOf(search));
        Assert.Equal("", search.result);
        Assert.Equal(error, _server.ErrorOf(_client.RegisterBySocial("THIRD33", identity)));
        Assert.False(_server.Ok(_client.CheckRegistered("THIRD33")));
        // Binding is tried from an account that has no social login yet, so the null below shows
        // that nothing was stored.
        var other = _server.NewClient();
        Join(other, "OTHER22");
        Assert.Equal(error, _server.ErrorOf(other.BindSocial("OTHER22", identity)));
        Assert.Null(_server.Ok(other.FetchSocial("OTHER22")));
        // The genuine binding must survive the refused attempts.
        Assert.Equal(Id, _server.Ok(_client.SearchBySocial(Facebook)));
    }

    [Fact]
    public void An_upload_comes_back_as_the_same_bytes_with_its_save_time()
    {
        Join(_client);
        // Before the first upload the time is the default value and the download is null, neither
        // of them an error.
        Assert.Equal(default, _server.Ok(_client.GetFileTime(Id)));
        Assert.Null(_server.Ok(_client.DownloadFile(Id)));

        var pack = Pack(("savedata1.dat", [1, 2, 3]));
        _server.Ok(_client.UploadFile(Id, Time(6), pack));
        Assert.Equal(Time(6), _server.Ok(_client.GetFileTime(Id)));
        Assert.Equal(pack, _server.Ok(_client.DownloadFile(Id)));

        // Every upload gets a new address; the old one names nothing any more.
        var oldUrl = _client.keptUser.fileUrl;
        _server.Ok(_client.UploadFile(Id, Time(8), Pack(("savedata1.dat", [4]))));
        Assert.NotEqual(oldUrl, _client.keptUser.fileUrl);
        using var http = new HttpClient();
        // This plain request carries no ticket, so the 404 concerns the address itself and not the
        // login.
        Assert.Equal(HttpStatusCode.NotFound, http.GetAsync(oldUrl).Result.StatusCode);
    }

    [Theory]
    [InlineData("../evil.dat")]
    [InlineData("notes.txt")]
    [InlineData("sub/savedata1.dat")]
    public void The_server_keeps_only_save_folder_packs(string entry)
    {
        Join(_client);
        Assert.Equal("BadSaveArchive", _server.ErrorOf(_client.UploadFile(Id, Time(6), Pack((entry, [1])))));
        // Three loose bytes are no zip at all, and get the same error as a zip with a forbidden
        // entry name.
        Assert.Equal("BadSaveArchive", _server.ErrorOf(_client.UploadFile(Id, Time(6), [1, 2, 3])));
        // The time is still the default, so a refused upload records nothing.
        Assert.Equal(default, _server.Ok(_client.GetFileTime(Id)));
    }

    [Fact]
    public void A_restart_keeps_accounts_bindings_and_saves()
    {
        Join(_client);
        _server.Ok(_client.BindSocial(Id, Facebook));
        var pack = Pack(("savedata1.dat", [9, 9]));
        _server.Ok(_client.UploadFile(Id, Time(6), pack));

        _server.Stop();
        _server.Start();
        // Start asks for a free port again, so the address may have changed and the old client
        // could point nowhere.
        var client = _server.NewClient();
        Assert.True(_server.Ok(client.CheckRegistered(Id)));
        _server.Ok(client.Login(Id));
        Assert.Equal(Time(6), _server.Ok(client.GetFileTime(Id)));
        Assert.Equal(pack, _server.Ok(client.DownloadFile(Id)));
        // The fake platform belongs to the harness and not to the server, so its tokens still
        // verify after the restart.
        Assert.Equal(Id, _server.Ok(client.SearchBySocial(Facebook)));
    }

    private static void SaveLocal(string packId) =>
        DataPersisterManager.GetPersister<VoucherData>("voucherdata").Save(new VoucherData { packs = [new VoucherPack { id = packId }] });

    private static string LocalPack() => DataPersisterManager.GetPersister<VoucherData>("voucherdata").Load().packs[0].id;

    [Fact]
    public void A_downloaded_folder_replaces_the_local_saves_through_the_save_guard()
    {
        AccountManager.id = Id;
        // The order matters: the pack is taken while the save says "cloud", and the save is then
        // overwritten with "local". Reading "cloud" after the unpack can therefore come from the
        // download alone.
        SaveLocal("cloud");
        var pack = DataPersisterManager.Pack()!;
        Join(_client);
        _server.Ok(_client.UploadFile(Id, DataPersisterManager.GetSaveTime(), pack));
        SaveLocal("local");

        DataPersisterManager.Unpack(_server.Ok(_client.DownloadFile(Id)));
        Assert.Equal("cloud", LocalPack());

        // A download that tries to leave the folder is refused and the local saves stay.
        _server.archive = Pack(("../voucherdata.dat", [1]));
        // The fault replaces the body of the download, so the pack reaches the client without
        // passing the server's upload check. It stays on for the second pack below.
        _server.faults["/files/"] = Fault.Archive;
        // The download itself succeeds; it is Unpack that must refuse the content.
        var hostile = _server.Ok(_client.DownloadFile(Id));
        Assert.Throws<OperationCanceledException>(() => DataPersisterManager.Unpack(hostile));
        Assert.Equal("cloud", LocalPack());
        // This is where the "../" entry would have landed.
        Assert.False(File.Exists(Path.Combine(DataPersisterManager.dataFolder, "..", "voucherdata.dat")));

        // So is a pack whose file is not a save of a known type.
        _server.archive = Pack(("voucherdata.dat", [1, 2, 3]));
        // The name is acceptable this time, but the three bytes are not a readable save.
        Assert.Throws<OperationCanceledException>(() => DataPersisterManager.Unpack(_server.Ok(_client.DownloadFile(Id))));
        Assert.Equal("cloud", LocalPack());
    }

    /// <summary>
    /// Endpoint, fault and expected error. "json" is a marker and not a text: the parser's own
    /// message is checked by a fragment.
    /// </summary>
    public static TheoryData<string, Fault, string> Faults => new()
    {
        { "CheckUserID", Fault.Status500, "HTTP/1.1 500 Internal Server Error" },
        { "Register", Fault.BadJson, "json" },
        { "Login", Fault.NullUser, "GameMessageNoUser" },
        { "SetDevice", Fault.HugeBody, "ResponseTooLarge" },
        { "SearchBySocial", Fault.BadJson, "json" },
        { "FileUpload", Fault.Status500, "HTTP/1.1 500 Internal Server Error" },
        { "BindSocial", Fault.NullUser, "GameMessageNoUser" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Server_faults_end_the_request_with_a_clear_error_and_keep_the_user(string endpoint, Fault fault, string error)
    {
        Join(_client);
        var before = _client.keptUser;
        // Set after Join, which itself calls Register and Login and would otherwise meet the
        // fault.
        _server.faults["/api/" + endpoint] = fault;
        IAsyncTask task = endpoint switch
        {
            "CheckUserID" => _client.CheckRegistered(Id),
            "Register" => _client.Register("NEWONE1"),
            "Login" => _client.Login(Id),
            "SetDevice" => _client.SetDevice(Id, "Phone"),
            "SearchBySocial" => _client.SearchBySocial(Facebook),
            "FileUpload" => _client.UploadFile(Id, Time(6), Pack(("savedata1.dat", [1]))),
            _ => _client.BindSocial(Id, Facebook),
        };
        var text = _server.ErrorOf(task);

        // System.Text.Json puts the position of the fault in its message, so "LineNumber"
        // identifies a parse error without fixing the full wording.
        if (error == "json") Assert.Contains("LineNumber", text);
        else Assert.Equal(error, text);
        Assert.Equal((before.ticket, before.device), (_client.keptUser.ticket, _client.keptUser.device));
        // A wrong answer is still an answer, so the client goes on treating the server as
        // accessible, unlike after the timeout tested below.
        Assert.True(_client.IsAccessible());
    }

    [Fact]
    public void A_server_that_does_not_answer_times_out_and_is_probed_until_it_answers()
    {
        var client = _server.NewClient(timeout: 1f);
        Join(client);
        _server.faults["/api/SetDevice"] = Fault.Hang;
        // This is the path the client probes; while it hangs as well, the client cannot recover.
        _server.faults["/api/404"] = Fault.Hang;

        // The larger step passes one second of game time in 60 frames, where the default would
        // need 600.
        Assert.Equal("NetworkTimeout", _server.ErrorOf(client.SetDevice(Id, "Phone"), 1f / 60f));
        _server.host.Step(1f / 60f);
        Assert.False(client.IsAccessible());
        // The error is there without stepping the host: an inaccessible client refuses the request
        // at once and does not send it.
        Assert.Equal("NotAccessible", client.GetFileTime(Id).error);

        // Just the probe is released. SetDevice still hangs, so recovery has to come from the
        // probe.
        _server.faults.TryRemove("/api/404", out _);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!client.IsAccessible())
        {
            Assert.True(DateTime.UtcNow < deadline, "the probe never ended");
            Thread.Sleep(1);
            _server.host.Step(1f / 60f);
        }
        _server.faults.Clear();
        // The ticket from before the timeout is still good, so no new login is needed.
        _server.Ok(client.CheckLogin(Id));
    }

    [Fact]
    public void A_download_that_stops_half_way_fails_and_gives_no_bytes()
    {
        Join(_client);
        _server.Ok(_client.UploadFile(Id, Time(6), Pack(("savedata1.dat", new byte[200_000]))));
        // HalfBody announces these 200,000 bytes, sends 100,000 and cuts the connection.
        _server.archive = new byte[200_000];
        _server.faults["/files/"] = Fault.HalfBody;

        var task = _server.Finish(_client.DownloadFile(Id));
        Assert.NotNull(task.error);
        // No result at all, so a caller cannot mistake the partial body for a pack.
        Assert.Null(task.result);
    }

    [Fact]
    public void A_download_over_the_limit_or_from_plain_http_is_refused()
    {
        Join(_client);
        _server.Ok(_client.UploadFile(Id, Time(6), Pack(("savedata1.dat", new byte[100_000]))));
        _client.downloadLimit = 50_000;
        Assert.Equal(WwwRequest.TooLargeError, _server.ErrorOf(_client.DownloadFile(Id)));

        // Raised to 1,048,576 bytes so that size is no longer a reason to refuse, which leaves the
        // address rule to be tested.
        _client.downloadLimit = 1 << 20;
        // The harness serves plain http on loopback, which the client accepted until now because
        // of this flag.
        _client.allowLoopbackHttp = false;
        Assert.Equal(GameClient.InsecureAddressError, _server.ErrorOf(_client.DownloadFile(Id)));
    }

    [Fact]
    public void Nothing_the_server_logs_shows_an_id_a_ticket_or_a_download_address()
    {
        Join(_client);
        _server.Ok(_client.UploadFile(Id, Time(6), Pack(("savedata1.dat", [1]))));
        _server.Ok(_client.DownloadFile(Id));
        _server.Ok(_client.BindSocial(Id, Facebook));
        var user = _client.keptUser;

        // Shows that log lines were really captured; with an empty log the check below would pass
        // without proving anything.
        Assert.Contains(_server.serverLog, line => line.StartsWith("新帳號註冊："));
        // The last part of the download address is listed on its own, since a log line could show
        // it without the rest.
        var secrets = new[] { Id, user.ticket, user.fileUrl, user.fileUrl.Split('/')[^1] };
        Assert.DoesNotContain(_server.serverLog, line => secrets.Any(s => line.Contains(s)));
    }

    [Fact]
    public void Wrong_passwords_and_forms_that_are_no_forms_are_refused()
    {
        _server.Ok(_client.Register(Id));
        using var http = new HttpClient();
        // Posts directly, because GameClient supplies its own password and form encoding and could
        // not send these bodies.
        string Post(string api, string body, string type = "application/x-www-form-urlencoded") =>
            http.PostAsync(_server.url + "/api/" + api, new StringContent(body, Encoding.UTF8, type)).Result.Content.ReadAsStringAsync().Result;

        string Msg(string reply) => System.Text.Json.JsonDocument.Parse(reply).RootElement.GetProperty("msg").GetString()!;

        Assert.Equal("LoginFailed", Msg(Post("Login", "id=PLAYER1&password=guess")));
        // PLAYER2 is not registered, so the refusal comes from the password and not from a taken
        // id.
        Assert.Equal("LoginFailed", Msg(Post("Register", "id=PLAYER2&password=guess")));
        Assert.Equal("BadRequest", Msg(Post("Login", "{\"id\":\"PLAYER1\"}", "application/json")));
        // An invented user and ticket get the same reply as a ticket that a later login replaced.
        Assert.Equal("通行碼錯誤,請重新登入", Msg(Post("SetDevice", "uid=x&ticket=y&device=z")));
    }
}

/// <summary>Server settings: rate limits, body limits and the connection code.</summary>
[Collection("server")]
public sealed class AccountServerLimitTests
{
    [Fact]
    public async Task Checks_and_logins_are_rate_limited_per_address()
    {
        await using var server = new ServerHarness("--AccountServer:CheckUserIdPerMinute=3", "--AccountServer:LoginPerMinute=2");
        var client = server.NewClient();
        // Three checks use up the limit of 3. The fourth asks about an id not seen before and is
        // still refused, so the count goes by address and not by id.
        for (var i = 0; i < 3; i++) Assert.False(server.Ok(client.CheckRegistered("PLAYER" + i)));
        Assert.Equal("HTTP/1.1 429 Too Many Requests", server.ErrorOf(client.CheckRegistered("PLAYER9")));

        server.Ok(client.Register("PLAYER1"));
        server.Ok(client.Login("PLAYER1"));
        server.Ok(client.Login("PLAYER1"));
        // Two logins were allowed, so this third one within the minute is refused although its id
        // and password are right.
        Assert.Equal("HTTP/1.1 429 Too Many Requests", server.ErrorOf(client.Login("PLAYER1")));
        // Other endpoints are not limited.
        server.Ok(client.SetDevice("PLAYER1", "Phone"));
    }

    [Fact]
    public async Task Bodies_over_their_limit_are_refused_and_change_nothing()
    {
        await using var server = new ServerHarness("--AccountServer:MaxUploadBytes=65536", "--AccountServer:MaxFormBytes=2048");
        var client = server.NewClient();
        server.Ok(client.Register("PLAYER1"));
        server.Ok(client.Login("PLAYER1"));

        // 200,000 bytes against a limit of 65,536. The test asks just for some error and then
        // checks that no save time was recorded.
        var upload = server.Finish(client.UploadFile("PLAYER1", RecordTime.Now, new byte[200_000]));
        Assert.NotNull(upload.error);
        Assert.Equal(default, server.Ok(client.GetFileTime("PLAYER1")));

        using var http = new HttpClient();
        // The password alone is 4000 characters, well over the 2048 byte form limit, so the server
        // answers 413 and not with a failed login.
        var form = new FormUrlEncodedContent([new("id", "PLAYER1"), new("password", new string('x', 4000))]);
        var response = await http.PostAsync(server.url + "/api/Login", form);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("wrong", false)]
    [InlineData("right", true)]
    public async Task With_a_connection_code_set_other_builds_are_refused(string clientKey, bool accepted)
    {
        // The empty case starts a server without a PassKey and a client without a key. The other
        // two run against "right", so one matches and one does not.
        await using var server = new ServerHarness(clientKey.Length == 0 ? [] : ["--AccountServer:PassKey=right"]);
        var client = server.NewClient();
        client.encryptionKey = clientKey;
        var error = server.ErrorOf(client.Register("PLAYER1"));
        // ErrorOf gives null for a request that succeeded.
        Assert.Equal(accepted ? null : "PassKeyMismatch", error);
    }
}
