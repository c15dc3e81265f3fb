using System.Text.RegularExpressions;
using Engine;

namespace Muro;

/// <summary>
/// Developer mode: the enabled state of the one <see cref="GameDebugger"/>. Never stored. While it
/// is on, a hidden square in the top-left corner opens the overlay with the frame rate, the test
/// buttons and the captured log. The log is captured from the first time the mode is on.
/// </summary>
public class GameDebugger : Behaviour, IGuiHandler
{
    public const int MaxLogs = 512;
    public const string LogMailTitle = "Sorvenhallow Logs";

    /// <summary>Test buttons of the overlay, by label, in the order added.</summary>
    public static readonly OrderedDictionary<string, Action> tests = new();

    private readonly Queue<(LogType type, string text)> _logs = new();
    private readonly Dictionary<LogType, bool> _logShows = new() { [LogType.Log] = false, [LogType.Warning] = true, [LogType.Error] = true };
    private (LogType type, string text)[] _logTexts = Array.Empty<(LogType, string)>();
    private static readonly LogType[] _shownTypes = [LogType.Log, LogType.Warning, LogType.Error];
    private static readonly Dictionary<LogType, Color> _logColors = new()
    {
        [LogType.Log] = new Color(0f, 0f, 0f, 0f), [LogType.Warning] = Color.yellow, [LogType.Error] = Color.red,
    };

    private GuiStyle? _button;
    private GuiStyle? _label;
    private GuiStyle? _field;
    private GuiStyle? _fpsGood;
    private GuiStyle? _fpsBad;
    private readonly Dictionary<LogType, GuiStyle> _logStyles = new();
    private bool _options;
    private Rect _hidden;
    private string _logRegex = "";
    // The pattern compiled for _logRegex; the overlay rebuilds its list every layout pass.
    private (string source, Regex? regex) _pattern = ("", null);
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
        if (_options) CountFrame();
    }

    public void OnGui()
    {
        if (_label == null) Show(false);
        if (!_options)
        {
            if (Gui.InvisibleButton(_hidden)) Show(true);
            return;
        }
        GuiLayout.BeginVertical();
        DrawCommonRow();
        DrawTests();
        DrawLogOptions();
        DrawLogList();
        GuiLayout.EndVertical();
    }

    public void Show(bool show)
    {
        if (_label == null)
        {
            _button = Gui.skin.button.Copy();
            _label = Gui.skin.label.Copy();
            _label.background = new Color(0f, 0f, 0f, 0.7f);
            _field = Gui.skin.textField.Copy();
            _fpsGood = _label.Copy();
            _fpsGood.textColor = new Color(0f, 1f, 0f, 1f);
            _fpsBad = _label.Copy();
            _fpsBad.textColor = new Color(1f, 0f, 0f, 1f);
        }
        // A colour with alpha 0 keeps the label's own text colour.
        foreach (var (type, color) in _logColors)
        {
            var style = _label.Copy();
            if (color.a > 0f) style.textColor = color;
            _logStyles[type] = style;
        }
        _button!.fontSize = _label.fontSize = _field!.fontSize = _fpsGood!.fontSize = _fpsBad!.fontSize = (int)(Screen.height * 0.03f);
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
        if (_pattern.source != _logRegex) _pattern = (_logRegex, TryPattern(_logRegex));
        var pattern = _pattern.regex;
        _logTexts = _logs.Where(e => _logShows[e.type] && (pattern == null || pattern.IsMatch(e.text))).ToArray();
    }

    /// <summary>Mails the visible lines, newest first, then closes the overlay.</summary>
    public void SendLogs()
    {
        var lines = _logTexts.Reverse().Select(e => e.text);
        MailSender.Create().Setup(string.Join("\n\n", lines), LogMailTitle, Array.Empty<string>());
        Show(false);
    }

    private void DrawCommonRow()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("關閉", _button)) Show(false);
        GuiLayout.Label($"FPS: {_fps:F1}", _fps > 30f ? _fpsGood : _fpsBad);
        if (GuiLayout.Button("登出", _button)) AccountManager.Logout();
        GuiLayout.EndHorizontal();
    }

    private void DrawTests()
    {
        foreach (var row in tests.Chunk(4))
        {
            GuiLayout.BeginHorizontal();
            foreach (var (label, run) in row)
                if (GuiLayout.Button(label, _button)) run();
            GuiLayout.EndHorizontal();
        }
    }

    private void DrawLogOptions()
    {
        GuiLayout.BeginHorizontal();
        logAll = GuiLayout.Toggle(logAll, "Log：", _label, Screen.width * 0.2f);
        _logRegex = GuiLayout.TextField(_logRegex, _field);
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        foreach (var type in _shownTypes)
            _logShows[type] = GuiLayout.Toggle(_logShows[type], type.ToString()[..1], _label);
        if (GuiLayout.Button("頂", _button)) ScrollToTop();
        if (GuiLayout.Button("底", _button)) ScrollToBottom();
        if (GuiLayout.Button("清", _button)) ClearLogs();
        if (GuiLayout.Button("寄", _button)) SendLogs();
        GuiLayout.EndHorizontal();
    }

    private void DrawLogList()
    {
        RefreshLogTexts();
        _logScroll = GuiLayout.BeginScrollView(_logScroll, Screen.height * 0.7f);
        foreach (var (type, text) in _logTexts)
        {
            if (text.Length > 0) GuiLayout.Label(text, _logStyles[type]);
        }
        GuiLayout.EndScrollView();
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
