using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// The objects the game expects to outlive every scene, made once at start by the desktop entry
/// when no live progress record exists.
/// </summary>
public static class GlobalObjects
{
    /// <summary>The template holding the live progress record, the master tables and the party and level rules.</summary>
    public const string Template = "SendMessage";

    /// <summary>
    /// Creates the global object and keeps it across scenes, unless a live progress record exists.
    /// Master tables that fail to load are left empty (never half filled) and the player is told why.
    /// </summary>
    /// <returns>The new object, or null when one was already there.</returns>
    public static SceneObject? Create()
    {
        if (ComponentFinder<SaveDataCS>.Find().Length > 0) return null;
        var template = ResourceLoader.Load<SceneObject>(Template)
            ?? throw new InvalidOperationException($"the global object template \"{Template}\" is missing from the content");
        var global = EngineObject.Instantiate(template);
        global.name = Template;
        DontDestroyHolder.Add(global);
        if (global.GetComponent<SaveMainData>()?.loadError is { } error) ProblemMessages.DataFailed(error);
        return global;
    }
}
