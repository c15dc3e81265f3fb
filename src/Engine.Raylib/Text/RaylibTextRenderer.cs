namespace Engine.Raylib;

/// <summary>
/// <see cref="ITextRenderer"/> over per-script font faces and lazily filled glyph atlases.
/// Measuring works without a window; drawing needs the window open.
/// </summary>
public sealed class RaylibTextRenderer : ITextRenderer, IDisposable
{
    private readonly Func<int> _surfaceHeight;
    private readonly string _fontsFolder;
    private readonly Dictionary<string, FontFace> _faces = new();
    private readonly Dictionary<(string file, int size), GlyphCache> _caches = new();
    // Lines of the text being measured or drawn, kept between calls so that drawing allocates nothing.
    [ThreadStatic] private static List<TextLine>? _scratch;
    private static List<TextLine> _lines => _scratch ??= new List<TextLine>();

    /// <param name="surfaceHeight">The height of what is drawn on, to turn y-up positions into raylib's y-down ones.</param>
    /// <param name="fontsFolder">Where the face files are; defaults to the "fonts" folder of the assets.</param>
    public RaylibTextRenderer(Func<int> surfaceHeight, string? fontsFolder = null)
    {
        _surfaceHeight = surfaceHeight;
        _fontsFolder = fontsFolder ?? Path.Combine(Application.assetsPath, "fonts");
    }

    public float Advance(FontScript script, int size, int codepoint) => Cache(script, size).Get(codepoint).advance;

    public Vector2 Measure(string text, in TextStyle style, float maxWidth = float.PositiveInfinity)
    {
        var cache = Cache(style.script, style.size);
        TextLayout.Wrap(text, cache.advance, style.wrap ? maxWidth : float.PositiveInfinity, _lines);
        return TextLayout.BlockSize(_lines, style.size, style.lineSpacing);
    }

    public void Draw(string text, Vector2 position, in TextStyle style) =>
        Draw(text, new Rect(position.x, position.y, 0, 0), style with { wrap = false, clip = false });

    public void Draw(string text, Rect box, in TextStyle style)
    {
        var cache = Cache(style.script, style.size);
        var lines = _lines;
        TextLayout.Wrap(text, cache.advance, style.wrap ? box.width : float.PositiveInfinity, lines);
        TextLayout.ArrangeInPlace(lines, box, style.size, style.lineSpacing, style.align, style.verticalAlign);
        var tint = style.color.ToRaylib();
        var height = _surfaceHeight();
        // From here on raylib's screen: origin top left, y down.
        Rect? clip = style.clip ? new Rect(box.x, height - box.yMax, box.width, box.height) : null;
        foreach (var line in lines)
        {
            var penX = MathF.Round(line.position.x);
            var top = MathF.Round(height - line.position.y);
            foreach (var rune in text.AsSpan(line.start, line.length).EnumerateRunes())
            {
                var glyph = cache.Get(rune.Value);
                if (glyph.page >= 0)
                    DrawGlyph(cache, glyph, new Rect(penX + glyph.offsetX, top + glyph.offsetY, glyph.width, glyph.height), clip, tint);
                penX += glyph.advance;
            }
        }
    }

    public void Dispose()
    {
        foreach (var cache in _caches.Values) cache.Dispose();
        _caches.Clear();
    }

    internal GlyphCache Cache(FontScript script, int size)
    {
        var file = FontFace.FileName(script);
        if (_caches.TryGetValue((file, size), out var cache)) return cache;
        if (!_faces.TryGetValue(file, out var face)) _faces.Add(file, face = FontFace.Load(Path.Combine(_fontsFolder, file)));
        cache = new GlyphCache(face, size);
        _caches.Add((file, size), cache);
        return cache;
    }

    private static void DrawGlyph(GlyphCache cache, Glyph glyph, Rect target, Rect? clip, Raylib_cs.Color tint)
    {
        var source = new Rect(glyph.x, glyph.y, glyph.width, glyph.height);
        if (clip is { } c)
        {
            // Trim the quad and its source alike so partly hidden glyphs are cut, not squeezed.
            var left = MathF.Max(0, MathF.Round(c.xMin) - target.xMin);
            var topCut = MathF.Max(0, MathF.Round(c.yMin) - target.yMin);
            var right = MathF.Max(0, target.xMax - MathF.Round(c.xMax));
            var bottom = MathF.Max(0, target.yMax - MathF.Round(c.yMax));
            if (left + right >= target.width || topCut + bottom >= target.height) return;
            target = new Rect(target.x + left, target.y + topCut, target.width - left - right, target.height - topCut - bottom);
            source = new Rect(source.x + left, source.y + topCut, target.width, target.height);
        }
        Raylib_cs.Raylib.DrawTexturePro(cache.Texture(glyph.page), source.ToRaylib(), target.ToRaylib(), System.Numerics.Vector2.Zero, 0, tint);
    }
}
