using System.Reflection;

namespace Engine;

/// <summary>
/// Marks a static method without arguments that runs once per process at start-up, before the
/// first scene loads (<see cref="Startup.Run"/>): hooks that must be in place before anything
/// else happens, such as the log watcher or handlers of scene changes.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class RunAtStartupAttribute : Attribute { }

/// <summary>Runs the <see cref="RunAtStartupAttribute"/> methods of the given assemblies, each once per process.</summary>
public static class Startup
{
    private const BindingFlags _All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly HashSet<MethodInfo> _ran = new();
    private static readonly object _lock = new();

    /// <summary>
    /// Runs every marked method of <paramref name="assemblies"/> not run before, in assembly order,
    /// then declaration order. A later call runs only methods it has not seen.
    /// </summary>
    /// <exception cref="InvalidOperationException">A marked method is not static or takes arguments; nothing runs.</exception>
    public static void Run(params Assembly[] assemblies) => Run(assemblies.SelectMany(a => a.GetTypes()));

    internal static void Run(IEnumerable<Type> types)
    {
        lock (_lock)
        {
            var methods = types
                .SelectMany(t => t.GetMethods(_All).OrderBy(m => m.MetadataToken))
                .Where(m => m.IsDefined(typeof(RunAtStartupAttribute), false) && !_ran.Contains(m))
                .ToList();
            var bad = methods.FirstOrDefault(m => !m.IsStatic || m.GetParameters().Length > 0 || m.ContainsGenericParameters);
            if (bad != null)
                throw new InvalidOperationException($"Start-up method {bad.DeclaringType?.FullName}.{bad.Name} must be static, non-generic and take no arguments.");
            foreach (var method in methods)
            {
                // Marked before the call: a hook that fails is not tried again by a later call.
                _ran.Add(method);
                method.CreateDelegate<Action>()();
            }
        }
    }
}
