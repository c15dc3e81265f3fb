namespace Engine.Tests.UI;

/// <summary>Builds small UI trees on a fresh headless host with a 1280 x 720 screen.</summary>
internal static class Ui
{
    public static Host NewHost()
    {
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        return new Host();
    }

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
        rt.anchoredPosition = anchored ?? Vector2.zero;
        return rt;
    }

    public static T With<T>(this RectTransform rt) where T : Component => rt.sceneObject.AddComponent<T>();

    public static EventSystem EventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();
}
