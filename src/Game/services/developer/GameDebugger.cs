using System.Text.RegularExpressions;
using Engine;

namespace Muro;

/// <summary>
/// Developer mode: the enabled state of the one <see cref="GameDebugger"/>. Never stored. While it
/// is on, a hidden square in the top-left corner opens the overlay with the frame rate, the test
/// buttons and the captured log. The log is captured from the first time the mode is on.
/// </summary>
public class GameDebugger : Behaviour
{
    public const int MaxLogs = 512;
    public const string LogMailTitle = "Sorvenhallow Logs";

    /// <summary>Test buttons of the overlay, by label, in the order added.</summary>
    public static readonly OrderedDictionary<string, Action> tests = new();

    private readonly Queue<(LogType type, string text)> _logs = new();
    private readonly Dictionary<LogType, bool> _logShows = new() { [LogType.Log] = false, [LogType.Warning] = true, [LogType.Error] = true };
    private (LogType type, string text)[] _logTexts = Array.Empty<(LogType, string)>();
    private bool _placed;
    private bool _options;
    private Rect _hidden;
    private string _logRegex = "";
    private Vector2 _logScroll;
    private float _fps;
    private float _fpsTime;
    private int _fpsFrames;

    /// <summary>The first debugger in the loaded scenes and kept objects, inactive ones included.</summary>
    public static GameDebugger? instance => ComponentFinder<GameDebugger>.Find().FirstOrDefault();

    /// <summary>Developer mode; setting it without a debugger does nothing.</summary>
    public static bool enable
    {
        get => instance is { enabled: true };
        set
        {
            var debugger = instance;
            if (debugger != null) debugger.enabled = value;
        }
    }

#if DEBUG
    public static bool isDebugBuild => true;
#else
    public static bool isDebugBuild => false;
#endif

    /// <summary>Developer mode or a debug build: gates the extra diagnostic log lines.</summary>
    public static bool enableAny => isDebugBuild || enable;

    /// <summary>The overlay is open.</summary>
    public bool options => _options;

    /// <summary>The invisible button that opens the overlay (GUI space: origin top left).</summary>
    public Rect hidden => _hidden;

    /// <summary>Frames per second, measured only while the overlay is open.</summary>
    public float frameRate => _fps;

    /// <summary>The overlay's log pattern (a regular expression, case ignored; an invalid one is ignored).</summary>
    public string logRegex
    {
        get => _logRegex;
        set => _logRegex = value ?? "";
    }

    public Vector2 logScroll => _logScroll;

    /// <summary>The visible entries as of the last <see cref="RefreshLogTexts"/>, oldest first.</summary>
    public IReadOnlyList<(LogType type, string text)> logTexts => _logTexts;

    /// <summary>The engine logger admits every type (on) or only errors, assertions and exceptions (off).</summary>
    public static bool logAll
    {
        get => Log.filterLogType == LogType.Log;
        set => Log.filterLogType = value ? LogType.Log : LogType.Assert;
    }

    protected override void Start() => Log.messageReceived += QueueLog;

    protected override void OnDestroy() => Log.messageReceived -= QueueLog;

    protected override void Update()
    {
        if (!_placed) Show(false);
        if (_options) CountFrame();
        else if (Input.GetMouseButtonDown(0) && _hidden.Contains(new Vector2(Input.mousePosition.x, Screen.height - Input.mousePosition.y)))
            Show(true);
    }

    public void Show(bool show)
    {
        _placed = true;
        var side = Screen.height * 0.05f;
        _hidden = new Rect(0f, 0f, side, side);
        _fps = 0f;
        _fpsTime = 0f;
        _fpsFrames = 0;
        _options = show;
    }

    public bool IsShown(LogType type) => _logShows[type];

    public void SetShown(LogType type, bool shown)
    {
        if (!_logShows.ContainsKey(type)) throw new ArgumentOutOfRangeException(nameof(type), "只分 Log、Warning、Error 三類：" + type);
        _logShows[type] = shown;
    }

    public void ScrollToTop() => _logScroll = Vector2.zero;

    public void ScrollToBottom() => _logScroll = new Vector2(0f, float.MaxValue);

    public void ClearLogs() => _logs.Clear();

    /// <summary>Rebuilds the visible entries from the type switches and the pattern (each layout pass).</summary>
    public void RefreshLogTexts()
    {
        var pattern = TryPattern(_logRegex);
        _logTexts = _logs.Where(e => _logShows[e.type] && (pattern == null || pattern.IsMatch(e.text))).ToArray();
    }

    /// <summary>Mails the visible lines, newest first, then closes the overlay.</summary>
    public void SendLogs()
    {
        var lines = _logTexts.Reverse().Select(e => e.text);
        MailSender.Create().Setup(string.Join("\n\n", lines), LogMailTitle, Array.Empty<string>());
        Show(false);
    }

    private void QueueLog(string message, string stackTrace, LogType type)
    {
        // Engine names: Error, Assert, Warning, Log, Exception.
        var text = AccountManager.Redact($"[{type.ToString()[0]}] {message}\n{stackTrace}");
        _logs.Enqueue((type is LogType.Assert or LogType.Exception ? LogType.Error : type, text));
        while (_logs.Count > MaxLogs) _logs.Dequeue();
    }

    private void CountFrame()
    {
        _fpsFrames++;
        _fpsTime += Time.unscaledDeltaTime;
        if (_fpsTime < 0.5f) return;
        _fps = _fpsFrames / _fpsTime;
        _fpsFrames = 0;
        _fpsTime = 0f;
    }

    private static Regex? TryPattern(string pattern)
    {
        if (pattern.Length == 0) return null;
        try { return new Regex(pattern, RegexOptions.IgnoreCase); }
        catch (ArgumentException) { return null; }
    }
}
