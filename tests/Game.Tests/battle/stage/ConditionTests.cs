/*
 * Conditions go into the map's victory or defeat list first, then Board lays out the same five
 * units, the test sets off its events, and Ended and Won read the outcome. Deaths come from hits
 * followed by two seconds of battle and items from SceneGetItem, while rounds and stand-bys call
 * the map's check methods directly. xUnit builds a new instance for each case, so units, condition
 * lists and outcomes don't pass from one case to another.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The victory and defeat conditions of each kind, met and not met, on the test board: kills through hits, rounds, stand-bys, items.</summary>
[Collection("engine")]
public sealed class ConditionTests : IDisposable
{
    private readonly BattleHarness _battle = new(frame: 0.125f);

    /// <summary>
    /// The returned globals are dropped; the call is made for its effect, before a test body
    /// touches the map.
    /// </summary>
    public ConditionTests() => _battle.Globals();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Keys and cells are lists split at '|', a cell being "x,y": "12,15|13,15" gives the points
    /// (12, 15, 0) and (13, 15, 0). The ID is set for every kind because Won recognises a victory
    /// by a non-null ID.
    /// </summary>
    private static MapControl.MapWinOrLoseControl Condition(int kind, string keys = "", int round = 0, string cells = "")
    {
        var c = new MapControl.MapWinOrLoseControl { ID = $"Kind{kind}", flag = kind, Round = round, MapName = "Dialogue_002" };
        // Splitting an empty string yields one empty entry, so without this check a condition
        // meant to have no keys would name one empty key.
        if (keys.Length > 0) c.RoleName.AddRange(keys.Split('|'));
        if (cells.Length > 0)
            foreach (var cell in cells.Split('|'))
            {
                var xy = cell.Split(',');
                c.WinPlace.Add(new Vector3(float.Parse(xy[0]), float.Parse(xy[1]), 0));
            }
        return c;
    }

    // "Squire" (key Squire, played by the AI) and "Hero" (key Hero) against "Foe_A" and "Foe_B" (key Foe) and "Chief" (key Chief).
    private void Board()
    {
        _battle.Place(Unit("Squire", "Squire", auto: true), 10, 9);
        _battle.Place(Unit("Hero", "Hero"), 9, 9);
        _battle.Place(Unit("Foe_A", "Foe"), 9, 12, enemy: true);
        _battle.Place(Unit("Foe_B", "Foe"), 10, 12, enemy: true);
        _battle.Place(Unit("Chief", "Chief"), 11, 13, enemy: true);
        _battle.Step();
    }

    /// <summary>
    /// Conditions match the key, not the unit's name, which is how Foe_A and Foe_B both count for
    /// "Foe".
    /// </summary>
    private static PropertyBasic Unit(string name, string key, bool auto = false)
    {
        var record = BattleHarness.Unit(name, auto: auto);
        record.PrefabName1 = key;
        return record;
    }

    // Hits every named unit in one frame, then lets their bars run down and their deaths be handled.
    private void Kill(params string[] names)
    {
        foreach (var name in names) _battle.Unit(name).Attack("1", 10000, "Skill", BattleHarness.Skill(), false);
        _battle.Run(2f);
    }

    /// <summary>
    /// Goes true on a victory and on a defeat alike; a test that needs to tell them apart also
    /// looks at WinActive.
    /// </summary>
    private bool Ended => !_battle.turns.GameActiveControl;

    /// <summary>
    /// A defeat ends the battle too but leaves WinActive without an ID, so both halves are needed.
    /// </summary>
    private bool Won => Ended && _battle.map.WinActive.ID != null;

    /// <summary>
    /// Kind 2 counts keys with repeats: "Foe|Foe" needs two dead Foes, and an empty list is met at
    /// the first death. Kind 6 wants no unit of its keys left alive, so one dead Foe of two is not
    /// enough, while "Nobody", which no unit bears, is met as soon as a death is handled.
    /// </summary>
    [Theory]
    // kind, keys, units killed (one blow each, one after the other), won
    [InlineData(1, "", "Foe_A|Foe_B", false)]
    [InlineData(1, "", "Foe_A|Foe_B|Chief", true)]
    [InlineData(2, "Chief", "Foe_A|Foe_B", false)]
    [InlineData(2, "Chief", "Chief", true)]
    // The last enemy of the board is the named one.
    [InlineData(2, "Chief", "Foe_A|Foe_B|Chief", true)]
    [InlineData(2, "Foe|Chief", "Foe_A|Foe_B", false)]
    [InlineData(2, "Foe|Foe", "Foe_A", false)]
    [InlineData(2, "Foe|Foe", "Foe_A|Foe_B", true)]
    // Victory of kind 2 also counts the player's side.
    [InlineData(2, "Squire", "Squire", true)]
    [InlineData(2, "", "Foe_A", true)]
    [InlineData(6, "Foe", "Foe_A", false)]
    [InlineData(6, "Foe", "Foe_A|Foe_B", true)]
    [InlineData(6, "Foe|Squire", "Foe_A|Foe_B", false)]
    [InlineData(6, "Nobody", "Foe_A", true)]
    public void A_victory_by_deaths_is_met_when_its_units_are_dead(int kind, string keys, string killed, bool won)
    {
        _battle.map.WinActiveList.Add(Condition(kind, keys));
        Board();

        foreach (var name in killed.Split('|')) Kill(name);

        Assert.Equal(won, Won);
        // The map must hand out the list's own object as the one won, and must not do so when the
        // condition is unmet.
        Assert.Equal(won, ReferenceEquals(_battle.map.WinActive, _battle.map.WinActiveList[0]));
    }

    /// <summary>
    /// Kind 1 is lost with Hero even though Squire still lives, since Squire is played by the AI;
    /// kind 2 needs all its named units dead.
    /// </summary>
    [Theory]
    // kind, keys, units killed, lost
    [InlineData(1, "", "Squire", false)]
    [InlineData(1, "", "Hero", true)]
    [InlineData(2, "Squire", "Squire", true)]
    [InlineData(2, "Hero|Squire", "Hero", false)]
    [InlineData(2, "Hero|Squire", "Hero|Squire", true)]
    // Defeat of kind 2 counts only the player's side.
    [InlineData(2, "Foe", "Foe_A|Foe_B", false)]
    public void A_defeat_by_deaths_is_met_when_its_units_are_dead(int kind, string keys, string killed, bool lost)
    {
        _battle.map.LoseActiveList.Add(Condition(kind, keys));
        Board();

        foreach (var name in killed.Split('|')) Kill(name);

        // Only a defeat condition is on the map, so Ended alone means lost here; the null ID below
        // confirms that no victory was recorded.
        Assert.Equal(lost, Ended);
        Assert.Null(_battle.map.WinActive.ID);
    }

    [Fact]
    public void Two_named_units_killed_by_one_blow_still_meet_a_condition_that_names_one()
    {
        _battle.map.WinActiveList.Add(Condition(2, "Foe"));
        _battle.map.LoseActiveList.Add(Condition(2, "Hero"));
        Board();

        // Both deaths fall in the same frame, so the count of dead Foes can go from 0 to 2 without
        // being 1; a test for exact equality would miss it.
        Kill("Foe_A", "Foe_B");

        Assert.True(Won);
    }

    [Fact]
    public void A_victory_over_a_kind_is_not_met_while_a_round_event_is_still_to_bring_one()
    {
        _battle.map.WinActiveList.Add(Condition(6, "Foe"));
        // This Foe is due in round 3 and not yet on the board, so killing the two present ones
        // must leave the kind 6 victory open until RoundIn(3) has brought it and it has died too.
        var late = new MapControl.MapRoleControl { Prefabname = BattleHarness.ENEMY_TEMPLATE, Flag = 1, Round = 3, Postion = new Vector3(12, 14, 0) };
        late.RoleData = Unit("Foe_C", "Foe");
        _battle.map.RoleList.Add(late);
        Board();

        Kill("Foe_A", "Foe_B");
        Assert.False(Ended);

        _battle.map.RoundIn(3);
        Assert.Contains("Foe_C", _battle.turns.EnemyList.Keys);
        Kill("Foe_C");
        Assert.True(Won);
    }

    /// <summary>
    /// The round must match exactly: a condition for round 1 is not met by rounds 2, 3 or 4,
    /// although they lie past it.
    /// </summary>
    [Theory]
    // condition round, rounds that begin, met
    [InlineData(3, "2", false)]
    [InlineData(3, "2|3", true)]
    [InlineData(1, "2|3|4", false)]
    public void A_round_condition_is_met_when_its_round_begins(int round, string reached, bool met)
    {
        _battle.map.WinActiveList.Add(Condition(3, round: round));
        Board();

        foreach (var r in reached.Split('|')) _battle.map.WinCheckThree_RoundReached(int.Parse(r));

        Assert.Equal(met, Won);
    }

    [Fact]
    public void A_victory_and_a_defeat_of_the_same_round_end_in_victory()
    {
        _battle.map.WinActiveList.Add(Condition(3, round: 4));
        _battle.map.LoseActiveList.Add(Condition(3, round: 4));
        Board();

        // The victory check runs first and ends the battle, after which the defeat check for the
        // same round must change nothing.
        _battle.map.WinCheckThree_RoundReached(4);
        _battle.map.LoseCheckThree_RoundReached(4);

        Assert.True(Won);
        Assert.True(SceneObject.Find("Battle")!.transform.Find(MapControl.RESULT_SCREEN)!.sceneObject.activeSelf);
        Assert.False(SceneObject.Find("Battle")!.transform.Find(MapControl.GAME_OVER_SCREEN)!.sceneObject.activeSelf);
    }

    [Theory]
    // victory (or defeat), condition keys, unit, its cell, met
    [InlineData(true, "Hero", "Hero", 12, 15, true)]
    [InlineData(true, "Hero", "Hero", 12, 14, false)]
    [InlineData(true, "Hero|Squire", "Squire", 12, 15, false)]
    // An enemy on the cells meets no victory, but meets a defeat of its key.
    [InlineData(true, "Chief", "Chief", 12, 15, false)]
    [InlineData(false, "Chief", "Chief", 12, 15, true)]
    [InlineData(false, "Hero", "Hero", 13, 15, true)]
    public void A_waypoint_condition_is_met_when_a_unit_of_its_first_key_stands_by_on_one_of_its_cells(bool victory, string keys, string unit, int x, int y, bool met)
    {
        var list = victory ? _battle.map.WinActiveList : _battle.map.LoseActiveList;
        // A condition without keys comes first: it must not stop the one after it.
        list.Add(Condition(4, cells: "12,15"));
        // This is the condition under test, at index 1 behind the keyless one, hence list[1] in
        // the last assertion.
        list.Add(Condition(4, keys, cells: "12,15|13,15"));
        Board();
        var obj = _battle.Unit(unit).sceneObject;
        // A unit a little off the cell's centre still stands on the cell.
        obj.transform.localPosition = new Vector3(x + 0.4f, y - 0.4f, 0);

        // Both checks run whichever list was filled, so an enemy on the cell is also shown not to
        // win.
        _battle.map.WinCheckFour_WaypointArrived(obj);
        _battle.map.LoseCheckFour_WaypointArrived(obj);

        Assert.Equal(met, Ended);
        Assert.Equal(met && victory, ReferenceEquals(_battle.map.WinActive, list[1]));
    }

    [Theory]
    [InlineData("C_CopperToken", true)]
    [InlineData("W_EmberRod|C_CopperToken", true)]
    [InlineData("W_EmberRod", false)]
    public void An_item_condition_is_met_when_one_of_its_items_is_gained(string ids, bool met)
    {
        _battle.map.WinActiveList.Add(Condition(5, ids));
        Board();

        _battle.map.SceneGetItem("C_CopperToken", false);

        Assert.Equal(met, Won);
        // The item is recorded once, whether or not it met the condition.
        Assert.Equal("C_CopperToken", Assert.Single(_battle.map.MapGetItem).ID1);
    }

    [Fact]
    public void Defeat_conditions_of_kinds_five_and_six_never_end_the_battle()
    {
        // The events below would meet these same two conditions in the victory list.
        _battle.map.LoseActiveList.AddRange([Condition(5, "C_CopperToken"), Condition(6, "Foe")]);
        Board();

        _battle.map.SceneGetItem("C_CopperToken", false);
        Kill("Foe_A", "Foe_B");

        Assert.False(Ended);
    }

    [Fact]
    public void Of_two_conditions_met_at_once_the_first_in_the_list_is_the_one_won_and_nothing_changes_after()
    {
        _battle.map.WinActiveList.AddRange([Condition(2, "Foe"), Condition(2, "Chief")]);
        _battle.map.LoseActiveList.Add(Condition(1));
        Board();

        // Chief is struck first, yet the "Foe" condition must win because it stands first in the
        // list.
        Kill("Chief", "Foe_A");
        var won = _battle.map.WinActive;
        // Hero's death would meet the kind 1 defeat, but the battle is already won.
        Kill("Hero");
        _battle.map.SceneGetItem("C_CopperToken", false);

        Assert.Same(_battle.map.WinActiveList[0], won);
        Assert.Same(won, _battle.map.WinActive);
        Assert.False(SceneObject.Find("Battle")!.transform.Find(MapControl.GAME_OVER_SCREEN)!.sceneObject.activeSelf);
    }
}
