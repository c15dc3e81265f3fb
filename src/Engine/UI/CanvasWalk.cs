namespace Engine;

/// <summary>
/// A canvas's graphics in draw order: depth first in sibling order, so later ones cover earlier
/// ones. A nested canvas that is switched off hides its subtree.
/// </summary>
internal static class CanvasWalk
{
    /// <summary>The graphics a canvas's raycaster tests; a nested canvas with a raycaster of its own tests its own.</summary>
    public static List<Graphic> Graphics(Canvas canvas)
    {
        var list = new List<Graphic>();
        Collect(canvas.transform, canvas, list);
        return list;
    }

    private static void Collect(Transform t, Canvas owner, List<Graphic> into)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        if (t != owner.transform && t.sceneObject.GetComponent<Canvas>() is { } nested
            && (!nested.enabled || nested.GetComponent<GraphicRaycaster>() is { enabled: true })) return;
        foreach (var g in t.sceneObject.GetComponents<Graphic>())
            if (g.isActiveAndEnabled) into.Add(g);
        for (var i = 0; i < t.childCount; i++) Collect(t.GetChild(i), owner, into);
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
        foreach (var g in o.GetComponents<Graphic>())
        {
            if (!g.isActiveAndEnabled || (masking && !mask!.showMaskGraphic)) continue;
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
