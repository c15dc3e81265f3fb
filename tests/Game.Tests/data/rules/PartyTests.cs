/*
 * Drives party changes, directly through the rules and through clicks on Join components, then
 * reads the result from the live record: party, held-out list, skill lists and team slots. Item
 * grants and removals are checked the same way against the bag or the running battle. xUnit builds
 * a new instance for each test case, so the constructor's catalogue, weapon and level tables are
 * fresh each time. The notice hooks are static and write into this instance's lists until Dispose
 * clears them through LiveGame, which is one reason the class belongs to the "engine" collection,
 * whose tests do not run in parallel with one another.
 */
using Engine;
using Xunit;

namespace Game.Tests.Data.Rules;

/// <summary>Joining and leaving the party, team slots, built teams and the scene's item grants.</summary>
[Collection("engine")]
public sealed class PartyTests : IDisposable
{
    private readonly LiveGame _game = new();
    private readonly List<(string role, bool come)> _roleNotices = new();
    private readonly List<ItemData> _itemNotices = new();

    public PartyTests()
    {
        // Twin is written twice so that one key matches two nodes, and Mage's skill text has an
        // empty middle entry. Rogue is the one role with a weapon, W1, which must also exist as a
        // master item below.
        _game.Catalogue(LiveGame.Role("Hero"), LiveGame.Role("Mage", skills: "F1,,F2"), LiveGame.Role("Twin"), LiveGame.Role("Twin"),
            LiveGame.Role("Rogue", weapon: "W1"));
        // Master has already added the item to AllItemList and returns the same object, so the
        // strength set afterwards still reaches the catalogue entry.
        var sword = _game.Master("W1");
        sword.Strength1 = 4;
        sword.Class1 = "Weapon";
        _game.live.RoleLevelList.Add(Levels("Mage"));
        _game.live.RoleLevelList.Add(Levels("Rogue"));
        // This table is keyed by "Veteran", the Quality that LiveGame.Role writes, whereas the two
        // tables above are keyed by the role itself.
        _game.live.NPCLevelList.Add(Levels("Veteran"));
        MessageAlertHook.showRole = (r, c) => _roleNotices.Add((r, c));
        MessageAlertHook.showItem = _itemNotices.Add;
    }

    public void Dispose() => _game.Dispose();

    private static LevelData Levels(string key)
    {
        var table = new LevelData { PrefabName1 = key };
        // Rows run from level 1 to 10 with Exp1 at a hundred times the level, so level 3 has 300.
        // A test that raises a role past 10 would find no row here.
        for (var lv = 1; lv <= 10; lv++) table.LevelList1.Add(new LevelData.LevelDetail { Lv1 = lv, Exp1 = lv * 100 });
        return table;
    }

    private List<MapControl.MapRoleControl> Party => _game.data.RoleDataList1;
    private string?[] Keys => Party.Select(r => r.prefabname).ToArray();

