/*
 * Runs a real AccountManager against a scripted client and checks what the player and the device
 * are left with: stored id and platform, open messages, client calls and logouts. A test scripts
 * answers with On, starts an operation, then advances the host's clock, since the operations
 * finish over frames. Touch closes an open message, which matters because a failed connect logs
 * out only after that. The re-check tests go through Connected first, so that the calls they count
 * come from the loop alone. PLAYER1 is the account in place unless a test clears or replaces the
 * id.
 */
using Engine;
using Game.Tests.Saves;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The account manager's operations over a scripted client: preconditions, what a success stores,
/// the connect's outcomes (kick-out, failures, "HasLoggedOut"), and the re-check loop on a fake
/// clock with scripted input.
/// </summary>
[Collection(SaveFolderCollection.Name)]
public sealed class AccountManagerOperationsTests : SaveFolderTest
{
    private readonly Host _host;
    private readonly ScriptedClient _client = new();
    private readonly AccountManager _manager;
    private int _logouts;

    public AccountManagerOperationsTests()
    {
        _host = Host.current!;
        Log.sink = null;
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        // This is static and would otherwise carry over from one test to the next, as would the
        // log sink, the resources and the language reset above.
        DataUploadTask._latest = default;
        _manager = new SceneObject("GameManager").AddComponent<AccountManager>();
        _manager.clients = [_client];
        // The event is static too, so Dispose has to take the handler off again, or later tests
        // would keep calling into this instance.
        AccountManager.onLogout += CountLogout;
    }

    public override void Dispose()
    {
        AccountManager.onLogout -= CountLogout;
        // Undoes the pause of the background test even when that test fails halfway.
        Application.SetPaused(false);
        SceneRoots.DestroyAll();
        base.Dispose();
    }

    private void CountLogout() => _logouts++;

    private static readonly SocialData Identity = new("facebook", "1000001", "proof");

    /// <summary>A full touch: the open message closes on its release.</summary>
    private void Touch()
    {
        _host.PressKey(Key.Space);
        _host.Step(0.1f);
        _host.ReleaseKey(Key.Space);
        _host.Run(0.2f);
    }

    /// <summary>
    /// Flattens the text fields of the open message panels into one list, so Assert.Single on it
    /// demands one panel with one text.
    /// </summary>
    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    // ---- preconditions and what a success stores --------------------------------------------

    public static TheoryData<bool, string, Action<AccountManager>> Preconditions => new()
    {
        { true, "玩家已存在：不可開新帳號", m => m.NewbieLogin(30f) },
        { true, "玩家已存在：不可手動登入", m => m.ManualLogin("ABC123") },
        { true, "玩家已存在：不可社群登入", m => m.SocialLogin(Identity, 30f) },
        { false, "玩家不存在：不可綁定社群", m => m.BindSocial(Identity) },
        { false, "玩家不存在：不可測試連接", m => m.TryConnection() },
        { false, "玩家不存在：不可連接帳號", m => m.Connect() },
        { false, "玩家不存在：不可登出", _ => AccountManager.Logout() },
    };

    /// <summary>
    /// The flag tells whether an account exists when the operation is called. The rows hold
    /// delegates because the data is static and the manager is only made with the test instance.
    /// </summary>
    [Theory]
    [MemberData(nameof(Preconditions))]
    public void Operations_refuse_without_or_with_an_account_and_start_nothing(bool withAccount, string message, Action<AccountManager> operation)
    {
        // Rows that need an account use the one already in place; only the others clear it.
        if (!withAccount) AccountManager.id = "";
        var e = Assert.Throws<InvalidOperationException>(() => operation(_manager));
        Assert.Equal(message, e.Message);
        // The refusal comes before any effect: no client call was made and no overlay was opened.
        Assert.Empty(_client.calls);
        Assert.False(OverlapMessage.hasOverlap);
    }

