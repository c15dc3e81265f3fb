using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// A battle scene of the shipped content built headless from its stage file: the global object
/// with the live progress and the master tables made first (as the desktop has it), the progress
/// prepared by the test, then the scene loaded and its first frame stepped, in which the battle
/// sets itself up. One random source (seeded, or scripted by the test) and a stepped clock.
/// <code>
/// using var stage = new StageHarness("Battle_002", random, s => s.Team("Aldren", "Lysa"));
/// Assert.Equal(["Aldren", "Lysa"], stage.PlayerNames);
/// stage.Run(0.3f); // the summons come 0.2 s later
/// stage.Until(() => stage.playable, "the player may act");
/// var before = stage.Snapshot(); // what a battle save must bring back, line by line
/// </code>
/// <see cref="map"/> and <see cref="turns"/> are those of the scene now loaded, so a test may follow
/// the battle into a chained next one or a continued one.
/// </summary>
public sealed class StageHarness : IDisposable
{
    private readonly IRandomSource _previousRandom = Engine.Random.source;
    private readonly string _previousData = Engine.Application.persistentDataPath;
    private readonly string? _saves;

    /// <param name="saving">The battle saves as a real one does: an account, and a save folder of the test's own.</param>
    public StageHarness(string scene, IRandomSource? random = null, Action<StageHarness>? prepare = null, bool saving = false)
    {
        if (saving)
        {
            _saves = Path.Combine(Path.GetTempPath(), "sorvenhallow-stage-" + Guid.NewGuid().ToString("N"));
            Engine.Application.persistentDataPath = _saves;
        }
        host = ShippedContent.NewHost();
        if (saving) AccountManager.id = "PLAYER1";
        RoleDataReader.Reset();
        driver = new SceneDriver(host);
        this.random = random ?? new SeededRandom(1);
        Engine.Random.source = this.random;
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        global.name = "SendMessage";
        DontDestroyHolder.Add(global);
        live = global.GetComponent<SaveDataCS>()!;
        rules = global.GetComponent<SceneManager>()!;
        prepare?.Invoke(this);
        Scenes.LoadSceneNow(scene);
        driver.Step();
    }

    public Host host { get; }
    public SceneDriver driver { get; }
    public IRandomSource random { get; }
    public SaveDataCS live { get; }
    public SceneManager rules { get; }
    /// <summary>The battle-map controller of the scene now loaded (a chained battle or a continued one has its own).</summary>
    public MapControl map => ComponentFinder<MapControl>.current!;

