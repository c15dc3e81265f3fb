using Engine;

namespace Muro;

/// <summary>Switches a pointer raycaster on or off when this component is enabled or disabled.</summary>
public class RaycasterSwitcher : Behaviour
{
    public enum SwitchAction { None = 0, On = 1, Off = 2 }

    /// <summary>The raycaster to switch; the main camera's when unset.</summary>
    public BaseRaycaster? raycaster;
    public SwitchAction onEnable;
    public SwitchAction onDisable;

    protected override void OnEnable() => Set(onEnable);
    protected override void OnDisable() => Set(onDisable);

    public void Set(SwitchAction action)
    {
        if (action == SwitchAction.None) return;
        var target = raycaster != null ? raycaster : Camera.main?.GetComponent<BaseRaycaster>();
        if (target != null) target.enabled = action == SwitchAction.On;
    }
}
