using Engine;
using PropertyData;

// Job traits that raise or lower damage dealt and taken and heals given and received.
public partial class MapControl
{
    private static readonly Dictionary<string, int[]> _traitStyles = new()
    {
        ["Skill"] = [2, 13, 14, 15, 16, 17],
        ["Magic"] = [1, 13, 14, 15, 16, 17],
        ["SkillDefend"] = [4, 18, 19, 20, 21, 22],
        ["MagicDefend"] = [3, 18, 19, 20, 21, 22],
        ["Heal"] = [9],
        ["HealBuff"] = [10],
    };

    /// <summary>
    /// <paramref name="amount"/> after every trait of <paramref name="data"/> that the kind applies:
    /// the kind's styles in their fixed order, the entries of each style in list order, each
    /// working on the running amount. An unknown kind leaves the amount as it is.
    /// </summary>
    public int ActiveEfficCount(string? kind, PropertyBasic data, int amount)
    {
        if (data == null) throw new ArgumentNullException(nameof(data), "角色資料不能是空值！");
        if (kind == null || !_traitStyles.TryGetValue(kind, out var styles)) return amount;
        var running = amount;
        List<string>? lines = null;
        foreach (var style in styles)
            foreach (var entry in data.RaceBasicInformation1)
            {
                if (entry.Style1 != style) continue;
                running = Require_BasicProperty(entry, running, data);
                (lines ??= new()).Add(_labels[style] + running + "原始傷害為" + amount);
            }
        if (lines != null) Log.Info(string.Join("\n", lines));
        return running;
    }

    /// <summary>
    /// One trait step on the running amount <paramref name="amount"/>: its percent part in single
    /// precision, cut toward zero, then its flat part cut toward zero. Styles no kind applies
    /// leave the amount as it is.
    /// </summary>
    public int Require_BasicProperty(PropertyBasic.Race_Basic entry, int amount, PropertyBasic data)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (data == null) throw new ArgumentNullException(nameof(data), "角色資料不能是空值！");
        var style = entry.Style1;
        var p = entry.Percent1;
        float factor, of;
        switch (style)
        {
            case 1 or 2 or 9 or 10: factor = p / 100f; of = amount; break;
            case 3 or 4: factor = -(MathF.Abs(p) / 100f); of = amount; break;
            case >= 13 and <= 17: factor = p / 100f; of = Stat(data, style - 12); break;
            case >= 18 and <= 22: factor = -(p / 100f); of = Stat(data, style - 17); break;
            default: return amount;
        }
        // A percent of 0 is a flat-only trait: the running amount stays the base of the step.
        var result = amount;
        if (p != 0f)
        {
            var part = factor * of;
            var sum = amount + part;
            result = (int)sum;
        }
        var flat = entry.Damage1;
        if (flat != 0f) result += style is 3 or 4 or >= 18 ? -(int)flat : (int)flat;
        return result;
    }

    // Styles 13..17 and 18..22 read, in order, Strength, Health, Speed, Magic and Defense.
    private static int Stat(PropertyBasic data, int index) => index switch
    {
        1 => data.Strength1,
        2 => data.Health1,
        3 => data.Speed1,
        4 => data.Magic1,
        _ => data.Defense1,
    };

    private static readonly Dictionary<int, string> _labels = new()
    {
        [1] = "魔法增傷為", [2] = "物理增傷為", [3] = "魔法減傷為", [4] = "物理減傷為",
        [9] = "補血量增加", [10] = "被補血量為",
        [13] = "力量增傷為", [14] = "生命增傷為", [15] = "速度增傷為", [16] = "魔力增傷為", [17] = "防禦增傷為",
        [18] = "力量減傷為", [19] = "生命減傷為", [20] = "速度減傷為", [21] = "魔力減傷為", [22] = "防禦減傷為",
    };
}
