using System.Diagnostics;

namespace Engine;

/// <summary>Where the game runs: data folders, device facts, quitting.</summary>
public static class Application
{
    private static string? _persistentDataPath;

    /// <summary>
    /// The per-user folder for saves, preferences and caches. Defaults to the platform's local
    /// application data folder; tests and the host point it at a folder of their own.
    /// </summary>
    public static string persistentDataPath
    {
        get => _persistentDataPath ??= DefaultDataPath();
        set => _persistentDataPath = value;
    }

    /// <summary>The platform's per-user folder of the game, where <see cref="persistentDataPath"/> points unless it is set.</summary>
    public static string defaultDataPath => DefaultDataPath();

    /// <summary>The root folder of the game's content.</summary>
    public static string assetsPath { get; set; } = FindAssets();

    /// <summary>Files shipped beside the game as they are (the bundle folder "AssetBundles"), not loaded by name.</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The running platform's name as the game reports it (e.g. "Linux", "Windows", "OSX").</summary>
    public static string platform { get; set; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string deviceModel { get; set; } = Environment.MachineName;
    public static string operatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string version { get; set; } = "1.0.0";

    /// <summary>The installed app's identifier (reverse domain form, e.g. "com.muro.sorvenhallow").</summary>
    public static string identifier { get; set; } = "com.muro.sorvenhallow";

    /// <summary>The system's language as a culture-like tag ("zh-TW", "en", "ja"...), from the environment.</summary>
    public static string systemLanguage { get; set; } = DetectSystemLanguage();

    /// <summary>True while the game loop runs (false during plain unit tests that build objects by hand).</summary>
    public static bool isPlaying { get; set; }

    /// <summary>The game is in the background (its window minimised); the window backend reports it.</summary>
    public static bool isPaused { get; private set; }

    /// <summary>Raised with true when the game goes to the background and with false when it comes back.</summary>
    public static event Action<bool>? pauseChanged;

    /// <summary>Reports whether the game is in the background; a change raises <see cref="pauseChanged"/>.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        pauseChanged?.Invoke(paused);
    }

    /// <summary>Raised by <see cref="Quit"/>; the host ends its loop.</summary>
    public static event Action? quitting;
    public static bool quitRequested { get; private set; }

    public static void Quit()
    {
        quitRequested = true;
        quitting?.Invoke();
    }

    internal static void ResetQuit() => quitRequested = false;

    /// <summary>Hands an address (web page, mail draft) to the opener; tests replace the opener.</summary>
    public static Action<string> urlOpener { get; set; } = OpenWithSystem;

    /// <summary>Opens an absolute address outside the game; anything else is refused.</summary>
    public static void OpenURL(string url)
    {
        // A written scheme of two letters or more: no bare path ("/x", "C:\\x") or option ("-x") gets through.
        if (string.IsNullOrEmpty(url) || !System.Text.RegularExpressions.Regex.IsMatch(url, "^[A-Za-z][A-Za-z0-9+.-]+:") || url.Any(char.IsControl))
            throw new ArgumentException("不是完整的網址，不開啟：" + url, nameof(url));
        urlOpener(url);
    }

    // The system's default handler. The address goes as one argument, never through a shell line.
    private static void OpenWithSystem(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = OperatingSystem.IsWindows() };
        if (OperatingSystem.IsWindows()) start.FileName = url;
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "user");
        return Path.Combine(root, "Sorvenhallow");
    }

    private static string FindAssets()
    {
        // Beside the binaries first (published builds), then up from the working folder (dotnet run / test).
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        return RepositoryAssets(Directory.GetCurrentDirectory()) ?? RepositoryAssets(AppContext.BaseDirectory) ?? beside;
    }

    /// <summary>The "assets" folder of the source tree holding <paramref name="start"/>, if any.</summary>
    private static string? RepositoryAssets(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Sorvenhallow.slnx"))) return candidate;
        }
        return null;
    }

    private static string DetectSystemLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v) || v == "C" || v == "POSIX") continue;
            var tag = v.Split('.', '@')[0].Replace('_', '-');
            if (tag.Length > 0) return tag;
        }
        return "en";
    }
}
