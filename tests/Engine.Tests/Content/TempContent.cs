namespace Engine.Tests.Content;

/// <summary>
/// A content folder of the test's own: a fresh host, the engine pointed at a temp folder, no
/// cached assets; errors and exceptions logged meanwhile are collected.
/// </summary>
public sealed class TempContent : IDisposable
{
    private readonly string _previousAssets = Application.assetsPath;

    public TempContent()
    {
        Log.sink = null;
        host = new Host();
        root = Path.Combine(Path.GetTempPath(), "sorvenhallow-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Application.assetsPath = root;
        Engine.Resources.UnloadAll();
        Log.messageReceived += Collect;
    }

    public Host host { get; }
    public string root { get; }
    public List<string> errors { get; } = new();

    /// <summary>Writes a content file (path relative to the folder, with its ending).</summary>
    public TempContent Write(string relativePath, string text)
    {
        var file = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        Log.messageReceived -= Collect;
        Application.assetsPath = _previousAssets;
        Engine.Resources.UnloadAll();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Collect(string text, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }
}
