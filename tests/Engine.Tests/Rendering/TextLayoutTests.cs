using Xunit;

namespace Engine.Tests.Rendering;

public class TextLayoutTests
{
    // Latin 10 px, space 5 px, CJK 20 px: wide enough apart that a wrong break shows in the widths.
    private static float Advance(int c) => c == ' ' ? 5 : c >= 0x2E80 ? 20 : 10;

    private static string Lines(string text, float maxWidth) =>
        string.Join("|", TextLayout.Wrap(text, Advance, maxWidth).Select(l => text.Substring(l.start, l.length)));

    [Theory]
    [InlineData("hello world", 200, "hello world")]
    [InlineData("hello world", 60, "hello|world")]
    [InlineData("aa   bb", 30, "aa|bb")]                 // spaces at the break belong to neither line
    [InlineData("abcdefgh", 35, "abc|def|gh")]           // a word wider than the box breaks between letters
    [InlineData("一二三四五", 50, "一二|三四|五")]          // CJK breaks between any characters
    [InlineData("page one\0\n (marker)", 200, "page one")]   // a NUL hides what follows it
    [InlineData("HP上升10點", 60, "HP上升|10點")]          // Latin runs stay whole next to CJK
    [InlineData("這是測，試", 60, "這是|測，試")]           // a comma never starts a line: it takes the character before it along
    [InlineData("一「二」", 60, "一|「二」")]               // an opening bracket never ends a line
    [InlineData("一二", 5, "一|二")]                       // a box narrower than one glyph still shows every glyph
    [InlineData("𠀋𠀋", 20, "𠀋|𠀋")]                      // surrogate pairs are one character
    [InlineData("a\nb", 200, "a|b")]
    [InlineData("a\r\n\nb", 200, "a||b")]
    [InlineData("", 200, "")]
    public void Wrap_breaks_lines_where_the_script_allows(string text, float maxWidth, string expected) =>
        Assert.Equal(expected, Lines(text, maxWidth));

    [Fact]
    public void Wrap_gives_line_widths_without_the_spaces_at_breaks()
    {
        var lines = TextLayout.Wrap("ab  cd 一二", Advance, 40);
        Assert.Equal(new[] { 20f, 20f, 40f }, lines.Select(l => l.width));
        Assert.Single(TextLayout.Wrap("ab  cd 一二", Advance));
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 100, 150, 100, 120)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 190, 125, 180, 95)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 280, 100, 260, 70)]
    public void Arrange_places_each_line_and_the_block_in_the_box(TextAlign align, TextVerticalAlign verticalAlign,
        float x0, float y0, float x1, float y1)
    {
        var lines = TextLayout.Wrap("ab\nabcd", Advance);
        var box = new Rect(100, 50, 200, 100); // y up: its top edge is at 150

        var placed = TextLayout.Arrange(lines, box, lineHeight: 20, lineSpacing: 1.5f, align, verticalAlign);

        Assert.Equal(new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, placed.Select(l => l.position));
        Assert.Equal(new Vector2(40, 50), TextLayout.BlockSize(lines, 20, 1.5f));
    }
}
