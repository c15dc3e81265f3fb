namespace Engine;

/// <summary>
/// Finds what lies under a pointer for the event system. Each raycaster can be switched off on its
/// own (<see cref="Behaviour.enabled"/>); a switched-off raycaster finds nothing.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The raycasters switched on, in the order they were switched on.</summary>
    public static IReadOnlyList<BaseRaycaster> active
    {
        get
        {
            var registry = World.current.raycasters;
            var list = new List<BaseRaycaster>(registry.count);
            for (var i = 0; i < registry.count; i++) list.Add(registry[i]);
            return list;
        }
    }

    /// <summary>Adds the hits under <paramref name="e"/>'s position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData e, List<RaycastResult> results);

    internal override void EnterWorld(World world) => world.raycasters.Add(this);
    internal override void LeaveWorld(World world) => world.raycasters.Remove(this);

    /// <summary>Orders hits topmost first: overlay canvases, then sorting layer and order, nearness, draw position.</summary>
    internal static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.overlay != b.overlay) return a.overlay ? -1 : 1;
        if (a.sortingLayer != b.sortingLayer) return b.sortingLayer.CompareTo(a.sortingLayer);
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return b.depth.CompareTo(a.depth);
    }
}

/// <summary>Hits the graphics of the canvas on its object, topmost (drawn last in its root canvas) first.</summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<Graphic> _graphics = new();
    private readonly List<int> _depths = new();

    public override void Raycast(PointerEventData e, List<RaycastResult> results)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        var overlay = canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay;
        var cam = Camera.main;
        if (!overlay && cam == null) return;
        var graphics = _graphics;
        CanvasWalk.Graphics(canvas, graphics, _depths);
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!g.raycastTarget || !CanvasGroup.Allows(g.transform, x => x.blocksRaycasts)) continue;
            if (!g.Raycast(e.position, canvas) || !Mask.AllowsPoint(g.transform, e.position, canvas)) continue;
            canvas.ScreenToWorld(e.position, out var world);
            results.Add(new RaycastResult
            {
                sceneObject = g.sceneObject,
                module = this,
                worldPosition = world,
                screenPosition = e.position,
                overlay = overlay,
                sortingLayer = canvas.rootCanvas.sortingLayerOrder,
                sortingOrder = canvas.rootCanvas.sortingOrder,
                distance = overlay ? 0 : world.z - cam!.transform.position.z,
                depth = _depths[i],
            });
        }
        graphics.Clear();
        _depths.Clear();
    }
}

/// <summary>Hits 2D colliders seen by the camera on its object.</summary>
public sealed class Physics2DRaycaster : BaseRaycaster
{
    /// <summary>Layers whose objects can be hit (bit per layer).</summary>
    public int eventMask = -1;

    private readonly List<Collider2D> _hits = new();

    public override void Raycast(PointerEventData e, List<RaycastResult> results)
    {
        var cam = GetComponent<Camera>();
        if (cam == null || !cam.isActiveAndEnabled) return;
        var world = cam.ScreenToWorldPoint(new Vector3(e.position.x, e.position.y, 0));
        var depth = 0;
        Physics2D.OverlapPointAll(world, eventMask, _hits);
        foreach (var c in _hits)
        {
            var distance = c.transform.position.z - cam.transform.position.z;
            if (!cam.IsDepthVisible(distance)) continue;
            var r = c.GetComponent<Renderer2D>();
            results.Add(new RaycastResult
            {
                sceneObject = c.sceneObject,
                module = this,
                worldPosition = new Vector3(world.x, world.y, c.transform.position.z),
                screenPosition = e.position,
                sortingLayer = r?.sortingLayerOrder ?? 0,
                sortingOrder = r?.sortingOrder ?? 0,
                distance = distance,
                depth = depth++,
            });
        }
        _hits.Clear();
    }
}
