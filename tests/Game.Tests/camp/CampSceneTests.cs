using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The shipped camp scene Camp_000, built headless from its files on the shipped content, with a
/// seeded random source, a stepped clock and pointer presses on its buttons. The party is the
/// company's first four; the battle after the camp is an empty stand-in scene.
/// </summary>
[Collection("engine")]
public sealed class CampSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sorvenhallow-campscene-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    private readonly SaveDataCS _live;

    public CampSceneTests()
    {
        SceneRoots.DestroyAll();
        _host = ShippedContent.NewHost();
        Engine.Application.persistentDataPath = _data;
        AccountManager.id = "camp-scene";
        Engine.Random.source = new SeededRandom(38);
        Scenes.Register("Battle_002", _ => { });
        Scenes.Register(SceneSwitcher.MAIN_SCENE, _ => { });
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        DontDestroyHolder.Add(global);
        _live = global.GetComponent<SaveDataCS>()!;
        _live.MainData1 = new PlayerMainData { Money1 = 10000, BalanceSetting1 = "BalanceSetting_Normal" };
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Engine.Random.source = new SeededRandom();
        AccountManager.id = "";
        Engine.Application.persistentDataPath = _previousData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private PlayerMainData data => _live.MainData1;

    /// <summary>The company's first four in the party, the given ones in the camp's team in slot order.</summary>
    private void Company(params string[] team)
    {
        var rules = global::SceneManager.Require();
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var camp = new SaveDataCS.TeamData { TeamID1 = CampManager.CAMP_TEAM, ActiveOrStandBy1 = true };
        for (var i = 0; i < team.Length; i++) camp.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = team[i] });
        data.TeamList1.Add(camp);
    }

    private void Open()
    {
        Scenes.LoadSceneNow("Camp_000");
        Steps(4);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++) _host.Step(Frame);
    }

    private static Transform Find(string path) => SceneObject.Find("Camera_Camp")!.transform.Find(path)
        ?? throw new InvalidOperationException("no " + path + " in the camp");

    /// <summary>A press and a release on the middle of the object, a frame apart, as a player's tap.</summary>
    private void Tap(Transform target)
    {
        Canvas.ForceUpdateCanvases();
        var at = target.GetComponent<RectTransform>()!.worldRect.center;
        _host.PointerDown(at);
        Steps(1);
        _host.PointerUp(at);
        Steps(2);
    }

    private void Tap(string path) => Tap(Find(path));

    private CampMemberChangeButton Waiting(string role) =>
        Find("Page_Party/Team/Standby").GetComponentsInChildren<CampMemberChangeButton>(true).Single(b => b.role?.PrefabName1 == role);

    private CampRoleChangeButton Tab(string role) =>
        Find("Page_Party/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true).Single(b => b.role?.PrefabName1 == role);

    private static string Shown(string path) => Find(path).GetComponent<Engine.Text>()!.text;

    private string StoredTeam(PlayerMainData progress) =>
        string.Join(",", progress.TeamList1.Single(t => t.TeamID1 == CampManager.CAMP_TEAM).RoleName1.OrderBy(m => m.Space).Select(m => m.Space + ":" + m.RoleName1));

    [Fact]
    public void The_camp_opens_on_its_missions_and_funds_and_the_swap_board_edits_the_team_slot_one_keeps()
    {
        Company("Aldren", "Mirelle", "Tobin");
        Open();

        // Kestrel and Lysa join at the camp; Kestrel takes the free fourth slot.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa"], data.RoleDataList1.Select(r => r.prefabname));
        Assert.Equal("1:Aldren,2:Mirelle,3:Tobin,4:Kestrel", StoredTeam(data));
        Assert.Equal("10000", Shown("Header/Funds/Money"));
        Assert.Equal("Thornlight Camp", Shown("Header/Title"));
        Assert.Equal("The Old Watchfire", Shown("Page_Missions/Board/Mission1/Title"));
        Assert.False(Find("Page_Missions/Board/Mission2").sceneObject.activeSelf);
        Assert.Null(Find("Page_Missions/Board/Mission2").GetComponent<CampMissionButton>()!.scene);
        Assert.Equal("", Shown("Page_Missions/Board/Mission2/Title"));
        Assert.Equal(1, SceneObject.Find("Camera_Camp")!.GetComponent<Animator>()!.GetInteger("MissionQuantity"));
        Assert.False(Find("Page_Missions/Board/TeamEmpty").sceneObject.activeSelf);
        Assert.Equal((1, "Camp_000"), (Save.loadsavedata(1, false).MainData1.SceneClass1, Save.loadsavedata(1, false).SceneName1));

        Tap("Header/TabParty");
        Assert.True(Find("Page_Party").GetComponent<Canvas>()!.enabled);
        Assert.False(Find("Page_Missions").GetComponent<Canvas>()!.enabled);
        Assert.Equal("Aldren", Shown("Page_Party/RolePanel/Name"));
        Assert.Equal(["Oswin", "Lysa"], Find("Page_Party/Team/Standby").GetComponentsInChildren<CampMemberChangeButton>().Select(b => b.role!.PrefabName1));
        Assert.True(Tab("Kestrel").transform.Find("SelectInTeam")!.sceneObject.activeSelf);
        Assert.False(Tab("Lysa").transform.Find("SelectInTeam")!.sceneObject.activeSelf);

        Tap(Tab("Lysa").transform);
        Assert.Equal("Lysa", CampManager.instance!.currentRole!.PrefabName1);
        Assert.Equal("Lysa", Shown("Page_Party/RolePanel/Name"));
        Assert.False(Tab("Lysa").enabled);

        // A waiting member into a filled slot: Mirelle goes back to waiting.
        Tap(Waiting("Lysa").transform);
        Assert.StartsWith("Choose the slot", Shown("Page_Party/Team/Help/Text"));
        Tap("Page_Party/Team/Slot2");
        Assert.Equal("1:Aldren,2:Lysa,3:Tobin,4:Kestrel", StoredTeam(data));
        Assert.Equal("Lysa", Shown("Page_Party/Team/Slot2/Name"));
        Assert.True(Waiting("Mirelle").sceneObject.activeSelf);
        Assert.False(Waiting("Lysa").sceneObject.activeSelf);
        Assert.True(Tab("Lysa").transform.Find("SelectInTeam")!.sceneObject.activeSelf);

        // A slot stood down.
        Tap("Page_Party/Team/Slot1");
        Assert.StartsWith("Choose who", Shown("Page_Party/Team/Help/Text"));
        Tap("Page_Party/Team/Remove");
        Assert.Equal("2:Lysa,3:Tobin,4:Kestrel", StoredTeam(data));
        Assert.Equal("", Shown("Page_Party/Team/Slot1/Name"));
        Assert.StartsWith("Choose a slot", Shown("Page_Party/Team/Help/Text"));

        Assert.Equal("2:Lysa,3:Tobin,4:Kestrel", StoredTeam(Save.loadsavedata(1, false).MainData1));

        // A skill point shows on the role's tab at the next refresh; names follow the language.
        var tobin = data.RoleDataList1.Single(r => r.prefabname == "Tobin").RoleData1;
        tobin.SkillPoint1 = 1;
        Assert.False(Tab("Tobin").transform.Find("SkillUp")!.sceneObject.activeSelf);
        CampManager.instance.ChangeRole(CampManager.instance.currentRole);
        Assert.True(Tab("Tobin").transform.Find("SkillUp")!.sceneObject.activeSelf);
        Language.current = LanguageType.TW;
        Assert.Equal("莉莎", Shown("Page_Party/Team/Slot2/Name"));
    }

    [Fact]
    public void A_mission_leaves_for_its_battle_and_winning_it_brings_the_company_back_to_a_camp_that_knows()
    {
        Company("Aldren", "Mirelle", "Tobin", "Oswin");
        Open();
        var money = data.Money1;

        Tap("Page_Missions/Board/Mission1");
        Assert.True(_host.RunUntil(() => SceneSwitcher.current == "Battle_002" && !SceneSwitcher.going, 600, Frame));
        Assert.Null(CampManager.instance);
        var left = Save.loadsavedata(1, false);
        Assert.Equal(("Camp_000", 1), (left.SceneName1, left.MainData1.SceneClass1));

        // What a won battle leaves in the progress: its tags, hurt members, the camp as the way back.
        data.SceneClass1 = 2;
        data.Map1.Add("Battle_002");
        data.RoleDataList1[0].RoleData1.HP1 = 5;
        Assert.Equal("Camp_000", data.SceneID1);
        SceneSwitcher.Goto(data.SceneID1!);
        Assert.True(_host.RunUntil(() => SceneSwitcher.current == "Camp_000" && !SceneSwitcher.going, 600, Frame));
        Steps(4);

        Assert.Equal(1, data.SceneClass1);
        Assert.Equal(data.RoleDataList1[0].RoleData1.MaxHP1, data.RoleDataList1[0].RoleData1.HP1);
        Assert.Equal(money, data.Money1);
        Assert.True(Find("Page_Missions/Board/NoMission").sceneObject.activeSelf);
        Assert.False(Find("Page_Missions/Board/Mission1").sceneObject.activeSelf);
        // The chapter's first battle leads to this camp.
        Assert.Equal("Camp_000", SceneData.Find("Battle_001", SceneData.MAIN_SCENES, true)!.next!.name);
    }

    [Fact]
    public void A_camp_without_a_party_shows_an_empty_team_and_lets_nobody_set_out()
    {
        data.TeamList1.Add(new SaveDataCS.TeamData { TeamID1 = CampManager.CAMP_TEAM, ActiveOrStandBy1 = true });
        // The scene's own recruits stay away: only the empty party is under test.
        Scenes.LoadSceneNow("Camp_000");
        foreach (var join in EngineObject.FindObjectsOfType<Join>()) join.enabled = false;
        Steps(4);

        Assert.NotNull(CampManager.instance);
        Assert.Null(CampManager.instance!.currentRole);
        Assert.True(Find("Page_Missions/Board/TeamEmpty").sceneObject.activeSelf);

        Tap("Page_Missions/Board/Mission1");
        Steps(30);
        Assert.Equal("Camp_000", SceneSwitcher.current);
        Assert.False(SceneSwitcher.going);

        Tap("Header/TabParty");
        Assert.True(Find("Page_Party/Team/TeamEmpty").sceneObject.activeSelf);
        Assert.Empty(Find("Page_Party/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true));
        Assert.Equal("", Shown("Page_Party/Team/Slot1/Name"));
    }

    [Fact]
    public void Every_playable_role_has_its_tab_with_the_three_marks_and_its_team_entry()
    {
        var roles = LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text).DocumentElement!
            .ChildNodes.OfType<System.Xml.XmlElement>().Where(r => r.GetInt("Active/Priority") > 0).ToList();
        Assert.Equal(8, roles.Count);
        foreach (var role in roles)
        {
            var tab = ResourceLoader.Load<SceneObject>(role.GetText("Property/RoleSelect")!, must: false);
            Assert.True(tab != null, "no role tab for " + role.Name);
            foreach (var mark in new[] { CampRoleChangeList.MARK_IN_TEAM, CampRoleChangeList.MARK_SKILL_POINTS, CampRoleChangeList.MARK_PROPERTY_POINTS })
                Assert.True(tab!.transform.Find(mark) != null, role.Name + " has no mark " + mark);
            Assert.Equal(role.Name, tab!.GetComponentInChildren<LanguageLabelField>(true)!.id);
            Assert.NotNull(ResourceLoader.Load<SceneObject>(role.GetText("Property/RoleOrder")!, must: false));
        }
    }
}
