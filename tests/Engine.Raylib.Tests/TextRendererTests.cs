using Xunit;

namespace Engine.Raylib.Tests;

public class TextRendererTests
{
    [Fact]
    public void Measuring_needs_no_window_and_wraps_only_when_the_style_asks()
    {
        using var text = new RaylibTextRenderer(() => 720);
        var style = new TextStyle(FontScript.TraditionalChinese, 24, Color.white) { lineSpacing = 1.5f };
        var glyph = text.Advance(style.script, style.size, '勇');

        Assert.Equal(new Vector2(4 * glyph, 24), text.Measure("勇者出發", style, maxWidth: 2 * glyph));
        Assert.Equal(new Vector2(2 * glyph, 24 * 1.5f + 24), text.Measure("勇者出發", style with { wrap = true }, maxWidth: 2 * glyph));
        Assert.True(text.Advance(FontScript.Latin, 24, 'W') > text.Advance(FontScript.Latin, 24, 'i'));
    }
}
