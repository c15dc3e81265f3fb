namespace Engine;

/// <summary>
/// Base of UI components: receives the UI system's notifications about its rect and canvas.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{name}: a UI component needs a RectTransform");

    /// <summary>The rect's width or height changed.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The object moved to another parent, or a canvas above it was switched on or off.</summary>
    protected virtual void OnCanvasHierarchyChanged() { }

    internal void CallRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    internal void CallCanvasHierarchyChanged() => OnCanvasHierarchyChanged();

    internal static void NotifyCanvasHierarchyChanged(SceneObject root)
    {
        if (root.isTemplateObject) return;
        foreach (var b in root.GetComponentsInChildren<UIBehaviour>())
            if (b.isActiveAndEnabled) World.Safe(b, static x => x.CallCanvasHierarchyChanged());
    }
}
