using Engine;

namespace Muro;

/// <summary>The engine types that saves hold: value types by their float members, object references as empty placeholders.</summary>
public static class SaveLoad
{
    /// <summary>
    /// Registers the engine's vectors, colour and rotation in the save type list, and the scene
    /// object, transform and texture as empty placeholders.
    /// </summary>
    public static void AddSurrogates()
    {
        SaveTypes.Register<Vector3>("Engine.Vector3", SaveTypes.EngineLibrary, "x", "y", "z");
        SaveTypes.Register<Vector2>("Engine.Vector2", SaveTypes.EngineLibrary, "x", "y");
        SaveTypes.RegisterPlaceholder<Texture>("Engine.Texture", SaveTypes.EngineLibrary);
        SaveTypes.Register<Color>("Engine.Color", SaveTypes.EngineLibrary, "r", "g", "b", "a");
        SaveTypes.RegisterPlaceholder<SceneObject>("Engine.SceneObject", SaveTypes.EngineLibrary);
        SaveTypes.RegisterPlaceholder<Transform>("Engine.Transform", SaveTypes.EngineLibrary);
        SaveTypes.Register<Quaternion>("Engine.Quaternion", SaveTypes.EngineLibrary, "x", "y", "z", "w");
    }
}
