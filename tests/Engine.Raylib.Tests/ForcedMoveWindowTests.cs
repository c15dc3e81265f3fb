using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Pushed units on the battle test board in a window: they glide to their landings, not jump.</summary>
[Collection("Window")]
public sealed class ForcedMoveWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _data.Dispose();
    }

    // The scene's camera: centred on (10.5, 11.5), 9.2 world units high in 720 pixels.
    private const float PixelsPerCell = 720 / 9.2f;

    private static (int x, int y) Pixel(float wx, float wy) => ((int)(640 + (wx - 10.5f) * PixelsPerCell), (int)(360 + (wy - 11.5f) * PixelsPerCell));

    [WindowFact]
    public void Pushed_units_glide_along_the_curve_to_their_cells()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        // Once the player phase's banner has gone (2.4 s), the developer overlay's test button: Aldren,
        // at (9, 9), heaves the Raider at (10, 14) and the Ashwolf at (12, 13) one cell up and right, as
        // far as the board goes. Shots before, 0.1 s into the 0.3 s glide, and once the damage numbers have gone.
        var shots = Screenshot.OfDesktop(host, "Battle_Test", 254, 154, () => GameDebugger.tests[BattleDebugPush.TEST_NAME](),
            (153, "push-before"), (159, "push-midway"), (253, "push-after"));
        using var start = shots[0];
        using var middle = shots[1];
        using var end = shots[2];
        foreach (var (x, y, name) in new[] { (10, 14, "Raider"), (12, 13, "Ashwolf") })
        {
            // A token is found by what changes where it stands: the column of its first cell (token
            // and all, up to two cells high) at the start against the end, the column of its landing
            // at the end against the start, and the whole span midway against both.
            var from = Centre(start, [end], x - 0.5f, y - 0.5f, x + 0.5f, y + 1.5f, name);
            var to = Centre(end, [start], x + 0.5f, y + 0.5f, x + 1.5f, y + 2.5f, name);
            var mid = Centre(middle, [start, end], x - 0.5f, y - 0.5f, x + 1.5f, y + 2.5f, name);
            // One cell up and right, exactly.
            Assert.InRange(to.x - from.x, 0.9f, 1.1f);
            Assert.InRange(to.y - from.y, 0.9f, 1.1f);
            // Midway the token is well between the two cells on both axes.
            Assert.True(mid.x > from.x + 0.15f && mid.x < to.x - 0.15f, $"{name} midway at x {mid.x}, from {from.x} to {to.x}");
            Assert.True(mid.y > from.y + 0.15f && mid.y < to.y - 0.15f, $"{name} midway at y {mid.y}, from {from.y} to {to.y}");
        }
    }

    /// <summary>
    /// The centre, in board units, of the pixels of <paramref name="shot"/> inside the board area
    /// (left, bottom) to (right, top) that differ from every one of <paramref name="others"/>,
    /// leaving out the damage numbers.
    /// </summary>
    private static (float x, float y) Centre(Screenshot shot, Screenshot[] others, float left, float bottom, float right, float top, string name)
    {
        var (x0, y0) = Pixel(left, bottom);
        var (x1, y1) = Pixel(right, Math.Min(top, 15.5f));
        double sx = 0, sy = 0;
        var n = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var c = shot.At(px, py);
                if (Number(c)) continue;
                var differs = true;
                foreach (var o in others) differs &= Distance(c, o.At(px, py)) > 0.12f;
                if (!differs) continue;
                sx += px;
                sy += py;
                n++;
            }
        Assert.True(n > 300, $"no {name} token between ({left}, {bottom}) and ({right}, {top})");
        return ((float)(sx / n / PixelsPerCell), (float)(sy / n / PixelsPerCell));
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    private static bool Number(Color c) => c.r > 0.85f && c.g < 0.5f;
}
