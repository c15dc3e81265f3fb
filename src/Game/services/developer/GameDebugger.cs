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

    /// <summary>Frames the frame-time graph and its figures cover: five seconds at 60 frames a second.</summary>
    public const int FrameHistory = 300;

    /// <summary>A frame of the target rate, and the longest frame before the rate drops under 30.</summary>
    public const float FrameBudget = 1f / 60f, SlowFrame = 1f / 30f;

    // Frames up to this long draw green; the graph is as tall as GraphCeiling.
    private const float SmoothFrame = 0.02f, GraphCeiling = 0.05f;
    private const float FigureInterval = 0.5f;

    /// <summary>Test buttons of the overlay, by label, in the order added.</summary>
    public static readonly OrderedDictionary<string, Action> tests = new();

    private readonly Queue<(LogType type, string text)> _logs = new();
    private readonly Dictionary<LogType, bool> _logShows = new() { [LogType.Log] = false, [LogType.Warning] = true, [LogType.Error] = true };
    private readonly List<(LogType type, string text)> _logTexts = new();
    private static readonly LogType[] _shownTypes = [LogType.Log, LogType.Warning, LogType.Error];
    private static readonly string[] _shownTypeLabels = ["L", "W", "E"];
    private static readonly Color _graphBackground = new(0f, 0f, 0f, 0.7f), _guide = new(1f, 1f, 1f, 0.35f),
        _smoothBar = new(0f, 1f, 0f, 1f), _slowBar = Color.yellow, _hitchBar = new(1f, 0f, 0f, 1f);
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
    // The overlay's texts change twice a second, not every frame: made when they change, not per pass.
    private string _fpsText = "";
    private string _frameText = "";
    private double _lastFrameAt = double.NaN;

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

    /// <summary>
    /// The real time between this debugger's last frames, newest last, recorded while developer mode
    /// is on (time while it is off is not a frame): the overlay's graph and figures show them.
    /// </summary>
    public FrameTimes frameTimes { get; } = new(FrameHistory);

    /// <summary>The overlay's line of figures: mean, 99th percentile and longest of <see cref="frameTimes"/>.</summary>
    public string frameFigures => _frameText;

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

    protected override void OnEnable() => _lastFrameAt = double.NaN;

    protected override void Update()
    {
        // Real time, not the game's clamped frame delta: a half-second hitch shows as half a second.
        var now = Time.realtimeSinceStartupAsDouble;
        if (!double.IsNaN(_lastFrameAt)) frameTimes.Add((float)(now - _lastFrameAt));
        _lastFrameAt = now;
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
        DrawFrameGraph();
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
        UpdateTexts();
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
        _logTexts.Clear();
        foreach (var entry in _logs)
            if (_logShows[entry.type] && (pattern == null || pattern.IsMatch(entry.text))) _logTexts.Add(entry);
    }

    /// <summary>Mails the visible lines, newest first, then closes the overlay.</summary>
    public void SendLogs()
    {
        var lines = Enumerable.Reverse(_logTexts).Select(e => e.text);
        MailSender.Create().Setup(string.Join("\n\n", lines), LogMailTitle, Array.Empty<string>());
        Show(false);
    }

    private void DrawCommonRow()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("關閉", _button)) Show(false);
        GuiLayout.Label(_fpsText, _fps > 30f ? _fpsGood : _fpsBad);
        if (GuiLayout.Button("登出", _button)) AccountManager.Logout();
        GuiLayout.EndHorizontal();
    }

    /// <summary>
    /// One bar per frame, newest at the right, as tall as its time up to a ceiling of 50 ms: green
    /// up to 20 ms, yellow up to 1/30 s, red beyond (a hitch). Lines mark 1/60 s and 1/30 s.
    /// </summary>
    private void DrawFrameGraph()
    {
        var area = GuiLayout.Place(Screen.width * 0.5f, Screen.height * 0.1f);
        Gui.Box(area, _graphBackground);
        var scale = area.height / GraphCeiling;
        var bar = area.width / FrameHistory;
        var first = FrameHistory - frameTimes.count;
        for (var i = 0; i < frameTimes.count; i++)
        {
            var time = frameTimes[i];
            var height = MathF.Max(1f, MathF.Min(area.height, time * scale));
            var color = time <= SmoothFrame ? _smoothBar : time <= SlowFrame ? _slowBar : _hitchBar;
            Gui.Box(new Rect(area.x + (first + i) * bar, area.yMax - height, MathF.Max(1f, bar), height), color);
        }
        foreach (var line in (ReadOnlySpan<float>)[FrameBudget, SlowFrame])
            Gui.Box(new Rect(area.x, area.yMax - line * scale, area.width, 1f), _guide);
        GuiLayout.Label(_frameText, _label);
    }

    private void DrawTests()
    {
        for (var row = 0; row < tests.Count; row += 4)
        {
            GuiLayout.BeginHorizontal();
            for (var i = row; i < Math.Min(row + 4, tests.Count); i++)
            {
                var (label, run) = tests.GetAt(i);
                if (GuiLayout.Button(label, _button)) run();
            }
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
        for (var i = 0; i < _shownTypes.Length; i++)
            _logShows[_shownTypes[i]] = GuiLayout.Toggle(_logShows[_shownTypes[i]], _shownTypeLabels[i], _label);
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
        var text = AccountManager.Redact(stackTrace.Length == 0
            ? $"[{type.ToString()[0]}] {message}"
            : $"[{type.ToString()[0]}] {message}\n{stackTrace}");
        _logs.Enqueue((type is LogType.Assert or LogType.Exception ? LogType.Error : type, text));
        while (_logs.Count > MaxLogs) _logs.Dequeue();
    }

    private void CountFrame()
    {
        _fpsFrames++;
        _fpsTime += Time.unscaledDeltaTime;
        if (_fpsTime < FigureInterval) return;
        _fps = _fpsFrames / _fpsTime;
        _fpsFrames = 0;
        _fpsTime = 0f;
        UpdateTexts();
    }

    private void UpdateTexts()
    {
        _fpsText = $"FPS: {_fps:F1}";
        _frameText = $"近 {frameTimes.count} 影格：平均 {frameTimes.mean * 1000f:F1} ms，p99 {frameTimes.Percentile(0.99) * 1000f:F1} ms，最長 {frameTimes.max * 1000f:F1} ms";
    }

    private static Regex? TryPattern(string pattern)
    {
        if (pattern.Length == 0) return null;
        try { return new Regex(pattern, RegexOptions.IgnoreCase); }
        catch (ArgumentException) { return null; }
    }
}
