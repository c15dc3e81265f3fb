using System.Reflection;

namespace Engine;

/// <summary>Gives a content type a file name other than its class name (two types of one name in different namespaces).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentNameAttribute : Attribute
{
    public ContentNameAttribute(string name) => this.name = name;

    public string name { get; }
}

/// <summary>
/// The names content files use for component and settings types. Only registered types can be
/// named: the engine registers its own, and the game registers its assemblies at start-up
/// (<see cref="Register(Assembly)"/>). A name belongs to one type and a type has one name, so a
/// type added anywhere later can never change what a file means; a clash is an error at registration.
/// </summary>
public static class ContentTypes
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> _names = new();

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    /// <summary>
    /// Registers every public, concrete component and settings type of an assembly under its
    /// class name (nested types as "Outer.Inner") or its <see cref="ContentNameAttribute"/>.
    /// Registering an assembly again changes nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">A name is already taken by another type; nothing of the assembly is registered.</exception>
    public static void Register(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        Register(types.Where(t => t.IsVisible && IsContentType(t)).ToArray());
    }

    /// <summary>Registers the given types (components or settings assets) under their names, all or none.</summary>
    /// <exception cref="ArgumentException">A type is not a concrete component or settings type.</exception>
    /// <exception cref="InvalidOperationException">A name is already taken by another type, or a type already has another name.</exception>
    public static void Register(params Type[] types)
    {
        lock (_lock)
        {
            var added = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var t in types)
            {
                if (!IsContentType(t)) throw new ArgumentException($"{t.FullName} is not a concrete component or settings type", nameof(types));
                var name = NameFor(t);
                if (_names.TryGetValue(t, out var had))
                {
                    if (had != name) throw new InvalidOperationException($"{t.FullName} is already registered as \"{had}\"");
                    continue;
                }
                var taken = _byName.TryGetValue(name, out var other) ? other : added.TryGetValue(name, out var o2) ? o2 : null;
                if (taken != null && taken != t)
                    throw new InvalidOperationException(
                        $"content type name \"{name}\" is taken by {taken.FullName}; give {t.FullName} another with [ContentName]");
                added[name] = t;
            }
            foreach (var (name, t) in added)
            {
                _byName[name] = t;
                _names[t] = name;
            }
        }
    }

    /// <summary>The registered type called <paramref name="name"/> that derives from <paramref name="baseType"/>.</summary>
    /// <exception cref="ArgumentException">No registered type has the name, or it does not derive from <paramref name="baseType"/>.</exception>
    public static Type Resolve(string name, Type baseType)
    {
        lock (_lock)
        {
            if (!_byName.TryGetValue(name, out var t) || !baseType.IsAssignableFrom(t))
                throw new ArgumentException($"unknown {baseType.Name} type \"{name}\"");
            return t;
        }
    }

    /// <summary>The name files use for a type; null when it is not registered.</summary>
    public static string? NameOf(Type type)
    {
        lock (_lock) return _names.TryGetValue(type, out var n) ? n : null;
    }

    /// <summary>Every registered type, by name.</summary>
    public static IReadOnlyDictionary<string, Type> registered
    {
        get { lock (_lock) return new SortedDictionary<string, Type>(_byName, StringComparer.Ordinal); }
    }

    private static bool IsContentType(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsGenericTypeDefinition &&
        (typeof(Component).IsAssignableFrom(t) || typeof(SettingsAsset).IsAssignableFrom(t));

    private static string NameFor(Type t)
    {
        if (t.GetCustomAttribute<ContentNameAttribute>() is { } a) return a.name;
        var name = t.Name;
        for (var d = t.DeclaringType; d != null; d = d.DeclaringType) name = d.Name + "." + name;
        return name;
    }
}
