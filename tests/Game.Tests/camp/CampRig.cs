using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;

namespace Game.Tests.Camp;

/// <summary>
/// A camp of the test's own: a content folder with a small scene catalogue, a save folder with an
/// account, the live progress holder kept across scenes, party roles made in code, and a scene
/// named after a catalogue row that holds a hub (and whatever else the test builds into it).
/// </summary>
internal sealed class CampRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string Scene = "Camp_A";
    public const string SaveLine = "營地進度已寫入存檔 1。";

    private static readonly string _gameAssets;

    // Taken before the first rig points the engine at a folder of its own.
    static CampRig() => _gameAssets = Application.assetsPath;

    private readonly string _previousData = Application.persistentDataPath;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sorvenhallow-camp-" + Guid.NewGuid().ToString("N"));

    /// <param name="catalogue">Scene catalogue rows "name:Type", in order.</param>
    public CampRig(string catalogue = "GameStart02:None,Battle_A:Battle,Camp_A:Camp,Battle_B:Battle")
    {
        Log.sink = null;
        Application.persistentDataPath = _data;
        assets.Write("Scene_Data.csv", Catalogue(catalogue));
        assets.Write("Challenge_Data.csv", "Index,Type\n");
        host = new Host();
        AccountManager.id = "camp-tester";
        var holder = new SceneObject("SendMessage");
        live = holder.AddComponent<SaveDataCS>();
        DontDestroyHolder.Add(holder);
        logs = new LogCollector(LogType.Log);
        warnings = new LogCollector(LogType.Warning);
    }

    public TempAssets assets { get; } = new();
    public Host host { get; }
    public SaveDataCS live { get; }
    public LogCollector logs { get; }
    public LogCollector warnings { get; }
    public PlayerMainData data => live.MainData1;

    /// <summary>Copies a file of the game's own content into the test's content folder (to <paramref name="to"/> when given).</summary>
    public CampRig Ship(string relativePath, string? to = null)
    {
        assets.Write(to ?? relativePath, File.ReadAllText(Path.Combine(_gameAssets, relativePath)));
        return this;
    }

    /// <summary>Slot-1 writes of the camp so far.</summary>
    public int writes => logs.Count(l => l == SaveLine);

    public static string Catalogue(string rows) =>
        "Index,Type\n" + string.Concat(rows.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Replace(':', ',') + "\n"));

    /// <summary>Adds a party role with the key as its name.</summary>
    public PropertyBasic Join(string key, int priority = 0, int hp = 50, int maxHp = 50)
    {
        var entry = new MapControl.MapRoleControl { Prefabname = key };
        entry.RoleData1.PrefabName1 = key;
        entry.RoleData1.Name1 = key;
        entry.RoleData1.Priority1 = priority;
        entry.RoleData1.MaxHP1 = maxHp;
        entry.RoleData1.HP1 = hp;
        data.RoleDataList1.Add(entry);
        return entry.RoleData1;
    }

    /// <summary>Sets the camp's active team from "slot:key" entries.</summary>
    public SaveDataCS.TeamData Team(string members)
    {
        var team = new SaveDataCS.TeamData { TeamID1 = CampManager.CAMP_TEAM, ActiveOrStandBy1 = true };
        foreach (var member in members.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (space, key) = (member.Split(':')[0], member.Split(':')[1]);
            team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = int.Parse(space), RoleName1 = key });
        }
        data.TeamList1.RemoveAll(t => t.TeamID1 == CampManager.CAMP_TEAM);
        data.TeamList1.Add(team);
        return team;
    }

    /// <summary>The camp's active team as "slot:key" entries in stored order.</summary>
    public string StoredTeam() =>
        string.Join(",", data.TeamList1.First(t => t.ActiveOrStandBy1 && t.TeamID1 == CampManager.CAMP_TEAM)
            .RoleName1.Select(m => m.Space + ":" + m.RoleName1));

    public static string Members(IReadOnlyDictionary<int, PropertyBasic> members) =>
        string.Join(",", members.Select(m => m.Key + ":" + m.Value.PrefabName1));

    /// <summary>Loads the camp scene: a hub, then what <paramref name="build"/> adds; nothing has started yet.</summary>
    public CampManager? Open(Action<Scene>? build = null, string scene = Scene)
    {
        Scenes.Register(scene, s =>
        {
            new SceneObject("Camp").AddComponent<CampManager>();
            build?.Invoke(s);
        });
        Scenes.LoadSceneNow(scene);
        return CampManager.instance;
    }

    /// <summary>Opens the camp and runs its three start-up frames.</summary>
    public CampManager Started(Action<Scene>? build = null)
    {
        var hub = Open(build)!;
        Frames(3);
        return hub;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) host.Step(Frame);
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        warnings.Dispose();
        logs.Dispose();
        assets.Dispose();
        Application.persistentDataPath = _previousData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
