using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// One GET or form POST polled as a task: a form from a field dictionary, extra headers, a time-out
/// in real time, a converter of the finished request and an optional completion callback. The
/// converter and the callback are read only when the request has ended, so callers may set them
/// right after construction.
/// </summary>
public class WwwAsyncTask<T> : IAsyncTask<T>
{
    /// <summary>The start-text key of a request that ran past <see cref="timeout"/>.</summary>
    public const string TimeoutError = "NetworkTimeout";

    /// <summary>Seconds of real time; 0 or less means none. Read at every poll.</summary>
    public float timeout;
    public Func<WwwRequest, T>? resulter;
    public Action<WwwAsyncTask<T>>? finisher;

    /// <param name="fields">Byte arrays become binary parts, other values text fields; none at all makes a GET.</param>
    /// <param name="maxBytes">The longest response body taken (0 or less: any); a longer one fails with
    /// <see cref="WwwRequest.TooLargeError"/>.</param>
    public WwwAsyncTask(string url, IEnumerable<KeyValuePair<string, object>>? fields, IEnumerable<KeyValuePair<string, string>>? headers,
        float timeout = -1f, Func<WwwRequest, T>? resulter = null, Action<WwwAsyncTask<T>>? finisher = null, long maxBytes = 0)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentNullException(nameof(url), "url 不能是空值！");
        this.url = url;
        this.timeout = timeout;
        this.resulter = resulter;
        this.finisher = finisher;
        var form = GetForm(fields);
        var request = WwwRequest.Send(url, form.data, GetHeaders(form, headers), maxBytes);
        Routines.StartGlobal(WaitWww(request));
        AppUtility.DontSleep(() => finish);
    }

    /// <summary>A GET with no headers and no time-out.</summary>
    public WwwAsyncTask(string url, Func<WwwRequest, T>? resulter, Action<WwwAsyncTask<T>>? finisher = null)
        : this(url, null, null, -1f, resulter, finisher)
    {
    }

    public bool finish { get; private set; }
    public float progress { get; private set; }
    public string? error { get; private set; }
    public T result { get; private set; } = default!;
    public string url { get; }

    public override string ToString() => $"{GetType().FullName}({url})";

    public static WwwForm GetForm(IEnumerable<KeyValuePair<string, object>>? fields)
    {
        var form = new WwwForm();
        foreach (var (name, value) in fields ?? Enumerable.Empty<KeyValuePair<string, object>>())
        {
            if (value == null) throw new ArgumentNullException(nameof(fields), $"表單欄位 {name} 沒有值！");
            if (value is byte[] data) form.AddBinaryData(name, data);
            else form.AddField(name, value.ToString() ?? "");
        }
        return form;
    }

    /// <summary>The form's own headers, then the given ones; naming one of the form's again fails.</summary>
    public static Dictionary<string, string> GetHeaders(WwwForm form, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        var all = form.headers;
        foreach (var (name, value) in headers ?? Enumerable.Empty<KeyValuePair<string, string>>()) all.Add(name, value);
        return all;
    }

    private IEnumerator WaitWww(WwwRequest request)
    {
        yield return null;
        var start = Time.realtimeSinceStartup;
        while (!request.isDone && error == null)
        {
            if (timeout > 0f && Time.realtimeSinceStartup - start > timeout) error = TimeoutError;
            progress = request.downloadProgress;
            yield return null;
        }
        if (!string.IsNullOrEmpty(request.error)) error = request.error;
        if (error == null && resulter != null)
        {
            try { result = resulter(request); }
            catch (Exception e) { error = e.Message; }
        }
        request.Dispose();
        progress = 1f;
        finish = true;
        finisher?.Invoke(this);
    }
}
