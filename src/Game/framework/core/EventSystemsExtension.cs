using Engine;

namespace Muro;

/// <summary>The UI object the player pressed last, for crash reports.</summary>
public static class EventSystemsExtension
{
    private static SceneObject? _selected;

    /// <summary>
    /// The object that took the pointer's last press, or the one found before when nothing has
    /// been pressed since; it may have been destroyed meanwhile.
    /// </summary>
    public static SceneObject? GetSelected(this EventSystem eventSystem)
    {
        var pressed = eventSystem.pointer.lastPress;
        if (pressed != null) _selected = pressed;
        return _selected;
    }

    /// <summary>The names of the object's ancestors and of the object, outermost first, joined by "/".</summary>
    public static string GetPath(this SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.transform; t != null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
