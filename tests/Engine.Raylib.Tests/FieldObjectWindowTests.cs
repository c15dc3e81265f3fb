using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Effects and field objects on the battle test board in a window: effect icons over a unit light in turn, and a pressed field object shows its area and what its skill does.</summary>
[Collection("Window")]
public sealed class FieldObjectWindowTests : IDisposable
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

    /// <summary>The pixels of the square of <paramref name="size"/> board units around (wx, wy).</summary>
    private static Rect Around(float wx, float wy, float size)
    {
        var (x, y) = Pixel(wx - size / 2, wy - size / 2);
        return new Rect(x, y, (int)(size * PixelsPerCell), (int)(size * PixelsPerCell));
    }

    private static bool DownArrow(Color c) => c.r > 0.75f && c.g is > 0.3f and < 0.6f && c.b is > 0.25f and < 0.55f;

    private static bool Flame(Color c) => c.r > 0.9f && c.g is > 0.45f and < 0.7f && c.b < 0.3f;

    [WindowFact]
    public void The_effect_icons_over_a_unit_light_one_after_another()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        var shots = new List<(int frame, string name)>();
        // Every tenth of a second for five seconds, from once the hits' numbers have gone: a whole
        // blink cycle of two icons (each lights for one phase of 1 s in four).
        for (var i = 0; i < 50; i++) shots.Add((240 + 6 * i, "battle-buff-" + i.ToString("00")));
        var taken = Screenshot.OfDesktop(host, "Battle_Test", 542, 150, () =>
        {
            // Aldren's cleave lowers the Raider's defence and his ember arrow sets it burning.
            var live = ComponentFinder<SaveDataCS>.current!;
            var raider = SceneObject.Find("Raider")!.GetComponent<PlayerPoint>()!;
            foreach (var id in new[] { "S_CleaveStrike", "S_EmberArrow" })
                raider.Attack("Aldren", 1, "Skill", live.SkillList1.Single(s => s.MID1 == id), false);
        }, [.. shots]);
        try
        {
            // The Raider stands on (10, 14): slot 1 over its head on the left, slot 2 beside it.
            var down = taken.Select(s => s.Count(Around(9.64f, 14.42f, 0.4f), DownArrow)).ToList();
            var flame = taken.Select(s => s.Count(Around(9.88f, 14.42f, 0.4f), Flame)).ToList();
            Assert.True(down.Min() > 10, $"no lowered-defence icon over the Raider: {string.Join(" ", down)}");
            Assert.True(flame.Min() > 5, $"no burning icon over the Raider: {string.Join(" ", flame)}");
            // Each swells in turn: its largest look well beyond its resting one, and never both at once.
            Assert.True(down.Max() > down.Min() * 1.5f, $"the lowered-defence icon never lit: {string.Join(" ", down)}");
            Assert.True(flame.Max() > flame.Min() * 1.5f, $"the burning icon never lit: {string.Join(" ", flame)}");
            var litDown = down.Select(n => n > down.Min() * 1.5f).ToList();
            var litFlame = flame.Select(n => n > flame.Min() * 1.5f).ToList();
            Assert.DoesNotContain(true, litDown.Zip(litFlame, (a, b) => a && b));
        }
        finally
        {
            foreach (var shot in taken) shot.Dispose();
        }
    }

    private static bool Gold(Color c) => c.r > 0.85f && c.g is > 0.65f and < 0.88f && c.b < 0.5f;

    private static bool Light(Color c) => c.r > 0.8f && c.g > 0.8f && c.b > 0.65f;

    [WindowFact]
    public void A_pressed_field_object_shows_its_frame_its_area_and_what_its_skill_does()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        var host = new Host();
        var before = RepoPaths.Screenshot("field-object-before");
        var after = RepoPaths.Screenshot("field-object-selected");
        using (var driven = new DrivenWindow(host))
        {
            Desktop.Program.Boot("Battle_Test");
            driven.Frames(2);
            // A bog gas vent on (11, 12), clear of the units: its gas covers the cells around it.
            var record = new MapControl.MapItemControl
            {
                Name = "BogGas", Prefabname = "Trap_BogGas", Flag1 = 4, X = 11, Y = 12, SceneClass11 = 2, SceneTouchClass1 = 1,
                SceneTouchStyle1 = 2, SceneActiveStyle1 = 1, ActiveTargetStatus1 = 1, Times1 = 2,
            };
            record.SkillName1.Add("T_BogGas");
            ComponentFinder<MapControl>.current!.InstantiateScene(record, new Vector3(11, 12, 0));
            // Past the player phase's opening: its banner gone and input free.
            driven.Frames(150, before);
            var (px, py) = Pixel(11, 12);
            driven.Send("mousemove", "--window", "{window}", px.ToString(), (driven.window.height - py).ToString());
            driven.Send("mousedown", "1");
            driven.Frames(6);
            driven.Send("mouseup", "1");
            driven.Frames(20, after);
        }
        using var plain = new Screenshot(before);
        using var selected = new Screenshot(after);

        // The gold frame round the vent's cell.
        Assert.True(selected.Count(Around(11, 12, 1f), Gold) > plain.Count(Around(11, 12, 1f), Gold) + 60, "no selection frame round the vent");
        // Its area: the cells beside it tinted, the cells beyond unchanged.
        foreach (var (x, y) in new[] { (11f, 13f), (12f, 12f), (10f, 12f), (11f, 11f) })
            Assert.True(Changed(plain, selected, x, y) > 150, $"no area tile on ({x}, {y})");
        foreach (var (x, y) in new[] { (13f, 12f), (11f, 14f), (8f, 12f) })
            Assert.True(Changed(plain, selected, x, y) < 20, $"({x}, {y}) changed outside the area");
        // The panel right of the board opens with the skill's name and what it does in light text.
        var panel = new Rect(1280 - 20 - 360, 720 - 100 - 150, 360, 150);
        Assert.True(selected.Count(panel, Light) > 300, "no text in the information panel");
        Assert.True(plain.Count(panel, Light) < 20, "the panel showed before the press");
        // Its icon gutter shows the skill's range: the vent's cell and the four beside it lit red.
        var icon = new Rect(panel.x + 16, panel.yMax - 16 - 64, 64, 64);
        static bool Reach(Color c) => c.r > 0.75f && c.g is > 0.25f and < 0.45f && c.b < 0.4f;
        Assert.True(selected.Count(icon, Reach) > 300, "no range diagram in the information panel");
    }

    /// <summary>How many pixels of the middle of cell (x, y) differ between the two shots.</summary>
    private static int Changed(Screenshot a, Screenshot b, float x, float y)
    {
        var area = Around(x, y, 0.7f);
        var n = 0;
        for (var py = (int)area.y; py < (int)area.yMax; py++)
            for (var px = (int)area.x; px < (int)area.xMax; px++)
            {
                var p = a.At(px, py);
                var q = b.At(px, py);
                if (MathF.Abs(p.r - q.r) + MathF.Abs(p.g - q.g) + MathF.Abs(p.b - q.b) > 0.1f) n++;
            }
        return n;
    }
}
