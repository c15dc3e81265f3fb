/*
 * Saves a battle and checks both what the file holds and how a restore rebuilds the board from it.
 * The constructor sets up a small scene with units, traps, a stone, a cell, round counters and
 * weather, then steps one frame. A test saves slot 1 and then either reads the record back
 * directly or starts a load and advances time through the two stages of the restore.
 * RecordingStage takes the rebuild calls, and both it and the constructor make units with
 * BattleSaveTests.Unit.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Saves.Driver;

/// <summary>Stands in for the battle-map controller's rebuild: records every call and makes plain units.</summary>
public sealed class RecordingStage : Behaviour, IStageRestore
{
    /// <summary>
    /// Calls are kept in the order they arrive, so comparing the whole list also checks the order
    /// of the rebuild.
    /// </summary>
    public readonly List<string> calls = new();

    /// <summary>
    /// The side is chosen by the first letter of the name: Ezra becomes an enemy and the others
    /// players. The unit comes back without an attacker or a skill list, so when those appear
    /// later, the restore has set them.
    /// </summary>
    public SceneObject CreatRoleLoadUse(MapControl.MapRoleControl role)
    {
        calls.Add($"role {role.Prefabname} {role.RoleData1.Name1} {role.Postion1}");
        return BattleSaveTests.Unit(role.RoleData1.Name1!, role.RoleData1.Name1!.StartsWith('E') ? "Enemy" : "Player", role.RoleData1, role.Postion1);
    }

    /// <summary>
    /// Field objects are recorded but not created, which lets a test see that the old ones are
    /// gone.
    /// </summary>
    public void CreatSceneLLoad(MapControl.MapItemControl item) =>
        calls.Add($"item {item.Name} {item.Prefabname} {item.Flag1} ({item.X}, {item.Y}, {item.Z}) {item.Control} {item.Times1} {string.Join("|", item.SkillName1)}");

    public void CreatStoneElse(SaveData.StoneSaveClass stone) => calls.Add($"stone {stone.Name} {stone.X1} {stone.Y1}");

    public void WeatherActive(MapControl.WeatherControl weather, bool apply) => calls.Add($"weather {weather.Count1} {weather.Dayandnight} {apply}");
}

[Collection("engine")]
public sealed class BattleSaveTests : SaveDriverTest
{
    /// <summary>
    /// The restore sets the bools Die and ActionEnd, so the controller must declare both. The units
    /// share the controller, but each Animator holds its own values.
    /// </summary>
    private static readonly AnimatorController _poses = new()
    {
        parameters = { new("Die", AnimatorParameterType.Bool), new("ActionEnd", AnimatorParameterType.Bool) },
        layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "Idle" } } } },
    };

    private readonly RoundCountrol _turns;
    private readonly MapControl _map;
    private readonly MapChangeData _chain;
    private readonly RecordingStage _stage;
    private readonly TimeCheck_Buff _blink;

    public BattleSaveTests() : base("Stage_01")
    {
        live.MainData1.SceneClass1 = 2;
        var camera = new SceneObject("Main Camera");
        _turns = camera.AddComponent<RoundCountrol>();
        _blink = camera.AddComponent<TimeCheck_Buff>();
        // Found before the battle-map controller's own rebuild, which it stands in for.
        _stage = camera.AddComponent<RecordingStage>();
        var map = new SceneObject("Map");
        _map = map.AddComponent<MapControl>();
        _map.setUpFromStage = false;
        _chain = map.AddComponent<MapChangeData>();

        // An enemy placed first still comes after the player side.
        Place("Ezra", "Enemy", 25, new Vector3(4, 5, 0), acted: true);
        // The four units cover the cases a restore tells apart: Aren has acted, Bela has no hit
        // points, Cato has acted with the auto flag set, and Ezra has acted on the enemy side.
        Place("Aren", "Player", 30, new Vector3(1, 2, -1), acted: true);
        Place("Bela", "Player", 0, new Vector3(2, 2, 0), acted: false);
        Place("Cato", "Player", 12, new Vector3(3, 1, 0), acted: true, auto: true);
        Touch("Trap_A", new Vector3(1, 4, 0), dead: false);
        Touch("Trap_B", new Vector3(2, 4, 0), dead: true);
        // The uneven position shows how a stone's cell is found: 2.9 and -0.4 are saved as 2 and
        // 0, so fractions are cut off toward zero. Rounding would give 3, and flooring would give
        // -1.
        Stone("Rock", new Vector3(2.9f, -0.4f, 0));
        // A cell takes the name of its position, "11", before its first frame.
        var cell = new SceneObject("1_1") { tag = "gridnode" };
        cell.transform.position = new Vector3(1, 1, 0);
        new SceneObject("UI_Area_Move").transform.SetParent(cell.transform);
        // The cell is opened for movement so that the restore has a marking to clear.
        cell.AddComponent<Movepoint>().MoveOk(true);

        _turns.MasterRoundCountrol.roundcount = 3;
        _turns.nowActive = 1;
        _turns.ATKName = "Ezra";
        _map.Round = 3;
        _map.DialogueListAll.Add(new MapControl.DialogueControl { Name = "Talk_3", Round = 4 });
        _map.activeWeather = new MapControl.WeatherControl { Count1 = 2, Dayandnight = 1 };
        // The first frame lets the components start and the cell take its name, "11", by which a
        // test looks it up.
        host.Step(Frame);
    }

    /// <summary>
    /// Attacker, Damage and the skill list are left unset here. Place fills them for the first
    /// scene, while units made during a restore must get them from the file.
    /// </summary>
    internal static SceneObject Unit(string name, string tag, PropertyBasic data, Vector3 place)
    {
        var unit = new SceneObject(name) { tag = tag };
        unit.transform.localPosition = place;
        unit.AddComponent<PlayerPoint>().Data = data;
        unit.AddComponent<Drag>();
        unit.AddComponent<Animator>().controller = _poses;
        return unit;
    }

    private void Place(string name, string tag, int hp, Vector3 place, bool acted, bool auto = false)
    {
        var data = new PropertyBasic { PrefabName1 = "P_" + name, Name1 = name, MaxHP1 = 40, HP1 = hp, AutoActiveFlag1 = auto };
        var unit = Unit(name, tag, data, place);
        var point = unit.GetComponent<PlayerPoint>()!;
        point.Attacker = "hit " + name;
        point.Damage = hp + 1;
        unit.GetComponent<Drag>()!.SkillList = new List<string?> { name + "1", name + "2" };
        var side = tag == "Player" ? _turns.PlayerList : _turns.EnemyList;
        // roundStatus is the opposite of acted, and LiveOrDie is true for a dead unit. Bela, with
        // 0 hit points and no action taken, therefore gets true for both.
        side.Add(name, new RoundStatus { roundStatus = !acted, LiveOrDie = hp <= 0 });
    }

    private static void Touch(string name, Vector3 place, bool dead)
    {
        var obj = new SceneObject(name) { tag = "SceneTouch" };
        obj.transform.localPosition = place;
        var touch = obj.AddComponent<SceneTouch>();
        touch.control = true;
        touch.Times = 2;
        touch.Dead = dead;
        // Position, control and Times are set on the object and its SceneTouch, the other values
        // in this record. The save has to gather from both places.
        obj.AddComponent<SceneID>().Scenedata1 = new MapControl.MapItemControl { Name = name, Prefabname = "T_" + name, Flag1 = 4, SkillName1 = { "S01" } };
    }

    private static void Stone(string name, Vector3 place)
    {
        var obj = new SceneObject(name + "(Clone)") { tag = "Stone" };
        obj.transform.localPosition = place;
        // The object carries the "(Clone)" suffix while the id holds the bare name, and the bare
        // name is what the file stores.
        obj.AddComponent<StoneID>().Name1 = name;
    }

    private static Animator Poses(string name) => SceneObject.Find(name)!.GetComponent<Animator>()!;

    [Fact]
    public void A_battle_save_holds_units_players_first_the_live_field_objects_the_stones_and_the_weather()
    {
        Save.ActiveSave(1);
        var read = Save.loadsavedata(1, false);

        Assert.Equal(new[] { "Aren", "Bela", "Cato", "Ezra" }, read.PlayerPointcontrol1.Select(p => p.Data1.Name1));
        // The skill lists are saved in the same order as the units, so one index refers to the
        // same unit in both lists.
        Assert.Equal(new[] { "Aren", "Bela", "Cato", "Ezra" }, read.DragList1.Select(d => d.Name));
        Assert.Equal(new Vector3(1, 2, -1), read.PlayerPointcontrol1[0].Data1.Postion);
        Assert.Equal("hit Aren", read.PlayerPointcontrol1[0].Attacker1);
        Assert.Equal(new[] { "Aren1", "Aren2" }, read.DragList1[0].SkillList1);
        // Trap_B is marked dead and is left out, so a single field object remains.
        var trap = Assert.Single(read.SceneList1);
        Assert.Equal(("Trap_A", "T_Trap_A", 4, new Vector3(1, 4, 0), true, 2, "S01"),
            (trap.Name, trap.Prefab, trap.Flag1, trap.Postion, trap.Control, trap.Times1, trap.SkillName1.Single()));
        var stone = Assert.Single(read.StoneElseList1);
        Assert.Equal(("Rock", 2, 0), (stone.Name, stone.X1, stone.Y1));
        Assert.Equal((2, 1), (read.Weaterdata.Count1, read.Weaterdata.Dayandnight));
        Assert.Equal(new[] { "Aren", "Bela", "Cato" }, read.Roundcontrol.PlayerList1.Keys);
        Assert.Equal(3, read.Roundcontrol.MasterRoundCountrol1.roundcount);
        Assert.Equal("Ezra", read.Roundcontrol.ATKName1);
        Assert.Equal(3, read.MapcontrolData.Round1);
        Assert.Equal("Talk_3", Assert.Single(read.MapcontrolData.DialogueListAll1).Name);
        Assert.False(read.Mapchangedata.CheckPoint);
    }

    [Fact]
    public void A_save_shares_one_unit_record_between_the_unit_and_the_round_tables_of_the_file()
    {
        // The round table entry points at the very record that Aren's unit uses. The file must
        // keep that link: if two copies came back, a change to the unit after loading would not
        // reach the table. Aren is at index 0 because players are saved first.
        var shared = new MapControl.MapRoleControl { RoleData1 = SceneObject.Find("Aren")!.GetComponent<PlayerPoint>()!.Data };
        _map.RoleList.Add(shared);

        Save.ActiveSave(1);
        var read = Save.loadsavedata(1, false);

        Assert.Same(read.PlayerPointcontrol1[0].Data1, read.MapcontrolData.RoleList1.Single().RoleData1);
    }

    [Fact]
    public void A_chained_battle_keeps_seven_members_of_its_carry_over_and_gets_them_back()
    {
        var carry = _chain.Mapchangedata;
        carry.CheckPoint = true;
        carry.EXP = 120;
        carry.Money = 300;
        carry.RoundCount = 5;
        carry.MapOverGetItemList.Add("I01");
        carry.RoleDataList.Add(Member("R01", "Aren", 30));
        // This list and CampName are filled in to show that the save drops them: they read back as
        // empty and null.
        carry.RoundActiveSkill1.Add(new ContinuingImpact());
        carry.CampName = "Camp_001";

        Save.ActiveSave(1);
        var read = Save.loadsavedata(1, false);
        // A blank record replaces the carry-over, so the values found afterwards can come from
        // nowhere but the loaded file.
        _chain.Mapchangedata = new MapChangeData.mapChangeDatad();
        Save.loadMapChangeData(read);

        var saved = read.Mapchangedata;
        Assert.Equal((true, 120, 300, 5, "I01", "Aren"),
            (saved.CheckPoint, saved.EXP, saved.Money, saved.RoundCount, saved.MapOverGetItemList.Single(), saved.RoleDataList.Single().RoleData1.Name1));
        Assert.Empty(saved.RoundActiveSkill1);
        Assert.Null(saved.CampName);
        var back = _chain.Mapchangedata;
        Assert.Equal((true, 120, 300, 5), (back.CheckPoint, back.EXP, back.Money, back.RoundCount));
        // The loaded list is handed over as it is, not copied, so the save record and the scene
        // share it from here on.
        Assert.Same(saved.RoleDataList, back.RoleDataList);
    }

    [Fact]
    public void A_restore_rebuilds_the_board_after_half_a_second_and_the_units_a_second_later()
    {
        Save.ActiveSave(1);
        // Live state is moved away from what was saved, round 3 to 1 and control to false, so that
        // the restore has a visible effect.
        _turns.MasterRoundCountrol = new RoundStatus { roundcount = 1 };
        _turns.GameActiveControl = false;
        _map.Round = 1;

        Save.ActiveLoad(1);
        // This stops one frame short of the rebuild: no calls have been made and the round is
        // still 1.
        Run(0.375f);
        Assert.Empty(_stage.calls);
        Assert.Equal(1, _turns.MasterRoundCountrol.roundcount);

        Run(Frame);
        // The expected order is units with players first, then field objects, stones and weather.
        // Vectors print with two decimals, so ".00" is stripped before comparing.
        Assert.Equal(new[]
        {
            "role P_Aren Aren (1, 2, -1)", "role P_Bela Bela (2, 2, 0)", "role P_Cato Cato (3, 1, 0)", "role P_Ezra Ezra (4, 5, 0)",
            "item Trap_A T_Trap_A 4 (1, 4, 0) True 2 S01",
            "stone Rock 2 0",
            "weather 2 1 False",
        }, _stage.calls.Select(c => c.Replace(".00", "")));
        Assert.Equal(3, _turns.MasterRoundCountrol.roundcount);
        Assert.True(_turns.GameActiveControl);
        Assert.Equal(3, _map.Round);
        Assert.True(_blink.Checkpoint);
        var cell = SceneObject.Find("11")!.GetComponent<Movepoint>()!;
        Assert.False(cell.movable);
        Assert.False(cell.area!.sceneObject.activeSelf);
        Assert.Null(SceneObject.Find("Trap_A"));
        Assert.Null(SceneObject.Find("Rock(Clone)"));
        // The stage has made a new Aren, so finding exactly one shows that the old unit was
        // removed.
        Assert.Single(SceneObject.FindObjectsWithTag("Player"), u => u.name == "Aren");
        // Bela was created at its saved place, (2, 2, 0), and then moved far off the board because
        // it is dead.
        Assert.Equal(new Vector3(1000, 1000, 0), SceneObject.Find("Bela")!.transform.localPosition);
        Assert.Null(SceneObject.Find("Aren")!.GetComponent<PlayerPoint>()!.Attacker);

        // The second wait counts from the rebuild. One frame before the full second the new unit
        // still has no attacker, and the next frame brings the saved values.
        Run(1f - Frame);
        Assert.Null(SceneObject.Find("Aren")!.GetComponent<PlayerPoint>()!.Attacker);
        Run(Frame);
        Assert.Equal("hit Aren", SceneObject.Find("Aren")!.GetComponent<PlayerPoint>()!.Attacker);
        Assert.Equal(new[] { "Ezra1", "Ezra2" }, SceneObject.Find("Ezra")!.GetComponent<Drag>()!.SkillList);
        // Of the three living units that had acted, Aren alone gets ActionEnd. Cato, with the auto
        // flag, and the enemy Ezra get neither pose. Bela gets Die from its hit points, although
        // it had not acted.
        Assert.Equal((false, true), (Poses("Aren").GetBool("Die"), Poses("Aren").GetBool("ActionEnd")));
        Assert.Equal((true, false), (Poses("Bela").GetBool("Die"), Poses("Bela").GetBool("ActionEnd")));
        Assert.Equal((false, false), (Poses("Cato").GetBool("Die"), Poses("Cato").GetBool("ActionEnd")));
        Assert.Equal((false, false), (Poses("Ezra").GetBool("Die"), Poses("Ezra").GetBool("ActionEnd")));
    }
}
