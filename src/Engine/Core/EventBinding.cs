using System.Reflection;

namespace Engine;

/// <summary>
/// One call stored with an event: a public method of a target object (a scene object or a
/// component, usually in the same tree) and an optional fixed argument written as text.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string method = "";

    /// <summary>The fixed argument as text, converted to the method's parameter type; null for none.</summary>
    public string? argument;

    [NonSerialized] private MethodInfo? _bound;
    [NonSerialized] private object? _fixed;
    [NonSerialized] private bool _passesValue;

    public PersistentCall() { }

    public PersistentCall(EngineObject target, string method, string? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
    }

    /// <summary>
    /// Finds the method: with an argument, a one-parameter overload the text converts to; without,
    /// one that takes the event's value (when it has one) or none. Returns the fault, or null.
    /// </summary>
    internal string? Bind(Type? valueType)
    {
        _bound = null;
        if (target is null) return "the call has no target";
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition).ToList();
        if (methods.Count == 0) return $"{target.GetType().Name} has no public method \"{method}\"";
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (argument != null)
            {
                if (ps.Length == 1 && ScalarText.TryParse(argument, ps[0].ParameterType, out var v)) { _bound = m; _fixed = v; return null; }
            }
            else if (valueType != null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(valueType)) { _bound = m; _passesValue = true; return null; }
        }
        if (argument == null)
            foreach (var m in methods)
                if (m.GetParameters().Length == 0) { _bound = m; _passesValue = false; return null; }
        return argument == null
            ? $"{target.GetType().Name}.{method} needs an argument"
            : $"no overload of {target.GetType().Name}.{method} takes the argument \"{argument}\"";
    }

    internal void Invoke(object? value, Type? valueType)
    {
        if (!target) return;
        if (_bound == null)
        {
            var fault = Bind(valueType);
            if (fault != null) { Log.Error($"event call skipped: {fault}"); return; }
        }
        try
        {
            _bound!.Invoke(target, _bound.GetParameters().Length == 0 ? null : new[] { _passesValue ? value : _fixed });
        }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
    }
}

/// <summary>
/// An event set from content and from code: stored calls (copied and remapped with their object
/// when it is cloned) run first, then listeners added at run time (never copied).
/// </summary>
[Serializable]
public abstract class EventBindingBase
{
    public List<PersistentCall> calls = new();

    /// <summary>The type of the value the event passes, or null for none.</summary>
    internal abstract Type? valueType { get; }

    protected void InvokeCalls(object? value)
    {
        foreach (var call in calls.ToArray()) call.Invoke(value, valueType);
    }

    protected static void InvokeListeners<TAction>(List<TAction>? listeners, Action<TAction> run)
    {
        if (listeners == null) return;
        foreach (var l in listeners.ToArray())
        {
            try { run(l); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event with no value (a button press, an animation event).</summary>
[Serializable]
public sealed class EventBinding : EventBindingBase
{
    [NonSerialized] private List<Action>? _listeners;

    internal override Type? valueType => null;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke()
    {
        InvokeCalls(null);
        InvokeListeners(_listeners, l => l());
    }
}

/// <summary>
/// An event that passes a value (a toggle's state, a slider's value, an input's text). Components
/// may name their own event types by deriving from it.
/// </summary>
[Serializable]
public class EventBinding<T> : EventBindingBase
{
    [NonSerialized] private List<Action<T>>? _listeners;

    internal override Type? valueType => typeof(T);

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value)
    {
        InvokeCalls(value);
        InvokeListeners(_listeners, l => l(value));
    }
}
