using Engine;

namespace TestSupport;

public static class SceneRoots
{
    /// <summary>
    /// Destroys every object tree, kept ones included. Views unsubscribe from static change events
    /// when destroyed; a new host alone would not destroy them.
    /// Roots are reached through their components: a plain transform is not among the components
    /// the engine's finds return, and an object with nothing else has nothing to undo.
    /// </summary>
    public static void DestroyAll()
    {
        foreach (var root in EngineObject.FindObjectsOfType<Component>(true).Select(c => c.transform.root.sceneObject).Distinct().ToList())
            if (root) EngineObject.DestroyImmediate(root);
    }
}
