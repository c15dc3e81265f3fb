/*
 * Plays whole boots of the shipped game through BootRig, which steps the clock, taps buttons and
 * answers for the network. A test usually prepares the global object or stored account first, then
 * launches, passes the login panel and waits for the main menu. Progress is judged from the active
 * scene, the open messages and the collected log. Settings on the global object must be made
 * before Launch, because the boot takes over an object that already exists instead of creating
 * another. Relaunch stands for a new program start on the same data folder, after which such
 * settings have to be made again.
 */
using Engine;
using Game.Tests.Framework.Tasks;
using Muro;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The shipped game from its first scene to the main menu, headless: the offline account client,
/// the bundles shipped beside the game, the login panel played by taps.
/// </summary>
[Collection("engine")]
public sealed class BootScenarioTests : IDisposable
{
    private readonly BootRig _rig;
    /// <summary>
    /// The version is static and one test lowers it, so the value found at the start is kept for
    /// Dispose.
    /// </summary>
    private readonly string _version = Engine.Application.version;

    public BootScenarioTests()
    {
        var preferences = Path.Combine(Path.GetTempPath(), "sorvenhallow-boot-prefs-" + Guid.NewGuid().ToString("N"));
        _rig = new BootRig(network: false, preferences: preferences);
        // Kept apart from the rig because the preference files lie beside its data folder, not
        // inside it, and the rig's Dispose does not delete them.
        _preferences = preferences;
    }

    private readonly string _preferences;

    public void Dispose()
    {
        Engine.Application.version = _version;
        _rig.Dispose();
        foreach (var file in new[] { _preferences, _preferences + Preferences.BackupSuffix })
            if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>The global object made ahead of the boot, as a host does to set it up.</summary>
    private static SceneObject GlobalObject() => GameStarter.CreateGlobalObject(GameStarter.GlobalObject);

    /// <summary>
    /// Counts creation lines in the log. The rig's collector also takes plain log entries, despite
    /// its name, and lives as long as the rig, so a count of 1 after two boots means the second
    /// boot reused the object.
    /// </summary>
    private int Created(string what) => _rig.problems.Count(l => l == "創建全域物件：" + what);

    [Fact]
    public void Offline_on_a_fresh_folder_the_boot_shows_the_login_panel_and_one_new_account_reaches_the_main_menu()
    {
        _rig.Launch();
        _rig.Step(3);
        Assert.Equal(SceneSwitcher.INIT_SCENE, Scenes.activeScene.name);
        var starter = ComponentFinder<GameStarter>.current!;
        var bar = starter.progressBar!;
        var shown = new List<float>();
        // Samples the bar in the LateUpdate slot of every stepped frame. The check on the bar ends
        // the recording once its object has been destroyed with the boot's screen, so the last
        // sample is the last value the player could see.
        _rig.host.pipeline.Add(FrameSlot.LateUpdate, "record the bar", () => { if (bar) shown.Add(bar.fillAmount); });

        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();

        Assert.True(AccountClient.IsValidId(AccountManager.id));
        Assert.Equal([MainMenuID.NewGame], BootRig.ShownMenus());
        Assert.Single(ComponentFinder<AccountManager>.Find());
        Assert.Single(ComponentFinder<SaveDataCS>.Find());
        Assert.NotNull(SceneObject.Find(MainControl.ObtainObject));
        Assert.Empty(BootRig.Messages());
        // The bar only rises, waits at the login short of the end, and is full when the menu has loaded.
        Assert.Equal(shown.Order(), shown);
        Assert.Contains(shown, p => p is > 0.9f and < 1f);
        Assert.Equal(1f, shown[^1]);
    }

    /// <summary>
    /// Relaunch destroys the scene objects and makes a new host but keeps the data folder. The
    /// second boot is therefore driven without any tap, and reaching the menu proves that the login
    /// panel was not needed.
    /// </summary>
    [Fact]
    public void A_later_start_with_the_account_goes_straight_to_the_menu_offline_and_connects_it()
    {
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        var account = AccountManager.id;

        _rig.Relaunch();
        _rig.Launch();
        _rig.UntilMenu();
        Assert.Equal(account, AccountManager.id);
        Assert.Null(BootRig.LoginPanel());
        Assert.True(AccountManager.instance!.isConnectible);
        Assert.False(AccountManager.instance.needReconnect);
        Assert.True(Directory.Exists(Path.Combine(_rig.data, "DummyClient", account)));
    }

    [Fact]
    public void A_logout_in_the_menu_says_so_and_boots_again_to_the_login_panel_without_a_second_global_object()
    {
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();

        AccountManager.Logout();
        // After three frames the message is open but the scene is still the main menu: the restart
        // waits for the touch that closes the message.
        _rig.Step(3);
        Assert.Equal(["The connection to your account has ended. The game will start over."], BootRig.Messages());
        Assert.Equal(SceneSwitcher.MAIN_SCENE, Scenes.activeScene.name);
        _rig.Touch();
        Assert.True(_rig.RunUntil(() => Scenes.activeScene.name == SceneSwitcher.INIT_SCENE));

        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        // The count covers both boots of this test, so a second global object made by the restart
        // would raise it to 2.
        Assert.Equal(1, Created(GameStarter.GlobalObject));
        Assert.Single(ComponentFinder<AccountManager>.Find());
        Assert.Single(ComponentFinder<SaveDataCS>.Find());
    }

    [Fact]
    public void A_restart_waits_behind_the_loading_overlay_until_the_connect_in_progress_has_ended()
    {
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        var client = Assert.IsType<DummyClient>(AccountManager.instance!.client);
        // A delay above zero keeps the connect open over several frames. With the usual instant
        // answer there would be no connect in progress for the restart to wait for.
        client.delayRate = 1f;
        AccountManager.instance.Connect();
        Assert.True(AccountManager.instance.isConnecting);

        GameStarter.Restart(null);
        _rig.Step(3);
        Assert.True(OverlapMessage.hasLoading);
        Assert.Equal(SceneSwitcher.MAIN_SCENE, Scenes.activeScene.name);
        Assert.True(_rig.RunUntil(() => Scenes.activeScene.name == SceneSwitcher.INIT_SCENE));
        // The first scene has only just become active here, so an ended connect shows that the
        // scene change came after it. The delay is then removed so that the new boot connects
        // quickly.
        Assert.False(AccountManager.instance.isConnecting);
        client.delayRate = 0f;
        _rig.UntilMenu();
    }

    [Fact]
    public void A_download_that_fails_says_why_and_the_boot_tries_again()
    {
        var loader = GlobalObject().GetComponent<AssetBundleLoader>()!;
        // The global object is made ahead of Launch so that the boot starts with a folder that
        // does not exist and its first download fails.
        loader.domains = ["NoSuchFolder"];
        _rig.Launch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0), "no message");
        var said = Assert.Single(BootRig.Messages());
        Assert.StartsWith("Content download failed. Trying again.\n", said);
        Assert.Contains("NoSuchFolder", said);

