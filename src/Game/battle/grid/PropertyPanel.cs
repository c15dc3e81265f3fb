using Engine;
using PropertyData;

namespace Muro.Sorvenhallow;

/// <summary>
/// A panel that shows one unit: every role view in its own tree, inactive ones included, and in
/// the trees of <see cref="outers"/> (views placed elsewhere on the screen) is refreshed with it.
/// </summary>
public class PropertyPanel : Behaviour
{
    /// <summary>Objects outside the panel's tree whose views show the same unit.</summary>
    public List<SceneObject> outers = new();

    /// <summary>Refreshes every role view of the panel with <paramref name="role"/>, each object once, the panel's own first.</summary>
    public void Show(PropertyBasic role)
    {
        var seen = new HashSet<SceneObject>();
        var views = new List<IRoleView>();
        Collect(sceneObject, seen, views);
        foreach (var outer in outers)
            if (outer) Collect(outer, seen, views);
        foreach (var view in views) view.UpdateView(role);
    }

    private static void Collect(SceneObject root, HashSet<SceneObject> seen, List<IRoleView> views)
    {
        foreach (var transform in root.GetComponentsInChildren<Transform>(true))
        {
            if (!seen.Add(transform.sceneObject)) continue;
            foreach (var component in transform.sceneObject.GetComponents<Component>())
                if (component is IRoleView view) views.Add(view);
        }
    }
}
