using Engine;

namespace Game.Tests.Framework.Widgets;

/// <summary>A fresh headless host with a 1280 x 720 screen, an event system and an overlay canvas.</summary>
internal static class Ui
{
    public static Canvas NewScreen()
    {
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        Screen.dpi = 96;
        _ = new Host();
        UiTree.EventSystem();
        return UiTree.Canvas();
    }

    /// <summary>The screen point at an offset from the screen's centre.</summary>
    public static Vector2 At(float x, float y) => new(640 + x, 360 + y);
}