    /// <summary>The turn controller of the scene now loaded.</summary>
    public RoundCountrol turns => ComponentFinder<RoundCountrol>.current!;
    public PlayerMainData progress => live.MainData1;

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Engine.Random.source = _previousRandom;
        RoleDataReader.Reset();
        if (_saves == null) return;
        Engine.Application.persistentDataPath = _previousData;
        try { Directory.Delete(_saves, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>The roles join the party and form the default team, slots 1, 2, … in this order.</summary>
    public void Team(params string[] keys)
    {
        var team = new SaveDataCS.TeamData { TeamID1 = 0 };
        for (var i = 0; i < keys.Length; i++)
        {
            if (!progress.RoleDataList1.Exists(r => r.prefabname == keys[i])) rules.JoinPart(keys[i], progress);
            team.RoleName1.Add(new SaveDataCS.TeamRoleData { RoleName1 = keys[i], Space = i + 1 });
        }
        progress.TeamList1.RemoveAll(t => t.TeamID1 == 0);
        progress.TeamList1.Add(team);
    }

    /// <summary>The party record of a role.</summary>
    public MapControl.MapRoleControl Member(string key) => progress.RoleDataList1.Find(r => r.prefabname == key)
        ?? throw new KeyNotFoundException("no party member " + key);

    /// <summary>Puts a fresh copy of a master item into a party member's slot, without its effects.</summary>
    public ItemData Equip(string key, string itemId)
    {
        var item = DataSerializer.Clone(live.AllItemList.Find(i => i.ID1 == itemId)!);
        var data = Member(key).RoleData1;
        switch (item.GetItemType())
        {
            case ItemType.Weapon: data.Weapon1 = item; break;
            case ItemType.Armor: data.Armor11 = item; break;
            case ItemType.Accessory: data.Armor21 = item; break;
            default: data.Item11 = item; break;
        }
        return item;
    }

    public void Step(int frames = 1) => driver.Step(frames);

    /// <summary>An object of the battle field by its path below the field's root ("Camera_Billing/…").</summary>
    public Transform Field(string path) => map.transform.root.Find(path)
        ?? throw new KeyNotFoundException("the battle field has no " + path);

    /// <summary>A player's tap on the middle of a widget of the battle field: press and release a frame apart.</summary>
    public void Tap(string path)
    {
        Canvas.ForceUpdateCanvases();
        var at = Field(path).GetComponent<RectTransform>()!.worldRect.center;
        host.PointerDown(at);
        Step();
        host.PointerUp(at);
        Step(2);
    }

    public void Run(float seconds) => driver.Run(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails saying <paramref name="what"/> did not happen within <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, string what, float seconds = 60f) =>
        Xunit.Assert.True(driver.RunUntil(condition, seconds), "did not happen: " + what);

    /// <summary>The player may act: no scene change or load under way, the player's phase, input free, no stage dialogue up.</summary>
    public bool playable =>
        !SceneSwitcher.going && !live.Control && turns.ActiveTurn == RoundTurn.PlayerTurn && !turns.stopallState
        && SceneObject.Find(MapControl.DIALOGUE_PANEL)?.GetComponentInChildren<dialogue_v2>() == null;

    public PlayerPoint Unit(string name) => SceneObject.Find(name)?.GetComponent<PlayerPoint>()
        ?? throw new KeyNotFoundException("no unit named " + name);

    public PropertyBasic Data(string name) => Unit(name).GetData();

    /// <summary>The unit's cell: its local (x, y), as the stage placed it.</summary>
    public Vector2 Cell(string name)
    {
        var p = Unit(name).transform.localPosition;
        return new Vector2(p.x, p.y);
    }

    public List<string> PlayerNames => MapUtility.FindPlayers().Select(u => u.name).ToList();
    public List<string> EnemyNames => MapUtility.FindEnemies().Select(u => u.name).ToList();
    public List<string> FieldObjectNames => MapUtility.FindTouches().Select(u => u.name).ToList();

    /// <summary>
    /// What a battle save must bring back, one line per thing, in the board's order: the round (turn
    /// controller, stage, HUD label), the weather in force, every unit (side, cell, turn record, its
    /// record's stats, HP, level, experience, skills, buff slots), the effects over rounds, every
    /// field object (cell and settings) and every stone (name and cell).
    /// </summary>
    public List<string> Snapshot()
    {
        static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        static string Xyz(Vector3 p) => $"({F(p.x)}, {F(p.y)}, {F(p.z)})";
        static string Effect(ContinuingImpact e) => $"{e.ID1} {e.Playername1} {e.HurtName1} {e.AcitveRound1} {e.Count}";
        var lines = new List<string>
        {
            $"round {F(turns.MasterRoundCountrol1.roundcount)} stage {map.Round} label {Field("Camera_Battle/Panel_Base/Text_TurnValue_Base").GetComponent<Text>()!.text}",
            $"weather {map.activeWeather?.Count1} {map.activeWeather?.Dayandnight}",
        };
        foreach (var unit in MapUtility.FindRoles(true))
        {
            var point = unit.GetComponent<PlayerPoint>()!;
            var r = point.GetData();
            var table = unit.CompareTag(MapUtility.PLAYER_TAG) ? turns.PlayerList : turns.EnemyList;
            var status = table.TryGetValue(unit.name, out var t) ? $"{t.roundStatus} {F(t.roundcount)} {t.LiveOrDie}" : "untabled";
            // A fallen unit is parked off the board, by its death or by the restore: where exactly does not matter.
            var local = unit.transform.localPosition;
            var place = MapUtility.IsInside(new Vector2(local.x, local.y)) ? Xyz(local) : "off the board";
            lines.Add($"unit {unit.tag} {unit.name} {place} {status} HP {r.HP1}/{r.MaxHP1} Lv {r.Level1} Exp {r.EXP1} "
                + $"St {r.Strength1} He {r.Health1} Sp {r.Speed1} Ma {r.Magic1} De {r.Defense1} Ra {r.Range1} "
                + $"skills {string.Join(",", r.ActiveSkill1.Values.Select(k => k.MID1))} "
                + $"slots {string.Join(",", point.Buffpiclist.Select(b => b == null ? "-" : $"{b.Postion}:{b.Counter}:{b.Buff?.ID1}"))}");
        }
        lines.AddRange(turns.RoundActiveSkill.Select(e => "effect " + Effect(e)));
        lines.AddRange(turns.RoundBuffActiveSkill.Select(e => "buff " + Effect(e)));
        foreach (var obj in MapUtility.FindTouches())
        {
            var touch = obj.GetComponent<SceneTouch>()!;
            lines.Add($"field {obj.name} {Xyz(obj.transform.localPosition)} control {touch.control} times {touch.Times} style {touch.SceneTouchStyle} "
                + $"class {touch.SceneClass} shown {touch.SceneTouchClass} target {touch.ActiveTarget} rounds {string.Join(",", touch.ActiveRound)}");
        }
        foreach (var stone in MapUtility.FindStones())
            lines.Add($"stone {stone.GetComponent<StoneID>()!.Name1} {Xyz(stone.transform.localPosition)}");
        return lines;
    }

    /// <summary>The digest of <see cref="Snapshot"/>.</summary>
    public ulong SnapshotDigest()
    {
        var digest = new StateDigest();
        foreach (var line in Snapshot()) digest.Add(line);
        return digest.value;
    }

    /// <summary>Every unit and field object on the board with its cell and, for units, HP, for a whole-board comparison.</summary>
    public List<string> Board() =>
        MapUtility.FindRoles(true).Select(u => $"{u.name} {Cell(u.name)} {Data(u.name).HP1}/{Data(u.name).MaxHP1}")
            .Concat(MapUtility.FindTouches().Select(t => $"{t.name} {t.transform.localPosition}"))
            .ToList();
}
