namespace Muro.Extension;

/// <summary>Number and cell arithmetic shared by the board and the item rolls.</summary>
public static partial class MathExtension
{
    /// <summary>
    /// A key drawn with a chance in proportion to its weight; keys weighing 0 or less are never
    /// drawn. A draw on a boundary between two keys picks the earlier one. The table is not changed.
    /// </summary>
    public static T GetRandom<T>(IEnumerable<KeyValuePair<T, float>> table)
    {
        if (table == null) throw new ArgumentNullException(nameof(table), "權重表不能是空值！");
        var sums = new List<(float sum, T key)>();
        var total = 0f;
        foreach (var (key, weight) in table)
        {
            if (!(weight > 0)) continue;
            total += weight;
            sums.Add((total, key));
        }
        if (sums.Count == 0) throw new ArgumentException("權重表不含任何正值！", nameof(table));
        var r = Engine.Random.Range(0f, total);
        foreach (var (sum, key) in sums)
            if (sum >= r) return key;
        return sums[^1].key;
    }
}
