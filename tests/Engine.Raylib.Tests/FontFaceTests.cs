/*
 * Checks the road from font file to glyph: reading the cmap, loading a face, packing glyphs into
 * atlas pages, and the advances and offsets that text is set with. Most tests build a GlyphCache
 * straight over a real font file, while the ellipsis and quote tests ask RaylibTextRenderer for
 * its cache, as the result there depends on the script. A glyph whose page is -1 has no atlas
 * region, so only glyphs with a page may be passed to HasInk.
 */
using Xunit;

namespace Engine.Raylib.Tests;

public class FontFaceTests
{
    [Theory]
    [InlineData(FontScript.TraditionalChinese)]
    [InlineData(FontScript.SimplifiedChinese)]
    [InlineData(FontScript.Japanese)]
    public void Each_face_maps_the_common_set_and_both_cmap_formats_agree(FontScript script)
    {
        var bytes = File.ReadAllBytes(RepoPaths.FontFile(script));
        var full = OpenTypeCmap.ReadCodepoints(bytes, "face");
        var bmp = OpenTypeCmap.ReadCodepoints(bytes, "face", onlyFormat: 4);

        // Format 4 holds 16-bit codes only, so the full read is cut at U+FFFF before the two are
        // compared. Sorting both sides makes the order of reading irrelevant.
        Assert.Equal(full.Where(c => c <= 0xFFFF).Order(), bmp.Order());
        foreach (var c in "Aé，。「」あア一國国學学の！？ａ　…")
            Assert.True(full.Contains(c), $"U+{(int)c:X4} '{c}' missing");
        Assert.DoesNotContain(0xD55C, full); // Hangul is not part of the set
    }

    [Fact]
    public void A_missing_font_file_is_named_in_the_error()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-face.otf");
        var error = Assert.Throws<FileNotFoundException>(() => FontFace.Load(path));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void Glyph_cache_keeps_each_glyphs_ink_apart_across_atlas_pages()
    {
        var face = FontFace.Load(RepoPaths.FontFile(FontScript.TraditionalChinese));
        using var cache = new GlyphCache(face, 48);
        // Enough large glyphs to need a second page: each must still carry its ink.
        var codepoints = Enumerable.Range(0x4E00, 0x5000).Where(face.Contains).Take(700).ToList();
        // This first pass fills the atlas, so the page count, ink and rectangles below are all
        // read with every glyph in place. The candidates run from U+4E00 to U+9DFF, as the second
        // argument of Range is a count.
        Assert.All(codepoints, c => Assert.True(cache.Get(c).page >= 0));

        Assert.True(cache.pageCount >= 2, $"{cache.pageCount} page(s)");
        foreach (var c in codepoints)
        {
            // Asked for again after the other glyphs went in, so ink lost or overwritten when a
            // later glyph or page was added would show here.
            var glyph = cache.Get(c);
            Assert.True(HasInk(cache, glyph), $"U+{c:X4} has no ink in its atlas region");
        }
        // Only glyphs of one page are compared, because the same coordinates on two pages are
        // different pixels.
        var byPage = codepoints.Select(cache.Get).GroupBy(g => g.page);
        foreach (var page in byPage)
        {
            var rects = page.Select(g => new Rect(g.x, g.y, g.width, g.height)).ToList();
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
        }
    }

    [Fact]
    public void Spaces_advance_without_ink_and_unknown_codepoints_draw_as_a_question_mark()
    {
        using var cache = new GlyphCache(FontFace.Load(RepoPaths.FontFile(FontScript.Japanese)), 24);

        var space = cache.Get(' ');
        Assert.Equal(-1, space.page);
        Assert.True(space.advance > 0);
        Assert.Equal(cache.Get('?'), cache.Get(0x0E01)); // Thai ko kai is not in the face
        Assert.Equal(0, cache.Get('\t').advance);
    }

