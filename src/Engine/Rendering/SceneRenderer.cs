namespace Engine;

/// <summary>
/// Draws a frame: the world through the main camera (renderers and world-space canvases by the
/// order of their render layer, sorting order, depth with farther first, then creation order; what
/// lies outside the camera's view or depth range is skipped), then the overlay canvases by layer
/// order and sorting order.
/// </summary>
public static class SceneRenderer
{
    /// <summary>A renderer or a world-space canvas, with the keys it is drawn by.</summary>
    private readonly record struct WorldDraw(int layer, int order, float z, long id, Behaviour what);

    // Refilled every frame; the creation id makes the order total, so an unstable sort is fine.
    private static readonly List<WorldDraw> _world = new();
    private static readonly Comparison<WorldDraw> _drawOrder = (a, b) =>
        a.layer != b.layer ? a.layer.CompareTo(b.layer)
        : a.order != b.order ? a.order.CompareTo(b.order)
        : a.z != b.z ? b.z.CompareTo(a.z)
        : a.id.CompareTo(b.id);

    public static void Render(IDrawSurface surface, ITextRenderer text)
    {
        Canvas.ForceUpdateCanvases();
        var camera = Camera.main;
        var canvases = EngineObject.FindObjectsOfType<Canvas>().Where(c => c.isActiveAndEnabled && c.isRootCanvas).ToList();
        if (camera != null)
        {
            _world.Clear();
            foreach (var r in EngineObject.FindObjectsOfType<Renderer2D>())
            {
                if (!r.isActiveAndEnabled) continue;
                var z = r.transform.position.z;
                if (camera.IsVisible(r.bounds, z)) _world.Add(new WorldDraw(r.sortingLayerOrder, r.sortingOrder, z, r.instanceId, r));
            }
            foreach (var c in canvases.Where(c => c.renderMode == RenderMode.WorldSpace))
            {
                var z = c.transform.position.z;
                if (camera.IsDepthVisible(z - camera.transform.position.z)) _world.Add(new WorldDraw(c.sortingLayerOrder, c.sortingOrder, z, c.instanceId, c));
            }
            _world.Sort(_drawOrder);
            foreach (var w in _world)
                if (w.what is Renderer2D r) r.Draw(camera, surface, text);
                else CanvasWalk.Draw((Canvas)w.what, surface, text);
        }
        foreach (var c in canvases.Where(c => c.renderMode == RenderMode.ScreenSpaceOverlay).OrderBy(c => c.sortingLayerOrder).ThenBy(c => c.sortingOrder).ThenBy(c => c.instanceId))
            CanvasWalk.Draw(c, surface, text);
    }
}
