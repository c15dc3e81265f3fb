/*
 * Follows a scene change from the call to the moment SceneSwitcher is idle again: the before
 * event, the loading icon, the delay, the load, the icon's fade and the after event. Handlers
 * write each event into _events together with the switcher's state at that instant, so order and
 * state are checked as plain strings. IconControllerProbe sits in the icon template and builds the
 * animator controller that a test asks for. The tests start from the scene Start and move time in
 * fixed frames; item 1 of the returned task is the load and stays null until that begins.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.SceneSwitching;

/// <summary>Gives the loading icon's animator a controller made in code (by <see cref="kind"/>).</summary>
public sealed class IconControllerProbe : Behaviour
{
    /// <summary>
    /// Filled from the kind element of the icon template. Awake reads it once, so a later change
    /// has no effect.
    /// </summary>
    public string kind = "";

    private static readonly AnimationClip _shown = new() { duration = 1f, loop = true };
    /// <summary>
    /// This half second is the difference between the 0.6 s and 1.1 s rows of the fade test.
    /// </summary>
    private static readonly AnimationClip _fade = new() { duration = 0.5f };

    /// <summary>
    /// A kind without a case of its own, such as none, returns before a controller is assigned. The
    /// other kinds share one layer with the looping Shown state and differ in parameters and
    /// transitions.
    /// </summary>
    protected override void Awake()
    {
        var controller = new AnimatorController();
        var shown = new AnimatorState { name = "Shown", clip = _shown };
        var layer = new AnimatorLayer { name = "Base", states = { shown } };
        switch (kind)
        {
            case "fade":
                controller.parameters.Add(new("FadeOut", AnimatorParameterType.Trigger));
                layer.states.Add(new AnimatorState { name = "Fade", clip = _fade });
                shown.transitions.Add(new AnimatorTransition { destination = "Fade", conditions = { new("FadeOut", AnimatorConditionMode.If) } });
                break;
            case "stuck":   // the trigger exists but moves no layer
                // Spelled with a small f, unlike the trigger of the fade case. The stuck icon is
                // kept 1 s longer than the one without a parameter, so this spelling is recognised
                // as well.
                controller.parameters.Add(new("fadeOut", AnimatorParameterType.Trigger));
                break;
            case "noparameter":
                break;
            default:
                return;     // an animator without a controller
        }
        controller.layers.Add(layer);
        GetComponent<Animator>()!.controller = controller;
    }
}

/// <summary>
/// Scenes, SceneSwitcher and Time hold static state. xUnit runs the tests of one collection one
/// after another, so they do not disturb each other through it.
/// </summary>
[Collection("engine")]
public sealed class SceneSwitcherTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums such as 4 × 0.125 = 0.5 hit a delay
    /// without rounding error.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly TempAssets _assets = new();
    private readonly Host _host;
    private readonly List<string> _events = new();

    public SceneSwitcherTests()
    {
        Log.sink = null;
        _host = new Host();
        foreach (var name in new[] { "Start", "Next", "GameStart" }) Scenes.Register(name, _ => { });
        // Loaded before the handlers are attached, so _events starts empty.
        Scenes.LoadSceneNow("Start");
        SceneSwitcher.onBeforeGo += Before;
        SceneSwitcher.onAfterGo += After;
        Scenes.sceneLoaded += Loaded;
    }

    public void Dispose()
    {
        SceneSwitcher.onBeforeGo -= Before;
        SceneSwitcher.onAfterGo -= After;
        _assets.Dispose();
    }

    private void Before() => _events.Add($"before going={SceneSwitcher.going}");
    private void After() => _events.Add($"after going={SceneSwitcher.going} at {Time.time:0.000}");
    private void Loaded(Scene scene) => _events.Add($"loaded {scene.name} current={SceneSwitcher.current} going={SceneSwitcher.going}");

    /// <summary>
    /// Instances of the template carry the suffix (Clone); the result is null once the icon is
    /// gone.
    /// </summary>
    private static SceneObject? Icon() => SceneObject.Find("Camera_Loading(Clone)");

    /// <summary>
    /// The Animator has to be in the template next to the probe, whose Awake fetches it from the
    /// same object.
    /// </summary>
    private void IconTemplate(string kind) => _assets.Write("Camera_Loading.prefab.xml", $"""
        <Template format="2">
          <Component type="Animator"/>
          <Component type="IconControllerProbe"><kind>{kind}</kind></Component>
        </Template>
        """);

    /// <summary>Steps until the task finishes; the game time of the frame that saw it.</summary>
    private float RunUntilLoaded(IAsyncTask task)
    {
        // The cap of 200 frames, 25 s in all, turns a load that never ends into a failed
        // assertion.
        Assert.True(_host.RunUntil(() => task.finish, 200, Frame));
        return Time.time;
    }

    [Fact]
    public void A_change_runs_its_events_in_order_behind_the_icon_and_keeps_it_across_the_load()
    {
        IconTemplate("none");
        Assert.Equal("Start", SceneSwitcher.current);

        var task = SceneSwitcher.Goto("Next");
        // The before event is raised inside the call, while going is still false; going turns true
        // by the time Goto returns.
        Assert.Equal(new[] { "before going=False" }, _events);
        Assert.True(SceneSwitcher.going);
        Assert.NotNull(Icon());
        Assert.Equal("Start", SceneSwitcher.current);
        Assert.Null(((QueueAsyncTask<AsyncOperation>)task)[1]);   // the load never starts in the frame of the call

        RunUntilLoaded(task);
        Assert.Equal("Next", Scenes.activeScene.name);
        Assert.Equal(1f, task.progress);
        Assert.NotNull(Icon());                                   // kept across the change
        // The finished task covers only delay and load. The switcher stays busy after it until the
        // icon has been dealt with.
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 10, Frame));

        Assert.Equal(3, _events.Count);
        // When the scene reports itself loaded, current already has the new name although the
        // change is still under way.
        Assert.Equal("loaded Next current=Next going=True", _events[1]);
        Assert.StartsWith("after going=False", _events[2]);
        _host.Step(Frame);
        Assert.Null(Icon());
        Assert.Equal("Next", SceneSwitcher.current);
    }

    [Fact]
    public void The_load_starts_after_the_delay_in_game_time_and_never_at_time_scale_zero()
    {
        var task = (QueueAsyncTask<AsyncOperation>)SceneSwitcher.DelayGoto("Next", 0.5f, 0f, "");
        // Three frames make 0.375 s, short of the delay of 0.5 s; the fourth frame reaches it and
        // starts the load.
        _host.Run(0.375f, Frame);
        Assert.Null(task[1]);
        _host.Step(Frame);
        Assert.NotNull(task[1]);
        Assert.Equal((1f + 0.5f) / 2f, task.progress);   // the delay done, the load half way

        RunUntilLoaded(task);
        // Set only after the load is done: the rest of this change still completes at time scale
        // zero, while the next change cannot get past its delay.
        Time.timeScale = 0f;
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 5, Frame));

        var stalled = (QueueAsyncTask<AsyncOperation>)SceneSwitcher.Goto("Start", "");
        _host.Run(5f, Frame);
        Assert.Null(stalled[1]);
        Assert.True(SceneSwitcher.going);
        Assert.Equal("Next", SceneSwitcher.current);
    }

    // After the load the icon stays for the fade delay (0.6 s), then: no usable animator → gone at
    // once; a fade-out state of 0.5 s → gone when it has played; a trigger that changes nothing → 1 s more.
    [Theory]
    [InlineData("none", 0.6f)]
    [InlineData("noparameter", 0.6f)]
    [InlineData("fade", 1.1f)]
    [InlineData("stuck", 1.6f)]
    public void The_icon_fades_out_after_the_fade_delay(string kind, float afterLoad)
    {
        IconTemplate(kind);
        var task = SceneSwitcher.DelayGoto("Next", 0f, 0.6f);
        var loaded = RunUntilLoaded(task);
        // Fetched while the icon still exists, so that the last assertion looks at this very
        // object.
        var icon = Icon()!;
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 100, Frame));

        var after = Time.time - loaded;
        // The state is seen only at frame ends, so up to three frames (0.375 s) of lateness are
        // allowed. The windows stay apart: 0.6 to 0.975, 1.1 to 1.475 and 1.6 to 1.975.
        Assert.InRange(after, afterLoad, afterLoad + 3 * Frame);
        Assert.StartsWith("after going=False", _events[^1]);
        _host.Step(Frame);
        // Uses the engine's own comparison, which treats a destroyed object as null; the C#
        // reference itself is still set.
        Assert.True(icon == null);
    }

    [Fact]
    public void A_second_change_during_a_change_is_refused_and_the_first_completes()
    {
        var task = SceneSwitcher.Goto("Next", "");
        Assert.Throws<OperationCanceledException>(() => SceneSwitcher.Goto("Start", ""));
        Assert.Throws<OperationCanceledException>(() => SceneSwitcher.GotoMain());
        Assert.Throws<OperationCanceledException>(() => SceneSwitcher.GotoInit());
        // The refused calls raised no event: the single entry is the before event of the first
        // change.
        Assert.Single(_events);

        RunUntilLoaded(task);
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 10, Frame));
        Assert.Equal("Next", Scenes.activeScene.name);
        Assert.Equal(3, _events.Count);
        // Would throw if the switcher still counted itself busy.
        SceneSwitcher.Goto("Start", "");   // idle again
    }

    [Fact]
    public void GotoInit_raises_both_events_at_once_without_going_and_lands_in_the_init_scene()
    {
        SceneSwitcher.GotoInit();
        // Both events carry the same time because they are raised within the call. The scene
        // itself arrives with the next step.
        Assert.Equal(new[] { "before going=False", $"after going=False at {Time.time:0.000}" }, _events);
        Assert.False(SceneSwitcher.going);
        _host.Step(Frame);
        Assert.Equal("GameStart", SceneSwitcher.current);
        Assert.Equal("GameStart", Scenes.activeScene.name);
    }

    [Fact]
    public void A_missing_icon_is_logged_and_the_change_runs_without_it()
    {
        var task = SceneSwitcher.Goto("Next");
        // No template was written for this test, so the icon lookup fails; that must cost one
        // error line and not the change.
        Assert.Single(_assets.errors, e => e.Contains("Camera_Loading"));
        RunUntilLoaded(task);
        // Without an icon there is no fade to wait for, so two frames are enough.
        Assert.True(_host.RunUntil(() => !SceneSwitcher.going, 2, Frame));
        Assert.Equal("Next", SceneSwitcher.current);
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_anything_happens()
    {
        // The name is checked before the before event is raised, so a refused change leaves no
        // trace in the events, in going or in current.
        Assert.Throws<ArgumentException>(() => SceneSwitcher.Goto("Nowhere"));
        Assert.Empty(_events);
        Assert.False(SceneSwitcher.going);
        Assert.Equal("Start", SceneSwitcher.current);
    }
}
