namespace Engine;

/// <summary>
/// An event that templates and code both wire: runtime listeners are called in the order they
/// were added. A listener that throws is logged and the others still run. A copied object gets
/// no runtime listeners of its original.
/// </summary>
[Serializable]
public class EventBinding
{
    [NonSerialized] private List<Action>? _listeners;

    public int listenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke()
    {
        if (_listeners == null) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An event carrying one value (a toggle's state, a scroll position, a text).</summary>
[Serializable]
public class EventBinding<T>
{
    [NonSerialized] private List<Action<T>>? _listeners;

    public int listenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    public void Invoke(T value)
    {
        if (_listeners == null) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
