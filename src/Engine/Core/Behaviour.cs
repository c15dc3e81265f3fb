using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and lifecycle calls: Awake (once, at the object's first
/// activation), OnEnable, Start (before its first Update), Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool started;
    internal bool enabledCalled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || !awoken) return;
            if (value && sceneObject.activeInHierarchy) World.current.CallEnable(this);
            else if (!value && enabledCalled) World.current.CallDisable(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !destroyed && _enabled && sceneObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Joins the world's registries as it is switched on (before OnEnable).</summary>
    internal virtual void EnterWorld(World world) { }

    /// <summary>Leaves the world's registries as it is switched off (after OnDisable).</summary>
    internal virtual void LeaveWorld(World world) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Starts a routine owned by this behaviour; its first step runs now. It stops when the
    /// object is disabled or destroyed, or by <see cref="StopAllRoutines"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !sceneObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {name}: the object is inactive or destroyed");
        return World.current.routines.Start(routine, this);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && ReferenceEquals(routine.owner, this)) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);
}
