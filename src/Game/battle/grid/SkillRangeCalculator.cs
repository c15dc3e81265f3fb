using Engine;
using Muro.Extension;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// Turns a skill's shape code into the cells it covers, as an area table: keys 0..n-1 in the
/// shape's listing order, each a fresh <see cref="Postion"/>. Shapes are built as offsets and moved
/// onto the centre object's cell (x, y and depth rounded half to even); shape 12 lists where the
/// living units of the side tables stand instead. Cells off the board are kept: what to do with
/// them is the caller's matter. Direction skills (targeting style 7) get each cell's directions.
/// </summary>
public static class SkillRangeCalculator
{
    public const string RHOMBUS_TABLE = "Special_rhombus_v1_";
    public const string LINE_TREE_TABLE = "LineTree_3";

    /// <summary>Targeting style of direction skills, whose cells carry their directions.</summary>
    public const int DIRECTION_STYLE = 7;

    // A chain jumps only to a side neighbour (distance 1; a diagonal one is about 1.414 away).
    private const float _CHAIN_REACH = 1.1f;

    /// <summary>
    /// The cells of shape <paramref name="skillStyle"/> around <paramref name="main"/>: range
    /// <paramref name="range"/>, sub-style or second range <paramref name="hurtRange"/>. Shape 6
    /// reads the skill's own attack range, shape 14 the skill's id, shape 12 the side tag
    /// <paramref name="tag"/>; unknown codes and code 4 give an empty table.
    /// </summary>
    public static OrderedDictionary<int, Postion> ActiveRangeCheck(Magie skill, int range, int hurtRange, Transform main, int skillStyle, int magieStyle, string? tag)
    {
        ArgumentNullException.ThrowIfNull(main);
        var table = skillStyle switch
        {
            1 => ToWorldPostions(ActiveCheck(range), main),
            2 => ToWorldPostions(AttackRange_straight_line(range, hurtRange), main),
            3 => ToWorldPostions(AttackRange_sector(range), main),
            5 => ToWorldPostions(AttackRange_Square(range), main),
            6 => ToWorldPostions(AttackRange_Special_rhombus_v1(skill), main),
            7 => ToWorldPostions(AttackRange_Special_rhombus_v2(range), main),
            8 => ToWorldPostions(AttackRange_Cross(range, hurtRange), main),
            9 => ToWorldPostions(AttackRange_BowAttack_Up(range, hurtRange), main),
            10 => ToWorldPostions(AttackRange_BowAttack_Down(range, hurtRange), main),
            11 => ToWorldPostions(AttackRange_Special_sector(range, hurtRange), main),
            12 => AttackRange_All(hurtRange, tag),
            13 => ToWorldPostions(AttackRange_NewStyle(LINE_TREE_TABLE), main),
            14 => ToWorldPostions(AttackRange_NewStyle(skill?.MID1 ?? ""), main),
            _ => new OrderedDictionary<int, Postion>(),
        };
        FillDirections(table, magieStyle, main);
        return table;
    }

    // ---- shapes, as offsets ------------------------------------------------------------------

    /// <summary>1: the diamond within R steps, centre included, nearest first.</summary>
    internal static OrderedDictionary<int, Postion> ActiveCheck(int range) =>
        SquareWhere(range, (dx, dy) => Math.Abs(dx) + Math.Abs(dy) <= range);

    /// <summary>2: the centre, then arms of R cells along the axes the sub-style names.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_straight_line(int range, int style)
    {
        Vector2[] arms = style switch
        {
            1 => [Vector2.right, Vector2.left, Vector2.up, Vector2.down],
            2 => [Vector2.right, Vector2.left],
            3 => [Vector2.up, Vector2.down],
            4 => [Vector2.right],
            5 => [Vector2.left],
            6 => [Vector2.up],
            7 => [Vector2.down],
            _ => [],
        };
        return ToPostionTable(Arms(range, arms));
    }

    /// <summary>3: the square within R without its two diagonals, centre kept, nearest first.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_sector(int range) =>
        SquareWhere(range, (dx, dy) => Math.Abs(dx) != Math.Abs(dy) || dx == 0);

    /// <summary>5: the whole square within R, nearest first.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_Square(int range) => SquareWhere(range, (_, _) => true);

