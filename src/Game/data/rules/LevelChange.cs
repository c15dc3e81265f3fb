using Engine;
using Muro;
using PropertyData;

/// <summary>
/// Level rules by table, kept beside the live progress holder. Experience is cumulative and
/// Next_EXP is the total the next level needs. A step from level L takes the gains of row L + 1
/// and the threshold of row L + 2; where the table has no such rows the unit stays where it is.
/// </summary>
public class LevelChange : Behaviour
{
    private const int MAX_STEPS = 100;

    /// <summary>Levels up from experience by the role's table, at most 100 steps a call.</summary>
    public void LevelUp(PropertyBasic Master)
    {
        var table = Find(Live.RoleLevelList1, Master.PrefabName1);
        if (table == null || Master.EXP1 < Master.Next_EXP1) return;
        for (var i = 1; ; i++)
        {
            Log.Info("可以升級喔! " + Master.EXP1 + ", " + Master.Next_EXP1);
            if (!Step(Master, table)) return;
            Log.Info(Master.Name1 + " 升了 " + i + " 級");
            if (i >= MAX_STEPS || Master.EXP1 < Master.Next_EXP1) return;
        }
    }

    /// <summary>Raises the unit by its role's table until it is at level <paramref name="count"/>; never lowers it.</summary>
    public void LevelUpByLevelCount(int count, PropertyBasic Master)
    {
        var table = Find(Live.RoleLevelList1, Master.PrefabName1);
        if (table == null) return;
        while (Master.Level1 < count)
            if (!Step(Master, table)) return;
    }

    /// <summary>Raises the unit to the level of the party member with role key <paramref name="prefabname"/> plus <paramref name="aimscount"/>.</summary>
    public void LevelCheck(string? prefabname, PropertyBasic Master, int aimscount)
    {
        var member = Live.MainData1.RoleDataList1.FirstOrDefault(r => r.prefabname == prefabname);
        if (member == null) return;
        LevelUpByLevelCount(member.RoleData.Level1 + aimscount, Master);
    }

    /// <summary>Raises a generated ally <paramref name="level"/> times by the table of its quality.</summary>
    public void NPCLevelChange(PropertyBasic Master, string? quallity, int level)
    {
        ArgumentNullException.ThrowIfNull(Master);
        var table = Find(Live.NPCLevelList1, quallity);
        if (table == null) return;
        for (var i = 0; i < level; i++)
        {
            if (!Step(Master, table)) return;
            Log.Info("升級了" + Master.Level1);
        }
    }

    /// <summary>The experience at which the unit's current level began; 0 without a table or a row.</summary>
    public int GetNowLevelNextExp(PropertyBasic Master)
    {
        var table = Find(Live.RoleLevelList1, Master.PrefabName1);
        return table?.Find(Master.Level1)?.Exp1 ?? 0;
    }

    private SaveDataCS Live =>
        GetComponent<SaveDataCS>() ?? throw new InvalidOperationException("LevelChange 必須與 SaveDataCS 放在同一物件上！");

    private static LevelData? Find(List<LevelData> tables, string? key) =>
        tables.FirstOrDefault(t => string.Equals(t.PrefabName1, key, StringComparison.Ordinal));

    /// <summary>One level step; false, with nothing changed, when the table has no rows for it.</summary>
    private static bool Step(PropertyBasic unit, LevelData table)
    {
        var level = unit.Level1;
        var gains = table.Find(level + 1);
        var next = table.Find(level + 2);
        if (gains == null || next == null)
        {
            Log.Warning(string.Format("等級表 {0} 沒有第 {1} 級之後的資料，{2} 停在 {1} 級。", table.PrefabName1, level, unit.Name1));
            return false;
        }
        unit.Level1 = level + 1;
        unit.Next_EXP1 = next.Exp1;
        unit.SkillPoint1 += gains.SkillPoint1;
        unit.PropertyPoint1 += gains.PropertyPoint1;
        unit.Strength1 += gains.Strength1;
        unit.Health1 += gains.Health1;
        unit.MaxHP1 = Formula.GetMaxHP(0, unit.Health1, unit.Level1);
        unit.HP1 = unit.MaxHP1;
        unit.Magic1 += gains.Magic1;
        unit.Speed1 += gains.Speed1;
        unit.Range1 += gains.Range1;
        unit.Defense1 += gains.Defense1;
        return true;
    }
}