    [Theory]
    [InlineData(FontScript.Japanese, '\u3000', '一')] // the ideographic space is one full em, as wide as an ideograph
    [InlineData(FontScript.TraditionalChinese, '\u3000', '國')]
    [InlineData(FontScript.TraditionalChinese, '\u00A0', ' ')]
    public void Blank_glyphs_other_than_the_space_keep_their_advance(FontScript script, char blank, char twin)
    {
        using var cache = new GlyphCache(FontFace.Load(RepoPaths.FontFile(script)), 24);

        // The width is checked against a twin from the same cache, not a fixed number, so it holds
        // at whatever size the cache is made.
        Assert.Equal(-1, cache.Get(blank).page);
        Assert.Equal(cache.Get(twin).advance, cache.Get(blank).advance);
    }

    [Theory]
    [InlineData(FontScript.Latin, true)]
    [InlineData(FontScript.TraditionalChinese, false)] // Chinese keeps its own form, full width with the dots at mid-height
    [InlineData(FontScript.Japanese, false)]
    public void Latin_text_sets_the_ellipsis_as_three_full_stops_on_the_baseline(FontScript script, bool onBaseline)
    {
        using var text = new RaylibTextRenderer(() => 720);
        var cache = text.Cache(script, 48);
        var (ellipsis, stop) = (cache.Get('\u2026'), cache.Get('.'));

        // Each comparison must come out equal to onBaseline, so the Chinese and Japanese rows fail
        // if their ellipsis matches the full stops by either measure.
        Assert.Equal(onBaseline, ellipsis.offsetY + ellipsis.height == stop.offsetY + stop.height);
        Assert.Equal(onBaseline, ellipsis.advance == 3 * stop.advance);
        // The ink runs from the first dot to the end of the third: two advances plus one dot. With
        // an advance of 12 and a dot 6 wide, that is 30.
        if (onBaseline) Assert.Equal((stop.offsetY, stop.height, 2 * stop.advance + stop.width), (ellipsis.offsetY, ellipsis.height, ellipsis.width));
    }

    [Theory]
    [InlineData(FontScript.Latin, '\u2019', true)]
    [InlineData(FontScript.Latin, '\u201C', true)]
    [InlineData(FontScript.Latin, '\u201D', true)]
    [InlineData(FontScript.TraditionalChinese, '\u201C', false)] // a full em in Chinese text
    public void Latin_text_sets_curly_quotes_as_wide_as_their_ink(FontScript script, char quote, bool narrowed)
    {
        using var text = new RaylibTextRenderer(() => 720);
        var cache = text.Cache(script, 48);
        var (glyph, apostrophe) = (cache.Get(quote), cache.Get('\''));

        // The apostrophe's left offset is the margin expected on both sides of the ink: ink 16
        // wide with an offset of 3 gives an advance of 22. As above, the Chinese row must not meet
        // this.
        Assert.Equal(narrowed, glyph.advance == glyph.width + 2 * apostrophe.offsetX);
        // U+570B is an ideograph, the measure of a full-width glyph here.
        Assert.Equal(narrowed, glyph.advance < cache.Get('\u570B').advance);
        if (narrowed) Assert.Equal(apostrophe.offsetX, glyph.offsetX);
    }

    /// <summary>
    /// True at the first inked pixel of the glyph's region; a region of no width or height gives
    /// false. A page holds two bytes a pixel in rows of pageSide, and the second byte is the one
    /// tested: on a page 1024 wide, pixel (3, 2) is read at (2 * 1024 + 3) * 2 + 1 = 4103.
    /// </summary>
    private static bool HasInk(GlyphCache cache, Glyph glyph)
    {
        var pixels = cache.PagePixels(glyph.page);
        for (var y = glyph.y; y < glyph.y + glyph.height; y++)
            for (var x = glyph.x; x < glyph.x + glyph.width; x++)
                if (pixels[(y * cache.pageSide + x) * 2 + 1] != 0) return true;
        return false;
    }
}
