using Engine;

namespace Muro;

public static class OutermostComponent
{
    /// <summary>The T on the top-most of the component's object and its ancestors that carries one, inactive ones included.</summary>
    public static T? GetOutermost<T>(this Component component) where T : class
    {
        T? outermost = null;
        for (var t = component.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<T>() is { } found) outermost = found;
        return outermost;
    }
}
