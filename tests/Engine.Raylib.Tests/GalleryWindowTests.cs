using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Opens the gallery scene in a window, draws a few frames and checks the screenshot.</summary>
[Collection("Window")]
public class GalleryWindowTests
{
    [WindowFact]
    public void The_gallery_draws_its_widgets_board_and_CJK_text()
    {
        Log.sink = null;
        using var shot = Screenshot.OfScene(new Host(), "Gallery", "gallery");

        // The OK button's face, left of its label.
        Assert.Equal(Color.FromBytes(0x3A, 0x6E, 0xA5), shot.At(566, 405));
        // The unit sprite on cell (10, 12), below the attack line that starts at its centre, and a light board cell.
        Assert.Equal(Color.FromBytes(230, 200, 90), shot.At(240, 385));
        Assert.Equal(Color.FromBytes(0xC9, 0xD6, 0xA3), shot.At(80, 80));
        // "繁體中文" in white over the panel: the first four glyphs hold plenty of white pixels.
        var white = shot.Count(new Rect(562, 598, 130, 36), c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
        Assert.True(white > 300, $"only {white} white pixels where the Chinese line starts");
        // The floating number in red above the unit.
        Assert.True(shot.Count(new Rect(200, 440, 80, 50), c => c.r > 0.9f && c.g < 0.5f) > 50);
        // The list shows its first rows, clipped to its viewport.
        Assert.True(shot.Count(new Rect(1002, 560, 236, 70), c => c.r > 0.7f && c.g > 0.7f && c.b > 0.7f) > 40);
    }

    // Screen pixels (y up) of a board cell's centre: the camera looks at (15, 11.5), 80 pixels a unit.
    private static Vector2 Cell(float x, float y) => new(640 + (x - 15) * 80, 360 + (y - 11.5f) * 80);

    private static bool Near(Color c, int r, int g, int b) =>
        Math.Abs(c.r * 255 - r) < 8 && Math.Abs(c.g * 255 - g) < 8 && Math.Abs(c.b * 255 - b) < 8;

    /// <summary>Pixels of a soldier's tabard colour on the cell (the white cloth under the tint).</summary>
    private static int Tabard(Screenshot shot, Vector2 cell, (int r, int g, int b) tint) =>
        shot.Count(new Rect(cell.x - 9, cell.y - 24, 18, 24), c => Near(c, tint.r, tint.g, tint.b));

    [WindowFact]
    public void The_gallery_soldiers_of_one_base_template_walk_from_cell_to_cell()
    {
        Log.sink = null;
        var plain = (232, 226, 208);
        var ember = (208, 69, 58);
        var frost = (74, 127, 208);
        using (var start = Screenshot.OfScene(new Host(), "Gallery", "gallery-soldiers-start"))
        {
            // Each soldier on the first cell of its round, in its own tabard; the next cell shows the board.
            Assert.True(Tabard(start, Cell(9, 9), plain) > 150);
            Assert.True(Tabard(start, Cell(12, 9), ember) > 150);
            Assert.True(Tabard(start, Cell(8, 14), frost) > 150);
            Assert.Equal(0, Tabard(start, Cell(10, 9), plain));
            // The ember variant's red plume over its helmet; the frost variant has dropped the base's shield.
            var plume = start.Count(new Rect(Cell(12, 9).x - 6, Cell(12, 9).y + 30, 12, 20), c => Near(c, 200, 44, 52));
            Assert.True(plume > 40, $"{plume} plume pixels");
            bool Wood(Color c) => Near(c, 128, 88, 52);
            Assert.True(start.Count(new Rect(Cell(9, 9).x + 8, Cell(9, 9).y - 26, 24, 30), Wood) > 40);
            Assert.Equal(0, start.Count(new Rect(Cell(8, 14).x + 8, Cell(8, 14).y - 26, 24, 30), Wood));
        }
        using var later = Screenshot.OfScene(new Host(), "Gallery", "gallery-soldiers-later", frames: 90);
        // A second and a half later every soldier stands on the next cell of its round.
        Assert.True(Tabard(later, Cell(10, 9), plain) > 150);
        Assert.True(Tabard(later, Cell(12, 10), ember) > 150);
        Assert.True(Tabard(later, Cell(9, 14), frost) > 150);
        Assert.Equal(0, Tabard(later, Cell(9, 9), plain));
        Assert.Equal(0, Tabard(later, Cell(8, 14), frost));
    }
}
