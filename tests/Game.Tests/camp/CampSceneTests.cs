/*
 * Plays the camp as a player would and checks three places against each other: what the controls
 * show, what the live progress holds and what save slot 1 contains. Tests first shape the party
 * through the scene helper, then open the camp and step its start-up frames, then tap controls by
 * their path in the scene. Each tap runs three frames, so its effects can be asserted right after
 * it. The last test opens no camp and checks the role catalogue against the prefabs it names.
 */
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
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each gets its own
    /// camp, save folder and progress, with the same seed of 38.
    /// </summary>
    private readonly CampScene _camp = new(38);

    public void Dispose() => _camp.Dispose();

    /// <summary>
    /// Hidden entries are searched too, because a member who is in the team keeps an inactive entry
    /// here. Single fails the test when a role has no entry or more than one.
    /// </summary>
    private CampMemberChangeButton Waiting(string role) =>
        CampScene.Find("Page_Party/Team/Standby").GetComponentsInChildren<CampMemberChangeButton>(true).Single(b => b.role?.PrefabName1 == role);

    private CampRoleChangeButton Tab(string role) =>
        CampScene.Find("Page_Party/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true).Single(b => b.role?.PrefabName1 == role);

    /// <summary>
    /// Sorted by slot, so the text doesn't depend on the order in which edits stored the members.
    /// The progress is a parameter so that the live record and a loaded save can be compared in the
    /// same form.
    /// </summary>
    private string StoredTeam(PlayerMainData progress) =>
        string.Join(",", progress.TeamList1.Single(t => t.TeamID1 == CampManager.CAMP_TEAM).RoleName1.OrderBy(m => m.Space).Select(m => m.Space + ":" + m.RoleName1));

    [Fact]
    public void The_camp_opens_on_its_missions_and_funds_and_the_swap_board_edits_the_team_slot_one_keeps()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin");
        _camp.Open();

        // Kestrel and Lysa join at the camp; Kestrel takes the free fourth slot.
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin", "Kestrel", "Lysa"], _camp.data.RoleDataList1.Select(r => r.prefabname));
        Assert.Equal("1:Aldren,2:Mirelle,3:Tobin,4:Kestrel", StoredTeam(_camp.data));
        Assert.Equal("10000", CampScene.Shown("Header/Funds/Money"));
        Assert.Equal("Thornlight Camp", CampScene.Shown("Header/Title"));
        Assert.Equal("The Old Watchfire", CampScene.Shown("Page_Missions/Board/Mission1/Title"));
        // With one mission on offer the second board entry stays in the scene but is hidden,
        // without a target scene or a title, and the animator gets a count of 1.
        Assert.False(CampScene.Find("Page_Missions/Board/Mission2").sceneObject.activeSelf);
        Assert.Null(CampScene.Find("Page_Missions/Board/Mission2").GetComponent<CampMissionButton>()!.scene);
        Assert.Equal("", CampScene.Shown("Page_Missions/Board/Mission2/Title"));
        Assert.Equal(1, SceneObject.Find("Camera_Camp")!.GetComponent<Animator>()!.GetInteger("MissionQuantity"));
        Assert.False(CampScene.Find("Page_Missions/Board/TeamEmpty").sceneObject.activeSelf);
        Assert.Equal((1, "Camp_000"), (Save.loadsavedata(1, false).MainData1.SceneClass1, Save.loadsavedata(1, false).SceneName1));

        _camp.Tap("Header/TabParty");
        Assert.True(CampScene.Find("Page_Party").GetComponent<Canvas>()!.enabled);
        Assert.False(CampScene.Find("Page_Missions").GetComponent<Canvas>()!.enabled);
        Assert.Equal("Aldren", CampScene.Shown("Page_Party/RolePanel/Name"));
        // Without the flag for inactive objects this search returns just the visible entries,
        // which are the two party members outside the team.
        Assert.Equal(["Oswin", "Lysa"], CampScene.Find("Page_Party/Team/Standby").GetComponentsInChildren<CampMemberChangeButton>().Select(b => b.role!.PrefabName1));
        Assert.True(Tab("Kestrel").transform.Find("SelectInTeam")!.sceneObject.activeSelf);
        Assert.False(Tab("Lysa").transform.Find("SelectInTeam")!.sceneObject.activeSelf);

        _camp.Tap(Tab("Lysa").transform);
        Assert.Equal("Lysa", CampManager.instance!.currentRole!.PrefabName1);
        Assert.Equal("Lysa", CampScene.Shown("Page_Party/RolePanel/Name"));
        // The tab of the role on show is switched off until another role is chosen.
        Assert.False(Tab("Lysa").enabled);

        // A waiting member into a filled slot: Mirelle goes back to waiting.
        _camp.Tap(Waiting("Lysa").transform);
        Assert.StartsWith("Choose the slot", CampScene.Shown("Page_Party/Team/Help/Text"));
        _camp.Tap("Page_Party/Team/Slot2");
        Assert.Equal("1:Aldren,2:Lysa,3:Tobin,4:Kestrel", StoredTeam(_camp.data));
        Assert.Equal("Lysa", CampScene.Shown("Page_Party/Team/Slot2/Name"));
        Assert.True(Waiting("Mirelle").sceneObject.activeSelf);
        Assert.False(Waiting("Lysa").sceneObject.activeSelf);
        Assert.True(Tab("Lysa").transform.Find("SelectInTeam")!.sceneObject.activeSelf);

        // A slot stood down.
        _camp.Tap("Page_Party/Team/Slot1");
        Assert.StartsWith("Choose who", CampScene.Shown("Page_Party/Team/Help/Text"));
        _camp.Tap("Page_Party/Team/Remove");
        // Removing a member leaves a gap; the others keep their slot numbers rather than moving
        // up.
        Assert.Equal("2:Lysa,3:Tobin,4:Kestrel", StoredTeam(_camp.data));
        Assert.Equal("", CampScene.Shown("Page_Party/Team/Slot1/Name"));
        Assert.StartsWith("Choose a slot", CampScene.Shown("Page_Party/Team/Help/Text"));

        // No extra step is needed before reading the file, since the frames run by the last tap
        // have already carried the edit to disk.
        Assert.Equal("2:Lysa,3:Tobin,4:Kestrel", StoredTeam(Save.loadsavedata(1, false).MainData1));

        // A skill point shows on the role's tab at the next refresh; names follow the language.
        var tobin = _camp.data.RoleDataList1.Single(r => r.prefabname == "Tobin").RoleData1;
        tobin.SkillPoint1 = 1;
        // Writing the point straight into the record tells no control about it, so the mark stays
        // off until ChangeRole, called with the role already chosen, refreshes the tabs.
        Assert.False(Tab("Tobin").transform.Find("SkillUp")!.sceneObject.activeSelf);
        CampManager.instance.ChangeRole(CampManager.instance.currentRole);
        Assert.True(Tab("Tobin").transform.Find("SkillUp")!.sceneObject.activeSelf);
        Language.current = LanguageType.TW;
        // The label follows the language at once, with no frame stepped in between.
        Assert.Equal("莉莎", CampScene.Shown("Page_Party/Team/Slot2/Name"));
    }

    [Fact]
    public void A_mission_leaves_for_its_battle_and_winning_it_brings_the_company_back_to_a_camp_that_knows()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        _camp.Open();
        var money = _camp.data.Money1;

        _camp.Tap("Page_Missions/Board/Mission1");
        // Both conditions are needed: the battle must be the current scene and the switch must
        // have ended, or the next Goto would start in the middle of a transition.
        Assert.True(_camp.host.RunUntil(() => SceneSwitcher.current == "Battle_002" && !SceneSwitcher.going, 600, CampScene.Frame));
        Assert.Null(CampManager.instance);
        // Leaving keeps the save pointing at the camp, so loading slot 1 after setting out leads
        // back there and not into the battle.
        var left = Save.loadsavedata(1, false);
        Assert.Equal(("Camp_000", 1), (left.SceneName1, left.MainData1.SceneClass1));

        // What a won battle leaves in the progress: its tags, hurt members, the camp as the way back.
        _camp.data.SceneClass1 = 2;
        _camp.data.Map1.Add("Battle_002");
        _camp.data.RoleDataList1[0].RoleData1.HP1 = 5;
        Assert.Equal("Camp_000", _camp.data.SceneID1);
        SceneSwitcher.Goto(_camp.data.SceneID1!);
        Assert.True(_camp.host.RunUntil(() => SceneSwitcher.current == "Camp_000" && !SceneSwitcher.going, 600, CampScene.Frame));
        _camp.Steps(4);

        // Coming back sets the scene class to 1 again and heals the member from 5 to full HP, but
        // leaves the money untouched.
        Assert.Equal(1, _camp.data.SceneClass1);
        Assert.Equal(_camp.data.RoleDataList1[0].RoleData1.MaxHP1, _camp.data.RoleDataList1[0].RoleData1.HP1);
        Assert.Equal(money, _camp.data.Money1);
        // The finished battle was the one mission on offer, so the board now shows its empty
        // notice in place of the first entry.
        Assert.True(CampScene.Find("Page_Missions/Board/NoMission").sceneObject.activeSelf);
        Assert.False(CampScene.Find("Page_Missions/Board/Mission1").sceneObject.activeSelf);
        // The chapter's first battle leads to this camp.
        Assert.Equal("Camp_000", SceneData.Find("Battle_001", SceneData.MAIN_SCENES, true)!.next!.name);
    }

    [Fact]
    public void A_camp_without_a_party_shows_an_empty_team_and_lets_nobody_set_out()
    {
        // The team record exists but has no members, which differs from having no record at all.
        _camp.data.TeamList1.Add(new SaveDataCS.TeamData { TeamID1 = CampManager.CAMP_TEAM, ActiveOrStandBy1 = true });
        // The scene's own recruits stay away: only the empty party is under test.
        Scenes.LoadSceneNow("Camp_000");
        // This has to happen between loading and the first frame, because the recruits join during
        // start-up. That is why the scene is loaded directly here, followed by the same four steps
        // that Open would run.
        foreach (var join in EngineObject.FindObjectsOfType<Join>()) join.enabled = false;
        _camp.Steps(4);

        Assert.NotNull(CampManager.instance);
        Assert.Null(CampManager.instance!.currentRole);
        Assert.True(CampScene.Find("Page_Missions/Board/TeamEmpty").sceneObject.activeSelf);

        _camp.Tap("Page_Missions/Board/Mission1");
        // Half a second of frames gives a wrongly started departure time to show itself.
        _camp.Steps(30);
        Assert.Equal("Camp_000", SceneSwitcher.current);
        Assert.False(SceneSwitcher.going);

        _camp.Tap("Header/TabParty");
        Assert.True(CampScene.Find("Page_Party/Team/TeamEmpty").sceneObject.activeSelf);
        Assert.Empty(CampScene.Find("Page_Party/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true));
        Assert.Equal("", CampScene.Shown("Page_Party/Team/Slot1/Name"));
    }

    [Fact]
    public void Every_playable_role_has_its_tab_with_the_three_marks_and_its_team_entry()
    {
        // A priority above zero is what counts as playable here; the other rows of the role data
        // are left out.
        var roles = LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text).DocumentElement!
            .ChildNodes.OfType<System.Xml.XmlElement>().Where(r => r.GetInt("Active/Priority") > 0).ToList();
        Assert.Equal(8, roles.Count);
        foreach (var role in roles)
        {
            var tab = ResourceLoader.Load<SceneObject>(role.GetText("Property/RoleSelect")!, must: false);
            // The load is told that the prefab may be absent, so the test's own message can name
            // the role that lacks it.
            Assert.True(tab != null, "no role tab for " + role.Name);
            foreach (var mark in new[] { CampRoleChangeList.MARK_IN_TEAM, CampRoleChangeList.MARK_SKILL_POINTS, CampRoleChangeList.MARK_PROPERTY_POINTS })
                Assert.True(tab!.transform.Find(mark) != null, role.Name + " has no mark " + mark);
            // The label's id must equal the role's element name, as the tab would otherwise show
            // another role's name.
            Assert.Equal(role.Name, tab!.GetComponentInChildren<LanguageLabelField>(true)!.id);
            Assert.NotNull(ResourceLoader.Load<SceneObject>(role.GetText("Property/RoleOrder")!, must: false));
        }
    }
}
