using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

namespace Game.Tests.Battle;

/// <summary>
/// The battle for scenario tests: the scene "Battle_Test" (or another board scene built like it)
/// built headless from its file (board, 48 cells, turn controller with its pointer raycaster on
/// "Main Camera", battle-map controller, HUD with the cancel area), the shipped content, a seeded
/// random source, and a stepped clock. The board starts empty unless <c>roster</c> is asked for
/// (then the scene's own two units a side, which needs the global object with the master tables,
/// made as well).
/// <code>
/// using var battle = new BattleHarness(seed: 7);
/// var hero = battle.Place(BattleHarness.Unit("Hero"), 9, 10);
/// var wolf = battle.Place(BattleHarness.Unit("Wolf", hp: 60), 11, 12, enemy: true);
/// battle.Step();                                                // the units' first frame
/// wolf.Attack("Hero", 30, "Skill", BattleHarness.Skill(), true); // resolved at once
/// battle.Run(1.5f);                                             // game seconds: numbers, bar, death report
/// Assert.Equal(35, battle.Hp("Wolf"));
/// battle.driver.timeScale = 2;                                  // the game-speed setting
/// battle.Press(9, 10); battle.DragTo(10, 10); battle.Release(); // the pointer, through the raycaster
/// </code>
/// The turn controller plays the rounds: the first frame starts the first phase, whose opening
/// blocks input for two seconds (<see cref="ToPlayerInput"/> steps past it), the key E ends the
/// player's side through the HUD's end-turn button (<c>driver.Key(Key.E)</c>), and the computer's
/// units are handed to the AI one at a time (<see cref="RunNotingHandOvers"/> lists them). A board
/// made with <c>saving</c> (or <c>restoring</c>) is a battle of the live progress and writes its
/// save slots (<see cref="SlotWritten"/>).
/// Skills made by <see cref="Skill"/> use the shipped art setting for skills without an id
/// unless <see cref="Art"/> gives them one. Read the side tables with <see cref="Status"/>,
/// HP with <see cref="Hp"/>, the bar with <see cref="Bar"/> and the floating numbers with <see cref="Numbers"/>.
/// <see cref="Stone"/> and <see cref="Touch"/> put stones and field objects on cells; <see cref="Strike"/>
/// is one attack with its forced movement, and <see cref="BoardDigest"/> fingerprints the run and the board.
/// Aiming: give a unit a skill with <see cref="Arm"/> (<see cref="Shaped"/>, <see cref="AreaSkill"/>, <see cref="ChainSkill"/>),
/// press it, then read its range tiles with <see cref="Tiles"/> and <see cref="Tile"/>, the open
/// target checker with <see cref="Checker"/> and the cancel area with <see cref="Cancel"/>;
/// <see cref="QuickTap"/> presses and releases within one frame, and <see cref="HoldAt"/> puts the
/// pointer on a point for some frames (a path drawn cell by cell). Effects: <see cref="Art"/> names
/// the cast, area and hit templates of a skill.
/// A player's action: <see cref="Move"/> drags a unit onto a cell (it acts from there at once, or
/// waits for a pick), <see cref="Pick"/> presses and holds a range tile over a target and lets go
/// (confirming over the board), <see cref="ToInput"/> waits out the block after an action, and
/// <see cref="HasActed"/> reads the stand-by mark.
/// </summary>
public sealed class BattleHarness : IDisposable
{
    public const string SCENE = "Battle_Test";
    public const string PLAYER_TEMPLATE = "Unit_Player", ENEMY_TEMPLATE = "Unit_Enemy";

    private readonly IRandomSource _previousRandom = Engine.Random.source;
    private readonly BattleSaves? _saves;

