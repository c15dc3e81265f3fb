/*
 * Answers real HTTP requests on a loopback port so that tests can exercise a client without an
 * outside network. The constructor picks a port, starts the listener and runs Serve in the
 * background, which passes each accepted request to Handle on its own task. Handle records the
 * request, looks up a handler by path, and then closes or aborts the response. Routes and records
 * are touched from several threads, so both are locked when written. Register a route before
 * sending its request, or the answer is 404.
 */
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Framework.Tasks;

/// <summary>What the server saw of one request.</summary>
public sealed record SeenRequest(string method, string path, string? contentType, byte[] body, NameValueCollection headers);

/// <summary>
/// An HTTP server on 127.0.0.1 only, for the tests' own requests. Each path answers through a
/// handler; the server records what it was sent.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Serves as its own lock. Keys are matched exactly against the absolute path, without the
    /// query, and a later Route for the same path replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpServer()
    {
        port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        // Not awaited: Serve runs until the listener closes and handles that exception itself.
        _ = Task.Run(Serve);
    }

    public int port { get; }

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    /// <summary>
    /// An entry is added before the response is sent, so a client that has its answer finds its
    /// request here.
    /// </summary>
    public List<SeenRequest> seen { get; } = new();

    /// <summary>Answers <paramref name="path"/> with a status and a text body.</summary>
    public LocalHttpServer Answer(string path, int status, string body) => Route(path, async c =>
    {
        c.Response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        // Counted in bytes, not characters, since UTF-8 can need several bytes for one character.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
    });

    /// <summary>Accepts <paramref name="path"/> and answers only when the server stops.</summary>
    public LocalHttpServer Hang(string path) => Route(path, c => Task.Delay(Timeout.Infinite, _stop.Token));

    public LocalHttpServer Route(string path, Func<HttpListenerContext, Task> handler)
    {
        lock (_routes) _routes[path] = handler;
        return this;
    }

    /// <summary>A port on 127.0.0.1 where nothing listens.</summary>
    public static int FreePort()
    {
        // Binding to port 0 makes the system assign an unused port. The probe is stopped before
        // returning so that the caller can bind the number itself or meet a closed port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes this wait throw, which is how the loop ends. The stop
            // token does not interrupt it.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Runs apart from the loop so that a hanging route does not hold up other requests.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var body = new MemoryStream();
        // The body is read in full before routing, so the record is complete even for a 404 or a
        // hanging path.
        await request.InputStream.CopyToAsync(body);
        lock (seen) seen.Add(new SeenRequest(request.HttpMethod, request.Url!.AbsolutePath, request.ContentType, body.ToArray(), request.Headers));
        Func<HttpListenerContext, Task>? handler;
        // The lock covers the lookup but not the handler, so a slow handler does not block Route.
        lock (_routes) _routes.TryGetValue(request.Url.AbsolutePath, out handler);
        try
        {
            if (handler == null) context.Response.StatusCode = 404;
            else await handler(context);
            context.Response.Close();
        }
        catch (Exception) { context.Response.Abort(); }
    }

    public void Dispose()
    {
        // Cancelled first so that handlers waiting in Hang are released before the listener
        // closes.
        _stop.Cancel();
        _listener.Close();
    }
}
