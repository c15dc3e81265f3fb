using Engine;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// Drawing the path of a chain skill: it grows toward the pointer one side step a frame up to the
/// skill's number of cells, shortens when the pointer goes back onto the cell before its end, and
/// waits where the nearest step leaves the board or crosses itself.
/// </summary>
public sealed class ChainPathTests
{
    private static float[] Numbers(string pair) =>
        pair.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string Path(IEnumerable<Vector2> cells) => string.Join(" ", cells.Select(c => $"{c.x},{c.y}"));

    /// <summary>
    /// <paramref name="moves"/>: pointer positions "x,y xN" (held N frames), one path step per frame.
    /// </summary>
    [Theory]
    // Grows one cell a frame toward the pointer, up to the limit, and then no further.
    [InlineData("10,12", 4, "13.2,12 x1", "10,12 11,12")]
    [InlineData("10,12", 4, "13.2,12 x2", "10,12 11,12 12,12")]
    [InlineData("10,12", 4, "13.2,12 x9", "10,12 11,12 12,12 13,12")]
    [InlineData("10,12", 3, "13.2,12 x9", "10,12 11,12 12,12")]
    [InlineData("10,12", 1, "13.2,12 x9", "10,12")]
    // Over the last cell nothing happens; at equal distance up wins over right.
    [InlineData("10,12", 4, "10.3,11.8 x5", "10,12")]
    [InlineData("10,12", 4, "11.5,13.5 x1", "10,12 10,13")]
    // Never diagonally: a pointer up and right is reached by side steps.
    [InlineData("10,12", 4, "12,14 x4", "10,12 10,13 11,13 11,14")]
    // Back-tracking: onto the cell before the end takes one cell off a frame; two cells back, nothing.
    [InlineData("10,12", 5, "13.2,12 x3; 12,12 x1", "10,12 11,12 12,12")]
    [InlineData("10,12", 5, "13.2,12 x3; 12,12 x3", "10,12 11,12 12,12")]
    [InlineData("10,12", 5, "13.2,12 x3; 12,12 x1; 11,12 x1", "10,12 11,12")]
    [InlineData("10,12", 5, "13.2,12 x3; 11,12 x4", "10,12 11,12 12,12 13,12")]
    // Edge wait: the nearest step off the board is refused and no other is tried, until the pointer moves.
    [InlineData("13,12", 4, "14.4,12 x3", "13,12")]
    [InlineData("13,12", 4, "14.4,12 x3; 13,13.2 x1", "13,12 13,13")]
    [InlineData("13,12", 4, "14.4,14.2 x5", "13,12 13,13")]
    [InlineData("10,8", 4, "10,6 x3", "10,8")]
    // Never across itself: the nearest step onto the path is refused.
    [InlineData("10,12", 8, "10,14.2 x2; 11.2,14 x1; 11,11.8 x2; 9.6,12 x3", "10,12 10,13 10,14 11,14 11,13 11,12")]
    public void The_path_grows_toward_the_pointer_backtracks_and_waits(string start, int limit, string moves, string expected)
    {
        var xy = Numbers(start);
        var chain = new List<Vector2> { new(xy[0], xy[1]) };
        foreach (var move in moves.Split(';', StringSplitOptions.TrimEntries))
        {
            var parts = move.Split(' ');
            var at = Numbers(parts[0]);
            for (var frame = 0; frame < int.Parse(parts[1][1..]); frame++)
                ChainSkillTargetChecker.PathStep(chain, new Vector2(at[0], at[1]), limit);
        }
        Assert.Equal(expected, Path(chain));
    }

    [Fact]
    public void A_step_reports_whether_the_path_changed()
    {
        var chain = new List<Vector2> { new(10, 12) };
        Assert.True(ChainSkillTargetChecker.PathStep(chain, new Vector2(11, 12), 2));
        Assert.False(ChainSkillTargetChecker.PathStep(chain, new Vector2(11, 12), 2));
        Assert.False(ChainSkillTargetChecker.PathStep(chain, new Vector2(13, 12), 2));
        Assert.True(ChainSkillTargetChecker.PathStep(chain, new Vector2(10, 12), 2));
    }
}