    [Fact]
    public void A_manual_login_checks_and_stores_the_input_in_upper_case()
    {
        AccountManager.id = "";
        var e = Assert.Throws<ArgumentNullException>(() => _manager.ManualLogin(""));
        Assert.Equal(("input", "輸入 ID 不能是空值！ (Parameter 'input')"), (e.ParamName, e.Message));

        // The delay holds the answer back long enough to see the loading overlay; the 0.3 s run
        // below then takes the task past it.
        _client.On("CheckRegistered", new Answer(true, delay: 0.2f));
        var task = _manager.ManualLogin("abc123");
        Assert.True(OverlapMessage.hasLoading);
        _host.Run(0.3f);

        Assert.Equal(["CheckRegistered ABC123"], _client.calls);
        Assert.Equal("ABC123", AccountManager.id);
        Assert.False(OverlapMessage.hasOverlap);
        Assert.True(task.result);
    }

    [Fact]
    public void A_failed_login_shows_its_text_and_stores_nothing()
    {
        AccountManager.id = "";
        Application.systemLanguage = "en";
        Language.Reset();
        // No answer is scripted, so the client reports the id as not registered. The task keeps
        // the text's key as its error, while the panel shows the English text for it.
        var task = _manager.ManualLogin("ABC123");
        _host.Step(0.1f);

        Assert.Equal("NoteManualFail", task.error);
        Assert.Equal(["This account ID was not found. Please check it and try again."], Messages());
        Assert.False(AccountManager.exist);
        Touch();
        Assert.False(OverlapMessage.hasOverlap);
        // Closing this message does not log out, unlike closing that of a failed connect: there
        // was no account to leave.
        Assert.Equal(0, _logouts);
    }

    [Fact]
    public void New_and_social_logins_store_their_id_and_a_binding_stores_its_platform()
    {
        AccountManager.id = "";
        var newbie = _manager.NewbieLogin(30f);
        _host.Step(0.1f);
        Assert.Equal(newbie.result.value, AccountManager.id);
        Assert.Equal("", AccountManager.social);

        // A social login is refused while an account exists, so the new one has to go first.
        AccountManager.Logout();
        _client.On("SearchBySocial", new Answer("OWNER1"));
        _manager.SocialLogin(Identity, 30f);
        _host.Step(0.1f);
        Assert.Equal("OWNER1", AccountManager.id);

        // The identity's owner is the current account, which counts as already bound: the binding
        // succeeds and its platform is stored.
        _client.On("SearchBySocial", new Answer("OWNER1"));
        _manager.BindSocial(Identity);
        _host.Step(0.1f);
        Assert.Equal("facebook", AccountManager.social);
    }

    [Fact]
    public void The_social_platform_belongs_to_the_account()
    {
        AccountManager.social = "facebook";
        Assert.Equal("facebook", AccountManager.social);

        WriteSave("savedata1", 1);
        AccountManager.Logout();
        // A logout drops the id, the platform and the whole save folder together.
        Assert.Equal((false, "", false), (AccountManager.exist, AccountManager.social, Directory.Exists(Folder)));
        Assert.False(Preferences.HasKey("social"));
        Assert.Equal(1, _logouts);

        // With no account to belong to, the platform is not written, so it cannot turn up under
        // the next account.
        AccountManager.social = "facebook";
        Assert.False(Preferences.HasKey("social"));
    }

    // ---- the connect ---------------------------------------------------------------------------

    [Fact]
    public void A_connect_stores_the_fetched_platform_and_tells_what_it_could_not_bring_in_step()
    {
        Application.systemLanguage = "en";
        Language.Reset();
        WriteSave("savedata1", 7);
        // A cloud time one hour ahead makes the connect choose the download, and no DownloadFile
        // answer is scripted, so the copy is missing. That counts as a success with a notice: the
        // local price stays 7 and nobody is logged out.
        _client.On("GetFileTime", new Answer((RecordTime)DateTime.UtcNow.AddHours(1)))
            .On("FetchSocial", new Answer(new SocialData("facebook", "42")));
        _manager.Connect();
        _host.Step(0.1f);

        Assert.False(_manager.isConnecting);
        Assert.Equal("facebook", AccountManager.social);
        Assert.Equal(["The cloud copy of your saves could not be found. The saves on this device were kept."], Messages());
        Assert.Equal(7, PriceIn("savedata1"));
        Assert.Equal(0, _logouts);
    }

