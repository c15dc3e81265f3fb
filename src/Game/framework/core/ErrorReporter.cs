using Engine;

namespace Muro;

/// <summary>A source of one section of an error report.</summary>
public interface IErrorReportProvider
{
    /// <summary>The section text (empty contributes nothing) and its place: lower orders come first.</summary>
    string GetErrorReport(out int order);
}

/// <summary>
/// Watches the engine's log and hands each new error or exception, with the report gathered from
/// the providers, to the one report handler. A text repeated within a second stays silent.
/// </summary>
public static class ErrorReporter
{
    public delegate void ReportHandler(string log, string report);

    private static readonly Dictionary<string, float> _logs = new(StringComparer.Ordinal);
    private static bool _installed;
    private static bool _reporting;

    /// <summary>The receiver of reports; without one every log is ignored.</summary>
    public static ReportHandler? reportHandler;

    /// <summary>Providers registered by code, besides the scene components that provide.</summary>
    public static readonly List<IErrorReportProvider> reportProviders = new();

    /// <summary>A log whose message contains one of these is never reported (driver noise).</summary>
    public static readonly List<string> ignoreLogs = new() { "EGL_BAD_NATIVE_WINDOW" };

    /// <summary>Switches the log on and starts watching it; later calls do nothing.</summary>
    [RunAtStartup]
    public static void Initialize()
    {
        if (_installed) return;
        _installed = true;
        Log.enabled = true;
        Log.messageReceived += CheckShowError;
    }

    public static void CheckShowError(string message, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        if (reportHandler == null) return;
        if (ignoreLogs.Any(ignore => message.Contains(ignore, StringComparison.Ordinal))) return;
        var log = message + "\n" + stackTrace;
        var now = Time.unscaledTime;
        var last = _logs.TryGetValue(log, out var seen) ? seen : float.MinValue;
        _logs[log] = now;
        if (now - last <= 1f || _reporting) return;
        // An error the handler itself raises is logged but not reported: its stack is deeper each
        // time, so the repeat rule alone would recurse until the stack runs out.
        _reporting = true;
        try { reportHandler(log, string.Join("\n\n", GetReports())); }
        finally { _reporting = false; }
    }

    /// <summary>The providers' sections: empty ones dropped, equal ones merged, sorted by order.</summary>
    public static string[] GetReports()
    {
        var scene = ComponentFinder<IErrorReportProvider>.Find();
        // Each provider object once, scene components first.
        return scene.Concat(reportProviders).Distinct(ReferenceEqualityComparer.Instance).Cast<IErrorReportProvider>()
            .Select(GetReport)
            .Where(r => !string.IsNullOrEmpty(r.text))
            .DistinctBy(r => r.text)
            .OrderBy(r => r.order)
            .Select(r => r.text)
            .ToArray();
    }

    public static (string text, int order) GetReport(IErrorReportProvider provider)
    {
        var order = 0;
        try { return (provider.GetErrorReport(out order), order); }
        catch (Exception e) { return ("GetErrorReport Exception: " + e, order); }
    }

    /// <summary>Back to the state at start-up (tests).</summary>
    internal static void Reset()
    {
        Log.messageReceived -= CheckShowError;
        _installed = false;
        _logs.Clear();
        reportHandler = null;
        reportProviders.Clear();
        ignoreLogs.Clear();
        ignoreLogs.Add("EGL_BAD_NATIVE_WINDOW");
    }
}
