using Engine;
using Muro.Extension;

namespace Muro;

/// <summary>
/// A fixed pattern of cells, as offsets from the unit that uses it: one settings asset per
/// shape. Stored without duplicates, row by row from the top row down, each row left to right.
/// The game reads <see cref="GetGrids"/>; the other operations serve authoring.
/// </summary>
public class GridTable : SettingsAsset
{
    [SerializeField] private List<Vector2> _grids = new();

    /// <summary>Replaces the cells: duplicates dropped (the first stays), then ordered by rows from the top.</summary>
    public void SetGrids(IEnumerable<Vector2> grids)
    {
        ArgumentNullException.ThrowIfNull(grids);
        var unique = new List<Vector2>();
        foreach (var g in grids)
            if (!unique.Exists(u => u.x == g.x && u.y == g.y)) unique.Add(g);
        // Two stable sorts: by x, then by y from the top, so a row keeps its x order.
        _grids = unique.OrderBy(g => g.x).OrderBy(g => -g.y).ToList();
    }

    /// <summary>A new list of the cells rounded half to even, later duplicates after rounding dropped.</summary>
    public List<Vector2> GetGrids()
    {
        var result = new List<Vector2>(_grids.Count);
        foreach (var g in _grids)
        {
            var cell = MathExtension.ToRound(g);
            if (!result.Exists(r => r.x == cell.x && r.y == cell.y)) result.Add(cell);
        }
        return result;
    }

    public void Add(int x, int y)
    {
        var grids = GetGrids();
        grids.Add(new Vector2(x, y));
        SetGrids(grids);
    }

    public void Remove(int x, int y)
    {
        var grids = GetGrids();
        grids.RemoveAll(g => g.x == x && g.y == y);
        SetGrids(grids);
    }

    public bool Contains(int x, int y) => GetGrids().Exists(g => g.x == x && g.y == y);
}
