/*
 * Tests a scrolling list that keeps rows only for the index range near the viewport and stands in
 * for the others with layout padding. The constructor builds the scroll view and column on a fresh
 * host, and its filler callback logs each call in _fills and the latest index per row in
 * _filledFor. Tests then call Fill, move the content by hand or through the wheel, and compare
 * range, padding, fill calls and row order. The shared collection keeps xUnit from running these
 * beside other engine tests, which matters because Host.current and Screen are static.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public class ScrollPoolFillerTests
{
    private readonly Host _host;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly VerticalLayoutGroup _layout;
    private readonly ScrollPoolFiller _filler;
    /// <summary>Every fill call, as (row object, index).</summary>
    private readonly List<(SceneObject row, int index)> _fills = new();
    /// <summary>
    /// Overwritten on reuse, so it tells what a pooled row shows now; the lookup in ActiveIndices
    /// throws for an active row that was never filled.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _filledFor = new();

    /// <summary>A 200 x 300 viewport over a column of rows 40 high with a spacing of 10 (one row every 50).</summary>
    public ScrollPoolFillerTests()
    {
        var canvas = Ui.NewScreen();
        _host = Host.current!;
        var view = UiTree.Rect("Scroll", canvas.transform, new Vector2(200, 300));
        view.With<Image>();
        view.With<Mask>();
        _scroll = view.With<ScrollRect>();
        _scroll.horizontal = false;
        // Clamped movement without inertia leaves the scroll position equal to the wheel input,
        // which The_scroll_view_drives_the_list needs for its exact range.
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _scroll.inertia = false;
        _content = UiTree.Rect("Content", view, Vector2.zero);
        // Anchored to the viewport's top edge with the pivot at the top, so a positive
        // anchoredPosition.y is the distance scrolled down.
        _content.anchorMin = new Vector2(0, 1);
        _content.anchorMax = new Vector2(1, 1);
        _content.pivot = new Vector2(0.5f, 1);
        _content.sizeDelta = Vector2.zero;
        _layout = _content.With<VerticalLayoutGroup>();
        _layout.spacing = 10;
        _layout.childForceExpandWidth = true;
        // The content's height follows the layout's preferred height, padding included; that is
        // how 1000 rows measure 49990 with only seven of them present.
        _content.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _scroll.content = _content;
        _filler = _content.With<ScrollPoolFiller>();
        _filler.prefab = Template("Row", 40);
        _filler.filler = (row, index) =>
        {
            _fills.Add((row, index));
            _filledFor[row] = index;
        };
    }

    private static LayoutElement Template(string name, float height)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<RectTransform>();
        var e = t.AddComponent<LayoutElement>();
        e.minHeight = e.preferredHeight = height;
        return e;
    }

    private List<SceneObject> ActiveRows() =>
        _content.Children().Select(c => c.sceneObject).Where(o => o.activeSelf).ToList();

    /// <summary>The index each active row was last filled for, in child order.</summary>
    private List<int> ActiveIndices() =>
        ActiveRows().Select(r => _filledFor[r]).ToList();

    /// <summary>
    /// Sets the position and calls UpdateLayout directly, so a test needs no host step or scroll
    /// event.
    /// </summary>
    private void ScrollTo(float y)
    {
        _content.anchoredPosition = new Vector2(0, y);
        _filler.UpdateLayout(default);
    }

    /// <summary>
    /// With one row every 50, the first is (y - buffer) / 50 and the last (y + 300 + buffer) / 50,
    /// both rounded down and held within 0..total - 1. For y 125 and buffer 60 that is 65 / 50 = 1
    /// and 485 / 50 = 9; the padding is 1 x 50 above and 90 x 50 = 4500 below.
    /// </summary>
    [Theory]
    // total, buffer, scroll y -> first, last, top padding, bottom padding
    [InlineData(100, 0, 0, 0, 6, 0, 4650)]      // the row touching the bottom edge counts
    [InlineData(100, 0, 125, 2, 8, 100, 4550)]
    [InlineData(100, 25, 125, 2, 9, 100, 4500)]
    [InlineData(100, 60, 125, 1, 9, 50, 4500)]
    [InlineData(100, 0, -80, 0, 4, 0, 4750)]     // overscroll above the top
    [InlineData(100, 0, 99999, 99, 99, 4950, 0)] // overscroll below the end
    [InlineData(3, 0, 0, 0, 2, 0, 0)]            // shorter than the viewport
    public void The_layout_covers_the_viewport_and_the_buffer(int total, float buffer, float y, int first, int last, int top, int bottom)
    {
        _filler.buffer = buffer;
        _content.anchoredPosition = new Vector2(0, y);
        _filler.Fill(total);

        Assert.Equal((first, last), (_filler.min, _filler.max));
        Assert.Equal((top, bottom), (_layout.padding.top, _layout.padding.bottom));
        Assert.Equal(Enumerable.Range(first, last - first + 1), ActiveIndices());
    }

    [Fact]
    public void Padding_rounds_halves_to_even()
    {
        _filler.prefab = Template("Half", 40.5f);
        _layout.spacing = 0;
        // 41 / 40.5 gives first row 1 and 341 / 40.5 gives last row 8, so both paddings end in a
        // half.
        _content.anchoredPosition = new Vector2(0, 41);
        _filler.Fill(100);

        // Rows 1..8; 40.5 above, 91 x 40.5 = 3685.5 below.
        Assert.Equal((1, 8), (_filler.min, _filler.max));
        Assert.Equal((40, 3686), (_layout.padding.top, _layout.padding.bottom));
    }

    [Fact]
    public void Scrolling_reuses_rows_and_keeps_them_in_index_order()
    {
        _filler.Fill(100);
        var created = ActiveRows();
        Assert.Equal(7, created.Count);

        _fills.Clear();
        ScrollTo(125);
        // Rows 2 to 6 stay as they are; only 7 and 8 are filled, in the objects that showed 0 and
        // 1.
        Assert.Equal(new[] { 7, 8 }, _fills.Select(f => f.index));
        Assert.Equal(Enumerable.Range(2, 7), ActiveIndices());

        _fills.Clear();
        ScrollTo(0);
        // Rows coming in above are inserted top first, in descending order.
        Assert.Equal(new[] { 1, 0 }, _fills.Select(f => f.index));
        Assert.Equal(Enumerable.Range(0, 7), ActiveIndices());

        // A jump that leaves no row in common: 3000 / 50 = 60 to 3300 / 50 = 66. The child count
        // shows that no eighth object was made.
        ScrollTo(3000);
        Assert.Equal(Enumerable.Range(60, 7), ActiveIndices());
        Assert.Equal(7, _content.childCount);
        Assert.All(_content.Children(), c => Assert.Contains(c.sceneObject, created));
    }

    [Fact]
    public void A_scroll_within_the_same_rows_does_nothing()
    {
        _filler.Fill(100);
        _fills.Clear();
        // A marker that a layout pass would overwrite; at y 20 the range is still 0..6, because
        // 320 / 50 rounds down to 6.
        _layout.padding.top = 777;

        ScrollTo(20);

        Assert.Empty(_fills);
        Assert.Equal(777, _layout.padding.top);
    }

    [Fact]
    public void The_scroll_view_drives_the_list()
    {
        _filler.Fill(1000);
        _host.Step(1f / 60);
        _host.MovePointer(Ui.At(0, 0));
        for (var i = 0; i < 10; i++)
        {
            _host.Scroll(new Vector2(0, -1));
            _host.Step(1f / 60);
        }

        // Ten wheel steps of 30 units: 300 down, rows 6..12.
        Assert.Equal((6, 12), (_filler.min, _filler.max));
        Assert.Equal(Enumerable.Range(6, 7), ActiveIndices());
        Assert.Equal(1000 * 50 - 10, _content.rect.height);
    }

    [Fact]
    public void Filling_again_with_the_same_template_reuses_the_rows_and_refills_them()
    {
        _filler.Fill(100);
        var rows = ActiveRows();
        _fills.Clear();

        _filler.Fill(50);

        Assert.Equal(rows, ActiveRows());
        Assert.Equal(Enumerable.Range(0, 7), _fills.Select(f => f.index));
    }

    [Fact]
    public void Filling_with_another_template_destroys_the_old_rows()
    {
        _filler.Fill(100);
        var old = ActiveRows();
        _filler.prefab = Template("Tall", 90);

        _filler.Fill(100);
        // Destruction has taken effect after a step, and destroyed objects then compare equal to
        // null.
        _host.Step(1f / 60);

        Assert.All(old, o => Assert.True(o == null));
        // 300 / 100 -> rows 0..3, made from the new template.
        Assert.Equal(Enumerable.Range(0, 4), ActiveIndices());
        Assert.All(ActiveRows(), r => Assert.StartsWith("Tall", r.name));
    }

    [Fact]
    public void Fill_zero_and_clear_free_every_row()
    {
        _filler.Fill(100);
        var rows = ActiveRows();
        _fills.Clear();

        _filler.Fill(0);
        Assert.Empty(ActiveRows());
        Assert.Empty(_fills);
        Assert.Equal((0, 0), (_layout.padding.top, _layout.padding.bottom));
        Assert.Equal((-1, -1), (_filler.min, _filler.max));

        // Fills again so that Clear(true) has active rows to destroy; the child count would also
        // reveal inactive ones left behind.
        _filler.Fill(100);
        _filler.Clear(true);
        _host.Step(1f / 60);
        Assert.All(rows, o => Assert.True(o == null));
        Assert.Equal(0, _content.childCount);
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_changes()
    {
        _filler.Fill(10);

        // Assert.Throws matches the exact type, so a subclass such as ArgumentOutOfRangeException
        // would fail here.
        var negative = Assert.Throws<ArgumentException>(() => _filler.Fill(-1));
        Assert.Equal("total", negative.ParamName);
        _filler.prefab = null;
        var missing = Assert.Throws<ArgumentNullException>(() => _filler.Fill(10));
        Assert.Equal("prefab", missing.ParamName);

        Assert.Equal(7, ActiveRows().Count);
    }

    [Fact]
    public void A_misplaced_filler_says_what_is_wrong_and_binds_later()
    {
        var canvas = Ui.NewScreen();
        var view = UiTree.Rect("Scroll", canvas.transform, new Vector2(200, 300));
        var scroll = view.With<ScrollRect>();
        var content = UiTree.Rect("Content", view, new Vector2(200, 0));
        var filler = content.With<ScrollPoolFiller>();
        filler.prefab = Template("Row", 40);

        // The checks run in this order: being the ScrollRect's content first, then having a
        // VerticalLayoutGroup. A failed Fill leaves the component able to bind on a later call, so
        // each step here removes one cause.
        Assert.Equal("此組件需在 ScrollRect.content 身上！", Assert.Throws<InvalidProgramException>(() => filler.Fill(5)).Message);
        scroll.content = content;
        Assert.Equal("未找到 VerticalLayoutGroup 排版控件！", Assert.Throws<MissingComponentException>(() => filler.Fill(5)).Message);

        content.With<VerticalLayoutGroup>();
        filler.Fill(5);
        Assert.Equal((0, 4), (filler.min, filler.max));
    }
}
