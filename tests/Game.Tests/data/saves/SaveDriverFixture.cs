/*
 * Builds the environment for save tests in its constructor: asset files first, then the host, the
 * static settings, the scenes and a SaveDataCS on a holder that outlives scene changes. xUnit
 * creates an instance for each test and calls Dispose after it, which deletes the files. The data
 * path and account id are static, so derived classes must not run in parallel.
 */
using Engine;
using Muro;
using PropertyData;

namespace Game.Tests.Saves.Driver;

/// <summary>
/// A running game of its own for each test: content with a small scene catalogue, a save folder,
/// the account "PLAYER1", the live progress holder kept across scenes, and a started scene.
/// </summary>
public abstract class SaveDriverTest : IDisposable
{
    protected const float Frame = 0.125f;

    private readonly TempAssets _assets = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "savedriver-" + Guid.NewGuid().ToString("N"));
    protected readonly Host host;
    protected readonly SaveDataCS live;

    protected SaveDriverTest(string scene)
    {
        Log.sink = null;
        // GameStart02 has type None, and Camp_000 stands only in the second catalogue; the tests
        // on refused and accepted scenes depend on both.
        _assets.Write("Scene_Data.csv", "Index,Type\nGameStart02,None\nCamp_001,Camp\nStage_01,Battle\n");
        _assets.Write("Challenge_Data.csv", "Index,Type\nCamp_000,Camp\n");
        _assets.Write("Role_Data.xml", "<Body/>");
        host = new Host();
        Application.persistentDataPath = _data;
        AccountManager.id = "PLAYER1";
        foreach (var name in new[] { "Outside", "GameStart02", "Camp_001", "Stage_01" }) Scenes.Register(name, _ => { });
        Scenes.LoadSceneNow(scene);
        var holder = new SceneObject("SendMessage");
        live = holder.AddComponent<SaveDataCS>();
        DontDestroyHolder.Add(holder);
    }

    public void Dispose()
    {
        _assets.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    protected static string SlotPath(int slot) => Save.GetPersister(slot).path;

    protected static MapControl.MapRoleControl Member(string key, string name, int hp)
    {
        var role = new MapControl.MapRoleControl { Prefabname = key };
        role.RoleData1.PrefabName1 = key;
        role.RoleData1.Name1 = name;
        role.RoleData1.HP1 = hp;
        return role;
    }

    protected void Run(float seconds)
    {
        // The tolerance prevents an extra step from rounding. Run(0.5f) makes 4 steps, Run(0.3f)
        // makes 3 and so covers 0.375 seconds, and zero makes none.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) host.Step(Frame);
    }
}
