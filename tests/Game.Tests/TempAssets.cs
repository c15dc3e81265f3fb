using Engine;
using Muro;

namespace Game.Tests;

/// <summary>
/// A content folder of the test's own: points the engine at a fresh temp folder, clears every
/// content cache and the preferences, and collects the error log lines written meanwhile.
/// </summary>
public sealed class TempAssets : IDisposable
{
    private readonly string _previousAssets = Engine.Application.assetsPath;
    private readonly string _previousLanguage = Engine.Application.systemLanguage;

    public TempAssets(string systemLanguage = "en")
    {
        root = Path.Combine(Path.GetTempPath(), "sorvenhallow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Engine.Application.assetsPath = root;
        Engine.Application.systemLanguage = systemLanguage;
        ResetCaches();
        Preferences.UseMemory();
        Log.messageReceived += Collect;
    }

    public string root { get; }

    public List<string> errors { get; } = new();

    /// <summary>Writes a content file (path relative to the folder, with extension).</summary>
    public TempAssets Write(string relativePath, string text)
    {
        var file = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        Log.messageReceived -= Collect;
        Engine.Application.assetsPath = _previousAssets;
        Engine.Application.systemLanguage = _previousLanguage;
        ResetCaches();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static void ResetCaches()
    {
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        ItemLanguage.Reset();
        SceneData.Reset();
        RoleDataReader.Reset();
    }

    private void Collect(string text, string stack, LogType type)
    {
        if (type is LogType.Error) errors.Add(text);
    }
}
