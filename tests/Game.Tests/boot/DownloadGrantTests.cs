/*
 * Tests the step of the boot that decides whether bundles may be downloaded, by calling
 * GetAssetGranter on a disabled GameStarter with hand-made bundle lists. The returned grant opens
 * as the host is stepped: missing sizes are fetched from a local server, the total is held against
 * a limit, and above it the player is asked. The tests follow the grant's finish flag and error,
 * the starter's progress and the open panels. Bundle leaves a bundle to be downloaded, while
 * Cached first stores one under the same name and hash.
 */
using System.Net;
using Engine;
using Game.Tests.Framework.Tasks;
using Muro;
using TestSupport;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The boot's download grant on bundle lists made for each case: what needs updating, the sizes
/// asked for in batches, the player asked above the limit, a changed data bundle on a later run.
/// </summary>
[Collection("engine")]
public sealed class DownloadGrantTests : IDisposable
{
    private const float Frame = 1f / 30f;

    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sorvenhallow-grant-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    private readonly GameStarter _starter;

    public DownloadGrantTests()
    {
        SceneRoots.DestroyAll();
        _host = ShippedContent.NewHost();
        Engine.Application.persistentDataPath = _data;
        // A starter that never runs its own boot: only its grant is under test.
        var holder = new SceneObject("Starter");
        _starter = holder.AddComponent<GameStarter>();
        _starter.enabled = false;
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Engine.Application.persistentDataPath = _previousData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The hash depends on the name alone, so a bundle stored by Cached and the info made for it by
    /// Bundle agree, which is what makes it count as up to date.
    /// </summary>
    private static Hash128 HashOf(string name) => Hash128.Compute(System.Text.Encoding.UTF8.GetBytes(name));

    /// <summary>
    /// A size of -1 means unknown and makes the grant ask the server; a size given here is used
    /// without a request.
    /// </summary>
    private static AssetBundleInfo Bundle(string domain, string name, int size = -1) => new(domain, name, HashOf(name), size);

    private static AssetBundleInfo Cached(string name)
    {
        BundleCache.Store(name, HashOf(name), [1, 2, 3]);
        return Bundle("http://127.0.0.1:9", name);
    }

    /// <summary>
    /// The real millisecond per frame gives the local server's threads time to answer while the
    /// game clock is stepped.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Thread.Sleep(1);
            _host.Step(Frame);
        }
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last. The default of 3000
    /// frames is 100 seconds of game time and at least 3 seconds of real time.
    /// </summary>
    private bool Until(Func<bool> condition, int frames = 3000)
    {
        for (var i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage").Select(p => p.textFields[0]!.text).ToArray();

    private static SceneObject? DownloadPanel() =>
        EngineObject.FindObjectsOfType<InformationPanel>().FirstOrDefault(p => p.id == GameStarter.DownloadPanel)?.sceneObject;

    [Fact]
    public void With_every_bundle_cached_the_grant_is_given_at_once_and_nothing_is_asked()
    {
        var grant = _starter.GetAssetGranter(true, [Cached("ui"), Cached("data")]);
        Assert.True(grant.finish);
        Assert.Null(grant.error);
        // 0.01 is the grant's whole share of the boot's progress bar, reached here without a step
        // because no size is missing.
        Assert.Equal(0.01f, _starter.progress);
        Step(3);
        Assert.Null(DownloadPanel());
        Assert.Empty(Messages());
    }

    /// <summary>A server whose size answers wait, round by round, until the test lets them go.</summary>
    private sealed class HeldSizes : IDisposable
    {
        private readonly LocalHttpServer _server = new();
        private readonly object _lock = new();
        /// <summary>
        /// Continuations must run asynchronously because Release completes the gate while holding
        /// the lock. Otherwise the waiting handlers could run on inside that call.
        /// </summary>
        private TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _arrived;

        public HeldSizes(int count, int size)
        {
            for (var i = 0; i < count; i++)
                _server.Route("/b" + i, async c =>
                {
                    // The request is counted and its gate picked under one lock, so a request
                    // belongs to exactly the round in which it was counted. The waiting is done
                    // outside the lock, or other requests could not arrive.
                    Task gate;
                    lock (_lock)
                    {
                        _arrived++;
                        gate = _gate.Task;
                    }
                    await gate;
                    // The size travels in the Content-Length header alone; no body is written.
                    c.Response.ContentLength64 = size;
                    c.Response.Close();
                });
        }

        public string domain => _server.Url("");

        public int arrived { get { lock (_lock) return _arrived; } }

        public void Release()
        {
            lock (_lock)
            {
                // The new gate is in place before the old one opens, so requests sent in reply to
                // this release wait for the next round instead of slipping through.
                var open = _gate;
                _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
                open.SetResult();
            }
        }

        public void Dispose()
        {
            // Handlers still waiting at the gate are let go before the server is closed.
            Release();
            _server.Dispose();
        }
    }

    /// <summary>
    /// The rounds are running totals of requests for 23 bundles. A batch of 10 gives 10, 20 and 23,
    /// while -1 and a batch larger than the list ask for all 23 at once.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10, 20, 23 })]
    [InlineData(-1, new[] { 23 })]
    [InlineData(30, new[] { 23 })]
    public void Unknown_sizes_are_asked_for_a_batch_at_a_time_each_round_waiting_for_all_of_its_answers(int batch, int[] rounds)
    {
        using var server = new HeldSizes(23, 1000);
        _starter.grantBatch = batch;
        var grant = _starter.GetAssetGranter(true, Enumerable.Range(0, 23).Select(i => Bundle(server.domain, "b" + i)).ToArray());
        var parts = new List<float>();
        foreach (var expected in rounds)
        {
            Assert.True(Until(() => server.arrived >= expected), $"{server.arrived} size requests, {expected} expected");
            // Thirty more frames with the answers held back would reveal a request sent too early,
            // so the total must still match the round.
            Step(30);
            Assert.Equal(expected, server.arrived);
            Assert.False(grant.finish);
            // Read before the release, so it reflects only the rounds already answered. With a
            // batch of 10 the values are 0, then 0.01 * 10 / 23 (about 0.0043), then 0.01 * 20 /
            // 23 (about 0.0087).
            parts.Add(_starter.progress);
            server.Release();
        }
        Assert.True(Until(() => grant.finish), "the grant was not given");
        Assert.Null(grant.error);
        // The grant's share of the bar follows the sizes known: none, then round by round, then all.
        Assert.Equal(rounds.Prepend(0).SkipLast(1).Select(n => 0.01f * n / 23), parts, new FloatNear());
        Assert.Equal(0.01f, _starter.progress, 6);
        // The 23 sizes of 1000 bytes add up to 23000, far below the limit, so the player is not
        // asked.
        Assert.Null(DownloadPanel());
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-6f;
        /// <summary>
        /// Values that are merely near each other cannot be given matching hashes by their digits.
        /// One hash for all leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void A_size_that_cannot_be_had_counts_as_unknown_and_the_grant_goes_on()
    {
        using var server = new LocalHttpServer().Answer("/gone", 404, "");
        var known = Bundle(server.Url(""), "known", 2048);
        var gone = Bundle(server.Url(""), "gone");
        var grant = _starter.GetAssetGranter(true, [known, gone]);
        Assert.True(Until(() => grant.finish), "the grant was not given");
        // The 404 leaves the size at -1 and sets no bar to the grant. Progress counts known sizes
        // only: one of two gives 0.01 * 1 / 2 = 0.005, even though the grant is finished.
        Assert.Equal(-1, gone.size);
        Assert.Equal(0.005f, _starter.progress, 6);
        Assert.Null(DownloadPanel());
    }

    /// <summary>
    /// The limit is 1 MB and is itself still allowed. Twice 1 &lt;&lt; 19 is 1048576 bytes and
    /// passes without a question; one byte more opens the panel, whose text still says 1 MB.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void More_than_the_limit_asks_the_player_and_the_limit_itself_does_not(int extraBytes, bool asked)
    {
        var half = 1 << 19;
        var grant = _starter.GetAssetGranter(true, [Bundle("http://127.0.0.1:9", "ui", half), Bundle("http://127.0.0.1:9", "data", half + extraBytes)]);
        Step(2);
        var panel = DownloadPanel();
        Assert.Equal(asked, panel != null);
        Assert.Equal(!asked, grant.finish);
        if (!asked) return;
        UiTree.EventSystem();
        Assert.Equal("1 MB of content must be downloaded; Wi-Fi is recommended. Start the download?", panel!.GetComponent<InformationPanel>()!.textFields[0]!.text);
        // The grant must stay open for as long as the player has not answered, here for ten
        // frames.
        Step(10);
        Assert.False(grant.finish);

        // The layout is brought up to date first, because the tap is aimed at the middle of the
        // button's rectangle.
        Canvas.ForceUpdateCanvases();
        var at = panel.transform.Find("Card/Download")!.GetComponent<RectTransform>()!.worldRect.center;
        _host.PointerDown(at);
        Step();
        _host.PointerUp(at);
        Step(2);
        Assert.True(grant.finish);
        Assert.Null(grant.error);
    }

    /// <summary>
    /// The first argument false marks a later run, where a changed data bundle cannot be taken over
    /// without a restart. The grant gets an error but stays unfinished, so code waiting for finish
    /// does not go on. Quitting is requested only after the key press has closed the message.
    /// </summary>
    [Fact]
    public void A_changed_data_bundle_on_a_later_run_is_never_downloaded_and_the_app_quits_once_the_player_has_read_why()
    {
        var grant = _starter.GetAssetGranter(false, [Cached("ui"), Bundle("http://127.0.0.1:9", "data", 10)]);
        Step(5);
        Assert.False(grant.finish);
        Assert.Equal(GameStarter.RelaunchError, grant.error);
        Assert.Equal(["The game data was updated. Please close the game and open it again."], Messages());
        Assert.False(Engine.Application.quitRequested);

        _host.PressKey(Key.Space);
        Step(2);
        _host.ReleaseKey(Key.Space);
        Step(2);
        Assert.True(Engine.Application.quitRequested);
        Assert.False(grant.finish);
    }

    /// <summary>
    /// The same bundle with true as the first argument needs no restart, and its 10 bytes are below
    /// the limit, so the grant comes without message or error.
    /// </summary>
    [Fact]
    public void A_changed_data_bundle_on_the_first_run_is_granted_like_any_other()
    {
        var grant = _starter.GetAssetGranter(true, [Bundle("http://127.0.0.1:9", "data", 10)]);
        Step(2);
        Assert.True(grant.finish);
        Assert.Null(grant.error);
        Assert.Empty(Messages());
    }
}
