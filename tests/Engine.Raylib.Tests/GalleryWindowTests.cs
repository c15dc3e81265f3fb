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
        _ = typeof(Desktop.GalleryRows).Assembly;
        _ = typeof(Muro.GameAssembly).Assembly;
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
}
