namespace Engine;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rect, tinted by its colour; a filled
/// image shows only a part of itself, horizontally, vertically or as a pie.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>How much is shown, 0..1.</summary>
    public float fillAmount = 1f;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's proportions inside the rect.</summary>
    public bool preserveAspect;

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => sprite?.rect.width ?? 0;
    public float preferredHeight => sprite?.rect.height ?? 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = sprite.rect.size;
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        var tint = DrawColor(ctx.alpha);
        if (tint.a <= 0) return;
        var dest = ctx.ScreenRect(rectTransform);
        var texture = sprite?.texture ?? Texture.white;
        var source = sprite?.rect ?? new Rect(0, 0, 1, 1);
        if (preserveAspect && sprite != null) dest = FitAspect(dest, source.width / source.height);
        var amount = type == Type.Filled ? Mathf.Clamp01(fillAmount) : 1f;
        if (amount <= 0) return;
        if (type == Type.Filled && fillMethod == FillMethod.Radial360 && amount < 1)
        {
            DrawRadial(ctx.surface, texture, source, dest, amount, tint);
            return;
        }
        if (amount < 1)
        {
            var horizontal = fillMethod == FillMethod.Horizontal;
            var fromEnd = fillOrigin == 1;
            if (horizontal)
            {
                var w = dest.width * amount;
                var sw = source.width * amount;
                dest = new Rect(fromEnd ? dest.xMax - w : dest.x, dest.y, w, dest.height);
                source = new Rect(fromEnd ? source.xMax - sw : source.x, source.y, sw, source.height);
            }
            else
            {
                // Texture rows run top down: the bottom of the image is the end of the source.
                var h = dest.height * amount;
                var sh = source.height * amount;
                dest = new Rect(dest.x, fromEnd ? dest.yMax - h : dest.y, dest.width, h);
                source = new Rect(source.x, fromEnd ? source.y : source.yMax - sh, source.width, sh);
            }
        }
        ctx.surface.DrawTexture(texture, source, dest, new Vector2(0.5f, 0.5f), 0, tint);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }

    /// <summary>A pie from the origin side's middle, as a fan from the centre along the rect's edge.</summary>
    private void DrawRadial(IDrawSurface surface, Texture texture, Rect source, Rect dest, float amount, Color tint)
    {
        var start = (fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var sweep = amount * 360f * (fillClockwise ? -1 : 1);
        var end = start + sweep;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        var angles = new List<float> { start, end };
        // The rect's corners sit at 45 + 90k degrees seen from its centre.
        for (var k = -8; k <= 8; k++)
        {
            var a = 45f + 90f * k;
            if (a > lo && a < hi) angles.Add(a);
        }
        angles.Sort((a, b) => sweep < 0 ? b.CompareTo(a) : a.CompareTo(b));
        var points = new List<Vector2> { dest.center };
        var uvs = new List<Vector2> { UV(texture, source, new Vector2(0.5f, 0.5f)) };
        foreach (var a in angles)
        {
            var f = EdgePoint(a);
            points.Add(new Vector2(dest.x + f.x * dest.width, dest.y + f.y * dest.height));
            uvs.Add(UV(texture, source, f));
        }
        surface.DrawTriangleFan(texture, points.ToArray(), uvs.ToArray(), tint);
    }

    /// <summary>Where a ray from the centre at an angle meets the unit square's edge (fractions, y up).</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        var s = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * s, 0.5f + dy * s);
    }

    /// <summary>Texture coordinates (0..1, origin top left) of a fraction of the sprite region (y up).</summary>
    private static Vector2 UV(Texture t, Rect source, Vector2 f) =>
        new((source.x + f.x * source.width) / t.width, (source.y + (1 - f.y) * source.height) / t.height);
}
