using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One frame in the window: the screen size and input go to the engine, the host steps, the scene is drawn with the immediate-mode GUI on top.</summary>
public static class WindowFrame
{
    public static readonly Color defaultBackground = Color.FromBytes(20, 24, 32);

    /// <summary>Makes the window (and its sound, when given) the engine's platform.</summary>
    public static void Attach(RaylibWindow window, IAudioBackend? audio = null) => Platform.current = new RaylibPlatform(window, audio);

    /// <summary>Steps the host by <paramref name="delta"/> and draws; saves the frame first when a path is given.</summary>
    public static void Run(RaylibWindow window, Host host, float delta, string? screenshot = null)
    {
        Application.SetPaused(window.minimized);
        host.SetInput(RaylibInput.Read(window.height));
        host.Step(delta);
        window.BeginFrame();
        window.Clear(Camera.main?.backgroundColor ?? defaultBackground);
        SceneRenderer.Render(window, window.text);
        Gui.Run(window, window.text);
        if (screenshot != null) window.SaveScreenshot(screenshot);
        window.EndFrame();
    }

    /// <summary>True when a key or mouse button went down since the last read (for screens outside the engine's frame).</summary>
    public static bool AnyPress(RaylibWindow window)
    {
        var f = RaylibInput.Read(window.height);
        return f.keysPressedDuringFrame.Count > 0 || Array.IndexOf(f.buttonsPressedDuringFrame, true) >= 0;
    }
}
