/*
 * Run lets BattleFrameBench reach its steady state, then hooks a callback into each frame slot and
 * steps the frames itself. The callbacks and the loop share one running mark, last: each reading
 * charges the bytes allocated since the mark to its own entry, and what remains after the final
 * callback goes to drawing. Once the figures are printed, one more frame goes to a CountingSurface
 * to report what is drawn.
 */
using System.Diagnostics;
using Engine;

namespace Game.Bench;

/// <summary>
/// The battle frame's case stepped in this process without the benchmark runner: the mean, p99
/// and longest of single frames, and the bytes a steady frame allocates in each frame slot and in
/// drawing. For a quick look and for a profiler to watch; the figures to report come from
/// <see cref="BattleFrameBench"/>.
/// </summary>
public static class BattleProbe
{
    /// <summary>
    /// At least one frame is needed, since the mean, median and longest are read from the recorded
    /// times.
    /// </summary>
    public static void Run(string scene, int frames, bool held)
    {
        var bench = new BattleFrameBench { Scene = scene, Held = held };
        // Must precede the hooks: it creates the host they attach to, and its warm-up frames stay
        // out of the sums.
        bench.Setup();
        var bytes = new Dictionary<string, long>();
        var last = 0L;
        foreach (var slot in Enum.GetValues<FrameSlot>())
        {
            var name = slot.ToString();
            // Entries are added up front so the dictionary does not grow while frames are
            // measured.
            bytes[name] = 0;
            Host.current!.pipeline.Add(slot, "probe " + name, () =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                bytes[name] += now - last;
                // Read again rather than reusing now, so the callback's own bookkeeping is not
                // charged to the next slot.
                last = GC.GetAllocatedBytesForCurrentThread();
            });
        }
        const string drawing = "after the last slot, and drawing";
        bytes[drawing] = 0;
        var times = new double[frames];
        long total = 0;
        var allocating = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Moving the mark here keeps allocations made between frames, such as the strings
            // added to allocating, out of the first slot.
            last = before;
            var start = Stopwatch.GetTimestamp();
            bench.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var after = GC.GetAllocatedBytesForCurrentThread();
            bytes[drawing] += after - last;
            total += after - before;
            if (after - before > 0 && allocating.Count < 10) allocating.Add($"{i}: {after - before} B");
        }
        Array.Sort(times);
        // Nearest rank on the sorted times: with 250 frames, 0.99 * 250 = 247.5 rounds up to 248,
        // giving index 247.
        Console.WriteLine($"{scene}: {frames} frames, mean {times.Average():F3} ms, median {times[frames / 2]:F3} ms, p99 {times[(int)Math.Ceiling(0.99 * frames) - 1]:F3} ms, longest {times[^1]:F3} ms, {total / (double)frames:F1} B a frame");
        foreach (var (slot, sum) in bytes) Console.WriteLine($"  {slot,-34} {sum / (double)frames,10:F1} B/frame");
        if (allocating.Count > 0) Console.WriteLine("  frames that allocated (first ten): " + string.Join(", ", allocating));
        var counting = new CountingSurface();
        bench.DrawTo(counting);
        bench.Frame();
        Console.WriteLine($"  {bench.Describe()}; a frame draws {counting.textures} textures, {counting.fills} fills, {counting.other} other shapes");
    }
}

/// <summary>Counts what a frame draws.</summary>
internal sealed class CountingSurface : IDrawSurface
{
    /// <summary>
    /// These run on without a reset, so an instance describes a single frame only if it is given
    /// just one.
    /// </summary>
    public int textures, fills, other;
    public int width => 1280;
    public int height => 720;
    public void FillRect(Rect rect, Color color) => fills++;
    public void DrawRectOutline(Rect rect, Color color, float thickness) => other++;
    public void DrawLine(Vector2 from, Vector2 to, Color color, float thickness) => other++;
    public void DrawTexture(Texture texture, Rect source, Rect destination, Vector2 pivot, float rotationDegrees, Color tint, bool flipX = false, bool flipY = false) => textures++;
    public void DrawTriangleFan(Texture texture, Vector2[] points, Vector2[] uvs, Color tint) => other++;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
