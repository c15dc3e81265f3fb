/*
 * Runs tweens on a real Host and checks the values they report at fixed frame times. xUnit builds
 * a new test object for each case, so each has its own Host, and time passes only when a test
 * calls Step or Run on it. TweenProbe serves as owner of tweens and as runner of routines that
 * yield one; its log shows when such a routine resumed and whether the tween had reached its
 * target. The expected numbers follow from frame length, duration and easing curve.
 */
using System.Collections;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Starts tweens and routines that wait on them.</summary>
public sealed class TweenProbe : Behaviour
{
    public readonly List<string> log = new();

    public IEnumerator WaitFor(Tween tween)
    {
        // Yielding the tween parks the routine until the tween is done, whether it was stopped or
        // reached its target; that is why the log line records completed as well.
        yield return tween;
        log.Add($"resumed at frame {Time.frameCount}, completed={tween.completed}");
    }
}

/// <summary>
/// The shared collection keeps xUnit from running these classes in parallel, which matters because
/// Time, Log and new scene objects all work through static state.
/// </summary>
[Collection("engine")]
public sealed class TweenTests
{
    private const float Frame = 1f / 60f;
    private readonly Host _host = new();

    public TweenTests() => Log.sink = null;

    /// <summary>
    /// Reads the cases from the enum, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> Eases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_the_start_and_ends_exactly_on_the_target(Ease ease)
    {
        // Compared without a tolerance: a curve that lands a rounding error off 0 or 1 fails here.
        Assert.Equal((0f, 1f), (Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, 1f)));
        var probe = new SceneObject("Probe").AddComponent<TweenProbe>();
        var seen = new List<float>();
        var tween = Tweens.Value(probe, -2.5f, 7.3f, 0.35f, seen.Add, ease);

