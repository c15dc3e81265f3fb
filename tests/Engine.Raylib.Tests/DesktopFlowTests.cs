/*
 * Plays the desktop program inside the test process, without a window. Launch builds a host and
 * boots to the main menu; a test then clicks buttons, lets Arrive step frames until a scene switch
 * has ended, and looks at the save files, the collected logs and the messages on screen. A second
 * Launch in the same test stands for a restart, because it reads again what the first left in the
 * temporary data folder. Much of the state is reached through statics such as Preferences,
 * AccountManager and SaveDataCS, so values taken before a restart must be fetched again after it.
 */
using System.Text.RegularExpressions;
using Desktop;
using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The desktop's run through the boot and the main menu, headless: new game, saving, a restart, continue, and scenes still to come.</summary>
[Collection("Window")]
public sealed class DesktopFlowTests : IDisposable
{
    private const float Frame = 0.05f;
    private static readonly PointerEventData LeftClick = new(null) { button = PointerEventData.InputButton.Left };

    private readonly TempDataFolder _data = new();
    /// <summary>
    /// Collects all log types, since the tests also assert that certain text is absent from the
    /// log.
    /// </summary>
    private readonly LogCollector _logs = new(Enum.GetValues<LogType>());

    public DesktopFlowTests()
    {
        Log.sink = null;
        // The expected messages below are in English, so the language must not depend on the
        // machine.
        Application.systemLanguage = "en";
        // The value is discarded; naming the type is enough to make the runtime load its assembly.
        _ = typeof(GameAssembly).Assembly;
    }

    public void Dispose()
    {
        _logs.Dispose();
        _data.Dispose();
    }

    /// <summary>A start of the program: a new host, the preferences read from the run's file, the boot to the main menu.</summary>
    private Host Launch()
    {
        // Has to come before the boot, which needs the account kept in this file. On a second call
        // it takes the preferences from disk again, and that makes the call a restart.
        Preferences.Configure(_data.preferences);
        var host = new Host();
        Program.Boot(Program.FirstScene);
        DesktopBoot.ToMenu(host);
        return host;
    }

    private static SceneObject MenuButton(string name) => DesktopBoot.MenuButton(name);

    private static void Click(SceneObject button) => DesktopBoot.Click(button);

    private static void Arrive(Host host, string scene)
    {
        // The scene's name alone would not show that the switch is over, so the wait also asks
        // that SceneSwitcher is no longer going.
        Assert.True(DesktopBoot.RunUntil(host, () => !SceneSwitcher.going && Scenes.activeScene.name == scene), $"did not arrive in {scene} (in {Scenes.activeScene.name})");
        // One more frame lets the new scene run before a test looks at it.
        host.Step(Frame);
    }

    /// <summary>
    /// Gives the texts of the open "OverlapMessage" panels. With no such panel the array is empty,
    /// so Assert.Empty on it means that the player was told nothing.
    /// </summary>
    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    [Fact]
    public void Progress_saved_in_a_scene_is_continued_there_after_a_restart_with_its_money_and_party()
    {
        var host = Launch();
        var account = AccountManager.id;
        // Six to nine digits or capitals, with I, L, O and U left out of the set.
        Assert.Matches(new Regex("^[0-9A-HJKMNP-TV-Z]{6,9}$"), account);
        Assert.False(MenuButton("Continue").activeSelf);

        DesktopBoot.NewGame(host);
        Arrive(host, "Dialogue_001");
        var live = SaveDataCS.Require().MainData1;
        Assert.Equal((MainNewButton.StartMoney, "BalanceSetting_Normal"), (live.Money1, live.BalanceSetting1));
        Assert.Empty(live.RoleDataList1);
        // Money and party are changed by hand and then saved, so the slot differs from what the
        // scene wrote when it started.
        live.Money1 = 12345;
        ComponentFinder<SceneManager>.current!.JoinPart("Aldren");
        Save.SaveCurrent(MainControl.ContinueSlot);
        host.Step(Frame);

        host = Launch();
        Assert.Equal(account, AccountManager.id);
        // The restarted menu holds blank data, so the 12345 found after Continue can come from
        // nowhere but the slot.
        Assert.Equal(0, SaveDataCS.Require().MainData1.Money1);
        Click(MenuButton("Continue"));
        Arrive(host, "Dialogue_001");
        live = SaveDataCS.Require().MainData1;
        Assert.Equal(12345, live.Money1);
        Assert.Equal(["Aldren"], live.RoleDataList1.Select(r => r.prefabname));
        // Neither the restart nor the loading may leave a second SaveDataCS behind.
        Assert.Single(ComponentFinder<SaveDataCS>.Find());
        // The full account id must stay out of the log; the login test expects its masked form
        // there.
        Assert.DoesNotContain(_logs, l => l.Contains(account, StringComparison.Ordinal));
    }

