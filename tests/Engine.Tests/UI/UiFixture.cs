namespace Engine.Tests.UI;

/// <summary>A fresh headless host with a 1280 x 720 screen; trees are built with <see cref="UiTree"/>.</summary>
internal static class Ui
{
    public static Host NewHost()
    {
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        return new Host();
    }
}
