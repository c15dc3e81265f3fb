/*
 * Checks that ScrollContentAligner sets a content's anchors and pivot per axis from whether the
 * content fills its parent, and resets its position on reparenting. Both tests build a small tree
 * on a new screen and assert right after the change, without a host step.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public class ScrollContentAlignerTests
{
    [Theory]
    // content size in a 200 x 300 parent -> anchor point (filled: upper left, unfilled: lower right)
    [InlineData(100, 100, 1, 0)]
    [InlineData(100, 400, 1, 1)]
    [InlineData(300, 100, 0, 0)]
    [InlineData(300, 400, 0, 1)]
    public void Each_axis_takes_its_anchor_from_whether_the_content_fills_it(float width, float height, float x, float y)
    {
        var canvas = Ui.NewScreen();
        var view = UiTree.Rect("View", canvas.transform, new Vector2(200, 300));
        var content = UiTree.Rect("Content", view, new Vector2(10, 10));
        var aligner = content.With<ScrollContentAligner>();
        aligner.filledAlign = TextAnchor.UpperLeft;
        aligner.unfilledAlign = TextAnchor.LowerRight;

        // The aligner must react to this resize by itself. 100 x 400 in 200 x 300 leaves x
        // unfilled, so x is 1 from LowerRight, while y is filled, so y is 1 from UpperLeft.
        content.sizeDelta = new Vector2(width, height);

        var point = new Vector2(x, y);
        Assert.Equal((point, point, point), (content.anchorMin, content.anchorMax, content.pivot));
    }

    [Fact]
    public void Moving_to_another_parent_puts_the_content_back_at_its_anchor()
    {
        var canvas = Ui.NewScreen();
        var view = UiTree.Rect("View", canvas.transform, new Vector2(200, 300));
        var content = UiTree.Rect("Content", canvas.transform, new Vector2(10, 10), new Vector2(40, 50));
        content.With<ScrollContentAligner>();

        content.SetParent(view, false);

        Assert.Equal(Vector2.zero, content.anchoredPosition);
    }
}