    /// <summary>A new game up to its first save (the talk scene writes the continue slot); the slot's path.</summary>
    private string PlayUntilSaved(Host host)
    {
        DesktopBoot.NewGame(host);
        Arrive(host, "Dialogue_001");
        var slot = Save.GetPersister(MainControl.ContinueSlot).path;
        Assert.True(File.Exists(slot));
        return slot;
    }

    /// <summary>
    /// Expects an existing file, since the bytes are read before the case is chosen. An unknown
    /// damage name changes nothing.
    /// </summary>
    private void Damage(string file, string damage)
    {
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Keeps 40 bytes, or all but one of a shorter file, so the result is always shorter:
            // 100 bytes become 40, and 30 become 29. An empty file would give a negative length
            // and throw.
            case "truncated": File.WriteAllBytes(file, bytes[..Math.Min(40, bytes.Length - 1)]); break;
            // XOR with 0xFF inverts all the bits of the middle byte, so the content is sure to
            // differ while the length stays.
            case "flipped": bytes[bytes.Length / 2] ^= 0xFF; File.WriteAllBytes(file, bytes); break;
            case "garbage": File.WriteAllText(file, "not a preference file"); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "deleted": File.Delete(file); break;
        }
    }

    /// <summary>
    /// The damage hits the preference file alone. The copy under Preferences.BackupSuffix survives,
    /// and the account comes back; the test of a lost id has to destroy both.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("deleted")]
    public void A_damaged_or_missing_preference_file_keeps_the_account_and_every_save(string damage)
    {
        var host = Launch();
        var account = AccountManager.id;
        var slot = PlayUntilSaved(host);
        var saved = File.ReadAllBytes(slot);
        Damage(_data.preferences, damage);

        host = Launch();

        Assert.Equal(account, AccountManager.id);
        // Compared before Continue is clicked, because the talk scene writes this slot again.
        Assert.Equal(saved, File.ReadAllBytes(slot));
        Assert.True(MenuButton("Continue").activeSelf);
        Click(MenuButton("Continue"));
        Arrive(host, "Dialogue_001");
    }

    [Fact]
    public void The_talk_scene_save_reaches_the_offline_account_folder()
    {
        var host = Launch();
        var account = AccountManager.id;
        Assert.IsType<DummyClient>(AccountManager.instance!.client);
        DesktopBoot.NewGame(host);
        Arrive(host, "Dialogue_001");

        var cloud = Path.Combine(Application.persistentDataPath, "DummyClient", account, "Data.zip");
        // The upload may end some frames after the save, so the host is stepped until the archive
        // appears, with a limit that turns a missing upload into a failure.
        Assert.True(host.RunUntil(() => File.Exists(cloud), 200, Frame), "the save folder was not uploaded: " + string.Join("\n", _logs));
        // The archive carries the time of the save as its file time, which lets the two copies be
        // compared by age.
        Assert.Equal(DataPersisterManager.GetSaveTime(), new Muro.RecordTime(File.GetLastWriteTimeUtc(cloud)));
    }

    [Fact]
    public void Each_start_connects_the_account_and_a_lost_save_folder_comes_back_from_its_cloud_copy()
    {
        var host = Launch();
        var account = AccountManager.id;
        Assert.False(AccountManager.instance!.isConnecting);
        Assert.True(Directory.Exists(Path.Combine(Application.persistentDataPath, "DummyClient", account)));
        var slot = PlayUntilSaved(host);
        var saved = File.ReadAllBytes(slot);
        var cloud = Path.Combine(Application.persistentDataPath, "DummyClient", account, "Data.zip");
        Assert.True(host.RunUntil(() => File.Exists(cloud), 200, Frame), "the save folder was not uploaded");

        // Removes the local saves while the preferences keep the account, so the next start can
        // restore the slot from the archive alone.
        DataPersisterManager.Clear();
        Launch();

        Assert.Equal(saved, File.ReadAllBytes(slot));
        Assert.True(MenuButton("Continue").activeSelf);
        Assert.Empty(Messages());
    }

    [Fact]
    public void The_login_scene_starts_without_an_account_and_connects_the_one_it_makes()
    {
        // Does the steps of Launch by hand, because Launch would go on to the main menu, where an
        // account already exists.
        Preferences.Configure(_data.preferences);
        var host = new Host();
        Program.Boot(Program.LoginScene);
        host.Step(Frame);
        Assert.False(AccountManager.exist);
        Assert.DoesNotContain(_logs, l => l.Contains("帳號連接："));

        var panel = SceneObject.Find("UI_Login")!;
        panel.transform.Find("Card/Choose/NewAccount")!.GetComponent<NewbieLoginButton>()!.Login();
        host.Step(Frame);
        var account = AccountManager.id;
        Assert.True(AccountClient.IsValidId(account));
        Assert.True(panel.transform.Find("Card/Success")!.sceneObject.activeInHierarchy);
        // Exactly one match shows that the new account was connected once, and that its id was
        // logged masked.
        Assert.Single(_logs, l => l.Contains("帳號連接：" + AccountManager.Mask(account)));
        Assert.False(AccountManager.instance!.isConnecting);
        Assert.Empty(Messages());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/api/")]
    [InlineData("https://accounts.example/game/api", "https://accounts.example/game/api/")]
    [InlineData("http://example.com:5080", null)]
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("127.0.0.1:5080", null)]
    public void The_account_server_option_takes_https_or_loopback_http(string option, string? serverUrl)
    {
        Assert.Equal(serverUrl != null, AccountServerOption.TryServerUrl(option, out var url, out var problem));
        Assert.Equal(serverUrl ?? "", url);
        if (serverUrl == null) Assert.StartsWith("--account-server", problem);
    }

    [Fact]
    public void The_account_server_option_puts_the_server_client_first()
    {
        Launch();
        var manager = AccountServerOption.Use("http://127.0.0.1:5080/api/");
        var client = Assert.IsType<GameClient>(manager.client);
        Assert.Equal(("http://127.0.0.1:5080/api/", true), (client.serverUrl, client.allowLoopbackHttp));
        // Launch has already made a manager, so Use must not leave a second one beside it.
        Assert.Single(ComponentFinder<AccountManager>.Find());
    }

    [Fact]
    public void Saves_of_an_account_whose_id_is_lost_are_kept_aside_and_the_player_is_told_where()
    {
        var host = Launch();
        var account = AccountManager.id;
        var slot = PlayUntilSaved(host);
        var saved = File.ReadAllBytes(slot);
        // With both the file and its backup unusable, the id cannot be recovered and the next
        // start makes a new account.
        Damage(_data.preferences, "garbage");
        Damage(_data.preferences + Preferences.BackupSuffix, "deleted");

        Launch();

        Assert.NotEqual(account, AccountManager.id);
        Assert.False(MenuButton("Continue").activeSelf);
        // The old saves are moved, not deleted: the folder set aside holds the slot under its own
        // name with the same bytes.
        var aside = Assert.Single(SafeFile.FindSetAside(DataPersisterManager.dataFolder, DataPersisterManager.UnclaimedLabel));
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(aside, Path.GetFileName(slot))));
        Assert.Equal([$"Saves that belong to no known account were kept in {aside}. Logging in with their account brings them back."], Messages());
        Assert.Single(SafeFile.FindSetAside(_data.preferences, Preferences.DamagedLabel));
    }

    [Fact]
    public void A_damaged_continue_slot_hides_the_button_is_kept_aside_and_the_player_is_told()
    {
        var host = Launch();
        var slot = Save.GetPersister(MainControl.ContinueSlot).path;
        // Nothing has been saved yet, so the slot's folder may not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(slot)!);
        File.WriteAllBytes(slot, [1, 2, 3, 4]);

        // The menu is loaded again because it was built before the damaged slot was there.
        Scenes.LoadSceneNow(SceneSwitcher.MAIN_SCENE);
        host.Step(Frame);

        Assert.False(MenuButton("Continue").activeSelf);
        Assert.False(File.Exists(slot));
        var aside = Assert.Single(SafeFile.FindSetAside(slot, DataPersisterManager.DamagedLabel));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(aside));
        Assert.Equal([$"The save \"savedata1.dat\" could not be read. The damaged file was kept at {aside}"], Messages());
        Assert.Contains(_logs, l => l.Contains(slot, StringComparison.Ordinal));
        // The game goes on: a new game still starts and saves.
        Assert.Equal(slot, PlayUntilSaved(host));
    }

    [Fact]
    public void A_save_that_cannot_be_written_tells_the_player_and_the_game_goes_on()
    {
        var host = Launch();
        var slot = Save.GetPersister(MainControl.ContinueSlot).path;
        // A folder standing at the slot's path makes the write fail, even for a user whom file
        // permissions would not stop.
        Directory.CreateDirectory(slot);

        DesktopBoot.NewGame(host);
        Arrive(host, "Dialogue_001");

        Assert.Equal([$"The game could not be saved to {slot}. Check that the folder can be written to and that the disk has room."], Messages());
        // Plays on for a second to show that the failed save does not end the dialogue later.
        host.Run(1f, Frame);
        Assert.NotNull(ComponentFinder<dialogue_v2>.current);
    }

    [Fact]
    public void Skipping_the_opening_dialogue_goes_on_to_the_first_battle_built_from_its_stage_file()
    {
        var host = Launch();
        DesktopBoot.NewGame(host);
        Arrive(host, "Dialogue_001");
        SceneObject.Find("SkipPanel")!.transform.Find("Skip")!.GetComponent<Button>()!.OnPointerClick(LeftClick);

        Arrive(host, "Battle_001");
        var map = ComponentFinder<MapControl>.current!;
        Assert.Null(map.setupError);
        Assert.Empty(Messages());
        // The founders, joined by the battle, on the board with the raiders of the stage file.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin"], SaveDataCS.Require().MainData1.RoleDataList1.Select(r => r.prefabname));
        Assert.Equal(5, ComponentFinder<RoundCountrol>.current!.EnemyList.Count);
    }

    [Fact]
    public void A_scene_without_content_goes_back_to_the_main_menu_saying_it_is_not_ready()
    {
        var host = Launch();
        // Registers a scene whose one component carries the data of Dialogue_002; the message is
        // expected to give that scene's title.
        Scenes.Register("Unfinished", _ => new SceneObject("Unbuilt").AddComponent<UnbuiltScene>().scene = SceneData.Find("Dialogue_002", SceneData.MAIN_SCENES, true));
        SceneSwitcher.Goto("Unfinished");
        Arrive(host, SceneSwitcher.MAIN_SCENE);
        Assert.Equal(["\"Embers\" is not ready yet."], Messages());
    }
}
