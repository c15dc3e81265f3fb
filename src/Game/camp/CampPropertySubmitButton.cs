using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// Spends one property point of the shown role on one stat (Strength, Health, Speed or Magic),
/// after the player confirms on the panel <see cref="panel"/> (at once without one). Shown only
/// while the shown role has points to spend.
/// </summary>
public class CampPropertySubmitButton : Behaviour, IPointerClickHandler
{
    public PropertyType type = PropertyType.Strength;
    /// <summary>Text id of the stat's name, {0} of the confirmation.</summary>
    [TextId]
    public string text = "";
    /// <summary>Text id of the confirmation.</summary>
    [TextId]
    public string format = "";
    /// <summary>The confirmation panel's id and its confirmation buttons' key; empty spends at once.</summary>
    public string panel = "";

    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub != null) _hub.onRoleChanged += CheckShow;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onRoleChanged -= CheckShow;
    }

    /// <summary>Shows the button exactly while <paramref name="role"/> has property points.</summary>
    public void CheckShow(PropertyBasic? role) => sceneObject.SetActive(role is { PropertyPoint1: > 0 });

    public void OnPointerClick(PointerEventData? e)
    {
        if (string.IsNullOrEmpty(panel))
        {
            Submit();
            return;
        }
        InformationPanel.Show(panel, [() => string.Format(Language.GetText(format), Language.GetText(text))]);
        DelayButton.Set(panel, Submit);
    }

    /// <summary>
    /// Raises the stat by 1 on the role shown now and spends one of its points. A role without
    /// points is refused: a confirmation can outlive the role it was asked for.
    /// </summary>
    /// <exception cref="ArgumentException">The button's stat cannot be raised with points.</exception>
    public void Submit()
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        if (type is < PropertyType.Strength or > PropertyType.Magic)
            throw new ArgumentException("只有 Strength、Health、Speed、Magic 可以增加屬性值。", nameof(type));
        var role = hub.currentRole;
        if (role == null || role.PropertyPoint1 <= 0)
        {
            Log.Warning(string.Format("{0} 沒有屬性點數可用，不增加 {1}。", role?.Name1, type));
            return;
        }
        switch (type)
        {
            case PropertyType.Health: role.ApplyHealth(role.Health1 + 1); break;
            case PropertyType.Speed: role.Speed1 += 1; break;
            case PropertyType.Magic: role.Magic1 += 1; break;
            default: role.Strength1 += 1; break;
        }
        role.PropertyPoint1 -= 1;
        hub.SavePlayer(true);
        hub.ChangeRole(role);
    }
}

/// <summary>
/// A marker shown while a role has points to spend: with <see cref="role"/> set only for that
/// role while it is shown, otherwise while any party role has them.
/// </summary>
public class CampPropertyUpShower : Behaviour
{
    /// <summary>SkillPoint or PropertyPoint; any other type never shows.</summary>
    public PropertyType type = PropertyType.SkillPoint;
    [NonSerializedField] public PropertyBasic? role;

    private CampManager? _hub;

    protected override void Start()
    {
        _hub = CampManager.instance;
        if (_hub == null) return;
        CheckShow(role);
        _hub.onRoleChanged += CheckShow;
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.onRoleChanged -= CheckShow;
    }

    public void CheckShow(PropertyBasic? shown) => sceneObject.SetActive(CheckRole(shown));

    public bool CheckRole(PropertyBasic? shown)
    {
        if (role != null) return ReferenceEquals(shown, role) && CheckProperty(role);
        return SaveDataCS.Require().MainData1.GetRoles(false).Any(CheckProperty);
    }

    public bool CheckProperty(PropertyBasic candidate) => type switch
    {
        PropertyType.PropertyPoint => candidate.PropertyPoint1 > 0,
        PropertyType.SkillPoint => candidate.SkillPoint1 > 0,
        _ => false,
    };
}
