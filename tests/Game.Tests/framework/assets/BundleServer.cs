/*
 * Gives the loader tests a real HTTP source whose traffic they can inspect and stall. Serve
 * accepts connections until _stop is cancelled and hands each to Answer on its own task, so a
 * stalled path does not block the others. Answer records the path in requested, then sends a file
 * below root or a 404. Tests and server tasks run on different threads, hence the concurrent
 * collections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Framework.Assets;

/// <summary>
/// Serves the files of a folder over HTTP on 127.0.0.1 (GET only, one request per connection).
/// Paths in <see cref="stalled"/> get their headers and then nothing until the server stops. It
/// stops itself when disposed, and at the latest after two minutes.
/// </summary>
internal sealed class BundleServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Cancels itself after two minutes, which ends the server even if Dispose is never reached.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(2));
    private readonly Task _serving;

    public BundleServer(string root)
    {
        this.root = root;
        // Started before the serving task, so address is valid as soon as the constructor returns.
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public string root { get; }
    public string address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    /// <summary>
    /// Used as a set: only the key counts, and it is compared with the unescaped path, leading
    /// slash included.
    /// </summary>
    public ConcurrentDictionary<string, byte> stalled { get; } = new();
    /// <summary>
    /// Holds paths answered with 404 as well, since they are recorded before the file is looked up.
    /// </summary>
    public ConcurrentQueue<string> requested { get; } = new();

    /// <summary>
    /// Compares only the end, so "/Main/ui" counts requests for "/Android/Main/ui".
    /// </summary>
    public int CountRequests(string pathEnd) => requested.Count(p => p.EndsWith(pathEnd, StringComparison.Ordinal));

    /// <summary>
    /// Can be called twice, as the offline test does: _stop is not disposed here, so cancelling it
    /// again does nothing. Cancelling also ends answers that are stalled.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _serving.Wait(TimeSpan.FromSeconds(10)); } catch (AggregateException) { }
    }

    private async Task Serve()
    {
        _stop.Token.Register(_listener.Stop);
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or closing the listener surfaces as one of these three exceptions, and
            // each means a normal end.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // The second word of the request line: "GET /Android/Main/ui HTTP/1.1" gives
            // "/Android/Main/ui".
            var path = Uri.UnescapeDataString(head.ToString().Split(' ')[1]);
            // Recorded before anything is sent, so a client that has its answer is already
            // counted.
            requested.Enqueue(path);
            // The leading slash has to go, because Path.Combine drops root when the second part is
            // itself rooted.
            var file = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
            if (!file.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) || !File.Exists(file))
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                return;
            }
            var body = await File.ReadAllBytesAsync(file, _stop.Token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
            // The headers have already promised the full length, so the client goes on waiting for
            // a body until _stop is cancelled.
            if (stalled.ContainsKey(path))
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
    }
}
