/*
 * Drives scroll lists, input fields and text through simulated pointer, wheel and keyboard input,
 * then checks their state, events or draw calls. The constructor gives each test its own host,
 * event system and canvas. List and Field build the widget under test on that canvas, and At turns
 * an offset from the screen centre into window pixels. Input is queued on the host and takes
 * effect when a frame is stepped, so the order of input calls and steps is part of what is tested.
 * Render records draw calls, so the caret and selection can be checked by colour and rectangle.
 */
using Xunit;

namespace Engine.Tests.UI;

[Collection("engine")]
public class WidgetTests
{
    private readonly Host _host;
    private readonly Canvas _canvas;

    public WidgetTests()
    {
        _host = Ui.NewHost();
        UiTree.EventSystem();
        _canvas = UiTree.Canvas();
    }

    private static Vector2 At(float x, float y) => new(640 + x, 360 + y);

    /// <summary>A 200 x 300 viewport (centred) over a column of rows 50 high, content pinned to the top.</summary>
    private ScrollRect List(int rows, ScrollRect.MovementType movement)
    {
        var view = UiTree.Rect("Scroll", _canvas.transform, new Vector2(200, 300));
        view.With<Image>();
        view.With<Mask>();
        var scroll = view.With<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        var content = UiTree.Rect("Content", view, Vector2.zero);
        // The content stretches to the viewport's width and hangs from its top edge, so an
        // anchored y of 0 shows the first row and scrolling down makes y grow. Its height comes
        // from the fitter: 10 rows give 500, leaving 200 to scroll.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.zero;
        content.With<VerticalLayoutGroup>().childForceExpandWidth = true;
        content.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            var row = UiTree.Rect("Row" + i, content, Vector2.zero);
            row.With<LayoutElement>().preferredHeight = 50;
            row.With<Image>();
        }
        scroll.content = content;
        // One frame lets layout size the rows and content before a test reads positions or sends
        // input.
        _host.Step(1f / 60);
        return scroll;
    }

    /// <summary>
    /// Ten steps down ask for 300 but stop at the 200 available, and a step up from the top stays
    /// at 0. The normalised position runs from 1 at the top to 0 at the bottom, so an offset of 90
    /// reads 1 - 90 / 200 = 0.55.
    /// </summary>
    [Theory]
    // Wheel steps (30 units each, down is negative) -> content offset from the top.
    [InlineData(-1, 30)]
    [InlineData(-3, 90)]
    [InlineData(-10, 200)]
    [InlineData(2, 0)]
    public void The_wheel_scrolls_a_clamped_list_within_its_ends(float wheel, float offset)
    {
        var scroll = List(10, ScrollRect.MovementType.Clamped);
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);
        _host.MovePointer(At(0, 0));
        _host.Scroll(new Vector2(0, wheel));
        _host.Step(1f / 60);
        Assert.Equal(offset, scroll.content!.anchoredPosition.y, 3);
        Assert.Equal(1 - offset / 200, scroll.verticalNormalizedPosition, 3);
        // The listener must stay silent when clamping leaves the content where it was.
        Assert.Equal(offset == 0 ? 0 : 1, values.Count);
    }

    [Fact]
    public void A_drag_moves_the_content_and_inertia_carries_it_until_the_end()
    {
        var scroll = List(40, ScrollRect.MovementType.Clamped);
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        // Stepping after each move spreads the drag over five frames, which gives the list a speed
        // to carry on with after release.
        for (var i = 1; i <= 5; i++)
        {
            _host.MovePointer(At(0, i * 20));
            _host.Step(1f / 60);
        }
        var afterDrag = scroll.content!.anchoredPosition.y;
        Assert.Equal(100 - 20, afterDrag, 1); // the drag starts where it crossed the threshold, at the first move
        _host.PointerUp(At(0, 100));
        _host.Step(1f / 60);
        _host.Run(0.5f);
        Assert.True(scroll.content.anchoredPosition.y > afterDrag + 50, $"inertia should carry on, at {scroll.content.anchoredPosition.y}");
        _host.Run(10f);
        Assert.Equal(Vector2.zero, scroll.velocity);
        // Forty rows of 50 in a 300 high viewport leave 1700 to scroll; inertia must not carry the
        // content past that.
        Assert.True(scroll.content.anchoredPosition.y <= 40 * 50 - 300 + 0.01f);
    }

    /// <summary>
    /// Pulling down at the top drives the offset below 0, which the Clamped lists do not allow. It
    /// must move less than the pointer and return to 0 once released.
    /// </summary>
    [Fact]
    public void An_elastic_list_pulled_past_its_top_springs_back()
    {
        var scroll = List(10, ScrollRect.MovementType.Elastic);
        _host.PointerDown(At(0, 0));
        _host.Step(1f / 60);
        _host.MovePointer(At(0, -10));
        _host.Step(1f / 60);
        _host.MovePointer(At(0, -160));
        _host.Step(1f / 60);
        var pulled = scroll.content!.anchoredPosition.y;
        Assert.InRange(pulled, -139f, -1f); // rubber band: less than the pointer moved
        _host.PointerUp(At(0, -150));
        _host.Run(2f);
        Assert.Equal(0, scroll.content.anchoredPosition.y, 2);
    }

    /// <summary>
    /// The setter acts at once, with no frame stepped before the check: 0 is the bottom, at 200,
    /// and 0.75 is a quarter of the way down, at 50.
    /// </summary>
    [Fact]
    public void Setting_the_normalised_position_moves_the_content()
    {
        var scroll = List(10, ScrollRect.MovementType.Clamped);
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(200, scroll.content!.anchoredPosition.y, 3);
        scroll.verticalNormalizedPosition = 0.75f;
        Assert.Equal(50, scroll.content.anchoredPosition.y, 3);
    }

    [Fact]
    public void Rows_outside_the_mask_take_no_hits()
    {
        var scroll = List(10, ScrollRect.MovementType.Clamped);
        var row7 = scroll.content!.GetChild(7);
        var clicked = new List<string>();
        foreach (var row in scroll.content.Children()) { var n = row.name; row.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicked.Add(n)); }
        // Row 7 lies below the viewport (rows 0..5 show); the pointer at its place hits nothing of the list.
        var p = (Vector2)row7.position;
        _host.PointerDown(p); _host.Step(1f / 60); _host.PointerUp(p); _host.Step(1f / 60);
        // 140 above the centre is 10 below the viewport's top edge, inside Row0. This second click
        // shows that the list does take hits, so the missing Row7 is due to the mask.
        var q = At(0, 140);
        _host.PointerDown(q); _host.Step(1f / 60); _host.PointerUp(q); _host.Step(1f / 60);
        Assert.Equal(new[] { "Row0" }, clicked);
    }

    /// <summary>
    /// Builds a 300 x 40 field at the screen centre, so a click at At(0, 0) lands on it. A limit of
    /// 0 leaves the length unrestricted.
    /// </summary>
    private InputField Field(int limit = 0)
    {
        var rt = UiTree.Rect("Field", _canvas.transform, new Vector2(300, 40));
        rt.With<Image>();
        var field = rt.With<InputField>();
        field.characterLimit = limit;
        field.textComponent = UiTree.Rect("Text", rt, new Vector2(280, 30)).With<Text>();
        // The text lies over the field's image; with its raycast target off, clicks reach the
        // field's own object.
        field.textComponent.raycastTarget = false;
        return field;
    }

    /// <summary>
    /// Taps a key for one frame. Modifiers go down before the tap and come up only after the step,
    /// so the field sees them held while it handles the key; releasing them earlier would turn
    /// Ctrl+C into a plain C.
    /// </summary>
    private void Press(Key key, bool ctrl = false, bool shift = false)
    {
        if (ctrl) _host.PressKey(Key.LeftControl);
        if (shift) _host.PressKey(Key.LeftShift);
        _host.TapKey(key);
        _host.Step(1f / 60);
        _host.ReleaseKey(Key.LeftControl);
        _host.ReleaseKey(Key.LeftShift);
    }

    [Fact]
    public void An_input_field_takes_typing_edits_at_the_caret_and_submits()
    {
        var field = Field(limit: 8);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);
        // Typed before the field has focus, so none of it may show up later.
        _host.Type("ignored");
        _host.Step(1f / 60);
        _host.PointerDown(At(0, 0)); _host.Step(1f / 60); _host.PointerUp(At(0, 0)); _host.Step(1f / 60);
        Assert.True(field.isFocused);

        _host.Type("hello");
        _host.Step(1f / 60);
        Press(Key.LeftArrow);
        Press(Key.LeftArrow);
        // With the caret at 3 after two left arrows, XY goes in the middle. The line break is
        // dropped and does not submit: the text stays on one line and typing goes on below.
        _host.Type("XY\n");
        _host.Step(1f / 60);
        Assert.Equal("helXYlo", field.text);
        Assert.Equal(5, field.caretPosition);
        // Seven of the eight allowed characters are used, so only the 1 is taken. Backspace then
        // removes it and leaves the caret at 5, from where Shift+Home selects the first five
        // characters.
        _host.Type("1234");
        _host.Step(1f / 60);
        Assert.Equal("helXY1lo", field.text);
        Press(Key.Backspace);
        Press(Key.Home, shift: true);
        Assert.Equal("helXY", field.selectedText);
        Press(Key.C, ctrl: true);
        // Deletes the whole selection, not one character, and leaves the caret at 0, so the paste
        // puts the copied text back in front.
        Press(Key.Delete);
        Assert.Equal("lo", field.text);
        Press(Key.V, ctrl: true);
        Assert.Equal("helXYlo", field.text);
        Assert.Equal("helXYlo", field.textComponent!.text);
        // Return submits and also ends editing, so both events carry the final text once and focus
        // is lost.
        Press(Key.Return);
        Assert.Equal(new[] { "helXYlo" }, submitted);
        Assert.Equal(new[] { "helXYlo" }, ended);
        Assert.False(field.isFocused);
    }

    /// <summary>
    /// Both taps are queued before a single step, so handling a key only once a frame would fail
    /// here. The caret goes from 6 to 4, then two backspaces remove d and c, leaving "abef" with
    /// the caret at 2.
    /// </summary>
    [Fact]
    public void Keys_pressed_twice_within_one_frame_edit_twice()
    {
        var field = Field();
        _host.PointerDown(At(0, 0)); _host.Step(1f / 60); _host.PointerUp(At(0, 0)); _host.Step(1f / 60);
        _host.Type("abcdef");
        _host.Step(1f / 60);
        _host.TapKey(Key.LeftArrow);
        _host.TapKey(Key.LeftArrow);
        _host.Step(1f / 60);
        _host.TapKey(Key.Backspace);
        _host.TapKey(Key.Backspace);
        _host.Step(1f / 60);
        Assert.Equal(("abef", 2), (field.text, field.caretPosition));
    }

    [Fact]
    public void A_read_only_field_selects_but_does_not_edit_and_a_press_elsewhere_ends_editing()
    {
        var field = Field();
        field.text = "ABC123";
        field.readOnly = true;
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        _host.PointerDown(At(0, 0)); _host.Step(1f / 60); _host.PointerUp(At(0, 0)); _host.Step(1f / 60);
        _host.Type("x");
        Press(Key.Backspace);
        Assert.Equal("ABC123", field.text);
        // The click that gave focus selected the whole text, and the rejected keys must leave that
        // selection alone.
        Assert.Equal("ABC123", field.selectedText);
        // This point lies outside the field, so the press takes focus away and ends editing
        // exactly once.
        _host.PointerDown(At(500, 300)); _host.Step(1f / 60); _host.PointerUp(At(500, 300)); _host.Step(1f / 60);
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Draws the scene into a recording surface and returns its calls in draw order, so a lower
    /// index lies beneath a higher one.
    /// </summary>
    private static List<RecordingDrawSurface.Call> Render()
    {
        var s = new RecordingDrawSurface();
        SceneRenderer.Render(s, s);
        return s.calls;
    }

    /// <summary>
    /// Keeps only the filled rectangles in the field's caret or selection colour; an empty list
    /// means neither is showing.
    /// </summary>
    private List<RecordingDrawSurface.Call> FilledOver(InputField field) =>
        Render().Where(c => c.kind == RecordingDrawSurface.Kind.Rect && (c.color == field.caretColor || c.color == field.selectionColor)).ToList();

    // The text's box is 280 x 30 centred on the screen: its top left is (500, 375); size 24 lines.
    [Theory]
    [InlineData("hello", 5, 60)]
    [InlineData("hello", 0, 0)]
    [InlineData("ab漢字", 3, 48)]
    public void A_focused_field_draws_its_caret_at_the_glyph_edge_over_its_box_and_under_its_text(string text, int caret, float x)
    {
        var field = Field();
        field.text = text;
        field.ActivateInputField();
        // Set after activation, because activating selects the whole text and the caret would not
        // be drawn.
        field.caretPosition = caret;
        var calls = Render();
        var at = calls.FindIndex(c => c.color == field.caretColor);
        Assert.Equal(new Rect(500 + x, 351, 1, 24), calls[at].rect);
        Assert.True(at > calls.FindIndex(c => c.what == "white") && at < calls.FindIndex(c => c.kind == RecordingDrawSurface.Kind.Text));
    }

    [Fact]
    public void The_caret_blinks_in_real_time_and_relights_on_each_edit()
    {
        var field = Field();
        field.text = "ab";
        Assert.Empty(FilledOver(field));
        field.ActivateInputField();
        field.caretPosition = 2;
        // Stops scaled time, so the caret can only blink if it follows unscaled time.
        Time.timeScale = 0;
        // 0.85 blinks a second: lit for the first 0.59 s of each 1.18 s.
        _host.Run(0.5f, 0.1f);
        Assert.Single(FilledOver(field));
        // Now 0.7 s in, past the lit part. Typing restarts the blink, so the caret is back a frame
        // later, after three characters at 500 + 36.
        _host.Run(0.2f, 0.1f);
        Assert.Empty(FilledOver(field));
        _host.Type("c");
        _host.Step(0.1f);
        Assert.Equal(new Rect(536, 351, 1, 24), Assert.Single(FilledOver(field)).rect);
        // Return ends editing, after which no caret may show, whatever the blink phase.
        Press(Key.Return);
        _host.Run(1.2f, 0.1f);
        Assert.Empty(FilledOver(field));
    }

    [Fact]
    public void A_selection_is_highlighted_instead_of_the_caret()
    {
        var field = Field();
        field.text = "hello";
        field.ActivateInputField();
        // Activation selects all five characters, 5 x 12 = 60 wide. Assert.Single also proves that
        // no caret is drawn along with the highlight.
        Assert.Equal(new Rect(500, 351, 60, 24), Assert.Single(FilledOver(field)).rect);
        field.caretPosition = 4;
        // Moving from 4 back to 2 selects characters 2 and 3, so the highlight starts at 500 + 24
        // and is 24 wide.
        Press(Key.LeftArrow, shift: true);
        Press(Key.LeftArrow, shift: true);
        var highlight = Assert.Single(FilledOver(field));
        Assert.Equal(field.selectionColor, highlight.color);
        Assert.Equal(new Rect(524, 351, 24, 24), highlight.rect);
    }

    [Fact]
    public void Assigning_a_text_notifies_once_per_change()
    {
        var text = UiTree.Rect("T", _canvas.transform, new Vector2(100, 30)).With<Text>();
        var sets = 0;
        text.textSet += _ => sets++;
        text.text = "a";
        text.text = "a";
        text.text = "b";
        Assert.Equal(2, sets);
    }

    /// <summary>
    /// Ten Latin characters need 5 x size, so 200 allows 40 and 100 allows 20. In the CJK case,
    /// size 33 puts three characters on each of two lines, 99 wide. At 34 only two fit on a line,
    /// and three lines would need 102 of the 100 height.
    /// </summary>
    [Theory]
    // 10 characters of Latin (half the size each) in a 200 x 40 box: the largest size whose line fits.
    [InlineData("abcdefghij", 200, 40, 40)]
    [InlineData("abcdefghij", 100, 40, 20)]
    // CJK characters are as wide as the size; wrapped onto two lines in 100 x 100.
    [InlineData("漢字漢字漢字", 100, 100, 33)]
    public void Best_fit_picks_the_largest_size_that_fits(string s, float w, float h, int expected)
    {
        var text = UiTree.Rect("T", _canvas.transform, new Vector2(w, h)).With<Text>();
        text.text = s;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 60;
        Assert.Equal(expected, text.fittedFontSize);
    }

    /// <summary>
    /// The size is read right after each change with no frame stepped, so a stale fit would show.
    /// Twice the characters halve the size to 20, twice the width brings back 40, and the lower
    /// maximum then caps it at 30.
    /// </summary>
    [Fact]
    public void Best_fit_fits_again_when_its_text_or_rect_changes()
    {
        var rt = UiTree.Rect("T", _canvas.transform, new Vector2(200, 40));
        var text = rt.With<Text>();
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 60;
        text.text = "abcdefghij";
        Assert.Equal(40, text.fittedFontSize);
        text.text = "abcdefghijabcdefghij";
        Assert.Equal(20, text.fittedFontSize);
        rt.sizeDelta = new Vector2(400, 40);
        Assert.Equal(40, text.fittedFontSize);
        text.resizeTextMaxSize = 30;
        Assert.Equal(30, text.fittedFontSize);
    }

    /// <summary>
    /// Counts the two callbacks, so a test can tell how often each was raised.
    /// </summary>
    private sealed class AlignerProbe : UIBehaviour
    {
        public int sizes, hierarchy;
        protected override void OnRectTransformDimensionsChange() => sizes++;
        protected override void OnCanvasHierarchyChanged() => hierarchy++;
    }

    [Fact]
    public void Ui_behaviours_hear_size_and_canvas_hierarchy_changes()
    {
        var a = UiTree.Rect("A", _canvas.transform, new Vector2(10, 10));
        var probe = a.With<AlignerProbe>();
        var other = UiTree.Canvas("Other");
        (probe.sizes, probe.hierarchy) = (0, 0);
        // Counters start from zero here because building the tree may already have raised
        // callbacks. Assigning the same size again must not count, which leaves one size change.
        a.sizeDelta = new Vector2(20, 10);
        a.sizeDelta = new Vector2(20, 10);
        // Moving to the other canvas is the first hierarchy change. Disabling the old canvas no
        // longer concerns the probe, and disabling the new one is the second.
        a.SetParent(other.transform, false);
        _canvas.enabled = false;
        other.enabled = false;
        Assert.Equal((1, 2), (probe.sizes, probe.hierarchy));
    }
}
