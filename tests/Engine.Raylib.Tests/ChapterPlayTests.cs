using Desktop;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The first chapter played headless from the launch to its end, as the desktop program runs it:
/// a new game on a fresh data folder with the offline account, the talk scenes clicked through,
/// both battles won by a scripted player through the pointer, the camp visited, the ending
/// reached; and once more with a save and quit after the first battle and a continue.
/// </summary>
[Collection("Window")]
public sealed class ChapterPlayTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);
    private readonly IRandomSource _previousRandom = Engine.Random.source;
    public ChapterPlayTests()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        Time.timeScale = 1;
        _ = typeof(GameAssembly).Assembly;
    }

    public void Dispose()
    {
        Time.timeScale = 1;
        Engine.Random.source = _previousRandom;
        _errors.Dispose();
        _data.Dispose();
    }

    private Host Launch(int seed)
    {
        Preferences.Configure(_data.preferences);
        Engine.Random.source = new SeededRandom(seed);
        var host = new Host();
        Program.Boot(Program.FirstScene);
        DesktopBoot.ToMenu(host);
        return host;
    }

    private static PlayerMainData Progress => SaveDataCS.Require().MainData1;

    internal static Transform Camp(string path) => SceneObject.Find("Camera_Camp")!.transform.Find(path)
        ?? throw new KeyNotFoundException("no " + path + " in the camp");

    private static Transform Row(string list, Func<ItemData, bool> which) =>
        Camp(list + "/Content").Children().First(r => r.sceneObject.activeSelf && which(r.GetComponent<ItemField>()!.item));

    private static PropertyBasic Role(string key) => Progress.RoleDataList1.Single(r => r.prefabname == key).RoleData1;

    private static string Team() =>
        string.Join(",", Progress.TeamList1.Single(t => t.TeamID1 == CampManager.CAMP_TEAM).RoleName1.OrderBy(m => m.Space).Select(m => m.RoleName1));

    // New game, the opening talk read through, the ford won, the result screen's Next: the camp.
    private (int exp, int money) _ford, _watchfire;

    private void PlayToCamp(ChapterPlayer player)
    {
        DesktopBoot.NewGame(player.host);
        player.Arrive("Dialogue_001");
        Assert.True(player.ReadThrough("Dialogue_001") > 10, "the opening talk was over at once");
        player.Arrive("Battle_001");
        // The opening, the round-3 dialogue that brings the militia, and the victory dialogue.
        Assert.Equal(["Stage_001", "Stage_003", "Stage_004"], player.WinBattle("Raider_A"));
        Assert.Equal(["FordDefended"], Progress.Map1);
        Assert.Equal(MainNewButton.StartMoney + 400, Progress.Money1);
        Assert.Contains("C_MilitiaHorn", Progress.AllItemList1.Select(i => i.ID1));
        _ford = player.LeaveResult();
        Assert.Equal(400, _ford.money);
        Assert.True(_ford.exp >= 60, "the ford gave " + _ford.exp);
        player.Arrive("Camp_000");
        player.Step(6);
    }

    // The camp: the reeve's horn goes on Oswin, a bow is bought for Mirelle and put on, Aldren
    // learns the shoulder check and Lysa the ember burst and each takes it into battle, Lysa takes
    // Tobin's place, and the mission leads to the watchfire. Returns the bow's price.
    internal static int VisitCamp(ChapterPlayer player)
    {
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa"], Progress.RoleDataList1.Select(r => r.prefabname));
        Assert.Equal("Aldren,Mirelle,Tobin,Oswin", Team());
        var money = Progress.Money1;

        player.Tap(Camp("Header/TabGear"));
        player.Tap(RoleTab("Page_Gear", "Oswin"));
        player.Tap(Camp("Page_Gear/TypeTabs/TabAccessory"));
        player.Tap(Row("Page_Gear/Packs", i => i.ID1 == "C_MilitiaHorn"));
        player.Tap(Camp("Page_Gear/Equip"));
        Assert.Equal("C_MilitiaHorn", Role("Oswin").Armor21.ID1);

        player.Tap(Camp("Header/TabShop"));
        player.Tap(RoleTab("Page_Shop", "Mirelle"));
        player.Tap(Camp("Page_Shop/TypeTabs/TabWeapon"));
        player.Tap(Row("Page_Shop/Wares", i => i.ID1 == "W_BirchLongbow"));
        player.Tap(Camp("Page_Shop/Buy"));
        player.Tap(Camp("Page_Shop/Board_CartBuyEquip/Dialog/BuyEquip"));
        var bow = Role("Mirelle").Weapon1;
        Assert.Equal("W_BirchLongbow", bow.ID1);
        Assert.DoesNotContain(bow, Progress.GetItems());
        var price = money - Progress.Money1;
        Assert.True(price > 0);

        var aldren = Role("Aldren");
        Assert.Equal((4, 3), (aldren.Level1, aldren.SkillPoint1));
        player.Tap(Camp("Header/TabSkills"));
        player.Tap(RoleTab("Page_Skills", "Aldren"));
        var node = Camp("Page_Skills/Tree").GetComponentInChildren<CampSkillTree>()!.GetButton("S_ShoulderCheck").transform;
        player.Tap(node);
        player.Tap(node.Find("Dynamic_ActiveSkill_Learn(Clone)")!);
        player.Tap(Camp("Page_Skills/LearnConfirm/Box/Yes"));
        player.Tap(Camp("Page_Skills/Slots/Active"));
        Assert.Equal(("S_ShoulderCheck", 2), (aldren.FirstActiveSkill.MID1, aldren.SkillPoint1));

        // Lysa, who joined at Aldren's level, learns to burst her fire-script over an area.
        var lysa = Role("Lysa");
        Assert.Equal(4, lysa.Level1);
        player.Tap(RoleTab("Page_Skills", "Lysa"));
        node = Camp("Page_Skills/Tree").GetComponentInChildren<CampSkillTree>()!.GetButton("S_EmberBurst").transform;
        player.Tap(node);
        player.Tap(node.Find("Dynamic_ActiveSkill_Learn(Clone)")!);
        player.Tap(Camp("Page_Skills/LearnConfirm/Box/Yes"));
        player.Tap(Camp("Page_Skills/Slots/Active"));
        Assert.Equal("S_EmberBurst", lysa.FirstActiveSkill.MID1);

        player.Tap(Camp("Header/TabParty"));
        player.Tap(Camp("Page_Party/Team/Standby").GetComponentsInChildren<CampMemberChangeButton>(true).Single(b => b.role?.PrefabName1 == "Lysa").transform);
        player.Tap(Camp("Page_Party/Team/Slot3"));
        Assert.Equal("Aldren,Mirelle,Lysa,Oswin", Team());

        player.Tap(Camp("Header/TabMissions"));
        player.Tap(Camp("Page_Missions/Board/Mission1"));
        player.Arrive("Battle_002");
        return price;
    }

    private static Transform RoleTab(string page, string role) =>
        Camp(page + "/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true).Single(b => b.role?.PrefabName1 == role).transform;

    // The watchfire won (the shaman falls), the embers read to their end, the main menu.
    private void PlayToEnd(ChapterPlayer player)
    {
        // The board in play: Aldren's new push, and the horn's militiaman at Oswin's side.
        Assert.Equal(["S_ShoulderCheck"], SceneObject.Find("Aldren")!.GetComponent<PlayerPoint>()!.GetData().ActiveSkill1.Values.Select(s => s.MID1));
        Assert.NotNull(SceneObject.Find("FordMilitia"));
        Assert.Null(SceneObject.Find("Tobin"));
        Assert.Equal(["Stage_002"], player.WinBattle("CinderShaman"));
        // The shaman's fall carries the company on to the tower's crown, the second of the pair.
        Assert.Equal(["Battle_002", "Battle_002_2"], player.battles.TakeLast(2));
        // The push and the area burst both struck.
        var struck = player.actions.Where(a => a.Contains('>')).Select(a => a.Split(':', '>')[1]).ToList();
        Assert.Contains("S_ShoulderCheck", struck);
        Assert.Contains("S_EmberBurst", struck);
        _watchfire = player.LeaveResult();
        // The yard's and the crown's together: the chained pair settles once, at its end.
        Assert.True(_watchfire.exp >= 90 + 70 && _watchfire.money >= 600 + 300, "the watchfire gave " + _watchfire);
        player.Arrive("Dialogue_002");
        Assert.True(player.ReadThrough("Dialogue_002") > 10, "the last talk was over at once");
        player.Arrive(SceneSwitcher.MAIN_SCENE);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chapter_is_played_from_a_new_game_to_its_end(bool quitInCamp)
    {
        var player = new ChapterPlayer(Launch(seed: 41));
        PlayToCamp(player);
        if (quitInCamp)
        {
            // The camp wrote the continue slot on arrival; the program is closed and started again.
            var saved = Save.loadsavedata(MainControl.ContinueSlot, false);
            Assert.Equal("Camp_000", saved.SceneName1);
            Assert.Equal(["FordDefended"], saved.MainData1.Map1);
            Application.Quit();
            player.Step();
            player.host = Launch(seed: 42);
            DesktopBoot.Click(DesktopBoot.MenuButton("Continue"));
            player.Arrive("Camp_000");
            player.Step(6);
        }
        var price = VisitCamp(player);
        PlayToEnd(player);

        // The progress at the end of the chapter, live and in the continue slot.
        foreach (var progress in new[] { Progress, Save.loadsavedata(MainControl.ContinueSlot, false).MainData1 })
        {
            Assert.Equal(["FordDefended", "WatchfireLit"], progress.Map1);
            Assert.Equal(MainNewButton.StartMoney + _ford.money + _watchfire.money - price, progress.Money1);
            Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa", "Corvin"], progress.RoleDataList1.Select(r => r.prefabname));
            int Exp(string key) => progress.RoleDataList1.Single(r => r.prefabname == key).RoleData1.EXP1;
            // The ford's experience for the founders, the watchfire's for its four (the camp's
            // recruits joined at Aldren's level, with none of their own); Kestrel and Corvin fought
            // neither battle.
            var (ford, watchfire) = (_ford.exp, _watchfire.exp);
            Assert.Equal([ford + watchfire, ford + watchfire, ford, ford + watchfire, 0, watchfire, 0],
                new[] { "Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa", "Corvin" }.Select(Exp));
            Assert.True(progress.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.Level1 > 4, "Aldren did not rise at the watchfire");
            Assert.Contains("W_WatchfireBow", progress.AllItemList1.Select(i => i.ID1));
            var party = progress.RoleDataList1.ToDictionary(r => r.prefabname!, r => r.RoleData1);
            Assert.Equal(("C_MilitiaHorn", "W_BirchLongbow", "S_ShoulderCheck"),
                (party["Oswin"].Armor21.ID1, party["Mirelle"].Weapon1.ID1, party["Aldren"].FirstActiveSkill.MID1));
        }
        Assert.Equal("Dialogue_002", Save.loadsavedata(MainControl.ContinueSlot, false).SceneName1);
        var faults = _errors.Where(e => !e.StartsWith("未找到資材 SkillArtSetting_S_", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

}