    /// <param name="scene">The board's scene.</param>
    /// <param name="saving">
    /// The board is a battle of the live progress, so it saves: the global object made first with
    /// its progress in a battle, an account, a save folder of the test's own, and a scene catalogue
    /// that lists the board as a battle.
    /// </param>
    /// <param name="restoring">As <paramref name="saving"/>, with the load hand-over set: the board is a restored battle.</param>
    public BattleHarness(int seed = 1, bool roster = false, float frame = 1f / 60f, string scene = SCENE, bool saving = false, bool restoring = false)
    {
        if (saving || restoring) _saves = new BattleSaves(scene);
        host = ShippedContent.NewHost();
        driver = new SceneDriver(host, frame);
        random = new SeededRandom(seed);
        Engine.Random.source = random;
        if (_saves != null)
        {
            _saves.Begin();
            var live = Globals();
            live.MainData1.SceneClass1 = Save.BATTLE_SCENE_CLASS;
            live.Control = restoring;
        }
        // The battle's selection handler, as the game's start-up registers it.
        PlayerSelectedHandler.ListenSeleted();
        Scenes.LoadSceneNow(scene);
        if (roster) Globals();
        else SceneObject.Find("Roster")!.SetActive(false);
        turns = ComponentFinder<RoundCountrol>.current!;
        map = ComponentFinder<MapControl>.current!;
        ai = ComponentFinder<AutoActive>.current!;
    }

    public Host host { get; }
    public SceneDriver driver { get; }

    /// <summary>The battle's one random source; every draw goes through it.</summary>
    public IRandomSource random { get; }

