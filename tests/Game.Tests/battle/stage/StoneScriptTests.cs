/*
 * Runs the stone script, MapControlData, and checks which stones stand and where units end up.
 * Most tests fill ItemList and, where units may be pushed, RoleGO, place units and stones, then
 * call Active. Its second argument is 1 for a pass by round and 2 for a pass by a named field
 * object. With turns disabled, the small-board tests trigger the script only through that call.
 * The last class plays a full stage instead, where the turns themselves run the script, and
 * borrows the Stones helper for its comparisons.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The scene's stone script on the test board: its creation, move and removal passes by round and
/// by field object, and where what stands in the way is pushed aside; then the crown of the
/// watchfire, whose scene carries a script.
/// </summary>
[Collection("engine")]
public sealed class StoneScriptTests : IDisposable
{
    private const string Rubble = "Stone_Rubble";
    private readonly BattleHarness _battle = new(frame: 0.125f);

    public StoneScriptTests()
    {
        _battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        // The board's first frame runs the script's round 0 while it is still empty; no phase
        // starts, so only the calls of each test run the script.
        _battle.turns.enabled = false;
        _battle.Step();
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Looked up anew at each use, so the harness must have created the board before a test touches
    /// it.
    /// </summary>
    private static MapControlData Script => ComponentFinder<MapControlData>.current!;

    /// <summary>
    /// Naming a caller is what makes an item belong to a field object; without one it is an item by
    /// round. For a move, the name is that of the unit, not of a stone.
    /// </summary>
    private static MapControlData.MapChangeItem Item(int code, int x, int y, int round = 0, string? name = Rubble, string? calledBy = null) => new()
    {
        code = code, Round = round, ItemName = name, Place = new Vector2(x, y), CallIs = calledBy != null, CallName = calledBy,
    };

    internal static string Xy(Vector2 v) => FormattableString.Invariant($"({v.x}, {v.y})");

    /// <summary>
    /// Keeps the order in which FindStones returns the stones, and the tests compare whole lists,
    /// so a change in that order fails them too.
    /// </summary>
    internal static List<string> Stones() =>
        MapUtility.FindStones().Select(s => $"{s.GetComponent<StoneID>()!.Name1} {Xy(BattleHarness.CellOf(s))}").ToList();

    private static string Cell(PlayerPoint unit) => Xy(BattleHarness.CellOf(unit));

    private PlayerPoint Unit(string name, int x, int y, bool enemy = false) => _battle.Place(BattleHarness.Unit(name, auto: enemy), x, y, enemy);

    [Theory]
    // item code, item round, the round whose player turn starts: a stone comes?
    [InlineData(1, 0, 0, true)]
    [InlineData(1, 3, 3, true)]
    [InlineData(1, 3, 2, false)]
    [InlineData(3, 3, 3, true)]
    [InlineData(7, 1, 1, true)]
    [InlineData(2, 1, 1, false)]
    public void By_round_every_item_but_a_move_creates_its_stone_at_its_rounds_player_turn(int code, int round, int now, bool created)
    {
        Script.ItemList = [Item(code, 10, 12, round)];

        // An item of round 3 fires when now is 3 and not when it is 2. The row with code 2 creates
        // nothing, since that code moves a unit.
        Script.Active(now, 1, "");

        Assert.Equal(created ? ["Stone_Rubble (10, 12)"] : [], Stones());
        if (!created) return;
        var stone = MapUtility.FindStones()[0];
        // New stones hang below the object named like the player tag, at depth 0.
        Assert.Equal(MapUtility.PLAYER_TAG, stone.transform.parent!.sceneObject.name);
        Assert.Equal(0f, stone.transform.localPosition.z);
    }

    [Fact]
    public void A_stone_created_under_a_unit_sends_it_to_the_fallback_cell_or_the_first_free_cell_to_its_right()
    {
        // The search starts at (8, 9), where the guard stands, and goes right past the trap on (9,
        // 9). That leaves (10, 9) for the hero and, once he is there, (11, 9) for the wolf.
        Script.RoleGO = [new Vector2(8, 9)];
        Script.ItemList = [Item(1, 10, 12), Item(1, 11, 12)];
        var hero = Unit("Hero", 10, 12);
        var wolf = Unit("Wolf", 11, 12, enemy: true);
        Unit("Guard", 8, 9);
        _battle.Touch(9, 9, "Trap");

        Script.Active(0, 1, "");

        // Found in order (the player side first): the hero takes the first free cell, the wolf the next.
        Assert.Equal(("(10, 9)", "(11, 9)"), (Cell(hero), Cell(wolf)));
        Assert.Equal(["Stone_Rubble (10, 12)", "Stone_Rubble (11, 12)"], Stones());
    }

    [Fact]
    public void Without_a_fallback_cell_a_unit_stays_on_the_stones_cell()
    {
        // RoleGO is left unset here, so there is nowhere to start a search and the stone and the
        // hero share the cell.
        Script.ItemList = [Item(1, 10, 12)];
        var hero = Unit("Hero", 10, 12);

        Script.Active(0, 1, "");

        Assert.Equal("(10, 12)", Cell(hero));
        Assert.Single(Stones());
    }

    /// <summary>
    /// The board spans x 8 to 13 and y 8 to 15. From (12, 15) with the rest of the top row taken,
    /// the search wraps to (8, 8). From a taken (13, 10) it goes on at (8, 11). A start at x 20
    /// ends on the last column, (13, 9). From (11, 10), with the row's end and (8, 11) taken, it
    /// reaches (9, 11).
    /// </summary>
    [Theory]
    // fallback cell, cells taken (x;y), where the pushed unit lands
    [InlineData("12 15", "12;15|13;15", "(8, 8)")]
    [InlineData("13 10", "13;10", "(8, 11)")]
    [InlineData("20 9", "", "(13, 9)")]
    [InlineData("11 10", "11;10|12;10|13;10|8;11", "(9, 11)")]
    public void The_push_aside_stays_on_the_board_going_on_at_the_start_of_the_row_above(string fallback, string taken, string lands)
    {
        var at = fallback.Split(' ').Select(float.Parse).ToArray();
        Script.RoleGO = [new Vector2(at[0], at[1])];
        Script.ItemList = [Item(1, 10, 12)];
        var hero = Unit("Hero", 10, 12);
        // The third row has no taken cells. Without RemoveEmptyEntries its empty text would yield
        // one empty piece, and int.Parse would throw on it.
        foreach (var cell in taken.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = cell.Split(';').Select(int.Parse).ToArray();
            _battle.Stone(xy[0], xy[1], "Wall");
        }

        Script.Active(0, 1, "");

        Assert.Equal(lands, Cell(hero));
    }

    [Fact]
    public void On_a_full_board_the_unit_pushed_aside_stays_where_it_is()
    {
        using var logs = new LogCollector(LogType.Error);
        Script.RoleGO = [new Vector2(8, 8)];
        Script.ItemList = [Item(1, 10, 12)];
        var hero = Unit("Hero", 10, 12);
        // Walls fill 47 of the 48 cells; the one left out is the hero's own, where the new stone
        // comes down.
        for (var x = 8; x <= 13; x++)
            for (var y = 8; y <= 15; y++)
                if ((x, y) != (10, 12)) _battle.Stone(x, y, "Wall");

        Script.Active(0, 1, "");

        Assert.Equal("(10, 12)", Cell(hero));
        // The failed search must be reported once, not silently dropped and not repeated for each
        // cell tried.
        Assert.Single(logs, l => l.Contains("沒有空的格子", StringComparison.Ordinal));
    }

    [Fact]
    public void A_move_takes_the_named_unit_to_its_cell_and_pushes_aside_what_stood_there()
    {
        Script.RoleGO = [new Vector2(8, 8)];
        // Both halves matter: the wolf has to arrive on (12, 12), and the hero who stood there has
        // to go to the fallback cell (8, 8).
        Script.ItemList = [Item(2, 12, 12, round: 2, name: "Wolf")];
        var hero = Unit("Hero", 12, 12);
        var wolf = Unit("Wolf", 11, 14, enemy: true);

        Script.Active(2, 1, "");

        Assert.Equal(("(12, 12)", "(8, 8)"), (Cell(wolf), Cell(hero)));
        Assert.Empty(Stones());
    }

    [Fact]
    public void A_unit_moved_onto_the_cell_it_stands_on_is_itself_pushed_aside()
    {
        Script.RoleGO = [new Vector2(8, 8)];
        // The target is the wolf's own cell. The script does not exempt the moving unit when it
        // clears the target, so the wolf ends on the fallback cell and not on (12, 12).
        Script.ItemList = [Item(2, 12, 12, name: "Wolf")];
        var wolf = Unit("Wolf", 12, 12, enemy: true);

        Script.Active(0, 1, "");

        Assert.Equal("(8, 8)", Cell(wolf));
    }

    [Theory]
    [InlineData("fallen")]
    [InlineData("missing")]
    public void A_move_of_a_fallen_or_missing_unit_is_skipped(string what)
    {
        Script.RoleGO = [new Vector2(8, 8)];
        Script.ItemList = [Item(2, 12, 12, name: what == "missing" ? "Nobody" : "Wolf")];
        var hero = Unit("Hero", 12, 12);
        var wolf = Unit("Wolf", 11, 14, enemy: true);
        // LiveOrDie set to true marks the unit as fallen. In the missing case the wolf stays alive
        // and the item names nobody on the board.
        _battle.turns.EnemyList["Wolf"].LiveOrDie = what == "fallen";

        Script.Active(0, 1, "");

        // The hero's cell shows that a skipped move also pushes nobody aside, though he stands on
        // its target.
        Assert.Equal(("(11, 14)", "(12, 12)"), (Cell(wolf), Cell(hero)));
    }

    [Fact]
    public void A_field_object_firing_runs_its_own_items_creation_move_then_removal_of_the_stone_on_exactly_its_cell()
    {
        Script.RoleGO = [new Vector2(8, 8)];
        // The removal is listed first although it runs last. The item called by Bell and the one
        // by round must stay idle, so no stone may appear on (13, 13) or (12, 12).
        Script.ItemList =
        [
            Item(3, 10, 12, calledBy: "Lever"),
            Item(1, 9, 9, calledBy: "Lever"),
            Item(2, 11, 11, name: "Wolf", calledBy: "Lever"),
            Item(1, 13, 13, calledBy: "Bell"),
            Item(1, 12, 12, round: 0),
        ];
        _battle.Stone(10, 12, Rubble);
        // One cell above the removal's target, to show that a near neighbour with the same name
        // survives.
        _battle.Stone(10, 13, Rubble);
        var wolf = Unit("Wolf", 13, 15, enemy: true);

        Script.Active(0, 2, "Lever");
        _battle.Step();

        Assert.Equal(["Stone_Rubble (10, 13)", "Stone_Rubble (9, 9)"], Stones());
        Assert.Equal("(11, 11)", Cell(wolf));
    }

    [Fact]
    public void A_removal_whose_cell_holds_no_stone_does_nothing()
    {
        Script.ItemList = [Item(3, 10, 12, calledBy: "Lever")];
        _battle.Stone(10, 13, Rubble);

        Script.Active(0, 2, "Lever");
        // A frame passes before the count, so a removal that only takes effect with the next frame
        // would still be noticed.
        _battle.Step();

        Assert.Equal(["Stone_Rubble (10, 13)"], Stones());
    }
}

/// <summary>The crown of the watchfire, whose scene's script sets its stones and moves a sentinel, played on its own.</summary>
[Collection("engine")]
public sealed class CrownStoneScriptTests
{
    [Fact]
    public void The_crowns_script_strews_rubble_drops_a_parapet_block_moves_a_sentinel_and_its_brazier_clears_the_heap()
    {
        // The fixed seed keeps the played turns repeatable, which the exact cells below depend on.
        using var stage = new StageHarness("Battle_002_2", new SeededRandom(3), s =>
        {
            s.progress.BalanceSetting1 = "BalanceSetting_Normal";
            s.Team("Aldren", "Lysa", "Oswin", "Kestrel");
        });
        stage.driver.timeScale = 4;
        var Stones = StoneScriptTests.Stones;
        // True only once the given round's player turn is open and nothing holds the turns up.
        // Keys are pressed after this is reached.
        bool Phase(float round) => stage.turns.MasterRoundCountrol1.roundcount == round && stage.turns.ActiveTurn == RoundTurn.PlayerTurn && !stage.turns.stopallState;

        // Read before any phase is awaited, so these three heaps come from the scene's start.
        Assert.Equal(["Stone_Rubble (10, 12)", "Stone_Rubble (12, 11)", "Stone_Rubble (8, 13)"], Stones());
        Assert.True(stage.driver.RunUntil(() => Phase(1), 30));
        // The sentinel keeps to its plinth until the script makes it leap: it cannot walk.
        stage.Data("Sentinel_D").Range1 = 0;
        // Oswin stands where the parapet block will fall.
        stage.Unit("Oswin").transform.localPosition = new Vector3(11, 10, 0);
        stage.driver.Key(Key.E);
        Assert.True(stage.driver.RunUntil(() => Phase(2), 60));
        Assert.Contains("Stone_Parapet (11, 10)", Stones());
        // Oswin was put on (11, 10), where the block lands, and is pushed to (8, 10).
        Assert.Equal(new Vector2(8, 10), stage.Cell("Oswin"));

        stage.driver.Key(Key.E);
        // Still on its plinth right after the key. With a range of 0 it cannot walk, so its place
        // on (12, 12) in round 3 has to come from the script.
        Assert.Equal(new Vector2(12, 15), stage.Cell("Sentinel_D"));
        Assert.True(stage.driver.RunUntil(() => Phase(3), 60));
        Assert.Equal(new Vector2(12, 12), stage.Cell("Sentinel_D"));

        // Fires the brazier's items directly instead of having a unit use it. Only the heap on
        // (10, 12) goes; the other two and the parapet block remain.
        ComponentFinder<MapControlData>.current!.Active(0, 2, "CrownBrazier");
        stage.Step();
        Assert.Equal(["Stone_Rubble (12, 11)", "Stone_Rubble (8, 13)", "Stone_Parapet (11, 10)"], Stones());
    }
}
