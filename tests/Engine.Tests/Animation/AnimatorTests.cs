/*
 * Tests the Animator as a state machine and as a player of clips: transitions, triggers, exit
 * times, layers, tracks, events and controller validation. Small factories build conditions,
 * transitions, states, layers and a controller in code, and Make puts that controller on a
 * SceneObject beside a PanelProbe. A test then sets parameters, advances time with Update and
 * reads the outcome from the state info, the probe's fields or the recorded log. Time is passed in
 * by hand, except in the one test where the host's steps drive the animator.
 */
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>The fields clips animate and the methods their events call.</summary>
public sealed class PanelProbe : Behaviour
{
    public float alpha;
    public string text = "";
    public int count;
    public bool flag;
    public Color color = Color.white;
    /// <summary>
    /// Calls are kept in order with their arguments, so a test can check both how often and in
    /// which order events fired.
    /// </summary>
    public readonly List<string> calls = new();

    private void OnOpened() => calls.Add($"OnOpened@{Time.time:0.00}");
    public void Say(string what) => calls.Add("Say " + what);
}

/// <summary>
/// Records each state entry as name and layer, such as "Die/0", so a restarted state would show up
/// as a second entry.
/// </summary>
public sealed class EnterProbe : StateMachineBehaviour
{
    public readonly List<string> entered = new();
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        entered.Add($"{stateInfo.name}/{layerIndex}");
}

