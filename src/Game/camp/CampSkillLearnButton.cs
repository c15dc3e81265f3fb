using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>
/// The Learn button of a learnable node: spends the skill's points and adds it to the role's
/// learned skills, after the player confirms on the panel <see cref="panel"/> (at once without
/// one). Its toggle shows it pressed while held and while the confirmation is open.
/// </summary>
public class CampSkillLearnButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Text id of the confirmation; {0} is the skill's name.</summary>
    [TextId]
    public string format = "";
    /// <summary>The confirmation panel's id and its confirmation button's key; empty learns at once.</summary>
    public string panel = "";
    /// <summary>Key of the confirmation's cancel button.</summary>
    public string cancel = "";

    private PropertyBasic? _role;
    private Magie? _active;
    private PassiveSkill? _passive;
    private string? _id;

    public void Setup(PropertyBasic role, Magie? active, PassiveSkill? passive)
    {
        _role = role;
        _active = active;
        _passive = passive;
        _id = active != null ? active.MID1 : passive?.ID1;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        if (CampManager.instance == null) return;
        if (string.IsNullOrEmpty(panel))
        {
            Learn();
            return;
        }
        SetToggle(true);
        DelayButton.Set(panel, Learn);
        if (!string.IsNullOrEmpty(cancel)) DelayButton.Set(cancel, () => SetToggle(false));
        var language = _active != null ? _active.GetLanguage : (Func<ItemLanguage>)_passive!.GetLanguage;
        InformationPanel.Show(panel, [() => string.Format(Language.GetText(format), language().Name)]);
    }

    public void OnPointerDown(PointerEventData? e) => SetToggle(true);

    public void OnPointerUp(PointerEventData? e) => SetToggle(false);

    /// <summary>Adds the skill to the role's learned skills and spends its points; a learned skill is left alone.</summary>
    public void Learn()
    {
        var hub = CampManager.instance;
        if (hub == null || _role == null || _id == null) return;
        var learned = _role.GetOwnSkills();
        if (learned.Contains(_id)) return;
        var front = SaveDataCS.Require().FrontList1.Find(f => f.ID1 == _id)
            ?? throw new KeyNotFoundException("未找到指定技能的前置條件資料：" + _id);
        learned.Add(_id);
        _role.SkillPoint1 -= front.Point;
        hub.SavePlayer(true);
        hub.ChangeRole(_role);
        hub.SelectSkill(null, _active, _passive);
    }

    private void SetToggle(bool on)
    {
        if (this && GetComponentInChildren<Toggle>(true) is { } toggle) toggle.isOn = on;
    }
}

/// <summary>The Remove button of a passive skill picked from its equip slot: the skill leaves every slot.</summary>
public class CampPassiveSkillRemoveButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private PropertyBasic? _role;
    private PassiveSkill? _passive;

    public void Setup(PropertyBasic role, PassiveSkill passive)
    {
        _role = role;
        _passive = passive;
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        if (hub == null || _role == null) return;
        _role.SetPassiveSkill(_passive, -1);
        hub.SavePlayer(true);
        hub.ChangeRole(_role);
    }

    public void OnPointerDown(PointerEventData? e) => SetToggle(true);

    public void OnPointerUp(PointerEventData? e) => SetToggle(false);

    private void SetToggle(bool on)
    {
        if (GetComponentInChildren<Toggle>(true) is { } toggle) toggle.isOn = on;
    }
}
