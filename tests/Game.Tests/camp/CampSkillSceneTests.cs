/*
 * Plays the skill page through taps and follows skills from the tree into the slots, the save and
 * a battle. Tree, Node and Slot look objects up afresh at every call, and Learn chains the three
 * taps that spend points on a skill. A learned skill goes to a slot in two steps: it stays picked
 * on the tree, then a tap on a waiting slot puts it there. The last test uses no taps and checks
 * the role, skill and tree data against each other.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The skill page of the shipped camp, played with taps: skills learned on a role's tree, put into
/// the active and passive slots, and taken into the next battle.
/// </summary>
[Collection("engine")]
public sealed class CampSkillSceneTests : IDisposable
{
    private const string Page = "Page_Skills";
    /// <summary>
    /// One test walks on from the camp into Battle_002, so the scene is set up with the real
    /// battle.
    /// </summary>
    private readonly CampScene _camp = new(40, realBattle: true);

    public void Dispose() => _camp.Dispose();

    /// <summary>
    /// Searches below the tree area for the instance shown at the moment, and fails with a clear
    /// message when there is none.
    /// </summary>
    private static CampSkillTree Tree() => CampScene.Find(Page + "/Tree").GetComponentInChildren<CampSkillTree>()
        ?? throw new InvalidOperationException("no tree shown");

    private static CampSkillSelectButton Node(string id) => Tree().GetButton(id);

    private static Transform Slot(string name) => CampScene.Find(Page + "/Slots/" + name);

    /// <summary>
    /// Slots tell their state through the Animator's current state on its first layer: Normal,
    /// Selected while a picked skill could go in, or Disabled while shut.
    /// </summary>
    private static string SlotLook(string name) => Slot(name).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// The node must be tapped first, since its Learn button belongs to the picked node. The ID's
    /// prefix selects the button: "S_" leads to the active one, anything else, such as
    /// "P_Ironhide", to the passive one.
    /// </summary>
    private void Learn(string id)
    {
        _camp.Tap(Node(id).transform);
        _camp.Tap(Node(id).transform.Find("Dynamic_" + (id.StartsWith("S_") ? "Active" : "Passive") + "Skill_Learn(Clone)")!);
        _camp.Tap(Page + "/LearnConfirm/Box/Yes");
    }

    [Fact]
    public void Skills_are_learned_on_the_tree_put_in_their_slots_and_taken_into_the_next_battle()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        // Level 6 and three points are set before the camp opens, and the state of the nodes, the
        // slots and the header mark below rests on both.
        var aldren = _camp.Role("Aldren");
        (aldren.Level1, aldren.SkillPoint1) = (6, 3);
        _camp.Open();
        Assert.True(CampScene.Active("Header/TabSkills/Mark"));

        _camp.Tap("Header/TabSkills");
        Assert.Equal("SkillTree_Aldren(Clone)", Tree().name);
        // Use means learned and in a slot, Own learned but not in a slot, Yet open to learning
        // now, and None not open to learning.
        Assert.Equal([OwnState.Use, OwnState.Yet, OwnState.None, OwnState.None, OwnState.Use, OwnState.Yet],
            new[] { "S_CleaveStrike", "S_ShoulderCheck", "S_WideSweep", "S_RallyCry", "P_OldSoldier", "P_Ironhide" }.Select(id => Node(id).state));
        Assert.Equal("3", CampScene.Shown(Page + "/Slots/Points"));
        Assert.Equal(("Cleave Strike", "Old Soldier's Patience", "(Empty)", "Opens at level 10"),
            (CampScene.Shown(Page + "/Slots/Active/Label"), CampScene.Shown(Page + "/Slots/Passive1/Label"),
             CampScene.Shown(Page + "/Slots/Passive2/Label"), CampScene.Shown(Page + "/Slots/Passive3/Label")));

        // Picked on the tree: its information, and Learn while it can be learned.
        _camp.Tap(Node("S_ShoulderCheck").transform);
        Assert.Equal(1, CampScene.Find(Page + "/Information").GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal("Shoulder Check", CampScene.Shown(Page + "/Information/Title"));
        Assert.StartsWith("Slams into an adjacent enemy", CampScene.Shown(Page + "/Information/Content"));
        Assert.Equal("Shoulder Check", Node("S_ShoulderCheck").transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Learn", Node("S_ShoulderCheck").transform.Find("Dynamic_ActiveSkill_Learn(Clone)/Label")!.GetComponent<Text>()!.text);
        // The skill is picked but not learned yet, so the active slot must not offer to take it.
        Assert.Equal("Normal", SlotLook("Active"));

        _camp.Tap(Node("S_ShoulderCheck").transform.Find("Dynamic_ActiveSkill_Learn(Clone)")!);
        Assert.Equal("Learn Shoulder Check? This spends skill points.", CampScene.Shown(Page + "/LearnConfirm/Box/Question"));
        _camp.Tap(Page + "/LearnConfirm/Box/Yes");
        Assert.Contains("S_ShoulderCheck", aldren.GetOwnSkills());
        Assert.Equal(2, aldren.SkillPoint1);
        // Shoulder Check cost one of the three points, and learning it opens Wide Sweep, which
        // moves from None to Yet.
        Assert.Equal((OwnState.Own, OwnState.Yet), (Node("S_ShoulderCheck").state, Node("S_WideSweep").state));
        // Learned and still picked: the active slot waits for it, the passive slots do not.
        Assert.Equal(("Selected", "Normal"), (SlotLook("Active"), SlotLook("Passive1")));

        // The active slot holds one skill, so the new one replaces Cleave Strike, which stays
        // learned and drops from Use to Own.
        _camp.Tap(Slot("Active"));
        Assert.Equal("S_ShoulderCheck", aldren.FirstActiveSkill.MID1);
        Assert.Single(aldren.ActiveSkill1);
        Assert.Equal((OwnState.Use, OwnState.Own), (Node("S_ShoulderCheck").state, Node("S_CleaveStrike").state));
        Assert.Equal("Shoulder Check", CampScene.Shown(Page + "/Slots/Active/Label"));

        Learn("P_Ironhide");
        Assert.Equal(0, aldren.SkillPoint1);
        // Ironhide took the last two points. Wide Sweep still has its prerequisite but can't be
        // paid for, so it falls back from Yet to None.
        Assert.Equal(OwnState.None, Node("S_WideSweep").state);
        // Level 6 opens two passive slots; the third stays shut.
        Assert.Equal(("Normal", "Selected", "Selected", "Disabled"), (SlotLook("Active"), SlotLook("Passive1"), SlotLook("Passive2"), SlotLook("Passive3")));
        _camp.Tap(Slot("Passive2"));
        Assert.Equal(["P_OldSoldier", "P_Ironhide"], aldren.PassiveSkill1.Select(p => p?.ID1));
        Assert.Equal("Ironhide", CampScene.Shown(Page + "/Slots/Passive2/Label"));
        // Aldren has no points left; the recruits, who joined at his level, still have theirs.
        Assert.False(CampScene.Tab(Page, "Aldren").transform.Find("SkillUp")!.sceneObject.activeSelf);
        Assert.True(CampScene.Active("Header/TabSkills/Mark"));

        Assert.Empty(_camp.Faults());

        // The save holds it, and the battle the camp leads to places Aldren with it.
        var saved = Save.loadsavedata(1, false).MainData1;
        Assert.Equal("S_ShoulderCheck", saved.RoleDataList1.Single(r => r.prefabname == "Aldren").RoleData1.FirstActiveSkill.MID1);
        _camp.Tap("Header/TabMissions");
        _camp.Tap("Page_Missions/Board/Mission1");
        // Waits until the battle is the current scene and the switch has ended. Testing the name
        // alone could go on in the middle of the switch.
        Assert.True(_camp.host.RunUntil(() => SceneSwitcher.current == "Battle_002" && !SceneSwitcher.going, 600, CampScene.Frame));
        _camp.Steps(2);
        var unit = SceneObject.Find("Aldren")!.GetComponent<PlayerPoint>()!.GetData();
        // The unit in battle carries a copy of the role, so the skills are compared by ID. Cleave
        // Strike must be missing, since learned skills outside the slots don't come along.
        Assert.NotSame(aldren, unit);
        Assert.Equal(["S_ShoulderCheck"], unit.ActiveSkill1.Values.Select(s => s.MID1));
        Assert.Equal(["P_OldSoldier", "P_Ironhide"], unit.PassiveSkill1.Select(p => p?.ID1));
    }

    /// <summary>
    /// Covers two ways the view moves: a drag by the player, which hides the information, and a
    /// pick from a slot, which scrolls the tree back to that skill's node.
    /// </summary>
    [Fact]
    public void Dragging_the_tree_hides_the_skill_shown_and_a_pick_from_a_slot_brings_its_node_back()
    {
        _camp.Company("Aldren", "Mirelle", "Tobin", "Oswin");
        _camp.Open();
        _camp.Tap("Header/TabSkills");
        _camp.Tap(Node("S_ShoulderCheck").transform);
        var information = CampScene.Find(Page + "/Information").GetComponent<CanvasGroup>()!;
        Assert.Equal(1, information.alpha);

        // A drag on the field between the nodes moves the view left.
        var content = Tree().scroll!.content!;
        // The layout is brought up to date before the tree's rectangle is read, as the drag's
        // start point is worked out from it.
        Canvas.ForceUpdateCanvases();
        var at = ((RectTransform)Tree().transform).worldRect.center + new Vector2(260, 0);
        _camp.host.PointerDown(at);
        _camp.Steps(1);
        // Five moves of 40 with a step after each make a drag of 200 that the scene can follow.
        // The check below asks for more than 150, which leaves room for a part that doesn't
        // scroll.
        for (var i = 1; i <= 5; i++)
        {
            _camp.host.MovePointer(at - new Vector2(40 * i, 0));
            _camp.Steps(1);
        }
        _camp.host.PointerUp(at - new Vector2(200, 0));
        _camp.Steps(2);
        Assert.True(content.anchoredPosition.x < -150, $"the view is at {content.anchoredPosition}");
        Assert.Equal(0, information.alpha);

        // Cleave Strike picked from its slot: the view glides back as far as the tree goes.
        _camp.Tap(Slot("Active"));
        // The glide takes time, so these steps let it finish before the position is compared, with
        // a tolerance of 0.5.
        _camp.Steps(90);
        Assert.Equal(0, content.anchoredPosition.x, 0.5f);
        Assert.Empty(_camp.Faults());
    }

    /// <summary>
    /// Checks data that is kept in several places: the roles, their tree templates, the skill lists
    /// and the map of prerequisites. A new skill has to be entered in all of them to pass.
    /// </summary>
    [Fact]
    public void Every_playable_role_has_a_tree_with_a_node_for_each_skill_it_starts_with_and_each_prerequisite()
    {
        // A role counts as playable when its Active/Priority is above zero. The fixed count below
        // must be changed along with the role data.
        var roles = LineXmlDocument.Parse(ResourceLoader.Load<TextAsset>("Role_Data")!.text).DocumentElement!
            .ChildNodes.OfType<System.Xml.XmlElement>().Where(r => r.GetInt("Active/Priority") > 0).ToList();
        Assert.Equal(8, roles.Count);
        var onTrees = new List<string>();
        foreach (var role in roles)
        {
            var template = ResourceLoader.Load<SceneObject>(role.GetText("Property/SkillTree")!, must: false);
            Assert.True(template != null, "no skill tree for " + role.Name);
            Assert.NotNull(template!.GetComponent<CampSkillTree>()!.extra);
            // Passing true includes inactive nodes. Comparing the list with its distinct form
            // fails as soon as one ID has two nodes on a tree.
            var ids = template.GetComponentsInChildren<CampSkillSelectButton>(true).Select(b => b.id).ToList();
            Assert.Equal(ids.Distinct(), ids);
            onTrees.AddRange(ids);
            // Gathers the starting skills from a comma-separated default list, from ActiveSkill01
            // to ActiveSkill04 and from two passive entries. Empty entries are dropped, as a role
            // need not fill them.
            var starting = role.GetText("DefaultSkill/ID")!.Split(',')
                .Concat(Enumerable.Range(1, 4).Select(n => role.GetText($"ActiveSkill{n:00}/ID")!))
                .Concat([role.GetText("PassiveSkill/ID")!, role.GetText("PassiveSkill2/ID")!]).Where(id => id.Length > 0);
            Assert.All(starting, id => Assert.Contains(id, ids));
            foreach (var id in ids)
            {
                Assert.True(_camp.live.SkillList1.Exists(s => s.MID1 == id) || _camp.live.PassiveSkillList1.Exists(p => p.ID1 == id), id + " is no skill");
                var row = _camp.live.FrontList1.Find(f => f.ID1 == id);
                Assert.True(row != null, id + " has no Skill_Map row");
                // A prerequisite must have its node on the same tree, or the player could not
                // learn it there and the skill behind it would stay shut.
                Assert.All(row!.Front1.Where(f => !string.IsNullOrEmpty(f)), f => Assert.Contains(f, ids));
            }
        }
        // Every row of the skill map is learned on exactly one tree.
        Assert.Equal(_camp.live.FrontList1.Select(f => f.ID1!).Order(), onTrees.Order());
    }
}
