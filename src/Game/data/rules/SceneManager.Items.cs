using Engine;
using Muro;
using Muro.Extension;

// Random item generation: every item that enters the game is a rolled copy of a master item.
public partial class SceneManager
{
    // Relative chance of qualities 1 to 6 by grade, before the difficulty's filter.
    private static readonly Dictionary<string, float?[]> _qualityWeights = new(StringComparer.Ordinal)
    {
        ["低階"] = new float?[] { 40, 30, 20, 10, 5, null },
        ["中階"] = new float?[] { 30, 40, 20, 10, 5, null },
        ["高階"] = new float?[] { 20, 30, 30, 20, 10, 5 },
        ["最高階"] = new float?[] { null, null, 50, 30, 20, 10 },
    };

    // Stat points of qualities 1 to 6 by grade.
    private static readonly Dictionary<string, int[]> _points = new(StringComparer.Ordinal)
    {
        ["低階"] = new[] { 0, 1, 2, 3, 5, 0 },
        ["中階"] = new[] { 0, 2, 3, 5, 7, 0 },
        ["高階"] = new[] { 0, 2, 4, 6, 8, 15 },
        ["最高階"] = new[] { 0, 3, 5, 7, 9, 20 },
    };

    /// <summary>The first master item with this id; an error when there is none.</summary>
    public static ItemData GetMasterItem(string? id) =>
        SaveDataCS.Require().AllItemList1.FirstOrDefault(i => string.Equals(i.ID1, id, StringComparison.Ordinal))
        ?? throw new KeyNotFoundException("無指定 ID 的裝備：" + id);

    /// <summary>
    /// A new item copied from the master item <paramref name="id"/>, rolled for the progress record
    /// <paramref name="data"/> (null: the live one): quality, stat points, granted skill and at
    /// most one job skill. Books are copied as they are. The item is not put anywhere.
    /// </summary>
    public ItemData ItemCreat(string id, PlayerMainData? data = null)
    {
        data ??= SaveDataCS.Require().MainData1;
        var item = DataSerializer.Clone(GetMasterItem(id));
        if (item.GetItemType() != ItemType.Literature)
        {
            item.ItemValue1 = ItemValueCheck(item.Race1, data);
            var roll = ItemLevelCheck(item.Race1, item.ItemValue1);
            ItemCountProperty(item, roll.Point);
            item.OwnSkill1 = roll.SkillGetOrNot ? ItemSkillGet(item.ItemValue1, item) : "";
            CheckGetRace_Data(item.ItemValue1, item);
        }
        Log.Info(string.Format("物品取得結果 ID {0}。品質 {1}。{2}", id, item.ItemValue1, item.GetInformation().Replace("\n", "")));
        return item;
    }

    /// <summary>A quality for grade <paramref name="value"/> among those the difficulty allows; 1 when it allows none of them.</summary>
    public int ItemValueCheck(string? value, PlayerMainData data)
    {
        var balance = data.Balance ?? throw new InvalidOperationException("找不到難度設定：" + data.BalanceSetting1);
        var weights = ItemValueTableGet(value);
        foreach (var quality in weights.Keys.Where(q => !balance.randomItemValues.Contains(q)).ToList())
            weights.Remove(quality);
        return weights.Count == 0 ? 1 : MathExtension.GetRandom(weights);
    }

    /// <summary>The quality weights of a grade, qualities ascending; empty for an unknown grade.</summary>
    public Dictionary<int, float> ItemValueTableGet(string? value)
    {
        var table = new Dictionary<int, float>();
        if (value != null && _qualityWeights.TryGetValue(value, out var weights))
            for (var q = 1; q <= weights.Length; q++)
                if (weights[q - 1] is { } w) table.Add(q, w);
        return table;
    }

    /// <summary>Stat points and whether a skill comes with them, for grade <paramref name="Class"/> and quality <paramref name="Style"/>.</summary>
    public ItemRandomUse ItemLevelCheck(string? Class, int Style)
    {
        var point = Class != null && _points.TryGetValue(Class, out var row) && Style >= 1 && Style <= row.Length ? row[Style - 1] : 0;
        return new ItemRandomUse(point, point > 0 && SkillGetCheck(Style));
    }

