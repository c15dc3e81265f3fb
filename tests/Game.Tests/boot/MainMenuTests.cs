/*
 * Runs the shipped main menu over continue saves made for each case. A test writes the continue
 * slot with WriteSave, opens the menu scene, taps rows through the rig and then compares the
 * running game's data with the slot. The slot's scene, difficulty and finished list decide which
 * rows appear and what a new run inherits. Vouchers, applied when a run starts or continues,
 * explain most of the expected money and items. The global objects are created in the constructor,
 * before a save is written.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The shipped main menu headless, over a continue save written for each case: which rows it
/// offers, the end of a finished story, and the runs its buttons start (new game, keeping goods,
/// continue, challenge), played by taps.
/// </summary>
[Collection("engine")]
public sealed class MainMenuTests : IDisposable
{
    private const string Easy = "BalanceSetting_Easy", Normal = "BalanceSetting_Normal";

    private readonly BootRig _rig = new();

    public MainMenuTests()
    {
        GameStarter.CreateGlobalObject(GameStarter.GlobalObject);
        MainControl.CreateGlobalObjects();
        AccountManager.id = "PLAYER1";
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The data of the run in memory, which can differ from the continue slot until that run saves.
    /// </summary>
    private static PlayerMainData Live => SaveDataCS.Require().MainData1;

    /// <summary>Writes slot 1 as a run at <paramref name="scene"/> on <paramref name="balance"/> would, the party of <paramref name="roles"/>.</summary>
    private static PlayerMainData WriteSave(string scene, string? balance, string[] finished, int money = 3000, params string[] roles)
    {
        var main = new PlayerMainData { Money1 = money, BalanceSetting1 = balance };
        main.FinishBalance1.AddRange(finished);
        // Roles join through the current SceneManager's rules, so the global objects must already
        // exist.
        var rules = ComponentFinder<SceneManager>.current!;
        foreach (var role in roles) rules.JoinPart(role, main);
        Save.savedatanow(new SaveData { Savetime = RecordTime.Now, SceneName1 = scene, MainData1 = main }, MainControl.ContinueSlot);
        // The returned data is the object just saved; a test that changes it afterwards has to
        // save it again for the menu to see it.
        return main;
    }

    private void OpenMenu()
    {
        Scenes.LoadSceneNow(SceneSwitcher.MAIN_SCENE);
        _rig.Step(3);
    }

    private const string Menu = "Canvas/Panel/Menu/";

    /// <summary>
    /// Columns are scene, difficulty, finished list, first-page rows and difficulty rows; a null
    /// scene means no save. Any finished difficulty turns NewGame into NewGamePlus, and only a
    /// finished Normal adds Hard. Standing at Dialogue_002 counts as finishing the save's own
    /// difficulty and offers Challenge in place of Continue.
    /// </summary>
    public static TheoryData<string?, string?, string[], string[], string[]> States => new()
    {
        { null, null, [], [MainMenuID.NewGame], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal] },
        { "Dialogue_001", Easy, [], [MainMenuID.NewGame, MainMenuID.Continue], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal] },
        { "Battle_002", Easy, [Normal], [MainMenuID.NewGamePlus, MainMenuID.Continue], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal, MainMenuID.Hard] },
        // The last scene of the catalogue: the story was just finished on that difficulty.
        { "Dialogue_002", Easy, [], [MainMenuID.NewGamePlus, MainMenuID.Challenge], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal] },
        { "Dialogue_002", Normal, [], [MainMenuID.NewGamePlus, MainMenuID.Challenge], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal, MainMenuID.Hard] },
        { "Camp_000", Easy, [Easy], [MainMenuID.NewGamePlus, MainMenuID.Continue], [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_menu_offers_the_rows_the_continue_save_allows(string? scene, string? balance, string[] finished, string[] first, string[] difficulties)
    {
        if (scene != null) WriteSave(scene, balance, finished);
        OpenMenu();
        // Both sides are sorted, so the test checks which rows are shown, not their order.
        Assert.Equal(first.Order(), BootRig.ShownMenus().Order());

        _rig.Tap(Menu + (first.Contains(MainMenuID.NewGame) ? "NewGame" : "NewGamePlus"));
        Assert.Equal(difficulties.Order(), BootRig.ShownMenus().Order());
        // Cancel must bring back exactly the first page, without starting anything.
        _rig.Tap(Menu + "Cancel");
        Assert.Equal(first.Order(), BootRig.ShownMenus().Order());
    }

    [Fact]
    public void A_just_finished_story_says_so_after_two_seconds_then_announces_the_roles_its_rewards_unlocked()
    {
        WriteSave("Dialogue_002", Normal, [], 3000, "Aldren");
        OpenMenu();
        // Nothing shows at 1.5 seconds; the further 0.6 passes the two-second mark and the message
        // is there.
        _rig.host.Run(1.5f, BootRig.Frame);
        Assert.Empty(BootRig.Messages());
        _rig.host.Run(0.6f, BootRig.Frame);
        Assert.Equal(["Thank you for leading the Thornlight Company this far! New difficulties and the challenge camp are now open."], BootRig.Messages());

        _rig.Touch();
        // The unlocked role is announced only after the first message is closed, and zero waiting
        // means nothing else is queued.
        var alert = ComponentFinder<MessageAlert>.current!;
        Assert.Equal("Hana joined the company.", alert.GetComponent<InformationPanel>()!.textFields[0]!.text);
        Assert.Equal(0, alert.waiting);
    }

    [Fact]
    public void Each_visit_registers_each_finished_difficulty_s_rewards_once_in_order_of_first_finish()
    {
        // A leftover difficulty entry must go when the menu registers its own, while the unrelated
        // Shop entry must stay.
        VoucherData.voucherHooks["BalanceSetting_Stale"] = () => [];
        VoucherData.voucherHooks["Shop"] = () => [];
        // Normal is listed twice and the menu is opened twice, yet each difficulty may be
        // registered only once, with Normal before Easy as first finished.
        WriteSave("Battle_002", Easy, [Normal, Easy, Normal]);
        OpenMenu();
        OpenMenu();
        Assert.Equal(["Shop", Normal, Easy], VoucherData.voucherHooks.Keys);
        Assert.Equal(["Alchemist", "5000", "C_EmberEye"], VoucherData.voucherHooks[Normal]()!.Select(v => v.note));
    }

    private void Confirm() => _rig.Tap("Confirm/Card/Start");

    /// <summary>
    /// Visibility is judged by whether the dialog takes input, so tests step ten frames after a tap
    /// before they read it.
    /// </summary>
    private bool ConfirmShown() => SceneObject.Find("Confirm")!.GetComponent<CanvasGroup>()!.blocksRaycasts;

    [Fact]
    public void With_no_save_one_tap_starts_the_first_scene_with_the_starting_money_and_every_owned_voucher()
    {
        // The gift of 700 on top of a starting 10000 gives the 10700 expected below.
        VoucherData.Update(new VoucherData { packs = { new VoucherPack { id = "gift", vouchers = { new() { type = VoucherType.Money, note = "700" } } } } });
        OpenMenu();
        _rig.Tap(Menu + "NewGame");
        _rig.Tap(Menu + "Normal");

        Assert.True(SceneSwitcher.going);
        // With no save there is nothing to lose, so the run starts without asking.
        Assert.False(ConfirmShown());
        Assert.Equal((10700, Normal), (Live.Money1, Live.BalanceSetting1));
        Assert.Empty(Live.FinishBalance1);
        Assert.True(_rig.RunUntil(() => !SceneSwitcher.going && Scenes.activeScene.name == "Dialogue_001"), "the first scene did not start");
    }

    [Fact]
    public void Over_a_save_a_new_game_waits_for_the_confirmation_and_applies_every_owned_voucher_in_full()
    {
        var saved = WriteSave("Battle_002", Easy, [], 3000, "Aldren");
        // The save marks the gift as already applied. A fresh run must ignore that mark and pay it
        // again: 10700, not 10000, and nothing of the saved 3000.
        saved.AppliedVoucher = new VoucherData { packs = { new VoucherPack { id = "gift", vouchers = { new() { type = VoucherType.Money, note = "700" } } } } };
        Save.savedatanow(new SaveData { Savetime = RecordTime.Now, SceneName1 = "Battle_002", MainData1 = saved }, MainControl.ContinueSlot);
        VoucherData.Update(saved.AppliedVoucher);
        OpenMenu();
        _rig.Tap(Menu + "NewGame");
        _rig.Tap(Menu + "Casual");
        _rig.Step(10);
        Assert.True(ConfirmShown());
        Assert.False(SceneSwitcher.going);
        // Going back must start nothing and leave the difficulty page open for a second choice.
        _rig.Tap("Confirm/Card/Back");
        _rig.Step(10);
        Assert.False(ConfirmShown());
        Assert.False(SceneSwitcher.going);
        Assert.Equal([MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal], BootRig.ShownMenus().Order());

        _rig.Tap(Menu + "Casual");
        _rig.Step(10);
        Confirm();
        Assert.True(SceneSwitcher.going);
        Assert.Equal((10700, Easy), (Live.Money1, Live.BalanceSetting1));
        // Aldren and his belongings are in the save, so empty lists show that nothing was carried
        // over.
        Assert.Empty(Live.RoleDataList1);
        Assert.Empty(Live.AllItemList1);
        // Nothing was written: the old continue point stays until the new run saves.
        Assert.Equal("Battle_002", Save.loadsavedata(MainControl.ContinueSlot, false).SceneName1);
        Assert.True(_rig.RunUntil(() => !SceneSwitcher.going && Scenes.activeScene.name == "Dialogue_001"), "the first scene did not start");
    }

    [Fact]
    public void A_new_game_on_a_finished_run_keeps_its_finished_difficulties_and_takes_their_rewards()
    {
        // Normal is in the finished list, which both opens Hard and brings its rewards. Aldren is
        // not taken along; Hana and C_EmberEye come from the rewards.
        WriteSave("Battle_002", Easy, [Normal], 3000, "Aldren");
        OpenMenu();
        _rig.Tap(Menu + "NewGamePlus");
        _rig.Tap(Menu + "Hard");
        _rig.Step(10);
        Confirm();
        Assert.True(SceneSwitcher.going);
        Assert.Equal("BalanceSetting_Hard", Live.BalanceSetting1);
        Assert.Equal([Normal], Live.FinishBalance1);
        Assert.Equal(["Hana"], Live.RoleDataList1.Select(r => r.prefabname));
        Assert.Contains("C_EmberEye", Live.AllItemList1.Select(i => i.ID1));
    }

    /// <summary>
    /// Without earlier rewards the carried 4000 gains Normal's 5000, giving 9000. With them already
    /// applied the money stays at 4000.
    /// </summary>
    [Theory]
    [InlineData(false, 9000)]
    [InlineData(true, 4000)]
    public void Keeping_goods_carries_money_bag_and_worn_items_and_applies_only_the_rewards_not_had_before(bool hadNormalRewards, int money)
    {
        var saved = WriteSave("Dialogue_002", Normal, hadNormalRewards ? [Normal] : [], 4000, "Aldren");
        if (hadNormalRewards)
        {
            saved.AppliedVoucher = new VoucherData { packs = { new VoucherPack { id = Normal, vouchers = MainControl.GetFinishVouchers(Normal) } } };
            // The item is added by hand because the reward will not be given again. The bag then
            // looks the same in both cases, and a second copy would show up as a repeated reward.
            saved.AddItem(ComponentFinder<SceneManager>.current!.ItemCreat("C_EmberEye", saved));
        }
        saved.AddItem(ComponentFinder<SceneManager>.current!.ItemCreat("W_BirchLongbow", saved));
        // WriteSave stored the data before these additions, so the slot is written once more.
        Save.savedatanow(new SaveData { Savetime = RecordTime.Now, SceneName1 = "Dialogue_002", MainData1 = saved }, MainControl.ContinueSlot);
        OpenMenu();

        _rig.Tap(Menu + "NewGamePlus");
        _rig.Tap(Menu + "Normal");
        _rig.Step(10);
        Assert.False(SceneSwitcher.going);
        Confirm();

        Assert.True(SceneSwitcher.going);
        Assert.Equal(money, Live.Money1);
        var bag = Live.AllItemList1.Select(i => i.ID1).Order().ToArray();
        Assert.Equal(["A_QuiltedJack", "C_EmberEye", "W_BirchLongbow", "W_FordIronSword"], bag);
        // Distinct lets Normal be listed more than once; what matters is that no other difficulty
        // is there.
        Assert.Equal([Normal], Live.FinishBalance1.Distinct());
        Assert.Equal(["Hana"], Live.RoleDataList1.Select(r => r.prefabname));
    }

    [Fact]
    public void Continue_loads_the_saved_scene_with_the_owned_vouchers_applied()
    {
        // This is also the scene a new game starts in, so the scene name alone proves little. The
        // party of Aldren and the money, 3000 plus the gift of 50, show that the save was loaded.
        WriteSave("Dialogue_001", Easy, [], 3000, "Aldren");
        VoucherData.Update(new VoucherData { packs = { new VoucherPack { id = "gift", vouchers = { new() { type = VoucherType.Money, note = "50" } } } } });
        OpenMenu();
        _rig.Tap(Menu + "Continue");
        Assert.True(_rig.RunUntil(() => !SceneSwitcher.going && Scenes.activeScene.name == "Dialogue_001"), "the saved scene did not load");
        Assert.Equal(3050, Live.Money1);
        Assert.Equal(["Aldren"], Live.RoleDataList1.Select(r => r.prefabname));
    }

    [Fact]
    public void The_challenge_starts_the_camp_from_the_finished_run_and_keeps_it_as_the_continue_point()
    {
        WriteSave("Dialogue_002", Normal, [], 3000, "Aldren");
        OpenMenu();
        _rig.Tap(Menu + "Challenge");
        Assert.True(_rig.RunUntil(() => !SceneSwitcher.going && Scenes.activeScene.name == SceneSwitcher.CHALLENGE_SCENE), "the challenge camp did not load");
        // The slot is read back from the save: it now points to the camp, and Normal, missing from
        // the list written above, has been added as finished.
        var slot = Save.loadsavedata(MainControl.ContinueSlot, false);
        Assert.Equal(SceneSwitcher.CHALLENGE_SCENE, slot.SceneName1);
        Assert.Equal([Normal], slot.MainData1.FinishBalance1);
    }

    [Fact]
    public void Ten_quick_taps_on_the_staff_board_turn_developer_mode_on()
    {
        // Registered before the main scene loads, so the switcher can attach to the board when it
        // opens.
        GameDebuggerSwitcher.RegisterAttach();
        SceneSwitcher.GotoMain("");
        Assert.True(_rig.RunUntil(() => !SceneSwitcher.going && Scenes.activeScene.name == SceneSwitcher.MAIN_SCENE));
        _rig.Step();
        // The flag is static and the taps toggle it, so the test compares with its earlier value
        // and puts that back at the end.
        var was = GameDebugger.enable;
        for (var i = 0; i < 10; i++) _rig.Tap("Board_Staff/Plaque");
        Assert.Equal(!was, GameDebugger.enable);
        Assert.Contains(GameDebuggerSwitcher.StateText(), BootRig.Messages());
        GameDebugger.enable = was;
    }
}
