using System.Globalization;
using Engine;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;

// How the movers see the board: cells by name or coordinates, whether a cell is open, where one
// unit stands as seen from another. Positions are local board x and y, y up.
public partial class MapControl
{
    /// <summary>Direction codes: where a unit stands as seen from another, 1 right then clockwise to 8 upper right; 0 the same place.</summary>
    public const int WAY_NONE = 0, WAY_RIGHT = 1, WAY_LOWER_RIGHT = 2, WAY_BELOW = 3, WAY_LOWER_LEFT = 4,
        WAY_LEFT = 5, WAY_UPPER_LEFT = 6, WAY_ABOVE = 7, WAY_UPPER_RIGHT = 8;

    /// <summary>Sector codes: 1 right, 2 below, 3 left, 4 above (diagonals go below and above), 0 the same cell.</summary>
    public const int SECTOR_NONE = 0, SECTOR_RIGHT = 1, SECTOR_BELOW = 2, SECTOR_LEFT = 3, SECTOR_ABOVE = 4;

    // The unit step of each direction code, from the watcher toward the unit.
    private static readonly Vector2[] _steps =
    [
        new(0, 0), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    // The board's cells by coordinates and by name, gathered at most once a frame.
    private readonly Dictionary<(float x, float y), SceneObject> _cells = new();
    private readonly Dictionary<string, SceneObject> _cellNames = new(StringComparer.Ordinal);
    private int _cellsFrame = -1;

    /// <summary>The unit step of a direction code; (0, 0) for a code outside 1 to 8.</summary>
    public static Vector2 DirectionStep(int way) => way is >= 1 and <= 8 ? _steps[way] : Vector2.zero;

    // ---- cells ------------------------------------------------------------------------------------

    /// <summary>The name a board cell bears: its x followed by its y, each the shortest invariant text ("812" for (8, 12)).</summary>
    public static string CellName(Vector2 cell) =>
        cell.x.ToString(CultureInfo.InvariantCulture) + cell.y.ToString(CultureInfo.InvariantCulture);

    /// <summary>The active cell object at exactly these whole-number coordinates; null off the board.</summary>
    public SceneObject? FindCell(Vector2 cell)
    {
        EnsureCells();
        return _cells.TryGetValue((cell.x, cell.y), out var o) && o != null && o.activeInHierarchy ? o : null;
    }

    /// <summary>The active cell object bearing this name ("812"); null when none does.</summary>
    public SceneObject? FindCell(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureCells();
        return _cellNames.TryGetValue(name, out var o) && o != null && o.activeInHierarchy ? o : null;
    }

    /// <summary>Gathers the board's cells again (each attack does, so cells added or removed since count).</summary>
    public void RefreshCells()
    {
        _cells.Clear();
        _cellNames.Clear();
        foreach (var cell in MapUtility.FindGrids())
        {
            var p = cell.transform.position;
            _cells.TryAdd((MathExtension.ToRound(p.x), MathExtension.ToRound(p.y)), cell);
            _cellNames.TryAdd(cell.name, cell);
        }
        _cellsFrame = Time.frameCount;
    }

    private void EnsureCells()
    {
        if (_cellsFrame != Time.frameCount) RefreshCells();
    }

    /// <summary>
    /// The open-cell test of every mover, in this order: nobody of <paramref name="all"/> but
    /// <paramref name="unit"/> stands there, a board cell is there, and nobody was sent there in this attack.
    /// </summary>
    public bool IsOpenCell(List<SceneObject> all, Vector2 cell, SceneObject unit) =>
        !PostionCheck(all, cell, unit) && FindCell(cell) != null && !AlreadyBookPlaceCheck(cell);

    /// <summary>
    /// True when an object of <paramref name="all"/> other than <paramref name="obj"/> stands on
    /// <paramref name="pos"/>: its local x and y cut toward zero equal the cell. Every blocker is reported.
    /// </summary>
    public bool PostionCheck(List<SceneObject> all, Vector2 pos, SceneObject? obj)
    {
        ArgumentNullException.ThrowIfNull(all);
        var blocked = false;
        foreach (var other in all)
        {
            if (ReferenceEquals(other, obj) || other == null) continue;
            var p = other.transform.localPosition;
            if (MathF.Truncate(p.x) != pos.x || MathF.Truncate(p.y) != pos.y) continue;
            Log.Info("卡到人對象為" + other.name + "," + obj?.name);
            blocked = true;
        }
        return blocked;
    }

    /// <summary>True when <paramref name="place"/> is booked as a landing in this attack.</summary>
    public bool AlreadyBookPlaceCheck(Vector2 place)
    {
        foreach (var booked in Move_List)
            if (booked.x == place.x && booked.y == place.y) return true;
        return false;
    }

    // ---- directions -------------------------------------------------------------------------------

    /// <summary>The direction code of <paramref name="Tobj"/> as seen from <paramref name="Mobj"/>.</summary>
    public int CheckDirection_N(SceneObject Mobj, SceneObject Tobj) => DirectionOf(PositionOf(Mobj), PositionOf(Tobj));

    /// <summary>The direction code of <paramref name="t"/> seen from <paramref name="m"/>, by exact comparison.</summary>
    public static int DirectionOf(Vector2 m, Vector2 t)
    {
        if (t.x > m.x) return t.y == m.y ? WAY_RIGHT : t.y < m.y ? WAY_LOWER_RIGHT : WAY_UPPER_RIGHT;
        if (t.x < m.x) return t.y == m.y ? WAY_LEFT : t.y < m.y ? WAY_LOWER_LEFT : WAY_UPPER_LEFT;
        return t.y < m.y ? WAY_BELOW : t.y > m.y ? WAY_ABOVE : WAY_NONE;
    }

    /// <summary>The sector code of <paramref name="Tobj"/> as seen from <paramref name="Mobj"/>.</summary>
    public int CheckDirection_S(SceneObject Mobj, SceneObject Tobj) => SectorOf(PositionOf(Mobj), PositionOf(Tobj));

    /// <summary>
    /// The sector of <paramref name="t"/> seen from <paramref name="m"/>: four tests on the
    /// differences of the coordinates' absolute values, each passing test replacing the earlier answer.
    /// </summary>
    public static int SectorOf(Vector2 m, Vector2 t)
    {
        var dx = MathF.Abs(t.x) - MathF.Abs(m.x);
        var dy = MathF.Abs(t.y) - MathF.Abs(m.y);
        var sector = SECTOR_NONE;
        if (dx > dy && m.x < t.x) { sector = SECTOR_RIGHT; Log.Info("在右方第一區塊"); }
        if (dy <= dx && m.y > t.y) { sector = SECTOR_BELOW; Log.Info("下方第二區塊，含交界處"); }
        if (dx < dy && m.x > t.x) { sector = SECTOR_LEFT; Log.Info("左方第三區塊"); }
        if (dy >= dx && m.y < t.y) { sector = SECTOR_ABOVE; Log.Info("第四區塊，含交界處"); }
        return sector;
    }

    /// <summary>True when <paramref name="obj"/> is not one of the eight cells around <paramref name="Main"/> (its own cell answers true).</summary>
    public bool AroundCheck_D(Vector2 Main, Vector2 obj)
    {
        Log.Info("主要對象位置為 " + Main + " 對象位置為 " + obj);
        for (var way = WAY_RIGHT; way <= WAY_UPPER_RIGHT; way++)
        {
            var around = Main + _steps[way];
            if (around.x == obj.x && around.y == obj.y) return false;
        }
        return true;
    }

    /// <summary>True when the two positions are more than 1.1 apart: a side neighbour is close, a diagonal one is not.</summary>
    public bool MainAroundCheck(Vector2 Main, Vector2 obj)
    {
        var distance = Vector2.Distance(Main, obj);
        Log.Info("測試確認距離為" + distance.ToString(CultureInfo.InvariantCulture));
        return distance > 1.1f;
    }

    /// <summary>
    /// The offset a move of kind <paramref name="way"/> (1 push, 2 pull, 3 and 4 slides) and length
    /// <paramref name="Rang"/> would give <paramref name="Tobj"/>, seen from <paramref name="Mobj"/>.
    /// </summary>
    public Vector2 MovePlaceCheckWay(SceneObject Mobj, SceneObject Tobj, int way, int Rang)
    {
        switch (way)
        {
            case _PUSH: return DirectionStep(CheckDirection_N(Mobj, Tobj)) * Rang;
            case _PULL: return -DirectionStep(CheckDirection_N(Mobj, Tobj)) * Rang;
            case _SLIDE_CLOCKWISE or _SLIDE_COUNTER: return SlideStep(way, CheckDirection_S(Mobj, Tobj)) * Rang;
            default: return Vector2.zero;
        }
    }
}
