using Muro;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The first battle in a window, as the desktop starts it with "--scene Battle_001": the board its stage file builds.</summary>
[Collection("Window")]
public sealed class StageWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _data.Dispose();
    }

    // The battle field's camera: centred on (10.5, 11.5), 9.2 world units high in 720 pixels.
    private static (int x, int y) Pixel(float wx, float wy) => ((int)(640 + (wx - 10.5f) * 720 / 9.2f), (int)(360 + (wy - 11.5f) * 720 / 9.2f));

    [WindowFact]
    public void The_ford_shows_the_founders_the_raiders_and_the_caltrops_its_stage_file_places()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        // The opening dialogue is closed at once (frame 3); the allied unit of the stage acts first:
        // its phase's banner has gone by 2.1 s, the player's comes at 3.5 s.
        using var shot = Screenshot.OfDesktop(new Host(), "Battle_001", "stage-battle-001", 170, 3, () => ComponentFinder<Skip_v2>.current!.Click());
        Assert.Null(ComponentFinder<MapControl>.current!.setupError);
        Assert.Equal(["Aldren", "Mirelle", "Tobin", "Oswin"], MapUtility.FindPlayers().Select(u => u.name).Where(n => n != "FordVolunteer"));

        // A full HP bar under each of the team and of the raiders, on the cells the stage file gives.
        foreach (var (x, y, name) in new[] { (10f, 9f, "Aldren"), (9f, 8f, "Mirelle"), (11f, 9f, "Oswin"), (10f, 13f, "Raider_A"), (13f, 14f, "Ashwolf_B") })
        {
            var (ux, uy) = Pixel(x - 0.35f, y - 0.46f);
            Assert.True(shot.Count(new Rect(ux, uy, (int)(0.7f * 720 / 9.2f), 6), BarGreen) > 150, $"no full HP bar under {name}");
        }
        // The caltrops' iron in the shallows on cell (10, 12); the shallows beside it hold none.
        var (cx, cy) = Pixel(9.6f, 11.6f);
        Assert.True(shot.Count(new Rect(cx, cy, 60, 60), Iron) > 200, "no caltrops on cell (10, 12)");
        var (ex, ey) = Pixel(8.6f, 11.6f);
        Assert.True(shot.Count(new Rect(ex, ey, 60, 60), Iron) < 20, "iron on the empty cell (9, 12)");
    }

    private static bool BarGreen(Color c) => c.g > 0.7f && c.r < 0.45f && c.b < 0.5f;

    // Grey and dark: neither the green of the grass nor the brown of wood.
    private static bool Iron(Color c) => Math.Abs(c.r - c.b) < 0.08f && Math.Abs(c.g - c.r) < 0.08f && c.r < 0.55f && c.g < 0.55f;
}
