using System.IO.Compression;

namespace Engine;

/// <summary>
/// One downloaded archive of named assets (a zip whose entries are content files under "assets/").
/// Its entries are read with the registered data readers of <see cref="Resources"/>; nothing in a
/// bundle is ever run as code. Entry names and sizes are checked when the bundle is opened.
/// </summary>
public sealed class AssetBundle
{
    public const int MaxEntries = 10000;
    public const long MaxEntryBytes = 256L << 20, MaxBundleBytes = 1L << 30;

    // Lower-case entry path -> the entry as named in the archive, in archive order.
    private readonly Dictionary<string, (string name, byte[] bytes)> _entries;
    private readonly Dictionary<(string, Type), object> _loaded = new();

    private AssetBundle(string name, Dictionary<string, (string, byte[])> entries)
    {
        this.name = name;
        _entries = entries;
    }

    public string name { get; }

    /// <summary>False once unloaded; an unloaded bundle yields nothing.</summary>
    public bool isLoaded { get; private set; } = true;

    /// <summary>
    /// Opens a bundle from its archive bytes. A damaged archive, an entry name that is not a plain
    /// relative path, a repeated name, or an entry or total over the size limits is an error naming
    /// the bundle and the entry.
    /// </summary>
    public static AssetBundle LoadFromMemory(byte[] bytes, string name)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (archive.Entries.Count > MaxEntries) throw new InvalidDataException($"資材包 {name} 的項目過多：{archive.Entries.Count}");
            var entries = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
            var total = 0L;
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/') && entry.Length == 0) continue; // a folder
                if (!SafeZip.IsSafeEntryName(entry.FullName))
                    throw new InvalidDataException($"資材包 {name} 含有不允許的項目名稱：{entry.FullName}");
                var path = entry.FullName.ToLowerInvariant();
                if (entries.ContainsKey(path)) throw new InvalidDataException($"資材包 {name} 含有重複的項目：{entry.FullName}");
                using var source = entry.Open();
                using var target = new MemoryStream();
                total += SafeZip.CopyLimited(source, target, Math.Min(MaxEntryBytes, MaxBundleBytes - total), $"{name}/{entry.FullName}");
                entries.Add(path, (entry.FullName, target.ToArray()));
            }
            return new AssetBundle(name, entries);
        }
        catch (InvalidDataException e) when (!e.Message.Contains(name, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"資材包 {name} 無法讀取：{e.Message}", e);
        }
    }

    /// <summary>Every entry path in lower case, in archive order.</summary>
    public string[] GetAllAssetNames() => isLoaded ? _entries.Keys.ToArray() : Array.Empty<string>();

    /// <summary>
    /// The asset at an entry path, or named by its bare asset name (first entry in archive order),
    /// read as <paramref name="type"/>; null when there is none or no reader for it. Reads are kept
    /// until the bundle is unloaded.
    /// </summary>
    public object? LoadAsset(string path, Type type)
    {
        if (!isLoaded) return null;
        var key = FindEntry(path);
        if (key == null) return null;
        if (_loaded.TryGetValue((key, type), out var cached) && Resources.IsLive(cached)) return cached;
        var (entryName, bytes) = _entries[key];
        var asset = Resources.Read(entryName, bytes, type);
        if (asset != null) _loaded[(key, type)] = asset;
        return asset;
    }

    public T? LoadAsset<T>(string path) where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects read from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var asset in _loaded.Values)
                if (asset is EngineObject o && o) EngineObject.DestroyImmediate(o);
        _loaded.Clear();
        _entries.Clear();
        isLoaded = false;
    }

    private string? FindEntry(string path)
    {
        var key = path.Replace('\\', '/').ToLowerInvariant();
        if (_entries.ContainsKey(key)) return key;
        return _entries.Keys.FirstOrDefault(k => Resources.AssetNameOf(k).Equals(key, StringComparison.OrdinalIgnoreCase));
    }

    public override string ToString() => name;
}
