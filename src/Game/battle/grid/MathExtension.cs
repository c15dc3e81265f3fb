using Engine;

namespace Muro.Extension;

/// <summary>Number and cell arithmetic shared by the board and the item rolls.</summary>
public static partial class MathExtension
{
    private const float _RAD_TO_DEG = 57.29578f;
    private const float _DEG_TO_RAD = 0.017453292f;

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

    /// <summary>Rounded half to even: 8.5 → 8, 9.5 → 10, −2.5 → −2, −3.5 → −4.</summary>
    public static float ToRound(float value)
    {
        double v = value;
        var whole = Math.Truncate(v);
        var fraction = v - whole;
        var odd = whole % 2 != 0;
        if (v >= 0) return (float)(fraction != 0.5 ? Math.Floor(v + 0.5) : odd ? whole + 1 : whole);
        return (float)(fraction != -0.5 ? Math.Ceiling(v - 0.5) : odd ? whole - 1 : whole);
    }

    public static Vector2 ToRound(Vector2 value) => new(ToRound(value.x), ToRound(value.y));

    public static Vector3 ToRound(Vector3 value) => new(ToRound(value.x), ToRound(value.y), ToRound(value.z));

    /// <summary>The cell of a world position: x and y rounded half to even, z dropped.</summary>
    public static Vector2 ToGrid(Vector3 value) => new(ToRound(value.x), ToRound(value.y));

    /// <summary>
    /// The cell where a motion from <paramref name="current"/> along <paramref name="direction"/>
    /// comes to rest: one step that covers exactly one cell along the nearer axis. A position on a
    /// cell, or no direction, stays on its nearest cell.
    /// </summary>
    public static Vector2 GetDestinationGrid(Vector2 current, Vector2 direction)
    {
        var rounded = ToRound(current);
        if (rounded == current || direction == Vector2.zero) return rounded;
        var angle = MathF.Abs(MathF.Atan2(direction.y, direction.x) * _RAD_TO_DEG) % 90f;
        if (angle > 45f) angle = 90f - angle;
        var step = direction.normalized / MathF.Cos(angle * _DEG_TO_RAD);
        return ToRound(current + step);
    }

    /// <summary>The rotation about z that turns an upward-facing object to the direction.</summary>
    public static Vector3 ToRotation(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector3(0, 0, 90),
        MoveDirection.Up => new Vector3(0, 0, 0),
        MoveDirection.Right => new Vector3(0, 0, 270),
        MoveDirection.Down => new Vector3(0, 0, 180),
        _ => throw new ArgumentException("方向必須為上下左右！", nameof(direction)),
    };
}
