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
        // After four frames, the developer overlay's test button: Aldren, at (9, 9), heaves the Raider
        // at (10, 14) and the Ashwolf at (12, 13) one cell up and right, as far as the board goes.
        // Shots before, 0.1 s into the 0.3 s glide, and once the damage numbers have gone.
        var shots = Screenshot.OfDesktop(host, "Battle_Test", 104, 4, () => GameDebugger.tests[BattleDebugPush.TEST_NAME](),
            (3, "push-before"), (9, "push-midway"), (103, "push-after"));
        using var start = shots[0];
        using var middle = shots[1];
        using var end = shots[2];
        foreach (var (x, y, name) in new[] { (10, 14, "Raider"), (12, 13, "Ashwolf") })
        {
            var from = TokenCentre(start, x, y);
            var mid = TokenCentre(middle, x, y);
            var to = TokenCentre(end, x, y);
            // One cell up and right, exactly.
            Assert.InRange(to.x - from.x, 0.9f, 1.1f);
            Assert.InRange(to.y - from.y, 0.9f, 1.1f);
            // Midway the token is well between the two cells on both axes.
            Assert.True(mid.x > from.x + 0.15f && mid.x < to.x - 0.15f, $"{name} midway at x {mid.x}, from {from.x} to {to.x}");
            Assert.True(mid.y > from.y + 0.15f && mid.y < to.y - 0.15f, $"{name} midway at y {mid.y}, from {from.y} to {to.y}");
        }
    }

    /// <summary>
    /// The centre, in board units, of the token seen over cells (x, y) to (x + 1, y + 1): the pixels
    /// of its figure and base, leaving out the grass, the HP bar and the damage numbers.
    /// </summary>
    private static (float x, float y) TokenCentre(Screenshot shot, int x, int y)
    {
        var (left, bottom) = Pixel(x - 0.5f, y - 0.5f);
        var (right, top) = Pixel(x + 1.5f, y + 1.5f);
        double sx = 0, sy = 0;
        var n = 0;
        for (var py = bottom; py < top; py++)
            for (var px = left; px < right; px++)
            {
                if (!Token(shot.At(px, py))) continue;
                sx += px;
                sy += py;
                n++;
            }
        Assert.True(n > 300, $"no token over cells ({x}, {y}) to ({x + 1}, {y + 1})");
        return ((float)(sx / n / PixelsPerCell), (float)(sy / n / PixelsPerCell));
    }

    private static bool Token(Color c)
    {
        var max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        var grass = c.g > c.r && c.g > c.b;
        var number = c.r > 0.85f && c.g < 0.5f;
        return !grass && !number && max > 0.2f && min < 0.75f;
    }
}
