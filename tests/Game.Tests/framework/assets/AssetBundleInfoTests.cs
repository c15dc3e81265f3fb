/*
 * Checks AssetBundleInfo: how it joins an address, prints itself, looks into the bundle cache and
 * fetches a file size. Local sizes are ready when FetchSize returns, while remote ones are
 * answered by OneShotHttpServer on a worker thread and need PollUntilFinished to step the Host
 * until the task ends. The fixture collects log texts in _log so that tests can check the
 * warnings. Log, AppUtility and BundleCache hold static state, which the constructor and Dispose
 * set and put back around each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.Tests.Framework.Tasks;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Assets;

/// <summary>Answers exactly one HTTP request on 127.0.0.1 with a fixed status and headers, then stops.</summary>
internal sealed class OneShotHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which the port property reads back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task _serving;
    /// <summary>
    /// Used only with hold: the answer waits until a test releases this, so the state before the
    /// answer can be checked.
    /// </summary>
    public readonly SemaphoreSlim release = new(0);
    public string? requestLine;

    public OneShotHttpServer(string statusAndHeaders, bool hold = false)
    {
        // Listening starts before the constructor returns, so port is valid at once and an early
        // client waits in the backlog.
        _listener.Start();
        _serving = Task.Run(async () =>
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var received = new StringBuilder();
            var buffer = new byte[1024];
            // A request can arrive in pieces, so read on until the blank line that ends the
            // headers.
            while (!received.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer);
                // The client closed before its headers were complete, so there is nothing to
                // answer.
                if (n == 0) return;
                received.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Stored before the answer is written, so a test that has seen the answer finds the
            // line set.
            requestLine = received.ToString().Split("\r\n")[0];
            // The ten-second limit keeps a test that fails before its release from blocking this
            // task for good.
            if (hold) await release.WaitAsync(TimeSpan.FromSeconds(10));
            // Only headers go out, even when they carry a Content-Length: an answer to HEAD has no
            // body.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 " + statusAndHeaders + "\r\nConnection: close\r\n\r\n"));
        });
    }

    public int port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Dispose()
    {
        _listener.Stop();
        _serving.Wait(TimeSpan.FromSeconds(10));
    }
}

[Collection("engine")]
public sealed class AssetBundleInfoTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    private readonly LogCallback _onLog;
    /// <summary>
    /// Mixed case on purpose: the hash property has to give it back in lower case.
    /// </summary>
    private static readonly Hash128 SomeHash = Hash128.Parse("0123456789abcdef0123456789ABCDEF");
    private readonly Host _host;
    private readonly List<string> _log = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bundleinfo-" + Guid.NewGuid().ToString("N"));

    public AssetBundleInfoTests()
    {
        Log.sink = null;
        _host = new Host();
        AppUtility.Reset();
        _onLog = (text, _, _) => _log.Add(text);
        Log.messageReceived += _onLog;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Log.messageReceived -= _onLog;
        AppUtility.Reset();
        BundleCache.folder = null;
        Directory.Delete(_folder, recursive: true);
    }

    // The main loop polls the worker's answer once a frame; bounded so a lost answer fails the test.
    private void PollUntilFinished(IAsyncTask task)
    {
        // At least 1000 × 5 ms of real time, because the answer comes over a real socket and
        // simulated time alone would not bring it.
        for (var i = 0; i < 1000 && !task.finish; i++)
        {
            _host.Step(0.02f);
            Thread.Sleep(5);
        }
        Assert.True(task.finish);
        // One more frame lets work that reacts to the finished task run before the caller's
        // checks.
        _host.Step(0.02f);
    }

    /// <summary>
    /// Backslashes become slashes and the outer slashes of both parts are dropped before one slash
    /// joins them: "X/" and "/a\b/" give "X/a/b". An empty or null domain leaves the bare name,
    /// without a leading slash.
    /// </summary>
    [Theory]
    [InlineData("X/", "/a\\b/", "X/a/b")]
    [InlineData("C:\\data\\", "b", "C:/data/b")]
    [InlineData("http://host/root//", "x", "http://host/root/x")]
    [InlineData("", "n", "n")]
    [InlineData(null, "n", "n")]
    public void The_address_joins_the_cleaned_domain_and_name(string? domain, string name, string url) =>
        Assert.Equal(url, new AssetBundleInfo(domain, name, SomeHash).url);

    /// <summary>
    /// Letter u puts the address in place of the name, h adds the hash, s adds the size and t wraps
    /// the result in the type name; without t the text ends in a period. The size is -1 until one
    /// is known.
    /// </summary>
    [Theory]
    [InlineData("hs", "data, 00000000000000000000000000000000, -1.")]
    [InlineData("", "data.")]
    [InlineData("t", "Muro.AssetBundleInfo(data)")]
    [InlineData("uhst", "Muro.AssetBundleInfo(D/data, 00000000000000000000000000000000, -1)")]
    public void Text_forms_follow_the_format_letters(string format, string text) =>
        Assert.Equal(text, new AssetBundleInfo("D", "data", default).ToString(format));

    [Fact]
    public void ToString_without_a_format_names_the_type()
    {
        var info = new AssetBundleInfo("a/b", SomeHash);
        Assert.Equal("Muro.AssetBundleInfo(a/b)", info.ToString());
        Assert.Equal("0123456789abcdef0123456789abcdef", info.hash);
        Assert.Equal(SomeHash, info.hash128);
    }

    /// <summary>
    /// "/\" has only separators, so it is empty once cleaned and is refused like an empty name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/\\")]
    [InlineData(null)]
    public void An_empty_name_is_refused(string? name)
    {
        var e = Assert.Throws<ArgumentNullException>(() => new AssetBundleInfo("D", name!, SomeHash));
        Assert.Equal("name", e.ParamName);
        // Only the start is compared, because ArgumentNullException appends the parameter name to
        // its message.
        Assert.StartsWith("資材名不能是空值！", e.Message);
    }

    [Fact]
    public void Asking_a_size_without_a_domain_is_refused()
    {
        // The exception comes straight from the call, not through the error of a returned task.
        var e = Assert.Throws<ArgumentNullException>(() => new AssetBundleInfo("n", SomeHash).FetchSize());
        Assert.Equal("domain", e.ParamName);
        Assert.StartsWith("網域不能是空值！", e.Message);
    }

    [Fact]
    public void Cached_asks_the_bundle_cache_for_this_version()
    {
        BundleCache.folder = _folder;
        var info = new AssetBundleInfo("http://h", "maps/a", SomeHash);
        Assert.False(info.cached);
        var file = BundleCache.PathOf("maps/a", SomeHash)!;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Three arbitrary bytes are enough: cached looks for a file at the path of this name and
        // hash and does not check its content.
        File.WriteAllBytes(file, new byte[3]);
        Assert.True(info.cached);
        // The same name with another hash is another version, so it does not count as cached.
        Assert.False(new AssetBundleInfo("http://h", "maps/a", default).cached);
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("FILE://")]
    [InlineData("")]
    public void A_local_size_is_the_file_length_at_once(string scheme)
    {
        File.WriteAllBytes(Path.Combine(_folder, "x"), new byte[1234]);
        var info = new AssetBundleInfo(scheme + _folder, "x", SomeHash);
        var task = info.FetchSize();
        // No frame has been stepped, so a local size must be complete when FetchSize returns.
        Assert.True(task.finish);
        Assert.Null(task.error);
        Assert.Equal(1234, task.result);
        Assert.Equal(1234, info.size);
    }

    [Fact]
    public void A_missing_local_file_finishes_with_its_error_and_a_warning()
    {
        var info = new AssetBundleInfo("file://" + _folder, "missing", SomeHash);
        var task = info.FetchSize();
        Assert.True(task.finish);
        Assert.False(string.IsNullOrEmpty(task.error));
        // A failed fetch leaves size at its starting value of -1.
        Assert.Equal(-1, info.size);
        Assert.Contains($"取檔案尺寸失敗 file://{_folder}/missing\n{task.error}", _log);
    }

    [Theory]
    [InlineData("http")]
    [InlineData("HTTP")]
    public void A_remote_size_comes_from_a_HEAD_request_and_keeps_the_screen_awake(string scheme)
    {
        // The answer is held back so that the checks before the release surely see a pending task.
        using var server = new OneShotHttpServer("200 OK\r\nContent-Length: 4567", hold: true);
        var info = new AssetBundleInfo($"{scheme}://127.0.0.1:{server.port}/bundles/", "maps/a", SomeHash);
        var task = info.FetchSize();
        Assert.False(task.finish);
        Assert.Equal(-1, task.result);
        Assert.False(Screen.sleepAllowed);
        server.release.Release();
        PollUntilFinished(task);
        Assert.Null(task.error);
        Assert.Equal(4567, task.result);
        Assert.Equal(4567, info.size);
        // The trailing slash of the domain and the joining slash must not double up in the
        // requested path.
        Assert.Equal("HEAD /bundles/maps/a HTTP/1.1", server.requestLine);
        // The screen may sleep again only some time after the fetch, so step 1.1 simulated seconds
        // in quarter-second frames.
        _host.Run(1.1f, 0.25f);
        Assert.True(Screen.sleepAllowed);
    }

    [Fact]
    public void A_refused_remote_size_finishes_with_an_error_and_keeps_the_size()
    {
        using var server = new OneShotHttpServer("404 Not Found\r\nContent-Length: 0");
        // Starts with a known size of 77 to show that a failed fetch does not overwrite it, not
        // even with the answer's Content-Length of 0.
        var info = new AssetBundleInfo($"http://127.0.0.1:{server.port}", "a", SomeHash, size: 77);
        var task = info.FetchSize();
        PollUntilFinished(task);
        Assert.Contains("404", task.error);
        Assert.Equal(77, info.size);
        Assert.Contains(_log, line => line.StartsWith($"取檔案尺寸失敗 http://127.0.0.1:{server.port}/a\n"));
    }

    [Fact]
    public void An_unreachable_remote_size_finishes_with_an_error()
    {
        // Nothing listens on a free port, so the connection fails before any HTTP status exists;
        // the test therefore asks only for some error text.
        var task = new AssetBundleInfo($"http://127.0.0.1:{LocalHttpServer.FreePort()}", "a", SomeHash).FetchSize();
        PollUntilFinished(task);
        Assert.NotNull(task.error);
    }
}
