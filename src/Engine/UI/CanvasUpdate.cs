namespace Engine;

/// <summary>
/// Brings every canvas up to date, top down: overlay roots take the window size, each rect is put
/// where its layout values say, content size fitters size themselves, layout groups place their
/// children, then the children are visited. The frame's layout pass runs it only when something
/// marked the layout out of date (a rect, a hierarchy, an activation, a text, the screen size).
/// </summary>
internal static class CanvasUpdate
{
    private static readonly List<Canvas> _roots = new();

    /// <summary>The layout pass: runs only when the layout is out of date or the screen changed size.</summary>
    public static void RunIfDirty(World world)
    {
        if (!world.layoutDirty && Screen.width == world.layoutWidth && Screen.height == world.layoutHeight) return;
        Run(world);
    }

    public static void Run(World world)
    {
        world.layoutDirty = false;
        world.layoutWidth = Screen.width;
        world.layoutHeight = Screen.height;
        world.layoutRuns++;
        world.canvases.CopyTo(_roots);
        try
        {
            foreach (var canvas in _roots)
            {
                if (canvas.destroyed || !canvas.enabledCalled || !canvas.isRootCanvas) continue;
                canvas.FitScreen(Screen.width, Screen.height);
                if (canvas.transform is RectTransform rt) Visit(rt);
            }
        }
        finally { _roots.Clear(); }
        // What the pass itself moved is laid out already.
        world.layoutDirty = false;
    }

    private static void Visit(RectTransform rt)
    {
        rt.Place();
        var fitter = rt.sceneObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.isActiveAndEnabled) fitter.Fit();
        var group = rt.sceneObject.GetComponent<LayoutGroup>();
        if (group != null && group.isActiveAndEnabled) group.Arrange();
        for (var i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child && child.sceneObject.activeInHierarchy) Visit(child);
    }
}
