using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;

namespace Game.Tests.Camp;

/// <summary>
/// The shipped camp scene Camp_000 run headless on the shipped content: a seeded random source, a
/// stepped clock, the global objects with a fresh progress record, a save folder with an account,
/// and taps (a press and a release a frame apart) on the middle of its controls. The battle the
/// camp leads to is an empty stand-in unless the real one is asked for.
/// </summary>
internal sealed class CampScene : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string Name = "Camp_000";
    private const string BATTLE = "Battle_002";

    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sorvenhallow-campscene-" + Guid.NewGuid().ToString("N"));

    public CampScene(int seed, int money = 10000, bool realBattle = false)
    {
        SceneRoots.DestroyAll();
        host = ShippedContent.NewHost();
        RoleDataReader.Reset();
        Engine.Application.persistentDataPath = _data;
        AccountManager.id = "camp-scene";
        Engine.Random.source = new SeededRandom(seed);
        if (!realBattle) Scenes.Register(BATTLE, _ => { });
        Scenes.Register(SceneSwitcher.MAIN_SCENE, _ => { });
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        global.name = "SendMessage";
        DontDestroyHolder.Add(global);
        live = global.GetComponent<SaveDataCS>()!;
        live.MainData1 = new PlayerMainData { Money1 = money, BalanceSetting1 = "BalanceSetting_Normal" };
        errors = new LogCollector(LogType.Error, LogType.Exception);
    }

    public Host host { get; }
    public SaveDataCS live { get; }
    public PlayerMainData data => live.MainData1;
    public CampManager hub => CampManager.instance ?? throw new InvalidOperationException("no live camp hub");

    /// <summary>Errors and exceptions logged since the camp was made.</summary>
    public LogCollector errors { get; }

    /// <summary>The errors logged since the camp was made, as texts.</summary>
    public IEnumerable<string> Faults() => errors;

    /// <summary>The company's first four in the party, the given ones in the camp's team in slot order.</summary>
    public void Company(params string[] team)
    {
        var rules = global::SceneManager.Require();
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var camp = new SaveDataCS.TeamData { TeamID1 = CampManager.CAMP_TEAM, ActiveOrStandBy1 = true };
        for (var i = 0; i < team.Length; i++) camp.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = i + 1, RoleName1 = team[i] });
        data.TeamList1.Add(camp);
    }

    /// <summary>A rolled copy of a master item put into the bag.</summary>
    public ItemData Bag(string id)
    {
        var item = global::SceneManager.Require().ItemCreat(id);
        data.AddItem(item);
        return item;
    }

    public PropertyBasic Role(string key) => data.RoleDataList1.Single(r => r.prefabname == key).RoleData1;

    public void Open()
    {
        Scenes.LoadSceneNow(Name);
        Steps(4);
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) host.Step(Frame);
    }

    public static Transform Find(string path) => SceneObject.Find("Camera_Camp")!.transform.Find(path)
        ?? throw new InvalidOperationException("no " + path + " in the camp");

    /// <summary>A press and a release on the middle of the object, a frame apart, as a player's tap.</summary>
    public void Tap(Transform target)
    {
        Canvas.ForceUpdateCanvases();
        var at = target.GetComponent<RectTransform>()!.worldRect.center;
        host.PointerDown(at);
        Steps(1);
        host.PointerUp(at);
        Steps(2);
    }

    public void Tap(string path) => Tap(Find(path));

    public static string Shown(string path) => Find(path).GetComponent<Text>()!.text;

    public static bool Active(string path) => Find(path).sceneObject.activeInHierarchy;

    /// <summary>The tab of a role on one page.</summary>
    public static CampRoleChangeButton Tab(string page, string role) =>
        Find(page + "/RoleTabs").GetComponentsInChildren<CampRoleChangeButton>(true).Single(b => b.role?.PrefabName1 == role);

    public void Dispose()
    {
        errors.Dispose();
        SceneRoots.DestroyAll();
        RoleDataReader.Reset();
        Engine.Random.source = new SeededRandom();
        AccountManager.id = "";
        Engine.Application.persistentDataPath = _previousData;
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
