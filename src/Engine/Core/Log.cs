using System.Diagnostics;

namespace Engine;

/// <summary>Kinds of log message, most severe first (the filter admits a type and all before it).</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>
/// A log message notification: text, stack trace (empty for a type that carries none, see
/// <see cref="Log.SetStackTrace"/>), type.
/// </summary>
public delegate void LogCallback(string condition, string stackTrace, LogType type);

/// <summary>
/// The engine's log. Every message admitted by the filter reaches <see cref="messageReceived"/>
/// on the main thread (messages from other threads are queued until the next frame) and the sink.
/// </summary>
public static class Log
{
    private static readonly Queue<(string text, string stack, LogType type)> _pending = new();
    private static readonly object _gate = new();
    private static int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>The log is on; when off, nothing is reported.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Admits messages of this type and every more severe one. Exceptions always pass.</summary>
    public static LogType filterLogType { get; set; } = LogType.Log;

    // Capturing and formatting a stack costs tens of microseconds, paid on every line whether or
    // not a reader looks at it; plain messages and warnings are written often and read as text.
    private static readonly bool[] _stackTraces = DefaultStackTraces();

    /// <summary>Seen by every admitted message, on the main thread.</summary>
    public static event LogCallback? messageReceived;

    /// <summary>Where messages are written besides the callback (console by default; tests may silence it).</summary>
    public static Action<string, LogType>? sink { get; set; } = (text, type) =>
    {
        var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
        writer.WriteLine($"[{type}] {text}");
    };

    public static void Info(object? message) => Write(message?.ToString() ?? "Null", LogType.Log, null);
    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", LogType.Warning, null);
    public static void Error(object? message) => Write(message?.ToString() ?? "Null", LogType.Error, null);
    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(message?.ToString() ?? "Assertion failed", LogType.Assert, null);
    }

    public static void Exception(Exception e) =>
        Write($"{e.GetType().Name}: {e.Message}", LogType.Exception, HasStackTrace(LogType.Exception) ? e.StackTrace ?? "" : "");

    /// <summary>
    /// Whether messages of <paramref name="type"/> carry a stack trace to <see cref="messageReceived"/>:
    /// the caller's for errors, assertions, warnings and plain messages, the exception's own for
    /// exceptions. By default errors, assertions and exceptions do; warnings and plain messages don't.
    /// </summary>
    public static void SetStackTrace(LogType type, bool capture) => _stackTraces[Index(type)] = capture;

    public static bool HasStackTrace(LogType type) => _stackTraces[Index(type)];

    /// <summary>Back to the default stack-trace setting of every type.</summary>
    public static void ResetStackTraces() => DefaultStackTraces().CopyTo(_stackTraces, 0);

    /// <summary>Marks the calling thread as the main thread (the host does this at start-up).</summary>
    public static void BindMainThread() => _mainThread = Environment.CurrentManagedThreadId;

    private static void Write(string text, LogType type, string? stack)
    {
        if (!enabled) return;
        if (type != LogType.Exception && type > filterLogType) return;
        stack ??= HasStackTrace(type) ? new StackTrace(2, false).ToString() : "";
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            lock (_gate) _pending.Enqueue((text, stack, type));
            return;
        }
        Deliver(text, stack, type);
    }

    /// <summary>Delivers messages queued from worker threads; the host calls it once a frame.</summary>
    public static void FlushPending()
    {
        while (true)
        {
            (string text, string stack, LogType type) item;
            lock (_gate)
            {
                if (_pending.Count == 0) return;
                item = _pending.Dequeue();
            }
            Deliver(item.text, item.stack, item.type);
        }
    }

    private static int Index(LogType type) =>
        type is >= LogType.Error and <= LogType.Exception
            ? (int)type
            : throw new ArgumentOutOfRangeException(nameof(type), "沒有這種紀錄類別：" + type);

    private static bool[] DefaultStackTraces()
    {
        var traces = new bool[(int)LogType.Exception + 1];
        traces[(int)LogType.Error] = traces[(int)LogType.Assert] = traces[(int)LogType.Exception] = true;
        return traces;
    }

    private static void Deliver(string text, string stack, LogType type)
    {
        sink?.Invoke(text, type);
        var handlers = messageReceived;
        if (handlers == null) return;
        foreach (LogCallback h in handlers.GetInvocationList())
        {
            // A failing handler must not take the log down with it, nor recurse into itself.
            try { h(text, stack, type); }
            catch (System.Exception e) { sink?.Invoke($"log handler failed: {e.Message}", LogType.Error); }
        }
    }
}
