namespace Engine;

/// <summary>
/// Draws a frame: the world through the main camera (renderers and world-space canvases by sorting
/// layer, sorting order, depth with farther first, then creation order; what lies outside the
/// camera's view or depth range is skipped), then the overlay canvases by sorting order.
/// </summary>
public static class SceneRenderer
{
    public static void Render(IDrawSurface surface, ITextRenderer text)
    {
        Canvas.ForceUpdateCanvases();
        var camera = Camera.main;
        var canvases = EngineObject.FindObjectsOfType<Canvas>().Where(c => c.isActiveAndEnabled && c.isRootCanvas).ToList();
        if (camera != null)
        {
            var world = new List<(int layer, int order, float z, long id, Action draw)>();
            foreach (var r in EngineObject.FindObjectsOfType<Renderer2D>())
            {
                if (!r.isActiveAndEnabled) continue;
                var z = r.transform.position.z;
                if (!camera.IsVisible(r.bounds, z)) continue;
                var rr = r;
                world.Add((r.sortingLayer, r.sortingOrder, z, r.instanceId, () => rr.Draw(camera, surface, text)));
            }
            foreach (var c in canvases.Where(c => c.renderMode == RenderMode.WorldSpace))
            {
                var cc = c;
                var z = c.transform.position.z;
                if (!camera.IsDepthVisible(z - camera.transform.position.z)) continue;
                world.Add((c.sortingLayer, c.sortingOrder, z, c.instanceId, () => CanvasWalk.Draw(cc, surface, text)));
            }
            foreach (var w in world.OrderBy(w => w.layer).ThenBy(w => w.order).ThenByDescending(w => w.z).ThenBy(w => w.id))
                w.draw();
        }
        foreach (var c in canvases.Where(c => c.renderMode == RenderMode.ScreenSpaceOverlay).OrderBy(c => c.sortingOrder).ThenBy(c => c.instanceId))
            CanvasWalk.Draw(c, surface, text);
    }
}
