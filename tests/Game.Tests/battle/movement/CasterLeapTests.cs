using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Rules that move the caster (target 1), on small boards (see <see cref="MoveBoard"/>): a leap in
/// one bound away from (direction 1) or toward (2) the side holding most of the units hit, or a
/// scatter (5). Only the landing cell has to be open.
/// </summary>
[Collection("engine")]
public sealed class CasterLeapTests
{
    [Theory]
    // Two units hit to the right and one below: away from the right, two cells.
    [InlineData("..Cab./..c...", 1, 2, "", "C..ab./..c...", "(8,9)")]
    // One to the right and one below: the tie goes to below (the higher code), so away goes up.
    [InlineData("....../.Ca.../.b....", 1, 1, "", ".C..../..a.../.b....", "(9,10)")]
    // Toward them, over a unit in between.
    [InlineData("Cb.a..", 2, 2, "", ".bCa..", "(10,8)")]
    // A landing that is taken or off the board: the caster stays and nothing is booked.
    [InlineData("C.a...", 2, 2, "", "C.a...", "")]
    [InlineData("Ca....", 1, 1, "", "Ca....", "")]
    // A caster that cannot be moved never leaps.
    [InlineData("C..a..", 2, 1, "C=5", "C..a..", "")]
    // A slide is no kind of leap: nobody moves.
    [InlineData("C..a..", 3, 1, "", "C..a..", "")]
    [InlineData("C..a..", 4, 1, "", "C..a..", "")]
    public void The_caster_leaps_away_from_or_toward_the_side_it_hit_most(string before, int direction, int count, string counters, string after,
        string bookings)
    {
        using var board = new MoveBoard(before, counters);
        var (cells, units) = board.Push(board.Skill(direction, count, 0, target: 1));

        Assert.Equal(after, board.Picture());
        Assert.Equal(bookings, cells);
        Assert.Equal(bookings.Length > 0 ? "C" : "", units);
    }

    [Fact]
    public void A_unit_moved_after_the_caster_leapt_never_lands_where_the_caster_lands()
    {
        using var board = new MoveBoard("....../C.a...");
        // Around the unit hit: right, the caster's landing (booked), upper left, above, upper right.
        var random = new ScriptedRandom().Ints(1);
        Engine.Random.source = random;
        var (cells, units) = board.Push(board.Skill(2, 1, 0, target: 1, board.Rule(5, 1, 0)));

        Assert.True(random.done);
        Assert.Equal(".a..../.C....", board.Picture());
        Assert.Equal("(9,8) (9,9)", cells);
        Assert.Equal("C a", units);
    }

    [Fact]
    public void A_caster_scatter_jumps_to_a_drawn_open_cell_around_it()
    {
        using var board = new MoveBoard("....../Ca....");
        // Around the caster: right is taken, so above and upper right are the candidates.
        Engine.Random.source = new ScriptedRandom().Ints(1);
        var (cells, units) = board.Push(board.Skill(5, 1, 0, target: 1));

        Assert.Equal(".C..../.a....", board.Picture());
        Assert.Equal("(9,9)", cells);
        Assert.Equal("C", units);
    }

    [Fact]
    public void A_refused_landing_names_the_side_and_the_sense_of_the_leap()
    {
        using var board = new MoveBoard("Ca....");
        using var lines = new LogCollector(LogType.Log);
        var answer = board.map.MovePlaceCheckWay(board.map.GetAll(), board.caster, MapControl.WAY_RIGHT, 1, 1);

        Assert.Equal(Vector2.zero, answer.Postion1);
        Assert.Contains("對象在右方，後退不可移動!!", lines);
    }
}