    /// <summary>6: the shape table named after the skill's own attack range, whatever range the caller passed.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_Special_rhombus_v1(Magie skill) =>
        AttackRange_NewStyle(RHOMBUS_TABLE + (skill?.ATKRange1 ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>7: the ring exactly R steps away; nothing for R below 2.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_Special_rhombus_v2(int range)
    {
        var cells = new List<Vector2>();
        if (range < 2) return ToPostionTable(cells);
        for (var i = 0; i < range; i++) cells.Add(new Vector2(i, range - i));
        for (var i = 0; i < range; i++) cells.Add(-cells[i]);
        for (var i = 0; i < 2 * range; i++) cells.Add(new Vector2(-cells[i].y, cells[i].x));
        return ToPostionTable(cells);
    }

    /// <summary>8: the centre, then diagonal arms of R cells; an unknown sub-style gives nothing, not even the centre.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_Cross(int range, int style)
    {
        Vector2[]? arms = style switch
        {
            1 => [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)],
            2 => [new(1, 1)],
            3 => [new(-1, 1)],
            4 => [new(-1, -1)],
            5 => [new(1, -1)],
            6 => [new(1, 1), new(-1, -1)],
            7 => [new(-1, 1), new(1, -1)],
            _ => null,
        };
        return ToPostionTable(arms == null ? [] : Arms(range, arms));
    }

    /// <summary>9: R cells of the column above, from H steps up.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_BowAttack_Up(int range, int start) => Column(range, start, 1);

    /// <summary>10: R cells of the column below, from H steps down.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_BowAttack_Down(int range, int start) => Column(range, start, -1);

    /// <summary>
    /// 11: the centre and a cone R deep, each depth i cells wide 2i-1, opening to the right; sub-style
    /// 2 turns it to the left, 3 upward, 4 downward.
    /// </summary>
    internal static OrderedDictionary<int, Postion> AttackRange_Special_sector(int range, int style)
    {
        var cells = new List<Vector2> { Vector2.zero };
        for (var i = 1; i <= range; i++)
        {
            cells.Add(new Vector2(i, 0));
            for (var j = 1; j < i; j++)
            {
                cells.Add(new Vector2(i, j));
                cells.Add(new Vector2(i, -j));
            }
        }
        for (var k = 0; k < cells.Count; k++)
        {
            var (x, y) = (cells[k].x, cells[k].y);
            cells[k] = style switch
            {
                2 => new Vector2(-x, -y),
                3 => new Vector2(y, x),
                4 => new Vector2(y, -x),
                _ => cells[k],
            };
        }
        return ToPostionTable(cells);
    }

    /// <summary>
    /// 12: where the living units of the side tables stand (local positions as they are): 1 the
    /// enemy table, 2 the player table, 3 both, 4 the opponents of <paramref name="tag"/>, 5 its own
    /// side. A table entry whose unit is not in the scene is left out.
    /// </summary>
    internal static OrderedDictionary<int, Postion> AttackRange_All(int style, string? tag)
    {
        var turns = ComponentFinder<RoundCountrol>.current;
        var cells = new List<Vector3>();
        if (turns == null) return ToPostionTable(cells);
        var players = turns.PlayerList1;
        var enemies = turns.EnemyList1;
        OrderedDictionary<string, RoundStatus>[] sources = style switch
        {
            1 => [enemies],
            2 => [players],
            3 => [enemies, players],
            4 => tag switch { MapUtility.PLAYER_TAG => [enemies], MapUtility.ENEMY_TAG => [players], _ => [] },
            5 => tag switch { MapUtility.PLAYER_TAG => [players], MapUtility.ENEMY_TAG => [enemies], _ => [] },
            _ => [],
        };
        foreach (var source in sources)
            foreach (var (name, status) in source)
            {
                if (status.LiveOrDie1) continue;
                var unit = SceneObject.Find(name);
                if (unit == null)
                {
                    Log.Warning("技能範圍找不到回合表中的單位：" + name);
                    continue;
                }
                cells.Add(unit.transform.localPosition);
            }
        return ToPostionTable(cells);
    }

    /// <summary>13 and 14: the offsets of the shape table of that name; a missing table is reported by the loader and gives nothing.</summary>
    internal static OrderedDictionary<int, Postion> AttackRange_NewStyle(string ID)
    {
        var grids = ID.Length > 0 ? ResourceLib.LoadSceneCache<GridTable>(ID) : null;
        if (ID.Length == 0) Log.Error("技能沒有編號，找不到形狀表。");
        return ToPostionTable(grids?.GetGrids() ?? []);
    }

    // ---- chain lightning ------------------------------------------------------------------------

    /// <summary>
    /// The chain of chain lightning: from the main target, each next link a side neighbour of the
    /// last one among the living units of its side, picked in a random order; at most
    /// <paramref name="HurtCount"/> cells, where they stand (unrounded, depth 0).
    /// </summary>
    public static OrderedDictionary<int, Postion> Lighting_GetTargets(int HurtCount, Transform MainTarget)
    {
        ArgumentNullException.ThrowIfNull(MainTarget);
        var candidates = new List<Vector2>();
        foreach (var unit in MapUtility.OfAlive(MapUtility.FindFriends(MainTarget.sceneObject, true)))
            candidates.Add(unit.transform.localPosition);
        var chain = GetPostionChain(MainTarget.localPosition, candidates);
        if (HurtCount <= 0) chain.Clear();
        else if (chain.Count > HurtCount) chain.RemoveRange(HurtCount, chain.Count - HurtCount);
        return ToPostionTable(chain);
    }

    /// <summary>The chain from <paramref name="start"/> through side neighbours among <paramref name="others"/>, in a shuffled order.</summary>
    internal static List<Vector2> GetPostionChain(Vector2 start, IEnumerable<Vector2> others)
    {
        var chain = new List<Vector2> { start };
        var pool = others.ToList();
        var own = pool.FindIndex(p => p.Equals(start));
        if (own >= 0) pool.RemoveAt(own);
        Engine.Random.Shuffle(pool);
        while (pool.Count > 0)
        {
            var last = chain[^1];
            var next = pool.FindIndex(p => Vector2.Distance(p, last) < _CHAIN_REACH);
            if (next < 0) break;
            chain.Add(pool[next]);
            pool.RemoveAt(next);
        }
        return chain;
    }

    // ---- directions, centre, tables --------------------------------------------------------------

    /// <summary>The directions an offset lies in: Up, Down, Right, Left, each when it is at least as far that way as sideways.</summary>
    internal static List<MoveDirection> GetDirections(Vector2 delta)
    {
        var directions = new List<MoveDirection>(2);
        if (delta.y >= Math.Abs(delta.x)) directions.Add(MoveDirection.Up);
        if (-delta.y >= Math.Abs(delta.x)) directions.Add(MoveDirection.Down);
        if (delta.x >= Math.Abs(delta.y)) directions.Add(MoveDirection.Right);
        if (-delta.x >= Math.Abs(delta.y)) directions.Add(MoveDirection.Left);
        return directions;
    }

    /// <summary>For direction skills only: every cell's directions as seen from the centre's cell.</summary>
    internal static void FillDirections(OrderedDictionary<int, Postion> table, int status, Transform main)
    {
        if (status != DIRECTION_STYLE) return;
        var centre = MathExtension.ToGrid(main.localPosition);
        foreach (var record in table.Values) record.Directions = GetDirections(record.ToVector2() - centre);
    }

    /// <summary>Moves every offset onto the centre object's local position, each component rounded half to even.</summary>
    internal static OrderedDictionary<int, Postion> ToWorldPostions(OrderedDictionary<int, Postion> table, Transform main)
    {
        var centre = MathExtension.ToRound(main.localPosition);
        foreach (var record in table.Values)
        {
            record.X += centre.x;
            record.Y += centre.y;
            record.Z += centre.z;
        }
        return table;
    }

    internal static OrderedDictionary<int, Postion> ToPostionTable(IEnumerable<Vector2> cells) => Number(cells.Select(c => new Postion(c)));

    internal static OrderedDictionary<int, Postion> ToPostionTable(IEnumerable<Vector3> cells) => Number(cells.Select(c => new Postion(c)));

    internal static OrderedDictionary<int, Postion> ToPostionTable(IEnumerable<Postion> cells) => Number(cells);

    private static OrderedDictionary<int, Postion> Number(IEnumerable<Postion> records)
    {
        // Sized up front where the count is known: the AI lays a table for every cell it weighs.
        var table = records.TryGetNonEnumeratedCount(out var count) ? new OrderedDictionary<int, Postion>(count) : new OrderedDictionary<int, Postion>();
        foreach (var record in records) table.Add(table.Count, record);
        return table;
    }

    /// <summary>The cells of the square within R that pass <paramref name="keep"/>, columns from the left, each from the bottom, then nearest first (stable).</summary>
    private static OrderedDictionary<int, Postion> SquareWhere(int range, Func<int, int, bool> keep)
    {
        var cells = new List<Vector2>(range < 0 ? 0 : (2 * range + 1) * (2 * range + 1));
        for (var dx = -range; dx <= range; dx++)
            for (var dy = -range; dy <= range; dy++)
                if (keep(dx, dy)) cells.Add(new Vector2(dx, dy));
        return ToPostionTable(cells.OrderBy(c => c.x * c.x + c.y * c.y));
    }

    /// <summary>The centre, then R cells along each step in turn.</summary>
    private static List<Vector2> Arms(int range, Vector2[] steps)
    {
        var cells = new List<Vector2> { Vector2.zero };
        foreach (var step in steps)
            for (var i = 1; i <= range; i++) cells.Add(step * i);
        return cells;
    }

    private static OrderedDictionary<int, Postion> Column(int range, int start, int sign)
    {
        var cells = new List<Vector2>();
        for (var k = start; k < start + range; k++) cells.Add(new Vector2(0, sign * k));
        return ToPostionTable(cells);
    }
}
