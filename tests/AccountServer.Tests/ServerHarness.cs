/*
 * Runs the real account server inside the test process and provides the clients and clock to test
 * it with. The constructor prepares the engine's statics and calls Start, which builds the server
 * with a fault filter, a fake social verifier and a log collector added. Tests take clients from
 * NewClient and pass their tasks to Finish, Ok or ErrorOf, which step the host while the request
 * runs. FaultFilter looks at the faults table on each request and lets Misbehave answer in the
 * server's place when a path matches. Stop and Start can be repeated on the same data, and
 * DisposeAsync ends with deleting the folder.
 */
using System.Collections.Concurrent;
using System.Text;
using AccountServer;
using Engine;
using Game.Tests.Boot;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Muro;
using Xunit;

namespace AccountServer.Tests;

/// <summary>A way the server misbehaves on one path.</summary>
public enum Fault
{
    Hang,
    Status500,
    BadJson,
    NullUser,
    HugeBody,
    HalfBody,
    Archive,
}

/// <summary>
/// The account server on a free loopback port in this process, with its database in a temporary
/// folder that outlives restarts, faults switched on per path, and the engine's headless host on
/// which the game's client runs.
/// </summary>
public sealed class ServerHarness : IAsyncDisposable
{
    /// <summary>
    /// Holds a "game" folder for the client's saves and a "server" folder for the database; the
    /// random name keeps harnesses apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "account-server-" + Guid.NewGuid().ToString("N"));
    private readonly string[] _settings;
    private WebApplication? _app;

    public ServerHarness(params string[] settings)
    {
        _settings = settings;
        Log.sink = null;
        host = new Host();
        Application.persistentDataPath = Path.Combine(_root, "game");
        Preferences.UseMemory();
        // Reports a network without asking the machine, so the tests also run offline;
        // DisposeAsync puts the real check back.
        AppUtility.networkCheck = () => true;
        Start();
    }

    public Host host { get; }

    /// <summary>
    /// Set anew by each Start. A client copies it when it is made, so clients from before a restart
    /// keep the old address.
    /// </summary>
    public string url { get; private set; } = "";

    /// <summary>Faults by request path, switched on and off by the tests.</summary>
    public ConcurrentDictionary<string, Fault> faults { get; } = new();

    /// <summary>A bytes body served by <see cref="Fault.Archive"/>.</summary>
    public byte[] archive { get; set; } = [];

    /// <summary>The social platform whose tokens the server checks through its verifier ("facebook").</summary>
    public FakeSocialProvider social { get; } = new();

    /// <summary>Every line the server logged.</summary>
    public ConcurrentQueue<string> serverLog { get; } = new();

