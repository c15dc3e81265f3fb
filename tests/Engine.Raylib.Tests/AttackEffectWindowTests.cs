using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Attack effects on the battle test board in a window: a hit shows its effect on the unit hit and at the attacker, and the effects go once played.</summary>
[Collection("Window")]
public sealed class AttackEffectWindowTests : IDisposable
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

    private static Rect Area(float left, float bottom, float right, float top)
    {
        var (x0, y0) = Pixel(left, bottom);
        var (x1, y1) = Pixel(right, top);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [WindowFact]
    public void A_hit_shows_its_effects_on_the_units_hit_and_at_the_attacker_and_they_go_once_played()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        // Once the player phase's banner has gone (2.4 s), the developer overlay's push: Aldren, at
        // (9, 9), hits the Raider at (10, 14) and the Ashwolf at (12, 13) with Quarry Heave, whose
        // hits burst in orange shards and whose cast flares a pale ring at Aldren. Shots before,
        // 0.1 s into the effects, and 1.6 s on, when they (and the damage numbers) are gone.
        var shots = Screenshot.OfDesktop(new Host(), "Battle_Test", 254, 154, () => GameDebugger.tests[BattleDebugPush.TEST_NAME](),
            (153, "effect-before"), (160, "effect-playing"), (253, "effect-after"));
        using var before = shots[0];
        using var playing = shots[1];
        using var after = shots[2];

        // Each unit hit, over the cells it glides across (its own and the one up and right).
        foreach (var (x, y, name) in new[] { (10, 14, "Raider"), (12, 13, "Ashwolf") })
        {
            var area = Area(x - 0.5f, y - 0.5f, Math.Min(x + 1.5f, 13.5f), Math.Min(y + 1.5f, 15.5f));
            var (was, shown, left) = (before.Count(area, Shard), playing.Count(area, Shard), after.Count(area, Shard));
            Assert.True(shown > was + 150, $"no hit effect on the {name}: {was} shard pixels before, {shown} while it plays");
            Assert.True(left < was + 20, $"the {name}'s hit effect is still there: {was} before, {left} after");
        }
        // The cast at Aldren.
        var aldren = Area(8.5f, 8.5f, 9.5f, 9.7f);
        var (ring, flared, faded) = (before.Count(aldren, PaleGold), playing.Count(aldren, PaleGold), after.Count(aldren, PaleGold));
        Assert.True(flared > ring + 100, $"no cast at Aldren: {ring} pale-gold pixels before, {flared} while it plays");
        Assert.True(faded < ring + 20, $"Aldren's cast is still there: {ring} before, {faded} after");
    }

    // The shards of a blow: ember orange to flame yellow, brighter and more saturated than the ground and the figures.
    private static bool Shard(Color c) => c.r > 0.9f && c.g is > 0.45f and < 0.92f && c.b < 0.5f && c.r - c.b > 0.5f;

    // The cast ring, a warm pale gold.
    private static bool PaleGold(Color c) => c.r > 0.9f && c.g > 0.82f && c.b is > 0.5f and < 0.8f;
}
