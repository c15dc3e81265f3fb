using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Pushes and pulls on small boards (see <see cref="MoveBoard"/> for the drawing): where every unit
/// ends, which cells the attack booked and in which order. Direction 1 is a push, 2 a pull; the
/// collision code 0 stops a blocked unit, 2 makes it jump over the block.
/// </summary>
[Collection("engine")]
public sealed class PushPullTests
{
    [Theory]
    // A push along an open path goes the whole way and books its last cell.
    [InlineData("Ca....", 1, 3, 0, "", "C...a.", "(12,8)")]
    // A stone on the second cell: one cell, then the unit stops in front of it.
    [InlineData("Ca.S..", 1, 3, 0, "", "C.aS..", "(10,8)")]
    // Against the board's edge the unit books its own cell and stays.
    [InlineData("....Ca", 1, 1, 0, "", "....Ca", "(13,8)")]
    // Blocked by a unit that was not hit.
    [InlineData("Cau...", 1, 1, 0, "", "Cau...", "(9,8)")]
    // A pull stops beside the caster; a unit already beside it, diagonally too, is not pulled.
    [InlineData("C.a...", 2, 2, 0, "", "Ca....", "(9,8)")]
    [InlineData("..a.../.C....", 2, 2, 0, "", "..a.../.C....", "(10,9)")]
    // A pull along a diagonal stops on the caster's diagonal neighbour.
    [InlineData("...a../....../....../C.....", 2, 5, 0, "", "....../....../.a..../C.....", "(9,9)")]
    // Two units pulled toward one cell: the nearer books it, the other is refused there and stays.
    [InlineData("...a../C..b..", 2, 1, 0, "", "...a../C.b...", "(10,8) (11,9)")]
    // A row pushed together: the farther unit moves first, the nearer one takes the cell it left.
    [InlineData("Cab...", 1, 1, 0, "", "C.ab..", "(11,8) (10,8)")]
    // A rule of 0 cells moves nobody but books every unit's own cell, farthest first.
    [InlineData("Ca.b..", 1, 0, 0, "", "Ca.b..", "(11,8) (9,8)")]
    // A unit the hit killed and a unit that cannot be moved are left where they are, unbooked.
    [InlineData("Cx....", 1, 2, 0, "", "Cx....", "")]
    [InlineData("Ca....", 1, 2, 0, "a=5", "Ca....", "")]
    // Jumps: over the unit right behind; the walk books (0, 0) for the unit, the jump its landing.
    [InlineData("Cau...", 1, 1, 2, "", "C.ua..", "(11,8) (0,0)")]
    [InlineData("CaS...", 1, 2, 2, "", "C.Sa..", "(11,8) (0,0)")]
    // Nowhere to land beyond the block, or beyond the edge: the unit stays.
    [InlineData("CauS..", 1, 1, 2, "", "CauS..", "(9,8)")]
    [InlineData("....Ca", 1, 2, 2, "", "....Ca", "(13,8)")]
    // One open cell, then the block with one step left: the jump sees only the open cell, so the unit slides one cell.
    [InlineData("Ca.u..", 1, 2, 2, "", "C.au..", "(10,8)")]
    // A jumper jumps as far as its counter allows: past the blocker and the two stones behind it.
    [InlineData("CauSS.", 1, 1, 2, "a=2:3", "C.uSSa", "(13,8) (0,0)")]
    // A pulled unit jumps back over the unit between it and the caster, and lands beside the caster.
    [InlineData("C.ua..", 2, 2, 2, "", "Cau...", "(9,8) (0,0)")]
    public void A_push_or_pull_lands_every_unit_and_books_each_cell_once(string before, int direction, int count, int gear, string counters,
        string after, string bookings)
    {
        using var board = new MoveBoard(before, counters);
        var (cells, units) = board.Push(board.Skill(direction, count, gear));

        Assert.Equal(after, board.Picture());
        Assert.Equal(bookings, cells);
        var moved = units.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(moved.Distinct(), moved);
    }

    [Fact]
    public void Units_at_equal_distance_move_in_the_order_they_were_hit()
    {
        using var board = new MoveBoard("....../.a..../.Cb...");
        var (cells, units) = board.Push(board.Skill(1, 1, 0));

        Assert.Equal("(9,10) (11,8)", cells);
        Assert.Equal("a b", units);
    }

    [Fact]
    public void A_rule_with_an_invalid_collision_code_is_reported_and_the_unit_stops_in_front_of_the_block()
    {
        using var board = new MoveBoard("Ca.S..");
        using var warnings = new LogCollector(LogType.Warning);
        board.Push(board.Skill(1, 3, 0));

        Assert.Equal(["GearingTarget設定錯誤!!"], warnings);
        Assert.Equal("C.aS..", board.Picture());
    }

