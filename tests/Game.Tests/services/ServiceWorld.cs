using Engine;

namespace Game.Tests.Services;

internal static class ServiceWorld
{
    /// <summary>
    /// Destroys every object, kept ones and inactive ones too. Views unsubscribe from the static
    /// change events when destroyed; a new host alone would not destroy them.
    /// </summary>
    public static void DestroyAllObjects()
    {
        foreach (var root in EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.root.sceneObject).Distinct().ToList())
            if (root) EngineObject.DestroyImmediate(root);
    }
}
