namespace Engine;

/// <summary>
/// Downloaded content bundles on disk, keyed by bundle name and version hash, so an unchanged
/// bundle is never downloaded twice. The cache keeps within <see cref="maximumAvailableStorageSpace"/>
/// by dropping the least recently used files first.
/// </summary>
public static class BundleCache
{
    private static readonly object _gate = new();
    private static string? _folder;

    /// <summary>The cache's root folder (under the data folder unless set; null sets it back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string folder
    {
        get => _folder ?? Path.Combine(Application.persistentDataPath, "BundleCache");
        set => _folder = value;
    }

    /// <summary>The size limit in bytes (64-bit: limits of 2 GiB and more are ordinary).</summary>
    public static long maximumAvailableStorageSpace { get; set; } = long.MaxValue;

    /// <summary>
    /// The file that holds a bundle at a version; null for the invalid hash or a name that would
    /// leave the cache folder (names come from a downloaded manifest).
    /// </summary>
    public static string? PathOf(string name, Hash128 hash)
    {
        if (!hash.isValid || !Resources.IsSafeRelative(name)) return null;
        return Path.Combine(folder, name, hash.ToString());
    }

    /// <summary>True when the cache holds the bundle at that version.</summary>
    public static bool IsVersionCached(string name, Hash128 hash) => PathOf(name, hash) is { } file && File.Exists(file);

    /// <summary>The bytes of the bundle at that version, or null when the cache lacks it; marks it used.</summary>
    public static byte[]? Read(string name, Hash128 hash)
    {
        lock (_gate)
        {
            if (PathOf(name, hash) is not { } file || !File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
            return bytes;
        }
    }

    /// <summary>
    /// Keeps a bundle at a version (written whole, then moved into place), then drops the least
    /// recently used other files while the cache is over its limit.
    /// </summary>
    public static void Store(string name, Hash128 hash, byte[] bytes)
    {
        lock (_gate)
        {
            var file = PathOf(name, hash) ?? throw new ArgumentException($"資材包名稱或雜湊不可作為快取：{name} {hash}");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
            Trim(keep: Path.GetFullPath(file));
        }
    }

    /// <summary>Bytes held by the cache's files.</summary>
    public static long spaceOccupied
    {
        get
        {
            lock (_gate) return Files().Sum(f => f.Length);
        }
    }

    /// <summary>Deletes every cached bundle; false when some file could not be deleted.</summary>
    public static bool ClearCache()
    {
        lock (_gate)
        {
            if (!Directory.Exists(folder)) return true;
            try { Directory.Delete(folder, recursive: true); return true; }
            catch (IOException) { return false; }
            catch (UnauthorizedAccessException) { return false; }
        }
    }

    private static void Trim(string keep)
    {
        var files = Files().OrderBy(f => f.LastWriteTimeUtc).ToList();
        var total = files.Sum(f => f.Length);
        foreach (var f in files)
        {
            if (total <= maximumAvailableStorageSpace) break;
            if (f.FullName == keep) continue;
            total -= f.Length;
            f.Delete();
        }
    }

    private static IEnumerable<FileInfo> Files() =>
        Directory.Exists(folder) ? new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories) : Enumerable.Empty<FileInfo>();
}