    /// <summary>
    /// Occupants are named X plus their slot, such as X2, so a later search for a real role key
    /// cannot match them.
    /// </summary>
    private SaveDataCS.TeamData Team1(params int[] used)
    {
        var team = new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = true };
        foreach (var s in used) team.RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = "X" + s, Space = s });
        _game.data.TeamList1.Add(team);
        return team;
    }

    /// <summary>
    /// The settings go in before any frame is stepped, so a Join with StartActive already has its
    /// values when it starts. Otherwise nothing happens until the caller clicks it.
    /// </summary>
    private Join Join(Action<Join> set)
    {
        var join = new SceneObject("Join").AddComponent<Join>();
        set(join);
        return join;
    }

    [Fact]
    public void Joining_adds_every_matching_role_with_its_default_skills_split_as_written()
    {
        _game.rules.JoinPart("Mage");
        _game.rules.JoinPart("Twin");
        Assert.Equal(new[] { "Mage", "Twin", "Twin" }, Keys);
        // The text "F1,,F2" is split at the commas and the empty piece stays, so F2 keeps index 2.
        Assert.Equal(new[] { "F1", "", "F2" }, _game.data.SkillList1[0].SkillID1);
        // One skill entry is added per joined role: one for Mage and two for the Twins. The
        // unknown key below adds nothing and does not throw.
        Assert.Equal(3, _game.data.SkillList1.Count);
        _game.rules.JoinPart("Nobody");
        Assert.Equal(3, Party.Count);
    }

    [Fact]
    public void A_joined_role_wears_its_equipment_with_effects_and_a_summoned_one_without()
    {
        _game.rules.JoinPart("Rogue");
        var summoned = _game.rules.ItemJoinNPC("Rogue").Single();
        // Base strength 5 from the catalogue node plus 4 from W1 gives 9. The summoned role
        // carries the same weapon but stays at 5, and it is returned to the caller without
        // entering the party.
        Assert.Equal(9, Party.Single().RoleData.Strength1);
        Assert.Equal(5, summoned.RoleData.Strength1);
        Assert.Equal("W1", summoned.RoleData.Weapon1.ID1);
        Assert.Single(Party);
    }

    [Fact]
    public void Random_allies_are_raised_by_their_quality_table()
    {
        // Hero starts at level 1 and is raised by 3, giving 4. It has no table of its own in
        // RoleLevelList, so the raise has to come from the Veteran table.
        var ally = _game.rules.RandomJoin("Hero", 3).Single();
        Assert.Equal(4, ally.RoleData.Level1);
        Assert.Empty(Party);
    }

    [Fact]
    public void A_role_without_default_skills_is_refused_before_it_joins()
    {
        // The replaced text must match what LiveGame.Role writes character for character, or the
        // node keeps its skills and nothing is thrown.
        _game.Catalogue(LiveGame.Role("Hero").Replace("<DefaultSkill><ID>S1,S2</ID></DefaultSkill>", ""));
        var e = Assert.Throws<InvalidOperationException>(() => _game.rules.JoinPart("Hero"));
        Assert.Contains("DefaultSkill", e.Message);
        Assert.Empty(Party);
    }

    [Fact]
    public void Leaving_removes_the_first_member_and_keeps_its_skills_and_slot()
    {
        var team = Team1();
        // Joining by click also takes a slot in team one, which JoinPart does not do. OutParty on
        // the rules then touches just the party list, so the slot and the skill entry remain.
        Join(j => j.JoinParty = new() { "Hero" }).Click();
        _game.rules.OutParty("Hero");
        Assert.Empty(Party);
        Assert.Single(_game.data.SkillList1);
        Assert.Single(team.RoleName1);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 3)]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 0)]
    public void A_joining_role_takes_the_first_free_slot_of_team_one(int[] used, int slot)
    {
        var team = Team1(used);
        Join(j => j.JoinParty = new() { "Hero" }).Click();
        Assert.Equal(new[] { "Hero" }, Keys);
        // With 1, 2 and 4 taken the role gets 3, and in an empty team it gets 1. A slot of 0 in
        // the test data means none was free: the role still joins the party but no team entry is
        // made.
        Assert.Equal(slot == 0 ? Array.Empty<int>() : new[] { slot }, team.RoleName1.Where(m => m.RoleName1 == "Hero").Select(m => m.Space));
    }

    [Fact]
    public void A_key_already_in_the_party_is_skipped_entirely()
    {
        var team = Team1();
        _game.rules.JoinPart("Mage");
        // If Mage were not skipped, the offset would raise it from 1 to 4, a notice would be shown
        // and slot 1 would be taken. The asserts rule out all three.
        Join(j => { j.JoinParty = new() { "Mage" }; j.joinCall = true; j.LevelAimsName = "Mage"; j.AimsLevel = 3; }).Click();
        Assert.Single(Party);
        Assert.Equal(1, Party[0].RoleData.Level1);
        Assert.Empty(_roleNotices);
        Assert.Empty(team.RoleName1);
    }

    [Fact]
    public void Leaving_for_good_and_for_a_while_free_slots_and_come_back_as_the_same_entry()
    {
        var team = Team1();
        Join(j => j.JoinParty = new() { "Hero", "Mage" }).Click();
        var mage = Party[1];
        // Level 7 marks this entry, since a Mage read anew from the catalogue would be level 1.
        mage.RoleData.Level1 = 7;
        // Hero leaves for good, while Mage's entry moves to the held-out list. "Nobody" is no
        // member and passes without a notice. Permanent leavers are handled before temporary ones,
        // which fixes the order of the notices.
        Join(j => { j.OutParty = new() { "Hero", "Nobody" }; j.TempOutParty = new() { "Mage" }; j.OutCall = true; }).Click();
        Assert.Empty(Party);
        Assert.Same(mage, _game.data.TempOutRoleDataList1.Single());
        Assert.Empty(team.RoleName1);
        Assert.Equal(new[] { ("Hero", false), ("Mage", false) }, _roleNotices);

        Join(j => { j.JoinParty = new() { "Mage", "Hero" }; j.joinCall = true; }).Click();
        Assert.Same(mage, Party[0]);
        Assert.Equal(7, Party[0].RoleData.Level1);
        Assert.Equal("Hero", Party[1].prefabname);
        Assert.Empty(_game.data.TempOutRoleDataList1);
        // Both slots were freed, so they are handed out again in the order of joining: Mage gets 1
        // and Hero gets 2.
        Assert.Equal(new[] { ("Mage", 1), ("Hero", 2) }, team.RoleName1.Select(m => (m.RoleName1!, m.Space)));
    }

    [Fact]
    public void A_member_already_held_out_leaves_without_a_second_entry()
    {
        Join(j => j.JoinParty = new() { "Mage" }).Click();
        var held = new MapControl.MapRoleControl { prefabname = "Mage" };
        // An entry for Mage is already held out when the member leaves. The member is dropped from
        // the party and the earlier entry stays as it was, not replaced.
        _game.data.TempOutRoleDataList1.Add(held);
        Join(j => j.TempOutParty = new() { "Mage" }).Click();
        Assert.Empty(Party);
        Assert.Same(held, _game.data.TempOutRoleDataList1.Single());
    }

    [Fact]
    public void Without_team_one_roles_join_and_leave_without_slots()
    {
        var team0 = new SaveDataCS.TeamData { TeamID1 = 0 };
        _game.data.TeamList1.Add(team0);
        Join(j => j.JoinParty = new() { "Hero" }).Click();
        Join(j => j.OutParty = new() { "Hero" }).Click();
        Assert.Empty(team0.RoleName1);
        Assert.Empty(Party);
    }

    [Theory]
    [InlineData("Mage", 2, 5)]
    [InlineData("Nobody", 2, 1)]
    public void Joining_roles_take_the_named_members_level_plus_the_offset(string aim, int offset, int level)
    {
        _game.rules.JoinPart("Mage");
        Party[0].RoleData.Level1 = 3;
        // Mage's level 3 plus the offset 2 makes Rogue level 5. When the named member is not in
        // the party the offset is ignored and Rogue keeps its catalogue level of 1.
        Join(j => { j.JoinParty = new() { "Rogue" }; j.LevelAimsName = aim; j.AimsLevel = offset; }).Click();
        Assert.Equal(level, Party[1].RoleData.Level1);
    }

    [Fact]
    public void Building_a_team_drops_team_zero_and_keeps_an_existing_team_of_that_number()
    {
        var team1 = Team1(2);
        _game.data.TeamList1.Insert(0, new SaveDataCS.TeamData { TeamID1 = 0 });
        // Team 1 exists already, so the member list given here is not applied to it, and Hero gets
        // no slot in it either. Team 0 is removed all the same.
        Join(j => { j.JoinParty = new() { "Hero" }; j.TeamChange = true; j.TeamID = 1; j.TempTeamData = new() { "Hero", "Mage" }; }).Click();
        Assert.Same(team1, _game.data.TeamList1.Single());
        Assert.Single(team1.RoleName1);

        // No team 2 exists, so one is built, active, and appended after team 1. Slots follow list
        // position and reach 5 here, past the four that a joining role chooses from.
        Join(j => { j.TeamChange = true; j.TeamID = 2; j.TempTeamData = new() { "A", "B", "C", "D", "E" }; }).Click();
        var built = _game.data.TeamList1[1];
        Assert.Equal((2, true), (built.TeamID1, built.ActiveOrStandBy1));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, built.RoleName1.Select(m => m.Space));
    }

    [Fact]
    public void A_join_set_to_start_runs_once_when_the_scene_starts()
    {
        Join(j => { j.JoinParty = new() { "Hero" }; j.StartActive = true; });
        // Two frames are stepped without a click: the first starts the component, the second shows
        // that it does not join again.
        Host.current!.Step(0.1f);
        Host.current!.Step(0.1f);
        Assert.Equal(new[] { "Hero" }, Keys);
    }

    [Fact]
    public void Outside_battle_an_item_grant_bags_a_new_item_and_always_shows_it()
    {
        _game.Difficulty(6);
        var grant = new SceneObject("Grant").AddComponent<ItemJoin>();
        grant.id = "W1";
        // The message is switched off, yet both grants give a notice: outside battle this flag has
        // no effect. Two calls also make two separate items.
        grant.showMessage = false;
        grant.joinOnStart = false;
        grant.Join();
        grant.Join();
        Assert.Equal(2, _game.data.GetItems().Length);
        Assert.Equal(2, _itemNotices.Count);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void In_battle_an_item_grant_goes_to_the_battles_items(bool show, int notices)
    {
        _game.Difficulty(6);
        // The presence of a MapControl is what makes this a battle for the grant. The item then
        // goes to MapGetItem, the bag stays empty, and showMessage decides whether a notice
        // appears.
        var map = new SceneObject("Map").AddComponent<MapControl>();
        var grant = new SceneObject("Grant").AddComponent<ItemJoin>();
        (grant.id, grant.showMessage, grant.joinOnStart) = ("W1", show, false);
        grant.Join();
        Assert.Equal("W1", map.MapGetItem.Single().ID1);
        Assert.Empty(_game.data.AllItemList1);
        Assert.Equal(notices, _itemNotices.Count);
    }

    [Fact]
    public void An_item_grant_with_an_unknown_id_adds_nothing()
    {
        var grant = new SceneObject("Grant").AddComponent<ItemJoin>();
        (grant.id, grant.joinOnStart) = ("GONE", false);
        // The id lookup throws before anything is added, so the bag stays unchanged.
        Assert.Throws<KeyNotFoundException>(grant.Join);
        Assert.Empty(_game.data.AllItemList1);
    }

    [Fact]
    public void Removing_an_id_takes_every_item_of_it_out_of_the_bag()
    {
        // W1 occurs three times, at the front and at the end, so removing just the first match
        // would leave some behind.
        foreach (var id in new[] { "W1", "W2", "W1", "W1" }) _game.data.AddItem(new ItemData { ID1 = id, Class1 = "Weapon" });
        var remove = new SceneObject("Remove").AddComponent<ItemRemove>();
        (remove.id, remove.removeOnStart) = ("W1", false);
        remove.RemoveAll();
        Assert.Equal(new[] { "W2" }, _game.data.AllItemList1.Select(e => e.ID1));
    }
}
