using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The battle test board in a window, as the desktop starts it: board, units, HP bars, a hit's number, and a press on a unit.</summary>
[Collection("Window")]
public sealed class BattleWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _data.Dispose();
    }

    // The scene's camera: centred on (10.5, 11.5), 9.2 world units high in 720 pixels.
    private static (int x, int y) Pixel(float wx, float wy) => ((int)(640 + (wx - 10.5f) * 720 / 9.2f), (int)(360 + (wy - 11.5f) * 720 / 9.2f));

    /// <summary>Boots the desktop on the test board in a window, runs <paramref name="script"/> with a frame stepper, and returns the screenshot it saved.</summary>
    private static Screenshot Play(string name, Action<Action<int, bool>> script)
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var path = RepoPaths.Screenshot(name);
        var host = new Host();
        var headless = Platform.current;
        using (var window = new RaylibWindow())
        {
            WindowFrame.Attach(window);
            try
            {
                Desktop.Program.Boot("Battle_Test");
                script((frames, shoot) =>
                {
                    for (var i = 0; i < frames; i++) WindowFrame.Run(window, host, 1f / 60, shoot && i == frames - 1 ? path : null);
                });
            }
            finally { Platform.current = headless; }
        }
        return new Screenshot(path);
    }

    [WindowFact]
    public void The_board_shows_two_units_a_side_with_their_HP_bars_and_a_hit_floats_its_number()
    {
        using var shot = Play("battle", frames =>
        {
            frames(4, false);
            // The developer overlay's test button: a hit on Aldren, at (9, 9).
            GameDebugger.tests[BattleDebugHit.TEST_NAME]();
            frames(30, true);
        });

        // The board: grass on its cells, inside its darker rim.
        var (bx, by) = Pixel(8.2f, 11.5f);
        Assert.True(shot.Count(new Rect(bx, by, 20, 20), Grass) > 350, "no board where cell (8, 11) should be");
        var (ox, oy) = Pixel(7.3f, 11.5f);
        Assert.Equal(0, shot.Count(new Rect(ox, oy, 10, 10), Grass));
        // Each unit's token on its cell and its bar under it: a full green bar for Mirelle, a shortened one for Aldren.
        foreach (var (x, y, name) in new[] { (11f, 9f, "Mirelle"), (10f, 14f, "Raider"), (12f, 13f, "Ashwolf") })
        {
            var (ux, uy) = Pixel(x - 0.35f, y - 0.46f);
            Assert.True(shot.Count(new Rect(ux, uy, (int)(0.7f * 720 / 9.2f), 6), BarGreen) > 150, $"no full HP bar under {name}");
        }
        var (ax, ay) = Pixel(9 - 0.35f, 9 - 0.46f);
        var aldren = shot.Count(new Rect(ax, ay, (int)(0.7f * 720 / 9.2f), 6), BarGreen);
        Assert.InRange(aldren, 30, 250);
        // The damage number in red above Aldren.
        var (nx, ny) = Pixel(8.6f, 9.4f);
        Assert.True(shot.Count(new Rect(nx, ny, 64, 70), c => c.r > 0.85f && c.g < 0.5f && c.b < 0.45f) > 40, "no damage number over Aldren");
    }

    [WindowFact]
    public void Pressing_a_unit_shows_its_reach_and_its_attack_range_on_the_board()
    {
        using var shot = Play("battle-press", frames =>
        {
            // Past the turn's opening block of input.
            frames(120, false);
            // A press on Mirelle, at (11, 9), held: the pointer is in window pixels from the top left.
            var (mx, my) = Pixel(11, 9);
            Xdotool.Run("mousemove", mx.ToString(), (720 - my).ToString());
            frames(3, false);
            Xdotool.Run("mousedown", "1");
            frames(20, true);
            Xdotool.Run("mouseup", "1");
            frames(1, false);
        });

        // Mirelle moves and shoots 4 cells: inside that diamond the cells are tinted, beyond it the grass is plain.
        foreach (var (x, y) in new[] { (11f, 12f), (13f, 11f), (9f, 10f), (11f, 13f) })
        {
            var (cx, cy) = Pixel(x + 0.15f, y + 0.15f);
            Assert.True(shot.Count(new Rect(cx, cy, 12, 12), Tinted) > 100, $"no reach or range shown on ({x}, {y})");
        }
        foreach (var (x, y) in new[] { (8f, 14f), (13f, 15f) })
        {
            var (cx, cy) = Pixel(x + 0.15f, y + 0.15f);
            Assert.Equal(0, shot.Count(new Rect(cx, cy, 12, 12), Tinted));
        }
    }

    // A cell under a range tile over a reach marker: red over blue over grass.
    private static bool Tinted(Color c) => c.r > c.g && c.b > 0.3f;

    private static bool Grass(Color c) => c.g > c.r && c.g > c.b && c.g > 0.35f;

    private static bool BarGreen(Color c) => c.g > 0.7f && c.r < 0.45f && c.b < 0.5f;
}