    public void Start()
    {
        // Port 0 lets the system pick a free port. The data path is the same for each start, which
        // is how accounts outlive a restart.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--AccountServer:DataPath=" + Path.Combine(_root, "server") };
        // The test's settings come last, because a later command-line value replaces an earlier
        // one with the same key.
        args.AddRange(_settings);
        _app = AccountServerApp.Build(args.ToArray(), builder =>
        {
            builder.Services.AddSingleton<IStartupFilter>(new FaultFilter(this));
            builder.Services.AddSingleton<ISocialVerifier>(new FakeVerifier(social));
            builder.Logging.AddProvider(new ListLoggerProvider(serverLog));
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        // The real port is known once the server has started, so this cannot be read earlier.
        url = _app.Urls.Single();
    }

    public void Stop()
    {
        // Allows a test to stop the server itself and DisposeAsync to call this again.
        if (_app == null) return;
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _app = null;
    }

    public GameClient NewClient(float timeout = 10f) => new()
    {
        serverUrl = url + "/api/",
        allowLoopbackHttp = true,
        timeout = timeout,
        encryptionKey = "",
    };

    /// <summary>Frames of the manual clock while the real request runs.</summary>
    public T Finish<T>(T task, float delta = 1f / 600f) where T : IAsyncTask
    {
        // The limit is real time, while the task sees the stepped clock. At the default step a 10
        // second client timeout needs 6000 frames, each with a sleep of at least 1 ms, so a test
        // that waits for a timeout can pass a larger delta.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!task.finish)
        {
            Assert.True(DateTime.UtcNow < deadline, "the task never finished");
            Thread.Sleep(1);
            host.Step(delta);
        }
        return task;
    }

    /// <summary>Finishes a task that must succeed.</summary>
    public T Ok<T>(IAsyncTask<T> task)
    {
        Finish(task);
        Assert.Null(task.error);
        return task.result;
    }

    /// <summary>
    /// For tasks without a result; the generic overload also hands the result back.
    /// </summary>
    public void Ok(IAsyncTask task)
    {
        Finish(task);
        Assert.Null(task.error);
    }

    /// <summary>
    /// Null means the request succeeded.
    /// </summary>
    public string? ErrorOf(IAsyncTask task, float delta = 1f / 600f) => Finish(task, delta).error;

    public async ValueTask DisposeAsync()
    {
        Stop();
        AppUtility.networkCheck = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;
        // Pooled SQLite connections keep the database file open, which can block the deletion of
        // the folder below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await Task.Yield();
        // A file still in use leaves the temporary folder behind but does not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private sealed class FaultFilter(ServerHarness harness) : IStartupFilter
    {
        /// <summary>
        /// Adds the fault check before next builds the server's own pipeline, so a faulty path is
        /// answered before the server sees the request.
        /// </summary>
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, inner) =>
            {
                var path = context.Request.Path.Value ?? "";
                // Matches by the start of the path: "/files/" covers the download addresses below
                // it, and "/api/Login" would also catch a longer path that begins that way. With
                // overlapping keys the choice between them is not defined.
                var key = harness.faults.Keys.FirstOrDefault(k => path.StartsWith(k, StringComparison.Ordinal));
                if (key == null)
                {
                    await inner();
                    return;
                }
                await Misbehave(harness.faults[key], context, harness.archive);
            });
            next(app);
        };

        private static async Task Misbehave(Fault fault, HttpContext context, byte[] archive)
        {
            var response = context.Response;
            switch (fault)
            {
                case Fault.Hang:
                    // Holds the request until the client gives up or the server stops; the
                    // cancellation is the expected way out.
                    try { await Task.Delay(Timeout.Infinite, context.RequestAborted); }
                    catch (OperationCanceledException) { }
                    break;
                case Fault.Status500:
                    response.StatusCode = 500;
                    await response.WriteAsync("internal error");
                    break;
                case Fault.BadJson:
                    // Cut off after "user", so the reply has a success status but cannot be
                    // parsed.
                    await response.WriteAsync("{\"err\":false,\"user\":");
                    break;
                case Fault.NullUser:
                    // Valid JSON that reports no error but carries no user, so the client has to
                    // check for it.
                    await response.WriteAsync("{\"err\":false,\"msg\":\"\",\"user\":null,\"value\":\"\"}");
                    break;
                case Fault.HugeBody:
                    // No length announced: the client must count while reading.
                    var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                    // Up to 64 chunks of 64 KiB, 4 MiB in all, ending early once the client hangs
                    // up.
                    for (var i = 0; i < 64 && !context.RequestAborted.IsCancellationRequested; i++)
                        await response.Body.WriteAsync(chunk, context.RequestAborted);
                    break;
                case Fault.HalfBody:
                    // Announces the full length but sends half, such as 2048 of 4096 bytes. The
                    // flush pushes that half out before Abort drops the connection, so the client
                    // has really begun to read.
                    response.ContentLength = archive.Length;
                    await response.Body.WriteAsync(archive.AsMemory(0, archive.Length / 2));
                    await response.Body.FlushAsync();
                    context.Abort();
                    break;
                case Fault.Archive:
                    response.ContentLength = archive.Length;
                    await response.Body.WriteAsync(archive);
                    break;
            }
        }
    }

    /// <summary>The platform's side of the fake login: who a token belongs to.</summary>
    private sealed class FakeVerifier(FakeSocialProvider provider) : ISocialVerifier
    {
        public string platform => "facebook";

        /// <summary>
        /// Asks the harness's own provider, so a token issued by another FakeSocialProvider is not
        /// confirmed.
        /// </summary>
        public Task<string?> VerifyAsync(string proof, CancellationToken cancel) => Task.FromResult(provider.Verify(proof));
    }

    private sealed class ListLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        /// <summary>
        /// Loggers of all categories write to the one queue, which is concurrent because requests
        /// log from several threads.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines);

        public void Dispose() { }

        private sealed class ListLogger(ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception's text is appended, so a check for secrets in the log covers
            /// exceptions as well.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                lines.Enqueue(formatter(state, exception) + (exception == null ? "" : "\n" + exception));
        }
    }
}
