using Engine;

namespace Muro;

/// <summary>
/// One bundle of the manifest: where it lives, its version, whether the cache holds that
/// version, and its file size once asked for.
/// </summary>
public class AssetBundleInfo
{
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Remote asset domain path ("/" separated, no trailing "/"); empty when none.</summary>
    public string domain;
    /// <summary>The bundle's relative path name ("/" separated, never empty).</summary>
    public string name;
    /// <summary>The version hash as 32 hexadecimal digits.</summary>
    public string hash;
    /// <summary>File size in bytes; -1 until learned.</summary>
    public int size;

    public AssetBundleInfo(string name, Hash128 hash, int size = -1) : this("", name, hash, size) { }

    public AssetBundleInfo(string? domain, string name, Hash128 hash, int size = -1)
    {
        this.name = (name ?? "").Replace('\\', '/').Trim('/');
        if (this.name.Length == 0) throw new ArgumentNullException(nameof(name), "資材名不能是空值！");
        this.domain = (domain ?? "").Replace('\\', '/').TrimEnd('/');
        this.hash = hash.ToString();
        this.size = size;
    }

    public string url => domain.Length == 0 ? name : domain.TrimEnd('/', '\\') + "/" + name;

    public Hash128 hash128 => Hash128.Parse(hash);

    /// <summary>The bundle cache holds this bundle at this version.</summary>
    public bool cached => !string.IsNullOrEmpty(name) && BundleCache.IsVersionCached(name, hash128);

    /// <summary>
    /// Asks for the file size: a HEAD request for a web address, the file length otherwise.
    /// On success the size is stored in <see cref="size"/>; on failure it stays and the task has the error.
    /// </summary>
    public IAsyncTask<int> FetchSize()
    {
        if (string.IsNullOrEmpty(domain)) throw new ArgumentNullException(nameof(domain), "網域不能是空值！");
        if (string.IsNullOrEmpty(name)) throw new ArgumentNullException(nameof(name), "資材名不能是空值！");
        return url.StartsWith("http", StringComparison.OrdinalIgnoreCase) ? FetchRemoteSize() : FetchLocalSize();
    }

    /// <summary>The file length, within the call.</summary>
    public IAsyncTask<int> FetchLocalSize()
    {
        const string scheme = "file://";
        var path = url.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? url[scheme.Length..] : url;
        try
        {
            size = unchecked((int)new FileInfo(path).Length);
            return new AdaptAsyncTask<int>(null, () => size);
        }
        catch (Exception e)
        {
            return Failed(e.Message);
        }
    }

    /// <summary>A HEAD request answered on a worker thread; the task is polled on the main thread.</summary>
    public IAsyncTask<int> FetchRemoteSize()
    {
        var answer = new RemoteAnswer();
        var task = new AdaptAsyncTask<int>(null, () => size)
        {
            finisher = () => answer.done,
            errorer = () => answer.error,
        };
        try
        {
            var request = new HttpRequestMessage(HttpMethod.Head, url);
            _ = _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead)
                .ContinueWith(sent => FinishFetchSize(request, sent, answer), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            // An address the client refuses outright (malformed, unknown scheme).
            return Failed(e.Message);
        }
        AppUtility.DontSleep(() => task.finish);
        return task;
    }

    // Worker thread: the size or error is written before done, so a poller that sees done sees them.
    private void FinishFetchSize(HttpRequestMessage request, Task<HttpResponseMessage> sent, RemoteAnswer answer)
    {
        try
        {
            using var response = sent.GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            size = unchecked((int)(response.Content.Headers.ContentLength ?? -1));
        }
        catch (Exception e)
        {
            answer.error = e.Message;
            WarnFailure(e.Message);
        }
        finally
        {
            request.Dispose();
            answer.done = true;
        }
    }

    private IAsyncTask<int> Failed(string message)
    {
        WarnFailure(message);
        return new AdaptAsyncTask<int>(null, () => size) { errorer = () => message };
    }

    private void WarnFailure(string message) => Log.Warning(string.Format("取檔案尺寸失敗 {0}\n{1}", url, message));

    private sealed class RemoteAnswer
    {
        public volatile bool done;
        public volatile string? error;
    }

    /// <summary>
    /// Text from the letters of <paramref name="format"/>: "u" the address instead of the name,
    /// "h" the hash, "s" the size, "t" the type name around it (else a closing ".").
    /// </summary>
    public string ToString(string? format)
    {
        format ??= "";
        var text = format.Contains('u') ? url : name;
        if (format.Contains('h')) text += ", " + hash;
        if (format.Contains('s')) text += ", " + size;
        return format.Contains('t') ? typeof(AssetBundleInfo).FullName + "(" + text + ")" : text + ".";
    }

    public override string ToString() => ToString("t");
}
