/*
 * Checks the pure grid maths (rounding, the cell a motion ends on, the angle of a direction) and
 * the weighted random pick. The pick draws from the static `Engine.Random.source`, which its tests
 * replace with a scripted or seeded one; the source found at construction is put back in
 * `Dispose`, so the replacement does not reach other tests.
 */
using Engine;
using Muro.Extension;
using Xunit;

namespace Game.Tests.Battle.Grid;

[Collection("engine")]
public sealed class MathExtensionTests : IDisposable
{
    /// <summary>
    /// Read when the test object is created, before a test body can replace the source.
    /// </summary>
    private readonly IRandomSource _previous = Engine.Random.source;

    public void Dispose() => Engine.Random.source = _previous;

    /// <summary>
    /// Halves go to the even neighbour: 8.5 to 8, 9.5 to 10. The value 0.49999997 catches rounding
    /// done by adding 0.5 and flooring, where the float sum becomes 1.
    /// </summary>
    [Theory]
    [InlineData(8.5f, 8f)]
    [InlineData(9.5f, 10f)]
    [InlineData(10.5f, 10f)]
    [InlineData(11.5f, 12f)]
    [InlineData(12.49f, 12f)]
    [InlineData(12.51f, 13f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(-1.2f, -1f)]
    [InlineData(0.49999997f, 0f)]
    [InlineData(-0.5f, 0f)]
    public void Rounding_goes_half_to_even(float value, float rounded) => Assert.Equal(rounded, MathExtension.ToRound(value));

    [Theory]
    [InlineData(9.5f, 12.2f, 10f, 12f)]
    [InlineData(8.5f, 12.0f, 8f, 12f)]
    [InlineData(10.5f, 9.5f, 10f, 10f)]
    [InlineData(11.5f, 9.4f, 12f, 9f)]
    public void The_cell_of_a_position_rounds_x_and_y_and_drops_z(float x, float y, float cx, float cy)
    {
        Assert.Equal(new Vector2(cx, cy), MathExtension.ToGrid(new Vector3(x, y, 7.5f)));
        // The three-part overload rounds z as well, so 7.5 becomes 8, while `ToGrid` leaves z out.
        Assert.Equal(new Vector3(cx, cy, 8), MathExtension.ToRound(new Vector3(x, y, 7.5f)));
    }

    /// <summary>
    /// A position between cells is rounded and then moved by at most one cell per axis: (9.4, 12.2)
    /// gives (9, 12), and the motion (-2, 1) leads to (8, 13). A component of 0.2 moves nothing. A
    /// position exactly on a cell stays there whatever the motion.
    /// </summary>
    [Theory]
    [InlineData(9.3f, 12.1f, 1f, 0.2f, 10f, 12f)]
    [InlineData(9.3f, 12.3f, 1f, 1f, 10f, 13f)]
    [InlineData(9.0f, 12.0f, 1f, 1f, 9f, 12f)]
    [InlineData(9.0f, 12.0f, -0.3f, 5f, 9f, 12f)]
    [InlineData(9.4f, 12.3f, 0f, 0f, 9f, 12f)]
    [InlineData(9.6f, 12.4f, 0f, -3f, 10f, 11f)]
    [InlineData(9.4f, 12.2f, -2f, 1f, 8f, 13f)]
    public void A_motion_between_cells_ends_one_cell_along_its_nearer_axis(float x, float y, float dx, float dy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), MathExtension.GetDestinationGrid(new Vector2(x, y), new Vector2(dx, dy)));

    /// <summary>
    /// Angles run counter-clockwise from Up at 0, so Left is 90 and Right is 270.
    /// </summary>
    [Theory]
    [InlineData(MoveDirection.Left, 90f)]
    [InlineData(MoveDirection.Up, 0f)]
    [InlineData(MoveDirection.Right, 270f)]
    [InlineData(MoveDirection.Down, 180f)]
    public void A_direction_turns_about_z(MoveDirection direction, float z) =>
        Assert.Equal(new Vector3(0, 0, z), MathExtension.ToRotation(direction));

    [Theory]
    [InlineData(MoveDirection.None)]
    [InlineData((MoveDirection)7)]
    public void Only_the_four_directions_turn(MoveDirection direction)
    {
        var e = Assert.Throws<ArgumentException>(() => MathExtension.ToRotation(direction));
        Assert.StartsWith("方向必須為上下左右！", e.Message);
    }

    [Theory]
    // r from 0 to the total 3: the first running sum at or above r wins; b weighs 2 of 3.
    [InlineData(0f, "a")]
    [InlineData(1f, "a")]
    [InlineData(1.01f, "b")]
    [InlineData(3f, "b")]
    public void A_weighted_pick_takes_the_first_running_sum_at_or_above_the_draw(float draw, string picked)
    {
        Engine.Random.source = new ScriptedRandom().Floats(draw);
        // Only positive weights count: "z" and "n" are skipped, so the total is 1 + 2 = 3. A draw
        // of 1.01 passes the sum of 1 at "a" and stops at "b".
        var table = new Dictionary<string, float> { ["a"] = 1, ["z"] = 0, ["b"] = 2, ["n"] = -4 };

        Assert.Equal(picked, MathExtension.GetRandom(table));
    }

    [Fact]
    public void A_weighted_pick_never_draws_a_key_of_no_weight()
    {
        Engine.Random.source = new SeededRandom(3);
        // The zero weight comes first on purpose: if it were not skipped, a draw of 0 would stop
        // on its running sum of 0.
        var table = new Dictionary<string, float> { ["a"] = 0, ["b"] = 2, ["c"] = -1 };

        Assert.All(Enumerable.Range(0, 50).Select(_ => MathExtension.GetRandom(table)), k => Assert.Equal("b", k));
    }

    [Fact]
    public void A_weighted_pick_draws_keys_in_proportion_to_their_weights()
    {
        Engine.Random.source = new SeededRandom(11);
        var table = new Dictionary<string, float> { ["a"] = 1, ["b"] = 3 };

        var a = Enumerable.Range(0, 4000).Count(_ => MathExtension.GetRandom(table) == "a");

        // "a" holds 1 of 4 parts, so about 1000 of 4000 picks are expected. The seed makes the
        // count repeatable.
        Assert.InRange(a, 900, 1100);
    }

    [Fact]
    public void A_weighted_pick_refuses_a_missing_table_and_one_without_a_positive_weight()
    {
        var none = Assert.Throws<ArgumentNullException>(() => MathExtension.GetRandom<string>(null!));
        // The exception appends the parameter's name to its message, so only the first nine
        // characters are compared.
        Assert.Equal(("table", "權重表不能是空值！"), (none.ParamName, none.Message[..9]));
        var zero = Assert.Throws<ArgumentException>(() => MathExtension.GetRandom(new Dictionary<string, float> { ["a"] = 0 }));
        Assert.Equal("table", zero.ParamName);
        Assert.StartsWith("權重表不含任何正值！", zero.Message);
    }
}
