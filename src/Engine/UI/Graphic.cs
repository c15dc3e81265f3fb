namespace Engine;

/// <summary>What a UI graphic draws with: the surface, text, the canvas scale and the inherited alpha.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(IDrawSurface surface, ITextRenderer text, Canvas canvas, float alpha)
    {
        this.surface = surface; this.text = text; this.canvas = canvas; this.alpha = alpha;
    }

    public IDrawSurface surface { get; }
    public ITextRenderer text { get; }
    public Canvas canvas { get; }
    /// <summary>Canvas group alpha times the graphic's own fade.</summary>
    public float alpha { get; }

    /// <summary>The screen rectangle (pixels, origin bottom left) a rect covers.</summary>
    public Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in c)
        {
            var p = canvas.WorldToScreen(w);
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// A UI element that draws: a colour, whether it takes pointer hits, and a fade that multiplies
/// the drawn alpha (<see cref="CrossFadeAlpha"/>).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    /// <summary>When false, pointer events pass through to what lies below.</summary>
    public bool raycastTarget = true;

    private float _fadeFrom = 1f, _fadeTo = 1f, _fadeStart, _fadeDuration;
    private bool _fadeUnscaled;

    /// <summary>The canvas this graphic draws on (nearest above it).</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>();

    /// <summary>The fade alpha now (1 unless faded).</summary>
    public float renderAlpha
    {
        get
        {
            if (_fadeDuration <= 0) return _fadeTo;
            var now = _fadeUnscaled ? Time.unscaledTime : Time.time;
            return Mathf.Lerp(_fadeFrom, _fadeTo, (now - _fadeStart) / _fadeDuration);
        }
        set { _fadeFrom = _fadeTo = value; _fadeDuration = 0; }
    }

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        _fadeFrom = renderAlpha;
        _fadeTo = alpha;
        _fadeUnscaled = ignoreTimeScale;
        _fadeStart = ignoreTimeScale ? Time.unscaledTime : Time.time;
        _fadeDuration = MathF.Max(0, duration);
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>True when a screen point hits this graphic (its rect; subclasses may refine).</summary>
    public virtual bool Raycast(Vector2 screen, Canvas canvas) =>
        canvas.ScreenToWorld(screen, out var world) && rectTransform.ContainsWorldPoint(world);

    internal abstract void Draw(in UIDrawContext ctx);

    /// <summary>The state tint a selectable puts on its target graphic, multiplied with its colour.</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour drawn: colour times tint, alpha times the inherited alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color * tint;
        return new Color(c.r, c.g, c.b, c.a * alpha);
    }
}

/// <summary>Clips its children to its rect, for drawing and for pointer hits.</summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool showMaskGraphic = true;

    /// <summary>True when a screen point lies inside every active mask above <paramref name="t"/>.</summary>
    internal static bool AllowsPoint(Transform t, Vector2 screen, Canvas canvas)
    {
        for (var x = t.parent; x != null; x = x.parent)
        {
            var m = x.sceneObject.GetComponent<Mask>();
            if (m != null && m.isActiveAndEnabled && !(canvas.ScreenToWorld(screen, out var w) && m.rectTransform.ContainsWorldPoint(w))) return false;
        }
        return true;
    }
}
