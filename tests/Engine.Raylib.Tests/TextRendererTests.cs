/*
 * Checks text measuring without a window and italic drawing with one. The first class asks a
 * RaylibTextRenderer for advances and sizes and draws nothing; the second draws in a RaylibWindow,
 * saves a screenshot and reads its pixels back once the window is closed.
 */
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
        // Two glyphs fill a line, so four make two lines. Spacing counts between the lines but not
        // after the last: 24 * 1.5 + 24 = 60.
        Assert.Equal(new Vector2(2 * glyph, 24 * 1.5f + 24), text.Measure("勇者出發", style with { wrap = true }, maxWidth: 2 * glyph));
        Assert.True(text.Advance(FontScript.Latin, 24, 'W') > text.Advance(FontScript.Latin, 24, 'i'));
    }
}

public class SlantedTextWindowTests
{
    private static readonly Color Background = Color.FromBytes(20, 24, 32);

    [WindowFact]
    public void Italic_runs_lean_right_and_the_rest_stands_upright()
    {
        var path = RepoPaths.Screenshot("text_italic");
        var style = new TextStyle(FontScript.Latin, 96, Color.white);
        using (var window = new RaylibWindow())
        {
            window.BeginFrame();
            window.Clear(Background);
            window.text.Draw("IIII", new Vector2(100, 600), style);
            window.text.Draw("IIII", new Vector2(100, 300), style with { italic = [true, true, true, true] });
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screenshot(path);
        // Where the ink of the strokes lies, across a band near the top and one near the bottom of the letters.
        float Centre(int y)
        {
            var (sum, n) = (0f, 0);
            for (var x = 60; x < 600; x++)
                if (shot.At(x, y) != Background) (sum, n) = (sum + x, n + 1);
            // Without ink the mean below would be 0 / 0, so a blank row fails here first.
            Assert.True(n > 10, $"no ink on row {y}");
            return sum / n;
        }
        Assert.InRange(Centre(565) - Centre(535), -1.5f, 1.5f);
        // The two rows lie 28 px apart; upright strokes would give a difference near 0.
        Assert.True(Centre(263) - Centre(235) > 4f, "the italic run does not lean");
    }
}
