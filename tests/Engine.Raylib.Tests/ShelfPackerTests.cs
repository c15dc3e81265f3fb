/*
 * Checks ShelfPacker from outside, through the positions it returns: a random fill for bounds and
 * overlap, then shelf sharing, then a refusal.
 */
using Xunit;

namespace Engine.Raylib.Tests;

public class ShelfPackerTests
{
    [Fact]
    public void Packed_rectangles_stay_inside_and_never_overlap_until_the_area_is_full()
    {
        var packer = new ShelfPacker(128, 128, shelfHeight: 16, padding: 1);
        // The fixed seed repeats the same sizes on each run, which keeps the count checked at the
        // end stable.
        var random = new System.Random(7);
        var placed = new List<Rect>();
        while (true)
        {
            // The upper bound is exclusive, so sides run from 1 to 19. The loop ends at the first
            // refusal, even if a smaller rectangle would still fit.
            int w = random.Next(1, 20), h = random.Next(1, 20);
            if (!packer.TryPack(w, h, out var x, out var y)) break;
            var rect = new Rect(x, y, w, h);
            Assert.True(x >= 0 && y >= 0 && rect.xMax <= 128 && rect.yMax <= 128, $"{rect} outside the area");
            Assert.DoesNotContain(placed, other => other.Overlaps(rect));
            placed.Add(rect);
        }
        Assert.True(placed.Count > 30, $"only {placed.Count} rectangles fit");
    }

    [Fact]
    public void Short_rectangles_share_the_shelves_of_tall_ones()
    {
        var packer = new ShelfPacker(100, 40, shelfHeight: 19, padding: 1);
        Assert.True(packer.TryPack(10, 19, out _, out var tallY));
        Assert.True(packer.TryPack(10, 3, out _, out var shortY));
        Assert.Equal(tallY, shortY);
        Assert.True(packer.TryPack(10, 19, out _, out var nextTallY));
        Assert.Equal(tallY, nextTallY);
    }

    /// <summary>
    /// The rectangle is exactly as wide as the area, not wider, and must still be refused.
    /// </summary>
    [Fact]
    public void A_rectangle_larger_than_the_area_does_not_fit() =>
        Assert.False(new ShelfPacker(64, 64).TryPack(64, 10, out _, out _));
}
