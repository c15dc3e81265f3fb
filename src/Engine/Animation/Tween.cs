using System.Collections;

namespace Engine;

/// <summary>Which clock a tween runs on.</summary>
public enum TweenClock
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    Game,
    /// <summary>Unscaled frame time: keeps going while the game is paused (menus, panels).</summary>
    Unscaled,
}

/// <summary>
/// A value moving from where it was to a target over a duration, once a frame with the other
/// routines. A routine waits for it with <c>yield return tween</c>. It ends exactly on its target,
/// or earlier when it is stopped, or when its owner is destroyed or its object deactivated (as a
/// behaviour's routines are): then the value stays where it got to and <see cref="completed"/> stays false.
/// </summary>
public sealed class Tween : IWaitInstruction
{
    private readonly Action<float> _apply;
    private readonly EngineObject _owner;
    private readonly Easing _easing;
    private readonly TweenClock _clock;
    private Routine? _routine;
    private bool _finished;

    private Tween(EngineObject owner, float duration, Easing easing, TweenClock clock, Action<float> apply)
    {
        _owner = owner;
        this.duration = duration;
        _easing = easing;
        _clock = clock;
        _apply = apply;
    }

    /// <summary>Seconds on its clock from start to target.</summary>
    public float duration { get; }

    /// <summary>Seconds on its clock since it started.</summary>
    public float elapsed { get; private set; }

    /// <summary>It reached its target.</summary>
    public bool completed { get; private set; }

    /// <summary>Ended: completed, stopped, or its owner went.</summary>
    public bool isDone => _finished || _routine == null || _routine.isDone;

    bool IWaitInstruction.keepWaiting => !isDone;

    /// <summary>Ends here, leaving the value where it got to.</summary>
    public void Stop()
    {
        _finished = true;
        _routine?.Stop();
    }

    /// <summary>Jumps to the target and ends.</summary>
    public void Complete()
    {
        if (isDone) return;
        Finish();
        _routine?.Stop();
    }

    /// <summary>
    /// Starts a tween that calls <paramref name="apply"/> with the fraction of the way (0 at the
    /// start, exactly 1 at the end; easings may overshoot in between). A behaviour owner's tween is
    /// one of its routines; any other owner's ends once its object is destroyed or inactive.
    /// </summary>
    /// <exception cref="InvalidOperationException">The owner is destroyed or its object inactive.</exception>
    public static Tween Start(EngineObject owner, float duration, Action<float> apply, Easing easing = default, TweenClock clock = TweenClock.Game)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (!Alive(owner ?? throw new ArgumentNullException(nameof(owner))))
            throw new InvalidOperationException($"cannot start a tween owned by {owner}: it is destroyed or inactive");
        var tween = new Tween(owner, float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f, easing, clock, apply);
        tween._routine = owner is Behaviour b ? b.StartRoutine(tween.Run()) : Routines.StartGlobal(tween.Run());
        return tween;
    }

    private IEnumerator Run()
    {
        if (duration <= 0f) { Finish(); yield break; }
        _apply(0f);
        while (true)
        {
            yield return null;
            if (_finished) yield break;
            // A behaviour's routines stop with it; other owners are looked at before each step.
            if (_owner is not Behaviour && !Alive(_owner)) yield break;
            elapsed += _clock == TweenClock.Game ? Time.deltaTime : Time.unscaledDeltaTime;
            if (elapsed >= duration) { Finish(); yield break; }
            _apply(_easing.Evaluate(elapsed / duration));
        }
    }

    private void Finish()
    {
        _finished = true;
        elapsed = duration;
        _apply(1f);
        completed = true;
    }

    private static bool Alive(EngineObject o) => o switch
    {
        Component c => c && c.sceneObject.activeInHierarchy,
        SceneObject so => so && so.activeInHierarchy,
        _ => o,
    };
}

/// <summary>
/// Tweens of transforms, colours and values. Each starts from the current value and is owned by
/// the component it changes unless an owner is given (a behaviour, so the tween stops with it).
/// </summary>
public static class Tweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 to, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = t.position;
        return Tween.Start(owner ?? t, duration, k => t.position = k == 1f ? to : from + (to - from) * k, easing, clock);
    }

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween MoveLocalTo(this Transform t, Vector3 to, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = t.localPosition;
        return Tween.Start(owner ?? t, duration, k => t.localPosition = k == 1f ? to : from + (to - from) * k, easing, clock);
    }

    /// <summary>Scales to a local scale.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 to, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = t.localScale;
        return Tween.Start(owner ?? t, duration, k => t.localScale = k == 1f ? to : from + (to - from) * k, easing, clock);
    }

    /// <summary>
    /// Turns to local Euler angles, each angle moving from the current one (as the transform
    /// reports it, 0..360) to the target: 0 to 360 is a whole turn.
    /// </summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerTo, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = t.localEulerAngles;
        return Tween.Start(owner ?? t, duration, k => t.localRotation = Quaternion.Euler(k == 1f ? eulerTo : from + (eulerTo - from) * k), easing, clock);
    }

    public static Tween ColorTo(this SpriteRenderer r, Color to, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = r.color;
        return Tween.Start(owner ?? r, duration, k => r.color = Mix(from, to, k), easing, clock);
    }

    public static Tween ColorTo(this Graphic g, Color to, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = g.color;
        return Tween.Start(owner ?? g, duration, k => g.color = Mix(from, to, k), easing, clock);
    }

    /// <summary>Fades the colour's alpha; the other channels stay as they are.</summary>
    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = r.color.a;
        return Tween.Start(owner ?? r, duration, k => r.color = r.color with { a = Mix(from, alpha, k) }, easing, clock);
    }

    public static Tween FadeTo(this Graphic g, float alpha, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = g.color.a;
        return Tween.Start(owner ?? g, duration, k => g.color = g.color with { a = Mix(from, alpha, k) }, easing, clock);
    }

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration, Easing easing = default, TweenClock clock = TweenClock.Game, EngineObject? owner = null)
    {
        var from = group.alpha;
        return Tween.Start(owner ?? group, duration, k => group.alpha = Mix(from, alpha, k), easing, clock);
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="set"/> each frame (fills, counters, panel offsets).</summary>
    public static Tween Value(EngineObject owner, float from, float to, float duration, Action<float> set, Easing easing = default, TweenClock clock = TweenClock.Game)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Tween.Start(owner, duration, k => set(Mix(from, to, k)), easing, clock);
    }

    private static float Mix(float from, float to, float k) => k == 1f ? to : from + (to - from) * k;

    private static Color Mix(Color from, Color to, float k) =>
        k == 1f ? to : new Color(Mix(from.r, to.r, k), Mix(from.g, to.g, k), Mix(from.b, to.b, k), Mix(from.a, to.a, k));
}
