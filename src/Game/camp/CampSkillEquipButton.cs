using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// An equip slot of the shown role: the active skill's (<see cref="isActive"/>) or passive slot
/// <see cref="space"/> (passive slots open by level). While an owned skill of its kind is selected
/// on the tree the slot is "Selected" and a click puts the skill in; otherwise a click selects the
/// skill in the slot, which highlights the slot and finds the skill on the tree.
/// </summary>
public class CampSkillEquipButton : Behaviour, IPointerClickHandler
{
    public const string DISABLED = "Disabled", HIGHLIGHTED = "Highlighted", SELECTED = "Selected", NORMAL = "Normal";
    private static readonly string[] _looks = [DISABLED, HIGHLIGHTED, SELECTED, NORMAL];

    /// <summary>The active skill's slot; otherwise a passive slot.</summary>
    public bool isActive;
    /// <summary>Passive slot number from 1: it holds the role's passive skill at index space − 1.</summary>
    public int space = 1;
    public Image? icon;
    public Text? label;
    /// <summary>Text id shown while the slot is not open yet.</summary>
    [TextId]
    public string limitInfo = "";
    /// <summary>Text id shown while the slot is empty.</summary>
    [TextId]
    public string noneInfo = "";

    private Magie? _active;
    private PassiveSkill? _passive;
    private Magie? _equipActive;
    private PassiveSkill? _equipPassive;
    private CampManager? _hub;

    /// <summary>The skill in the slot: the active skill, else none.</summary>
    public Magie? active => _active;
    /// <summary>The skill in the slot: the passive skill, else none.</summary>
    public PassiveSkill? passive => _passive;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onRoleChanged += UpdateSkill;
        _hub.onSkillSelected += UpdateState;
        Language.onChanged += UpdateLabel;
    }

    protected override void OnDestroy()
    {
        Language.onChanged -= UpdateLabel;
        if (_hub == null) return;
        _hub.onRoleChanged -= UpdateSkill;
        _hub.onSkillSelected -= UpdateState;
    }

    /// <summary>Takes the role's skill of this slot, then shows its icon and name.</summary>
    public void UpdateSkill(PropertyBasic? role)
    {
        _active = null;
        _passive = null;
        if (role != null)
        {
            if (isActive) _active = role.ActiveSkill1.Count > 0 ? role.FirstActiveSkill : null;
            else if (role.PassiveSkill1.Count >= space) _passive = role.PassiveSkill1[space - 1];
        }
        if (icon)
        {
            var sprite = _active != null ? _active.TypeIcon : _passive != null ? ViewArt.LoadSprite(_passive.Image1) : null;
            icon!.sprite = sprite ?? ResourceLib.cache.blankImage;
        }
        UpdateLabel();
    }

    /// <summary>The skill's name; for an empty slot why it is empty.</summary>
    public void UpdateLabel()
    {
        var hub = CampManager.instance;
        if (hub == null || !label) return;
        string text;
        if (_active != null) text = _active.GetLanguage().Name;
        else if (_passive != null) text = _passive.GetLanguage().Name;
        else if (!isActive && hub.currentRole != null && hub.currentRole.GetPassiveSkillLimit() < space && !string.IsNullOrEmpty(limitInfo))
            text = Language.GetText(limitInfo);
        else if (!string.IsNullOrEmpty(noneInfo)) text = Language.GetText(noneInfo);
        else text = ItemLanguage.Find("Item_Text", ItemData.EMPTY_ID).Name;
        Language.Show(label!, text);
    }

    /// <summary>On every selection: the slot's look, and the skill a click would put in.</summary>
    public void UpdateState(PropertyBasic? role, Magie? active, PassiveSkill? passive)
    {
        for (var t = transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } canvas && !canvas.isActiveAndEnabled) return;
        var hub = CampManager.instance;
        var current = hub?.currentRole;
        if (!isActive && current != null && space > current.GetPassiveSkillLimit())
            SetState(DISABLED, null, null);
        else if (role != null && ReferenceEquals(role, current) && ReferenceEquals(active, _active) && ReferenceEquals(passive, _passive))
            SetState(HIGHLIGHTED, null, null);
        else if (Learnable(active?.MID1) || Learnable(passive?.ID1) || role != null)
            SetState(NORMAL, null, null);
        else if (isActive && active != null)
            SetState(SELECTED, active, null);
        else if (!isActive && passive != null)
            SetState(SELECTED, null, passive);
        else
            SetState(NORMAL, null, null);
    }

    // A skill the role does not own yet cannot go into a slot.
    private static bool Learnable(string? id)
    {
        if (id == null) return false;
        var tree = ComponentFinder<CampSkillTree>.current;
        return tree != null && tree.GetButton(id).state is OwnState.None or OwnState.Yet;
    }

    /// <summary>
    /// Keeps the skill a click puts in (none but for "Selected") and fires the look's trigger; the
    /// other looks' triggers are dropped, so that of several looks asked for in a frame the last one shows.
    /// </summary>
    public void SetState(string parameter, Magie? active, PassiveSkill? passive)
    {
        _equipActive = active;
        _equipPassive = passive;
        if (!sceneObject.activeInHierarchy) return;
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.HasParameter(parameter)) return;
        foreach (var look in _looks)
            if (animator.HasParameter(look)) animator.ResetTrigger(look);
        animator.SetTrigger(parameter);
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        var role = hub?.currentRole;
        if (hub == null || role == null) return;
        if (_equipActive != null || _equipPassive != null)
        {
            if (_equipActive != null) role.SetActiveSkill(_equipActive);
            else role.SetPassiveSkill(_equipPassive, space - 1);
            hub.SavePlayer(true);
            hub.ChangeRole(role);
        }
        else if (_active != null || _passive != null)
            hub.SelectSkill(role, _active, _passive);
    }
}
