using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The battle test board in a window, as the desktop starts it: board cells per terrain, units in their own looks, HP bars, a hit's number, and a press on a unit that shows its reach and range.</summary>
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
    internal static (int x, int y) Pixel(float wx, float wy) => ((int)(640 + (wx - 10.5f) * 720 / 9.2f), (int)(360 + (wy - 11.5f) * 720 / 9.2f));

    [WindowFact]
    public void The_board_shows_two_units_a_side_with_their_HP_bars_and_a_hit_floats_its_number()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        // Once the player phase's banner has gone (2.4 s), the developer overlay's test button: a hit on Aldren, at (9, 9).
        using var shot = Screenshot.OfDesktop(host, "Battle_Test", "battle", 174, 144, () => GameDebugger.tests[BattleDebugHit.TEST_NAME]());

        // The board: each terrain on its cells, inside the darker rim.
        Assert.True(shot.Count(CellArea(8, 10), Grass) > 1500, "no grass on cell (8, 10)");
        Assert.True(shot.Count(CellArea(9, 12), Water) > 1500, "no shallows on cell (9, 12)");
        Assert.True(shot.Count(CellArea(10, 11), Dirt) > 1500, "no road on cell (10, 11)");
        Assert.True(shot.Count(CellArea(13, 15), Stone) > 1500, "no flagstones on cell (13, 15)");
        var (ox, oy) = Pixel(7.3f, 11.5f);
        Assert.Equal(0, shot.Count(new Rect(ox, oy, 10, 10), Grass));
        // Each unit's figure on its cell, inked, on the ring of its side, and its bar under it: a
        // full green bar for Mirelle, a shortened one for Aldren.
        foreach (var (x, y, name, player) in new[] { (9f, 9f, "Aldren", true), (11f, 9f, "Mirelle", true), (10f, 14f, "Raider", false), (12f, 13f, "Ashwolf", false) })
        {
            var (fx, fy) = Pixel(x - 0.45f, y - 0.3f);
            Assert.True(shot.Count(new Rect(fx, fy, 70, 70), Ink) > 80, $"no figure of {name} on its cell");
            var (rx, ry) = Pixel(x - 0.4f, y - 0.42f);
            Assert.True(shot.Count(new Rect(rx, ry, 62, 20), player ? BlueRing : RedRing) > 15, $"no ring of {name}'s side under it");
            if (name == "Aldren") continue;
            var (ux, uy) = Pixel(x - 0.35f, y - 0.46f);
            Assert.True(shot.Count(new Rect(ux, uy, (int)(0.7f * 720 / 9.2f), 6), BarGreen) > 150, $"no full HP bar under {name}");
        }
        // Mirelle's copper braid and Aldren's green tabard: each unit in its own colours.
        var (mx, my) = Pixel(10.7f, 9.1f);
        Assert.True(shot.Count(new Rect(mx, my, 50, 40), c => c.r > 0.6f && c.g is > 0.28f and < 0.45f && c.b < 0.25f) > 40, "no copper hair on Mirelle");
        var (ax, ay) = Pixel(9 - 0.35f, 9 - 0.46f);
        var aldren = shot.Count(new Rect(ax, ay, (int)(0.7f * 720 / 9.2f), 6), BarGreen);
        Assert.InRange(aldren, 30, 250);
        // The damage number in red above Aldren.
        var (nx, ny) = Pixel(8.6f, 9.4f);
        Assert.True(shot.Count(new Rect(nx, ny, 64, 70), c => c.r > 0.85f && c.g < 0.5f && c.b < 0.45f) > 40, "no damage number over Aldren");
    }

    [WindowFact]
    public void Every_role_stands_on_the_board_in_a_look_of_its_own()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        // The test board's own four, and the rest of the cast: the company on the near rows, its enemies on the far one.
        var cast = new List<(string role, int x, int y)> { ("Aldren", 9, 9), ("Mirelle", 11, 9), ("Raider", 10, 14), ("Ashwolf", 12, 13) };
        cast.AddRange(new[] { "Tobin", "Oswin", "Kestrel", "Lysa", "Corvin", "Hana" }.Select((r, i) => (r, 8 + i, 8)));
        cast.AddRange(new[] { "RaiderBow", "Thornback", "BogLurker", "CinderShaman", "Sentinel", "Gorran" }.Select((r, i) => (r, 8 + i, 15)));
        using var shot = Screenshot.OfDesktop(new Host(), "Battle_Test", "battle_roles", 7, 1, () =>
        {
            var map = ComponentFinder<MapControl>.current!;
            foreach (var (role, x, y) in cast.Skip(4))
            {
                var record = new PropertyData.PropertyBasic { Name1 = role, PrefabName1 = role, MaxHP1 = 100, HP1 = 100 };
                map.CreatRole(new MapControl.MapRoleControl { Prefabname = role, RoleData1 = record, Postion1 = new Vector3(x, y, 0) }, 1);
            }
        });

        // Every role inked on its cell, and no two alike: the colours of each figure's cell differ.
        var looks = new Dictionary<string, string>();
        foreach (var (role, x, y) in cast)
        {
            var (fx, fy) = Pixel(x - 0.45f, y - 0.3f);
            var area = new Rect(fx, fy, 70, 70);
            Assert.True(shot.Count(area, Ink) > 80, $"no figure of {role} on cell ({x}, {y})");
            looks[role] = Palette(shot, area);
        }
        Assert.Equal(cast.Count, looks.Values.Distinct().Count());
    }

    [WindowFact]
    public void Pressing_a_unit_shows_its_reach_and_its_attack_range_on_the_board()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        var before = RepoPaths.Screenshot("battle_press_before");
        var after = RepoPaths.Screenshot("battle_press");
        using (var driven = new DrivenWindow(host))
        {
            Desktop.Program.Boot("Battle_Test");
            // Past the player phase's opening: its banner gone and input free (2.4 s).
            driven.Frames(150, before);
            // A press on Mirelle, at (11, 9), held: xdotool counts window pixels from the top left.
            var (mx, my) = Pixel(11, 9);
            driven.Send("mousemove", "--window", "{window}", mx.ToString(), (driven.window.height - my).ToString());
            driven.Send("mousedown", "1");
            driven.Frames(20, after);
            driven.Send("mouseup", "1");
        }
        using var plain = new Screenshot(before);
        using var pressed = new Screenshot(after);

        // Mirelle moves 4 cells and shoots 4: inside that diamond the cells turn redder, whatever their
        // ground; beyond it they stay as they were.
        foreach (var (x, y) in new[] { (11f, 12f), (13f, 11f), (9f, 10f), (11f, 13f), (8f, 9f) })
            Assert.True(Redness(pressed, x, y) > Redness(plain, x, y) + 0.05f, $"no reach or range shown on ({x}, {y})");
        foreach (var (x, y) in new[] { (8f, 14f), (13f, 15f), (10f, 15f) })
            Assert.InRange(Redness(pressed, x, y) - Redness(plain, x, y), -0.01f, 0.01f);
    }

    /// <summary>How much red outweighs green, on average, over the middle of a cell (clear of tokens' figures at its top).</summary>
    private static float Redness(Screenshot shot, float x, float y)
    {
        var (cx, cy) = Pixel(x + 0.05f, y - 0.4f);
        float sum = 0;
        var n = 0;
        for (var i = 0; i < 24; i++)
            for (var j = 0; j < 10; j++, n++)
            {
                var c = shot.At(cx + i, cy + j);
                sum += c.r - c.g;
            }
        return sum / n;
    }

    /// <summary>The colours most used in an area, coarsely binned, most used first.</summary>
    private static string Palette(Screenshot shot, Rect area)
    {
        var bins = new Dictionary<(int, int, int), int>();
        for (var y = (int)area.y; y < (int)area.yMax; y++)
            for (var x = (int)area.x; x < (int)area.xMax; x++)
            {
                var c = shot.At(x, y);
                var bin = ((int)(c.r * 5), (int)(c.g * 5), (int)(c.b * 5));
                bins[bin] = bins.GetValueOrDefault(bin) + 1;
            }
        return string.Join(" ", bins.OrderByDescending(b => b.Value).ThenBy(b => b.Key).Take(6).Select(b => b.Key));
    }

    // The middle of a board cell (x, y), 60 x 60 pixels.
    private static Rect CellArea(float x, float y)
    {
        var (px, py) = Pixel(x - 0.38f, y - 0.38f);
        return new Rect(px, py, 60, 60);
    }

    private static bool Water(Color c) => c.b > c.r + 0.1f && c.g > c.r && c.b > 0.4f;

    private static bool Dirt(Color c) => c.r > c.g && c.g > c.b && c.r - c.b > 0.15f;

    private static bool Stone(Color c) => Math.Abs(c.r - c.b) < 0.06f && Math.Abs(c.r - c.g) < 0.06f && c.r is > 0.4f and < 0.7f;

    internal static bool Ink(Color c) => c.r < 0.16f && c.g < 0.16f && c.b < 0.16f;

    private static bool BlueRing(Color c) => c.b > 0.85f && c.r < 0.6f;

    private static bool RedRing(Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.45f;

    private static bool Grass(Color c) => c.g > c.r && c.g > c.b && c.g > 0.35f;

    internal static bool BarGreen(Color c) => c.g > 0.7f && c.r < 0.45f && c.b < 0.5f;
}
