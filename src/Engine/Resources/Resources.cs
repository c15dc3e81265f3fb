namespace Engine;

/// <summary>
/// Built-in content under <see cref="Application.assetsPath"/>, loaded by path without extension
/// ("Stage/Move_Place", "UI/Panel_Info"). Each asset type registers how it is read from a file and
/// which file endings it accepts, and may also say how it is read from bytes (a bundle entry).
/// Paths never leave the content folder.
/// </summary>
public static class Resources
{
    private sealed record Loader(string[] Extensions, Func<string, string, object> Read, Func<byte[], string, object>? ReadBytes);

    private static readonly Dictionary<Type, Loader> _loaders = new();
    private static readonly Dictionary<(Type, string), object> _cache = new();

    static Resources()
    {
        Register<TextAsset>(new[] { ".txt", ".xml", ".csv", ".json", ".bytes" },
            (file, name) => new TextAsset(name, File.ReadAllBytes(file)) { source = file },
            (bytes, name) => new TextAsset(name, bytes) { source = "bundle:" + name });
        Register<Texture>(new[] { ".png" }, (file, name) => Texture.LoadPng(file, name), (bytes, name) => Texture.FromPng(bytes, name, "bundle:" + name));
        Register<Sprite>(new[] { ".png" }, (file, name) => Sprite.FromTexture((Texture)Load(RelativeOf(file), typeof(Texture))!),
            (bytes, name) => Sprite.FromTexture(Texture.FromPng(bytes, name, "bundle:" + name)));
        Register<AssetBundleManifest>(new[] { AssetBundleManifest.Extension },
            (file, name) => AssetBundleManifest.Parse(File.ReadAllBytes(file), name), AssetBundleManifest.Parse);
    }

    /// <summary>
    /// Declares how assets of type T are read from a file and, when <paramref name="readBytes"/> is
    /// given, from the bytes of a bundle entry; later registrations for T replace earlier ones.
    /// </summary>
    public static void Register<T>(string[] extensions, Func<string, string, T> read, Func<byte[], string, T>? readBytes = null) where T : class
    {
        _loaders[typeof(T)] = new Loader(extensions, (f, n) => read(f, n), readBytes == null ? null : (b, n) => readBytes(b, n));
        foreach (var key in _cache.Keys.Where(k => k.Item1 == typeof(T)).ToList()) _cache.Remove(key);
    }

    /// <summary>
    /// Reads the bytes of a named entry (a file name with its ending) as <paramref name="type"/>, by
    /// the loader that reads that ending from bytes; null when no such loader exists. Only data
    /// readers are ever used: nothing read this way is run as code.
    /// </summary>
    public static object? Read(string entryName, byte[] bytes, Type type)
    {
        var fileName = Path.GetFileName(entryName);
        foreach (var (t, loader) in _loaders)
        {
            if (loader.ReadBytes == null || !type.IsAssignableFrom(t)) continue;
            var ext = loader.Extensions.Where(e => fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)).MaxBy(e => e.Length);
            if (ext != null && fileName.Length > ext.Length) return loader.ReadBytes(bytes, fileName[..^ext.Length]);
        }
        return null;
    }

    /// <summary>The asset name of a file: its file name without the longest registered ending that it has (else its last extension).</summary>
    public static string AssetNameOf(string path)
    {
        var fileName = Path.GetFileName(path.Replace('\\', '/'));
        var ext = _loaders.Values.SelectMany(l => l.Extensions)
            .Where(e => fileName.Length > e.Length && fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)).MaxBy(e => e.Length);
        return ext != null ? fileName[..^ext.Length] : Path.GetFileNameWithoutExtension(fileName);
    }

    /// <summary>Types that have a registered loader.</summary>
    public static IEnumerable<Type> registeredTypes => _loaders.Keys;

    /// <summary>The asset at a content path, or null when there is none. Loaded assets are cached.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        var key = (type, Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var file = FindFile(path, type, out var loaderType);
        if (file == null || loaderType == null) return null;
        var asset = _loaders[loaderType].Read(file, Path.GetFileNameWithoutExtension(file));
        _cache[key] = asset;
        return asset;
    }

    /// <summary>True when a file for this path and type exists.</summary>
    public static bool Exists(string path, Type type) => FindFile(path, type, out _) != null;

    /// <summary>The file that would serve a path, or null.</summary>
    public static string? FindFile(string path, Type type, out Type? loaderType)
    {
        loaderType = null;
        var rel = Normalize(path);
        if (rel.Length == 0 || !IsSafeRelative(rel)) return null;
        foreach (var (t, loader) in _loaders)
        {
            if (!type.IsAssignableFrom(t)) continue;
            foreach (var ext in loader.Extensions)
            {
                var file = Path.Combine(Application.assetsPath, rel + ext);
                if (File.Exists(file)) { loaderType = t; return file; }
            }
        }
        return null;
    }

    /// <summary>Every content path (without extension) of a type under a folder, sorted.</summary>
    public static IReadOnlyList<string> List(string folder, Type type)
    {
        var result = new SortedSet<string>(StringComparer.Ordinal);
        var rel = Normalize(folder);
        if (!IsSafeRelative(rel) && rel.Length > 0) return Array.Empty<string>();
        var root = Path.Combine(Application.assetsPath, rel);
        if (!Directory.Exists(root)) return Array.Empty<string>();
        foreach (var (t, loader) in _loaders)
        {
            if (!type.IsAssignableFrom(t)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file);
                if (!loader.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
                var relFile = Path.GetRelativePath(Application.assetsPath, file).Replace('\\', '/');
                result.Add(relFile[..^ext.Length]);
            }
        }
        return result.ToList();
    }

    /// <summary>Drops every cached asset (tests, content reload).</summary>
    public static void UnloadAll() => _cache.Clear();

    private static string RelativeOf(string file)
    {
        var rel = Path.GetRelativePath(Application.assetsPath, file).Replace('\\', '/');
        return rel[..^Path.GetExtension(rel).Length];
    }

    internal static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');

    /// <summary>A relative path that stays inside the content folder.</summary>
    public static bool IsSafeRelative(string rel)
    {
        if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Contains(':')) return false;
        foreach (var part in rel.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
