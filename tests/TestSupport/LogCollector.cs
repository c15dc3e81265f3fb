using System.Collections;
using Engine;

namespace TestSupport;

/// <summary>Collects the texts of the log lines of the given types written until disposed.</summary>
public sealed class LogCollector : IReadOnlyList<string>, IDisposable
{
    private readonly LogType[] _types;
    private readonly List<string> _texts = new();

    public LogCollector(params LogType[] types)
    {
        _types = types;
        // The test's thread is the log's main thread: its lines arrive at once instead of waiting
        // for a frame, whichever thread ran the test before.
        Log.BindMainThread();
        Log.messageReceived += Collect;
    }

    public int Count => _texts.Count;

    public string this[int index] => _texts[index];

    public IEnumerator<string> GetEnumerator() => _texts.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Forgets the lines collected so far.</summary>
    public void Clear() => _texts.Clear();

    /// <summary>How many of the lines begin with <paramref name="prefix"/>.</summary>
    public int CountStartingWith(string prefix) => _texts.Count(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Log.messageReceived -= Collect;

    private void Collect(string text, string stack, LogType type)
    {
        if (Array.IndexOf(_types, type) >= 0) _texts.Add(text);
    }
}
