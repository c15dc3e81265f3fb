/*
 * Runs AssetBundleLoader from end to end against real files and a loopback server. The constructor
 * writes a small source tree, and Publish builds bundles and a manifest from it into the folder
 * that BundleServer serves. Tests then start Download and step the Host until it ends, reading the
 * outcome from the loader, the server's request list and ResourceLoader. Downloads need real time
 * while timeouts and intervals run on simulated frames, so StepUntil advances both. The loader,
 * cache, paths and network check are static state, which Dispose puts back.
 */
using System.Diagnostics;
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Assets;

/// <summary>
/// Keeps these tests from running beside others of the collection, which use the same static engine
/// state.
/// </summary>
[Collection("engine")]
public sealed class AssetBundleLoaderTests : IDisposable
{
    private readonly LogCallback _onLog;
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "bundleloader-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// paths as they were before the test changes them.
    /// </summary>
    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _previousStreaming = Engine.Application.streamingAssetsPath;
    private readonly TempAssets _assets;
    private readonly Host _host;
    private readonly BundleServer _server;
    private readonly AssetBundleLoader _loader;
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The source tree and the server must exist before the loader gets its domain, since the
    /// address holds the port that the server was given.
    /// </summary>
    public AssetBundleLoaderTests()
    {
        Log.sink = null;
        _host = new Host();
        _assets = new TempAssets();
        AppUtility.Reset();
        // Makes the loader see a network whatever the machine has; the offline test replaces this.
        AppUtility.networkCheck = () => true;
        AssetBundleLoader.Reset();
        Engine.Application.persistentDataPath = Path.Combine(_temp, "data");
        BundleCache.folder = Path.Combine(_temp, "cache");
        _onLog = (text, _, type) => { if (type == LogType.Warning) _warnings.Add(text); };
        Log.messageReceived += _onLog;
        // Each top folder becomes a bundle. Both hold an icon whose names differ only in case, so
        // one must win in the index, and Old.txt lies in an excluded folder.
        WriteSource("ui/Icon.txt", "ui icon");
        WriteSource("ui/Backup/Old.txt", "old");
        WriteSource("data/icon.txt", "data icon");
        WriteSource("data/Table.txt", "table");
        WriteSource("data/.dependencies", "ui");
        _server = new BundleServer(Path.Combine(_temp, "www"));
        var manager = new SceneObject("GameManager");
        // One test loads another scene, and the loader has to survive that.
        EngineObject.DontDestroyOnLoad(manager);
        _loader = manager.AddComponent<AssetBundleLoader>();
        _loader.manifest = "Main";
        _loader.domains = new List<string> { _server.address };
    }

