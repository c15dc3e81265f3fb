using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

using Image = Raylib_cs.Image;

/// <summary>Where a cached glyph sits in its atlas page (page -1: nothing to draw) and how it moves the pen.</summary>
internal readonly record struct Glyph(int page, int x, int y, int width, int height, int offsetX, int offsetY, int advance);

/// <summary>
/// The glyphs of one face at one pixel size, rasterised the first time each is asked for and
/// packed into atlas pages. Lookups go through a dictionary; pages reach the GPU only when drawn,
/// so measuring needs no window. A cache for Latin text sets a few marks in their Latin forms,
/// where the CJK faces give ideographic ones a full em wide: the ellipsis as three full stops on
/// the baseline (not raised dots), curly quotes as wide as their ink (not with an em of space beside).
/// </summary>
internal sealed class GlyphCache : IDisposable
{
    // Drawn in place of codepoints the face lacks.
    private const int Replacement = '?';
    private const int MinPageSide = 1024;
    private const int Ellipsis = '\u2026';

    private readonly FontFace _face;
    private readonly bool _latin;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<Page> _pages = new();

    public int size { get; }
    /// <summary>The pen advance of a codepoint, made once so that layout allocates no delegate per call.</summary>
    public Func<int, float> advance { get; }
    public int pageCount => _pages.Count;
    public int pageSide { get; }

    /// <param name="latin">The cache sets Latin text: punctuation takes its Latin form.</param>
    public GlyphCache(FontFace face, int size, bool latin = false)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "字型大小必須大於 0");
        _face = face;
        _latin = latin;
        this.size = size;
        advance = c => Get(c).advance;
        pageSide = (int)Math.Max(MinPageSide, BitOperations.RoundUpToPowerOf2((uint)size * 2));
    }

    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        glyph = Rune.IsValid(codepoint) && Rune.IsControl(new Rune(codepoint)) ? new Glyph(-1, 0, 0, 0, 0, 0, 0, 0)
            : _latin && codepoint == Ellipsis && _face.Contains('.') ? Add(Repeat(_face.Rasterize('.', size), 3))
            : _latin && IsCurlyQuote(codepoint) && _face.Contains(codepoint) ? Add(Narrowed(_face.Rasterize(codepoint, size), Get('\'').offsetX))
            : _face.Contains(codepoint) || codepoint == Replacement ? Add(_face.Rasterize(codepoint, size))
            : Get(Replacement);
        _glyphs.Add(codepoint, glyph);
        return glyph;
    }

    /// <summary>The gray-alpha pixels of a page (for checks; drawing goes through <see cref="Texture"/>).</summary>
    public ReadOnlySpan<byte> PagePixels(int page) => _pages[page].pixels;

    /// <summary>The page's texture, uploaded now if glyphs were added since the last upload. Needs a window.</summary>
    public unsafe Texture2D Texture(int page)
    {
        var p = _pages[page];
        if (p.texture.Id == 0)
        {
            fixed (byte* data = p.pixels)
            {
                var image = new Image { Data = data, Width = pageSide, Height = pageSide, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                p.texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        else if (p.dirty) Raylib_cs.Raylib.UpdateTexture(p.texture, p.pixels);
        p.dirty = false;
        return p.texture;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
            if (p.texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        _glyphs.Clear();
    }

    private static bool IsCurlyQuote(int codepoint) => codepoint is 0x2018 or 0x2019 or 0x201C or 0x201D;

    /// <summary>The glyph's ink with <paramref name="bearing"/> pixels on either side.</summary>
    private static GlyphBitmap Narrowed(GlyphBitmap glyph, int bearing) =>
        glyph.width == 0 ? glyph : glyph with { offsetX = bearing, advance = glyph.width + 2 * bearing };

    /// <summary>One glyph made of <paramref name="count"/> copies of <paramref name="one"/>, each one advance after the last.</summary>
    private static GlyphBitmap Repeat(GlyphBitmap one, int count)
    {
        if (one.width == 0) return one with { advance = one.advance * count };
        var width = one.advance * (count - 1) + one.width;
        var coverage = new byte[width * one.height];
        for (var copy = 0; copy < count; copy++)
            for (var row = 0; row < one.height; row++)
                for (var col = 0; col < one.width; col++)
                {
                    ref var pixel = ref coverage[row * width + copy * one.advance + col];
                    pixel = Math.Max(pixel, one.coverage[row * one.width + col]);
                }
        return new GlyphBitmap(width, one.height, one.offsetX, one.offsetY, one.advance * count, coverage);
    }

    private Glyph Add(GlyphBitmap bitmap)
    {
        if (bitmap.width == 0) return new Glyph(-1, 0, 0, 0, 0, 0, 0, bitmap.advance);
        var page = _pages.Count - 1;
        int x = 0, y = 0;
        if (page < 0 || !_pages[page].packer.TryPack(bitmap.width, bitmap.height, out x, out y))
        {
            _pages.Add(new Page(pageSide, size));
            page++;
            if (!_pages[page].packer.TryPack(bitmap.width, bitmap.height, out x, out y))
                throw new InvalidOperationException($"{_face.path}：字形 {bitmap.width}x{bitmap.height} 放不進字圖");
        }
        var pixels = _pages[page].pixels;
        for (var row = 0; row < bitmap.height; row++)
        {
            var target = ((y + row) * pageSide + x) * 2;
            for (var col = 0; col < bitmap.width; col++)
            {
                pixels[target + col * 2] = 255;
                pixels[target + col * 2 + 1] = bitmap.coverage[row * bitmap.width + col];
            }
        }
        _pages[page].dirty = true;
        return new Glyph(page, x, y, bitmap.width, bitmap.height, bitmap.offsetX, bitmap.offsetY, bitmap.advance);
    }

    private sealed class Page(int side, int shelfHeight)
    {
        public readonly ShelfPacker packer = new(side, side, shelfHeight);
        // White with the glyph's coverage as alpha, so a tint colours it.
        public readonly byte[] pixels = new byte[side * side * 2];
        public Texture2D texture;
        public bool dirty;
    }
}
