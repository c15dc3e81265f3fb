using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A coverage bitmap of one glyph (one byte per pixel) and its placement relative to the pen.</summary>
internal readonly record struct GlyphBitmap(int width, int height, int offsetX, int offsetY, int advance, byte[] coverage);

/// <summary>One font file, read once; rasterises single codepoints on demand.</summary>
internal sealed class FontFace
{
    private readonly byte[] _data;
    private readonly Dictionary<int, int> _glyphs;

    public string path { get; }

    private FontFace(string path, byte[] data)
    {
        this.path = path;
        _data = data;
        _glyphs = OpenTypeCmap.ReadGlyphs(data, path);
    }

    public static FontFace Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"找不到字型檔：{path}", path);
        return new FontFace(path, File.ReadAllBytes(path));
    }

    /// <summary>The file of each script's face in the fonts folder. Latin text is set in the TC face.</summary>
    public static string FileName(FontScript script) => script switch
    {
        FontScript.Latin or FontScript.TraditionalChinese => "GameSans-TC.otf",
        FontScript.SimplifiedChinese => "GameSans-SC.otf",
        FontScript.Japanese => "GameSans-JP.otf",
        _ => throw new ArgumentOutOfRangeException(nameof(script), script, null),
    };

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>
    /// Renders <paramref name="codepoint"/> at <paramref name="size"/> pixels of line height.
    /// A glyph with no ink (a space) comes back with an empty bitmap and only its advance.
    /// </summary>
    public unsafe GlyphBitmap Rasterize(int codepoint, int size)
    {
        var cp = codepoint;
        GlyphInfo* glyph;
        fixed (byte* data = _data) glyph = Raylib_cs.Raylib.LoadFontData(data, _data.Length, size, &cp, 1, FontType.Default);
        if (glyph == null) throw new InvalidDataException($"{path}：無法繪製字元 U+{codepoint:X4}");
        try
        {
            var image = glyph->Image;
            var coverage = Array.Empty<byte>();
            if (image.Data != null && image.Width > 0 && image.Height > 0)
            {
                var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                if (pixels.ContainsAnyExcept((byte)0)) coverage = pixels.ToArray();
            }
            return coverage.Length == 0
                ? new GlyphBitmap(0, 0, 0, 0, BlankAdvance(codepoint, size, glyph->AdvanceX), coverage)
                : new GlyphBitmap(image.Width, image.Height, glyph->OffsetX, glyph->OffsetY, glyph->AdvanceX, coverage);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyph, 1);
        }
    }

    // The rasteriser measures only U+0020 among glyphs without ink and gives the rest (U+3000, U+00A0...) no width.
    private int BlankAdvance(int codepoint, int size, int rasterised) =>
        rasterised == 0 && _glyphs.TryGetValue(codepoint, out var glyph) ? OpenTypeCmap.ReadAdvance(_data, path, glyph, size) : rasterised;
}
