using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

using Image = Raylib_cs.Image;

/// <summary>A test that opens a window: skipped where no display exists (raylib crashes the process there).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is empty)";
    }
}

internal static class RepoPaths
{
    public static string root { get; } = FindRoot();

    public static string fonts => Path.Combine(Application.assetsPath, "fonts");

    public static string FontFile(FontScript script) => Path.Combine(fonts, FontFace.FileName(script));

    /// <summary>Where a test keeps the PNG <paramref name="name"/> (CI keeps the folder).</summary>
    public static string Screenshot(string name) => Path.Combine(root, "artifacts", "screenshots", name + ".png");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sorvenhallow.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Sorvenhallow.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Drives the X display's pointer and keys as a person would (xdotool), for window tests.</summary>
internal static class Xdotool
{
    public static void Run(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        p.WaitForExit(10_000);
    }
}

/// <summary>
/// A temporary data folder for a desktop run (save folder and preference file), so a test never
/// touches, or clears, the player's own; put back on dispose.
/// </summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly string _previous = Application.persistentDataPath;

    public TempDataFolder() => Application.persistentDataPath = path;

    public string path { get; } = Path.Combine(Path.GetTempPath(), "sorvenhallow-desktop-" + Guid.NewGuid().ToString("N"));

    public string preferences => Path.Combine(path, "preferences.dat");

    public void Dispose()
    {
        Preferences.UseMemory();
        Application.persistentDataPath = _previous;
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}

/// <summary>A screenshot read back for pixel checks, in the engine's y-up coordinates.</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = RL.LoadImage(path);
    }

    /// <summary>Opens a window, runs a scene for a few frames and keeps the last one as a screenshot.</summary>
    public static Screenshot OfScene(Host host, string scene, string name, int frames = 5)
    {
        var path = RepoPaths.Screenshot(name);
        var headless = Platform.current;
        using (var window = new RaylibWindow())
        {
            WindowFrame.Attach(window);
            try
            {
                Scenes.LoadSceneNow(scene);
                for (var i = 0; i < frames; i++) WindowFrame.Run(window, host, 1f / 60, i == frames - 1 ? path : null);
            }
            finally { Platform.current = headless; }
        }
        return new Screenshot(path);
    }

    public Color At(int x, int y)
    {
        var c = RL.GetImageColor(_image, x, _image.Height - 1 - y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>How many pixels in <paramref name="area"/> match.</summary>
    public int Count(Rect area, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)area.y); y < (int)area.yMax && y < _image.Height; y++)
            for (var x = Math.Max(0, (int)area.x); x < (int)area.xMax && x < _image.Width; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>The share of pixels in <paramref name="area"/> that differ from the background.</summary>
    public double InkIn(Rect area, Color background)
    {
        var w = Math.Min((int)area.xMax, _image.Width) - Math.Max(0, (int)area.x);
        var h = Math.Min((int)area.yMax, _image.Height) - Math.Max(0, (int)area.y);
        return w <= 0 || h <= 0 ? 0 : (double)Count(area, c => c != background) / (w * h);
    }

    public void Dispose() => RL.UnloadImage(_image);
}
