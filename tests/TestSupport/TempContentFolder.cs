using Engine;

namespace TestSupport;

/// <summary>
/// A content folder of the test's own: the engine pointed at a fresh temp folder, the given caches
/// cleared on the way in and out, and the error log lines written meanwhile collected.
/// </summary>
public abstract class TempContentFolder<TSelf> : IDisposable where TSelf : TempContentFolder<TSelf>
{
    private readonly string _previousAssets = Application.assetsPath;
    private readonly Action _resetCaches;
    private readonly bool _collectExceptions;

    protected TempContentFolder(string prefix, Action resetCaches, bool collectExceptions)
    {
        _resetCaches = resetCaches;
        _collectExceptions = collectExceptions;
        root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Application.assetsPath = root;
        _resetCaches();
        Log.messageReceived += Collect;
    }

    public string root { get; }

    public List<string> errors { get; } = new();

    /// <summary>Writes a content file (path relative to the folder, with its ending).</summary>
    public TSelf Write(string relativePath, string text)
    {
        var file = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return (TSelf)this;
    }

    public virtual void Dispose()
    {
        Log.messageReceived -= Collect;
        Application.assetsPath = _previousAssets;
        _resetCaches();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Collect(string text, string stack, LogType type)
    {
        if (type == LogType.Error || (_collectExceptions && type == LogType.Exception)) errors.Add(text);
    }
}
