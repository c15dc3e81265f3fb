using Engine;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Forced movement worked out without moving anybody, on small boards (see <see cref="MoveBoard"/>):
/// a dry run books what the live run books and leaves the board as it was; the preview of a skill
/// answers where the live move will put the units, and leaves even the bookings as they were.
/// </summary>
[Collection("engine")]
public sealed class DryRunTests
{
    // A unit ringed by stones, the caster far off: a scatter of 2 has eight candidates.
    private const string Ringed = ".....C/.SSS../.SaS../.SSS../......";

    [Theory]
    // The units hit: push, jump, push-together, collision, pull, both slides, scatter.
    [InlineData(2, 1, 2, 0, "Ca....", "C..a..")]
    [InlineData(2, 1, 1, 2, "Cau...", "C.ua..")]
    [InlineData(2, 1, 2, 3, "Cau...", "C..au.")]
    [InlineData(2, 1, 2, 4, "Cau...", "Cau...")]
    [InlineData(2, 2, 2, 0, "C..a..", "Ca....")]
    [InlineData(2, 3, 1, 0, ".Ca.../......", ".C..../..a...")]
    [InlineData(2, 4, 1, 0, "....../.Ca...", "..a.../.C....")]
    [InlineData(2, 5, 2, 0, Ringed, "")]
    // The caster: leap away, leap toward, scatter; a slide of the caster moves nobody.
    [InlineData(1, 1, 1, 0, ".Ca...", "C.a...")]
    [InlineData(1, 2, 1, 0, "C.a...", ".Ca...")]
    [InlineData(1, 5, 2, 0, "....../....../..C.a.", "")]
    [InlineData(1, 3, 1, 0, "C.a...", "C.a...")]
    public void A_dry_run_books_what_the_live_run_books_and_changes_nothing(int target, int direction, int count, int gear, string before, string after)
    {
        using var board = new MoveBoard(before, seed: 7);
        var skill = board.Skill(direction, count, gear, target);
        var rule = board.map.MoveCheck(skill.MovePlace1).Single();
        var digest = board.battle.BoardDigest();

        var answer = target == 1
            ? board.map.Move_Active_M(board.hit, board.map.GetAll(), rule, board.caster, skill, board.caster, false)
            : board.map.Move_Active_T(board.map.GetAll(), rule, board.pieces['a'], skill, board.caster, false);
        var dry = (MoveBoard.Bookings(board.map.Move_List1), Names(board.map.AlreadyMove1));
        board.map.Move_List1 = new List<Vector2>();
        board.map.AlreadyMove1.Clear();
        Assert.Equal(digest, board.battle.BoardDigest());
        board.battle.Run(1.5f);
        Assert.Equal(before, board.Picture());
        Assert.All(board.pieces.Keys, p => Assert.Equal(100, board.Record(p).HP1));

        var live = board.Push(skill);
        board.battle.Run(1f);

        Assert.Equal(live, dry);
        if (after.Length > 0) Assert.Equal(after, board.Picture());
        if (target == 1 && direction == 5) Assert.Equal(answer.Postion1, BattleHarness.CellOf(board.caster));
    }

    [Theory]
    // A push-together chain: each member with its landing.
    [InlineData(2, 1, 2, 3, "Cau...", "u(12,8) a(11,8)")]
    // The caster's leap and scatter: the caster's landing.
    [InlineData(1, 2, 1, 0, "C.a...", "C(9,8)")]
    [InlineData(1, 5, 2, 0, "....../....../..C.a.", "C(8,10)")]
    // A leap away, over nobody.
    [InlineData(1, 1, 1, 0, ".Cau..", "C(8,8)")]
    // Pushes that end on open cells, and a collision, form no chain.
    [InlineData(2, 1, 2, 0, "Cab...", "")]
    [InlineData(2, 1, 1, 4, "Cau...", "")]
    public void The_preview_tells_where_the_live_move_puts_the_units_and_changes_nothing(int target, int direction, int count, int gear, string before,
        string expected)
    {
        using var board = new MoveBoard(before, seed: 7);
        var skill = board.Skill(direction, count, gear, target);
        // A cell an earlier move of the attack booked: the preview sees it and keeps it.
        board.map.Move_List1.Add(new Vector2(13, 15));
        var digest = board.battle.BoardDigest();

        var answer = board.map.PreviewMoveCheck_Target(board.caster, board.hit, skill);

        Assert.Equal(digest, board.battle.BoardDigest());
        Assert.Equal([new Vector2(13, 15)], board.map.Move_List1);
        Assert.Empty(board.map.AlreadyMove1);
        var told = Told(answer);
        Assert.Equal(expected, string.Join(" ", told.Select(t => t.unit + MoveBoard.Bookings([t.cell]))));

        board.Push(skill);
        board.battle.Run(1.5f);
        foreach (var (unit, cell) in told) Assert.Equal(cell, BattleHarness.CellOf(board.pieces[unit[0]]));
    }

