using System.Globalization;
using Engine;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The cells a unit may move to, walking or jumping, and their markers on the board.</summary>
[Collection("engine")]
public sealed class ReachableCellTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// A mover "Hero" on <paramref name="at"/>; <paramref name="board"/> lists the others as
    /// "E x y" (enemy), "F x y" (friend) or "S x y" (stone), separated by ";".
    /// </summary>
    private PlayerPoint Board(string at, int range, string board, bool jump = false)
    {
        var (x, y) = Cell(at);
        var hero = _battle.Place(BattleHarness.Unit("Hero", range: range), x, y);
        var n = 0;
        foreach (var token in board.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (tx, ty) = Cell(token[2..]);
            switch (token[0])
            {
                case 'E': _battle.Place(BattleHarness.Unit("Enemy" + n++), tx, ty, enemy: true); break;
                case 'F': _battle.Place(BattleHarness.Unit("Friend" + n++), tx, ty); break;
                default: _battle.Stone(tx, ty); break;
            }
        }
        if (jump) _battle.MakeJumper(hero);
        _battle.Step();
        return hero;
    }

    private static (int x, int y) Cell(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string Cells(IEnumerable<Vector2> cells) => string.Join(", ", cells.Select(c => $"{c.x} {c.y}"));

    private static IEnumerable<Movepoint> Markers() => MapUtility.FindGrids().Select(g => g.GetComponent<Movepoint>()!);

    private static string Shown(Func<Movepoint, bool> which) =>
        string.Join(", ", Markers().Where(which).Select(m => MapUtility.GetGrid(m.sceneObject)).OrderBy(c => c.x).ThenBy(c => c.y).Select(c => $"{c.x} {c.y}"));

    [Theory]
    // Range 0: the own cell alone, walking or jumping.
    [InlineData("10 10", 0, "", false, "10 10")]
    [InlineData("10 10", 0, "", true, "10 10")]
    // An enemy beside the walker closes its cell and its far sides; the rest comes breadth first, up, down, left, right.
    [InlineData("10 10", 2, "E 11 10", false, "10 10, 10 11, 10 9, 9 10, 10 12, 9 11, 10 8, 9 9, 8 10")]
    // A jumper lands anywhere free within range, in the diamond's column order.
    [InlineData("10 10", 2, "E 11 10", true, "8 10, 9 9, 9 10, 9 11, 10 8, 10 9, 10 10, 10 11, 10 12, 11 9, 11 11, 12 10")]
    // A diagonal enemy closes only its sides that lie farther away than itself.
    [InlineData("10 10", 2, "E 11 11", false, "10 10, 10 11, 10 9, 9 10, 11 10, 10 12, 9 11, 10 8, 9 9, 11 9, 8 10, 12 10")]
    // A friend is walked through but not stopped on.
    [InlineData("10 10", 2, "F 9 10", false, "10 10, 10 11, 10 9, 11 10, 10 12, 9 11, 11 11, 10 8, 9 9, 11 9, 8 10, 12 10")]
    // A stone blocks its cell and the way behind it.
    [InlineData("10 10", 2, "S 9 10", false, "10 10, 10 11, 10 9, 11 10, 10 12, 9 11, 11 11, 10 8, 9 9, 11 9, 12 10")]
    // A jumper goes over a stone but not onto it, nor onto a friend.
    [InlineData("10 10", 1, "S 9 10; F 10 11", true, "10 9, 10 10, 11 10")]
    // The board's corner.
    [InlineData("8 8", 1, "", false, "8 8, 8 9, 9 8")]
    // An enemy on the mover's own cell closes every walking cell.
    [InlineData("10 10", 2, "E 10 10", false, "")]
    // Off the board: no walking cell, and the free board cells within range for a jumper.
    [InlineData("7 10", 1, "", false, "")]
    [InlineData("7 10", 2, "", true, "8 9, 8 10, 8 11, 9 10")]
    public void Reachable_cells_come_in_their_order(string at, int range, string board, bool jump, string expected)
    {
        var hero = Board(at, range, board, jump);

        Assert.Equal(expected, Cells(Move3.GetRanges(hero.sceneObject, jump)));
    }

    [Fact]
    public void A_press_check_shows_the_reachable_cells_and_makes_them_movable_and_a_recheck_only_shows_them()
    {
        var hero = Board("8 8", 1, "");
        SceneObject.Find("1212")!.GetComponent<Movepoint>()!.MoveOk(true);

        Move3.MoveCheck(hero.sceneObject);
        Assert.Equal("8 8, 8 9, 9 8", Shown(m => m.area!.sceneObject.activeSelf));
        Assert.Equal("8 8, 8 9, 9 8", Shown(m => m.movable));

        Move3.MoveReCheck(hero.sceneObject);
        Assert.Equal("8 8, 8 9, 9 8", Shown(m => m.area!.sceneObject.activeSelf));
        Assert.Equal("", Shown(m => m.movable));
    }

    [Fact]
    public void A_jumper_is_recognised_by_its_counter_rule_when_the_cells_are_shown()
    {
        var hero = Board("10 10", 2, "S 9 10", jump: true);

        Move3.MoveCheck(hero.sceneObject);

        Assert.Equal("8 10, 9 9, 9 11, 10 8, 10 9, 10 10, 10 11, 10 12, 11 9, 11 10, 11 11, 12 10", Shown(m => m.movable));
    }

    [Fact]
    public void Only_a_unit_has_reachable_cells()
    {
        var stone = _battle.Stone(10, 10);

        var error = Assert.Throws<ArgumentException>(() => Move3.GetRanges(stone, false));

        Assert.StartsWith("沒人兒還考慮甚麼移動範圍！？", error.Message);
        Assert.Equal("role", error.ParamName);
    }

    [Fact]
    public void The_cell_table_is_built_again_for_a_new_board()
    {
        var hero = Board("9 9", 1, "");
        Move3.MoveCheck(hero.sceneObject);

        using var next = new BattleHarness();
        var other = next.Place(BattleHarness.Unit("Other", range: 1), 12, 12);
        next.Step();
        Move3.MoveCheck(other.sceneObject);

        Assert.Equal("11 12, 12 11, 12 12, 12 13, 13 12", Shown(m => m.movable));
    }

    [Fact]
    public void The_developer_check_reports_a_player_unit_shown_without_range_tiles()
    {
        var hero = Board("9 9", 1, "");
        using var errors = new LogCollector(LogType.Error);

        Move3.MoveCheck(hero.sceneObject);
        _battle.Step();

        Assert.Equal(["Hero：顯示地板格子時沒有預覽格子，請檢查是否未正確生成。"], errors);
    }
}
