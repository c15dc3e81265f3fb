using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Draws a frame: the world through the main camera (renderers and world-space canvases by the
/// order of their render layer, sorting order, depth with farther first, height with higher first,
/// then creation order; what lies outside the camera's view or depth range is skipped), then the overlay canvases by layer
/// order and sorting order. The layout runs first only when something changed it since the frame's
/// layout pass.
/// </summary>
public static class SceneRenderer
{
    /// <summary>
    /// A renderer or a world-space canvas, ordered by layer, order, depth (farther first), height
    /// (higher first: on the board what stands lower on the screen is in front), creation: the id
    /// makes the order total, so an unstable sort is fine. Sorting through IComparable needs
    /// no comparer delegate, so it allocates nothing.
    /// </summary>
    private readonly record struct WorldDraw(int layer, int order, float z, float y, long id, Behaviour what) : IComparable<WorldDraw>
    {
        public int CompareTo(WorldDraw b) =>
            layer != b.layer ? layer.CompareTo(b.layer)
            : order != b.order ? order.CompareTo(b.order)
            : z != b.z ? b.z.CompareTo(z)
            : y != b.y ? b.y.CompareTo(y)
            : id.CompareTo(b.id);
    }

    /// <summary>An overlay canvas, ordered by layer order, sorting order, then creation.</summary>
    private readonly record struct OverlayDraw(int layer, int order, long id, Canvas canvas) : IComparable<OverlayDraw>
    {
        public int CompareTo(OverlayDraw b) =>
            layer != b.layer ? layer.CompareTo(b.layer) : order != b.order ? order.CompareTo(b.order) : id.CompareTo(b.id);
    }

    // Refilled every frame.
    private static readonly List<WorldDraw> _world = new();
    private static readonly List<OverlayDraw> _overlays = new();

    public static void Render(IDrawSurface surface, ITextRenderer text)
    {
        var world = World.current;
        CanvasUpdate.RunIfDirty(world);
        var camera = world.mainCamera;
        var canvases = world.canvases;
        _world.Clear();
        _overlays.Clear();
        for (var i = 0; i < canvases.count; i++)
        {
            var c = canvases[i];
            if (!c.isRootCanvas) continue;
            if (c.renderMode == RenderMode.ScreenSpaceOverlay) _overlays.Add(new OverlayDraw(c.sortingLayerOrder, c.sortingOrder, c.instanceId, c));
            else if (camera != null)
            {
                var at = c.transform.position;
                if (camera.IsDepthVisible(at.z - camera.transform.position.z)) _world.Add(new WorldDraw(c.sortingLayerOrder, c.sortingOrder, at.z, at.y, c.instanceId, c));
            }
        }
        if (camera != null)
        {
            var view = camera.viewRect;
            var cameraZ = camera.transform.position.z;
            var renderers = world.renderers;
            for (var i = 0; i < renderers.count; i++)
            {
                var r = renderers[i];
                var at = r.transform.position;
                if (camera.IsDepthVisible(at.z - cameraZ) && r.bounds.Overlaps(view)) _world.Add(new WorldDraw(r.sortingLayerOrder, r.sortingOrder, at.z, at.y, r.instanceId, r));
            }
            CollectionsMarshal.AsSpan(_world).Sort();
            foreach (var w in _world)
                if (w.what is Renderer2D r) r.Draw(camera, surface, text);
                else CanvasWalk.Draw((Canvas)w.what, surface, text);
        }
        CollectionsMarshal.AsSpan(_overlays).Sort();
        foreach (var o in _overlays) CanvasWalk.Draw(o.canvas, surface, text);
        _world.Clear();
        _overlays.Clear();
    }
}
