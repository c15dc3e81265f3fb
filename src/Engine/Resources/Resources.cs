namespace Engine;

/// <summary>
/// Built-in content under <see cref="Application.assetsPath"/>, loaded by path without extension
/// ("Stage/Move_Place", "UI/Panel_Info"). Each asset type registers how it is read from a file and
/// which file endings it accepts; a loader also serves the types derived from its own (settings
/// assets), and a component type is served by the template that carries it. Where endings overlap
/// ("X.prefab.xml" against ".xml") the longest ending owns the file. A loader may also say how it is read from bytes (a bundle
/// entry). A sprite is an image file, or a sprite of a sheet ("sheet path/sprite name"). Paths never leave the content folder.
/// </summary>
public static class Resources
{
    private sealed record Loader(string[] Extensions, Func<string, string, object> Read, Func<byte[], string, object>? ReadBytes);

    private static readonly Dictionary<Type, Loader> _loaders = new();
    // Loaded assets belong to the current world: a new run reads them again.
    private static Dictionary<(Type, string), object> _cache => World.current.resourceCache;

    /// <summary>Counts the clearings of the cache and new loaders, so holders of loaded assets know to look again.</summary>
    public static int generation { get; private set; }

    /// <summary>A world ended and took its cache with it.</summary>
    internal static void CacheDropped() => generation++;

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
        Register<AudioClip>(new[] { ".wav", ".ogg" }, (file, name) => AudioClip.Load(file, name), AudioClip.FromBytes);
        Register<SceneObject>(new[] { ContentReader.TemplateExtension }, ContentReader.ReadTemplate, ContentReader.ReadTemplate);
        Register<SettingsAsset>(new[] { ContentReader.SettingsExtension }, ContentReader.ReadSettings, ContentReader.ReadSettings);
    }

    /// <summary>
    /// Declares how assets of type T are read from a file and, when <paramref name="readBytes"/> is
    /// given, from the bytes of a bundle entry; later registrations for T replace earlier ones.
    /// </summary>
    public static void Register<T>(string[] extensions, Func<string, string, T> read, Func<byte[], string, T>? readBytes = null) where T : class
    {
        _loaders[typeof(T)] = new Loader(extensions, (f, n) => read(f, n), readBytes == null ? null : (b, n) => readBytes(b, n));
        generation++;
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
        var ext = LongestExtension(fileName);
        if (ext == null || fileName.Length == ext.Length) return null;
        foreach (var (t, loader) in _loaders)
        {
            if (loader.ReadBytes == null || !Serves(t, type) || !loader.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
            var asset = loader.ReadBytes(bytes, fileName[..^ext.Length]);
            return type.IsInstanceOfType(asset) ? asset : null;
        }
        return null;
    }

    /// <summary>The asset name of a file: its file name without the longest registered ending that it has (else its last extension).</summary>
    public static string AssetNameOf(string path)
    {
        var fileName = Path.GetFileName(path.Replace('\\', '/'));
        var ext = LongestExtension(fileName);
        return ext != null && fileName.Length > ext.Length ? fileName[..^ext.Length] : Path.GetFileNameWithoutExtension(fileName);
    }

    /// <summary>Types that have a registered loader.</summary>
    public static IEnumerable<Type> registeredTypes => _loaders.Keys;

    /// <summary>The asset at a content path, or null when there is none. Loaded assets are cached.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>
    /// The asset at a content path as <paramref name="type"/>, or null. A component type gives that
    /// component of the template at the path. A cached engine object destroyed since is read again.
    /// </summary>
    public static object? Load(string path, Type type)
    {
        var rel = Normalize(path);
        if (_cache.TryGetValue((type, rel), out var cached) && IsLive(cached)) return cached;
        var file = FindFile(path, type, out var loaderType);
        if (file == null || loaderType == null)
        {
            if (type != typeof(Sprite) || SheetSprite(rel) is not { } sprite) return null;
            _cache[(type, rel)] = sprite;
            return sprite;
        }
        // One file read once, whichever of its types it was asked for.
        if (!_cache.TryGetValue((loaderType, rel), out var asset) || !IsLive(asset))
        {
            var loader = _loaders[loaderType];
            asset = loader.Read(file, AssetNameOf(file));
            _cache[(loaderType, rel)] = asset;
        }
        if (asset is SceneObject template && IsComponentType(type)) asset = template.GetComponent(type);
        if (!type.IsInstanceOfType(asset)) return null;
        _cache[(type, rel)] = asset;
        return asset;
    }

    /// <summary>True when a file for this path and type exists (for a sprite, also a sheet holding it).</summary>
    public static bool Exists(string path, Type type) =>
        FindFile(path, type, out _) != null || (type == typeof(Sprite) && SheetSprite(Normalize(path)) != null);

    /// <summary>A sprite of a sheet named "sheet path/sprite name", or null.</summary>
    private static Sprite? SheetSprite(string rel)
    {
        var slash = rel.LastIndexOf('/');
        if (slash <= 0 || !IsSafeRelative(rel)) return null;
        return Load<SpriteSheet>(rel[..slash])?.GetSprite(rel[(slash + 1)..]);
    }

    /// <summary>The file that would serve a path, or null.</summary>
    public static string? FindFile(string path, Type type, out Type? loaderType)
    {
        loaderType = null;
        var rel = Normalize(path);
        if (rel.Length == 0 || !IsSafeRelative(rel)) return null;
        foreach (var (t, loader) in _loaders)
        {
            if (!Serves(t, type)) continue;
            foreach (var ext in loader.Extensions)
            {
                var file = Path.Combine(Application.assetsPath, rel + ext);
                if (File.Exists(file) && OwnsFile(loader, file)) { loaderType = t; return file; }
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
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var ext = LongestExtension(file);
            if (ext == null || !_loaders.Any(p => Serves(p.Key, type) && p.Value.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase))) continue;
            var relFile = Path.GetRelativePath(Application.assetsPath, file).Replace('\\', '/');
            result.Add(relFile[..^ext.Length]);
        }
        return result.ToList();
    }

    /// <summary>Drops every cached asset (tests, content reload); the graphics memory of their textures is let go.</summary>
    public static void UnloadAll()
    {
        _cache.Clear();
        generation++;
        Platform.current.ReleaseAll();
    }

    private static bool IsComponentType(Type type) => typeof(Component).IsAssignableFrom(type);

    // A loader serves its own type, the types above it (object, IAsset) and the types derived from
    // it; the template loader also serves component types.
    private static bool Serves(Type loaderType, Type asked) =>
        asked.IsAssignableFrom(loaderType) || loaderType.IsAssignableFrom(asked) || (loaderType == typeof(SceneObject) && IsComponentType(asked));

    /// <summary>A cached asset still usable: not null, and not an engine object destroyed since.</summary>
    internal static bool IsLive(object? asset) => asset is EngineObject o ? o : asset != null;

    /// <summary>The longest registered ending the file name has, or null.</summary>
    private static string? LongestExtension(string file)
    {
        string? best = null;
        foreach (var loader in _loaders.Values)
            foreach (var ext in loader.Extensions)
                if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && (best == null || ext.Length > best.Length)) best = ext;
        return best;
    }

    private static bool OwnsFile(Loader loader, string file)
    {
        var longest = LongestExtension(file);
        return longest != null && loader.Extensions.Contains(longest, StringComparer.OrdinalIgnoreCase);
    }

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
