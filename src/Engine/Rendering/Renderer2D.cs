namespace Engine;

/// <summary>
/// Something drawn in the world through the main camera. World objects draw by the order of their
/// sorting layer (a name in <see cref="RenderLayers"/>), then sorting order, then depth (farther
/// first), then height (higher first, so what stands lower on the screen is in front), then
/// creation order.
/// </summary>
public abstract class Renderer2D : Behaviour
{
    /// <summary>The render layer's name; empty for the default layer.</summary>
    public string sortingLayer = "";
    public int sortingOrder;

    /// <summary>The sort order of <see cref="sortingLayer"/>.</summary>
    public int sortingLayerOrder => RenderLayers.Order(sortingLayer);

    /// <summary>The world rectangle this renderer covers (for culling).</summary>
    public abstract Rect bounds { get; }

    internal abstract void Draw(Camera camera, IDrawSurface surface, ITextRenderer text);

    internal override void EnterWorld(World world) => world.renderers.Add(this);
    internal override void LeaveWorld(World world) => world.renderers.Remove(this);

    protected static Vector2 ToScreen(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world);
}

/// <summary>Draws a sprite at the object's position, scale and z rotation, tinted and mirrored as asked.</summary>
public sealed class SpriteRenderer : Renderer2D
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    public override Rect bounds
    {
        get
        {
            if (sprite == null) return default;
            var s = transform.lossyScale;
            var size = Vector2.Scale(sprite.worldSize, new Vector2(MathF.Abs(s.x), MathF.Abs(s.y)));
            var p = transform.position;
            // Loose square bounds: any rotation stays inside.
            var r = size.magnitude;
            return new Rect(p.x - r, p.y - r, 2 * r, 2 * r);
        }
    }

    internal override void Draw(Camera camera, IDrawSurface surface, ITextRenderer text)
    {
        if (sprite == null || color.a <= 0) return;
        var s = transform.lossyScale;
        var size = Vector2.Scale(sprite.worldSize, new Vector2(MathF.Abs(s.x), MathF.Abs(s.y))) / camera.unitsPerPixel;
        var at = ToScreen(camera, transform.position);
        var pivot = new Vector2(flipX ? 1 - sprite.pivot.x : sprite.pivot.x, flipY ? 1 - sprite.pivot.y : sprite.pivot.y);
        var dest = new Rect(at.x - pivot.x * size.x, at.y - pivot.y * size.y, size.x, size.y);
        var fx = flipX ^ (s.x < 0);
        var fy = flipY ^ (s.y < 0);
        surface.DrawTexture(sprite.texture, sprite.rect, dest, pivot, transform.eulerAngles.z, color, fx, fy);
    }
}

/// <summary>A text in the world (floating numbers, labels), centred on its anchor point by default.</summary>
public sealed class WorldText : Renderer2D
{
    public string text = "";
    public FontScript font = FontScript.Latin;
    /// <summary>Line height in world units.</summary>
    public float characterSize = 0.5f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;

    public override Rect bounds
    {
        get
        {
            // Measured at 100 pixels per unit; only the extent matters for culling.
            var m = TextRendering.current.Measure(text, Style(100, color)) / 100f * MathF.Abs(transform.lossyScale.y);
            var p = transform.position;
            return new Rect(p.x - m.x, p.y - m.y, 2 * m.x, 2 * m.y);
        }
    }

    private TextStyle Style(int size, Color c) => new(font, size, c)
    {
        align = (TextAlign)((int)anchor % 3),
        verticalAlign = (TextVerticalAlign)((int)anchor / 3),
        lineSpacing = lineSpacing,
    };

    internal override void Draw(Camera camera, IDrawSurface surface, ITextRenderer text)
    {
        if (this.text.Length == 0 || color.a <= 0) return;
        var px = (int)MathF.Round(characterSize * MathF.Abs(transform.lossyScale.y) / camera.unitsPerPixel);
        if (px < 1) return;
        var style = Style(px, color);
        var size = text.Measure(this.text, style);
        var at = ToScreen(camera, transform.position);
        // The anchor names which point of the text block sits on the object's position.
        var col = (int)anchor % 3 * 0.5f;
        var row = (int)anchor / 3 * 0.5f;
        var box = new Rect(at.x - col * size.x, at.y - (1 - row) * size.y, size.x, size.y);
        text.Draw(this.text, box, style);
    }
}

/// <summary>A polyline through points (world space, or local to the object), with a width and colours from start to end.</summary>
public sealed class LineRenderer : Renderer2D
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public bool useWorldSpace = true;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;

    public int positionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];
    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    private Vector3 World(int i) => useWorldSpace ? positions[i] : transform.TransformPoint(positions[i]);

    public override Rect bounds
    {
        get
        {
            if (positions.Length == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var i = 0; i < positions.Length; i++)
            {
                var p = World(i);
                x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y); x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
            }
            var w = MathF.Max(startWidth, endWidth);
            return new Rect(x0 - w, y0 - w, x1 - x0 + 2 * w, y1 - y0 + 2 * w);
        }
    }

    internal override void Draw(Camera camera, IDrawSurface surface, ITextRenderer text)
    {
        var n = positions.Length;
        for (var i = 0; i + 1 < n; i++)
        {
            var t = n > 2 ? (i + 0.5f) / (n - 1) : 0.5f;
            var width = Mathf.Lerp(startWidth, endWidth, t) / camera.unitsPerPixel;
            surface.DrawLine(ToScreen(camera, World(i)), ToScreen(camera, World(i + 1)), Color.Lerp(startColor, endColor, t), MathF.Max(1, width));
        }
    }
}
