/*
 * Drives the camp's skill page by clicks and checks what follows for the role, the tree's nodes,
 * the equip slots, the scroll and the number of writes. The constructor prepares templates and
 * skill data first and builds the hidden page last, so a test can still change the role, its gear
 * or the templates before it calls Show. Show turns the page on and picks the role; after that
 * Click works the nodes, the slots and the buttons under a node. Look, Looks and InScroll read the
 * results back. GetState and a node without an id are tested directly, with no page shown.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// The skill page on a camp of the test's own. Role R (level 3, 2 skill points) has learned S_A
/// (its active skill) and P_A (in passive slot 1). Its tree "SkillTree_R", a 400 x 200 scroll view,
/// holds S_A at x 100, S_B at 300 (after S_A: 2 points, level 3), S_C at 800 (after S_B: 0 points),
/// S_X at 500 (no "Skill_Map" row), P_A and P_B (after P_A: 1 point); S_I and P_I are granted only by
/// items. The page has the active slot and passive slots 1 to 3.
/// </summary>
[Collection("engine")]
public sealed class CampSkillTreeTests : IDisposable
{
    private readonly CampRig _camp = new();
    /// <summary>
    /// Listens from the constructor on, so the check in Click also fails on an exception logged
    /// before that click.
    /// </summary>
    private readonly LogCollector _exceptions = new(LogType.Exception);
    private readonly PropertyBasic _role;
    /// <summary>
    /// Filled by Slot in the order Active, Passive1, Passive2, Passive3. Looks joins the states in
    /// enumeration order, so the expected strings depend on that order and on no entry being
    /// removed.
    /// </summary>
    private readonly Dictionary<string, CampSkillEquipButton> _slots = new();
    private Canvas _page = null!;
    private CampSkillTreeShower _shower = null!;

    public CampSkillTreeTests()
    {
        foreach (var file in new[] { "Info_data.xml", "Skill_Text.csv", "PassiveSkill_Text.csv", "Item_Text.csv",
                     "Camp/Controller_SkillSlot.asset.xml", "Camp/SkillSlot_Normal.asset.xml", "Camp/SkillSlot_Selected.asset.xml",
                     "Camp/SkillSlot_Highlighted.asset.xml", "Camp/SkillSlot_Disabled.asset.xml" })
            _camp.Ship(file);
        // The templates must be in place before a tree is shown. A test may write them again, as
        // long as it does so before Show.
        WriteTemplates();
        // Every skill its own art setting, so that no missing-asset error hides the ones under test.
        foreach (var id in new[] { "Default", "S_A", "S_B", "S_C", "S_X", "S_I" })
            _camp.assets.Write($"SkillArtSetting_{id}.asset.xml", "<Settings format=\"2\" type=\"SkillArtSetting\"><OperationTime>1</OperationTime></Settings>");
        foreach (var id in new[] { "S_A", "S_B", "S_C", "S_X", "S_I" }) _camp.live.SkillList1.Add(new Magie { MID1 = id, MagieName1 = id });
        foreach (var id in new[] { "P_A", "P_B", "P_I" }) _camp.live.PassiveSkillList1.Add(new PassiveSkill { ID1 = id });
        Front("S_A", 0, 1);
        // The two numbers are points, then level. S_B asks for exactly the 2 points and the level
        // 3 that R is given below, so one less of either locks it.
        Front("S_B", 2, 3, "S_A");
        Front("S_C", 0, 1, "S_B");
        Front("S_I", 0, 1);
        Front("P_A", 0, 1);
        // The empty first entry must be skipped when prerequisites are checked, which leaves P_A
        // as the one condition besides 1 point and level 1.
        Front("P_B", 1, 1, "", "P_A");
        Front("P_I", 0, 1);
        _camp.live.sceneObject.AddComponent<SceneManager>();
        _role = _camp.Join("R", 1);
        _role.SkillTree1 = "SkillTree_R";
        (_role.Level1, _role.SkillPoint1) = (3, 2);
        _role.ActiveSkill1.Add("S_A", Master("S_A"));
        _role.PassiveSkill1.Add(Passive("P_A"));
        // What a role has learned is stored under its name, apart from the skills in use set
        // above. The state tests replace this list to tell the two apart.
        _camp.data.SkillList1.Add(new RoleSkill { RoleName1 = "R", SkillID1 = ["S_A", "P_A"] });
        _camp.Started(_ =>
        {
            UiTree.EventSystem();
            _page = UiTree.Canvas("Page");
            // Off from the start, so that picking a role builds no tree until Show turns the page
            // on.
            _page.enabled = false;
            var shower = UiTree.Rect("Tree", _page.transform, new Vector2(400, 200)).With<CampSkillTreeShower>();
            // View and anchor are in the scroll view's local space, with the origin at its top
            // left corner and y falling: x runs from 0 to 400, y from -200 to 0. S_A at (100, -50)
            // lies inside, S_C at (800, -50) outside.
            shower.view = new Rect(0, -200, 400, 200);
            shower.anchor = new Vector2(50, -100);
            _shower = shower;
            Slot("Active", true, 1, "");
            Slot("Passive1", false, 1, "");
            // The last argument names the text a closed slot shows. This slot opens at level 5 and
            // the next at level 10; slot 1 is open from the start and has none.
            Slot("Passive2", false, 2, "CampSkillSlotLevel5");
            Slot("Passive3", false, 3, "CampSkillSlotLevel10");
        });
    }

    public void Dispose()
    {
        _exceptions.Dispose();
        _camp.Dispose();
    }

    private static CampManager Hub => CampManager.instance!;

    private void Front(string id, int point, int level, params string[] fronts) =>
        _camp.live.FrontList1.Add(new SkillFront { ID1 = id, Point = point, Level = level, Front1 = [.. fronts] });

    /// <summary>
    /// Hands out the list's own instance, so the role and the master list share one object. An id
    /// that is missing or listed twice throws here.
    /// </summary>
    private Magie Master(string id) => _camp.live.SkillList1.Single(s => s.MID1 == id);

    private PassiveSkill Passive(string id) => _camp.live.PassiveSkillList1.Single(p => p.ID1 == id);

    /// <summary>
    /// Builds one equip slot under the page and records it by name. The name is the key tests pass
    /// to Click and Look, while the space number is the slot's position within its kind, so Active
    /// and Passive1 both have 1.
    /// </summary>
    private void Slot(string name, bool active, int space, string limit)
    {
        var slot = UiTree.Rect(name, _page.transform, new Vector2(200, 40));
        slot.With<Image>();
        UiTree.Rect("Edge", slot, new Vector2(4, 40)).With<Image>();
        var label = UiTree.Rect("Label", slot, new Vector2(150, 40)).With<Text>();
        // The state names that Look returns come from this shipped controller, which is why the
        // constructor ships it together with its four state assets.
        slot.With<Animator>().controller = Engine.Resources.Load<AnimatorController>("Camp/Controller_SkillSlot");
        var button = slot.With<CampSkillEquipButton>();
        (button.isActive, button.space, button.label, button.limitInfo, button.noneInfo) = (active, space, label, limit, "CampSkillSlotEmpty");
        _slots[name] = button;
    }

    /// <summary>
    /// Both kinds of node use this text. The tests find the state children by name: None, Yet, Own
    /// and Use match the OwnState values, and Highlight marks the pick. Renaming a child means
    /// changing its ref and those lookups too.
    /// </summary>
    private const string NodeTemplate = """
        <Template format="2">
          <Component type="RectTransform">
            <anchorMin>0 1</anchorMin>
            <anchorMax>0 1</anchorMax>
            <sizeDelta>80 40</sizeDelta>
          </Component>
          <Component type="Image"/>
          <Component type="CampSkillSelectButton">
            <highlight ref="Highlight"/>
            <disable ref="None"/>
            <buyable ref="Yet"/>
            <usable ref="Own"/>
            <equip ref="Use"/>
          </Component>
          <Object name="Title">
            <Component type="RectTransform"/>
            <Component type="Text"/>
          </Object>
          <Object name="Highlight"/>
          <Object name="None"/>
          <Object name="Yet"/>
          <Object name="Own"/>
          <Object name="Use"/>
        </Template>
        """;

    /// <summary>
    /// Places one node in the tree. The id's prefix picks the template, S_ for active and anything
    /// else for passive, and the id is also the object's name, so a node can be found by path as
    /// Content/P_B. Positions count from the content's top left corner, with y negative downwards.
    /// </summary>
    private static string Node(string id, int x, int y) => $"""
              <Instance template="Dynamic_{(id.StartsWith("S_") ? "Active" : "Passive")}Skill" name="{id}">
                <Override>
                  <Component type="RectTransform">
                    <anchoredPosition>{x} {y}</anchoredPosition>
                  </Component>
                  <Component type="CampSkillSelectButton">
                    <id>{id}</id>
                  </Component>
                </Override>
              </Instance>
        """;

    /// <summary>
    /// With extra false the tree loses its reference to the Extra object, while the object itself
    /// stays in the template. Every template is written again, so the call replaces what the
    /// constructor wrote.
    /// </summary>
    private void WriteTemplates(bool extra = true)
    {
        _camp.assets.Write("Dynamic_ActiveSkill.prefab.xml", NodeTemplate).Write("Dynamic_PassiveSkill.prefab.xml", NodeTemplate);
        // A plain raw string filled by string.Format: {0} takes the button component, or nothing
        // for a bare tag, and {1} the label's text.
        const string sub = """
            <Template format="2">
              <Component type="RectTransform">
                <sizeDelta>40 20</sizeDelta>
              </Component>
              <Component type="Image"/>
              {0}
              <Object name="Label">
                <Component type="RectTransform"/>
                <Component type="Text">
                  <text>{1}</text>
                </Component>
              </Object>
            </Template>
            """;
        _camp.assets.Write("Dynamic_ActiveSkill_Learn.prefab.xml", string.Format(sub, "<Component type=\"CampSkillLearnButton\"/>", "Learn"))
            .Write("Dynamic_PassiveSkill_Learn.prefab.xml", string.Format(sub, "<Component type=\"CampSkillLearnButton\"/>", "Learn"))
            .Write("Dynamic_PassiveSkill_Remove.prefab.xml", string.Format(sub, "<Component type=\"CampPassiveSkillRemoveButton\"/>", "Remove"))
            .Write("Dynamic_ActiveSkill_Remove.prefab.xml", string.Format(sub, "", "In use"));
        var nodes = Node("S_A", 100, -50) + Node("S_B", 300, -50) + Node("S_X", 500, -50) + Node("S_C", 800, -50)
            + Node("P_A", 100, -150) + Node("P_B", 300, -150);
        // Unrestricted movement lets the content leave its bounds. Bringing S_A from (100, -50) to
        // the anchor (50, -100) moves the content 50 down although it is no taller than the view,
        // and a clamped scroll would not hold it there.
        _camp.assets.Write("SkillTree_R.prefab.xml", $"""
            <Template format="2">
              <Component type="RectTransform">
                <anchorMin>0 1</anchorMin>
                <anchorMax>0 1</anchorMax>
                <pivot>0 1</pivot>
                <sizeDelta>400 200</sizeDelta>
              </Component>
              <Component type="ScrollRect">
                <content ref="Content"/>
                <movementType>Unrestricted</movementType>
              </Component>
              <Component type="CampSkillTree">
                <scroll ref="."/>
                {(extra ? "<extra ref=\"Content/Extra\"/>" : "")}
              </Component>
              <Object name="Content">
                <Component type="RectTransform">
                  <anchorMin>0 1</anchorMin>
                  <anchorMax>0 1</anchorMax>
                  <pivot>0 1</pivot>
                  <sizeDelta>1000 200</sizeDelta>
                </Component>
            {nodes}
                <Object name="Extra" active="false">
                  <Component type="RectTransform"/>
                </Object>
              </Object>
            </Template>
            """);
    }

    /// <summary>The page shown on R, as the page tab and the role tab leave it.</summary>
    private CampSkillTree Show()
    {
        // The page goes on before the role is picked, and one frame runs before the tree is read.
        // The returned tree belongs to this role and page state: picking another role or hiding
        // the page ends it.
        _page.enabled = true;
        Hub.ChangeRole(_role);
        _camp.Frames(1);
        return _shower.tree!;
    }

    // A click as the event system delivers it, which logs what a handler throws: here that fails the test.
    private void Click(Component target)
    {
        ExecuteEvents.Execute(target.sceneObject, new PointerEventData(null) { button = PointerEventData.InputButton.Left }, ExecuteEvents.pointerClickHandler);
        Assert.Empty(_exceptions);
    }

    private string Look(string slot)
    {
        // The animator needs a frame to reach the state that the last click asked for.
        _camp.Frames(1);
        return _slots[slot].GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;
    }

    /// <summary>
    /// Each Look runs a frame, so one call moves the scene on by four frames, one per slot.
    /// </summary>
    private string Looks() => string.Join(" ", _slots.Keys.Select(Look));

    /// <summary>
    /// Makes a role outside the camp for GetState. Its prefab name R ties it to R's learned list,
    /// and the skills it has in use carry nothing but an id.
    /// </summary>
    private static PropertyBasic Role(int level = 3, int points = 2, string? active = "S_A", string?[]? passives = null, string? item = null)
    {
        var role = new PropertyBasic { PrefabName1 = "R", Level1 = level, SkillPoint1 = points };
        if (active != null) role.ActiveSkill1.Add(active, new Magie { MID1 = active });
        // A null entry is kept as an empty slot, so [null, null, "P_B"] puts P_B in passive slot
        // 3.
        foreach (var p in passives ?? []) role.PassiveSkill1.Add(p == null ? null : new PassiveSkill { ID1 = p });
        if (item != null) role.Armor21 = new ItemData { ID1 = "C_Charm", Class1 = "Shield", OwnSkill1 = item };
        return role;
    }

    /// <summary>
    /// Columns: reason, role, learned skills, skill asked for, expected state. Use beats Own, Own
    /// beats Yet, and one unmet condition gives None. For S_B, 1 point against a cost of 2 gives
    /// None, and so does level 2 against 3. A prerequisite counts when it is learned; wearing it or
    /// having it in use does not help.
    /// </summary>
    public static TheoryData<string, PropertyBasic, string[], string, OwnState> States => new()
    {
        { "the active skill", Role(), [], "S_A", OwnState.Use },
        { "a passive in any slot, even one past the level's limit", Role(passives: [null, null, "P_B"]), [], "P_B", OwnState.Use },
        { "granted by a worn item, not learned", Role(item: "S_B"), [], "S_B", OwnState.Own },
        { "learned", Role(active: "S_B"), ["S_A"], "S_A", OwnState.Own },
        { "points, level and prerequisites met", Role(), ["S_A"], "S_B", OwnState.Yet },
        { "exactly the points it costs", Role(points: 2), ["S_A"], "S_B", OwnState.Yet },
        { "a point short", Role(points: 1), ["S_A"], "S_B", OwnState.None },
        { "below its level", Role(level: 2), ["S_A"], "S_B", OwnState.None },
        { "its prerequisite not learned", Role(active: "S_C"), [], "S_B", OwnState.None },
        { "its prerequisite only worn", Role(active: "S_C", item: "S_A"), [], "S_B", OwnState.None },
        { "its prerequisite only in use", Role(), [], "S_B", OwnState.None },
        { "an empty prerequisite entry counts as none", Role(), ["P_A"], "P_B", OwnState.Yet },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_state_of_a_skill_for_a_role(string why, PropertyBasic role, string[] learned, string id, OwnState state)
    {
        // Swaps in the row's learned skills for R. The role passed in holds no such list, so the
        // result depends on this lookup by name.
        _camp.data.SkillList1.Single(r => r.RoleName1 == "R").SkillID1 = [.. learned];
        Assert.True(state == CampSkillSelectButton.GetState(role, id), why);
        // Each skill asked about has a skill map row, so a logged error would mean the lookup
        // failed.
        Assert.Empty(_camp.assets.errors);
    }

    [Fact]
    public void A_skill_without_a_skill_map_row_is_locked_and_its_node_stays_usable()
    {
        var tree = Show();
        Assert.Equal(OwnState.None, tree.GetButton("S_X").state);
        Assert.NotEmpty(_camp.assets.errors);
        // The state may be worked out several times, so the number of errors is left open and the
        // text of each is checked.
        Assert.All(_camp.assets.errors, e => Assert.Equal("未找到指定技能的前置條件資料：S_X", e));
        Click(tree.GetButton("S_X"));
        Assert.True(tree.GetButton("S_X").transform.Find("Highlight")!.sceneObject.activeSelf);
        // A locked pick still lights up but offers no Learn button.
        Assert.Null(tree.GetButton("S_X").transform.Find("Dynamic_ActiveSkill_Learn(Clone)"));
    }

    [Fact]
    public void The_tree_shows_each_node_in_its_state_and_only_a_learnable_node_offers_learn()
    {
        var tree = Show();
        Assert.Equal("SkillTree_R(Clone)", tree.name);
        // Joins the names of the lit state children. A node showing two states at once would give
        // "YetOwn" and fail, as would one showing none.
        var looks = new[] { "S_A", "S_B", "S_C", "P_A", "P_B" }.Select(id =>
            string.Join("", new[] { "None", "Yet", "Own", "Use" }.Where(s => tree.GetButton(id).transform.Find(s)!.sceneObject.activeSelf)));
        // S_C costs nothing yet stays locked, because S_B is not learned. P_B is open: R has its 1
        // point, and P_A is learned.
        Assert.Equal(["Use", "Yet", "None", "Use", "Yet"], looks);

        // The name goes on every text of the node but the Learn button's own, also after a language change.
        Click(tree.GetButton("S_B"));
        var node = tree.GetButton("S_B").transform;
        var learn = node.Find("Dynamic_ActiveSkill_Learn(Clone)")!;
        // Two assignments guarantee at least one real change whatever language was set before, and
        // they leave English in place for the texts compared next.
        Language.current = LanguageType.TW;
        Language.current = LanguageType.EN;
        Assert.Equal(("S_B", "Learn"), (node.Find("Title")!.GetComponent<Text>()!.text, learn.Find("Label")!.GetComponent<Text>()!.text));
        // A learnable pick is shown by its Learn button instead of the highlight.
        Assert.False(node.Find("Highlight")!.sceneObject.activeSelf);

        // Another pick takes the button away; an owned skill only lights up.
        Click(tree.GetButton("S_A"));
        // Gives the old button a frame to go, since removal may be put off until the frame ends.
        _camp.Frames(1);
        Assert.Null(node.Find("Dynamic_ActiveSkill_Learn(Clone)"));
        Assert.True(tree.GetButton("S_A").transform.Find("Highlight")!.sceneObject.activeSelf);
    }

    [Fact]
    public void Learning_with_exactly_the_points_it_costs_opens_what_follows_it_in_the_same_refresh()
    {
        var tree = Show();
        // Counted after Show, so that writes made while the page was set up do not enter the
        // comparison at the end.
        var writes = _camp.writes;
        Click(tree.GetButton("S_B"));
        Click(tree.GetButton("S_B").transform.Find("Dynamic_ActiveSkill_Learn(Clone)")!);

        // The new skill goes to the end of the learned list.
        Assert.Equal(["S_A", "P_A", "S_B"], _role.GetOwnSkills());
        Assert.Equal(0, _role.SkillPoint1);
        // Learning S_B spends both points. S_C opens at once because it costs 0 and S_B was all it
        // lacked, while P_B, open before, now locks because its 1 point is gone.
        Assert.Equal((OwnState.Own, OwnState.Yet, OwnState.None), (tree.GetButton("S_B").state, tree.GetButton("S_C").state, tree.GetButton("P_B").state));
        // Still picked, in its new state: no Learn any more, and the active slot waits for it.
        Assert.True(tree.GetButton("S_B").transform.Find("Highlight")!.sceneObject.activeSelf);
        Assert.Equal("Selected", Look("Active"));
        // Learning costs one write. Look has run a frame by now, so a write put off to the next
        // frame is counted as well.
        Assert.Equal(writes + 1, _camp.writes);
    }

    [Fact]
    public void A_learn_button_left_from_before_does_not_learn_twice()
    {
        var tree = Show();
        Click(tree.GetButton("S_B"));
        // The component is held by reference and called directly, so the second call reaches it
        // even after the first has changed the node. A repeat that went through would list S_B
        // twice or take the points to -2.
        var learn = tree.GetButton("S_B").transform.Find("Dynamic_ActiveSkill_Learn(Clone)")!.GetComponent<CampSkillLearnButton>()!;
        learn.Learn();
        learn.Learn();
        Assert.Equal(["S_A", "P_A", "S_B"], _role.GetOwnSkills());
        Assert.Equal(0, _role.SkillPoint1);
    }

    /// <summary>
    /// States are listed as Active, Passive1, Passive2, Passive3. Selected marks an open slot that
    /// could take the skill picked in the tree, including the slot it is already in; Highlighted
    /// marks the slot whose own skill was picked. S_B and P_B are not owned here, so picking them
    /// lights no slot. Passive2 is Disabled below level 5 and Passive3 below level 10.
    /// </summary>
    [Theory]
    [InlineData("", 3, "Normal Normal Disabled Disabled")]
    [InlineData("tree S_B", 3, "Normal Normal Disabled Disabled")]
    [InlineData("tree S_A", 3, "Selected Normal Disabled Disabled")]
    [InlineData("tree P_A", 3, "Normal Selected Disabled Disabled")]
    [InlineData("tree P_A", 5, "Normal Selected Selected Disabled")]
    [InlineData("tree P_A", 10, "Normal Selected Selected Selected")]
    [InlineData("tree P_B", 10, "Normal Normal Normal Normal")]
    [InlineData("slot Active", 3, "Highlighted Normal Disabled Disabled")]
    [InlineData("slot Passive1", 5, "Normal Highlighted Normal Disabled")]
    public void The_slots_light_up_for_the_pick(string pick, int level, string looks)
    {
        _role.Level1 = level;
        var tree = Show();
        var (from, what) = pick.Length == 0 ? ("", "") : (pick.Split(' ')[0], pick.Split(' ')[1]);
        if (from == "tree") Click(tree.GetButton(what));
        if (from == "slot") Click(_slots[what]);
        Assert.Equal(looks, Looks());
    }

    [Fact]
    public void A_slot_lit_for_the_pick_takes_it_and_a_slot_clicked_with_nothing_picked_picks_its_skill()
    {
        _role.Level1 = 5;
        // Teaches S_B without spending points. This relies on GetOwnSkills returning the live
        // list, not a copy.
        _role.GetOwnSkills().Add("S_B");
        var tree = Show();

        Click(tree.GetButton("S_B"));
        Click(_slots["Active"]);
        // The active slot holds one skill: S_B replaces S_A, which stays learned and so falls back
        // to Own.
        Assert.Equal(["S_B"], _role.ActiveSkill1.Values.Select(s => s.MID1));
        Assert.Equal((OwnState.Use, OwnState.Own), (tree.GetButton("S_B").state, tree.GetButton("S_A").state));

        // A passive in use moves to the slot clicked and leaves the one it was in.
        Click(tree.GetButton("P_A"));
        Click(_slots["Passive2"]);
        // The index is the slot number less one. Slot 1 keeps its place as null, so P_A still sits
        // at slot 2.
        Assert.Equal([null, "P_A"], _role.PassiveSkill1.Select(p => p?.ID1));
        Assert.Equal(("(Empty)", "P_A", "Opens at level 10"),
            (_slots["Passive1"].label!.text, _slots["Passive2"].label!.text, _slots["Passive3"].label!.text));

        // Equipping has used up the pick, so this click starts from nothing picked and picks P_A
        // from its slot.
        Click(_slots["Passive2"]);
        Assert.Equal("Normal Normal Highlighted Disabled", Looks());
        Assert.Equal(["P_A"], _role.PassiveSkill1.Where(p => p != null).Select(p => p!.ID1));
        // An empty slot with nothing picked does nothing.
        Click(_slots["Passive1"]);
        // A skill picked from its slot is not moved by a click on another slot, unlike one picked
        // in the tree.
        Assert.Equal("Normal Normal Highlighted Disabled", Looks());
        Assert.Equal([null, "P_A"], _role.PassiveSkill1.Select(p => p?.ID1));
    }

    [Fact]
    public void A_passive_picked_from_its_slot_can_be_removed_from_its_node()
    {
        var tree = Show();
        var writes = _camp.writes;
        Click(_slots["Passive1"]);
        var remove = tree.GetButton("P_A").transform.Find("Dynamic_PassiveSkill_Remove(Clone)")!;
        Click(remove);

        // The entry turns to null and the list keeps its length, so later slots would not shift
        // down.
        Assert.Equal([null], _role.PassiveSkill1);
        Assert.Equal(OwnState.Own, tree.GetButton("P_A").state);
        Assert.Equal("(Empty)", _slots["Passive1"].label!.text);
        // The frame lets a delayed write arrive before the count is compared.
        _camp.Frames(1);
        Assert.Equal(writes + 1, _camp.writes);
        // The active skill picked from its slot gets a tag, not a button: a unit keeps one active skill.
        Click(_slots["Active"]);
        var tag = tree.GetButton("S_A").transform.Find("Dynamic_ActiveSkill_Remove(Clone)")!;
        Assert.Empty(tag.GetComponents<IPointerClickHandler>());
    }

    /// <summary>
    /// Turns a node's world position into the scroll view's local space, the one view and anchor
    /// use, so the numbers compare directly. S_A starts at (100, -50), and the value changes as the
    /// content scrolls.
    /// </summary>
    private Vector2 InScroll(CampSkillTree tree, string id)
    {
        var p = tree.scroll!.transform.InverseTransformPoint(tree.GetButton(id).transform.position);
        return new Vector2(p.x, p.y);
    }

    [Theory]
    [InlineData("tree", "S_A", false)]  // in view: stays
    [InlineData("tree", "S_C", true)]   // out of view: scrolled to the anchor
    [InlineData("slot", "S_A", true)]   // from a slot: always scrolled
    public void A_pick_scrolls_the_tree_smoothly_to_the_anchor_when_it_should(string from, string id, bool scrolls)
    {
        var tree = Show();
        var start = InScroll(tree, id);
        if (from == "tree") Click(tree.GetButton(id));
        else Click(_slots["Active"]);
        // Four frames catch the scroll on its way and 120 more let it finish. S_A has about 71
        // units to travel and S_C about 752.
        _camp.Frames(4);
        var early = InScroll(tree, id);
        _camp.Frames(120);
        var end = InScroll(tree, id);
        if (!scrolls)
        {
            // Exact equality is right here, because content that stays put gives the same numbers
            // again.
            Assert.Equal(start, end);
            return;
        }
        Assert.True(Vector2.Distance(end, _shower.anchor) < 1f, $"ends at {end}");
        // Smooth: part of the way after a few frames.
        Assert.True(Vector2.Distance(early, start) > 1f && Vector2.Distance(early, end) > 1f, $"at {early} after four frames");
    }

    [Fact]
    public void A_held_key_stops_the_scroll_where_it_is_and_a_view_of_no_size_never_scrolls()
    {
        var tree = Show();
        Click(tree.GetButton("S_C"));
        // Lets the scroll get under way, so that the key interrupts a movement already begun.
        _camp.Frames(3);
        _camp.host.PressKey(Key.Space);
        _camp.Frames(1);
        var stopped = InScroll(tree, "S_C");
        // Thirty frames with the key held and thirty after its release show that the scroll
        // neither creeps on nor resumes.
        _camp.Frames(30);
        _camp.host.ReleaseKey(Key.Space);
        _camp.Frames(30);
        Assert.Equal(stopped, InScroll(tree, "S_C"));
        // Shows that the scroll was cut short: S_C had about 752 units to go and must still be
        // more than 50 away.
        Assert.True(Vector2.Distance(stopped, _shower.anchor) > 50f);

        // A pick from a slot would otherwise scroll even to a node in view, so staying still can
        // be put down to the zero-sized view. S_C serves as the marker because the nodes move with
        // the content.
        _shower.view = default;
        Click(_slots["Active"]);
        _camp.Frames(30);
        Assert.Equal(stopped, InScroll(tree, "S_C"));
    }

    [Fact]
    public void Worn_items_add_nodes_for_their_skills_unless_the_tree_has_one()
    {
        // Weapon and boots both grant S_I, and the charm grants P_B, which already has a node. One
        // added node is therefore expected from three items.
        _role.Weapon1 = new ItemData { ID1 = "W_Blade", Class1 = "Weapon", OwnSkill1 = "S_I" };
        _role.Armor21 = new ItemData { ID1 = "C_Charm", Class1 = "Shield", OwnSkill1 = "P_B" };
        _role.Item11 = new ItemData { ID1 = "F_Boots", Class1 = "Item", OwnSkill1 = "S_I" };
        var tree = Show();

        var extra = tree.extra!;
        // The template has Extra switched off, so adding a node must also switch it on.
        Assert.True(extra.activeSelf);
        var added = Assert.Single(extra.GetComponentsInChildren<CampSkillSelectButton>(true));
        Assert.Same(added, tree.GetButton("S_I"));
        Assert.Equal(OwnState.Own, added.state);
        Assert.Same(tree.transform.Find("Content/P_B")!.GetComponent<CampSkillSelectButton>(), tree.GetButton("P_B"));
        // Worn, P_B counts as owned; by points and prerequisites alone it would be Yet.
        Assert.Equal(OwnState.Own, tree.GetButton("P_B").state);
    }

    [Fact]
    public void A_tree_without_a_container_for_added_nodes_warns_and_adds_none()
    {
        // Must come before Show, which loads the tree from these templates.
        WriteTemplates(extra: false);
        _role.Weapon1 = new ItemData { ID1 = "W_Blade", Class1 = "Weapon", OwnSkill1 = "S_I" };
        var tree = Show();
        Assert.Contains("技能樹無裝附技能的動態容器：S_I", _camp.warnings);
        var missing = Assert.Throws<KeyNotFoundException>(() => tree.GetButton("S_I"));
        Assert.Equal("技能樹無此選擇紐：S_I", missing.Message);
    }

    [Fact]
    public void A_node_without_an_id_is_an_error_naming_it()
    {
        var node = new SceneObject("Stray").AddComponent<CampSkillSelectButton>();
        var error = Assert.Throws<ArgumentException>(() => node.Refresh(_role));
        // The start is compared because ArgumentException can append a parameter name to its
        // message.
        Assert.StartsWith("未設置技能 ID：Stray", error.Message);
    }

    [Fact]
    public void The_page_holds_the_shown_roles_tree_only_while_it_is_shown()
    {
        // Q uses the same tree template as R, so a different instance later shows that the tree
        // was rebuilt for the role.
        var other = _camp.Join("Q", 2);
        other.SkillTree1 = "SkillTree_R";
        other.ActiveSkill1.Add("S_A", Master("S_A"));
        _camp.data.SkillList1.Add(new RoleSkill { RoleName1 = "Q", SkillID1 = ["S_A"] });
        Hub.ChangeRole(_role);
        Assert.Null(_shower.tree);

        var first = Show();
        Hub.ChangeRole(_role);
        Assert.Same(first, _shower.tree);
        Hub.ChangeRole(other);
        Assert.NotSame(first, _shower.tree);
        // The variable still refers to the old tree; the engine object's conversion to bool is
        // what tells that it was destroyed.
        Assert.False(first);
        // Q has not learned P_A, which costs 0 points; for R the same node shows Use.
        Assert.Equal(OwnState.Yet, _shower.tree!.GetButton("P_A").state);

        _page.enabled = false;
        Assert.Null(_shower.tree);
        // Turning the page back on rebuilds the tree for the role already picked, with no new
        // ChangeRole.
        _page.enabled = true;
        Assert.NotNull(_shower.tree);
    }
}
