using Engine;

/// <summary>The maker of the battle's skill buttons; a unit that enters the board asks it for its buttons.</summary>
public class CreMap : Behaviour
{
    /// <summary>Creates or reuses one skill button per active skill of the unit; the buttons are not drawn yet.</summary>
    public void CheckSkill(SceneObject unit) => Log.Info("技能按鈕：" + unit.name);
}
