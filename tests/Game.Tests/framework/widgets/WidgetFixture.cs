using Engine;

namespace Game.Tests.Framework.Widgets;

/// <summary>A fresh headless host with a 1280 x 720 screen, an event system and an overlay canvas.</summary>
internal static class Ui
{
    public static Canvas NewScreen()
    {
        Log.sink = null;
        Screen.width = 1280;
        Screen.height = 720;
        Screen.dpi = 96;
        _ = new Host();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();
        return canvas;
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

    /// <summary>The screen point at an offset from the screen's centre.</summary>
    public static Vector2 At(float x, float y) => new(640 + x, 360 + y);
}
