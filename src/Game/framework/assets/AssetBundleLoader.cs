using System.Collections;
using System.Text.RegularExpressions;
using Engine;

namespace Muro;

/// <summary>
/// Brings the downloadable content onto the device and makes it loadable by name: fetches the
/// manifest from the first usable root, keeps the last one as "AssetBundleManifest" in the data
/// folder, lets the caller's granter decide, loads every bundle through the version cache, and
/// indexes their assets by lower-case name. After a download it watches, at scene changes after
/// each interval, for a changed published manifest and raises <see cref="onUpdated"/> once.
/// </summary>
public class AssetBundleLoader : Behaviour
{
    // A new world (a new host) starts this run's state afresh.
    static AssetBundleLoader() => World.AddResetHook(Reset);

    private const string _MANIFEST = "AssetBundleManifest";

    private static readonly string[] _excludedFiles = { "anim", "controller", "mat", "fbx", "bak", "cs" };
    // Scene files are the XML files under "Scenes/", so scenes are left out by folder.
    private static readonly string[] _excludedFolders = { "Animation", "Model", "Texture", "Materials", "Source", "Backup", "Old", "Scenes" };
    private static readonly Regex _excluder = new(
        string.Format(@"(\.({0})$|/({1})/)", string.Join("|", _excludedFiles), string.Join("|", _excludedFolders)),
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly Dictionary<string, (AssetBundle bundle, string path)> _index = new(StringComparer.Ordinal);
    private static List<AssetBundle>? _bundles;

    /// <summary>
    /// The development server on the local network offered as the second root; set from the
    /// environment variable SORVENHALLOW_BUNDLE_SERVER when present.
    /// </summary>
    public static string developmentServer { get; set; } =
        Environment.GetEnvironmentVariable("SORVENHALLOW_BUNDLE_SERVER") is { Length: > 0 } v ? v : "http://127.0.0.1:8080";

    /// <summary>Root directories to load from: a remote address or a folder under the streaming-assets folder.</summary>
    public List<string> domains = new() { "AssetBundles", developmentServer };
    /// <summary>The manifest's name; also the server folder that holds the bundles.</summary>
    public string manifest = "";
    /// <summary>Seconds of unscaled time without progress after which a request fails; 0 or less never.</summary>
    public float timeout = 30f;
    /// <summary>Megabytes the bundle cache may hold; 0 or less leaves the limit alone.</summary>
    public int cacheSpace = 400;
    /// <summary>Seconds of real time between update checks (each then waits for a scene change).</summary>
    public float updateInterval = 3600f;

    private Dictionary<string, float>? _progresses;

    public static AssetBundleLoader? instance => ComponentFinder<AssetBundleLoader>.current;

    /// <summary>The first error of the current download or of an update check; null while all is well.</summary>
    public string? error { get; set; }

    public bool isDownloaded { get; private set; }

    public event Action onUpdated = delegate { };

    public bool isDownloading => _bundles != null && error == null && !isDownloaded;

    /// <summary>
    /// The mean progress of the manifest and bundle requests; 0 before the manifest is read, 1 once
    /// every bundle is loaded (also when the manifest lists none).
    /// </summary>
    public float progress => isDownloaded ? 1f : _progresses is { Count: > 0 } p ? p.Values.Average() : 0f;

    /// <summary>The first usable root is a folder beside the game, which needs no network.</summary>
    public bool localRoot => FirstRoot() is { } root && !IsWebRoot(root);

    /// <summary>A manifest is stored and the cache holds every bundle it lists at its listed version.</summary>
    public bool isCached
    {
        get
        {
            if (!File.Exists(storedManifestPath)) return false;
            try { return GetAssetBundles().All(b => b.cached); }
            catch (InvalidDataException) { return false; }
        }
    }

    public static string storedManifestPath => Path.Combine(Engine.Application.persistentDataPath, _MANIFEST);

    /// <summary>Starts, or starts over, a download; <paramref name="granter"/> may hold it back or refuse it.</summary>
    public void Download(Func<AssetBundleInfo[], IAsyncTask?>? granter = null)
    {
        UnloadBundles();
        _bundles = new List<AssetBundle>();
        _index.Clear();
        StopAllRoutines();
        if (cacheSpace > 0) BundleCache.maximumAvailableStorageSpace = (long)cacheSpace << 20;
        StartRoutine(DownloadRoutine(granter));
        AppUtility.DontSleep(() => !isDownloading);
    }

    /// <summary>Deletes the stored manifest and empties the bundle cache.</summary>
    public void CleanCache()
    {
        if (File.Exists(storedManifestPath)) File.Delete(storedManifestPath);
        BundleCache.ClearCache();
    }

    /// <summary>The asset of that name from the loaded bundles as T, or null.</summary>
    public static T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    /// <summary>The asset of that name from the loaded bundles, or null; a component type gives that component of the template.</summary>
    public static object? Load(string name, Type type)
    {
        var key = Path.GetFileNameWithoutExtension(name.Replace('\\', '/')).ToLowerInvariant();
        if (!_index.TryGetValue(key, out var at)) return null;
        if (typeof(Component).IsAssignableFrom(type))
            return (at.bundle.LoadAsset(at.path, typeof(SceneObject)) as SceneObject)?.GetComponent(type);
        return at.bundle.LoadAsset(at.path, type);
    }

    /// <summary>True for an asset path that the name index takes in.</summary>
    public static bool CheckIndexable(string path) => !_excluder.IsMatch(path);

    /// <summary>The bundles listed in the stored manifest, with that domain, in the manifest's order.</summary>
    public static AssetBundleInfo[] GetAssetBundles(string domain = "")
    {
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(storedManifestPath), _MANIFEST);
        try
        {
            var listing = bundle.LoadAsset<AssetBundleManifest>(_MANIFEST)
                ?? throw new InvalidDataException($"{storedManifestPath}: 沒有資材包清單 {_MANIFEST}");
            return listing.GetAllAssetBundles().Select(n => new AssetBundleInfo(domain, n, listing.GetAssetBundleHash(n))).ToArray();
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>Logs the bundles not yet cached and grants at once.</summary>
    public static IAsyncTask GetDefaultGranter(AssetBundleInfo[] bundles)
    {
        var pending = bundles.Where(b => !b.cached).ToArray();
        Log.Info(string.Format("載入資材包，更新：檔案 x {0}。\n{1}", pending.Length, string.Join("\n", pending.Select(b => b.ToString()))));
        return new AdaptAsyncTask<bool>();
    }

    /// <summary>
    /// The address the manifest and bundles are fetched from: a web root gets the platform and
    /// manifest folders; any other root is a folder under the streaming-assets folder.
    /// </summary>
    public string GetFullDomain()
    {
        if (string.IsNullOrWhiteSpace(manifest)) throw new ArgumentNullException(nameof(manifest), "資材包清單名稱不能是空值！");
        var root = FirstRoot() ?? throw new InvalidOperationException("沒有可用的資材包根目錄！");
        var full = IsWebRoot(root) ? $"{root}/{AppUtility.platform}/{manifest}/" : $"{Engine.Application.streamingAssetsPath}/{root}/";
        return full.Replace('\\', '/');
    }

    private string? FirstRoot() => domains.Select(d => (d ?? "").Trim().Trim('\\', '/').Trim()).FirstOrDefault(d => d.Length > 0);

    private static bool IsWebRoot(string root) => root.Contains(':');

    private IEnumerator DownloadRoutine(Func<AssetBundleInfo[], IAsyncTask?>? granter)
    {
        error = null;
        isDownloaded = false;
        _progresses = null;
        string domain;
        try { domain = GetFullDomain(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reported as a failed download, so the boot shows it rather than waiting for ever.
            error = e.Message;
            Log.Exception(e);
            yield break;
        }
        Log.Info("載入資材包，開始：" + domain);

        // A folder beside the game is read without a network.
        if (AppUtility.networkEnabled || localRoot)
            yield return Request(BundleRequest.Get(domain + manifest), r => StoreManifest(r.bytes!));
        if (error != null) yield break;

        AssetBundleInfo[] bundles;
        try { bundles = GetAssetBundles(domain); }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            error = File.Exists(storedManifestPath) ? e.Message : "NoAssetBundleManifest";
            Log.Warning(error);
            yield break;
        }
        _progresses = bundles.ToDictionary(b => b.url, _ => 0f);

        var grant = granter?.Invoke(bundles) ?? GetDefaultGranter(bundles);
        while (!grant.finish) yield return null;
        if (!string.IsNullOrEmpty(grant.error))
        {
            error = grant.error;
            yield break;
        }

        foreach (var info in bundles)
        {
            yield return Request(BundleRequest.GetBundle(info.url, info.name, info.hash128), AddBundle);
            if (error != null) yield break;
        }
        Log.Info(string.Format("載入資材包，完成：檔案 x {0}，索引 x {1}。", _bundles!.Count, _index.Count));
        isDownloaded = true;
        StartRoutine(UpdateCheck(domain));
    }

    private void AddBundle(BundleRequest request)
    {
        // A bundle that did not come back ends the download; it is never skipped.
        var bundle = request.bundle ?? throw new InvalidDataException("資材包載入失敗：" + request.url);
        _bundles!.Add(bundle);
        foreach (var group in bundle.GetAllAssetNames().Where(CheckIndexable).GroupBy(Engine.Resources.AssetNameOf))
            _index.TryAdd(group.Key, (bundle, group.First()));
    }

    /// <summary>Polls one request to its end, tracking its progress and stalls; runs <paramref name="done"/> on success.</summary>
    private IEnumerator Request(BundleRequest request, Action<BundleRequest> done)
    {
        var last = -1f;
        var idle = 0f;
        while (true)
        {
            var finished = request.isDone;
            var now = request.progress;
            if (_progresses != null) _progresses[request.url] = now;
            idle = now == last ? idle + Time.unscaledDeltaTime : 0f;
            last = now;
            if (finished && request.error != null) error = request.error;
            else if (!finished && timeout > 0 && idle > timeout) error = "CanceledByTimeout";
            if (error != null || finished) break;
            yield return null;
        }
        if (error == null)
        {
            try { done(request); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { error = e.Message; }
        }
        if (error != null) Log.Warning(error);
        if (_progresses != null) _progresses[request.url] = 1f;
        request.Dispose();
    }

    private IEnumerator UpdateCheck(string domain)
    {
        while (true)
        {
            if (AppUtility.networkEnabled || localRoot)
            {
                error = null;
                var changed = false;
                yield return Request(BundleRequest.Get(domain + manifest), r => changed = !r.bytes.AsSpan().SequenceEqual(ReadStoredManifest()));
                if (changed)
                {
                    onUpdated();
                    yield break;
                }
            }
            var until = Time.realtimeSinceStartup + updateInterval;
            while (Time.realtimeSinceStartup < until) yield return null;
            var scene = Scenes.activeScene;
            while (Scenes.activeScene == scene) yield return null;
        }
    }

    private static void StoreManifest(byte[] bytes)
    {
        Directory.CreateDirectory(Engine.Application.persistentDataPath);
        File.WriteAllBytes(storedManifestPath, bytes);
    }

    private static byte[] ReadStoredManifest() => File.Exists(storedManifestPath) ? File.ReadAllBytes(storedManifestPath) : Array.Empty<byte>();

    /// <summary>Forgets every loaded bundle (tests).</summary>
    internal static void Reset()
    {
        UnloadBundles();
        _bundles = null;
        _index.Clear();
    }

    private static void UnloadBundles()
    {
        if (_bundles == null) return;
        foreach (var bundle in _bundles) bundle.Unload(true);
    }
}
