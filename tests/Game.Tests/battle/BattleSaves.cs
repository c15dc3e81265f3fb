using Engine;
using Muro;

namespace Game.Tests.Battle;

/// <summary>
/// What a battle needs to save: a content folder that is the shipped one (every entry linked)
/// except for a scene catalogue that lists the board as a battle, a save folder of its own and an
/// account. Everything is put back when disposed.
/// </summary>
internal sealed class BattleSaves : IDisposable
{
    private const string _CATALOGUE = SceneData.MAIN_SCENES + ".csv";

    private readonly string _previousAssets = Engine.Application.assetsPath;
    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sorvenhallow-battle-" + Guid.NewGuid().ToString("N"));

    public BattleSaves(string scene)
    {
        var content = Path.Combine(_root, "assets");
        Directory.CreateDirectory(content);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_previousAssets))
        {
            var name = Path.GetFileName(entry);
            var link = Path.Combine(content, name);
            if (name == _CATALOGUE) File.WriteAllText(link, File.ReadAllText(entry).TrimEnd('\n') + "\n" + scene + ",Battle," + scene + "," + scene + "," + scene + "," + scene + "\n");
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        Engine.Application.assetsPath = content;
        Engine.Application.persistentDataPath = Path.Combine(_root, "data");
    }

    /// <summary>On the new run (its preferences in memory): the account whose saves these are.</summary>
    public void Begin() => AccountManager.id = "PLAYER1";

    public void Dispose()
    {
        Engine.Application.assetsPath = _previousAssets;
        Engine.Application.persistentDataPath = _previousData;
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        SceneData.Reset();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
