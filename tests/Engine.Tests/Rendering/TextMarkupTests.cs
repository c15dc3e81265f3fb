/*
 * Checks how italic marks are taken out of a text and what that does to its measured width. The
 * first two tests call TextMarkup.Strip directly, while the last goes through Text components on a
 * canvas and therefore needs a Host first.
 */
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public class TextMarkupTests
{
    /// <summary>
    /// The slant flags line up with the shown text, not the source. In
    /// "&lt;i&gt;a&lt;i&gt;b&lt;/i&gt;c&lt;/i&gt;d" the first closing mark ends only the inner run,
    /// so c is still slanted and the flags read "^^^ ". When no shown character is slanted, the
    /// flags are null.
    /// </summary>
    [Theory]
    // text, as shown, the slanted characters (a '^' under each)
    [InlineData("Series <i>2/3</i>", "Series 2/3", "       ^^^")]
    [InlineData("<i>all</i>", "all", "^^^")]
    [InlineData("<i>a<i>b</i>c</i>d", "abcd", "^^^ ")]
    [InlineData("<i>open to the end", "open to the end", "^^^^^^^^^^^^^^^")]
    [InlineData("連戰 <i>2/3</i>", "連戰 2/3", "   ^^^")]
    // Anything but the italic marks is text as written.
    [InlineData("a</i>b <b>c</b> 3 < 4", "a</i>b <b>c</b> 3 < 4", null)]
    [InlineData("<i></i>", "", null)]
    public void Italic_marks_are_left_out_and_their_runs_marked_slanted(string text, string shown, string? slanted)
    {
        var plain = TextMarkup.Strip(text, out var italic);

        Assert.Equal(shown, plain);
        Assert.Equal(slanted, italic == null ? null : string.Concat(italic.Select(s => s ? '^' : ' ')));
    }

    [Fact]
    public void A_text_without_marks_is_itself()
    {
        const string text = "Pick a mercenary";

        Assert.Same(text, TextMarkup.Strip(text, out var italic));
        Assert.Null(italic);
    }

    [Fact]
    public void A_ui_text_reading_markup_is_measured_and_drawn_without_its_marks()
    {
        _ = new Host();
        var canvas = UiTree.Canvas();
        var plain = UiTree.Rect("Plain", canvas.transform, new Vector2(400, 40)).With<Text>();
        plain.text = "Series 2/3";
        var marked = UiTree.Rect("Marked", canvas.transform, new Vector2(400, 40)).With<Text>();
        marked.text = "Series <i>2/3</i>";
        var literal = UiTree.Rect("Literal", canvas.transform, new Vector2(400, 40)).With<Text>();
        literal.text = marked.text;

        // The literal text keeps the default setting, so its width also counts the seven
        // characters of the two marks.
        marked.supportRichText = true;

        Assert.Equal(plain.preferredWidth, marked.preferredWidth);
        Assert.True(literal.preferredWidth > marked.preferredWidth);
        SceneRoots.DestroyAll();
    }
}
