using Xunit;

namespace Engine.Raylib.Tests;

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

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sorvenhallow.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Sorvenhallow.slnx not found above " + AppContext.BaseDirectory);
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
