using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// A button of the party screen's swap board. Slot buttons (<see cref="space"/> 1 and up) show
/// the member of their slot; stand-by buttons (space 0, a role) stand for one party role; the
/// removal button (space 0, no role) empties a slot. The player selects one button, then one of
/// the other kind: a stand-by role goes into a slot, or the removal button empties it.
/// </summary>
public class CampMemberChangeButton : Behaviour, IPointerClickHandler
{
    public const string HELP_PANEL = "Help";
    public const string HELP_TEXT = "HelpCampMember";

    /// <summary>The team slot, 1 and up; 0 for stand-by and removal buttons.</summary>
    public int space;
    /// <summary>The slot's member, or the stand-by button's role.</summary>
    [NonSerializedField] public PropertyBasic? role;

    // The selection is shared by every button and outlives a scene: the first team update of the
    // next scene clears it, and destroyed buttons leave the registry at the next click.
    private static CampMemberChangeButton? _current;
    private static readonly List<CampMemberChangeButton> _buttons = new();

    static CampMemberChangeButton() => World.AddResetHook(() =>
    {
        _current = null;
        _buttons.Clear();
    });

    private CampManager? _hub;

    /// <summary>The selected button; none when nothing is selected.</summary>
    public static CampMemberChangeButton? current => _current ? _current : null;

    public bool isSlot => space >= 1;

    protected override void Start()
    {
        _buttons.Add(this);
        _hub = CampManager.instance;
        if (_hub != null) _hub.onMembersChanged += UpdateState;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMembersChanged -= UpdateState;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        var selected = current;
        if (selected != null && selected.isSlot != isSlot)
        {
            // The team update that follows clears the selection.
            if (isSlot) hub.ChangeMember(space, selected.role);
            else hub.ChangeMember(selected.space, role);
            return;
        }
        _current = selected == this ? null : this;
        _buttons.RemoveAll(b => !b);
        foreach (var button in _buttons.ToArray()) button.UpdateState();
        var key = _current == null ? "Standby" : _current.isSlot ? "Order" : "Select";
        InformationPanel.Show(HELP_PANEL, [() => Language.GetText(HELP_TEXT + key)]);
    }

    /// <summary>A team update: a slot button takes its slot's member; the selection clears.</summary>
    public void UpdateState(IReadOnlyDictionary<int, PropertyBasic> members)
    {
        if (isSlot)
        {
            role = members.TryGetValue(space, out var member) ? member : null;
            SetAnimator(role != null ? "Standby" : "NoOne");
        }
        _current = null;
        UpdateState();
    }

    /// <summary>
    /// Recomputes the look: the elements show the role; a slot or stand-by button is pressed while
    /// selected or while it is a possible target; the removal button is usable only while a filled slot is selected.
    /// </summary>
    public void UpdateState()
    {
        foreach (var element in GetComponentsInChildren<CampMemberElement>(true)) element.UpdateField(role);
        var selected = current;
        if (isSlot || role != null)
            SetAnimator(selected == this || (selected != null && selected.isSlot != isSlot) ? "Pressed" : "Normal");
        else
            SetButton(selected is { isSlot: true, role: not null });
    }

    /// <summary>Fires the trigger on the button's animator, when the object is shown and the animator has it.</summary>
    public void SetAnimator(string trigger)
    {
        if (!sceneObject.activeInHierarchy) return;
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.HasParameter(trigger)) return;
        animator.ResetTrigger(trigger);
        animator.SetTrigger(trigger);
    }

    /// <summary>Makes the button usable or not: this component and the engine button's interactable flag.</summary>
    public void SetButton(bool enable)
    {
        enabled = enable;
        var button = GetComponent<Button>();
        if (button != null) button.interactable = enable;
    }
}
