/*
 * Checks when a waypoint condition ends the battle. The first test sets the unit's position
 * directly and calls StandByActive, the second goes through player input and a real move. Both add
 * the condition to one of the map's lists before the stand-by, then read GameActiveControl1, which
 * is false once the battle has ended, and WinActive, which holds the victory condition that was
 * met.
 */
using Engine;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The waypoint conditions, tested when a unit stands by: a named unit ending its action on one of the condition's cells.</summary>
[Collection("engine")]
public sealed class WaypointTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 2);

    public void Dispose() => _battle.Dispose();

    private static MapControl.MapWinOrLoseControl Waypoint(string key, params (float x, float y)[] cells)
    {
        var condition = new MapControl.MapWinOrLoseControl { ID = "Waypoint_" + key, flag = 4 };
        condition.RoleName.Add(key);
        foreach (var (x, y) in cells) condition.WinPlace.Add(new Vector3(x, y, 0));
        return condition;
    }

    /// <summary>
    /// A victory waypoint does not count for an enemy unit, as the fourth row shows, while a defeat
    /// waypoint fires for a unit of either side.
    /// </summary>
    [Theory]
    // the unit's side, whether the condition is a victory (else a defeat), its key, where the unit stands by, whether the battle ends
    [InlineData(false, true, "Scout", 11, 11, true)]
    [InlineData(false, true, "Scout", 11, 12, false)]
    [InlineData(false, true, "Other", 11, 11, false)]
    [InlineData(true, true, "Scout", 11, 11, false)]
    [InlineData(false, false, "Scout", 11, 11, true)]
    [InlineData(true, false, "Scout", 11, 11, true)]
    public void A_unit_standing_by_on_a_waypoint_of_its_key_ends_the_battle(bool enemy, bool victory, string key, int x, int y, bool ends)
    {
        var scout = _battle.Place(BattleHarness.Unit("Scout"), 9, 9, enemy: enemy);
        // Other stays off both cells, so in the row keyed to it Scout's stand-by must not count in
        // its place.
        _battle.Place(BattleHarness.Unit("Other"), 13, 15, enemy: !enemy);
        // The second cell lies off the grid: it has to match a unit at (11, 11), 0.4 away on each
        // axis, but not one at (11, 12).
        var condition = Waypoint(key, (13, 8), (10.6f, 11.4f));
        (victory ? _battle.map.WinActiveList1 : _battle.map.LoseActiveList1).Add(condition);
        _battle.Step();
        scout.transform.localPosition = new Vector3(x, y, 0);

        scout.GetComponent<Drag>()!.StandByActive(false);

        Assert.Equal(!ends, _battle.turns.GameActiveControl1);
        // A defeat ends the battle without becoming WinActive, so the right side is true only for
        // a victory that was met.
        Assert.Equal(victory && ends, _battle.map.WinActive == condition);
    }

    [Fact]
    public void A_player_unit_moved_onto_its_waypoint_wins_at_its_stand_by()
    {
        // (10, 10) is two steps from (9, 9), within the unit's range of 3.
        var scout = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Scout", range: 3), BattleHarness.Shaped(1, 1)), 9, 9);
        _battle.Place(BattleHarness.Unit("Other"), 13, 15, enemy: true);
        var condition = Waypoint("Scout", (10, 10));
        _battle.map.WinActiveList1.Add(condition);
        _battle.ToPlayerInput();

        _battle.Move(scout, 10, 10);

        Assert.False(_battle.turns.GameActiveControl1);
        Assert.Same(condition, _battle.map.WinActive);
    }
}
