/*
 * Checks curve evaluation, wrapping and key order, and the smoothing of vectors towards a target.
 * Curve cases go through a small factory, since test attributes can hold a shape's name but not a
 * curve. The smoothing tests call SmoothDamp frame by frame, carrying the velocity from one call
 * to the next by reference.
 */
using Xunit;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    private static AnimationCurve Curve(string shape) => shape switch
    {
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "linear" => AnimationCurve.Linear(0, 0, 1, 2),
        "steep-start" => new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        "three" => new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0, 0, 10), new Keyframe(2, 0)),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)]     // flat tangents: slow start
    [InlineData("linear", 0.25f, 0.5f)]
    [InlineData("steep-start", 0.5f, 0.25f)]  // an out slope of 2 lifts a flat segment
    [InlineData("step", 0.99f, 3f)]           // an infinite tangent holds the value to the next key
    [InlineData("step", 1f, 5f)]
    [InlineData("three", 1f, 10f)]            // keys given out of order are sorted
    [InlineData("three", 1.5f, 5f)]
    public void Evaluates_between_keys_with_hermite_tangents(string shape, float time, float expected)
    {
        // For "ease" at 0.25, 3t² - 2t³ gives 0.1875 - 0.03125 = 0.15625. For "steep-start" at
        // 0.5, both values are 0 and the slope alone gives 2 * (t³ - 2t² + t) = 0.25.
        Assert.Equal(expected, Curve(shape).Evaluate(time), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, -0.5f, 0f)]
    [InlineData(WrapMode.Clamp, 1.5f, 2f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 1.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.5f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.5f)]
    public void Wraps_outside_the_keyed_span(WrapMode mode, float time, float expected)
    {
        // The value is twice the wrapped time: Loop takes -0.25 to 0.75, giving 1.5, while
        // PingPong reflects it to 0.25, giving 0.5.
        var curve = AnimationCurve.Linear(0, 0, 1, 2);
        curve.preWrapMode = curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void First_and_last_key_times_and_empty_curves()
    {
        var curve = new AnimationCurve(new Keyframe(0.3f, 1), new Keyframe(0, 0), new Keyframe(1, 2));
        Assert.Equal((0f, 1f), (curve.firstKeyTime, curve.lastKeyTime));
        curve.AddKey(1.5f, 4);
        Assert.Equal(1.5f, curve.lastKeyTime);
        // Far past the last key, a curve with its wrap mode untouched holds the last value.
        Assert.Equal(4f, curve.Evaluate(9));

        var empty = new AnimationCurve();
        Assert.Equal((0f, 0f, 0f), (empty.firstKeyTime, empty.lastKeyTime, empty.Evaluate(1)));
        var single = new AnimationCurve(new Keyframe(2, 7));
        // One key spans no time, so looping has no period to divide by; the key's value must still
        // come back.
        single.postWrapMode = WrapMode.Loop;
        Assert.Equal(7f, single.Evaluate(5));
    }
}

public class SmoothDampTests
{
    [Theory]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(0.3f, 1f / 60f)]
    [InlineData(1f, 1f / 30f)]
    [InlineData(0.05f, 0.25f)]
    public void Vectors_end_exactly_on_target_without_overshoot(float smoothTime, float dt)
    {
        var target = new Vector3(5, -3, 0.25f);
        // x must rise, y must fall and z is already there, so the ranges below catch overshoot in
        // both directions.
        var current = new Vector3(0, 2, 0.25f);
        var velocity = Vector3.zero;
        var frames = 0;
        while (!current.Equals(target))
        {
            current = Mathf.SmoothDamp(current, target, ref velocity, smoothTime, dt);
            Assert.InRange(current.x, 0f, 5f);
            Assert.InRange(current.y, -3f, 2f);
            // Bounds the loop, which would otherwise run forever if the steps only crept closer to
            // the target.
            Assert.True(++frames < 10_000, "never arrived");
        }
        Assert.Equal(Vector3.zero, velocity);

        var v2 = Vector2.zero;
        var p = new Vector2(1, 1);
        for (var i = 0; i < 10_000 && !p.Equals(Vector2.zero); i++) p = Mathf.SmoothDamp(p, Vector2.zero, ref v2, smoothTime, dt);
        Assert.True(p.Equals(Vector2.zero));
    }
}
