namespace Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels times the scale factor.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rect in the world, seen through the main camera and sorted with world objects.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI objects. An overlay canvas covers the window: its rect is the window
/// size divided by <see cref="scaleFactor"/>, and its centre is the window's centre. With a
/// reference resolution the scale follows the window size, the same for both axes, so that the
/// whole reference area fits the window: a wider or taller window adds room at the sides or at the
/// top and bottom, and nothing is cut off or stretched. A canvas switched off hides its tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>Overlay canvases draw by layer order, then in ascending order; higher ones also take pointer hits first.</summary>
    public int sortingOrder;
    /// <summary>The render layer's name (<see cref="RenderLayers"/>); empty for the default layer.</summary>
    public string sortingLayer = "";

    /// <summary>The sort order of <see cref="sortingLayer"/>.</summary>
    public int sortingLayerOrder => RenderLayers.Order(sortingLayer);
    /// <summary>Zero: one canvas unit per pixel. Otherwise the layout size the screens were drawn for.</summary>
    public Vector2 referenceResolution;

    /// <summary>Canvas units to pixels (overlay canvases).</summary>
    public float scaleFactor { get; private set; } = 1f;

    public bool isRootCanvas => transform.parent == null || transform.parent.sceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The canvas at the top of this one's tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { } above) c = above;
            return c;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) sceneObject.AddComponent<RectTransform>();
    }

    internal override void EnterWorld(World world) => world.canvases.Add(this);
    internal override void LeaveWorld(World world) => world.canvases.Remove(this);

    protected override void OnEnable() => UIBehaviour.NotifyCanvasHierarchyChanged(sceneObject);

    protected override void OnDisable() => UIBehaviour.NotifyCanvasHierarchyChanged(sceneObject);

    /// <summary>Places an overlay root over the window at the current screen size.</summary>
    internal void FitScreen(int width, int height)
    {
        if (renderMode != RenderMode.ScreenSpaceOverlay || !isRootCanvas) return;
        scaleFactor = referenceResolution.x > 0 && referenceResolution.y > 0 && width > 0 && height > 0
            ? MathF.Min(width / referenceResolution.x, height / referenceResolution.y)
            : 1f;
        var rt = (RectTransform)transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width / scaleFactor, height / scaleFactor);
        rt.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        rt.anchoredPosition = new Vector2(width / 2f, height / 2f);
    }

    /// <summary>Where a screen point lands in this canvas's world space (overlay: the point itself).</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector3 world)
    {
        if (rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) { world = screen; return true; }
        var cam = Camera.main;
        world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screen.x, screen.y, transform.position.z - cam.transform.position.z)) : default;
        return cam != null;
    }

    /// <summary>Where a world point of this canvas shows on the screen.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) return world;
        var cam = Camera.main;
        return cam != null ? (Vector2)cam.WorldToScreenPoint(world) : (Vector2)world;
    }

    /// <summary>Brings every canvas's layout up to date now (the engine does it before events and drawing).</summary>
    public static void ForceUpdateCanvases() => CanvasUpdate.Run(World.current);

    /// <summary>Marks the layout out of date: it runs again before the next pointer events and drawing.</summary>
    public static void SetLayoutDirty() => World.current.layoutDirty = true;
}

/// <summary>Fades and blocks a UI subtree: alphas multiply down the tree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>When false, the subtree's selectables do not react.</summary>
    public bool interactable = true;
    /// <summary>When false, the subtree's graphics take no pointer hits.</summary>
    public bool blocksRaycasts = true;
    /// <summary>When true, groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;

    internal override void EnterWorld(World world) => world.canvasGroupVersion++;
    internal override void LeaveWorld(World world) => world.canvasGroupVersion++;

    /// <summary>The alpha the groups give an object (1 above the roots).</summary>
    internal static float AlphaOf(Transform? t) => t == null ? 1f : AlphaOf(t, AlphaOf(t.parent));

    /// <summary>The alpha at an object whose parent has <paramref name="parentAlpha"/>; a tree walk passes it down.</summary>
    internal static float AlphaOf(Transform t, float parentAlpha)
    {
        var a = 1f;
        var components = t.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || g.destroyed || !g.enabledCalled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) return a;
        }
        return a * parentAlpha;
    }

    internal static bool Allows(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (var x = t; x != null; x = x.parent)
            foreach (var c in x.sceneObject.components)
            {
                if (c is not CanvasGroup g || g.destroyed || !g.enabledCalled) continue;
                if (!flag(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        return true;
    }
}
