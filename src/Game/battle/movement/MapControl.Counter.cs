using Engine;
using Muro;
using PropertyData;

// A unit's counter push rule, read by the reachable cells: whether it jumps when it moves.
public partial class MapControl
{
    /// <summary>
    /// The last push rule of the unit's first passive skill that pushes and holds a counter rule
    /// (an id containing "B"); a new empty rule when it has none.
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
        var id = counter.MovePlace1[^1];
        var rule = SaveDataCS.Require().MoveList1.FirstOrDefault(r => r.ID1 == id);
        if (rule != null) return rule;
        Log.Error("找不到推移規則：" + id + "（被動技能 " + counter.ID1 + "）");
        return new Move_Place();
    }
}
