using System.Reflection;
using Engine;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// The shared check of every test. After the test its world ends (every object destroyed with its
/// disable and destroy calls, so views let go of what they listen to). A test fails when it left a
/// handler of an object (a lambda, a method of the test) on a static event of the engine or the
/// game: one its body added, found right after it, or one its constructor added and its Dispose
/// did not take off, found as the next test begins (the message names the test that left it).
/// Handlers that are static methods are process-wide hooks and are not counted. Each test starts
/// in an empty data folder of its own (<see cref="TestDataFolders"/>), and fails when it points the
/// engine at the player's data folder or leaves that folder changed.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class RunPerTestAttribute : BeforeAfterTestAttribute
{
    private static readonly string[] _assemblies = ["Engine", "Game", "Engine.Raylib", "Desktop"];
    private static List<FieldInfo>? _events;
    // Handlers already reported (each is reported once) and those of the last test still on at its end.
    private static readonly HashSet<Delegate> _known = new();
    private static List<(FieldInfo field, Delegate handler)> _atLastEnd = new();
    private static string _lastTest = "";
    private HashSet<Delegate>? _before;

    // xunit makes the attributes of a test before its class: the first test's constructor already
    // finds its own data folder.
    static RunPerTestAttribute() => TestDataFolders.Begin();

    public override void Before(MethodInfo methodUnderTest)
    {
        var now = Handlers();
        var left = _atLastEnd.Where(now.Contains).ToList();
        _atLastEnd = new();
        foreach (var h in left) _known.Add(h.handler);
        _before = now.Select(h => h.handler).ToHashSet();
        if (left.Count > 0) throw new InvalidOperationException($"{_lastTest} left handlers on static events: {Describe(left)}");
        if (TestDataFolders.IsPlayers(Application.persistentDataPath))
            throw new InvalidOperationException($"{Name(methodUnderTest)} points the data folder at the player's own ({Application.persistentDataPath})");
    }

    public override void After(MethodInfo methodUnderTest)
    {
        Host.current?.Dispose();
        var now = Handlers().Where(h => !_known.Contains(h.handler)).ToList();
        _atLastEnd = now;
        _lastTest = Name(methodUnderTest);
        var added = now.Where(h => _before?.Contains(h.handler) != true).ToList();
        foreach (var h in added) _known.Add(h.handler);
        // The next test's class is made before its Before: it gets its folder now.
        var wrote = TestDataFolders.PlayerChanges();
        TestDataFolders.Next();
        if (added.Count > 0) throw new InvalidOperationException($"{_lastTest} left handlers on static events: {Describe(added)}");
        if (wrote.Count > 0)
            throw new InvalidOperationException($"{_lastTest} wrote into the player's data folder {TestDataFolders.player}: {string.Join(", ", wrote.Take(10))}");
    }

    private static string Name(MethodInfo method) => $"{method.DeclaringType?.Name}.{method.Name}";

    private static string Describe(IEnumerable<(FieldInfo field, Delegate handler)> handlers) =>
        string.Join(", ", handlers.Select(h => $"{h.field.DeclaringType!.FullName}.{h.field.Name} ({h.handler.Method.DeclaringType?.Name}.{h.handler.Method.Name})"));

    /// <summary>The handlers with a target object on every static event (those with a field behind them) of the engine and game assemblies.</summary>
    public static List<(FieldInfo field, Delegate handler)> Handlers()
    {
        _events ??= FindEvents();
        var result = new List<(FieldInfo, Delegate)>();
        foreach (var f in _events)
            if (f.GetValue(null) is Delegate d)
                foreach (var h in d.GetInvocationList())
                    if (h.Target != null && !IsStaticLambda(h.Target)) result.Add((f, h));
        return result;
    }

    // A lambda that captures nothing lives on the compiler's singleton "<>c": static in all but name.
    private static bool IsStaticLambda(object target) => target.GetType().Name == "<>c";

    private static List<FieldInfo> FindEvents()
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var result = new List<FieldInfo>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Where(a => _assemblies.Contains(a.GetName().Name)))
            foreach (var type in assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
                foreach (var e in type.GetEvents(all))
                    if (type.GetField(e.Name, all) is { } field && typeof(Delegate).IsAssignableFrom(field.FieldType)) result.Add(field);
        return result;
    }
}
