using Engine;

namespace Muro;

/// <summary>
/// The hidden switch of developer mode on the staff board: ten canvas-hierarchy notifications of
/// the board in quick succession (no two more than a second of game time apart) toggle the mode.
/// A notification that arrives while the board's own canvas is off does not count, so switching
/// the canvas off and on counts once, and an object shown with its canvas off not at all.
/// </summary>
public class GameDebuggerSwitcher : UIBehaviour
{
    public const string BoardName = "Board_Staff";
    private const int _Presses = 10;

    private float _time = float.MinValue;
    private int _count;

    /// <summary>After each scene switch, attaches a switcher to the active staff board; later calls do nothing more.</summary>
    [RunAtStartup]
    public static void RegisterAttach()
    {
        SceneSwitcher.onAfterGo -= Attach;
        SceneSwitcher.onAfterGo += Attach;
    }

    private static void Attach()
    {
        var board = SceneObject.Find(BoardName);
        if (board == null) return;
        if (board.GetComponent<Canvas>() == null)
        {
            Log.Error($"{BoardName} 上沒有 Canvas，開發模式開關無法裝上。");
            return;
        }
        board.AddComponent<GameDebuggerSwitcher>();
    }

    /// <summary>"開啟開發模式。" or "關閉開發模式。", read at each call.</summary>
    public static string StateText() => (GameDebugger.enable ? "開啟" : "關閉") + "開發模式。";

    protected override void OnCanvasHierarchyChanged()
    {
        if (GetComponent<Canvas>() is not { enabled: true }) return;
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
