using Engine;
using Muro;
using PropertyData;

// A unit's counter push rule: how it reacts to being moved (immovable, collision-proof, jumper).
public partial class MapControl
{
    /// <summary>
    /// Of the unit's first passive skill that pushes and holds a counter rule (an id containing
    /// "B"), the last of its rules that the push-rule table has; a new empty rule when it has none.
    /// </summary>
    public Move_Place TargetCounterattackCheck(SceneObject unit)
    {
        if (unit == null) throw new ArgumentNullException(nameof(unit), "單位不能是空值！");
        var point = unit.GetComponent<PlayerPoint>()
            ?? throw new ArgumentException("物件 " + unit.name + " 不是戰鬥單位！", nameof(unit));
        var counter = point.GetData().PassiveSkill1
            .FirstOrDefault(p => p != null && p.MoveCheck1 && p.MovePlace1.Exists(id => id != null && id.Contains('B')));
        if (counter == null) return new Move_Place();
        Log.Info("被動技能有反擊,只取第一個");
        var rules = MoveCheck(counter.MovePlace1);
        if (rules.Count > 0) return rules[^1];
        Log.Error("找不到推移規則：" + string.Join(",", counter.MovePlace1) + "（被動技能 " + counter.ID1 + "）");
        return new Move_Place();
    }
}
