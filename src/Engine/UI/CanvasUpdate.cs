namespace Engine;

/// <summary>
/// Brings every canvas up to date, top down: overlay roots take the window size, each rect is put
/// where its layout values say, content size fitters size themselves, layout groups place their
/// children, then the children are visited. Runs before pointer events and before drawing.
/// </summary>
internal static class CanvasUpdate
{
    public static void Attach() => FramePasses.Attach();

    public static void Run()
    {
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            canvas.FitScreen(Screen.width, Screen.height);
            if (canvas.transform is RectTransform rt) Visit(rt);
        }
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
