using Engine;

/// <summary>
/// The maker of the battle's skill buttons: every unit put on the board gets one button object per
/// active skill, named after the unit with 1, 2, … appended in the order of its active-skill table,
/// and its action controller lists their names. The AI and the attack find a unit's skills by them.
/// </summary>
public class CreMap : Behaviour
{
    public const string TEMPLATE = "ButtonCreUse";

    private const string _PANEL = "Panel_Base", _HOLDER = "Data_Skill", _PARENT = "Camera_Battle";

    /// <summary>Where the buttons wait: far outside the view.</summary>
    private static readonly Vector3 _PARKED = new(1000000, 0, 0);

    /// <summary>
    /// Gives <paramref name="player"/> a button per active skill, reusing a button of the same name,
    /// and lists their names in its action controller (replacing any earlier list). Buttons with
    /// higher numbers from an earlier call stay, unlisted.
    /// </summary>
    public void CheckSkill(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var record = player.GetComponent<PlayerPoint>()?.GetData()
            ?? throw new ArgumentException("只有戰場單位才有技能按鈕：" + player.name, nameof(player));
        var names = new List<string?>();
        var n = 1;
        foreach (var skill in record.ActiveSkill1.Values)
        {
            var name = player.name + n;
            var button = SceneObject.Find(name) ?? CreateSkillButton(name);
            var component = button.GetComponent<Skill>()
                ?? throw new InvalidOperationException("技能按鈕的名稱已被其他物件使用：" + name);
            component.Setup(player, skill);
            names.Add(name);
            Log.Info(string.Format("這裡是建立技能的地方 {0}：{1}，Space {2}，Number {3}。", name, skill.MagieName1, skill.Space, n));
            n++;
        }
        var drag = player.GetComponent<Drag>() ?? throw new InvalidOperationException("單位沒有行動控制器：" + player.name);
        drag.SkillList1 = names;
    }

    /// <summary>A copy of the scene's button template under the HUD, far outside the view, named <paramref name="buttonName"/>.</summary>
    public SceneObject CreateSkillButton(string buttonName)
    {
        var template = SceneObject.Find(_PANEL)?.transform.Find(_HOLDER)?.Find(TEMPLATE)
            ?? throw new InvalidOperationException("戰場缺少技能按鈕範本 " + _PANEL + "/" + _HOLDER + "/" + TEMPLATE + "！");
        var parent = SceneObject.Find(_PARENT)
            ?? throw new InvalidOperationException("戰場缺少 " + _PARENT + "！");
        var button = Instantiate(template.sceneObject, _PARKED, Quaternion.identity, parent.transform);
        button.name = buttonName;
        return button;
    }
}