    public static TheoryData<string, string, bool, int> ConnectFailures => new()
    {
        // failing step, error, client reachable after the failure, logouts once the message is closed
        { "Login", "500 Internal Server Error", true, 1 },
        { "Login", ScriptedClient.Kickout, true, 1 },
        { "Login", "NetworkTimeout", false, 0 },
        { "HasLoggedOut", "HasLoggedOut", true, 1 },
    };

    [Theory]
    [MemberData(nameof(ConnectFailures))]
    public void A_failed_connect_shows_its_error_and_then_logs_out_unless_the_client_became_unreachable(string step, string error, bool reachable, int logouts)
    {
        // One attempt only, so the failure shows within a single step instead of after one-second
        // waits between retries.
        _manager.connectRetry = 1;
        // In the "HasLoggedOut" row Login itself succeeds, but the id changes while it runs, and
        // the connect finds that out afterwards. In the other rows reachability is switched inside
        // the answer, so it is already in place when the manager handles the error.
        if (step == "HasLoggedOut") _client.On("Login", () => { AccountManager.id = "OTHER22"; return new Answer(); });
        else _client.On(step, () => { _client.accessible = reachable; return new Answer(error: error); });
        _manager.Connect();
        _host.Step(0.1f);

        Assert.False(_manager.isConnecting);
        Assert.Single(Messages());
        // The logout waits for the player to close the message.
        Assert.Equal(0, _logouts);
        Touch();
        Assert.Equal(logouts, _logouts);
    }

    [Fact]
    public void A_connect_of_an_account_the_client_does_not_know_tries_once_then_forgets_the_id_but_keeps_the_saves()
    {
        var save = WriteSave("savedata1", 7);
        AccountManager.social = "facebook";
        _client.On("Login", new Answer(error: AccountClient.UnregisteredError));
        _manager.Connect();
        // Three seconds would be enough for further attempts, which follow one second apart, so
        // the single Login shows that this error is not retried.
        _host.Run(3f);
        Assert.Equal(["Login PLAYER1"], _client.calls);
        Assert.Single(Messages());
        Assert.True(AccountManager.exist);

        Touch();
        Assert.Equal((false, "", 1), (AccountManager.exist, AccountManager.social, _logouts));
        // A plain Logout deletes the folder; here the saves outlive the forgotten id.
        Assert.True(File.Exists(save));
    }

    [Fact]
    public void Uploads_are_refused_while_the_connect_runs()
    {
        // The delay keeps the connect running while the upload is tried; the refusal is thrown
        // from the call itself, not reported through a task.
        _client.On("Login", new Answer(delay: 1f));
        _manager.Connect();
        Assert.True(_manager.isConnecting);
        var e = Assert.Throws<InvalidOperationException>(() => _manager.UploadData());
        Assert.Equal("初始連接帳號中，上傳遠慮、上傳馱目、上傳禁止！", e.Message);
        _host.Run(1.2f);
        Assert.False(_manager.isConnecting);
        Assert.True(_manager.UploadData().finish);
    }

    [Fact]
    public void A_connect_while_offline_starts_nothing_and_logs_out_after_the_first_check_once_back()
    {
        _client.accessible = false;
        _manager.Connect();
        Assert.True(_manager.needReconnect);
        // While the client is unreachable the loop makes no call, however long it lasts;
        // needReconnect remembers that the connect is still owed.
        _host.Run(5f);
        Assert.Empty(_client.calls);
        Assert.Equal(0, _logouts);

        _client.accessible = true;
        _host.Run(0.2f);
        Assert.Equal(["CheckLogin PLAYER1"], _client.calls);
        // The unscripted CheckLogin carries no error, and an account that did connect stays logged
        // in after such an answer. The logout therefore comes from the missed connect, not from
        // the check.
        Assert.Equal(1, _logouts);
    }

