using Engine;

namespace TestSupport;

public static class SceneRoots
{
    /// <summary>
    /// Destroys every object tree, kept ones included. Views unsubscribe from static change events
    /// when destroyed; a new host alone would not destroy them.
    /// </summary>
    public static void DestroyAll()
    {
        foreach (var root in EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.root.sceneObject).Distinct().ToList())
            if (root) EngineObject.DestroyImmediate(root);
    }
}
