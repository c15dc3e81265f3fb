/*
 * Covers the AnimationCurve extensions that read a curve's start and end times and play it over
 * several frames, plus the default content of a CurveTable. Playback is a routine that needs a
 * running Host, so Play starts it, runs the frames and returns the values passed to the callback
 * in order.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

[Collection("engine")]
public sealed class CurveExtensionTests
{
    private readonly Host _host;

    public CurveExtensionTests()
    {
        Log.sink = null;
        _host = new Host();
    }

    private List<float> Play(AnimationCurve curve, bool fromZero = true, float durationScale = 1f, float delta = 0.25f)
    {
        var values = new List<float>();
        _host.Step(delta); // started from within a frame, as game code does
        Routines.StartGlobal(curve.WaitEvaluate(values.Add, fromZero, durationScale));
        // Three seconds outlast the longest playback tested, which takes 2 s, so the list is
        // complete.
        _host.Run(3f, delta);
        return values;
    }

    [Fact]
    public void Key_times_of_a_curve_or_none()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 2f));
        Assert.Equal((0f, 1f), (curve.GetStartTime(), curve.GetEndTime()));
        // Extension methods can be called on null, and a missing curve gives 0 for both times,
        // just like one without keys.
        Assert.Equal((0f, 0f), (((AnimationCurve?)null).GetStartTime(), ((AnimationCurve?)null).GetEndTime()));
        Assert.Equal(0f, new AnimationCurve().GetEndTime());
    }

    [Theory]
    [InlineData(true, 1f, 5)]   // t = 0, 0.25, 0.5, 0.75, then the last key
    [InlineData(false, 1f, 3)]  // t = 0.5, 0.75, then the last key
    [InlineData(true, 2f, 9)]   // half speed: twice the frames
    public void Playback_runs_from_its_start_time_and_ends_exactly_on_the_last_key(bool fromZero, float durationScale, int calls)
    {
        // The slope between the keys is 1.5 / 0.5 = 3, equal to the tangents, so the values rise
        // in a straight line. Playing from zero calls at 0, 0.25, 0.5, 0.75 and 1, five times, and
        // before the first key the curve gives that key's value, 0.5. At scale 2 the playback
        // takes 2 s, or 8 frames, plus the last call.
        var curve = new AnimationCurve(new Keyframe(0.5f, 0.5f, 3f, 3f), new Keyframe(1f, 2f, 3f, 3f));
        var values = Play(curve, fromZero, durationScale);
        Assert.Equal(calls, values.Count);
        Assert.Equal(0.5f, values[0]);
        Assert.Equal(2f, values[^1]);
        Assert.Equal(values.Order(), values);
    }

    [Fact]
    public void A_curve_ending_at_time_zero_calls_back_once_with_its_last_value()
    {
        // With no time to run through, the callback still comes once, so the caller receives the
        // final value; a curve without keys yields 0.
        Assert.Equal(new[] { 7f }, Play(new AnimationCurve(new Keyframe(0f, 7f))));
        Assert.Equal(new[] { 0f }, Play(new AnimationCurve()));
    }

    [Fact]
    public void Bad_arguments_fail_when_the_routine_starts()
    {
        // An iterator's body runs only from the first MoveNext, so creating the routine with a bad
        // argument does not throw yet.
        var routine = CurveExtension.WaitEvaluate(new AnimationCurve(), _ => { }, durationScale: 0f);
        var e = Assert.Throws<ArgumentException>(() => routine.MoveNext());
        Assert.Equal(("durationScale", "時長比例必須為正。 (Parameter 'durationScale')"), (e.ParamName, e.Message));
        Assert.Throws<ArgumentNullException>(() => CurveExtension.WaitEvaluate(null, _ => { }).MoveNext());
        Assert.Throws<ArgumentNullException>(() => new AnimationCurve().WaitEvaluate(null).MoveNext());
    }

    [Fact]
    public void A_new_curve_table_holds_one_flat_tangent_curve_from_zero_to_one()
    {
        var curve = Assert.Single(new CurveTable().curves);
        Assert.Equal(new[] { (0f, 0f, 0f, 0f), (1f, 1f, 0f, 0f) }, curve.keys.Select(k => (k.time, k.value, k.inTangent, k.outTangent)));
        // Flat tangents make a slow start: at 0.1 the curve gives about 0.028, where a straight
        // line would give 0.1.
        Assert.True(curve.Evaluate(0.1f) < 0.1f);
    }
}
