/*
 * Checks the ring of frame times: its percentile, mean and maximum, and which frames stay when
 * more arrive than fit.
 */
using Muro;
using Xunit;

namespace Game.Tests.Services.Developer;

public sealed class FrameTimesTests
{
    /// <summary>
    /// The rank is fraction × count rounded up: 4 × 0.99 = 3.96 gives the 4th. The times are 1 to
    /// count, so rank and expected value are equal.
    /// </summary>
    [Theory]
    [InlineData(100, 0.99, 99f)]
    [InlineData(100, 0.5, 50f)]
    [InlineData(300, 0.99, 297f)]
    [InlineData(4, 0.99, 4f)]
    [InlineData(1, 0.99, 1f)]
    [InlineData(7, 1.0, 7f)]
    public void The_percentile_is_the_nearest_rank(int frames, double fraction, float expected)
    {
        var times = new FrameTimes(300);
        // Added out of order: the percentile sorts, the ring keeps arrival order.
        foreach (var t in Enumerable.Range(1, frames).Reverse()) times.Add(t);
        Assert.Equal(expected, times.Percentile(fraction));
        Assert.Equal(frames, times[0]);
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_frames_oldest_first()
    {
        var times = new FrameTimes(3);
        foreach (var t in new[] { 1f, 2f, 3f, 4f, 10f }) times.Add(t);

        Assert.Equal(new[] { 3f, 4f, 10f }, Enumerable.Range(0, times.count).Select(i => times[i]));
        // 1 and 2 have dropped out, leaving (3 + 4 + 10) / 3.
        Assert.Equal((17f / 3, 10f, 10f), (times.mean, times.max, times.Percentile(0.99)));
        Assert.Throws<ArgumentOutOfRangeException>(() => times[3]);

        times.Clear();
        // An empty ring gives 0, not a division by zero.
        Assert.Equal((0, 0f, 0f), (times.count, times.mean, times.Percentile(0.99)));
    }
}
