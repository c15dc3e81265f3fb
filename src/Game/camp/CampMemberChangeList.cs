using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The stand-by list of the party screen: one stand-by button per party role, by priority, each
/// hidden while its role sits in a team slot. Showing the party screen republishes the team.
/// </summary>
public class CampMemberChangeList : UIBehaviour
{
    private bool _started;
    private CampMemberChangeButton[] _buttons = [];
    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        _hub.onMembersChanged += ShowButtons;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onMembersChanged -= ShowButtons;
    }

    // The party screen shown or hidden: every team widget refreshes from the republished team.
    protected override void OnCanvasHierarchyChanged()
    {
        var hub = CampManager.instance;
        if (_started && hub != null && GetComponentInParent<Canvas>() is { enabled: true }) hub.ChangeMember(0, null);
    }

    /// <summary>Shows the stand-by button of every role that is not in the team, and the list's help text.</summary>
    public void ShowButtons(IReadOnlyDictionary<int, PropertyBasic> members)
    {
        foreach (var button in GetButtons())
            button.sceneObject.SetActive(!members.Values.Contains(button.role, ReferenceEqualityComparer.Instance));
        InformationPanel.Show(CampMemberChangeButton.HELP_PANEL, [() => Language.GetText(CampMemberChangeButton.HELP_TEXT + "Standby")]);
    }

    /// <summary>The stand-by buttons for the party by priority, rebuilt only when the party changed.</summary>
    public CampMemberChangeButton[] GetButtons() =>
        _buttons = CampRoleButtons.Sync(_buttons, transform, b => b.role, CreateButton);

    /// <summary>A stand-by button for <paramref name="role"/> on an instance of its selection template.</summary>
    public CampMemberChangeButton CreateButton(SceneObject instance, PropertyBasic role)
    {
        var button = instance.AddComponent<CampMemberChangeButton>();
        button.role = role;
        return button;
    }
}
