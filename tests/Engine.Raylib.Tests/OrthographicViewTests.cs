using Xunit;

namespace Engine.Raylib.Tests;

public class OrthographicViewTests
{
    // Camera at (2, 3) seeing 5 units up and down on a 1280 x 720 screen: 72 pixels per unit.
    private static readonly OrthographicView View = new(new Vector2(2, 3), 5, 1280, 720);

    [Theory]
    [InlineData(2, 3, 640, 360)]   // the camera sits at the screen centre
    [InlineData(2, 8, 640, 720)]   // orthographic size above the camera is the top edge
    [InlineData(3, 2, 712, 288)]
    [InlineData(-2, -2, 352, 0)]
    public void World_and_screen_points_map_both_ways(float wx, float wy, float sx, float sy)
    {
        Assert.Equal(new Vector2(sx, sy), View.WorldToScreen(new Vector2(wx, wy)));
        Assert.Equal(new Vector2(wx, wy), View.ScreenToWorld(new Vector2(sx, sy)));
    }

    [Fact]
    public void The_visible_world_spans_the_screen()
    {
        Assert.Equal(72, View.pixelsPerUnit);
        var world = View.visibleWorld;
        Assert.Equal(new Vector2(0, 0), View.WorldToScreen(world.position));
        Assert.Equal(new Vector2(1280, 720), View.WorldToScreen(new Vector2(world.xMax, world.yMax)));
    }

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(-1, 1280, 720)]
    [InlineData(5, 0, 720)]
    public void Degenerate_views_are_refused(float size, int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new OrthographicView(Vector2.zero, size, width, height));
}
