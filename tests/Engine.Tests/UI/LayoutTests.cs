/*
 * Checks the rectangles that anchors, canvas scaling, layout groups and size fitters produce.
 * Tests start from Ui.NewHost, which puts the static screen size back to 1280 x 720, then build a
 * tree with UiTree, and those with a canvas run layout through Canvas.ForceUpdateCanvases before
 * reading rects. World rects have y pointing up and their origin at the lower left, so distances
 * from the top are measured from yMax. The layout group tests share the Group helper, which needs
 * a host to exist first.
 */
using Xunit;

namespace Engine.Tests.UI;

[Collection("engine")]
public class LayoutTests
{
    /// <summary>
    /// The parent spans -200..200 by -150..150. With both anchors at one point, sizeDelta is the
    /// size itself; with anchors apart, it is added to the anchored span. In the fourth case the
    /// width is 400 - 20 = 380, and the pivot at the centre splits the missing 20 evenly, so the
    /// left edge is -200 + 10 = -190.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world rect in a 400 x 300 parent at the origin (pivot centre)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, -190, -130, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, 0, 0, 100, 100, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -10, 0, 0, -190, -145, 380, 290)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 40, 0, 0, -200, 110, 400, 40)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 30, -40, -170, 60, 100, 50)]
    public void Anchors_pivot_size_and_position_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float w, float h, float ax, float ay,
        float ex, float ey, float ew, float eh)
    {
        Ui.NewHost();
        var parent = new SceneObject("P").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400, 300);
        var rt = UiTree.Rect("R", parent, Vector2.zero);
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pivX, pivY);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(ax, ay);

        Assert.Equal(new Rect(ex, ey, ew, eh), rt.worldRect);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_and_reports_the_size_change()
    {
        Ui.NewHost();
        var canvas = UiTree.Canvas();
        var panel = UiTree.Rect("Panel", canvas.transform, Vector2.zero);
        panel.Stretch();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(0, 0, 1280, 720), panel.worldRect);
        // Counting starts after the first layout, so only the window resize is seen. The second
        // forced update changes no size and must not raise the event again.
        var changes = 0;
        panel.dimensionsChanged += _ => changes++;

        Screen.width = 800;
        Screen.height = 600;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(0, 0, 800, 600), panel.worldRect);
        Assert.Equal(1, changes);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The window is twice the reference in both directions, so the scale is 2: a 100 x 50 button
    /// covers 200 x 100 pixels around (640, 360), which puts its lower left at (540, 310).
    /// </summary>
    [Fact]
    public void A_reference_resolution_scales_the_canvas_with_the_window()
    {
        Ui.NewHost();
        var canvas = UiTree.Canvas();
        canvas.referenceResolution = new Vector2(640, 360);
        var button = UiTree.Rect("B", canvas.transform, new Vector2(100, 50));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Rect(540, 310, 200, 100), button.worldRect);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, so the whole reference area stays
    /// visible and the other direction gains units. For 900 x 720 that is min(0.7031, 1) = 0.7031,
    /// giving 900 / 0.7031 = 1280 units wide and 720 / 0.7031 = 1024 high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 400, 0.5556f, 2304, 720)]
    [InlineData(1280, 560, 0.7778f, 1646, 720)]
    [InlineData(900, 720, 0.7031f, 1280, 1024)]
    [InlineData(2560, 1440, 2f, 1280, 720)]
    public void A_reference_resolution_fits_whole_into_any_window_at_one_scale(int width, int height, float scale, float unitsWide, float unitsHigh)
    {
        Ui.NewHost();
        Screen.width = width;
        Screen.height = height;
        try
        {
            var canvas = UiTree.Canvas();
            canvas.referenceResolution = new Vector2(1280, 720);
            var corner = UiTree.Rect("Corner", canvas.transform, new Vector2(100, 40));
            // Anchors and pivot share the bottom right corner, so the element's right and bottom
            // edges must meet the window's at any scale.
            corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 0);
            Canvas.ForceUpdateCanvases();

            Assert.Equal(scale, canvas.scaleFactor, 3);
            var size = ((RectTransform)canvas.transform).rect.size;
            // Compared to whole units because the expected values are rounded: 1280 / 0.7778 is
            // about 1645.7, listed as 1646.
            Assert.Equal(unitsWide, size.x, 0);
            Assert.Equal(unitsHigh, size.y, 0);
            // A corner element keeps to its window corner, at the canvas's scale.
            Assert.Equal(width, corner.worldRect.xMax, 2);
            Assert.Equal(0, corner.worldRect.yMin, 2);
            Assert.Equal(100 * scale, corner.worldRect.width, 1);
        }
        finally
        {
            // Screen is static, so the size is put back even when an assertion throws.
            Screen.width = 1280;
            Screen.height = 720;
        }
    }

    /// <summary>
    /// World position is in window pixels and this canvas has scale 1, so the anchored position is
    /// the distance from the central anchor: (700 - 640, 400 - 360) = (60, 40).
    /// </summary>
    [Fact]
    public void Moving_by_hand_updates_the_anchored_position()
    {
        Ui.NewHost();
        var canvas = UiTree.Canvas();
        Canvas.ForceUpdateCanvases();
        var rt = UiTree.Rect("R", canvas.transform, new Vector2(10, 10), new Vector2(5, 5));
        rt.position = new Vector3(700, 400, 0);
        Assert.Equal(new Vector2(60, 40), rt.anchoredPosition);
    }

    /// <summary>
    /// Builds a 200 x 300 box whose padding leaves 180 x 260 inside, with one row for each tuple.
    /// The tuple's minimum, preferred and flexible sizes apply along the stacking direction only:
    /// height for a vertical group, width for a horizontal one.
    /// </summary>
    private static RectTransform Group<T>(out List<RectTransform> rows, params (float min, float pref, float flex)[] children) where T : HorizontalOrVerticalLayoutGroup
    {
        var canvas = UiTree.Canvas();
        var box = UiTree.Rect("Box", canvas.transform, new Vector2(200, 300));
        var g = box.With<T>();
        g.padding = new RectOffset(10, 10, 20, 20);
        g.spacing = 5;
        var vertical = g is VerticalLayoutGroup;
        // Expansion is forced only across the stacking direction. Forcing it along that direction
        // would stretch rows whose flexibility is 0 and spoil the expected sizes.
        g.childForceExpandWidth = vertical;
        g.childForceExpandHeight = !vertical;
        rows = new List<RectTransform>();
        foreach (var (min, pref, flex) in children)
        {
            var r = UiTree.Rect("Row" + rows.Count, box, new Vector2(50, 50));
            var le = r.With<LayoutElement>();
            if (vertical) (le.minHeight, le.preferredHeight, le.flexibleHeight) = (min, pref, flex);
            else (le.minWidth, le.preferredWidth, le.flexibleWidth) = (min, pref, flex);
            rows.Add(r);
        }
        return box;
    }

    /// <summary>
    /// Spacing leaves 255 for the two rows. In the second case 255 - 100 = 155 is spare and is
    /// shared 1:3, giving 40 + 38.75 and 60 + 116.25. In the third the minimums are half the
    /// preferred sizes, 100 each, and the remaining 55 is split evenly to give 127.5; the second
    /// row then starts at 20 + 127.5 + 5 = 152.5.
    /// </summary>
    [Theory]
    // Inner height 260: preferred sizes fit (40 + 60 + 5 spacing), the rest goes by flexibility.
    [InlineData(new float[] { 40, 60 }, new float[] { 0, 0 }, new float[] { 40, 60 }, new float[] { 20, 65 })]
    [InlineData(new float[] { 40, 60 }, new float[] { 1, 3 }, new float[] { 78.75f, 176.25f }, new float[] { 20, 103.75f })]
    // Too little room: sizes sit between minimum and preferred.
    [InlineData(new float[] { 200, 200 }, new float[] { 0, 0 }, new float[] { 127.5f, 127.5f }, new float[] { 20, 152.5f })]
    public void A_vertical_group_stacks_children_with_padding_and_spacing(float[] preferred, float[] flexible, float[] heights, float[] tops)
    {
        Ui.NewHost();
        var box = Group<VerticalLayoutGroup>(out var rows, (preferred[0] / 2, preferred[0], flexible[0]), (preferred[1] / 2, preferred[1], flexible[1]));
        Canvas.ForceUpdateCanvases();
        var boxTop = box.worldRect.yMax;
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(heights[i], rows[i].rect.height, 3);
            Assert.Equal(tops[i], boxTop - rows[i].worldRect.yMax, 3);
            Assert.Equal(box.worldRect.x + 10, rows[i].worldRect.x, 3);
            Assert.Equal(180, rows[i].rect.width, 3);
        }
    }

    [Fact]
    public void A_horizontal_group_aligns_its_row_in_the_middle()
    {
        Ui.NewHost();
        var box = Group<HorizontalLayoutGroup>(out var rows, (0, 30, 0), (0, 50, 0));
        var g = box.GetComponent<HorizontalLayoutGroup>()!;
        g.childAlignment = TextAnchor.MiddleCenter;
        // Group turned on forced height expansion for this direction; without height control the
        // rows still keep their own 50.
        g.childControlHeight = false;
        Canvas.ForceUpdateCanvases();
        // 180 inner width, 85 used: starts 47.5 in; the rows keep their own height of 50, centred.
        Assert.Equal(box.worldRect.x + 10 + 47.5f, rows[0].worldRect.x, 3);
        Assert.Equal(box.worldRect.x + 10 + 47.5f + 35, rows[1].worldRect.x, 3);
        Assert.Equal(50, rows[0].rect.height, 3);
        Assert.Equal(box.worldRect.center.y, rows[0].worldRect.center.y, 3);
        // Preferred size includes the padding: 20 + 30 + 5 + 50 = 105 wide and 40 + 50 = 90 high.
        Assert.Equal(new Vector2(105, 90), new Vector2(g.preferredWidth, g.preferredHeight));
    }

    /// <summary>
    /// Two 100 wide cells and their 10 gap fit in 250, a third does not. The inactive C1 and the
    /// ignored C2 take no slot, so C3 follows C0 in the first row and C4 opens the second, whose
    /// lower edge is 40 + 5 + 40 = 85 below the top. C2 keeps its 1 x 1 size.
    /// </summary>
    [Fact]
    public void A_grid_fills_rows_and_ignores_inactive_and_ignored_children()
    {
        Ui.NewHost();
        var canvas = UiTree.Canvas();
        var box = UiTree.Rect("Grid", canvas.transform, new Vector2(250, 400));
        var grid = box.With<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 40);
        grid.spacing = new Vector2(10, 5);
        var cells = Enumerable.Range(0, 5).Select(i => UiTree.Rect("C" + i, box, Vector2.one)).ToList();
        cells[1].sceneObject.SetActive(false);
        cells[2].With<LayoutElement>().ignoreLayout = true;
        Canvas.ForceUpdateCanvases();
        var origin = new Vector2(box.worldRect.x, box.worldRect.yMax);
        Assert.Equal(new Rect(origin.x, origin.y - 40, 100, 40), cells[0].worldRect);
        Assert.Equal(new Rect(origin.x + 110, origin.y - 40, 100, 40), cells[3].worldRect);
        Assert.Equal(new Rect(origin.x, origin.y - 85, 100, 40), cells[4].worldRect);
        Assert.Equal(new Vector2(1, 1), cells[2].rect.size);
    }

    [Fact]
    public void A_content_size_fitter_grows_with_its_rows()
    {
        Ui.NewHost();
        var box = Group<VerticalLayoutGroup>(out var rows, (10, 30, 0), (10, 30, 0), (10, 30, 0));
        box.With<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        // Top and bottom padding, three preferred heights of 30 and two gaps of 5 make 140, which
        // replaces the box's initial 300.
        Assert.Equal(20 + 20 + 90 + 10, box.rect.height, 3);
        Assert.Equal(10f, LayoutUtility.GetMinHeight(rows[0]));
    }
}
