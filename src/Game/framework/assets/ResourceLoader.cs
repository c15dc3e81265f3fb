using Engine;

namespace Muro;

/// <summary>
/// The one way the game finds an asset by path or bare name: built-in resources first, then the
/// name index "ResourcesIndex", then the downloaded bundles. What it finds can be kept in a cache
/// group that is emptied as a whole. Names are keys into content, never file paths: a path that
/// would leave the content folder is refused.
/// </summary>
public static class ResourceLoader
{
    // A new world (a new host) starts this run's state afresh.
    static ResourceLoader() => World.AddResetHook(Reset);

    private const string _FILE = "ResourcesIndex";

    private static readonly Dictionary<string, object?> _caches = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _index;

    // What a cache group keeps for an optional asset found missing.
    private static readonly object _MISS = new();

    /// <summary>The asset at <paramref name="path"/> (or named by its file name) as T, or null.</summary>
    /// <param name="cache">Cache group; null loads without caching ("" is a group of its own).</param>
    /// <param name="must">Log an error when nothing is found.</param>
    public static T? Load<T>(string path, string? cache = null, bool must = true) where T : class
    {
        RequirePath(path);
        if (!IsSafe(path)) return null;
        var type = typeof(T).IsInterface ? typeof(object) : typeof(T);
        var result = (cache != null ? LoadCache(CacheKey(cache, path, type), path, type) : LoadAsset(path, type)) as T;
        if (result == null && must) Log.Error($"未找到資材 {path} 類型 {typeof(T).FullName}。");
        return result;
    }

    /// <summary>
    /// An asset that content may leave out, as T, or null. It is looked up once in its cache group
    /// and a miss is remembered, without a log line, until the group is emptied: a fallback read
    /// often costs one search, not one each time.
    /// </summary>
    public static T? LoadOptional<T>(string path, string cache) where T : class
    {
        RequirePath(path);
        ArgumentNullException.ThrowIfNull(cache);
        if (!IsSafe(path)) return null;
        var type = typeof(T).IsInterface ? typeof(object) : typeof(T);
        var key = CacheKey(cache, path, type);
        if (_caches.TryGetValue(key, out var cached) && (ReferenceEquals(cached, _MISS) || IsLive(cached))) return cached as T;
        var asset = LoadAsset(path, type);
        _caches[key] = asset ?? _MISS;
        return asset as T;
    }

    /// <summary>The variant of the asset for this platform and app when one exists, else the asset itself.</summary>
    public static T? FindPlatformAsset<T>(string path, string? cache = null, bool must = true) where T : class
    {
        RequirePath(path);
        if (!IsSafe(path)) return null;
        var platform = AppUtility.platform;
        var appId = Engine.Application.identifier.Replace(".", "");
        foreach (var variant in new[] { $"{path}_{platform}_{appId}", $"{path}_{platform}", $"{path}_{appId}" })
        {
            var hit = Load<T>(variant, cache, must: false);
            if (hit != null) return hit;
        }
        return Load<T>(path, cache, must);
    }

    /// <summary>Empties one cache group, or the whole cache when <paramref name="cache"/> is null.</summary>
    public static void CleanCache(string? cache = null)
    {
        if (cache == null) { _caches.Clear(); return; }
        var prefix = cache + ";";
        foreach (var key in _caches.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            _caches.Remove(key);
    }

    /// <summary>Puts an asset made in code into a cache group, as if it had been loaded from <paramref name="path"/> (tests).</summary>
    internal static void Preload<T>(string path, string cache, T asset) where T : class =>
        _caches[CacheKey(cache, path, typeof(T))] = asset;

    /// <summary>Forgets the cache and the index (content folder changed, tests).</summary>
    internal static void Reset()
    {
        _caches.Clear();
        _index = null;
    }

    private static void RequirePath(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentNullException(nameof(path), "資材路徑不能是空值！");
    }

    private static bool IsSafe(string path)
    {
        if (Engine.Resources.IsSafeRelative(path.Replace('\\', '/'))) return true;
        Log.Error($"資材路徑不可離開資材資料夾，已拒絕：{path}");
        return false;
    }

    private static string CacheKey(string cache, string path, Type type) => $"{cache};{path};{type.FullName}";

    private static object? LoadCache(string key, string path, Type type)
    {
        if (_caches.TryGetValue(key, out var cached) && IsLive(cached) && !ReferenceEquals(cached, _MISS)) return cached;
        var asset = LoadAsset(path, type);
        _caches[key] = asset;
        return asset;
    }

    // A miss, or an engine object destroyed since (with its scene, say), counts as absent.
    private static bool IsLive(object? asset) => asset is EngineObject o ? o : asset != null;

    private static object? LoadAsset(string path, Type type)
    {
        var asset = Engine.Resources.Load(path, type);
        if (asset != null) return asset;
        var name = Path.GetFileNameWithoutExtension(path.Replace('\\', '/')).ToLowerInvariant();
        return LoadFromIndex(name, type) ?? LoadFromAssetBundle(name, type);
    }

    private static object? LoadFromIndex(string name, Type type)
    {
        _index ??= BuildIndex();
        return _index.TryGetValue(name, out var path) ? Engine.Resources.Load(path, type) : null;
    }

    private static object? LoadFromAssetBundle(string name, Type type) => AssetBundleLoader.Load(name, type);

    private static Dictionary<string, string> BuildIndex()
    {
        var index = new Dictionary<string, string>(StringComparer.Ordinal);
        var asset = Engine.Resources.Load<TextAsset>(_FILE);
        if (asset == null) return index;
        var lines = asset.text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            if (colon <= 0 || colon == line.Length - 1)
                Log.Error($"{_FILE} 第 {i + 1} 行格式錯誤（應為「名稱:路徑」），已略過：{line}");
            else if (!index.TryAdd(line[..colon], line[(colon + 1)..]))
                Log.Error($"{_FILE} 第 {i + 1} 行的名稱 {line[..colon]} 重複，已略過。");
        }
        return index;
    }
}
