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
    // Latin text shares the TC face with Chinese but not its caches: a few marks take other forms there.
    private readonly Dictionary<(string file, int size, bool latin), GlyphCache> _caches = new();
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
        var italic = style.italic;
        foreach (var line in lines)
        {
            var penX = MathF.Round(line.position.x);
            var top = MathF.Round(height - line.position.y);
            var index = line.start;
            foreach (var rune in text.AsSpan(line.start, line.length).EnumerateRunes())
            {
                var glyph = cache.Get(rune.Value);
                if (glyph.page >= 0)
                {
                    var target = new Rect(penX + glyph.offsetX, top + glyph.offsetY, glyph.width, glyph.height);
                    if (italic != null && index < italic.Length && italic[index]) DrawSlanted(cache, glyph, target, top + style.size, clip, tint);
                    else DrawGlyph(cache, glyph, target, clip, tint);
                }
                penX += glyph.advance;
                index += rune.Utf16SequenceLength;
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
        var latin = script == FontScript.Latin;
        var key = (file, size, latin);
        if (_caches.TryGetValue(key, out var cache)) return cache;
        if (!_faces.TryGetValue(file, out var face)) _faces.Add(file, face = FontFace.Load(Path.Combine(_fontsFolder, file)));
        cache = new GlyphCache(face, size, latin);
        _caches.Add(key, cache);
        return cache;
    }

    // How far a slanted glyph leans right per pixel of height above the line's bottom.
    private const float _SLANT = 0.2f;

    /// <summary>
    /// A glyph leaning right, its lean growing with the height above the line's bottom
    /// (<paramref name="baseline"/>, raylib's y down), so the letters of a run stay joined. A glyph
    /// that reaches outside the clip is left out whole rather than cut.
    /// </summary>
    private static void DrawSlanted(GlyphCache cache, Glyph glyph, Rect target, float baseline, Rect? clip, Raylib_cs.Color tint)
    {
        var leanTop = (baseline - target.yMin) * _SLANT;
        var leanBottom = (baseline - target.yMax) * _SLANT;
        if (clip is { } c && (target.xMin + leanBottom < c.xMin || target.xMax + leanTop > c.xMax || target.yMin < c.yMin || target.yMax > c.yMax)) return;
        var texture = cache.Texture(glyph.page);
        float u0 = glyph.x / (float)texture.Width, u1 = (glyph.x + glyph.width) / (float)texture.Width;
        float v0 = glyph.y / (float)texture.Height, v1 = (glyph.y + glyph.height) / (float)texture.Height;
        Raylib_cs.Rlgl.SetTexture(texture.Id);
        Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Raylib_cs.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Raylib_cs.Rlgl.TexCoord2f(u0, v0);
        Raylib_cs.Rlgl.Vertex2f(target.xMin + leanTop, target.yMin);
        Raylib_cs.Rlgl.TexCoord2f(u0, v1);
        Raylib_cs.Rlgl.Vertex2f(target.xMin + leanBottom, target.yMax);
        Raylib_cs.Rlgl.TexCoord2f(u1, v1);
        Raylib_cs.Rlgl.Vertex2f(target.xMax + leanBottom, target.yMax);
        Raylib_cs.Rlgl.TexCoord2f(u1, v0);
        Raylib_cs.Rlgl.Vertex2f(target.xMax + leanTop, target.yMin);
        Raylib_cs.Rlgl.End();
        Raylib_cs.Rlgl.SetTexture(0);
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
