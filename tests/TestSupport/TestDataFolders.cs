using System.Globalization;
using Engine;

namespace TestSupport;

/// <summary>
/// The data folders of a test run. Every test starts with <see cref="Application.persistentDataPath"/>
/// at an empty folder of its own under one temporary root of the test process (a test may point it
/// elsewhere for itself); the root is deleted when the process ends. The player's own data folder
/// (<see cref="Application.defaultDataPath"/>) is watched, so that a test writing there, itself or
/// through a program it starts, is found (see <see cref="RunPerTestAttribute"/>).
/// </summary>
public static class TestDataFolders
{
    private static readonly object _lock = new();
    private static FolderWatch? _player;
    private static int _count;

    /// <summary>Where the folders of this process go.</summary>
    public static string root { get; } =
        Path.Combine(Path.GetTempPath(), $"sorvenhallow-tests-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>The player's own data folder, which no test may touch.</summary>
    public static string player { get; } = Path.GetFullPath(Application.defaultDataPath);

    /// <summary>The folder given to the test that runs now.</summary>
    public static string current { get; private set; } = "";

    /// <summary>Starts watching the player's folder and gives the first test its folder; later calls change nothing.</summary>
    public static void Begin()
    {
        lock (_lock)
        {
            if (_player != null) return;
            _player = new FolderWatch(player);
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => TryDelete(root);
            Next();
        }
    }

    /// <summary>Deletes the folders given so far (their tests are over) and points the engine at a new, empty one.</summary>
    public static void Next()
    {
        lock (_lock)
        {
            if (Directory.Exists(root))
                foreach (var folder in Directory.GetDirectories(root)) TryDelete(folder);
            current = Path.Combine(root, (++_count).ToString(CultureInfo.InvariantCulture));
            Application.persistentDataPath = current;
        }
    }

    /// <summary>What changed in the player's folder since the last look (paths inside it); empty when nothing did.</summary>
    public static IReadOnlyList<string> PlayerChanges()
    {
        lock (_lock) return _player?.Changes() ?? [];
    }

    /// <summary>True when <paramref name="path"/> is the player's folder or inside it.</summary>
    public static bool IsPlayers(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var own = Path.TrimEndingDirectorySeparator(player);
        return full == own || full.StartsWith(own + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static void TryDelete(string folder)
    {
        // A file still being written (a worker of an ended test) keeps the folder for a later pass.
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What a folder holds (every entry with its size and time of last write), to tell what changed it.</summary>
public sealed class FolderWatch
{
    private readonly string _path;
    private Dictionary<string, (long length, DateTime written)> _seen;

    public FolderWatch(string path)
    {
        _path = path;
        _seen = Read();
    }

    /// <summary>
    /// The entries added, changed or removed since the last look, as paths inside the folder in
    /// ordinal order ("." for the folder itself appearing or going).
    /// </summary>
    public List<string> Changes()
    {
        var now = Read();
        var changed = now.Where(e => !_seen.TryGetValue(e.Key, out var was) || was != e.Value).Select(e => e.Key)
            .Concat(_seen.Keys.Where(k => !now.ContainsKey(k)))
            .Order(StringComparer.Ordinal)
            .ToList();
        _seen = now;
        return changed;
    }

    private Dictionary<string, (long, DateTime)> Read()
    {
        var entries = new Dictionary<string, (long, DateTime)>(StringComparer.Ordinal);
        var folder = new DirectoryInfo(_path);
        if (!folder.Exists) return entries;
        entries["."] = (-1, default);
        try
        {
            foreach (var e in folder.EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
                entries[Path.GetRelativePath(_path, e.FullName)] = e is FileInfo f ? (f.Length, f.LastWriteTimeUtc) : (-1, default);
        }
        catch (DirectoryNotFoundException)
        {
            // Removed while it was read: what was seen so far stands.
        }
        return entries;
    }
}
