using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Draws a frame: the world through the main camera (renderers and world-space canvases by sorting
/// layer, sorting order, depth with farther first, then creation order; what lies outside the
/// camera's view or depth range is skipped), then the overlay canvases by sorting order. The
/// layout runs first only when something changed it since the frame's layout pass.
/// </summary>
public static class SceneRenderer
{
    /// <summary>A renderer or a world-space canvas, with the keys it is drawn by.</summary>
    private readonly record struct WorldDraw(int layer, int order, float z, long id, Behaviour what);

    /// <summary>Layer, order, depth (farther first), creation: the id makes the order total, so an unstable sort is fine.</summary>
    private struct DrawOrder : IComparer<WorldDraw>
    {
        public int Compare(WorldDraw a, WorldDraw b) =>
            a.layer != b.layer ? a.layer.CompareTo(b.layer)
            : a.order != b.order ? a.order.CompareTo(b.order)
            : a.z != b.z ? b.z.CompareTo(a.z)
            : a.id.CompareTo(b.id);
    }

    private struct OverlayOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b) =>
            a!.sortingOrder != b!.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.id.CompareTo(b.id);
    }

    // Refilled every frame.
    private static readonly List<WorldDraw> _world = new();
    private static readonly List<Canvas> _overlays = new();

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
            if (c.renderMode == RenderMode.ScreenSpaceOverlay) _overlays.Add(c);
            else if (camera != null)
            {
                var z = c.transform.position.z;
                if (camera.IsDepthVisible(z - camera.transform.position.z)) _world.Add(new WorldDraw(c.sortingLayer, c.sortingOrder, z, c.instanceId, c));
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
                var z = r.transform.position.z;
                if (camera.IsDepthVisible(z - cameraZ) && r.bounds.Overlaps(view)) _world.Add(new WorldDraw(r.sortingLayer, r.sortingOrder, z, r.instanceId, r));
            }
            CollectionsMarshal.AsSpan(_world).Sort(new DrawOrder());
            foreach (var w in _world)
                if (w.what is Renderer2D r) r.Draw(camera, surface, text);
                else CanvasWalk.Draw((Canvas)w.what, surface, text);
        }
        CollectionsMarshal.AsSpan(_overlays).Sort(new OverlayOrder());
        foreach (var c in _overlays) CanvasWalk.Draw(c, surface, text);
        _world.Clear();
        _overlays.Clear();
    }
}
