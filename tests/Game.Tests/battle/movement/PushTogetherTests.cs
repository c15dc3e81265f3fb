using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Collision code 3 on small boards (see <see cref="MoveBoard"/>): a unit whose push or pull is
/// blocked by units shoves the line ahead of it along, front unit first; <c>u</c>..<c>w</c> and
/// <c>P</c> are units the skill did not hit.
/// </summary>
[Collection("engine")]
public sealed class PushTogetherTests
{
    [Theory]
    // A chain of two: the unit in front goes 2 cells first, the pushed unit follows right behind it.
    [InlineData("Cau...", 1, 2, "", "C..au.", "(12,8) (11,8) (0,0)")]
    // A chain of three.
    [InlineData("Cauv..", 1, 2, "", "C..auv", "(13,8) (12,8) (11,8) (0,0)")]
    // Units of both sides join alike.
    [InlineData("CaP...", 1, 1, "", "C.aP..", "(11,8) (10,8) (0,0)")]
    // A gap closes up: the second unit, met after an empty cell, may go 2 cells, the pushed unit 3.
    [InlineData("Ca.u..", 1, 3, "", "C...au", "(13,8) (12,8) (0,0)")]
    // A stone behind the line: nobody gets past it, and every member keeps its cell.
    [InlineData("CauS..", 1, 2, "", "CauS..", "(10,8) (9,8) (0,0)")]
    // An immovable unit ends the line: only the units before it are shoved, up to it.
    [InlineData("Cau.v.", 1, 2, "v=5", "C.auv.", "(11,8) (10,8) (0,0)")]
    [InlineData("Cauv..", 1, 2, "u=5", "Cauv..", "(9,8) (0,0)")]
    // A unit met once the push is used up joins the chain and stays, its cell booked.
    [InlineData("Cau.v.", 1, 1, "", "C.auv.", "(12,8) (11,8) (10,8) (0,0)")]
    // Along a diagonal.
    [InlineData("....../..u.../.a..../C.....", 1, 1, "", "...u../..a.../....../C.....", "(11,11) (10,10) (0,0)")]
    // A pull whose line reaches the caster: the members stop beside it, nearest first.
    [InlineData("C.ua..", 2, 2, "", "Cua...", "(9,8) (10,8) (0,0)")]
    public void A_blocked_push_shoves_the_line_ahead_of_it_front_unit_first(string before, int direction, int count, string counters, string after,
        string bookings)
    {
        using var board = new MoveBoard(before, counters);
        var (cells, units) = board.Push(board.Skill(direction, count, 3));

        Assert.Equal(after, board.Picture());
        Assert.Equal(bookings, cells);
        var moved = units.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(moved.Distinct(), moved);
    }

    [Fact]
    public void The_answer_holds_the_chain_in_moving_order_with_each_member_s_range_and_landing()
    {
        using var board = new MoveBoard("Cau.v.");
        var answer = board.map.Move_Active_T(board.map.GetAll(), board.Rule(1, 2, 3), board.pieces['a'], board.Skill(1, 2, 3), board.caster, true);

        Assert.True(answer.Check);
        Assert.Equal(Vector2.zero, answer.Postion1);
        var chain = Assert.Single(answer.Listall).List;
        Assert.Equal(["v", "u", "a"], chain.Select(m => m.Obj!.name));
        Assert.Equal([1, 2, 2], chain.Select(m => m.Rang1));
        Assert.Equal([new Vector2(13, 8), new Vector2(12, 8), new Vector2(11, 8)], chain.Select(m => m.Postion));
        Assert.All(chain, m => Assert.Equal(MapControl.WAY_RIGHT, m.Way));
    }

    [Fact]
    public void An_immovable_pushed_unit_shoves_nobody_and_is_named_in_the_answer()
    {
        using var board = new MoveBoard("Ca.u..", "a=5");
        using var lines = new LogCollector(LogType.Log);
        var answer = board.map.Move_Active_T(board.map.GetAll(), board.Rule(1, 3, 3), board.pieces['a'], board.Skill(1, 3, 3), board.caster, true);
        board.battle.Run(1f);

        Assert.False(answer.Check);
        Assert.Same(board.pieces['a'], answer.AttackTarget1);
        Assert.Empty(answer.Listall);
        Assert.Contains("被打擊對象本身金鋼不動!", lines);
        Assert.Equal("C.au..", board.Picture());
    }

    [Fact]
    public void The_chain_s_members_leave_the_attack_s_blockers_list()
    {
        using var board = new MoveBoard("Cau...");
        var all = board.map.GetAll();
        board.map.Move_Active_T(all, board.Rule(1, 1, 3), board.pieces['a'], board.Skill(1, 1, 3), board.caster, true);

        Assert.Equal(["C"], all.Select(o => o.name));
    }

    [Theory]
    // A unit straight ahead, one cell on, is found; a stone is not a unit.
    [InlineData("Cau...", 9, 1, 1, 1, "u")]
    [InlineData("CaS...", 9, 1, 1, 1, "")]
    // A pull looks back toward the caster.
    [InlineData("Cua...", 10, 2, 1, 1, "u")]
    // Distance 0: the unit on the cell itself.
    [InlineData("Cau...", 9, 1, 1, 0, "a")]
    // No direction code, or a kind of move that is neither push nor pull: nobody.
    [InlineData("Cau...", 9, 1, 0, 1, "")]
    [InlineData("Cau...", 9, 3, 1, 1, "")]
    public void The_unit_look_up_follows_the_move_s_direction(string picture, int x, int direction, int way, int distance, string found)
    {
        using var board = new MoveBoard(picture);
        var unit = board.map.RoleCheckUse(board.map.GetAll(), new Vector2(x, 8), way, board.Rule(direction, 1, 3), distance);

        Assert.Equal(found, unit?.name ?? "");
    }

    [Theory]
    [InlineData(11, 9, 1, 12, 10)]
    [InlineData(11, 9, 2, 10, 8)]
    [InlineData(9, 8, 1, 10, 8)]
    [InlineData(8, 8, 1, 0, 0)]
    [InlineData(11, 9, 3, 0, 0)]
    public void The_next_cell_of_a_probe_goes_by_the_signs_of_its_offset_from_the_caster(int x, int y, int direction, int nextX, int nextY)
    {
        using var board = new MoveBoard("C.....");

        Assert.Equal(new Vector2(nextX, nextY), board.map.GetNextPostion(board.caster, new Vector2(x, y), direction));
    }
}