    [Fact]
    public void A_jump_lands_past_a_cell_an_earlier_unit_of_the_attack_took()
    {
        using var board = new MoveBoard("Cau...", "a=2:2");
        board.map.Move_List1.Add(new Vector2(11, 8));
        var (cells, _) = board.Push(board.Skill(1, 1, 2));

        Assert.Equal("C.u.a.", board.Picture());
        Assert.Equal("(11,8) (12,8) (0,0)", cells);
    }

    [Fact]
    public void An_immovable_unit_does_not_jump_and_stops_in_front_of_the_block()
    {
        using var board = new MoveBoard("Ca.u..", "a=5");
        using var lines = new LogCollector(LogType.Log);
        var answer = board.map.Move_Active_T(board.map.GetAll(), board.Rule(1, 3, 2), board.pieces['a'], board.Skill(1, 3, 2), board.caster, true);
        board.battle.Run(1f);

        Assert.False(answer.Check);
        Assert.Equal(new Vector2(10, 8), answer.Postion1);
        Assert.Contains("這裡要演金剛特效", lines);
        Assert.Equal("C.au..", board.Picture());
    }

    [Fact]
    public void A_dry_run_books_and_marks_like_a_live_run_and_moves_nobody()
    {
        using var board = new MoveBoard("Cau.b.");
        var all = board.map.GetAll();
        var jump = board.Rule(1, 1, 2);
        var far = board.map.Move_Active_T(all, board.Rule(1, 1, 0), board.pieces['b'], board.Skill(1, 1, 0), board.caster, false);
        var near = board.map.Move_Active_T(all, jump, board.pieces['a'], board.Skill(1, 1, 2), board.caster, false);
        board.battle.Run(1f);

        Assert.Equal(new Vector2(13, 8), far.Postion1);
        Assert.True(near.Check);
        Assert.Equal(Vector2.zero, near.Postion1);
        Assert.Equal("(13,8) (11,8) (0,0)", MoveBoard.Bookings(board.map.Move_List1));
        Assert.Equal(["b", "a"], board.map.AlreadyMove1.Select(u => u.name));
        Assert.Equal("Cau.b.", board.Picture());
    }

    [Fact]
    public void A_dry_run_of_a_jump_answers_its_landing_and_books_it()
    {
        using var board = new MoveBoard("Cau...");
        var answer = board.map.GearingTargetCheck(board.map.GetAll(), board.pieces['a'], board.caster, 1, new Vector2(10, 8), board.Rule(1, 1, 2), 1,
            board.Skill(1, 1, 2), false);
        board.battle.Run(1f);

        Assert.True(answer.Check);
        Assert.Equal(new Vector2(11, 8), answer.Postion1);
        Assert.Equal("(11,8)", MoveBoard.Bookings(board.map.Move_List1));
        Assert.Equal("Cau...", board.Picture());
    }

    [Fact]
    public void The_caster_hit_by_its_own_skill_is_not_moved_and_nothing_is_booked()
    {
        using var board = new MoveBoard("Ca....");
        var result = board.map.Move_Active_T(board.map.GetAll(), board.Rule(1, 2, 0), board.caster, board.Skill(1, 2, 0), board.caster, true);

        Assert.Equal(Vector2.zero, result.Postion1);
        Assert.Empty(board.map.Move_List1);
        Assert.Empty(board.map.AlreadyMove1);
    }

    [Fact]
    public void A_unit_moved_by_two_rules_of_one_skill_goes_on_from_its_first_landing_and_frees_it()
    {
        using var board = new MoveBoard("Cab...");
        // Glides that start on the unit's cell: the units still stand there when the second rule runs.
        var skill = board.Skill(1, 1, 0, 2, board.Rule(1, 1, 0));
        skill.MID1 = Gliding("TwoPushes");
        var (cells, units) = board.Push(skill);

        Assert.Equal("C..ab.", board.Picture());
        Assert.Equal("(12,8) (11,8)", cells);
        Assert.Equal("b a", units);
    }

    /// <summary>An art setting under <paramref name="id"/> whose one movement curve starts on the unit's cell and arrives after 0.3 s.</summary>
    internal static string Gliding(string id)
    {
        var curves = new Muro.CurveTable { curves = [new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f))] };
        var art = new SkillArtSetting { MoveCurve = curves, DamageCount = 1, OperationTime = 0.5f };
        Muro.ResourceLoader.Preload("SkillArtSetting_" + id, ResourceLib.SCENE_CACHE, art);
        return id;
    }
}
