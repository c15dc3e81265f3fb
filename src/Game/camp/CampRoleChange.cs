using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>One role tab: a click shows its role on every camp screen.</summary>
public class CampRoleChangeButton : Behaviour, IPointerClickHandler
{
    [NonSerializedField] public PropertyBasic? role;

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        hub.ChangeRole(role);
        InformationPanel.Show("Info", []);
    }
}

/// <summary>
/// The role tabs: one per party role by priority, the shown role's tab highlighted (and deaf to
/// clicks), each marked while its role is in the team ("SelectInTeam") or has skill or property
/// points to spend ("SkillUp", "PropertyUp").
/// </summary>
public class CampRoleChangeList : Behaviour
{
    public const string MARK_IN_TEAM = "SelectInTeam";
    public const string MARK_SKILL_POINTS = "SkillUp";
    public const string MARK_PROPERTY_POINTS = "PropertyUp";

    private CampRoleChangeButton[] _buttons = [];
    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onMembersChanged += CheckMembers;
        _hub.onRoleChanged += CheckRole;
    }

    protected override void OnDestroy()
    {
        if (_hub == null) return;
        _hub.onMembersChanged -= CheckMembers;
        _hub.onRoleChanged -= CheckRole;
    }

    private void CheckMembers(IReadOnlyDictionary<int, PropertyBasic> members) => UpdateMarks(members.Values);

    private void CheckRole(PropertyBasic? role)
    {
        SwitchButton(role);
        UpdateMarks(null);
    }

    /// <summary>Highlights the tab of <paramref name="role"/> and lets every other tab take clicks.</summary>
    public void SwitchButton(PropertyBasic? role)
    {
        foreach (var button in GetButtons())
        {
            var shown = ReferenceEquals(button.role, role);
            button.enabled = !shown;
            if (shown) button.GetComponent<RadioButton>()?.OnPointerClick(null);
        }
    }

    /// <summary>Sets every tab's marks; the team mark only when <paramref name="members"/> are given.</summary>
    public void UpdateMarks(IEnumerable<PropertyBasic>? members)
    {
        var team = members?.ToHashSet(ReferenceEqualityComparer.Instance);
        foreach (var button in GetButtons())
        {
            var role = button.role!;
            if (team != null) SetMark(button, MARK_IN_TEAM, team.Contains(role));
            SetMark(button, MARK_SKILL_POINTS, role.SkillPoint1 > 0);
            SetMark(button, MARK_PROPERTY_POINTS, role.PropertyPoint1 > 0);
        }
    }

    /// <summary>Shows or hides the tab's child named <paramref name="mark"/>; a tab without one is left alone.</summary>
    public void SetMark(CampRoleChangeButton button, string mark, bool active) =>
        button.transform.Find(mark)?.sceneObject.SetActive(active);

    /// <summary>The tabs for the party by priority, rebuilt only when the party changed.</summary>
    public CampRoleChangeButton[] GetButtons() =>
        _buttons = CampRoleButtons.Sync(_buttons, transform, b => b.role, CreateButton);

    /// <summary>A tab for <paramref name="role"/> on an instance of its selection template, with a radio of its group that only code clicks.</summary>
    public CampRoleChangeButton CreateButton(SceneObject instance, PropertyBasic role)
    {
        var radio = instance.AddComponent<RadioButton>();
        radio.enabled = false;
        radio.normal = "Normal";
        radio.highlight = "Pressed";
        var tab = instance.AddComponent<CampRoleChangeButton>();
        tab.role = role;
        return tab;
    }
}