        // The start value is delivered by the call itself, before a frame has run.
        Assert.Equal(-2.5f, seen.Single());
        // One frame more than the 21 the duration takes (0.35 * 60), so a callback sent after
        // completion would show up in the count.
        _host.Run(0.35f + Frame, Frame);
        Assert.True(tween.completed);
        Assert.Equal(7.3f, seen[^1]);
        Assert.Equal(22, seen.Count);   // the start, 20 frames on the way, the target on the 21st
        Assert.Equal(0.35f, tween.elapsed);
    }

    /// <summary>
    /// Expected values come from the curve formulas: OutQuad gives 1 - 0.5^2 = 0.75, InOutCubic 4 *
    /// 0.25^3 = 0.0625, OutExpo 1 - 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Easings_follow_their_curves_on_the_way(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Overshooting_easings_pass_beyond_the_target_and_come_back_to_it()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        var t = new SceneObject("Unit").transform;
        var xs = new List<float>();
        t.MoveTo(new Vector3(1, 0, 0), 0.5f, Ease.OutBack);
        // 40 frames last about 0.67 s against a duration of 0.5 s, so the list holds the overshoot
        // as well as the rest at the target.
        for (var i = 0; i < 40; i++) { _host.Step(Frame); xs.Add(t.position.x); }
        Assert.True(xs.Max() > 1.05f);
        Assert.Equal(1f, xs[^1]);
    }

    [Theory]
    // time scale, clock, seconds of frames run, expected value, done
    [InlineData(1f, TweenClock.Game, 0.5f, 5f, false)]
    [InlineData(0f, TweenClock.Game, 0.5f, 0f, false)]
    [InlineData(0f, TweenClock.Unscaled, 0.5f, 5f, false)]
    [InlineData(2f, TweenClock.Game, 0.5f, 10f, true)]
    [InlineData(2f, TweenClock.Unscaled, 0.5f, 5f, false)]
    [InlineData(2f, TweenClock.Game, 0.25f, 5f, false)]
    public void A_tween_runs_on_its_clock(float timeScale, TweenClock clock, float seconds, float expected, bool done)
    {
        var probe = new SceneObject("Probe").AddComponent<TweenProbe>();
        // Starts at a value no case expects, so the row with a frozen clock proves that the start
        // value 0 was reported.
        var value = -1f;
        Time.timeScale = timeScale;
        var tween = Tweens.Value(probe, 0f, 10f, 1f, v => value = v, Ease.Linear, clock);
        // Run counts unscaled seconds: 0.5 s at time scale 2 gives 1 s of game time, the full
        // duration, while the unscaled clock is only half-way.
        _host.Run(seconds, 0.05f);
        Assert.Equal(expected, value, 4);
        Assert.Equal(done, tween.isDone);
    }

    public static TheoryData<string> OwnerEnds => new() { "destroy the owner", "deactivate the owner's object", "destroy the moved object", "deactivate the moved object" };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void A_tween_stops_with_its_owner_and_a_routine_waiting_on_it_goes_on(string how)
    {
        var unit = new SceneObject("Unit");
        var owner = new SceneObject("Owner").AddComponent<TweenProbe>();
        // The waiter sits on an object of its own, so ending the owner or the moved object does
        // not end the routine under test.
        var waiter = new SceneObject("Waiter").AddComponent<TweenProbe>();
        // Without an owner argument the moved object itself decides how long the tween lives.
        var tween = how.EndsWith("moved object")
            ? unit.transform.MoveTo(new Vector3(10, 0, 0), 1f)
            : unit.transform.MoveTo(new Vector3(10, 0, 0), 1f, owner: owner);
        waiter.StartRoutine(waiter.WaitFor(tween));
        _host.Run(0.5f, 0.05f);
        Assert.Equal(5f, unit.transform.position.x, 4);

        switch (how)
        {
            case "destroy the owner": EngineObject.Destroy(owner.sceneObject); break;
            case "deactivate the owner's object": owner.sceneObject.SetActive(false); break;
            case "deactivate the moved object": unit.SetActive(false); break;
            default: EngineObject.Destroy(unit); break;
        }
        // A destroy is done at the end of the frame: the frame it was asked in still runs.
        _host.Step(0.05f);
        var x = unit ? unit.transform.position.x : 0f;
        _host.Run(1f, 0.05f);

        Assert.True(tween.isDone);
        Assert.False(tween.completed);
        if (unit) Assert.Equal(x, unit.transform.position.x);
        // One entry shows that the routine resumed just once, and completed=False that a stop
        // released it, not arrival.
        Assert.Single(waiter.log);
        Assert.Contains("completed=False", waiter.log[0]);
    }

    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_after_it_reached_its_target()
    {
        var probe = new SceneObject("Probe").AddComponent<TweenProbe>();
        var unit = new SceneObject("Unit").transform;
        var tween = unit.MoveTo(new Vector3(2, 3, 0), 0.1f, Ease.InOutSine, owner: probe);
        probe.StartRoutine(probe.WaitFor(tween));
        _host.Step(0.05f);
        Assert.Empty(probe.log);
        _host.Step(0.05f);
        Assert.True(tween.completed);
        Assert.Equal(new Vector3(2, 3, 0), unit.position);
        // Started after the tween, the waiting routine resumes in the pass that completed it.
        Assert.Equal(new[] { "resumed at frame 2, completed=True" }, probe.log);
    }

    [Fact]
    public void Scale_rotation_colour_and_alpha_tweens_end_exactly_on_their_targets()
    {
        var o = new SceneObject("Unit", typeof(SpriteRenderer), typeof(CanvasGroup));
        var r = o.GetComponent<SpriteRenderer>()!;
        var group = o.GetComponent<CanvasGroup>()!;
        var image = new SceneObject("Bar", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        o.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        var tweens = new[]
        {
            o.transform.ScaleTo(new Vector3(1.7f, 0.9f, 1f), 0.3f, Ease.OutElastic),
            o.transform.RotateTo(new Vector3(0, 0, 270), 0.3f, Ease.InOutQuad),
            r.ColorTo(new Color(0.1f, 0.7f, 0.3f, 0.9f), 0.3f, Ease.InCirc),
            image.FadeTo(0.35f, 0.3f, Ease.OutSine, TweenClock.Unscaled),
            group.FadeTo(0f, 0.3f),
        };
        _host.Run(0.35f, Frame);
        Assert.All(tweens, t => Assert.True(t.completed));
        Assert.Equal(new Vector3(1.7f, 0.9f, 1f), o.transform.localScale);
        Assert.Equal(Quaternion.Euler(0, 0, 270), o.transform.localRotation);
        Assert.Equal(new Color(0.1f, 0.7f, 0.3f, 0.9f), r.color);
        // Fading changes alpha alone, so red keeps its 1.
        Assert.Equal((0.35f, 1f), (image.color.a, image.color.r));
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void An_animation_curve_eases_over_its_keyed_span()
    {
        var probe = new SceneObject("Probe").AddComponent<TweenProbe>();
        // Up past the target by half-way, then back down onto it.
        var curve = new AnimationCurve(new Keyframe(2, 0), new Keyframe(3, 1.5f), new Keyframe(4, 1));
        var seen = new List<float>();
        var tween = Tweens.Value(probe, 0f, 10f, 1f, seen.Add, curve);
        // The curve's key times 2 to 4 are stretched over the tween's progress 0 to 1: half-way
        // falls on key time 3, whose 1.5 gives 10 * 1.5 = 15.
        _host.Run(0.5f, 0.05f);
        Assert.Equal(15f, seen[^1], 3);
        _host.Run(0.6f, 0.05f);
        Assert.True(tween.completed);
        Assert.Equal(10f, seen[^1]);
    }

    [Fact]
    public void Stop_leaves_the_value_and_Complete_jumps_to_the_target()
    {
        var unit = new SceneObject("Unit").transform;
        var stopped = unit.MoveLocalTo(new Vector3(4, 0, 0), 1f);
        _host.Run(0.25f, 0.05f);
        stopped.Stop();
        _host.Run(0.5f, 0.05f);
        // Five frames of 0.05 s are a quarter of the way to 4, and the half second after Stop adds
        // nothing.
        Assert.Equal(1f, unit.localPosition.x, 4);
        Assert.True(stopped.isDone && !stopped.completed);

        var completed = unit.MoveLocalTo(new Vector3(-3, 0, 0), 1f);
        // No frame runs between this call and the checks: the target is set at once.
        completed.Complete();
        Assert.Equal(new Vector3(-3, 0, 0), unit.localPosition);
        Assert.True(completed.isDone && completed.completed);

        var off = new SceneObject("Off");
        off.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => off.transform.MoveTo(Vector3.one, 1f));
    }
}
