namespace Engine;

/// <summary>
/// A canvas's graphics in draw order: depth first in sibling order, so later ones cover earlier
/// ones. A nested canvas that is switched off hides its subtree.
/// </summary>
internal static class CanvasWalk
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the graphics a canvas's raycaster tests; a nested canvas with a raycaster of its own tests its own.</summary>
    public static void Graphics(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        Collect(canvas.transform, canvas, into);
    }

    private static void Collect(Transform t, Canvas owner, List<Graphic> into)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        if (t != owner.transform && t.sceneObject.GetComponent<Canvas>() is { } nested
            && (!nested.enabled || nested.GetComponent<GraphicRaycaster>() is { enabled: true })) return;
        var components = t.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && !g.destroyed && g.enabledCalled) into.Add(g);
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
