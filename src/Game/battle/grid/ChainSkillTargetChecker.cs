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

    /// <summary>At most one cell is added or taken off a frame.</summary>
    private void PathStep()
    {
        var pointer = MapUtility.GetCursor();
        var cell = MathExtension.ToGrid(pointer);
        var n = _chain.Count;
        if (cell == _chain[n - 1]) return;
        if (n > 1 && cell == _chain[n - 2])
            _chain.RemoveAt(n - 1);
        else if (n < skill!.Attributes1 && NextCell(_chain[n - 1], pointer) is { } next)
            _chain.Add(next);
        else
            return;
        Refresh();
    }

    /// <summary>
    /// The side neighbour of <paramref name="last"/> nearest the pointer (ties keep the order up,
    /// right, down, left), when it is a board cell not yet on the path; otherwise none, and the
    /// path waits for the pointer to move.
    /// </summary>
    private Vector2? NextCell(Vector2 last, Vector3 pointer)
    {
        var at = new Vector2(pointer.x, pointer.y);
        var best = last + _STEPS[0];
        var nearest = Vector2.Distance(best, at);
        for (var i = 1; i < _STEPS.Length; i++)
        {
            var candidate = last + _STEPS[i];
            var distance = Vector2.Distance(candidate, at);
            if (distance < nearest) (best, nearest) = (candidate, distance);
        }
        return MapUtility.IsInside(best) && !_chain.Contains(best) ? best : null;
    }

    /// <summary>The chain table, the counter and the tiles after the path changed.</summary>
    private void Refresh()
    {
        var table = ComponentFinder<RoundCountrol>.current?.N_screenPos;
        if (table != null)
        {
            table.Clear();
            for (var i = 0; i < _chain.Count; i++) table.Add(i + 1, new Postion(_chain[i].x, _chain[i].y, 0));
        }
        if (counter != null) counter.text = (skill!.Attributes1 - _chain.Count).ToString(CultureInfo.InvariantCulture);
        RefreshTiles();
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
