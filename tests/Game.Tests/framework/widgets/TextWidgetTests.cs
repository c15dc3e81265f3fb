/*
 * Tests two text widgets: TextPageShower, which splits a text at a separator and shows one page at
 * a time, and TextMarquee, which fades and scrolls a text wider than its frame. Pages and Marquee
 * build the widget under the canvas made in the constructor. The page tests then record listener
 * calls, while the marquee tests advance the host clock and check position and alpha at chosen
 * moments.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public class TextWidgetTests
{
    /// <summary>
    /// Shown after every page, the empty one included, so expected texts are the page plus this.
    /// </summary>
    private const string Suffix = "\0\n (*´･д･)?";
    private readonly Host _host;
    private readonly Canvas _canvas;

    public TextWidgetTests()
    {
        _canvas = Ui.NewScreen();
        _host = Host.current!;
    }

    private (TextPageShower pages, Text text, List<string> events) Pages(string content, bool loop)
    {
        var rt = UiTree.Rect("Pages", _canvas.transform, new Vector2(300, 100));
        var text = rt.With<Text>();
        text.text = content;
        var pages = rt.With<TextPageShower>();
        pages.loop = loop;
        var events = new List<string>();
        pages.onHasPrevious.AddListener(() => events.Add("prev"));
        pages.onNoPrevious.AddListener(() => events.Add("no prev"));
        pages.onHasNext.AddListener(() => events.Add("next"));
        pages.onNoNext.AddListener(() => events.Add("no next"));
        // The first step raises the opening events; the row with no moves checks exactly these,
        // since only a move clears the list.
        _host.Step(1f / 60);
        return (pages, text, events);
    }

    /// <summary>
    /// With three pages and loop on, +++ goes through b and c back to a, and - goes from a to c.
    /// Without loop, 9 is held at the last page. A separator at the end makes an empty third page.
    /// </summary>
    [Theory]
    // text, loop, page moves (+ next, - previous, digits go to) -> page shown, events of the last change
    [InlineData("a|PageNext|b|PageNext|c", true, "++", "c", "prev next")]
    [InlineData("a|PageNext|b|PageNext|c", true, "+++", "a", "prev next")]
    [InlineData("a|PageNext|b|PageNext|c", true, "-", "c", "prev next")]
    [InlineData("a|PageNext|b|PageNext|c", false, "", "a", "no prev next")]
    [InlineData("a|PageNext|b|PageNext|c", false, "++", "c", "prev no next")]
    [InlineData("a|PageNext|b|PageNext|c", false, "9", "c", "prev no next")]
    [InlineData("a|PageNext|b|PageNext|", false, "2", "", "prev no next")]
    [InlineData("one page", true, "", "one page", "no prev no next")]
    public void Pages_are_indexed_wrapped_and_announced(string content, bool loop, string moves, string shown, string events)
    {
        var (pages, text, seen) = Pages(content, loop);
        foreach (var m in moves)
        {
            seen.Clear();
            if (m == '+') pages.GotoNext();
            else if (m == '-') pages.GotoPrevious();
            else pages.Goto(m - '0');
        }
        Assert.Equal(shown + Suffix, text.text);
        Assert.Equal(events, string.Join(" ", seen));
    }

    [Fact]
    public void Going_to_the_page_shown_does_nothing()
    {
        var (pages, _, seen) = Pages("one page", true);
        seen.Clear();
        // On a single looping page the next page is page 0 again, so no event is raised.
        pages.GotoNext();
        pages.Goto(0);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_text_set_by_other_code_is_split_again()
    {
        var (pages, text, _) = Pages("a|PageNext|b", true);
        pages.GotoNext();

        text.text = "x|PageNext|y|PageNext|z";

        // The index was 1 before; the new text puts it back to 0 with no host step in between.
        Assert.Equal((0, 3), (pages.index, pages.pageCount));
        Assert.Equal("x" + Suffix, text.text);
    }

    /// <summary>A text in a 200 wide frame.</summary>
    private (TextMarquee marquee, RectTransform rt, Text text) Marquee(float width)
    {
        var frame = UiTree.Rect("Frame", _canvas.transform, new Vector2(200, 40));
        var rt = UiTree.Rect("Marquee", frame, new Vector2(width, 40));
        var text = rt.With<Text>();
        var marquee = rt.With<TextMarquee>();
        return (marquee, rt, text);
    }

    [Fact]
    public void A_text_that_fits_never_moves()
    {
        // Exactly the frame's width, so the limit itself counts as fitting.
        var (_, rt, text) = Marquee(200);
        _host.Run(6);
        Assert.Equal(0, rt.anchoredPosition.x);
        Assert.Equal(1, text.renderAlpha);
    }

    [Fact]
    public void A_wide_text_fades_in_pauses_scrolls_pauses_and_fades_out()
    {
        // 500 in a frame of 200 leaves 300 units to scroll. About 150 of them pass in 1.5 s, or
        // 100 per second, so the end comes near 4.5 s. The two units allowed beyond 300 leave room
        // for one frame's overshoot, about 1.7.
        var (_, rt, text) = Marquee(500);
        var dt = 1f / 60;
        _host.Run(0.3f, dt);
        Assert.InRange(text.renderAlpha, 0.2f, 0.6f);
        _host.Run(1.1f, dt);   // 1.4 s: after the fade, still pausing
        Assert.Equal((0f, 1f), (rt.anchoredPosition.x, text.renderAlpha));
        _host.Run(1.6f, dt);   // 3.0 s: about 1.5 s of scrolling
        Assert.InRange(rt.anchoredPosition.x, -165, -135);
        _host.Run(1.6f, dt);   // 4.6 s: at the end, 300 units left
        Assert.InRange(rt.anchoredPosition.x, -302, -300);
        Assert.Equal(1f, text.renderAlpha);
        _host.Run(1.2f, dt);   // 5.8 s: fading out
        Assert.True(text.renderAlpha < 1);
        _host.Run(0.5f, dt);   // 6.3 s: the next cycle has begun from the start
        Assert.Equal(0, rt.anchoredPosition.x);
    }

    [Fact]
    public void Disabling_puts_the_text_back()
    {
        var (marquee, rt, text) = Marquee(500);
        _host.Run(3);
        // At 3 s the text is in mid-scroll, so the reset has an offset to undo, and it must do so
        // at once.
        marquee.enabled = false;
        Assert.Equal((0f, 1f), (rt.anchoredPosition.x, text.renderAlpha));
        _host.Run(1);
        Assert.Equal(0, rt.anchoredPosition.x);
    }
}
