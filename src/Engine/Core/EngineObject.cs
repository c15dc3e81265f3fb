using System.Reflection;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects and their components). A destroyed object
/// compares equal to null and converts to false, so game code can test references plainly.
/// </summary>
public abstract class EngineObject
{
    private static long _nextId;

    internal readonly long id = Interlocked.Increment(ref _nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>The object's name (a component reports its scene object's name).</summary>
    public virtual string name { get; set; } = "";

    /// <summary>Creation order; finds and updates follow it.</summary>
    public long instanceId => id;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aGone = a is null || a.destroyed;
        var bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => id.GetHashCode();
    public override string ToString() => destroyed ? "null" : $"{name} ({GetType().Name})";

    /// <summary>Destroys a scene object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => World.current.QueueDestroy(obj, 0f);

    /// <summary>Destroys after a delay in game time (0: at the end of this frame).</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.current.QueueDestroy(obj, delay);

    /// <summary>Destroys now, with its disable and destroy calls.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.current.DestroyNow(obj);

    /// <summary>Keeps an object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Scenes.KeepAlive(obj);

    public static SceneObject Instantiate(SceneObject original) => Cloner.Instantiate(original, null, null, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent) => Cloner.Instantiate(original, parent, null, null);
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays) =>
        Cloner.Instantiate(original, parent, null, null, worldPositionStays);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, position, rotation);

    /// <summary>Clones the component's object and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        InstantiateComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        InstantiateComponent(original, parent, position, rotation);

    private static T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var clone = Cloner.Instantiate(original.sceneObject, parent, position, rotation);
        return (T)Cloner.Counterpart(original, original.sceneObject, clone);
    }

    /// <summary>Components of type T on scene objects (never templates), in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.current.FindComponents(typeof(T), includeInactive, includeTemplates: false).Cast<T>().ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.current.FindComponents(typeof(T), includeInactive, includeTemplates: false).Cast<T>().FirstOrDefault();

    /// <summary>Every live component of a type, including those on inactive objects and templates.</summary>
    public static Component[] FindObjectsOfTypeAll(Type type) =>
        World.current.FindComponents(type, includeInactive: true, includeTemplates: true).ToArray();
}

/// <summary>Marks a private field as part of a component's data (copied by cloning, set by files).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of cloning and files.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

internal static class FieldRules
{
    /// <summary>The data fields of a component type, base types first, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> DataFields(Type type) => _cache.GetOrAdd(type, Compute);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, IReadOnlyList<FieldInfo>> _cache = new();

    private static IReadOnlyList<FieldInfo> Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                .Where(f => f.IsPublic ? !f.IsDefined(typeof(NonSerializedFieldAttribute)) && !f.IsDefined(typeof(NonSerializedAttribute), false) : f.IsDefined(typeof(SerializeFieldAttribute)))
                .OrderBy(f => f.MetadataToken);
            result.AddRange(fields);
        }
        return result;
    }
}
