/*
 * Resizes a real window and checks that the main menu's layout and the gallery's camera follow.
 * Each test loads its scene, resizes, then draws two frames and keeps a screenshot. Rects and
 * camera positions are read only after those frames, so that they belong to the new size and match
 * the picture.
 */
using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The screens follow the window as the player resizes it: nothing cut off, nothing covering anything else.</summary>
[Collection("Window")]
public sealed class LayoutWindowTests : DesktopWindowTest
{
    [WindowTheory]
    [InlineData(1280, 400)]
    [InlineData(1280, 560)]
    [InlineData(900, 720)]
    public void The_main_menu_fits_the_window_with_the_menu_below_the_title(int width, int height)
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        driven.Resize(width, height);
        var shot = RepoPaths.Screenshot($"menu-{width}x{height}");
        driven.Frames(2, shot);

        var chapter = Find("Canvas/Title/Chapter").worldRect;
        // Buttons that are switched off are left out, and the rest keep the order of the names.
        var buttons = new[] { "Continue", "NewGame", "Options", "Quit" }
            .Where(b => SceneObject.Find("Canvas")!.transform.Find("Panel/Menu/" + b)!.sceneObject.activeSelf)
            .Select(b => Find("Canvas/Panel/Menu/" + b).worldRect).ToList();
        foreach (var button in buttons)
        {
            // Half a pixel of slack lets an edge fall between pixels without counting as cut off.
            Assert.True(button.xMin >= -0.5f && button.yMin >= -0.5f && button.xMax <= width + 0.5f && button.yMax <= height + 0.5f, $"{button} is cut off in {width}x{height}");
            Assert.False(button.Overlaps(chapter), $"{button} covers the subtitle at {chapter}");
        }
        // The last button's face is on the screen where its rect is.
        using var image = new Screenshot(shot);
        var quit = buttons[^1];
        // A quarter of the way along the button, at mid-height: one 200 wide starting at 100 is
        // read at 150.
        var face = image.At((int)(quit.x + quit.width * 0.25f), (int)quit.center.y);
        Assert.True(face.b > face.r, $"no button face at {quit}: {face}");
    }

    [WindowFact]
    public void The_gallery_board_stays_whole_in_a_narrow_window()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Scenes.LoadSceneNow("Gallery");
        driven.Resize(900, 720);
        var shot = RepoPaths.Screenshot("gallery-900x720");
        driven.Frames(2, shot);

        var camera = Camera.main!;
        using var image = new Screenshot(shot);
        // The outermost cells stand for the board: with all four on the screen, the cells between
        // them are too.
        foreach (var (x, y) in new[] { (8, 8), (13, 8), (8, 15), (13, 15) })
        {
            var at = camera.WorldToScreenPoint(new Vector3(x, y, 0));
            // 899 and 719 are the last pixels of a 900 x 720 window, so the position is known to
            // be inside the picture before its colour is read.
            Assert.InRange(at.x, 0, 899);
            Assert.InRange(at.y, 0, 719);
            var cell = image.At((int)at.x, (int)at.y);
            Assert.True(cell.g > 0.5f, $"cell {x},{y} is not drawn at {at}: {cell}");
        }
    }
}
