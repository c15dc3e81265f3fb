using System.Collections;
using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Drives a field object's animator: at rest it shows whether a unit overlaps it, it offers its
/// press button while the player's unit stands on it with its action open, and it plays the attack
/// or the miss of a trap's firing. Units are followed through the trigger volumes; while a unit
/// overlaps the object its pointer-event trigger carries the object's press and release entries.
/// </summary>
public class SceneTouchAnimatorSetter : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
{
    public const string _POSITION = "Position";
    public const string _NORMAL = "Normal";
    public const string _OVERLAP = "Overlap";
    public const string _BUTTON = "Button";
    public const string _MISSED = "NoTarget";
    public const string _ATTACK = "Attack";

    /// <summary>Length of the attack or miss state, in seconds.</summary>
    public const float _ATTACK_TIME = 1.5f;

    private const string _ACTION_END = "ActionEnd";

    private Animator? _animator;
    private EventTrigger.Entry[] _entries = [];
    private readonly List<SceneObject> _roles = new();
    private readonly List<string> _states = new();

    /// <summary>The unit that arrived last among those overlapping the object; none when none does.</summary>
    public SceneObject? _current => _roles.Count > 0 ? _roles[^1] : null;

    /// <summary>The units overlapping the object, in arrival order.</summary>
    public IReadOnlyList<SceneObject> roles => _roles;

    protected override void Awake()
    {
        InitAnimator();
        InitEntries();
    }

    /// <summary>Takes the animator and gives it the object's place: 1 inside, 2 the leftmost column, 3 the top-left corner, 4 the top row.</summary>
    public void InitAnimator()
    {
        _animator = GetComponent<Animator>();
        if (_animator == null) return;
        var p = transform.localPosition;
        _animator.SetInteger(_POSITION, p.x > 8 ? (p.y < 15 ? 1 : 4) : (p.y < 15 ? 2 : 3));
        _states.Clear();
        foreach (var parameter in _animator.parameters)
            if (parameter.type == AnimatorParameterType.Bool) _states.Add(parameter.name);
    }

    /// <summary>The press entry offers the button; the release entry offers it again while the unit's action is open.</summary>
    public void InitEntries()
    {
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddListener(_ => StartRoutine(WaitButton()));
        var up = new EventTrigger.Entry { eventID = EventTriggerType.PointerUp };
        up.callback.AddListener(_ =>
        {
            if (CheckRoleAction()) StartRoutine(WaitButton());
        });
        _entries = [down, up];
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var role = other.sceneObject;
        if (role.GetComponent<Drag>() == null) return;
        HookEntries(role, true);
        _roles.Add(role);
        if (CheckAllowButton()) StartRoutine(WaitButton());
        else GotoNormal();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // By reference: a unit destroyed since it arrived still leaves.
        var index = _roles.FindIndex(r => ReferenceEquals(r, other.sceneObject));
        if (index < 0) return;
        HookEntries(_roles[index], false);
        _roles.RemoveAt(index);
        if (_roles.Count > 0) return;
        StopAllRoutines();
        GotoNormal();
    }

    /// <summary>Takes the object's two entries off the unit's pointer-event trigger and, with <paramref name="hook"/>, puts them at its end.</summary>
    // A spent object goes while units still stand on it: its entries leave their triggers with it,
    // or the next press on such a unit would run a routine on an object that is gone.
    protected override void OnDestroy()
    {
        foreach (var role in _roles) HookEntries(role, false);
        _roles.Clear();
    }

    public void HookEntries(SceneObject role, bool hook)
    {
        if (role == null) return;
        var trigger = role.GetComponent<EventTrigger>();
        if (trigger == null) return;
        foreach (var entry in _entries) trigger.triggers.Remove(entry);
        if (hook) trigger.triggers.AddRange(_entries);
    }

    /// <summary>
    /// The press button may show: a unit stands exactly on the object, the player's side acts with
    /// no unit mid-action, and that unit or the object is the one selected.
    /// </summary>
    public bool CheckAllowButton()
    {
        var role = _current;
        if (role == null) return false;
        var here = transform.position;
        var there = role.transform.position;
        if (here.x != there.x || here.y != there.y) return false;
        var turns = ComponentFinder<RoundCountrol>.current;
        if (turns == null || turns.NowActive != 1 || turns.ActiveControlPoint1 != 0) return false;
        var selected = ObjectSelector.selected;
        return selected == role || selected == sceneObject;
    }

    /// <summary>The overlapping unit's action is still open (its "ActionEnd" is off); false with no unit.</summary>
    public bool CheckRoleAction()
    {
        var role = _current;
        if (role == null) return false;
        var animator = role.GetComponent<Animator>();
        return animator == null || !animator.GetBool(_ACTION_END);
    }

    /// <summary>The resting state: "Overlap" while a unit is on the object, else "Normal".</summary>
    public void GotoNormal() => GotoState(_current != null ? _OVERLAP : _NORMAL);

    /// <summary>Shows one state: every boolean of the animator off, then the one named <paramref name="state"/> on.</summary>
    public void GotoState(string state)
    {
        Log.Info(string.Format("{0} 切換狀態：{1}，影格：{2}。", name, state, Time.frameCount));
        if (_animator == null) return;
        foreach (var other in _states) _animator.SetBool(other, false);
        _animator.SetBool(state, true);
    }

    /// <summary>Plays the firing's attack (a unit was hit) or miss; returns how long it lasts.</summary>
    public float GotoAttack(bool hasTarget)
    {
        StartRoutine(WaitAttack(hasTarget));
        return _ATTACK_TIME;
    }

    /// <summary>Offers the press button (for bindings).</summary>
    public void GotoButton() => StartRoutine(WaitButton());

    /// <summary>Shows the press button from the next frame for as long as it is allowed and the unit's action stays open.</summary>
    public IEnumerator WaitButton()
    {
        if (!CheckAllowButton() || (_animator != null && _animator.GetBool(_BUTTON))) yield break;
        yield return null;
        GotoState(_BUTTON);
        var wasOpen = CheckRoleAction();
        while (_current != null && _animator != null && _animator.GetBool(_BUTTON))
        {
            yield return null;
            if (!CheckAllowButton() || (wasOpen && !CheckRoleAction())) GotoNormal();
        }
    }

    /// <summary>After this frame and one more: the attack or miss for its time, then the resting state.</summary>
    public IEnumerator WaitAttack(bool hasTarget)
    {
        yield return WaitForEndOfFrame.instance;
        yield return null;
        GotoState(hasTarget ? _ATTACK : _MISSED);
        yield return new WaitForSeconds(_ATTACK_TIME);
        GotoNormal();
    }
}