    // ---- the re-check loop ---------------------------------------------------------------------

    private void Connected(float idle = 500f)
    {
        // Sets the idle limit, lets the connect finish in one step and then clears its calls.
        _manager.connectIdle = idle;
        _manager.Connect();
        _host.Step(0.1f);
        _client.calls.Clear();
    }

    [Fact]
    public void Idle_time_without_input_triggers_one_check_and_held_input_keeps_resetting_it()
    {
        Connected();
        // With a limit of 500 s, 450 s idle and 100 s of held input would pass it if holding the
        // key did not count as input. After the release the count starts from zero: 450 s is still
        // short, and 51 s more passes 500. The check restarts the count, so another 400 s adds
        // none.
        _host.Run(450f, 0.25f);
        _host.PressKey(Key.A);
        _host.Run(100f, 0.25f);
        _host.ReleaseKey(Key.A);
        _host.Run(450f, 0.25f);
        Assert.Empty(_client.calls);

        _host.Run(51f, 0.25f);
        Assert.Equal(["CheckLogin PLAYER1"], _client.calls);
        _host.Run(400f, 0.25f);
        Assert.Single(_client.calls);
        Assert.Equal(0, _logouts);
    }

    /// <summary>
    /// Such a limit turns the idle check off; it does not make the check due on every frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_idle_limit_of_zero_or_less_never_checks(float idle)
    {
        Connected(idle);
        _host.Run(2000f, 0.25f);
        Assert.Empty(_client.calls);
    }

    [Fact]
    public void Coming_back_from_the_background_checks_at_the_next_frame_once_nothing_is_open()
    {
        Connected();
        Application.SetPaused(true);
        _host.Step(0.1f);
        // The open message holds the check back for the 3 s below, and closing it lets the check
        // go out within the 0.2 s that Touch runs. The idle limit is 500 s here, so the idle count
        // cannot be the cause.
        var message = OverlapMessage.ShowMessage([() => "open"]);
        Application.SetPaused(false);
        _host.Run(3f);
        Assert.Empty(_client.calls);

        Touch();
        Assert.True(message.isDone);
        Assert.Equal(["CheckLogin PLAYER1"], _client.calls);
    }

    [Theory]
    [InlineData(ScriptedClient.Kickout, 1)]
    [InlineData("NetworkTimeout", 0)]
    [InlineData(null, 0)]
    public void A_check_logs_out_on_a_kickout_only_and_shows_nothing(string? error, int logouts)
    {
        Connected(10f);
        _client.On("CheckLogin", new Answer(error: error, delay: 0.5f));
        // The check goes out after about 10 s and its answer takes 0.5 s, so at this point it is
        // still under way and the loading overlay is up.
        _host.Run(10.2f, 0.25f);
        Assert.True(OverlapMessage.hasLoading);
        _host.Run(1f);

        Assert.False(OverlapMessage.hasOverlap);
        Assert.Equal(logouts, _logouts);
        // After a logout the loop has stopped; otherwise it counts again.
        _host.Run(11f, 0.25f);
        Assert.Equal(logouts == 1 ? 1 : 2, _client.Count("CheckLogin"));
    }

    [Fact]
    public void A_check_that_never_answers_is_given_up_after_the_step_time_out()
    {
        _manager.stepTimeout = 20f;
        Connected(10f);
        _client.On("CheckLogin", new Answer(never: true));
        // The check starts at about 10 s and may take 20 s, so it is still open after 11 s and
        // given up during the next 21 s. Giving up counts as a network failure, not a kick-out,
        // hence no logout.
        _host.Run(11f, 0.25f);
        Assert.True(OverlapMessage.hasLoading);
        _host.Run(21f, 0.25f);
        Assert.False(OverlapMessage.hasLoading);
        Assert.Equal(0, _logouts);
    }
}