    public RoundCountrol turns { get; }
    public MapControl map { get; }
    public AutoActive ai { get; }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Engine.Random.source = _previousRandom;
        _saves?.Dispose();
    }

    /// <summary>The save slot <paramref name="slot"/> has been written (only a <c>saving</c> board writes any).</summary>
    public bool SlotWritten(int slot) => File.Exists(Save.GetPersister(slot).path);

    /// <summary>The global object with the live progress record and the master tables, as the desktop makes it.</summary>
    public SaveDataCS Globals()
    {
        if (ComponentFinder<SaveDataCS>.Find().FirstOrDefault() is { } live) return live;
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        DontDestroyHolder.Add(global);
        return global.GetComponent<SaveDataCS>()!;
    }

    // ---- units --------------------------------------------------------------------------------

    /// <summary>A unit record; MaxHP is the HP unless given.</summary>
    public static PropertyBasic Unit(string name, int hp = 100, int maxHp = 0, int strength = 10, int health = 10, int speed = 10,
        int magic = 10, int defense = 10, bool auto = false, int range = 3, params PropertyBasic.Race_Basic[] traits)
    {
        var unit = new PropertyBasic
        {
            Name1 = name,
            PrefabName1 = name,
            Strength1 = strength,
            Health1 = health,
            Speed1 = speed,
            Magic1 = magic,
            Defense1 = defense,
            MaxHP1 = maxHp > 0 ? maxHp : hp,
            HP1 = hp,
            AutoActiveFlag1 = auto,
            Range1 = range,
        };
        unit.RaceBasicInformation1.AddRange(traits);
        return unit;
    }

    /// <summary>A job trait of one step.</summary>
    public static PropertyBasic.Race_Basic Trait(int style, float percent, float flat = 0, string id = "") =>
        new() { ID1 = id.Length > 0 ? id : $"T{style}_{percent}_{flat}", Style1 = style, Percent1 = percent, Damage1 = flat };

    /// <summary>A skill record; without an art id it uses the art setting of skills without an id.</summary>
    public static Magie Skill(string skillClass = "Skill", int baseHurt = 0, int main = 0, float mainFactor = 0, int second = 0,
        float secondFactor = 0, string art = "", string name = "Test")
    {
        return new Magie
        {
            MID1 = art.Length > 0 ? art : null,
            MagieName1 = name,
            SkillClass1 = skillClass,
            BaseHurt1 = baseHurt,
            Mainproperty = main,
            MagnificationDamage = mainFactor,
            Secondproperty = second,
            SecondpropertyDamage = secondFactor,
        };
    }

    /// <summary>
    /// A master skill of the live progress, as field objects draw them: id <paramref name="id"/>, its
    /// area a diamond of <paramref name="range"/> around its user, its time <paramref name="time"/>.
    /// </summary>
    public Magie MasterSkill(string id, int baseHurt, float time = 0.5f, int range = 0, string skillClass = "Skill")
    {
        var skill = Skill(skillClass, baseHurt, art: Art(id, time: time), name: id);
        skill.ATKRangeStyle1 = 1;
        skill.ATKRange1 = range;
        skill.Magiestyle = 1;
        Globals().SkillList1.Add(skill);
        return skill;
    }

    /// <summary>An art setting of this battle under the skill id <paramref name="id"/>, with the cast, area and hit effect templates given; returns the id.</summary>
    public static string Art(string id, int count = 1, float first = 0f, float interval = 0f, float time = 0.5f, int hitAnim = 0,
        SceneObject? cast = null, SceneObject? area = null, SceneObject? hit = null, int castAnim = 0)
    {
        var art = new SkillArtSetting
        {
            DamageCount = count, CountFirstTime = first, CountTimeInterval = interval, OperationTime = time, HitRoleAnim = hitAnim,
            SparkFX = cast, ExplosionFX = area, HitFX = hit, SparkRoleAnim = castAnim,
        };
        ResourceLoader.Preload("SkillArtSetting_" + id, ResourceLib.SCENE_CACHE, art);
        return id;
    }

    /// <summary>
    /// Puts a unit with exactly this record on cell (x, y), as the stage puts a unit on the board
    /// (template, record, side parent, name, side table, HP bar, skill buttons) but without what a stage adds to it:
    /// no difficulty balance, skill rebuild or move off a taken cell.
    /// </summary>
    public PlayerPoint Place(PropertyBasic record, int x, int y, bool enemy = false, string? template = null)
    {
        var unit = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>(template ?? (enemy ? ENEMY_TEMPLATE : PLAYER_TEMPLATE))!, new Vector3(x, y, 0), Quaternion.identity);
        var point = unit.GetComponent<PlayerPoint>()!;
        point.AssignData(record);
        unit.transform.SetParent(SceneObject.Find(unit.tag)!.transform, true);
        unit.name = record.Name1!;
        turns.AddPlayer(unit);
        point.RefreshHPBar();
        ComponentFinder<CreMap>.current!.CheckSkill(unit);
        return point;
    }

    /// <summary>A stone on cell (x, y), under "Player" as a stage puts stones.</summary>
    public SceneObject Stone(int x, int y, string name = "Stone")
    {
        var stone = new SceneObject(name) { tag = MapUtility.STONE_TAG };
        stone.AddComponent<StoneID>().Name1 = name;
        stone.transform.SetParent(SceneObject.Find(MapUtility.PLAYER_TAG)!.transform, false);
        stone.transform.localPosition = new Vector3(x, y, 0);
        return stone;
    }

    /// <summary>
    /// A field object on cell (x, y), made by the battle-map controller from a stage record that
    /// hands over its touch settings: by default the caltrops trap, of trigger style
    /// <paramref name="style"/> (0 one-shot, 1 repeatable, 2 by rounds), which <paramref name="target"/>
    /// may set off (0 any unit, 1 AI-played units, 2 the player's), drawing its skill from <paramref name="skills"/>
    /// (for a pickup, <paramref name="kind"/> 5, its item). A trap hits the victims of <paramref name="status"/>;
    /// one by rounds fires under <paramref name="activeStyle"/> (1 always, 2 occupied, 3 empty) on
    /// <paramref name="rounds"/> (none: every round); <paramref name="visibility"/> 0 hides it.
    /// </summary>
    public SceneTouch Touch(int x, int y, string name = "Trap", int style = 0, int target = 0, int times = 1, string template = "Trap_Caltrops",
        int kind = 1, int status = 0, int activeStyle = 0, int[]? rounds = null, int visibility = 1, params string[] skills)
    {
        var record = new MapControl.MapItemControl
        {
            Name = name, Prefabname = template, Flag1 = 4, X = x, Y = y, SceneClass11 = kind, SceneTouchClass1 = visibility,
            SceneTouchStyle1 = style, ActiveTarget1 = target, Times1 = times, ActiveTargetStatus1 = status, SceneActiveStyle1 = activeStyle,
        };
        if (rounds != null) record.ActiveRound1.AddRange(rounds);
        record.SkillName1.AddRange(skills);
        return map.InstantiateScene(record, new Vector3(x, y, 0)).GetComponent<SceneTouch>()!;
    }

    /// <summary>
    /// One attack as a unit's action controller makes it: <paramref name="caster"/> hits every
    /// living target with <paramref name="skill"/> (its own amount), the units hit are moved by
    /// force, then the attack's bookings are emptied. Returns the units hit, in hit order, and what
    /// the attack had booked before the bookings were emptied.
    /// </summary>
    public Strike Strike(PlayerPoint caster, Magie skill, params PlayerPoint[] targets)
    {
        var hit = new List<SceneObject>();
        foreach (var target in targets)
        {
            if (target.GetData().HP1 <= 0) continue;
            target.Attack(caster.name, map.skillATK(skill, caster.GetData()), skill.SkillClass1!, skill, true);
            hit.Add(target.sceneObject);
        }
        if (hit.Count > 0) map.PushMainActive(skill, hit, caster.sceneObject);
        var strike = new Strike(hit, [.. map.Move_List1], [.. map.AlreadyMove1]);
        map.Move_List1 = new List<Vector2>();
        map.AlreadyMove1.Clear();
        return strike;
    }

    /// <summary>The cell an object stands on (local x and y).</summary>
    public static Vector2 CellOf(Component c) => CellOf(c.sceneObject);

    public static Vector2 CellOf(SceneObject o) => new(o.transform.localPosition.x, o.transform.localPosition.y);

    /// <summary>
    /// A digest of the run and of the board: every unit's name, cell and HP, every stone's and field
    /// object's cell, the attack's bookings, and where the battle's seeded random source stands (read
    /// from a copy, so taking the digest draws nothing).
    /// </summary>
    public ulong BoardDigest()
    {
        var d = new StateDigest().Add(host.world.Digest());
        foreach (var unit in MapUtility.FindRoles(true))
            d.Add(unit.name).Add(unit.transform.localPosition).Add(unit.GetComponent<PlayerPoint>()!.GetData().HP1);
        foreach (var thing in MapUtility.FindStones().Concat(MapUtility.FindTouches()))
            d.Add(thing.name).Add(thing.transform.localPosition);
        foreach (var cell in map.Move_List1) d.Add(cell);
        foreach (var unit in map.AlreadyMove1) d.Add(unit.name);
        if (ReferenceEquals(Engine.Random.source, random) && random is IForkableRandom seeded) d.Add(seeded.Fork().Range(0, int.MaxValue));
        return d.value;
    }

    /// <summary>Makes the unit a jumper: a passive skill whose counter rule has gearing 2.</summary>
    public void MakeJumper(PlayerPoint unit)
    {
        var live = Globals();
        if (!live.MoveList1.Exists(r => r.ID1 == JUMP_RULE)) live.MoveList1.Add(new Move_Place { ID1 = JUMP_RULE, GearingTarget1 = 2 });
        unit.GetData().PassiveSkill1.Add(new PassiveSkill { ID1 = "P_Jump", MoveCheck1 = true, MovePlace1 = [JUMP_RULE] });
    }

    private const string JUMP_RULE = "B_Jump";

    public PlayerPoint Unit(string name) => SceneObject.Find(name)?.GetComponent<PlayerPoint>()
        ?? throw new KeyNotFoundException("no unit named " + name);

    public int Hp(string name) => Unit(name).GetData().HP1;

    /// <summary>The unit's turn record in its side's table.</summary>
    public RoundStatus Status(string name) =>
        turns.PlayerList.TryGetValue(name, out var s) || turns.EnemyList.TryGetValue(name, out s) ? s
            : throw new KeyNotFoundException("no side table holds " + name);

    /// <summary>The HP bar: the fraction drawn (layer 1) and the one behind a prediction (layer 2).</summary>
    public (float front, float behind) Bar(string name)
    {
        var bar = Unit(name).transform.Find(PlayerPoint.HP_BAR)!.GetComponent<Animator>()!;
        return (bar.GetLayerWeight(1), bar.GetLayerWeight(2));
    }

    /// <summary>The texts of the floating numbers now over the unit, damage ("SystemText01") or heal ("SystemText02").</summary>
    public List<string> Numbers(string name, bool heal = false)
    {
        var prefix = heal ? PlayerPoint.HEAL_TEXT : PlayerPoint.DAMAGE_TEXT;
        var unit = Unit(name).transform;
        return Enumerable.Range(0, unit.childCount).Select(unit.GetChild)
            .Where(c => c.sceneObject.name.StartsWith(prefix, StringComparison.Ordinal))
            .Select(c => c.sceneObject.GetComponentInChildren<WorldText>()!.text)
            .ToList();
    }

    // ---- time and pointer -----------------------------------------------------------------------

    public void Step(int frames = 1) => driver.Step(frames);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (fails when it does not within
    /// <paramref name="maxSeconds"/>); returns the units handed to the AI meanwhile, in order, each
    /// with the game time of its hand-over.
    /// </summary>
    public List<(string unit, float time)> RunNotingHandOvers(Func<bool> condition, float maxSeconds = 10f)
    {
        using var logs = new LogCollector(LogType.Log);
        var handed = new List<(string unit, float time)>();
        var held = RunUntil(() =>
        {
            foreach (var line in logs)
                if (line.StartsWith(AutoActive.THINK_LOG, StringComparison.Ordinal)) handed.Add((line[AutoActive.THINK_LOG.Length..], Time.time));
            logs.Clear();
            return condition();
        }, maxSeconds);
        if (!held) throw new TimeoutException($"the condition did not hold within {maxSeconds} s; handed over: {string.Join(", ", handed)}");
        return handed;
    }

    /// <summary>
    /// Steps until the battle's first frame is over, the player phase runs and its opening input
    /// block has lifted, so presses reach the board; fails when that does not come.
    /// </summary>
    public void ToPlayerInput(float maxSeconds = 10f)
    {
        var ready = RunUntil(() => Time.frameCount > 0 && turns.ActiveTurn == RoundTurn.PlayerTurn && turns.nowActive == 1 && !turns.stopallState, maxSeconds);
        if (!ready) throw new TimeoutException($"no player input within {maxSeconds} s: {turns.ActiveTurn}, blocked {turns.stopallState}");
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => driver.Run(seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => driver.RunUntil(condition, maxSeconds);

    /// <summary>The centre of cell (x, y), where a press lands on the cell or on the unit standing there.</summary>
    public static Vector3 Cell(float x, float y) => new(x, y, 0);

    public void Press(float x, float y) => driver.Press(Cell(x, y));
    public void Press(PlayerPoint unit) => driver.Press(unit.transform.position);
    public void DragTo(float x, float y, int frames = 4) => driver.DragTo(Cell(x, y), frames);
    public void Release() => driver.Release();
    public void Tap(float x, float y) => driver.Tap(Cell(x, y));
    public void Release(float x, float y) => driver.Release(Cell(x, y));

    /// <summary>A widget of the battle HUD by its path below "Camera_Battle".</summary>
    public static Transform Hud(string path) => SceneObject.Find(HUD)!.transform.Find(path)
        ?? throw new KeyNotFoundException("the HUD has no " + path);

    /// <summary>A person's tap on a widget of the HUD (a path below "Camera_Battle").</summary>
    public void TapHud(string path) => driver.TapWidget(Hud(path));

    public const string HUD = "Camera_Battle";

    /// <summary>Puts the pointer (held or not) on world point (x, y) at once and keeps it there for <paramref name="frames"/> frames.</summary>
    public void HoldAt(float x, float y, int frames = 1)
    {
        host.MovePointer(SceneDriver.ScreenOf(Cell(x, y)));
        Step(frames);
    }

    /// <summary>A press and a release over cell (x, y) within one frame.</summary>
    public void QuickTap(float x, float y) => driver.QuickTap(Cell(x, y));

    /// <summary>A player's move: press the unit, drag it to cell (x, y) and let go there.</summary>
    public void Move(PlayerPoint unit, float x, float y)
    {
        Press(unit);
        DragTo(x, y);
        Release();
    }

    /// <summary>A player's pick: press and hold the range tile on cell (x, y), then let go over cell (toX, toY) (on the board confirms, off it cancels).</summary>
    public void Pick(float x, float y, float toX, float toY)
    {
        Press(x, y);
        DragTo(toX, toY);
        Release();
    }

    /// <summary>Steps until input is free again in the player phase (after an action's block).</summary>
    public void ToInput(float maxSeconds = 10f) => ToPlayerInput(maxSeconds);

    /// <summary>The unit has acted this round: marked in its side's table and shown as done.</summary>
    public bool HasActed(string name) =>
        Status(name) is { roundStatus: false } status && status.roundcount == turns.MasterRoundCountrol.roundcount
        && Unit(name).GetComponent<Animator>()!.GetBool("ActionEnd");

    // ---- range tiles --------------------------------------------------------------------------

    /// <summary>The record with <paramref name="skill"/> as its active skill.</summary>
    public static PropertyBasic Arm(PropertyBasic unit, Magie skill)
    {
        unit.ActiveSkill1.Add(skill.MagieName1!, skill);
        return unit;
    }

    /// <summary>A skill of the diamond shape reaching <paramref name="range"/> cells, of base amount <paramref name="hurt"/>, in slot <paramref name="space"/>.</summary>
    public static Magie Diamond(string name, int range, int hurt, string skillClass = "Skill", int space = 0)
    {
        var skill = Shaped(1, range, skillClass: skillClass, name: name);
        skill.BaseHurt1 = hurt;
        skill.Space = space;
        return skill;
    }

    /// <summary>A skill of shape <paramref name="style"/> with range <paramref name="range"/> and sub-style <paramref name="hurtRange"/>.</summary>
    public static Magie Shaped(int style, int range, int hurtRange = 0, int magieStyle = 1, string skillClass = "Skill", string name = "Test")
    {
        var skill = Skill(skillClass, name: name);
        skill.ATKRangeStyle1 = style;
        skill.ATKRange1 = range;
        skill.HurtRange1 = hurtRange;
        skill.Magiestyle = magieStyle;
        return skill;
    }

    /// <summary>An area skill (targeting style 5): reach a diamond of 2, blast a diamond of <paramref name="blast"/> around the target.</summary>
    public static Magie AreaSkill(string skillClass = "Skill", int blast = 1)
    {
        var skill = Shaped(1, 2, magieStyle: 5, skillClass: skillClass, name: "Blast");
        skill.Grenade_ATKRangeStyle1 = 1;
        skill.Grenade_ATKRange11 = blast;
        return skill;
    }

    /// <summary>A skill whose path of up to <paramref name="cells"/> cells the player draws (targeting style 4), reaching a diamond of <paramref name="range"/>.</summary>
    public static Magie ChainSkill(int cells, int range = 2, string art = "")
    {
        var skill = Shaped(1, range, magieStyle: 4, name: "Chain");
        skill.Attributes1 = cells;
        if (art.Length > 0) skill.MID1 = art;
        return skill;
    }

    /// <summary>The range tiles now under the unit, in the order they were laid.</summary>
    public List<UI_Range> Tiles(PlayerPoint unit) =>
        unit.transform.Find("RangePlace")!.Children().Select(t => t.sceneObject.GetComponent<UI_Range>()!).ToList();

    /// <summary>The range tile of the unit on cell (x, y).</summary>
    public UI_Range Tile(PlayerPoint unit, int x, int y) =>
        Tiles(unit).Single(t => MapUtility.GetGrid(t.sceneObject) == new Vector2(x, y));

    /// <summary>The state an animator shows on its first layer.</summary>
    public static string State(SceneObject obj) => obj.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>The open target checker; none when no pick is under way.</summary>
    public SkillTargetChecker? Checker() => ComponentFinder<SkillTargetChecker>.Find().FirstOrDefault();

    /// <summary>The scene's cancel area.</summary>
    public CancelArea Cancel => ComponentFinder<CancelArea>.current!;
}

/// <summary>What one attack of the harness did: the units it hit, the cells it booked, the units it moved.</summary>
public sealed record Strike(List<SceneObject> hit, List<Vector2> booked, List<SceneObject> moved);
