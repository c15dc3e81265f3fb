/*
 * Exercises ErrorReporter through its static entry points: which log types it reports, how it
 * silences repeats, how it copes with a handler that logs errors itself, and how it gathers
 * sections from providers. The constructor resets and initializes the reporter, then installs a
 * handler that records into _reports. Tests feed it directly through CheckShowError or indirectly
 * through Log.Error. The reporter's state is static, so Dispose resets it again to keep handlers
 * and providers out of the next test.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

[Collection("engine")]
public sealed class ErrorReporterTests : IDisposable
{
    private readonly Host _host;
    private readonly List<(string log, string report)> _reports = new();

    public ErrorReporterTests()
    {
        Log.sink = null;
        _host = new Host();
        ErrorReporter.Reset();
        ErrorReporter.Initialize();
        ErrorReporter.reportHandler = (log, report) => _reports.Add((log, report));
    }

    public void Dispose() => ErrorReporter.Reset();

    private sealed class Section(string text, int order, bool fail = false) : IErrorReportProvider
    {
        public string GetErrorReport(out int order1)
        {
            // Assigned ahead of the throw, so the failing case leaves by the exception and not by
            // a missing order.
            order1 = order;
            if (fail) throw new InvalidOperationException("壞了");
            return text;
        }
    }

    public sealed class SceneSection : Behaviour, IErrorReportProvider
    {
        public string GetErrorReport(out int order) { order = 0; return "scene"; }
    }

    [Theory]
    [InlineData(LogType.Error, true)]
    [InlineData(LogType.Exception, true)]
    [InlineData(LogType.Assert, false)]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Log, false)]
    public void Only_errors_and_exceptions_are_reported(LogType type, bool reported)
    {
        ErrorReporter.CheckShowError("壞事", "at X", type);
        // Text and stack are joined by a line break. The report half is empty because no provider
        // was registered.
        Assert.Equal(reported ? new[] { ("壞事\nat X", "") } : Array.Empty<(string, string)>(), _reports);
    }

    [Fact]
    public void The_engine_log_feeds_the_hook_and_ignored_texts_stay_silent()
    {
        // This text is on the reporter's ignore list, so the single report must come from the next
        // call.
        Log.Error("eglSwap: EGL_BAD_NATIVE_WINDOW (0x300B)");
        Log.Error("真的錯了");
        Assert.StartsWith("真的錯了\n", Assert.Single(_reports).log);
    }

    [Fact]
    public void Without_a_handler_nothing_is_reported_and_nothing_remembered()
    {
        // If the call without a handler were remembered, the second "a" in the same frame would be
        // swallowed as a repeat.
        ErrorReporter.reportHandler = null;
        ErrorReporter.CheckShowError("a", "", LogType.Error);
        ErrorReporter.reportHandler = (log, report) => _reports.Add((log, report));
        ErrorReporter.CheckShowError("a", "", LogType.Error);
        Assert.Single(_reports);
    }

    [Fact]
    public void A_repeated_text_is_silent_until_it_has_been_absent_for_over_a_second()
    {
        // Ten seconds of calls 0.1 s apart give one report, because each silenced call restarts
        // the quiet period.
        for (var i = 0; i < 100; i++)
        {
            ErrorReporter.CheckShowError("每幀", "", LogType.Error);
            _host.Step(0.1f);
        }
        Assert.Single(_reports);
        // One step of 0.1 s already followed the last call, so this makes about 0.9 s of absence:
        // still silent, and the call below starts the period anew. The 2 s run after it exceeds
        // one second, so the text is reported again.
        _host.Run(0.8f, 0.1f);
        ErrorReporter.CheckShowError("每幀", "", LogType.Error);
        Assert.Single(_reports);
        _host.Run(2f, 0.1f);
        ErrorReporter.CheckShowError("每幀", "", LogType.Error);
        Assert.Equal(2, _reports.Count);
    }

    [Fact]
    public void Different_texts_in_one_frame_each_report_once()
    {
        // Alternating texts show that the reporter remembers more than the latest one.
        foreach (var text in new[] { "a", "b", "a", "b" }) ErrorReporter.CheckShowError(text, "s", LogType.Error);
        Assert.Equal(new[] { "a\ns", "b\ns" }, _reports.Select(r => r.log));
    }

    [Fact]
    public void An_error_raised_by_the_handler_is_logged_but_not_reported_again()
    {
        var seen = new List<string>();
        Log.messageReceived += Seen;
        try
        {
            // Each nested error has a deeper stack, so the repeat rule alone would never stop it.
            ErrorReporter.reportHandler = (log, report) =>
            {
                _reports.Add((log, report));
                Log.Error("表單範本不見了");
            };
            Log.Error("存檔失敗");
            Log.Error("讀檔失敗");
        }
        finally { Log.messageReceived -= Seen; }
        Assert.Equal(new[] { "存檔失敗", "讀檔失敗" }, _reports.Select(r => r.log.Split('\n')[0]));
        // Sorted because a nested error can reach this listener before the error that caused it.
        // Both nested errors are logged, yet neither shows up in _reports.
        Assert.Equal(new[] { "存檔失敗", "表單範本不見了", "表單範本不見了", "讀檔失敗" }, seen.Order(StringComparer.Ordinal));

        void Seen(string message, string stack, LogType type) => seen.Add(message);
    }

    [Fact]
    public void Sections_are_merged_sorted_and_failures_become_text()
    {
        var sceneSection = new SceneObject("board").AddComponent<SceneSection>();
        ErrorReporter.reportProviders.AddRange(new IErrorReportProvider[]
        {
            new Section("same", 3), new Section("", -9), new Section("same", -5), sceneSection,
            new Section("first", int.MinValue), new Section("", 7, fail: true),
        });

        var sections = ErrorReporter.GetReports();

        // The empty text at -9 is dropped. The two "same" sections become one, placed after
        // "scene" at 0, so its order is 3 and not -5. The scene component, though added to the
        // list by hand, appears once, and the thrown exception takes the last place as text.
        Assert.Equal(new[] { "first", "scene", "same" }, sections[..3]);
        Assert.StartsWith("GetErrorReport Exception: System.InvalidOperationException: 壞了", sections[3]);
        Assert.Equal(4, sections.Length);
    }
}
