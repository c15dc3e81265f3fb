using System.Collections;
using Engine;
using Muro.Extension;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The cells a unit may move to this action, and their display on the board's cell objects. A
/// walker goes side by side through free cells and its friends' cells, never onto a stone, an
/// opponent or a cell behind an opponent, and may stop only on free cells; a jumper (counter rule
/// with <see cref="Move_Place.GearingTarget1"/> 2) lands on any free cell within its range.
/// Distances are steps along the axes.
/// </summary>
public static class Move3
{
    private const int _JUMPER = 2;

    // Cell objects by their cell, in the order the scene lists them; rebuilt when one has gone.
    private static OrderedDictionary<Vector2, Movepoint>? _movepoints;

    // A new world (a new host) starts with a new board.
    static Move3() => World.AddResetHook(() => _movepoints = null);

    /// <summary>Shows the unit's reachable cells and makes them movable.</summary>
    public static void MoveCheck(SceneObject role) => DisplayMovepoints(role, true);

    /// <summary>Shows the unit's reachable cells without making any cell movable.</summary>
    public static void MoveReCheck(SceneObject role) => DisplayMovepoints(role, false);

    /// <summary>Clears every cell, then shows the reachable ones, movable only when <paramref name="movable"/>.</summary>
    public static void DisplayMovepoints(SceneObject role, bool movable)
    {
        UpdateMovepoints();
        var map = ComponentFinder<MapControl>.current ?? throw new InvalidOperationException("戰場缺少 MapControl，無法判斷移動方式！");
        var jump = map.TargetCounterattackCheck(role).GearingTarget1 == _JUMPER;
        var ranges = GetRanges(role, jump);
        foreach (var cell in _movepoints!.Values) cell.Refresh();
        foreach (var cell in ranges)
        {
            if (!_movepoints.TryGetValue(cell, out var point))
                throw new KeyNotFoundException(string.Format("格子 ({0}, {1}) 沒有格子物件！", cell.x, cell.y));
            point.MoveOk(movable);
        }
        TestCheckDragRangeExist(role);
    }

    /// <summary>Makes sure the table of cell objects is there and none of its objects has gone.</summary>
    public static void UpdateMovepoints()
    {
        if (_movepoints != null && _movepoints.Values.All(m => m)) return;
        var table = new OrderedDictionary<Vector2, Movepoint>();
        foreach (var grid in MapUtility.FindGrids())
        {
            var point = grid.GetComponent<Movepoint>();
            if (point == null) continue;
            var cell = MapUtility.GetGrid(grid);
            if (!table.TryAdd(cell, point))
                throw new InvalidOperationException(string.Format("格子 ({0}, {1}) 上有兩個格子物件：{2}、{3}", cell.x, cell.y, table[cell].name, grid.name));
        }
        _movepoints = table;
    }

    /// <summary>The cells the unit may move to: the board cells within its range, jumping or walking.</summary>
    public static Vector2[] GetRanges(SceneObject role, bool jump)
    {
        if (!MapUtility.IsRole(role)) throw new ArgumentException("沒人兒還考慮甚麼移動範圍！？", nameof(role));
        var range = role.GetComponent<PlayerPoint>()!.GetData().Range1;
        var origin = MapUtility.GetGrid(role);
        var ranges = Array.FindAll(GetFullRanges(range, origin), c => MapUtility.IsInside(c));
        return jump ? GetJumpingRanges(ranges, role) : GetWalkingRanges(ranges, role);
    }

    /// <summary>The diamond within <paramref name="range"/> steps of the origin, column by column from the left, each from the bottom.</summary>
    public static Vector2[] GetFullRanges(int range, Vector2 origin)
    {
        var cells = new List<Vector2>();
        for (var dx = -range; dx <= range; dx++)
            for (var dy = -range; dy <= range; dy++)
                if (Math.Abs(dx) + Math.Abs(dy) <= range) cells.Add(origin + new Vector2(dx, dy));
        return cells.ToArray();
    }

    /// <summary>The cells not taken by another unit (either side) or a stone.</summary>
    public static Vector2[] GetJumpingRanges(Vector2[] ranges, SceneObject role)
    {
        var others = Array.FindAll(MapUtility.FindRoles(true), r => r != role);
        return ExceptOccupied(ranges, [.. others, .. MapUtility.FindStones()]);
    }

