using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Point queries over 2D colliders and the trigger pass: each frame, before the behaviours
/// update, pairs of overlapping colliders (at least one a trigger) that began overlapping raise
/// enter on both objects, and pairs that stopped raise exit, also when one side was destroyed or
/// switched off (only the side still running hears it). Pairs are handled in creation order.
/// Candidate pairs come from a uniform grid of <see cref="gridCellSize"/> world units, so the pass
/// costs what lies near each collider, not every pair there is.
/// </summary>
public static class Physics2D
{
    /// <summary>The side of a broadphase cell in world units (a board cell is one unit).</summary>
    public static float gridCellSize { get; set; } = 1f;

    /// <summary>Colliders containing a world point, in creation order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        OverlapPointAll(point, layerMask, hits);
        return hits.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the colliders containing a point, in creation order.</summary>
    internal static void OverlapPointAll(Vector2 point, int layerMask, List<Collider2D> into)
    {
        into.Clear();
        var colliders = World.current.colliders;
        for (var i = 0; i < colliders.count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.sceneObject.layer)) != 0 && c.OverlapPoint(point)) into.Add(c);
        }
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        var colliders = World.current.colliders;
        for (var i = 0; i < colliders.count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.sceneObject.layer)) != 0 && c.OverlapPoint(point)) return c;
        }
        return null;
    }

    /// <summary>Colliders whose shape overlaps the given collider's, in creation order.</summary>
    public static Collider2D[] OverlapCollider(Collider2D collider)
    {
        var colliders = World.current.colliders;
        var result = new List<Collider2D>();
        for (var i = 0; i < colliders.count; i++)
            if (colliders[i] != collider && collider.Overlaps(colliders[i])) result.Add(colliders[i]);
        return result.ToArray();
    }

    /// <summary>The trigger pass of a frame.</summary>
    internal static void Step(World world)
    {
        var s = world.physics;
        s.FindPairs(world.colliders, gridCellSize);
        var ended = s.ended;
        var began = s.began;
        ended.Clear();
        began.Clear();
        // Both lists are sorted by (first id, second id): one merge finds what ended and what began.
        var old = s.touching;
        var now = s.now;
        int i = 0, j = 0;
        while (i < old.Count || j < now.Count)
        {
            var c = i == old.Count ? 1 : j == now.Count ? -1 : Compare(old[i], now[j]);
            if (c < 0) ended.Add(old[i++]);
            else if (c > 0) began.Add(now[j++]);
            else { i++; j++; }
        }
        (s.touching, s.now) = (now, old);
        if (ended.Count == 0 && began.Count == 0) return;
        foreach (var p in ended)
        {
            Send<ITriggerExit2DHandler>(p.a, p.b, static (h, o) => h.OnTriggerExit2D(o));
            Send<ITriggerExit2DHandler>(p.b, p.a, static (h, o) => h.OnTriggerExit2D(o));
        }
        foreach (var p in began)
        {
            Send<ITriggerEnter2DHandler>(p.a, p.b, static (h, o) => h.OnTriggerEnter2D(o));
            Send<ITriggerEnter2DHandler>(p.b, p.a, static (h, o) => h.OnTriggerEnter2D(o));
        }
        ended.Clear();
        began.Clear();
    }

    private static int Compare(ColliderPair x, ColliderPair y) => x.CompareTo(y);

    private static void Send<T>(Collider2D to, Collider2D other, Action<T, Collider2D> call) where T : class
    {
        if (to == null || !to.sceneObject.activeInHierarchy) return;
        foreach (var h in to.sceneObject.GetComponents<T>())
        {
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(h, other); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Two colliders, the one made first in <see cref="a"/>; pairs sort by creation.</summary>
internal readonly record struct ColliderPair(Collider2D a, Collider2D b) : IComparable<ColliderPair>
{
    // Sorting through IComparable keeps the sort free of a comparer delegate: no allocation.
    public int CompareTo(ColliderPair other) =>
        a.id != other.a.id ? a.id.CompareTo(other.a.id) : b.id.CompareTo(other.b.id);
}

/// <summary>A world's trigger state: the pairs touching, and the buffers the pass reuses.</summary>
internal sealed class Physics2DState
{
    // A collider covering more cells than this is tested against every other one instead.
    private const int _MaxCells = 64;

    public List<ColliderPair> touching = new();
    public List<ColliderPair> now = new();
    public readonly List<ColliderPair> ended = new();
    public readonly List<ColliderPair> began = new();

    private Collider2D[] _colliders = new Collider2D[64];
    private Rect[] _bounds = new Rect[64];
    private (int x0, int y0, int x1, int y1)[] _cells = new (int, int, int, int)[64];
    private Entry[] _entries = new Entry[256];
    private readonly List<int> _large = new();

    private readonly record struct Entry(long cell, int index) : IComparable<Entry>
    {
        public int CompareTo(Entry other) => cell != other.cell ? cell.CompareTo(other.cell) : index.CompareTo(other.index);
    }

    /// <summary>Fills <see cref="now"/> with the overlapping pairs that involve a trigger, sorted by creation.</summary>
    public void FindPairs(Registry<Collider2D> registry, float cellSize)
    {
        now.Clear();
        var n = registry.count;
        if (_colliders.Length < n)
        {
            var size = Math.Max(n, _colliders.Length * 2);
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _cells, size);
        }
        var anyTrigger = false;
        for (var i = 0; i < n; i++)
        {
            _colliders[i] = registry[i];
            anyTrigger |= registry[i].isTrigger;
        }
        if (!anyTrigger || n < 2) { Array.Clear(_colliders, 0, n); return; }

        var inv = 1f / (cellSize > 0 ? cellSize : 1f);
        var entryCount = 0;
        _large.Clear();
        for (var i = 0; i < n; i++)
        {
            var b = _bounds[i] = _colliders[i].bounds;
            int x0 = Cell(b.xMin * inv), y0 = Cell(b.yMin * inv), x1 = Cell(b.xMax * inv), y1 = Cell(b.yMax * inv);
            _cells[i] = (x0, y0, x1, y1);
            var count = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (count > _MaxCells || count <= 0) { _large.Add(i); continue; }
            if (_entries.Length < entryCount + count) Array.Resize(ref _entries, Math.Max(_entries.Length * 2, entryCount + (int)count));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    _entries[entryCount++] = new Entry(Key(x, y), i);
        }
        _entries.AsSpan(0, entryCount).Sort();

        // Pairs sharing a cell are tested in the first cell both cover, so each pair is tested once.
        for (var start = 0; start < entryCount;)
        {
            var end = start + 1;
            while (end < entryCount && _entries[end].cell == _entries[start].cell) end++;
            for (var p = start; p < end; p++)
                for (var q = p + 1; q < end; q++)
                {
                    int i = _entries[p].index, j = _entries[q].index;
                    var (ax0, ay0, _, _) = _cells[i];
                    var (bx0, by0, _, _) = _cells[j];
                    if (Key(Math.Max(ax0, bx0), Math.Max(ay0, by0)) != _entries[start].cell) continue;
                    Test(i, j);
                }
            start = end;
        }
        foreach (var i in _large)
            for (var j = 0; j < n; j++)
                if (j != i && (!IsLarge(j) || j > i)) Test(Math.Min(i, j), Math.Max(i, j));

        CollectionsMarshal.AsSpan(now).Sort();
        Array.Clear(_colliders, 0, n);
    }

    private bool IsLarge(int index) => _large.Contains(index);

    private void Test(int i, int j)
    {
        var a = _colliders[i];
        var b = _colliders[j];
        if ((a.isTrigger || b.isTrigger) && !ReferenceEquals(a.sceneObject, b.sceneObject) && _bounds[i].Overlaps(_bounds[j]) && a.Overlaps(b))
            now.Add(new ColliderPair(a, b));
    }

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v), -1_000_000f, 1_000_000f);

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;
}
