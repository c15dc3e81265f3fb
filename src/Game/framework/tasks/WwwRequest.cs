using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Muro;

/// <summary>
/// One HTTP request running in the background while the main thread polls it. Everything it
/// reports is written by the worker before <see cref="isDone"/> turns true. Disposing of a request
/// that is still running abandons it.
/// </summary>
public sealed class WwwRequest : IDisposable
{
    // The task's own real-time limit decides when a request has taken too long.
    private static readonly HttpClient _http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private long _received;
    private long _length = -1;

    private readonly long _maxBytes;

    private WwwRequest(string url, long maxBytes)
    {
        this.url = url;
        _maxBytes = maxBytes;
    }

    /// <summary>The error of a response whose body is longer than the request allows.</summary>
    public const string TooLargeError = "ResponseTooLarge";

    public string url { get; }

    public bool isDone => _done;

    /// <summary>0 to 1 as the body arrives; 0 while its length is unknown, 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (_done) return 1f;
            var length = Interlocked.Read(ref _length);
            return length > 0 ? Math.Min(1f, (float)Interlocked.Read(ref _received) / length) : 0f;
        }
    }

    /// <summary>The HTTP status, 0 when no response came.</summary>
    public int responseCode { get; private set; }

    /// <summary>Null on success; otherwise why the request failed (transport error or HTTP error status).</summary>
    public string? error { get; private set; }

    public byte[] bytes { get; private set; } = Array.Empty<byte>();

    public string text => Encoding.UTF8.GetString(bytes);

    public IReadOnlyDictionary<string, string> responseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Starts the request: a POST of <paramref name="body"/> when it is not empty, else a GET.</summary>
    /// <param name="maxBytes">The longest response body taken; a longer one ends the request with
    /// <see cref="TooLargeError"/> as soon as it shows. 0 or less: no limit.</param>
    public static WwwRequest Send(string url, byte[] body, IEnumerable<KeyValuePair<string, string>> headers, long maxBytes = 0)
    {
        var request = new WwwRequest(url, maxBytes);
        var message = new HttpRequestMessage(body.Length > 0 ? HttpMethod.Post : HttpMethod.Get, url);
        if (body.Length > 0) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in headers)
        {
            // Content headers (the form's type among them) belong to the body; a GET has none.
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        _ = request.RunAsync(message);
        return request;
    }

    public void Dispose()
    {
        if (!_done) _abort.Cancel();
    }

    private async Task RunAsync(HttpRequestMessage message)
    {
        using var _ = message;
        try
        {
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            responseHeaders = response.Headers.Concat(response.Content.Headers)
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
            var length = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _length, length);
            if (_maxBytes > 0 && length > _maxBytes) error = TooLargeError;
            else
            {
                var body = await ReadBody(response.Content).ConfigureAwait(false);
                if (body == null) error = TooLargeError;
                else
                {
                    bytes = body;
                    if (responseCode >= 400) error = StatusText(response);
                }
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            // Abandoned: nobody reads it any more.
        }
        catch (Exception e)
        {
            error = TransportText(e);
        }
        _done = true;
    }

    // Null when the body outgrew the limit: what came is dropped and the rest is never read.
    private async Task<byte[]?> ReadBody(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync(_abort.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, _abort.Token).ConfigureAwait(false)) > 0)
        {
            if (_maxBytes > 0 && buffer.Length + read > _maxBytes) return null;
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private static string StatusText(HttpResponseMessage response)
    {
        var text = $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode}";
        return string.IsNullOrEmpty(response.ReasonPhrase) ? text : text + " " + response.ReasonPhrase;
    }

    /// <summary>The error text of a connection that broke off before the whole answer came.</summary>
    public const string ReceiveError = "Failed to receive data";

    private static string TransportText(Exception e)
    {
        var socket = e.InnerException as SocketException ?? e as SocketException;
        return socket?.SocketErrorCode switch
        {
            SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
            SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
                or SocketError.TimedOut => "Cannot connect to destination host",
            // The connection was cut while the answer was coming (the server went away half-way).
            _ when e is HttpIOException or IOException || e.InnerException is IOException => ReceiveError,
            _ => e.Message,
        };
    }
}
