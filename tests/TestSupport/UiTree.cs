/*
 * Builds a UI tree from the root down: `Canvas` makes the root, `Rect` hangs a new object under
 * the parent it is given, and `With` adds a component to an object already made.
 */
using Engine;

namespace TestSupport;

/// <summary>Builds small UI trees in code.</summary>
public static class UiTree
{
    /// <summary>A root canvas with a raycaster.</summary>
    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = order;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? anchored = null)
    {
        var o = new SceneObject(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        // Leaving out `anchored` gives (0, 0).
        rt.anchoredPosition = anchored ?? Vector2.zero;
        return rt;
    }

    public static EventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// Returns the new component, not the rect, so calls do not chain: keep the rect to add a
    /// second one.
    /// </summary>
    public static T With<T>(this RectTransform rt) where T : Component => rt.sceneObject.AddComponent<T>();
}
