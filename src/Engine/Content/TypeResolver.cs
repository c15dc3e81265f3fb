using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the types content files name (components, settings assets) among the loaded assemblies
/// that build on the engine. A name is a full type name ("Engine.Tests.Mover", nested types with
/// dots), or a short name ("Mover") when exactly one top-level type in any namespace has it.
/// </summary>
public static class TypeResolver
{
    private static readonly object _lock = new();
    private static readonly Dictionary<(string, Type), Type> _cache = new();
    private static Dictionary<string, List<Type>>? _byName;
    private static int _assemblyCount;

    /// <summary>Forgets the names resolved so far (a new run); the index of types is rebuilt only when assemblies were loaded.</summary>
    internal static void Reset()
    {
        lock (_lock) _cache.Clear();
    }

    /// <summary>The one non-abstract type called <paramref name="name"/> deriving from <paramref name="baseType"/>.</summary>
    /// <exception cref="ArgumentException">No such type, or more than one.</exception>
    public static Type Resolve(string name, Type baseType)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue((name, baseType), out var hit)) return hit;
            var index = Index();
            var candidates = index.TryGetValue(name, out var list) ? list.Where(t => baseType.IsAssignableFrom(t)).ToList() : new List<Type>();
            // A full name wins over short names that happen to match it.
            var exact = candidates.Where(t => FullName(t) == name).ToList();
            if (exact.Count > 0) candidates = exact;
            if (candidates.Count == 0) throw new ArgumentException($"unknown {baseType.Name} type \"{name}\"");
            if (candidates.Count > 1)
                throw new ArgumentException($"ambiguous type name \"{name}\": {string.Join(", ", candidates.Select(FullName).Order())}; use the full name");
            _cache[(name, baseType)] = candidates[0];
            return candidates[0];
        }
    }

    private static Dictionary<string, List<Type>> Index()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (_byName != null && assemblies.Length == _assemblyCount) return _byName;
        var engine = typeof(TypeResolver).Assembly;
        var engineName = engine.GetName().Name;
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            if (a.IsDynamic || (a != engine && !a.GetReferencedAssemblies().Any(r => r.Name == engineName))) continue;
            foreach (var t in LoadableTypes(a))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsInterface) continue;
                Add(index, FullName(t), t);
                if (t.DeclaringType == null && t.Namespace != null) Add(index, t.Name, t);
            }
        }
        _assemblyCount = assemblies.Length;
        return _byName = index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