    /// <summary>
    /// Stones out, opponents and their far sides out, cells not connected to the unit out, then
    /// friends' cells out: a walker passes through friends but cannot stop on them.
    /// </summary>
    public static Vector2[] GetWalkingRanges(Vector2[] ranges, SceneObject role)
    {
        var origin = MapUtility.GetGrid(role);
        ranges = ExceptOccupied(ranges, MapUtility.FindStones());
        ranges = ExceptBanned(ranges, MapUtility.FindOpponents(role), origin);
        ranges = ExceptIsolated(ranges, origin);
        return ExceptOccupied(ranges, MapUtility.FindFriends(role, false));
    }

    /// <summary>The cells, in their order and without repeats, that no object of <paramref name="tokens"/> stands on.</summary>
    public static Vector2[] ExceptOccupied(Vector2[] ranges, SceneObject[] tokens)
    {
        var taken = new HashSet<Vector2>();
        foreach (var token in tokens) taken.Add(MapUtility.GetGrid(token));
        var result = new List<Vector2>(ranges.Length);
        foreach (var cell in ranges)
            if (!taken.Contains(cell) && !result.Contains(cell)) result.Add(cell);
        return result.ToArray();
    }

    /// <summary>
    /// The cells without each opponent's own cell and those of its sides that lie farther from
    /// <paramref name="origin"/> than the opponent does.
    /// </summary>
    public static Vector2[] ExceptBanned(Vector2[] ranges, SceneObject[] tokens, Vector2 origin)
    {
        var banned = new HashSet<Vector2>();
        foreach (var token in tokens)
        {
            var p = MapUtility.GetGrid(token);
            banned.Add(p);
            var near = (p - origin).sqrMagnitude;
            foreach (var side in GetSides(p))
                if ((side - origin).sqrMagnitude > near) banned.Add(side);
        }
        return Array.FindAll(ranges, c => !banned.Contains(c));
    }

    /// <summary>The cells reached from <paramref name="origin"/> side by side through <paramref name="ranges"/>, layer by layer.</summary>
    public static Vector2[] ExceptIsolated(Vector2[] ranges, Vector2 origin)
    {
        var open = new HashSet<Vector2>(ranges);
        if (!open.Contains(origin)) return [];
        var visited = new List<Vector2>();
        var seen = new HashSet<Vector2> { origin };
        var frontier = new List<Vector2> { origin };
        while (frontier.Count > 0)
        {
            visited.AddRange(frontier);
            var next = new List<Vector2>();
            foreach (var cell in frontier)
                foreach (var side in GetSides(cell))
                    if (open.Contains(side) && seen.Add(side)) next.Add(side);
            frontier = next;
        }
        return visited.ToArray();
    }

    /// <summary>The four side cells: up, down, left, right.</summary>
    public static Vector2[] GetSides(Vector2 origin) =>
        [origin + new Vector2(0, 1), origin + new Vector2(0, -1), origin + new Vector2(-1, 0), origin + new Vector2(1, 0)];

    /// <summary>
    /// Developer check of a player-controlled unit's display: at the end of the frame its range
    /// tiles are counted, and none at all is logged as an error.
    /// </summary>
    public static void TestCheckDragRangeExist(SceneObject role)
    {
        // The unit first: finding the debugger is a search of the scenes, and the AI's units never need it.
        if (role.GetComponent<PlayerPoint>()?.GetData().AutoActiveFlag1 != false) return;
        if (!GameDebugger.enableAny) return;
        Log.Info(string.Format("開始計算預覽格子：{0}，@{1}。", role.name, Time.frameCount));
        ComponentFinder<MapControl>.current?.StartRoutine(WaitTestCheckDragRangeExist(role));
    }

    public static IEnumerator WaitTestCheckDragRangeExist(SceneObject role)
    {
        yield return WaitForEndOfFrame.instance;
        if (!role) yield break;
        var count = role.GetComponentsInChildren<UI_Range>().Length;
        Log.Info(string.Format("結束計算預覽格子：{0}，@{1}，共 {2} 個。", role.name, Time.frameCount, count));
        if (count == 0) Log.Error(role.name + "：顯示地板格子時沒有預覽格子，請檢查是否未正確生成。");
    }
}