    public void Dispose()
    {
        Log.messageReceived -= _onLog;
        _server.Dispose();
        AssetBundleLoader.Reset();
        AppUtility.Reset();
        BundleCache.folder = null;
        // Download sets this limit from cacheSpace, so it has to be lifted again for later tests.
        BundleCache.maximumAvailableStorageSpace = long.MaxValue;
        Engine.Application.persistentDataPath = _previousData;
        Engine.Application.streamingAssetsPath = _previousStreaming;
        _assets.Dispose();
        // A file still in use or a folder that was never made must not fail a test that has
        // passed.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Mirrors the address the loader builds, root/Android/manifest name/. The manifest file is
    /// itself called Main, so its requests end in /Main/Main.
    /// </summary>
    private string webFolder => Path.Combine(_temp, "www", "Android", "Main");

    private void WriteSource(string path, string text)
    {
        var file = Path.Combine(_temp, "src", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void Publish(string? folder = null) => AssetBundleBuilder.Build(Path.Combine(_temp, "src"), folder ?? webFolder, "Main");

    /// <summary>
    /// The limit is 20 seconds of real time, and the sleep gives the socket work a chance to move.
    /// Returns false when the time is up, so the caller has to assert the result.
    /// </summary>
    private bool StepUntil(Func<bool> condition, float delta = 1f / 60f)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            _host.Step(delta);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Returns on success and on failure alike, so a test must still check error or isDownloaded.
    /// </summary>
    private void DownloadToEnd(Func<AssetBundleInfo[], IAsyncTask?>? granter = null)
    {
        _loader.Download(granter);
        Assert.True(StepUntil(() => !_loader.isDownloading));
    }

    [Fact]
    public void Download_indexes_bundles_in_manifest_order_and_then_loads_from_the_cache()
    {
        Publish();
        DownloadToEnd();

        Assert.Null(_loader.error);
        Assert.True(_loader.isDownloaded);
        // Progress may reach 1 some frames after isDownloading has turned false, so it gets its
        // own wait.
        Assert.True(StepUntil(() => _loader.progress == 1f));
        Assert.True(File.Exists(AssetBundleLoader.storedManifestPath));
        // "data" depends on "ui", so "ui" comes first in the manifest and its icon wins.
        Assert.Equal("ui icon", ResourceLoader.Load<TextAsset>("icon")!.text);
        // The asset was written as data/Table.txt, so neither the folder, the extension nor the
        // case of the request decides the match.
        Assert.Equal("table", ResourceLoader.Load<TextAsset>("Panels/Table.txt")!.text);
        // Old.txt is part of the bundle's source but lies under Backup, so it must not be found.
        Assert.Null(ResourceLoader.Load<TextAsset>("old", must: false));
        Assert.True(_loader.isCached);

        DownloadToEnd();
        Assert.True(_loader.isDownloaded);
        Assert.Equal("table", AssetBundleLoader.Load<TextAsset>("table")!.text);
        // Still one request for each bundle after two downloads, so the second one was served from
        // the cache.
        Assert.Equal(1, _server.CountRequests("/Main/ui"));
        Assert.Equal(1, _server.CountRequests("/Main/data"));
    }

    [Fact]
    public void Without_network_a_stored_manifest_whose_bundles_are_cached_completes()
    {
        Publish();
        DownloadToEnd();
        // With the server gone and the network reported as absent, only the stored manifest and
        // the cached bundles can complete the second download.
        _server.Dispose();
        AppUtility.networkCheck = () => false;

        DownloadToEnd();

        Assert.Null(_loader.error);
        Assert.Equal("ui icon", ResourceLoader.Load<TextAsset>("icon")!.text);
        Assert.Equal("table", ResourceLoader.Load<TextAsset>("table")!.text);
    }

    [Fact]
    public void A_local_root_reads_the_folder_under_streaming_assets()
    {
        Engine.Application.streamingAssetsPath = Path.Combine(_temp, "streaming");
        Publish(Path.Combine(_temp, "streaming", "Bundles"));
        // The blank entry is skipped, and "/Bundles/" is read below streamingAssetsPath without
        // the Android/Main part, which is why Publish writes straight into that folder.
        _loader.domains = new List<string> { "  ", "/Bundles/" };

        DownloadToEnd();

        Assert.Null(_loader.error);
        Assert.Equal("ui icon", ResourceLoader.Load<TextAsset>("icon")!.text);
        Assert.Empty(_server.requested);
    }

    [Fact]
    public void A_refusing_granter_ends_the_download_with_its_error_before_any_bundle()
    {
        Publish();
        AssetBundleInfo[]? offered = null;
        DownloadToEnd(bundles =>
        {
            offered = bundles;
            // A task that reports an error stands for a refusal, and its text must come out
            // unchanged as the loader's error.
            return new AdaptAsyncTask<bool> { errorer = () => "UpdateAssetsRelaunch" };
        });

        Assert.Equal("UpdateAssetsRelaunch", _loader.error);
        Assert.False(_loader.isDownloaded);
        // The granter gets the bundles in manifest order, dependencies first, with full addresses.
        Assert.Equal(new[] { _server.address + "/Android/Main/ui", _server.address + "/Android/Main/data" }, offered!.Select(b => b.url));
        Assert.All(offered!, b => Assert.False(b.cached));
        Assert.Equal(0, _server.CountRequests("/Main/ui"));
    }

    [Fact]
    public void A_waiting_granter_holds_the_download_until_it_finishes()
    {
        Publish();
        var granted = false;
        _loader.Download(_ => new AdaptAsyncTask<bool> { finisher = () => granted });
        // Waits until the manifest has been requested, so that the granter is what holds the
        // download in the next second.
        Assert.True(StepUntil(() => _loader.progress == 0f && _server.CountRequests("/Main/Main") == 1));
        _host.Run(1f);

        Assert.True(_loader.isDownloading);
        Assert.Equal(0, _server.CountRequests("/Main/ui"));

        granted = true;
        Assert.True(StepUntil(() => !_loader.isDownloading));
        Assert.True(_loader.isDownloaded);
    }

    /// <summary>
    /// With a limit of 30 the download is alive at 29 s and has failed at 31 s. A limit of 0 turns
    /// the timeout off, so it is still running after 120 s.
    /// </summary>
    [Theory]
    [InlineData(30f, 31, "CanceledByTimeout")]
    [InlineData(0f, 120, null)]
    public void A_request_without_progress_fails_after_the_timeout_of_unscaled_time(float timeout, int seconds, string? expected)
    {
        Publish();
        // The key must equal the whole request path. The server then sends headers but no body, so
        // the download makes no progress.
        _server.stalled.TryAdd("/Android/Main/ui", 0);
        _loader.timeout = timeout;
        _loader.Download();
        Assert.True(StepUntil(() => _server.CountRequests("/Main/ui") == 1));
        // Real time for the headers to arrive before simulated time starts to run; progress in
        // between could move the timeout.
        Thread.Sleep(50);

        // Frames of a quarter second: longer frames are clamped by the engine.
        for (var i = 0; i < 29 * 4; i++) _host.Step(0.25f);
        Assert.Null(_loader.error);
        // Continues the frame count at 116, so 31 s means 8 more frames and 120 s means 364 more.
        for (var i = 29 * 4; i < seconds * 4; i++) _host.Step(0.25f);

        Assert.Equal(expected, _loader.error);
        Assert.Equal(expected == null, _loader.isDownloading);
    }

    [Theory]
    [InlineData("missing", "404")]
    [InlineData("tampered", "雜湊")]
    public void A_bundle_that_fails_to_load_ends_the_download_with_an_error(string fault, string expected)
    {
        Publish();
        var ui = Path.Combine(webFolder, "ui");
        // The file is changed after Publish, so the manifest still holds the hash of the old
        // content.
        if (fault == "missing") File.Delete(ui);
        else File.WriteAllBytes(ui, AssetBundleBuilder.Zip(new[] { ("assets/ui/icon.txt", "evil"u8.ToArray()) }));

        DownloadToEnd();

        Assert.Contains(expected, _loader.error);
        Assert.False(_loader.isDownloaded);
        // ui comes first in the manifest, and its failure must stop the download before data is
        // requested.
        Assert.Equal(0, _server.CountRequests("/Main/data"));
        // Entry 0 is ui. A rejected bundle must not stay in the cache, or a later download would
        // take it as good.
        Assert.False(BundleCache.IsVersionCached("ui", AssetBundleLoader.GetAssetBundles()[0].hash128));
        Assert.Contains(_warnings, w => w.Contains(expected));
    }

    [Fact]
    public void A_changed_manifest_is_announced_once_at_a_scene_change_after_the_interval()
    {
        Publish();
        var updates = 0;
        _loader.onUpdated += () => updates++;
        DownloadToEnd();
        // Let this second manifest request finish before publishing again, or it could already
        // pick up the change and upset the counts below.
        Assert.True(StepUntil(() => _server.CountRequests("/Main/Main") == 2 && _loader.progress == 1f));

        WriteSource("ui/Icon.txt", "new icon");
        Publish();
        _host.Run(60f, 1f);
        Assert.Equal(0, updates);

        // Even after an hour-long step nothing is requested while the scene stays the same: the
        // count remains 2.
        _host.Step(3600f);
        _host.Run(5f);
        Assert.Equal(0, updates);
        Assert.Equal(2, _server.CountRequests("/Main/Main"));

        Scenes.Register("Other", _ => { });
        // The scene change sets off the third manifest request, which finds the new hash and
        // announces it.
        Scenes.LoadScene("Other");
        Assert.True(StepUntil(() => updates > 0));
        // Another hour and another scene change must bring neither a second announcement nor a
        // fourth request.
        _host.Step(3600f);
        Scenes.LoadScene("Other");
        _host.Run(5f);

        Assert.Equal(1, updates);
        Assert.Equal(3, _server.CountRequests("/Main/Main"));
    }

    /// <summary>
    /// 2048 MB is 2147483648 bytes, one more than an int can hold, and 4096 MB would wrap to 0 in
    /// 32 bits.
    /// </summary>
    [Theory]
    [InlineData(400, 400L << 20)]
    [InlineData(2048, 2147483648L)]
    [InlineData(4096, 4294967296L)]
    public void The_cache_limit_is_computed_in_64_bits(int megabytes, long bytes)
    {
        _loader.cacheSpace = megabytes;
        // No frame is stepped, so Download has to set the limit before it returns.
        _loader.Download();
        Assert.Equal(bytes, BundleCache.maximumAvailableStorageSpace);
    }

    /// <summary>
    /// Blanks and outer slashes are trimmed from a root, and entries with nothing left are passed
    /// over. A drive or http root gets Android/ and the manifest name appended; "/Bundles/" goes
    /// under the streaming path with nothing added.
    /// </summary>
    [Theory]
    [InlineData("R:/x", "Main", "R:/x/Android/Main/")]
    [InlineData(@"  \http://h:8/b/ ", "Main", "http://h:8/b/Android/Main/")]
    [InlineData("/Bundles/", "Main", "{streaming}/Bundles/")]
    public void The_full_domain_follows_the_first_usable_root(string root, string manifest, string expected)
    {
        Engine.Application.streamingAssetsPath = "/s";
        _loader.domains = new List<string> { "", " / ", root };
        _loader.manifest = manifest;
        Assert.Equal(expected.Replace("{streaming}", "/s"), _loader.GetFullDomain());
    }

    [Fact]
    public void A_missing_manifest_name_or_root_fails_the_download_instead_of_hanging()
    {
        _loader.manifest = " ";
        Assert.Throws<ArgumentNullException>(() => _loader.GetFullDomain());
        // GetFullDomain throws for the same setting, but Download must turn that into error and
        // stop at once, without a frame being stepped.
        _loader.Download();
        Assert.False(_loader.isDownloading);
        Assert.NotNull(_loader.error);

        _loader.manifest = "Main";
        _loader.domains = new List<string> { "", "/" };
        Assert.Throws<InvalidOperationException>(() => _loader.GetFullDomain());
    }

    /// <summary>
    /// A folder is excluded only as a whole path segment, so backup is left out but backups is
    /// kept. Endings ignore case, as hero.FBX shows, and count only at the very end, so icon.cs.txt
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData("assets/ui/icon.png", true)]
    [InlineData("assets/ui/hero.FBX", false)]
    [InlineData("assets/ui/backup/icon.png", false)]
    [InlineData("assets/scenes/battle.xml", false)]
    [InlineData("assets/ui/backups/icon.png", true)]
    [InlineData("assets/ui/icon.cs.txt", true)]
    public void Paths_in_excluded_folders_or_with_excluded_endings_are_not_indexed(string path, bool indexable) =>
        Assert.Equal(indexable, AssetBundleLoader.CheckIndexable(path));
}
