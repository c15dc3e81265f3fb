using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Moves that leave the line from the caster, on small boards (see <see cref="MoveBoard"/>):
/// slides sideways round the caster (direction 3 clockwise, 4 counter-clockwise, y up) and
/// scatters to a random open cell on the eight rays (direction 5, and any kind that is not 1 to 4).
/// </summary>
[Collection("engine")]
public sealed class SlideAndScatterTests
{
    [Theory]
    // Right of the caster, clockwise: down, as far as the rule says.
    [InlineData(".Ca.../....../......", 3, 2, ".C..../....../..a...", "(10,8)")]
    // A stone on the first cell: the unit stays and books its own cell.
    [InlineData(".Ca.../..S.../......", 3, 2, ".Ca.../..S.../......", "(10,10)")]
    // Below, counter-clockwise: right.
    [InlineData(".C..../.a....", 4, 1, ".C..../..a...", "(10,8)")]
    // Lower right counts as below: clockwise goes left, to the cell under the caster.
    [InlineData(".C..../..a...", 3, 1, ".C..../.a....", "(9,8)")]
    // Above, clockwise: right; left of the caster, clockwise: up.
    [InlineData(".a..../.C....", 3, 1, "..a.../.C....", "(10,9)")]
    [InlineData("....../.aC...", 3, 1, ".a..../..C...", "(9,9)")]
    // A slid unit goes on blocking from where it stands: the unit right of the caster cannot slide
    // onto the one below it, which then slides away.
    [InlineData(".Ca.../..b...", 3, 1, ".Ca.../.b....", "(10,9) (9,8)")]
    public void A_slide_goes_sideways_round_the_caster_and_marks_nobody(string before, int direction, int count, string after, string bookings)
    {
        using var board = new MoveBoard(before);
        var (cells, units) = board.Push(board.Skill(direction, count, 0));

        Assert.Equal(after, board.Picture());
        Assert.Equal(bookings, cells);
        Assert.Equal("", units);
    }

    [Fact]
    public void A_live_slide_puts_the_unit_on_its_cell_at_once_without_a_glide()
    {
        using var board = new MoveBoard(".Ca.../......");
        board.map.PushMainActive(board.Skill(3, 1, 0), board.hit, board.caster);

        Assert.Equal(new Vector3(10, 8, 0), board.pieces['a'].transform.localPosition);
    }

    [Fact]
    public void A_unit_pushed_then_slid_by_one_skill_slides_on_from_its_landing_and_stays_there()
    {
        using var board = new MoveBoard(".Ca.../......");
        var skill = board.Skill(1, 1, 0, 2, board.Rule(3, 1, 0));
        skill.MID1 = PushPullTests.Gliding("PushThenSlide");
        var (cells, _) = board.Push(skill);

        Assert.Equal(".C..../...a..", board.Picture());
        Assert.Equal("(11,8)", cells);
    }

    // A unit ringed by stones, the caster far off: the open cells two away are the scatter's candidates.
    private const string Ringed = ".....C/.SSS../.SaS../.SSS../......";

    [Theory]
    // Candidates: right, lower right, below, lower left, left, upper left, above, upper right.
    [InlineData(5, "", 3, 8, 8)]
    [InlineData(5, "", 7, 12, 12)]
    // A kind of move that is not 1 to 4 scatters too.
    [InlineData(0, "", 0, 12, 10)]
    [InlineData(9, "", 4, 8, 10)]
    // A cell booked earlier in the attack is never a candidate: the list closes up.
    [InlineData(5, "12,8", 3, 8, 10)]
    public void A_scatter_jumps_over_its_neighbours_to_the_drawn_open_cell(int direction, string booked, int draw, int x, int y)
    {
        using var board = new MoveBoard(Ringed);
        if (booked.Length > 0) board.map.Move_List1.Add(new Vector2(int.Parse(booked[..2]), int.Parse(booked[3..])));
        var random = new ScriptedRandom().Ints(draw);
        Engine.Random.source = random;
        var (cells, units) = board.Push(board.Skill(direction, 2, 0));

        Assert.True(random.done);
        Assert.Equal(new Vector2(x, y), BattleHarness.CellOf(board.pieces['a']));
        Assert.EndsWith(MoveBoard.Bookings([new Vector2(x, y)]), cells);
        Assert.Equal("a", units);
    }

    [Fact]
    public void A_scatter_with_no_open_cell_stays_books_its_own_cell_and_is_marked()
    {
        using var board = new MoveBoard(Ringed);
        Engine.Random.source = new ScriptedRandom();
        using var lines = new LogCollector(LogType.Log);
        var (cells, units) = board.Push(board.Skill(5, 1, 0));

        Assert.Contains("卡死不能動", lines);
        Assert.Equal(Ringed, board.Picture());
        Assert.Equal("(10,10)", cells);
        Assert.Equal("a", units);
    }

    [Fact]
    public void A_seeded_scatter_lands_on_an_open_cell_and_the_same_seed_lands_on_the_same_one()
    {
        Vector2 Scatter(int seed)
        {
            using var board = new MoveBoard(Ringed, seed: seed);
            board.Push(board.Skill(5, 2, 0));
            return BattleHarness.CellOf(board.pieces['a']);
        }

        var landing = Scatter(7);
        Assert.Contains(landing, new Vector2[] { new(12, 10), new(12, 8), new(10, 8), new(8, 8), new(8, 10), new(8, 12), new(10, 12), new(12, 12) });
        Assert.Equal(landing, Scatter(7));
    }
}
