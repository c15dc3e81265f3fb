using Muro;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>A person plays on the battle test board with the mouse: drags a unit onto a cell, and it strikes from there.</summary>
[Collection("Window")]
public sealed class BattleActionWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        _data.Dispose();
    }

    [WindowFact]
    public void A_unit_dragged_with_the_mouse_moves_to_its_cell_and_its_arrow_hits_the_enemy_in_reach()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        var before = RepoPaths.Screenshot("battle_move_before");
        var dragged = RepoPaths.Screenshot("battle_move_drag");
        var after = RepoPaths.Screenshot("battle_move");
        using (var driven = new DrivenWindow(host))
        {
            Desktop.Program.Boot("Battle_Test");
            // Past the player phase's opening: its banner gone and input free (2.4 s).
            driven.Frames(150, before);
            // Mirelle, at (11, 9), pressed, dragged in steps to (12, 11) and let go there; her ember
            // arrow reaches four cells, the ashwolf on (12, 13) among them.
            Point(driven, 11, 9);
            driven.Send("mousedown", "1");
            foreach (var (x, y) in new[] { (11.3f, 9.6f), (11.7f, 10.3f), (12f, 10.8f), (12f, 11f) }) Point(driven, x, y);
            driven.Frames(2, dragged);
            driven.Send("mouseup", "1");
            driven.Frames(36, after);
        }
        using var plain = new Screenshot(before);
        using var held = new Screenshot(dragged);
        using var moved = new Screenshot(after);

        // While she is held over (12, 11), the focus marker's bright corners frame that cell.
        var (cx, cy) = BattleWindowTests.Pixel(11.55f, 10.55f);
        Assert.True(held.Count(new Rect(cx, cy, 12, 12), Focus) > 20, "no focus marker on (12, 11)");
        Assert.True(plain.Count(new Rect(cx, cy, 12, 12), Focus) < 5, "the focus marker's colour was there before");

        // Her figure has left (11, 9) and stands on (12, 11).
        Assert.True(Figure(moved, 12, 11) > 80, "no figure on (12, 11)");
        Assert.True(Figure(plain, 12, 11) < 20, "something stood on (12, 11) before the move");
        Assert.True(Figure(moved, 11, 9) < 20, "a figure is still on (11, 9)");
        // The ashwolf's bar is shorter and a red number floats over it.
        Assert.True(Bar(moved, 12, 13) < Bar(plain, 12, 13) - 20, "the ashwolf's bar did not shorten");
        var (nx, ny) = BattleWindowTests.Pixel(11.6f, 13.4f);
        Assert.True(moved.Count(new Rect(nx, ny, 64, 70), c => c.r > 0.85f && c.g < 0.5f && c.b < 0.45f) > 40, "no damage number over the ashwolf");
    }

    // xdotool counts window pixels from the top left.
    private static void Point(DrivenWindow driven, float x, float y)
    {
        var (px, py) = BattleWindowTests.Pixel(x, y);
        driven.Send("mousemove", "--window", "{window}", px.ToString(), (driven.window.height - py).ToString());
    }

    internal static int Figure(Screenshot shot, float x, float y)
    {
        var (fx, fy) = BattleWindowTests.Pixel(x - 0.45f, y - 0.3f);
        return shot.Count(new Rect(fx, fy, 70, 70), BattleWindowTests.Ink);
    }

    private static bool Focus(Color c) => c.b > 0.85f && c.g > 0.75f && c.r is > 0.35f and < 0.6f;

    internal static int Bar(Screenshot shot, float x, float y)
    {
        var (ux, uy) = BattleWindowTests.Pixel(x - 0.35f, y - 0.46f);
        return shot.Count(new Rect(ux, uy, (int)(0.7f * 720 / 9.2f), 6), BattleWindowTests.BarGreen);
    }
}
