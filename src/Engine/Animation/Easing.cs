namespace Engine;

/// <summary>The usual easing curves: how a tween's progress (0..1) maps to how far it has gone.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    /// <summary>Pulls back a little before going (overshoots below 0).</summary>
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// How a tween moves from its start to its target: one of the <see cref="Ease"/> curves, or an
/// animation curve whose keyed span is the tween's duration and whose value is the fraction of
/// the way (0 the start, 1 the target; it may overshoot). Either way the tween ends exactly on its target.
/// </summary>
public readonly struct Easing
{
    private readonly AnimationCurve? _curve;

    public Easing(Ease ease)
    {
        this.ease = ease;
        _curve = null;
    }

    public Easing(AnimationCurve curve)
    {
        ease = Ease.Linear;
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public Ease ease { get; }

    public AnimationCurve? curve => _curve;

    public static implicit operator Easing(Ease ease) => new(ease);

    public static implicit operator Easing(AnimationCurve curve) => new(curve);

    /// <summary>The fraction of the way at progress <paramref name="t"/> (clamped to 0..1).</summary>
    public float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        if (_curve == null) return Evaluate(ease, t);
        if (_curve.length == 0) return t;
        var start = _curve.firstKeyTime;
        return _curve.Evaluate(start + t * (_curve.lastKeyTime - start));
    }

    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    /// <summary>The curve's value at progress <paramref name="t"/> in 0..1; exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * Cube(t) : 1f - 4f * Cube(1f - t),
            Ease.InQuart => Cube(t) * t,
            Ease.OutQuart => 1f - Cube(1f - t) * (1f - t),
            Ease.InOutQuart => t < 0.5f ? 8f * Cube(t) * t : 1f - 8f * Cube(1f - t) * (1f - t),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Ease.InBack => (Back + 1f) * Cube(t) - Back * t * t,
            Ease.OutBack => 1f + (Back + 1f) * Cube(t - 1f) + Back * (t - 1f) * (t - 1f),
            Ease.InOutBack => t < 0.5f
                ? 2f * t * 2f * t * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                : ((2f * t - 2f) * (2f * t - 2f) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * MathF.PI / 3f)),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * MathF.PI / 3f)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f))) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (2f * MathF.PI / 4.5f)) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "no such easing"),
        };
    }

    private static float Cube(float x) => x * x * x;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
