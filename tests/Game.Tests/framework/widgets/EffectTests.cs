/*
 * Exercises the visual helper components: ChainEffect, LightingEffect, AnimatorSetter,
 * CameraScaler and UnscaledTimeParticlePlayer. Each test starts on a new screen, adds components
 * to scene objects and moves time by hand through _host. Error and exception messages are
 * collected in _errors through the static log event, so tests of bad input compare its texts and
 * tests of good input can require it to be empty. Dispose detaches that listener after each test.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public sealed class EffectTests : IDisposable
{
    private readonly Host _host;
    private readonly List<string> _errors = new();

    public EffectTests()
    {
        // The screen has to be created first, since Host.current is read right after it.
        Ui.NewScreen();
        _host = Host.current!;
        Log.messageReceived += Record;
    }

    public void Dispose() => Log.messageReceived -= Record;

    private void Record(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) _errors.Add(text);
    }

    private static readonly Vector3[] Three = { new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };

    /// <summary>
    /// Adding ChainEffect deactivates its object, which then serves as the source for the copies.
    /// The delay is set afterwards and is in place before SetPositions starts the chain.
    /// </summary>
    private static ChainEffect Chain(float delay)
    {
        var chain = new SceneObject("Spark").AddComponent<ChainEffect>();
        chain.delay = delay;
        return chain;
    }

    /// <summary>The active copies (the source is inactive).</summary>
    private static List<SceneObject> Copies() => EngineObject.FindObjectsOfType<ChainEffect>()
        .Select(c => c.sceneObject).Where(o => o.name == "Spark(Clone)").ToList();

    [Fact]
    public void A_chain_places_its_copies_a_delay_apart_then_goes()
    {
        var chain = Chain(0.2f);
        var source = chain.sceneObject;
        Assert.False(source.activeSelf);

        chain.SetPositions(Three);
        var appeared = new List<float>();
        float? gone = null;
        // The time is noted before each 0.05 step: copy one at 0, copy two after 4 steps (0.2),
        // copy three after 8 (0.4), and the source goes after 12 (0.6), one delay after the last
        // copy. The cap of 20 frames ends the loop if the source never goes.
        for (var frame = 0; frame < 20 && gone == null; frame++)
        {
            while (appeared.Count < Copies().Count) appeared.Add(Time.time);
            _host.Step(0.05f);
            // The variable still holds its reference, so this is true only because the engine's
            // equality treats a destroyed object as null.
            if (source == null) gone = Time.time;
        }

        // Times are summed from float steps, so they are rounded to two places before the
        // comparison.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f }, appeared.Select(t => MathF.Round(t, 2)));
        Assert.Equal(0.6f, MathF.Round(gone!.Value, 2));
        Assert.Equal(Three, Copies().Select(c => c.transform.position));
        Assert.All(Copies(), c => Assert.True(c.activeSelf));
    }

    [Fact]
    public void A_chain_without_delay_places_everything_at_once()
    {
        var chain = Chain(0);
        var source = chain.sceneObject;

        chain.SetPositions(Three);
        // No frame has passed yet, so with a delay of 0 all three copies are placed inside
        // SetPositions. Only the removal of the source waits for the next step.
        Assert.Equal(3, Copies().Count);
        _host.Step(1f / 60);
        Assert.True(source == null);
        Assert.Equal(3, Copies().Count);
    }

    [Fact]
    public void A_running_chain_refuses_a_second_start_and_goes_on()
    {
        var chain = Chain(0.2f);
        chain.SetPositions(Three);

        var again = Assert.Throws<InvalidOperationException>(() => chain.SetPositions(Three));
        Assert.Equal("已經開始跑了，來不及啦！", again.Message);
        // The refused call must not disturb the first run: one second is longer than the 0.4 the
        // copies need, and the count must be 3, not 4 or 6.
        _host.Run(1);
        Assert.Equal(3, Copies().Count);
    }

    [Fact]
    public void A_chain_needs_positions()
    {
        var chain = Chain(0.2f);
        Assert.Equal("positions", Assert.Throws<ArgumentException>(() => chain.SetPositions(Array.Empty<Vector3>())).ParamName);
        Assert.Equal("positions", Assert.Throws<ArgumentException>(() => chain.SetPositions(null!)).ParamName);
    }

    [Fact]
    public void Destroying_the_source_stops_the_chain()
    {
        var chain = Chain(0.2f);
        chain.SetPositions(Three);
        // The first copy was already placed by SetPositions. The other two were due at 0.2 and 0.4
        // and never come, because the chain ends with its source.
        EngineObject.Destroy(chain.sceneObject);
        _host.Run(1);
        Assert.Single(Copies());
    }

    [Fact]
    public void Lines_run_through_the_positions_local_ones_from_the_first()
    {
        var o = new SceneObject("Lightning");
        var world = o.AddComponent<LineRenderer>();
        var local = new SceneObject("Local").AddComponent<LineRenderer>();
        local.useWorldSpace = false;
        var effect = o.AddComponent<LightingEffect>();
        // The list holds a duplicate and a null on purpose; SetPositions must get past both.
        effect.lines = new[] { world, local, world, null! };

        effect.SetPositions(new[] { new Vector3(2, 0, 0), new Vector3(5, 1, 0) });
        Assert.Equal(new[] { new Vector3(2, 0, 0), new Vector3(5, 1, 0) }, world.positions);
        // A renderer in local space gets each point minus the first one: (5, 1, 0) - (2, 0, 0) =
        // (3, 1, 0), and the first point itself becomes zero.
        Assert.Equal(new[] { Vector3.zero, new Vector3(3, 1, 0) }, local.positions);

        // Unlike the chain, the line effect accepts an empty array and falls back to a single
        // point at zero.
        effect.SetPositions(Array.Empty<Vector3>());
        Assert.Equal(new[] { Vector3.zero }, world.positions);
    }

    /// <summary>
    /// Builds an animator with one parameter of each type that the setter can write. The controller
    /// is assigned before the AnimatorSetter is added, and the animator is handed out so that tests
    /// can read the values back.
    /// </summary>
    private static AnimatorSetter Setter(out Animator animator)
    {
        var o = new SceneObject("Animated");
        animator = o.AddComponent<Animator>();
        var c = new AnimatorController();
        c.parameters.Add(new AnimatorParameter("Open", AnimatorParameterType.Bool));
        c.parameters.Add(new AnimatorParameter("Count", AnimatorParameterType.Int));
        c.parameters.Add(new AnimatorParameter("Speed", AnimatorParameterType.Float));
        c.layers.Add(new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle" } } });
        animator.controller = c;
        return o.AddComponent<AnimatorSetter>();
    }

    [Theory]
    [InlineData("Open=True", true)]
    [InlineData("Open=t", true)]
    [InlineData("Open=yes", false)]
    [InlineData("Open=1", false)]
    [InlineData("Open=", false)]
    public void Bools_are_true_for_values_that_start_with_t(string text, bool expected)
    {
        var setter = Setter(out var animator);
        // Starting from the opposite value proves that SetBool really wrote the result; otherwise
        // the false cases would pass on the default alone.
        animator.SetBool("Open", !expected);
        setter.SetBool(text);
        Assert.Equal(expected, animator.GetBool("Open"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("Open", "參數格式需為：名=值")]
    [InlineData("=true", "參數不能是空值！")]
    [InlineData("Shut=true", "未定義參數名：Shut")]
    public void Bad_arguments_are_logged_and_set_nothing(string text, string error)
    {
        var setter = Setter(out var animator);
        setter.SetBool(text);
        // The three cases cover text without a separator, an empty name and a name that the
        // controller lacks. Each logs exactly one error instead of throwing.
        Assert.Equal(new[] { error }, _errors);
        Assert.False(animator.GetBool("Open"));
    }

    [Fact]
    public void Numbers_parse_or_log()
    {
        var setter = Setter(out var animator);
        setter.SetInt("Count=7");
        setter.SetFloat("Speed=2.5");
        // A value that cannot be parsed is logged and leaves the earlier one, so Count stays 7 and
        // Speed stays 2.5 below.
        setter.SetInt("Count=seven");
        setter.SetFloat("Speed=fast");
        setter.ToggleBool("Open");

        Assert.Equal((7, 2.5f, true), (animator.GetInteger("Count"), animator.GetFloat("Speed"), animator.GetBool("Open")));
        Assert.Equal(new[] { "參數值 'seven' 轉換整數失敗。", "參數值 'fast' 轉換浮點數失敗。" }, _errors);
    }

    [Fact]
    public void The_text_splits_at_the_first_separator()
    {
        var setter = Setter(out _);
        // The name is "Count" and the rest, "1=2", is the value. It fails as an integer, and the
        // error text shows that it was kept whole.
        setter.SetInt("Count=1=2");
        Assert.Equal(new[] { "參數值 '1=2' 轉換整數失敗。" }, _errors);
    }

    [Theory]
    [InlineData('.')]
    [InlineData('+')]
    [InlineData('|')]
    public void Any_separator_character_is_taken_literally(char splitter)
    {
        var setter = Setter(out var animator);
        AnimatorSetter.splitter = splitter;
        // The separator is static, so it is put back even if SetInt throws; otherwise later tests
        // that use '=' would fail. The characters tried here all have a special meaning in regular
        // expressions.
        try { setter.SetInt("Count" + splitter + "3"); }
        finally { AnimatorSetter.splitter = '='; }
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(600, 800, 1f)]      // 3:4 is wider than 9:16
    [InlineData(450, 900, 1.125f)]  // 9:18 is narrower
    public void The_camera_widens_for_narrow_screens(int width, int height, float factor)
    {
        Screen.width = width;
        Screen.height = height;
        var o = new SceneObject("Camera");
        var camera = o.AddComponent<Camera>();
        // The size has to be set before the scaler is added, since the result is read with no
        // frame in between. For 450 x 900 the screen ratio is 0.5, and 0.5625 / 0.5 = 1.125 turns
        // 4 into 4.5. For 600 x 800 the ratio 0.75 exceeds 0.5625, so 4 stays.
        camera.orthographicSize = 4;
        o.AddComponent<CameraScaler>();
        Assert.Equal(4 * factor, camera.orthographicSize, 4);
    }

    [Fact]
    public void A_camera_ratio_must_be_positive()
    {
        var o = new SceneObject("Camera");
        // The object stays inactive until the bad ratio is stored, so the scaler first wakes with
        // 0 as its width and logs the error.
        o.SetActive(false);
        o.AddComponent<Camera>();
        o.AddComponent<CameraScaler>().ratio = new Vector2(0, 16);
        o.SetActive(true);
        Assert.Contains(_errors, e => e.Contains("比例必須都是正值！"));
    }

    [Fact]
    public void Particles_under_the_real_time_player_move_while_game_time_stands()
    {
        var o = new SceneObject("Sparks");
        var particles = o.AddComponent<ParticleSystem>();
        particles.emissionRate = 10;
        var frozen = new SceneObject("Frozen").AddComponent<ParticleSystem>();
        o.AddComponent<UnscaledTimeParticlePlayer>();
        // Game time stops for both systems, but only the one with the player beside it may go on
        // emitting and moving. The other is the control and must stay at 0 particles.
        Time.timeScale = 0;

        // At 10 particles a second, half a second is enough for some to exist before First is
        // called, which would throw on an empty sequence.
        _host.Run(0.5f);
        var before = particles.particlePositions.First();
        _host.Run(0.2f);

        Assert.True(particles.particleCount > 0);
        Assert.NotEqual(before, particles.particlePositions.First());
        Assert.Equal(0, frozen.particleCount);
    }
}
