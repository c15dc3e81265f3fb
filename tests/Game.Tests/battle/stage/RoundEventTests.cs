/*
 * Drives the stage's event lists on a small test board. The helpers UnitEvent, Change and Scene
 * build records, the tests queue them on the map, and RoundIn is called directly with a round
 * number, so no turns need to be played to reach it. Other tests skip the round filter and call
 * DeletRole, RoleListCheck or SceneCheckItemList themselves. Results are read from the turn tables
 * as well as from the scene, since an event has to keep the two in step. Where an object is
 * removed, a Step follows before the scene is searched again.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The stage's events on the test board: the round filters, units entering, leaving and changing, field objects, random placement and the grants a field object sets off.</summary>
[Collection("engine")]
public sealed class RoundEventTests : IDisposable
{
    private const string Trap = "Trap_Caltrops";
    private readonly BattleHarness _battle = new(frame: 0.125f);

    public RoundEventTests()
    {
        _battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
    }

    public void Dispose() => _battle.Dispose();

    private MapControl map => _battle.map;

    /// <summary>
    /// Flag 1 brings the unit in and flag 2 removes the one of that name; flag 3 changes it. The
    /// side is chosen by the template, and a removal needs just the name, so its cell may stay (0,
    /// 0).
    /// </summary>
    private static MapControl.MapRoleControl UnitEvent(int flag, int round, string name, float x = 0, float y = 0, bool enemy = true)
    {
        var record = new MapControl.MapRoleControl
        {
            Flag = flag,
            Round = round,
            prefabname = enemy ? BattleHarness.ENEMY_TEMPLATE : BattleHarness.PLAYER_TEMPLATE,
            Postion = new Vector3(x, y, 0),
        };
        record.RoleData = BattleHarness.Unit(name, auto: true);
        return record;
    }

    // A change event: every stat a delta, 0 unless the test sets it.
    private static MapControl.MapRoleControl Change(string name, int round = 0, float x = 0, float y = 0) => new()
    {
        Flag = 3,
        Round = round,
        Postion = new Vector3(x, y, 0),
        RoleData = new PropertyBasic { Name1 = name, Strength1 = 0, Health1 = 0, Speed1 = 0, Magic1 = 0, Defense1 = 0, Range1 = 0, HP1 = 0, MaxHP1 = 0 },
    };

    /// <summary>
    /// Flag 1 places the object with its template's settings, flag 4 with the record's, and flag 2
    /// deletes by name. Class 2, three uses and target 2 differ from the caltrops template on
    /// purpose, so a test can tell which settings were applied.
    /// </summary>
    private static MapControl.MapItemControl Scene(int flag, int round, string name, float x = 0, float y = 0) => new()
    {
        Flag = flag, Round = round, name = name, prefabname = Trap, x = x, y = y, SceneClass1 = 2,
        SceneTouchClass = 1, SceneTouchStyle = 1, Times = 3, ActiveTarget = 2,
    };

    /// <summary>
    /// Names in the order of the turn table, which the tests compare as well.
    /// </summary>
    private List<string> Enemies => _battle.turns.EnemyList.Keys.ToList();

    private List<string> FieldObjects => MapUtility.FindTouches().Select(t => t.name).ToList();

    /// <summary>
    /// Order shows in the last two rows: removing Raider_A and then entering it leaves one on the
    /// board, while a change after the removal finds no unit and does not bring it back.
    /// </summary>
    [Theory]
    // events of one round, in list order (flag:name), units of the enemy table afterwards
    [InlineData("1:Raider_C", "Raider_A|Raider_C")]
    [InlineData("1:Raider_C|2:Raider_C", "Raider_A")]
    [InlineData("2:Raider_A|1:Raider_A", "Raider_A")]
    [InlineData("2:Raider_A|3:Raider_A", "")]
    public void A_rounds_unit_events_run_in_list_order(string events, string after)
    {
        _battle.Place(BattleHarness.Unit("Raider_A"), 10, 13, enemy: true);
        _battle.Step();
        foreach (var e in events.Split('|'))
        {
            // The flag is a single digit and the name starts after the colon: "2:Raider_A" gives 2
            // and Raider_A.
            var (flag, name) = (int.Parse(e[..1]), e[2..]);
            map.RoleList.Add(UnitEvent(flag, 3, name, 12, 13));
        }
        // Events of other rounds wait for theirs.
        map.RoleList.Add(UnitEvent(1, 4, "Raider_D", 9, 14));

        map.RoundIn(3);
        _battle.Step();

        // Splitting an empty string gives one empty name, not an empty list, hence the separate
        // case.
        Assert.Equal(after.Length == 0 ? [] : after.Split('|'), Enemies);
        Assert.Equal(Enemies, MapUtility.FindEnemies().Select(u => u.name));
        Assert.Equal("3", SceneObject.Find("Text_TurnValue_Base")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_round_applies_only_its_first_weather_change()
    {
        // Two records share round 4. The one for round 3 comes first in the list but must be
        // passed over, and the last must not replace fog.
        var fog = new MapControl.WeatherControl { Round = 4, Count = 3, dayandnight = 1 };
        map.WeatherListAll.AddRange([new MapControl.WeatherControl { Round = 3, Count = 2 }, fog, new MapControl.WeatherControl { Round = 4, Count = 4 }]);

        map.RoundIn(4);

        Assert.Same(fog, map.activeWeather);
    }

    /// <summary>
    /// A 0 in either coordinate means "stay": (0, 14) does not move the unit along one axis, it
    /// leaves it on (9, 12).
    /// </summary>
    [Theory]
    // the event's cell, where the unit ends up
    [InlineData(0, 0, 9, 12)]
    [InlineData(10, 0, 9, 12)]
    [InlineData(0, 14, 9, 12)]
    [InlineData(10, 14, 10, 14)]
    public void A_change_event_moves_the_unit_only_to_a_whole_cell_and_adds_its_stats(float x, float y, float endX, float endY)
    {
        var shaman = _battle.Place(BattleHarness.Unit("Shaman", hp: 80, maxHp: 100, strength: 10, magic: 12, defense: 5), 9, 12, enemy: true);
        _battle.Step();
        var change = Change("Shaman", 4, x, y);
        // Deltas are added to the unit's values: Strength 10 + 2 = 12, Magic 12 + 4 = 16, Defense
        // 5 - 5 = 0, HP 80 + 10 = 90 and MaxHP 100 + 10 = 110.
        var delta = change.RoleData;
        (delta.Strength1, delta.Health1, delta.Speed1, delta.Magic1, delta.Defense1, delta.Range1, delta.HP1, delta.MaxHP1) = (2, 0, -1, 4, -5, 1, 10, 10);
        var before = shaman.GetData().ActiveSkill1;
        map.RoleList.Add(change);

        map.RoundIn(4);

        var data = shaman.GetData();
        Assert.Equal(new Vector3(endX, endY, 0), shaman.transform.localPosition);
        Assert.Equal((12, 10, 9, 16, 0, 4, 90, 110), (data.Strength1, data.Health1, data.Speed1, data.Magic1, data.Defense1, data.Range1, data.HP1, data.MaxHP1));
        // An event without skills keeps the unit's own.
        Assert.Same(before, data.ActiveSkill1);
    }

    [Fact]
    public void A_unit_removed_by_an_event_leaves_the_board_its_table_and_the_blink_registry()
    {
        var foe = _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Other"), 10, 12, enemy: true);
        _battle.Step();
        var blink = ComponentFinder<TimeCheck_Buff>.current!;
        // Registered by hand, so that the removal has an entry to clear; a leftover would keep
        // pointing at a unit that is gone.
        blink.Playerlist.Add("Foe", foe.sceneObject);

        map.DeletRole(UnitEvent(2, 2, "Foe"));
        // A name nobody bears must be ignored, leaving Other in place.
        map.DeletRole(UnitEvent(2, 2, "Nobody"));
        _battle.Step();

        Assert.Equal(["Other"], Enemies);
        Assert.Null(SceneObject.Find("Foe"));
        Assert.False(blink.Playerlist.ContainsKey("Foe"));
    }

    [Fact]
    public void Removing_the_unit_the_AI_plays_when_it_was_the_last_to_act_ends_its_side_half_a_second_later()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 9, 14, enemy: true);
        _battle.ToPlayerInput();
        _battle.driver.Key(Key.E);
        // The removal has to hit while the AI holds Foe as its current unit; earlier or later it
        // would be an ordinary removal.
        Assert.True(_battle.RunUntil(() => _battle.ai.Master1 != null && _battle.ai.Master1.name == "Foe", 5f));

        map.DeletRole(UnitEvent(2, 1, "Foe"));
        var removed = Time.time;
        Assert.True(_battle.RunUntil(() => _battle.turns.MasterRoundCountrol1.roundcount == 2f, 3f));

        // The upper limit leaves two frames of 0.125 s for the delay to be noticed and the round
        // to change.
        Assert.InRange(Time.time - removed, 0.5f, 0.75f);
        Assert.Empty(_battle.turns.EnemyList);
    }

    [Fact]
    public void Removing_a_unit_the_AI_does_not_play_ends_no_side()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Squire"), 10, 9);
        _battle.Place(BattleHarness.Unit("Foe", auto: true), 9, 14, enemy: true);
        _battle.ToPlayerInput();
        // With Hero standing by, Squire is the last unit able to act. Its removal leaves the side
        // nothing to do, yet the turn must remain the player's.
        _battle.Unit("Hero").GetComponent<Drag>()!.StandByActive(false);

        map.DeletRole(UnitEvent(2, 1, "Squire", enemy: false));
        // Two seconds is well past the half-second delay after which a side would have ended.
        _battle.Run(2f);

        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        Assert.Equal(["Hero"], _battle.turns.PlayerList.Keys);
    }

    [Fact]
    public void A_field_object_of_flag_one_keeps_its_templates_settings_and_one_of_flag_four_takes_the_records()
    {
        map.SceneList.AddRange([Scene(1, 2, "Plain", 9, 11), Scene(4, 2, "Set", 10, 11), Scene(4, 3, "Later", 11, 11)]);

        map.RoundIn(2);

        // "Later" belongs to round 3 and must not appear yet.
        Assert.Equal(["Plain", "Set"], FieldObjects);
        var plain = SceneObject.Find("Plain")!;
        var set = SceneObject.Find("Set")!.GetComponent<SceneTouch>()!;
        // The caltrops template: a trap of class 1, no uses, anyone sets it off.
        var own = plain.GetComponent<SceneTouch>()!;
        Assert.Equal((1, 0, 0), (own.SceneClass, own.Times, own.ActiveTarget));
        // Even an object that keeps its template's settings holds a reference to its record.
        Assert.Same(map.SceneList[0], plain.GetComponent<SceneID>()!.Scenedata1);
        Assert.Equal((2, 3, 2, 1), (set.SceneClass1, set.Times1, set.ActiveTarget1, set.SceneTouchStyle1));
        Assert.Equal(("SceneObj", new Vector3(10, 11, 0)), (set.transform.parent!.name, set.transform.localPosition));
    }

    [Fact]
    public void A_field_object_delete_event_removes_the_named_object_and_ignores_one_that_is_gone()
    {
        map.SceneList.AddRange([Scene(4, 2, "Gas", 9, 11), Scene(2, 3, "Gas"), Scene(2, 4, "Gas")]);
        map.RoundIn(2);
        map.RoundIn(3);
        _battle.Step();

        // The second delete record finds no object named Gas any more and must pass without an
        // exception.
        map.RoundIn(4);
        _battle.Step();

        Assert.Empty(FieldObjects);
    }

    [Fact]
    public void Randomly_placed_field_objects_never_take_a_cell_a_field_object_has_stood_on()
    {
        var data = ComponentFinder<MapControlData>.current!;
        data.SceneObjRandomPlace = true;
        data.SceneObjPlace.AddRange([new Vector2(8, 10), new Vector2(9, 10), new Vector2(10, 10)]);
        // Each 0 picks the first cell still on offer, so the outcome depends on the list alone.
        // The records' own cell (13, 15) must not be used.
        Engine.Random.source = new ScriptedRandom().Ints(0, 0, 0);
        map.SceneList.AddRange([Scene(1, 2, "First", 13, 15), Scene(1, 3, "Second", 13, 15), Scene(2, 4, "First"), Scene(1, 5, "Third", 13, 15)]);

        map.RoundIn(2); // draws the first of (8,10) (9,10) (10,10)
        map.RoundIn(3); // (8,10) is taken: draws the first of (9,10) (10,10)
        map.RoundIn(4); // (8,10) is free again
        _battle.Step();
        map.RoundIn(5); // but stays out, and (9,10) is taken: draws (10,10)

        Assert.Equal(new Vector3(9, 10, 0), SceneObject.Find("Second")!.transform.localPosition);
        Assert.Equal(new Vector3(10, 10, 0), SceneObject.Find("Third")!.transform.localPosition);
        // Occupied cells are struck off when the next one is drawn, not when an object is placed,
        // so (10, 10) is still listed although Third stands on it.
        Assert.Equal([new Vector2(10, 10)], data.SceneObjPlace);
    }

    [Fact]
    public void Random_placement_without_a_free_cell_places_the_field_object_on_its_own_cell()
    {
        var data = ComponentFinder<MapControlData>.current!;
        data.SceneObjRandomPlace = true;
        Engine.Random.source = new ScriptedRandom();
        map.SceneList.Add(Scene(1, 2, "Lone", 12, 14));

        map.RoundIn(2);

        // (0, 0) is the answer for "no free cell"; the placement then falls back to the record's
        // (12, 14).
        Assert.Equal(Vector2.zero, map.ScenePlaceCheckPlace());
        Assert.Equal(new Vector3(12, 14, 0), SceneObject.Find("Lone")!.transform.localPosition);
    }

    [Fact]
    public void A_field_objects_item_grants_come_every_time_it_fires_and_its_unit_events_once()
    {
        _battle.Place(BattleHarness.Unit("Shaman", magic: 10), 9, 12, enemy: true);
        _battle.Step();
        map.SceneitemList.AddRange([
            new MapControl.easyitem { ID = "Watchfire", data = "B_FirescriptPrimer" },
            new MapControl.easyitem { ID = "Crate", data = "C_CopperToken" },
            new MapControl.easyitem { ID = "Watchfire", data = "C_CopperToken" },
        ]);
        // Its cell is left at (0, 0), so the change touches Magic and doesn't move the unit.
        var weaken = Change("Shaman");
        weaken.RoleData.Magic1 = -4;
        weaken.ActviePrefab = "Watchfire";
        map.SceneUseRoleList.Add(weaken);

        // One pass stands for one firing of the object: item grants first, then unit events.
        for (var i = 0; i < 2; i++)
        {
            map.SceneCheckItemList("Watchfire");
            map.RoleListCheck("Watchfire");
        }

        Assert.Equal(["B_FirescriptPrimer", "C_CopperToken", "B_FirescriptPrimer", "C_CopperToken"], map.MapGetItem.Select(i => i.ID1));
        // 10 - 4 = 6. Applied on both passes it would be 2; the event leaves the list once it has
        // run.
        Assert.Equal(6, _battle.Unit("Shaman").GetData().Magic1);
        Assert.Empty(map.SceneUseRoleList);
    }

    [Fact]
    public void A_unit_a_field_object_brings_enters_with_its_records_own_data()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 10, 12);
        _battle.Step();
        // Hero already stands on (10, 12), which forces the entering unit to another cell.
        var record = UnitEvent(1, 0, "Scout", 10, 12, enemy: false);
        record.RoleData.AutoStyle1 = 2;
        record.ActviePrefab = "Horn";
        map.SceneUseRoleList.Add(record);

        map.RoleListCheck("Horn");

        var scout = _battle.Unit("Scout");
        // The unit uses the record's data object itself, so later changes to its stats show in the
        // record too.
        Assert.Same(record.RoleData, scout.GetData());
        Assert.Equal(["Hero", "Scout"], _battle.turns.PlayerList.Keys);
        // Moved off the taken cell, and marked as a unit of its own AI style.
        Assert.NotEqual(new Vector3(10, 12, 0), scout.transform.localPosition);
        // The mark may hang directly under the unit or under its Audio child; either place counts.
        Assert.NotNull(scout.transform.Find("Role_EnemyRage(Clone)") ?? scout.transform.Find("Audio/Role_EnemyRage(Clone)"));
    }

    [Fact]
    public void Check_HP_redraws_the_bar_from_the_record()
    {
        var unit = _battle.Place(BattleHarness.Unit("Hero", hp: 100), 10, 12);
        _battle.Step();
        // Writing the value directly bypasses the damage path, so the bar has to be redrawn by the
        // call below: 25 of 100 gives 0.25.
        unit.GetData().HP1 = 25;

        map.Check_HP(unit.sceneObject);

        Assert.Equal(0.25f, _battle.Bar("Hero").front, 3);
    }
}
