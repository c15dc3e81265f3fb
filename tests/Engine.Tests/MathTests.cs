/*
 * Checks the engine's maths against hand-worked values: rounding, damping and quaternion
 * conversions. The tests share no state, and AssertNear compares rotated vectors with a tolerance,
 * while SmoothDamp must land exactly.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void RoundToInt_rounds_half_to_even(float value, int expected) =>
        Assert.Equal(expected, Mathf.RoundToInt(value));

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(5f, -3f, 0.1f)]
    public void SmoothDamp_ends_exactly_on_target(float from, float to, float smoothTime)
    {
        float v = 0f, x = from;
        // Velocity is carried between steps through the ref argument. The cap of 1000 steps of
        // 1/60 s, about 16.7 s, ends the loop if x never equals the target.
        for (var i = 0; i < 1000 && x != to; i++) x = Mathf.SmoothDamp(x, to, ref v, smoothTime, 1f / 60f);
        Assert.Equal(to, x);
        Assert.Equal(0f, v);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(30f, 0f, 0f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, e.x, 3);
        Assert.Equal(y, e.y, 3);
        Assert.Equal(z, e.z, 3);
    }

    /// <summary>
    /// Each forward and up pair is at right angles and of unit length, as with (0.6, 0.8, 0) and
    /// (0, 0, -1); otherwise one rotation could not match both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f, -1f)]
    public void LookRotation_turns_forward_and_up_onto_the_given_directions(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var q = Quaternion.LookRotation(forward, up);
        AssertNear(forward, q * Vector3.forward);
        AssertNear(up, q * Vector3.up);
    }

    [Fact]
    public void LookRotation_with_an_up_along_the_forward_still_points_forward()
    {
        var q = Quaternion.LookRotation(Vector3.up, Vector3.up);
        AssertNear(Vector3.up, q * Vector3.forward);
        // A zero forward gives no direction, so identity is expected.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.up));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.z, actual.z, 4);
    }
}
