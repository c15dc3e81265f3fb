using Engine;

namespace Muro;

/// <summary>
/// A button that runs a deferred action once, when the player confirms. A requester arms every
/// live button of a key (usually the id of the confirmation panel it fills at the same time);
/// <see cref="onSet"/> opens the panel or shows the button; a click runs the action and disarms.
/// </summary>
public class DelayButton : Behaviour, IPointerClickHandler
{
    // Buttons that have woken, in waking order.
    private static readonly List<DelayButton> _registry = new();

    /// <summary>The key under which the button is armed.</summary>
    public string key = "";

    /// <summary>Raised every time the button is armed.</summary>
    public EventBinding onSet = new();

    private Action? _action;

    /// <summary>Arms every live button whose key equals <paramref name="key"/> (exactly), in waking order.</summary>
    /// <exception cref="ArgumentNullException">No key or no action; nothing is armed.</exception>
    public static void Set(string key, Action action)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentNullException(nameof(key), "識別鍵不能是空值！");
        if (action == null) throw new ArgumentNullException(nameof(action), "未設置動作！");
        _registry.RemoveAll(b => b == null);
        foreach (var button in _registry.ToArray())
            if (button.key == key) button.SetAction(action);
    }

    /// <summary>Arms this button alone, replacing what it held.</summary>
    /// <exception cref="ArgumentNullException">No action.</exception>
    public void SetAction(Action action)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action), "未設置動作！");
        onSet.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Run();

    /// <summary>
    /// Runs the armed action, if any; the button is disarmed afterwards, also when the action armed
    /// it again. A button on the same object calls it for a keyboard press.
    /// </summary>
    public void Run()
    {
        var action = _action;
        if (action == null) return;
        try { action(); }
        finally { _action = null; }
    }

    protected override void Awake() => _registry.Add(this);

    protected override void OnDestroy()
    {
        _registry.Remove(this);
        _action = null;
    }
}
