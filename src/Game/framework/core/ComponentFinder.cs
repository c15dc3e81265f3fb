using Engine;

namespace Muro;

/// <summary>
/// The scene singleton of a component type (or interface), cached until it is destroyed.
/// Long-lived components find each other through it instead of hand-set references.
/// </summary>
public static class ComponentFinder<T> where T : class
{
    // A new world (a new host) starts this run's state afresh.
    static ComponentFinder() => World.AddResetHook(() => _current = null);

    private static T? _current;

    /// <summary>The cached instance, refreshed when absent or destroyed; null (with a warning) when none exists.</summary>
    public static T? current
    {
        get
        {
            if (_current == null || (_current is EngineObject eo && eo == null))
            {
                var all = Find();
                _current = all.Length > 0 ? all[0] : null;
                if (_current == null) Log.Warning("未找到場景組件：" + typeof(T).FullName);
            }
            return _current;
        }
    }

    /// <summary>
    /// An instance exists: the cached one while it lives, else a search (which caches what it
    /// finds). Quiet when there is none, and no search while the cached one lives.
    /// </summary>
    public static bool exists
    {
        get
        {
            if (_current != null && !(_current is EngineObject eo && eo == null)) return true;
            var all = Find();
            _current = all.Length > 0 ? all[0] : null;
            return _current != null;
        }
    }

    /// <summary>Every instance in the running game: scene objects (also inactive ones) and kept objects.</summary>
    public static T[] Find()
    {
        if (typeof(T).IsInterface)
            return ComponentFinder<Component>.Find().OfType<T>().ToArray();
        if (!typeof(Component).IsAssignableFrom(typeof(T)))
            throw new NotSupportedException(typeof(T).FullName + " 不是組件類！");
        return EngineObject.FindObjectsOfTypeAll(typeof(T)).Where(IsInScene).Cast<T>().ToArray();
    }

    /// <summary>True when the component's object lies in a loaded scene or under a kept root.</summary>
    public static bool IsInScene(Component component)
    {
        if (component == null) return false;
        var scene = component.sceneObject.scene;
        if (scene != null && scene.IsValid()) return true;
        return DontDestroyHolder.Contains(component.sceneObject);
    }
}

/// <summary>The registry of root objects kept across scene loads.</summary>
public class DontDestroyHolder : Behaviour
{
    // A new world (a new host) starts this run's state afresh.
    static DontDestroyHolder() => World.AddResetHook(() => _roots.Clear());

    private static readonly List<SceneObject> _roots = new();

    protected override void Start() => Add(sceneObject);

    /// <summary>Keeps the object's root alive across scene loads and registers it once.</summary>
    public static void Add(SceneObject? obj)
    {
        if (obj == null) return;
        var root = obj.transform.root.sceneObject;
        if (_roots.Contains(root)) return;
        EngineObject.DontDestroyOnLoad(root);
        _roots.RemoveAll(r => r == null);
        _roots.Add(root);
    }

    /// <summary>True when the object's root is registered (false for a destroyed object).</summary>
    public static bool Contains(SceneObject? obj)
    {
        if (obj == null) return false;
        var root = obj.transform.root.sceneObject;
        return _roots.Contains(root);
    }

    /// <summary>Destroys this holder's own object (for buttons and animation events).</summary>
    public void Destroy() => EngineObject.Destroy(sceneObject);
}
