using Engine;

namespace Muro;

/// <summary>
/// The hidden switch of developer mode on the staff board: the board shown ten times in quick
/// succession (no two showings more than a second of game time apart) toggles the mode. The
/// board is shown when its object is switched on again; the showing that attaches the switcher
/// does not count.
/// </summary>
public class GameDebuggerSwitcher : Behaviour
{
    public const string BoardName = "Board_Staff";
    private const int _Presses = 10;

    private float _time = float.MinValue;
    private int _count;
    private bool _attached;

    /// <summary>After each scene switch, attaches a switcher to the active staff board; later calls do nothing more.</summary>
    [RunAtStartup]
    public static void RegisterAttach()
    {
        SceneSwitcher.onAfterGo -= Attach;
        SceneSwitcher.onAfterGo += Attach;
    }

    private static void Attach() => SceneObject.Find(BoardName)?.AddComponent<GameDebuggerSwitcher>();

    /// <summary>"開啟開發模式。" or "關閉開發模式。", read at each call.</summary>
    public static string StateText() => (GameDebugger.enable ? "開啟" : "關閉") + "開發模式。";

    protected override void OnEnable()
    {
        if (!_attached) { _attached = true; return; }
        OnBoardShown();
    }

    private void OnBoardShown()
    {
        var now = Time.time;
        if (now - _time > 1f) _count = 0;
        _time = now;
        if (_count < _Presses - 1) { _count++; return; }
        _count = 0;
        GameDebugger.enable = !GameDebugger.enable;
        OverlapMessage.ShowMessage([StateText]);
    }
}

/// <summary>Raises its event when it starts and developer mode is as <see cref="mode"/> asks.</summary>
public class GameDebugChecker : Behaviour
{
    /// <summary>True: checks for developer mode on; false: for off.</summary>
    public bool mode;

    /// <summary>Wired in the template.</summary>
    public EventBinding onChecked = new();

    protected override void Start()
    {
        if (mode == GameDebugger.enable) onChecked.Invoke();
    }
}
