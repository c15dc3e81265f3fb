namespace Engine;

/// <summary>
/// A canvas's graphics in draw order: depth first in sibling order, so later ones cover earlier
/// ones. A nested canvas that is switched off hides its subtree.
/// </summary>
internal static class CanvasWalk
{
    /// <summary>
    /// Fills <paramref name="into"/> and <paramref name="depths"/> (cleared first) with the graphics a
    /// canvas's raycaster tests and their places in the draw order of the whole root canvas: a nested
    /// canvas with a raycaster of its own tests its own subtree, yet its graphics cover what its root
    /// drew before them and lie under what the root draws after.
    /// </summary>
    public static void Graphics(Canvas canvas, List<Graphic> into, List<int> depths)
    {
        into.Clear();
        depths.Clear();
        var root = canvas.rootCanvas;
        var drawn = 0;
        Collect(root.transform, root, canvas, root == canvas, into, depths, ref drawn);
    }

    private static void Collect(Transform t, Canvas root, Canvas owner, bool mine, List<Graphic> into, List<int> depths, ref int drawn)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        if (t != root.transform && t.sceneObject.GetComponent<Canvas>() is { } nested)
        {
            if (!nested.enabled) return;
            if (nested.GetComponent<GraphicRaycaster>() is { enabled: true }) mine = nested == owner;
        }
        var components = t.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.destroyed && g.enabledCalled)
            {
                if (mine) { into.Add(g); depths.Add(drawn); }
                drawn++;
            }
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), root, owner, mine, into, depths, ref drawn);
    }

    /// <summary>Draws a canvas tree: graphics in order, children of a mask clipped to its rect.</summary>
    public static void Draw(Canvas root, IDrawSurface surface, ITextRenderer text) =>
        Draw(root.transform, root, surface, text, CanvasGroup.AlphaOf(root.transform.parent));

    private static void Draw(Transform t, Canvas root, IDrawSurface surface, ITextRenderer text, float parentAlpha)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        if (t != root.transform && o.GetComponent<Canvas>() is { enabled: false }) return;
        var alpha = CanvasGroup.AlphaOf(t, parentAlpha);
        var mask = o.GetComponent<Mask>();
        var masking = mask != null && mask.isActiveAndEnabled;
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.destroyed || !g.enabledCalled || (masking && !mask!.showMaskGraphic)) continue;
            g.Draw(new UIDrawContext(surface, text, root, alpha * g.renderAlpha));
        }
        // A field's caret and selection lie over its own graphic and under its text (a child).
        if (o.GetComponent<InputField>() is { isFocused: true } field)
            field.DrawEditing(new UIDrawContext(surface, text, root, alpha));
        if (t.childCount == 0) return;
        if (masking) surface.PushClip(new UIDrawContext(surface, text, root, 1).ScreenRect(mask!.rectTransform));
        for (var i = 0; i < t.childCount; i++) Draw(t.GetChild(i), root, surface, text, alpha);
        if (masking) surface.PopClip();
    }
}