[Collection("engine")]
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// Filled by Record for the current test. xUnit creates a new instance for each test case, so
    /// entries do not carry over.
    /// </summary>
    private readonly List<(string text, LogType type)> _log = new();

    public AnimatorTests()
    {
        // The instance is not kept here; a test that needs the host reads it from Host.current.
        new Host();
        Log.sink = null;
        Log.messageReceived += Record;
    }

    /// <summary>
    /// The event is static and would keep this instance alive and recording during later tests if
    /// the handler stayed attached.
    /// </summary>
    public void Dispose() => Log.messageReceived -= Record;

    private void Record(string text, string stack, LogType type) => _log.Add((text, type));

    private static AnimatorTransition To(string destination, params AnimatorCondition[] conditions) =>
        new() { destination = destination, conditions = conditions.ToList() };

    /// <summary>
    /// By default the condition just asks that the parameter is set; the threshold matters for the
    /// comparing modes.
    /// </summary>
    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0) =>
        new(parameter, mode, threshold);

    /// <summary>
    /// Without a clip the state animates nothing, though its time still runs. Without transitions
    /// it can be left only through the layer's any-state transitions or Play.
    /// </summary>
    private static AnimatorState State(string name, AnimationClip? clip = null, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    private static AnimationClip Clip(float length, bool loop = false, params AnimationEvent[] events) =>
        new() { name = "clip", duration = length, loop = loop, events = events.ToList() };

    /// <summary>
    /// Builds a new controller on each call with one parameter of each type, so a test may alter
    /// its copy without touching another's.
    /// </summary>
    private static AnimatorController Controller(params AnimatorLayer[] layers) => new()
    {
        name = "test",
        parameters =
        {
            new("Open", AnimatorParameterType.Trigger),
            new("Shown", AnimatorParameterType.Bool),
            new("Page", AnimatorParameterType.Int),
            new("Speed", AnimatorParameterType.Float),
        },
        layers = layers.ToList(),
    };

    /// <summary>
    /// The first state given is the one the layer starts in, so tests list their starting state
    /// first.
    /// </summary>
    private static AnimatorLayer Layer(params AnimatorState[] states) => new() { name = "Base", states = states.ToList() };

    /// <summary>
    /// The probe sits on the same object as the animator, so tracks without a path and events find
    /// it there.
    /// </summary>
    private static (Animator animator, PanelProbe probe) Make(AnimatorController controller)
    {
        var o = new SceneObject("Panel");
        var probe = o.AddComponent<PanelProbe>();
        var animator = o.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, probe);
    }

    private static string Current(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).name;

    [Theory]
    [InlineData("trigger Open", "Opened")]
    [InlineData("bool Shown", "Visible")]
    [InlineData("trigger Shown", "Visible")]   // a bool fired as a trigger
    [InlineData("int 2", "Page2")]
    [InlineData("int 3", "Idle")]
    [InlineData("float 0.6", "Fast")]
    [InlineData("float 0.5", "Idle")]
    [InlineData("none", "Idle")]
    public void Conditions_choose_the_transition(string action, string expected)
    {
        // The transitions watch different parameters, so one action can satisfy at most one. "int
        // 3" fails the Equals 2 test, and "float 0.5" fails because Greater is strict.
        var (a, _) = Make(Controller(Layer(
            State("Idle", null,
                To("Opened", When("Open")),
                To("Visible", When("Shown")),
                To("Page2", When("Page", AnimatorConditionMode.Equals, 2)),
                To("Fast", When("Speed", AnimatorConditionMode.Greater, 0.5f))),
            State("Opened"), State("Visible"), State("Page2"), State("Fast"))));
        var parts = action.Split(' ');
        switch (parts[0])
        {
            case "trigger": a.SetTrigger(parts[1]); break;
            case "bool": a.SetBool(parts[1], true); break;
            case "int": a.SetInteger("Page", int.Parse(parts[1])); break;
            // The invariant culture reads the point in "0.6" as a decimal point whatever the
            // machine's locale.
            case "float": a.SetFloat("Speed", float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        a.Update(0);
        Assert.Equal(expected, Current(a));
    }

    [Fact]
    public void A_trigger_waits_for_the_transition_that_consumes_it_and_a_bool_fired_as_one_stays()
    {
        // Both conditions and the exit time must hold before this transition is taken; the way
        // back from Opened needs Open alone.
        var exit = To("Opened", When("Open"), When("Shown"));
        exit.hasExitTime = true;
        var (a, _) = Make(Controller(Layer(State("Idle", Clip(1), exit), State("Opened", null, To("Idle", When("Open"))))));
        a.SetTrigger("Open");
        a.SetTrigger("Shown");
        // Half of the 1 s clip passes with both conditions met but the exit time not reached, so
        // the trigger must stay set. Setting it again each frame must not queue further firings:
        // one transition clears it.
        for (var i = 0; i < 5; i++) { a.SetTrigger("Open"); a.Update(0.1f); }
        Assert.Equal("Idle", Current(a));
        Assert.True(a.GetBool("Open"));

        a.Update(0.5f);
        Assert.Equal("Opened", Current(a));
        Assert.False(a.GetBool("Open"));
        // Taking a transition resets the triggers it used but leaves a Bool alone, even one set
        // through SetTrigger.
        Assert.True(a.GetBool("Shown"));
        a.Update(0.1f);
        Assert.Equal("Opened", Current(a));   // consumed: it does not bounce back
    }

    [Theory]
    [InlineData(1f, false, 0.2f, 1.0f)]
    [InlineData(0.5f, true, 0.2f, 0.5f)]
    [InlineData(0.5f, true, 0.7f, 1.5f)]   // a looping state leaves at the exit point of a later pass
    [InlineData(2f, true, 0.2f, 2.0f)]
    [InlineData(1f, false, 1.4f, 1.4f)]    // past its end a non-looping state leaves as soon as the condition holds
    public void Exit_time_gates_a_transition(float exitTime, bool loop, float setAt, float expectedAt)
    {
        var t = To("Next", When("Shown"));
        t.hasExitTime = true;
        t.exitTime = exitTime;
        // The clip lasts 1 s, so exit times read as seconds. Looping with exit time 0.5 and the
        // Bool set at 0.7, the first exit point is already missed and the next lies at 1.5.
        var (a, _) = Make(Controller(Layer(State("Play", Clip(1, loop), t), State("Next"))));
        // Stays at -1 if no switch happens within 30 frames, or 3 s, so the final comparison fails
        // instead of the loop hanging.
        var switchedAt = -1f;
        for (var frame = 1; frame <= 30 && switchedAt < 0; frame++)
        {
            // The frame time is a rounded float, hence the tolerance. Setting the Bool before
            // Update lets the same frame take the transition, as the 1.4 case expects.
            if (MathF.Abs(frame * 0.1f - setAt) < 1e-4f) a.SetBool("Shown", true);
            a.Update(0.1f);
            if (Current(a) == "Next") switchedAt = frame * 0.1f;
        }
        Assert.Equal(expectedAt, switchedAt, 3);
    }

    [Fact]
    public void Any_state_transitions_leave_every_state_but_never_restart_their_target()
    {
        var enter = new EnterProbe();
        var layer = Layer(State("Idle", null, To("Walk", When("Page", AnimatorConditionMode.Greater, 0))), State("Walk"), State("Die"));
        layer.FindState("Die")!.behaviours.Add(enter);
        layer.anyStateTransitions.Add(To("Die", When("Shown")));
        var (a, _) = Make(Controller(layer));
        a.SetInteger("Page", 1);
        a.Update(0.1f);
        Assert.Equal("Walk", Current(a));

        a.SetBool("Shown", true);
        // Shown stays true through all three updates, so the any-state condition keeps holding
        // while Die is already current.
        for (var i = 0; i < 3; i++) a.Update(0.1f);
        Assert.Equal("Die", Current(a));
        Assert.Equal(new[] { "Die/0" }, enter.entered);
        // The first update enters Die at time 0 and the next two add 0.1 each. A restart would put
        // the time back to 0. A state without a clip counts time as if it were 1 s long.
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void Layer_weights_blend_the_upper_layer_over_the_lower()
    {
        // A curve with a single key holds v at every time, so the blended result depends on the
        // weights alone.
        AnimationClip AlphaClip(float v) => new()
        {
            name = "alpha" + v,
            duration = 1,
            tracks = { new AnimationTrack { component = nameof(PanelProbe), member = "alpha", curve = new AnimationCurve(new Keyframe(0, v)) } },
        };
        var baseLayer = Layer(State("Low", AlphaClip(0.2f)));
        var bar = new AnimatorLayer { name = "Bar", defaultWeight = 0.25f, states = { State("High", AlphaClip(1f)) } };
        var behind = new AnimatorLayer { name = "Behind", defaultWeight = 0f, states = { State("Empty") } };
        var (a, probe) = Make(Controller(baseLayer, bar, behind));

        Assert.Equal((3, 1f, 0.25f, 0f), (a.layerCount, a.GetLayerWeight(0), a.GetLayerWeight(1), a.GetLayerWeight(2)));
        a.Update(0);
        // The upper layer moves the value a quarter of the way from 0.2 to 1: 0.2 + 0.8 * 0.25 =
        // 0.4. Behind has no clip and adds nothing.
        Assert.Equal(0.4f, probe.alpha, 4);

        // Layer 1's weight is read before the next line changes it, so layer 2 receives 0.25.
        a.SetLayerWeight(2, a.GetLayerWeight(1));
        a.SetLayerWeight(1, 0.5f);
        a.SetLayerWeight(0, 0.1f);                 // the base layer always counts fully
        a.Update(0);
        Assert.Equal((1f, 0.5f, 0.25f), (a.GetLayerWeight(0), a.GetLayerWeight(1), a.GetLayerWeight(2)));
        // 0.2 + 0.8 * 0.5 = 0.6. Layer 2 now has weight but still no clip, so it must not pull the
        // value anywhere.
        Assert.Equal(0.6f, probe.alpha, 4);
        Assert.Equal(1, a.GetLayerIndex("Bar"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetLayerWeight(3));
    }

    [Fact]
    public void Play_jumps_by_name_and_normalised_time_counts_passes()
    {
        var fade = To("Shut", When("Open"));
        fade.duration = 0.5f;
        var (a, _) = Make(Controller(Layer(State("Idle"), State("Spin", Clip(2, loop: true), fade), State("Shut", Clip(0.5f)))));
        // The offset is a fraction of the clip: 0.25 of 2 s starts at 0.5 s. The update takes it
        // to 1 s, or 0.5 of a pass.
        a.Play("Spin", 0, 0.25f);
        a.Update(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Spin"));
        Assert.Equal(Animator.StringToHash("Spin"), a.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        a.Update(2f);
        // The clock stands at 3 s of a 2 s loop. The whole passes are kept, giving 1.5 rather than
        // 0.5.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        a.SetTrigger("Open");
        // This update starts the fade of 0.5 s; the two of 0.25 s that follow complete it.
        a.Update(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Shut", a.GetNextAnimatorStateInfo(0).name);
        a.Update(0.25f);
        Assert.True(a.IsInTransition(0));
        a.Update(0.25f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Shut", Current(a));
        // Shut's own clock runs during the fade: 0.25 + 0.25 = 0.5 s, the full length of its clip.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        a.Play("Missing");
        Assert.Contains(_log, l => l.type == LogType.Warning && l.text.Contains("no state 'Missing'"));
    }

    [Theory]
    [InlineData(0f, 0f, "closed", false, 0f)]
    [InlineData(0.25f, 0.25f, "closed", false, 2.5f)]
    [InlineData(0.5f, 0.5f, "open", false, 5f)]
    [InlineData(0.6f, 0.6f, "open", true, 6f)]
    [InlineData(1.5f, 1f, "open", true, 10f)]   // held at the end
    public void Clip_tracks_set_members_on_the_object_and_its_children(float time, float alpha, string text, bool iconActive, float iconX)
    {
        // Curve tracks interpolate, while value tracks hold the latest entry at or before the
        // time: at 0.25 the text is still "closed", and at exactly 0.5 it turns "open".
        var clip = new AnimationClip
        {
            name = "open",
            tracks =
            {
                new() { component = nameof(PanelProbe), member = "alpha", curve = AnimationCurve.Linear(0, 0, 1, 1) },
                new() { component = nameof(PanelProbe), member = "color.a", curve = AnimationCurve.Linear(0, 0, 1, 1) },
                new() { component = nameof(PanelProbe), member = "text", values = { new(0, "closed"), new(0.5f, "open") } },
                new() { path = "Icon", component = "SceneObject", member = "active", values = { new(0, "false"), new(0.6f, "true") } },
                new() { path = "Icon", component = "Transform", member = "localPosition.x", curve = AnimationCurve.Linear(0, 0, 1, 10) },
            },
        };
        var (a, probe) = Make(Controller(Layer(State("Open", clip))));
        var icon = new SceneObject("Icon");
        // The child must be attached before the first Update, since the Icon tracks look it up by
        // name below the animator.
        icon.transform.SetParent(a.transform);
        icon.transform.localPosition = new Vector3(0, 7, 0);

        a.Update(time);
        Assert.Equal(alpha, probe.alpha, 4);
        Assert.Equal(alpha, probe.color.a, 4);
        // The track drives color.a, so the other channels must keep their values; the same goes
        // for y and z of the icon's position below.
        Assert.Equal(1f, probe.color.r);
        Assert.Equal(text, probe.text);
        Assert.Equal(iconActive, icon.activeSelf);
        Assert.Equal(new Vector3(iconX, 7, 0), icon.transform.localPosition);
    }

    [Theory]
    [InlineData(false, 0.1f, 12, "0.00 0.25 0.50 1.00")]
    [InlineData(false, 0.8f, 1, "0.00 0.25 0.50")]                      // one long frame fires all it skipped
    [InlineData(false, 3f, 1, "0.00 0.25 0.50 1.00")]
    [InlineData(true, 2.3f, 1, "0.00 0.25 0.50 0.00 0.25 0.50 0.00 0.25")] // every pass of a loop
    public void Events_fire_when_the_time_passes_them(bool loop, float step, int frames, string expected)
    {
        var fired = new List<string>();
        // The events are given out of order but must fire by time. One at time 0 fires as the
        // state begins, and in the looping case the one at the clip's end does not fire.
        var clip = Clip(1, loop, new AnimationEvent(0.5f, "Say", "0.50"), new AnimationEvent(0, "Say", "0.00"),
            new AnimationEvent(0.25f, "Say", "0.25"), new AnimationEvent(1, "Say", "1.00"));
        var (a, probe) = Make(Controller(Layer(State("Play", clip))));
        // A single step of 2.3 covers two full passes and 0.3 of a third, so the third yields just
        // 0.00 and 0.25.
        for (var i = 0; i < frames; i++) a.Update(step);
        Assert.Equal(expected, string.Join(" ", probe.calls.Select(c => c["Say ".Length..])));
    }

    [Fact]
    public void An_event_without_a_receiver_and_a_track_that_cannot_bind_are_reported_once()
    {
        var clip = Clip(1, false, new AnimationEvent(0.1f, "Nobody"));
        clip.name = "Panel_Open";
        clip.tracks.Add(new AnimationTrack { path = "Gone", component = "Transform", member = "localPosition.x", curve = AnimationCurve.Linear(0, 0, 1, 1) });
        var (a, _) = Make(Controller(Layer(State("Play", clip))));
        a.Update(0.5f);
        // The missing child would fail again on this update, so a count of two errors proves that
        // the track is reported once.
        a.Update(0.5f);
        var errors = _log.Where(l => l.type == LogType.Error).Select(l => l.text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("clip 'Panel_Open': track Gone:Transform.localPosition.x: no child 'Gone'"));
        Assert.Contains(errors, e => e.Contains("event 'Nobody'") && e.Contains("no receiver"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void The_animator_drives_itself_in_game_or_unscaled_time(AnimatorUpdateMode mode, float expected)
    {
        var host = Host.current!;
        var clip = new AnimationClip { name = "fade", tracks = { new() { component = nameof(PanelProbe), member = "alpha", curve = AnimationCurve.Linear(0, 0, 1, 1) } } };
        var (a, probe) = Make(Controller(Layer(State("Fade", clip))));
        a.updateMode = mode;
        // Game time stands still at scale 0, so Normal leaves alpha at 0, while UnscaledTime still
        // gathers 5 * 0.1 = 0.5.
        Time.timeScale = 0f;
        for (var i = 0; i < 5; i++) host.Step(0.1f);
        Assert.Equal(expected, probe.alpha, 4);
        Assert.True(a.hasController && a.isActiveAndEnabled);
    }

    [Fact]
    public void Parameters_list_with_types_and_wrong_names_or_types_only_warn()
    {
        var (a, _) = Make(Controller(Layer(State("Idle"))));
        Assert.Equal(new[] { "Open:Trigger", "Shown:Bool", "Page:Int", "Speed:Float" }, a.parameters.Select(p => $"{p.name}:{p.type}"));
        a.SetInteger("Nope", 1);
        // Page is an Int, so the float is refused with a warning and the value stays 0; it is not
        // converted to 2.
        a.SetFloat("Page", 2f);
        Assert.Equal(0, a.GetInteger("Page"));
        Assert.Equal(2, _log.Count(l => l.type == LogType.Warning));

        var none = new SceneObject("Bare").AddComponent<Animator>();
        Assert.False(none.hasController);
        Assert.Empty(none.parameters);
        // Without a controller an update must pass without throwing.
        none.Update(0);
    }

    [Theory]
    [InlineData("destination", "transition to unknown state 'Nowhere'")]
    [InlineData("parameter", "condition on unknown parameter 'Ghost'")]
    [InlineData("mode", "condition Greater does not apply to Bool parameter 'Shown'")]
    [InlineData("duplicate", "parameter 'Page' is declared twice")]
    [InlineData("empty", "layer 'Base': it has no states")]
    public void Bad_controllers_fail_naming_the_element(string fault, string message)
    {
        // This controller is valid as built, so the one change made below is what causes the
        // error.
        var c = Controller(Layer(State("Idle", null, To("Idle", When("Open")))));
        var idle = c.layers[0].states[0];
        switch (fault)
        {
            case "destination": idle.transitions[0].destination = "Nowhere"; break;
            case "parameter": idle.transitions[0].conditions[0] = When("Ghost"); break;
            case "mode": idle.transitions[0].conditions[0] = When("Shown", AnimatorConditionMode.Greater); break;
            // The name alone makes it a duplicate; the differing type does not help.
            case "duplicate": c.parameters.Add(new("Page", AnimatorParameterType.Float)); break;
            case "empty": c.layers[0].states.Clear(); break;
        }
        // Make sits inside the lambda as well, so the check holds whether the fault surfaces on
        // assignment or at the first update.
        var e = Assert.Throws<InvalidDataException>(() => Make(c).animator.Update(0));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("controller 'test': ", e.Message);
    }
}