    /// <summary>Whether an item of quality <paramref name="Style"/> gets a skill; quality 4 draws a chance of 0.8.</summary>
    public bool SkillGetCheck(int Style) => Style switch
    {
        3 or 5 or 6 => true,
        4 => Engine.Random.value < 0.8f,
        _ => false,
    };

    /// <summary>
    /// Hands out <paramref name="point"/> stat points. Each attempt tests Strength, Health, Speed,
    /// Magic and Defense in turn against a draw from 0 to 99; the first that passes takes the point.
    /// </summary>
    public void ItemCountProperty(ItemData item, int point)
    {
        if (point > 0 && new[] { item.STUpCount1, item.HLUpCount1, item.SPUpCount1, item.MGUpCount1, item.DFUpCount1 }.All(c => c < 0))
        {
            // No draw can pass: the points would never land.
            Log.Warning(string.Format("裝備 {0} 的屬性成長機率皆小於 0，{1} 點屬性無法分配。", item.ID1, point));
            return;
        }
        for (var given = 0; given < point;)
        {
            if (Draw100() <= item.STUpCount1) item.Strength1++;
            else if (Draw100() <= item.HLUpCount1) item.Health1++;
            else if (Draw100() <= item.SPUpCount1) item.Speed1++;
            else if (Draw100() <= item.MGUpCount1) item.Magic1++;
            else if (Draw100() <= item.DFUpCount1) item.Defense1++;
            else continue;
            given++;
        }
    }

    /// <summary>The skill id granted to an item of quality <paramref name="Style"/> from its skill tiers; empty for none.</summary>
    public string ItemSkillGet(int Style, ItemData item)
    {
        Log.Info("Style是" + Style);
        var (i, m, h, b) = (item.Initial_Skill1, item.Middle_Skill1, item.Higher_Skill1, item.Best_Skill1);
        return Style switch
        {
            3 => Pick(i),
            4 => PickTier(i, m, 70, null),
            5 => PickTier(m, h, 70, i),
            6 => PickTier(h, b, 80, m),
            _ => "",
        };
    }

    /// <summary>Keeps one of the item's job skills when the chance of quality <paramref name="Style"/> succeeds, else none.</summary>
    public void CheckGetRace_Data(int Style, ItemData item)
    {
        var basics = item.RaceBasicInformation1;
        if (basics.Count > 0 && CheckRaceBasic(Style))
        {
            var kept = basics[Engine.Random.Range(0, basics.Count)];
            basics.Clear();
            basics.Add(kept);
        }
        else basics.Clear();
    }

    /// <summary>The job-skill chance of quality <paramref name="count"/>.</summary>
    public bool CheckRaceBasic(int count) => count switch
    {
        2 => Engine.Random.value < 0.1f,
        3 => Engine.Random.value < 0.3f,
        4 => Engine.Random.value < 0.5f,
        5 or 6 => true,
        _ => false,
    };

    private static int Draw100() => Engine.Random.Range(0, 100);

    private static string Pick(List<string?> skills) => skills.Count == 0 ? "" : skills[Engine.Random.Range(0, skills.Count)] ?? "";

    // The lower tier below the draw limit, else the upper; one empty tier leaves the other; both empty fall back.
    private static string PickTier(List<string?> lower, List<string?> upper, int limit, List<string?>? fallback)
    {
        if (lower.Count > 0 && upper.Count > 0) return Pick(Draw100() <= limit ? lower : upper);
        if (lower.Count > 0) return Pick(lower);
        if (upper.Count > 0) return Pick(upper);
        return fallback != null ? Pick(fallback) : "";
    }

    /// <summary>What the points rule gives an item: stat points and whether it gets a skill.</summary>
    public class ItemRandomUse
    {
        public ItemRandomUse(int point, bool skillGetOrNot)
        {
            Point = point;
            SkillGetOrNot = skillGetOrNot;
        }

        public int Point;
        public bool SkillGetOrNot;
    }
}
