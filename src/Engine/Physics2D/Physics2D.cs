namespace Engine;

/// <summary>
/// Point queries over 2D colliders and the trigger pass: each frame, before the behaviours
/// update, pairs of overlapping colliders (at least one a trigger) that began overlapping raise
/// enter on both objects, and pairs that stopped raise exit, also when one side was destroyed or
/// switched off (only the side still running hears it). Pairs are handled in creation order.
/// </summary>
public static class Physics2D
{
    private static readonly List<(Collider2D a, Collider2D b)> _touching = new();

    private static IEnumerable<Collider2D> Live(int layerMask) =>
        EngineObject.FindObjectsOfType<Collider2D>().Where(c => c.isActiveAndEnabled && (layerMask & (1 << c.sceneObject.layer)) != 0);

    /// <summary>Colliders containing a world point, in creation order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1) =>
        Live(layerMask).Where(c => c.OverlapPoint(point)).ToArray();

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) =>
        Live(layerMask).FirstOrDefault(c => c.OverlapPoint(point));

    /// <summary>Colliders whose shape overlaps the given collider's, in creation order.</summary>
    public static Collider2D[] OverlapCollider(Collider2D collider) =>
        Live(-1).Where(c => c != collider && collider.Overlaps(c)).ToArray();

    internal static void Step()
    {
        var colliders = Live(-1).ToArray();
        var now = new List<(Collider2D a, Collider2D b)>();
        for (var i = 0; i < colliders.Length; i++)
            for (var j = i + 1; j < colliders.Length; j++)
            {
                var (a, b) = (colliders[i], colliders[j]);
                if ((a.isTrigger || b.isTrigger) && a.sceneObject != b.sceneObject && a.bounds.Overlaps(b.bounds) && a.Overlaps(b)) now.Add((a, b));
            }
        var ended = _touching.Where(p => !Holds(now, p)).ToArray();
        var began = now.Where(p => !Holds(_touching, p)).ToArray();
        _touching.Clear();
        _touching.AddRange(now);
        foreach (var (a, b) in ended)
        {
            Send<ITriggerExit2DHandler>(a, b, (h, o) => h.OnTriggerExit2D(o));
            Send<ITriggerExit2DHandler>(b, a, (h, o) => h.OnTriggerExit2D(o));
        }
        foreach (var (a, b) in began)
        {
            Send<ITriggerEnter2DHandler>(a, b, (h, o) => h.OnTriggerEnter2D(o));
            Send<ITriggerEnter2DHandler>(b, a, (h, o) => h.OnTriggerEnter2D(o));
        }
    }

    // By reference: destroyed colliders all compare equal to null.
    private static bool Holds(List<(Collider2D a, Collider2D b)> pairs, (Collider2D a, Collider2D b) p) =>
        pairs.Any(x => ReferenceEquals(x.a, p.a) && ReferenceEquals(x.b, p.b));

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
