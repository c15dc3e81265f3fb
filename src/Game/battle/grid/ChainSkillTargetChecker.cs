using System.Globalization;
using Engine;
using Muro.Extension;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The target checker of skills whose cells the player draws. While the pointer stays held, the
/// path grows from the picked unit's cell toward the pointer, one side step a frame, never
/// diagonally, off the board or across itself, up to the skill's number of cells; moving back onto
/// the cell before the last takes the last one off. The path is written, numbered from 1, into the
/// turn controller's chain table, which the attack takes as its cells. A label that follows the
/// pointer counts the cells still free, and a preview tile stands on every path cell. Confirming
/// and cancelling are the base checker's.
/// </summary>
public class ChainSkillTargetChecker : SkillTargetChecker
{
    /// <summary>The label counting the cells that may still be added; left empty, the first text label among the checker's children.</summary>
    public WorldText? counter;

    /// <summary>The path: whole board cells, the picked unit's first, none twice.</summary>
    private List<Vector2> _chain = new();

    /// <summary>Holds the path's preview tiles, which stay on their cells while the checker follows the pointer.</summary>
    private Transform? _container;

    /// <summary>The side neighbours of a cell, in the order they are tried.</summary>
    private static readonly Vector2[] _STEPS = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];

    /// <summary>The path drawn so far.</summary>
    public IReadOnlyList<Vector2> chain => _chain;

    protected override void Preview()
    {
        if (counter == null) counter = GetComponentInChildren<WorldText>(includeInactive: true);
        _chain = new List<Vector2> { MapUtility.GetGrid(target!) };
        var holder = new SceneObject(sceneObject.name + " Ranges");
        holder.transform.position = new Vector3(0, 0, transform.position.z);
        _container = holder.transform;
        Refresh();
    }

    protected override void Update()
    {
        MapUtility.FollowCursor(transform);
        if (_container != null) PathStep();
    }

    protected override void OnDestroy()
    {
        if (_container != null) Destroy(_container.sceneObject);
    }

    private void PathStep()
    {
        var pointer = MapUtility.GetCursor();
        if (PathStep(_chain, new Vector2(pointer.x, pointer.y), skill!.Attributes1)) Refresh();
    }

    /// <summary>
    /// One frame of drawing: with the pointer at <paramref name="pointer"/> (world x, y), the path
    /// <paramref name="chain"/> loses its last cell when the pointer is over the cell before it, or
    /// else gains the side neighbour of its last cell nearest the pointer while it holds fewer than
    /// <paramref name="limit"/> cells. Nothing changes while the pointer is over the last cell. True
    /// when the path changed.
    /// </summary>
    public static bool PathStep(List<Vector2> chain, Vector2 pointer, int limit)
    {
        var cell = MathExtension.ToRound(pointer);
        var n = chain.Count;
        if (cell == chain[n - 1]) return false;
        if (n > 1 && cell == chain[n - 2])
        {
            chain.RemoveAt(n - 1);
            return true;
        }
        if (n >= limit || NextCell(chain, pointer) is not { } next) return false;
        chain.Add(next);
        return true;
    }

    /// <summary>
    /// The side neighbour of the path's last cell nearest the pointer (ties keep the order up,
    /// right, down, left), when it is a board cell not yet on the path; otherwise none, and the
    /// path waits for the pointer to move.
    /// </summary>
    private static Vector2? NextCell(List<Vector2> chain, Vector2 pointer)
    {
        var last = chain[^1];
        var best = last + _STEPS[0];
        var nearest = Vector2.Distance(best, pointer);
        for (var i = 1; i < _STEPS.Length; i++)
        {
            var candidate = last + _STEPS[i];
            var distance = Vector2.Distance(candidate, pointer);
            if (distance < nearest) (best, nearest) = (candidate, distance);
        }
        return MapUtility.IsInside(best) && !chain.Contains(best) ? best : null;
    }

    /// <summary>The chain table, the counter and the tiles after the path changed.</summary>
    private void Refresh()
    {
        var table = ComponentFinder<RoundCountrol>.current?.N_screenPos;
        if (table != null) WriteChain(table, _chain);
        if (counter != null) counter.text = (skill!.Attributes1 - _chain.Count).ToString(CultureInfo.InvariantCulture);
        RefreshTiles();
    }

    /// <summary>Writes <paramref name="chain"/> into the chain table the attack takes its cells from, numbered from 1 in path order.</summary>
    public static void WriteChain(OrderedDictionary<int, Postion> table, IReadOnlyList<Vector2> chain)
    {
        table.Clear();
        for (var i = 0; i < chain.Count; i++) table.Add(i + 1, new Postion(chain[i].x, chain[i].y, 0));
    }

    private void RefreshTiles()
    {
        var laid = new Dictionary<Vector2, SceneObject>();
        foreach (var tile in _container!.Children().Select(t => t.sceneObject).ToList())
        {
            var cell = MapUtility.GetGrid(tile);
            if (_chain.Contains(cell) && laid.TryAdd(cell, tile)) continue;
            ReleaseRange(tile);
        }
        foreach (var cell in _chain)
            if (!laid.ContainsKey(cell)) RequireRange(cell, _container);
    }
}