    [Fact]
    public void The_preview_of_a_leap_then_a_push_together_holds_the_caster_s_landing_and_the_chain()
    {
        using var board = new MoveBoard("..Cau.");
        var skill = board.Skill(1, 1, 0, 1, board.Rule(1, 1, 3));

        var answer = board.map.PreviewMoveCheck_Target(board.caster, board.hit, skill);

        Assert.Equal(new Vector2(9, 8), answer.Postion1);
        Assert.Equal(["u", "a"], Assert.Single(answer.Listall).List.Select(m => m.Obj!.name));
    }

    [Fact]
    public void The_preview_reads_only_the_skill_s_own_rules()
    {
        using var board = new MoveBoard("Cau...");
        var rule = board.Rule(1, 1, 3);
        board.Record('C').PassiveSkill1.Add(new PassiveSkill { ID1 = "P", MoveCheck1 = true, MovePlace1 = [rule.ID1] });
        using var lines = new LogCollector(LogType.Log);

        var answer = board.map.PreviewMoveCheck_Target(board.caster, board.hit, BattleHarness.Skill());

        Assert.Empty(answer.Listall);
        Assert.DoesNotContain("技能有位移動態", lines);
    }

    [Fact]
    public void The_step_search_books_each_cell_it_steps_on_toward_the_cell_lower_right_of_the_caster()
    {
        using var board = new MoveBoard(".C..../....../....../....a./......");
        var result = board.map.Move_Check(board.map.GetAll(), board.caster, board.pieces['a'], MapControl.WAY_LOWER_RIGHT, 2, board.Rule(1, 2, 0),
            board.Skill(1, 2, 0), true);
        board.battle.Run(1f);

        Assert.Equal(new Vector2(10, 11), result);
        Assert.Equal("(11,10) (10,11)", MoveBoard.Bookings(board.map.Move_List1));
        Assert.Equal(new Vector2(12, 9), BattleHarness.CellOf(board.pieces['a']));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_blocked_step_is_resolved_anew_at_every_remaining_step(bool check, int hits)
    {
        using var board = new MoveBoard(".C..../....../...u../....a./......");
        var blocker = board.Record('u');
        blocker.Defense1 = blocker.Speed1 = blocker.Strength1 = 0;
        using var lines = new LogCollector(LogType.Log);
        var result = board.map.Move_Check(board.map.GetAll(), board.caster, board.pieces['a'], MapControl.WAY_LOWER_RIGHT, 2, board.Rule(1, 2, 4),
            board.Skill(1, 2, 4), check);
        board.battle.Run(1.5f);

        Assert.Equal(Vector2.zero, result);
        Assert.Empty(board.map.Move_List1);
        Assert.Equal(hits, lines.Count(l => l.StartsWith("被撞擊者u", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_step_search_without_steps_looks_at_no_cell()
    {
        using var board = new MoveBoard("C.a...");
        var result = board.map.Move_Check(board.map.GetAll(), board.caster, board.pieces['a'], MapControl.WAY_LOWER_RIGHT, 0, board.Rule(1, 2, 0),
            board.Skill(1, 2, 0), true);

        Assert.Equal(Vector2.zero, result);
        Assert.Empty(board.map.Move_List1);
    }

    [Fact]
    public void A_direction_the_step_search_has_no_point_for_is_an_error_and_heads_for_the_board_s_lower_left()
    {
        using var board = new MoveBoard("....../..a.../C.....");
        using var errors = new LogCollector(LogType.Error);
        var result = board.map.Move_Check(board.map.GetAll(), board.caster, board.pieces['a'], MapControl.WAY_RIGHT, 1, board.Rule(1, 1, 0),
            board.Skill(1, 1, 0), true);

        Assert.Equal(["不對吧?這不是你該來的地方!小子!"], errors);
        Assert.Equal(new Vector2(9, 8), result);
    }

    private static string Names(IEnumerable<SceneObject> units) => string.Join(" ", units.Select(u => u.name));

    // What a preview tells: every chain member's landing, then the caster's.
    private static List<(string unit, Vector2 cell)> Told(MapControl.MoveUseReturnCheck answer)
    {
        var told = answer.Listall.SelectMany(g => g.List).Select(m => (m.Obj!.name, m.Postion)).ToList();
        if (answer.Postion1.x != 0 || answer.Postion1.y != 0) told.Add(("C", answer.Postion1));
        return told;
    }
}
