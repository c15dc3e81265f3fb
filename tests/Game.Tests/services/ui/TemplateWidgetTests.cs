/*
 * Checks three small components, PrefabUse, RandomAnimBehaviour and HPBar, each on an object built
 * in code. The first two are judged by the animator parameters they set after a host step. HPBar
 * draws with the immediate GUI, so its tests click at screen points and run the GUI against a
 * recording surface, whose size also fixes where those points lie. The random source is static, so
 * it is saved before each test and put back afterwards.
 */
using Engine;
using Game.Tests.Data.Rules;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class TemplateWidgetTests : IDisposable
{
    private readonly Host _host;
    private readonly IRandomSource _previousRandom = Engine.Random.source;
    private readonly RecordingDrawSurface _surface = new(800, 600);

    public TemplateWidgetTests()
    {
        Log.sink = null;
        _host = new Host();
    }

    public void Dispose() => Engine.Random.source = _previousRandom;

    /// <summary>
    /// Gives the animator one layer with one Idle state, which it enters on its own, so that a
    /// behaviour added to that state gets run.
    /// </summary>
    private static Animator Animated(SceneObject o, params AnimatorParameter[] parameters)
    {
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            parameters = parameters.ToList(),
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle" } } } },
        };
        return animator;
    }

    [Fact]
    public void A_prefab_use_starts_hidden_then_copies_its_pose_to_the_animator_every_frame()
    {
        var o = new SceneObject("Actor");
        var animator = Animated(o, new("Position", AnimatorParameterType.Int), new("Face", AnimatorParameterType.Int), new("Talking", AnimatorParameterType.Bool));
        var pose = o.AddComponent<PrefabUse>();
        (pose.Position, pose.Face, pose.Talking) = (2, 3, true);
        // The object was active until now; its first frame hides it, and it must be activated
        // again before the pose is copied.
        _host.Step(0.1f);
        Assert.False(o.activeSelf);

        o.SetActive(true);
        _host.Step(0.1f);
        Assert.Equal((2, 3, true), (animator.GetInteger("Position"), animator.GetInteger("Face"), animator.GetBool("Talking")));
        pose.Face = 1;
        _host.Step(0.1f);
        Assert.Equal(1, animator.GetInteger("Face"));
    }

    /// <summary>
    /// The scripted draw is used as an index: with ids 4, 7, 9 a draw of 2 gives 9. An empty list
    /// draws nothing and gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 7, 9 }, new[] { 2 }, 9)]
    [InlineData(new[] { 4, 7, 9 }, new[] { 0 }, 4)]
    [InlineData(new int[0], new int[0], 0)]
    public void Entering_the_state_sets_a_random_listed_id(int[] ids, int[] draws, int expected)
    {
        var random = new ScriptedRandom().Ints(draws);
        Engine.Random.source = random;
        var tips = new RandomAnimBehaviour { m_stateIDArray = ids };
        var o = new SceneObject("Tips");
        // The default of -1 is not an expected result, so a 0 for the empty list proves that the
        // behaviour wrote it.
        var animator = Animated(o, new AnimatorParameter("TipIndex", AnimatorParameterType.Int) { defaultInt = -1 });
        animator.controller!.layers[0].states[0].behaviours.Add(tips);
        _host.Step(0.1f);
        Assert.Equal(expected, animator.GetInteger("TipIndex"));
        Assert.True(random.done);
    }

    /// <summary>
    /// GUI points count y from the top and the pointer counts it from the bottom, so y = 60 becomes
    /// 600 - 60 = 540. Press and release each get a pass, so the GUI sees them separately.
    /// </summary>
    private void Click(Vector2 guiPoint)
    {
        var at = new Vector2(guiPoint.x, _surface.height - guiPoint.y);
        _host.PointerDown(at);
        Pass();
        _host.PointerUp(at);
        Pass();
    }

    private void Pass()
    {
        _host.Step(0.1f);
        // Emptied on each pass, so the surface holds the drawing of the latest frame only.
        _surface.calls.Clear();
        Engine.Gui.Run(_surface, _surface);
    }

    [Theory]
    // clicks on "减血" (take), then on "加血" (give) -> the target fill
    [InlineData(1, 0, 0.8f)]
    [InlineData(2, 1, 0.8f)]
    [InlineData(0, 3, 1f)]
    [InlineData(7, 0, 0f)]
    [InlineData(7, 2, 0.4f)]
    public void The_hp_bar_buttons_move_the_target_by_a_fifth_within_empty_and_full(int takes, int gives, float target)
    {
        var bar = new SceneObject("HPBar").AddComponent<HPBar>();
        Pass();
        // The limit applies at every click, not to the sum: seven takes stop at 0 and two gives
        // then reach 0.4, whereas 1 - 1.4 + 0.4 would give 0.
        for (var i = 0; i < takes; i++) Click(new Vector2(70, 60));
        for (var i = 0; i < gives; i++) Click(new Vector2(70, 30));
        Assert.Equal(target, bar.tmpValue, 4);
    }

    [Fact]
    public void The_hp_bar_eases_toward_its_target_and_its_fill_stands_on_the_bottom_of_the_bar()
    {
        var bar = new SceneObject("HPBar").AddComponent<HPBar>();
        Pass();
        Click(new Vector2(70, 60));
        Click(new Vector2(70, 60));
        Assert.InRange(bar.bloodValue, 0.6f, 0.99f);
        for (var i = 0; i < 300; i++) Pass();
        Assert.Equal(0.6f, bar.bloodValue, 3);
        // The bar is 20 x 200 at (20, 20) from the top left: its thumb is the lower 60 %.
        var thumb = _surface.calls.Single(c => c.kind == RecordingDrawSurface.Kind.Rect && c.color == bar.theSkin.verticalScrollbar.textColor);
        // The bar ends 220 below the top, which is y = 380 from the bottom, and 60 % of 200 is
        // 120. Rounding absorbs what is left of the easing.
        Assert.Equal(new Rect(20, 600 - 220, 20, 120), thumb.rect with { height = MathF.Round(thumb.rect.height), y = MathF.Round(thumb.rect.y) });
    }
}
