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

    protected TempContentFolder(string prefix, Action resetCaches, params LogType[] collected)
    {
        _resetCaches = resetCaches;
        root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Application.assetsPath = root;
        _resetCaches();
        errors = new LogCollector(collected);
    }

    public string root { get; }

    public LogCollector errors { get; }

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
        errors.Dispose();
        Application.assetsPath = _previousAssets;
        _resetCaches();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
