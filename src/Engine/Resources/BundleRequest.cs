namespace Engine;

/// <summary>
/// One polled fetch of a bundle or a plain file from a web address (http, https) or a local path
/// ("file://" optional). The work runs on a worker thread; the main thread reads
/// <see cref="progress"/>, <see cref="isDone"/> and then <see cref="error"/> or the result each frame.
/// A result and an error are written before <see cref="isDone"/>, so a poller that sees it done sees them.
/// </summary>
public sealed class BundleRequest : IDisposable
{
    // Stalls are the caller's to judge (it watches progress), so the client itself never times out.
    private static readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile string? _error;
    private int _progressBits;

    private BundleRequest(string url) => this.url = url;

    public string url { get; }

    public bool isDone => _done;

    /// <summary>Null while all is well; the failure's text once done with a failure.</summary>
    public string? error => _error;

    /// <summary>0 to 1 as bytes arrive (stays 0 while the size is unknown); 1 when done.</summary>
    public float progress => BitConverter.Int32BitsToSingle(Volatile.Read(ref _progressBits));

    /// <summary>The fetched bytes (plain requests).</summary>
    public byte[]? bytes { get; private set; }

    /// <summary>The opened bundle (bundle requests).</summary>
    public AssetBundle? bundle { get; private set; }

    /// <summary>A plain download: no cache, no version.</summary>
    public static BundleRequest Get(string url)
    {
        var request = new BundleRequest(url);
        request.Run(async () => request.bytes = await request.Fetch());
        return request;
    }

    /// <summary>
    /// The bundle <paramref name="name"/> at version <paramref name="hash"/>: from the bundle cache
    /// when it holds that version, else downloaded, checked against the hash and stored there.
    /// </summary>
    public static BundleRequest GetBundle(string url, string name, Hash128 hash)
    {
        var request = new BundleRequest(url);
        request.Run(async () =>
        {
            var data = BundleCache.Read(name, hash);
            if (data == null)
            {
                data = await request.Fetch();
                var actual = Hash128.Compute(data);
                if (actual != hash) throw new InvalidDataException($"資材包 {name} 的內容雜湊不符：應為 {hash}，實為 {actual}");
                BundleCache.Store(name, hash, data);
            }
            request.bundle = AssetBundle.LoadFromMemory(data, name);
        });
        return request;
    }

    /// <summary>Stops the transfer if it still runs.</summary>
    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
    }

    private void Run(Func<Task> work) => Task.Run(async () =>
    {
        try { await work(); }
        catch (Exception e) { _error = e.Message.Length > 0 ? e.Message : e.GetType().Name; }
        finally
        {
            SetProgress(1f);
            _done = true;
        }
    });

    private async Task<byte[]> Fetch()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            const string scheme = "file://";
            var path = url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? url[scheme.Length..] : url;
            if (new FileInfo(path).Length > AssetBundle.MaxBundleBytes) throw new InvalidDataException($"檔案過大：{url}");
            return await File.ReadAllBytesAsync(path, _cancel.Token);
        }
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP/{(int)response.StatusCode} {response.ReasonPhrase}");
        var length = response.Content.Headers.ContentLength;
        if (length > AssetBundle.MaxBundleBytes) throw new InvalidDataException($"檔案過大：{url}");
        await using var source = await response.Content.ReadAsStreamAsync(_cancel.Token);
        using var target = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await source.ReadAsync(buffer, _cancel.Token)) > 0)
        {
            if (target.Length + read > AssetBundle.MaxBundleBytes) throw new InvalidDataException($"檔案過大：{url}");
            target.Write(buffer, 0, read);
            if (length > 0) SetProgress((float)((double)target.Length / length.Value));
        }
        return target.ToArray();
    }

    private void SetProgress(float value) => Volatile.Write(ref _progressBits, BitConverter.SingleToInt32Bits(Math.Clamp(value, 0f, 1f)));
}