/// <summary>A player draws a chain skill's path on the test board with the pointer held after the press on a target.</summary>
[Collection("engine")]
public sealed class ChainCheckerTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 9);
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    /// <summary>Pooled range tiles that are not a unit's range tiles: the path's previews, with their cells and looks.</summary>
    private static List<string> Previews() =>
        SceneObject.FindObjectsWithTag(UI_Range.TAG).Where(t => t.GetComponent<UI_Range>() == null && t.activeInHierarchy)
            .Select(t => $"{MapUtility.GetGrid(t).x},{MapUtility.GetGrid(t).y} {BattleHarness.State(t)}").ToList();

    private string Table() => string.Join(" ", _battle.turns.N_screenPos.Select(p => $"{p.Key}:{p.Value.X},{p.Value.Y}"));

    /// <summary>Hero on (10, 10) with a path of up to 4 cells, Wolf on (10, 12) and Cub on (12, 12) of the other side; the hero's tiles laid.</summary>
    private void Aiming()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.ChainSkill(4)), 10, 10);
        _battle.Place(BattleHarness.Unit("Wolf"), 10, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Cub"), 12, 12, enemy: true);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();
    }

    private ChainSkillTargetChecker Checker() => Assert.IsType<ChainSkillTargetChecker>(_battle.Checker());

    [Fact]
    public void The_held_pointer_draws_the_path_into_the_chain_table_with_a_tile_on_every_cell_and_a_count_of_what_is_left()
    {
        Aiming();
        _battle.Press(10, 12);
        var checker = Checker();
        var counter = checker.GetComponentInChildren<WorldText>()!;
        Assert.Equal(("3", "1:10,12"), (counter.text, Table()));
        Assert.Equal(["10,12 Attack"], Previews());
        Assert.Equal(("Wolf", true), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));

        _battle.HoldAt(13.2f, 12, 5);
        Assert.Equal(("0", "1:10,12 2:11,12 3:12,12 4:13,12"), (counter.text, Table()));
        Assert.Equal(["10,12 Attack", "11,12 AttackNot", "12,12 Attack", "13,12 AttackNot"], Previews().Order());
        // The counter goes with the pointer; the tiles stay on their cells.
        Assert.Equal(new Vector2(13.2f, 12), (Vector2)checker.transform.position, new Vector2Comparer(0.02f));

        _battle.HoldAt(12, 12, 2);
        Assert.Equal(("1", "1:10,12 2:11,12 3:12,12"), (counter.text, Table()));
        Assert.Equal(["10,12 Attack", "11,12 AttackNot", "12,12 Attack"], Previews().Order());

        var results = new List<bool>();
        checker.onFinish += results.Add;
        _battle.Release();
        // Confirmed: the attack takes the path as its cells and empties the table.
        Assert.Equal([true], results);
        Assert.Equal("", Table());
        Assert.Empty(Previews());
        // The tiles' holder goes with the checker, at the end of the next frame.
        var holder = checker.name + " Ranges";
        _battle.Step();
        Assert.Null(SceneObject.Find(holder));
        Assert.Null(_battle.Checker());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_path_released_off_the_board_is_cancelled_and_the_table_keeps_it_until_it_is_drawn_again()
    {
        Aiming();
        _battle.Press(10, 12);
        _battle.HoldAt(10, 15.3f, 4);
        Assert.Equal("1:10,12 2:10,13 3:10,14 4:10,15", Table());
        var results = new List<bool>();
        Checker().onFinish += results.Add;

        _battle.DragTo(6, 14);
        _battle.Release();

        Assert.Equal([false], results);
        Assert.Contains("施放目標選完：算了。", _logs);
        Assert.Equal("1:10,12 2:10,13 3:10,14 4:10,15", Table());
        Assert.Equal(("", false), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        Assert.Empty(Previews());

        _battle.Press(10, 12);
        Assert.Equal("1:10,12", Table());
        Assert.Empty(_errors);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