        // Closing the first message starts a second try, which fails in the same way. The folder
        // is corrected while that second message is still open, so the try started by the next
        // touch is the one that succeeds.
        _rig.Touch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0), "the boot did not try again");
        loader.domains = ["AssetBundles"];
        _rig.Touch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        Assert.Equal(1, Created(GameStarter.GlobalObject));
    }

    [Fact]
    public void Without_a_network_bundles_from_a_server_wait_with_a_message_that_comes_back_until_the_network_is_up()
    {
        // Serves the bundle list from the copy shipped beside the game. The response length is set
        // before the bytes are written, since headers go out with the first write.
        using var server = new LocalHttpServer().Route("/Android/AssetBundles/AssetBundles", async c =>
        {
            var bytes = File.ReadAllBytes(Path.Combine(Engine.Application.streamingAssetsPath, "AssetBundles", "AssetBundles"));
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        });
        var loader = GlobalObject().GetComponent<AssetBundleLoader>()!;
        loader.domains = [server.Url("")];
        loader.manifest = "AssetBundles";
        _rig.Launch();
        // Three rounds show that closing the message does not let the boot past the missing
        // network: it checks again and the same message returns.
        for (var close = 0; close < 3; close++)
        {
            Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0), "no message");
            Assert.Equal(["No network connection. Please check your connection and try again."], BootRig.Messages());
            _rig.Touch();
        }
        // The rig's network check reads this property on each call, so the change takes effect at
        // the check that follows the next touch.
        _rig.network = true;
        _rig.Touch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        Assert.Contains(server.seen, r => r.path.EndsWith("/AssetBundles"));
    }

    [Fact]
    public void An_app_below_the_published_minimum_stays_at_the_version_check_and_a_failed_check_lets_it_pass()
    {
        // 1.0.0 lies below the 1.1 that the server publishes as the minimum, so the first boot
        // must stop at the version check.
        Engine.Application.version = "1.0.0";
        using var server = new LocalHttpServer().Answer("/min", 200, "1.1").Answer("/broken", 500, "");
        var versioner = GlobalObject().GetComponent<GameVersioner>()!;
        versioner.checkers = [new GameVersioner.Checker { versionUrl = server.Url("/min") }];
        _rig.network = true;
        // The server answers on other threads in real time. Two milliseconds per frame keep the
        // stepped clock from running far ahead of those answers.
        _rig.pace = 2;
        _rig.Launch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0), "no message");
        Assert.Equal(["A new version of the game is available. Please update to continue."], BootRig.Messages());
        _rig.Touch();
        // Thirty frames are one second of game time. After it the message is open, there is no
        // login panel and the first scene is still active, so the touch did not let the boot
        // continue.
        _rig.Step(30);
        Assert.Single(BootRig.Messages());
        Assert.Null(BootRig.LoginPanel());
        Assert.Equal(SceneSwitcher.INIT_SCENE, Scenes.activeScene.name);

        // The relaunch destroys the global object, so the checker must be set on a new one. The
        // version is still 1.0.0: the boot passes only because a check answered with status 500 is
        // logged and does not block.
        _rig.Relaunch();
        GlobalObject().GetComponent<GameVersioner>()!.checkers = [new GameVersioner.Checker { versionUrl = server.Url("/broken") }];
        _rig.Launch();
        _rig.NewAccountAtThePanel();
        _rig.UntilMenu();
        Assert.Contains(_rig.problems, l => l.StartsWith("檢查版本失敗：", StringComparison.Ordinal));
    }

    /// <summary>
    /// The id fails the account format, so the boot logs that and goes on to the menu without
    /// connecting; the missing DummyClient folder confirms it. The save is written before Launch,
    /// and the visible Continue entry shows that the boot still found it.
    /// </summary>
    [Fact]
    public void An_account_id_of_an_older_build_is_not_connected_and_its_saves_stay_readable()
    {
        AccountManager.id = "local-0123456789abcdef";
        GlobalObject();
        MainControl.CreateGlobalObjects();
        Save.savedatanow(new SaveData { Savetime = RecordTime.Now, SceneName1 = "Dialogue_001", MainData1 = new PlayerMainData { Money1 = 5, BalanceSetting1 = "BalanceSetting_Easy" } }, MainControl.ContinueSlot);
        _rig.Launch();
        _rig.UntilMenu();
        Assert.True(BootRig.Find("Canvas/Panel/Menu/Continue").sceneObject.activeSelf);
        Assert.Contains(_rig.problems, l => l.StartsWith("本機帳號 ID 不是帳號格式", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(_rig.data, "DummyClient")));
        Assert.Empty(BootRig.Messages());
    }

    /// <summary>
    /// This id is accepted as an account id, but the client has no such account. The boot therefore
    /// tries to connect and shows two messages in turn, the reason and then the logout notice, each
    /// closed by a touch before the next step follows.
    /// </summary>
    [Fact]
    public void A_stored_account_the_client_does_not_know_brings_the_login_panel_and_its_saves_are_set_aside()
    {
        AccountManager.id = "GONE0001";
        GlobalObject();
        MainControl.CreateGlobalObjects();
        Save.savedatanow(new SaveData { Savetime = RecordTime.Now, SceneName1 = "Dialogue_001", MainData1 = new PlayerMainData { Money1 = 5, BalanceSetting1 = "BalanceSetting_Easy" } }, MainControl.ContinueSlot);
        _rig.Launch();

        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0));
        Assert.Equal(["This account is not registered."], BootRig.Messages());
        _rig.Touch();
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0));
        Assert.Equal(["The connection to your account has ended. The game will start over."], BootRig.Messages());
        _rig.Touch();

        // The panel is up; a new account sets the unknown account's saves aside and says where.
        Assert.True(_rig.RunUntil(() => BootRig.LoginPanel() is { activeInHierarchy: true }));
        _rig.Step(2);
        // These are the steps of NewAccountAtThePanel written out, because here a message about
        // the kept saves opens between the tap and the success page and has to be closed first.
        _rig.Tap("UI_Login(Clone)/Card/Choose/NewAccount");
        Assert.True(_rig.RunUntil(() => BootRig.Messages().Length > 0));
        Assert.StartsWith("Saves that belong to no known account were kept in ", Assert.Single(BootRig.Messages()));
        Assert.Contains(_rig.problems, l => l.StartsWith("存檔資料夾不屬於已知的帳號，已保留在 ", StringComparison.Ordinal));
        _rig.Touch();
        Assert.True(_rig.RunUntil(() => BootRig.Find("UI_Login(Clone)/Card/Success").sceneObject.activeInHierarchy));
        _rig.Tap("UI_Login(Clone)/Card/Success/Start");
        _rig.UntilMenu();
        Assert.True(AccountClient.IsValidId(AccountManager.id));
        Assert.NotEqual("GONE0001", AccountManager.id);
    }

    [Fact]
    public void Master_tables_that_fail_to_load_are_reported_by_the_main_menu()
    {
        var previous = Engine.Application.assetsPath;
        // The copy lies inside the rig's data folder, so Dispose removes it with the rest. The
        // shipped assets are only read.
        var copy = Path.Combine(_rig.data, "assets");
        foreach (var file in Directory.EnumerateFiles(previous, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(previous, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Overwrites the copied table with XML that breaks off while content, Skill and Body are
        // still open, so parsing it must fail.
        File.WriteAllText(Path.Combine(copy, "Skill_Data.xml"), "<Body><Skill><content><MID>S1</MID>");
        Engine.Application.assetsPath = copy;
        try
        {
            // The rig's first host was made while the path still pointed to the shipped assets. A
            // new host is needed for the start to run on the damaged copy.
            _rig.Relaunch();
            _rig.Launch();
            _rig.NewAccountAtThePanel();
            _rig.UntilMenu();
            var said = Assert.Single(BootRig.Messages());
            Assert.StartsWith("Part of the game data could not be read: ", said);
            Assert.Contains("Skill_Data", said);
        }
        finally
        {
            // The path is static and would leak into later tests. It is restored before the
            // relaunch, so the last host is made on the shipped assets again.
            Engine.Application.assetsPath = previous;
            _rig.Relaunch();
        }
    }
}
