/*
 * Checks what MapControl does to a unit between its record and its place on the board. Each test
 * prepares the save data or the random source first, then spawns through the Create helper or
 * calls a map method directly, and afterwards reads the same record object, the unit's cell or the
 * logged messages. A BattleHarness owns the map and the global save data and is disposed with the
 * test. Difficulty, random source and the loaded-battle flag must be set before the spawn, because
 * spawning is what reads them.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>How a unit enters the board: difficulty balance, skill rebuild, the overlap fix, round units, random joiners, marks.</summary>
[Collection("engine")]
public sealed class SpawnTests : IDisposable
{
    private readonly BattleHarness _battle = new();
    private readonly SaveDataCS _live;

    public SpawnTests() => _live = _battle.Globals();

    public void Dispose() => _battle.Dispose();

    private MapControl map => _battle.map;

    /// <summary>
    /// The record is handed over without a copy, so a test that keeps its reference can read back
    /// what the spawn wrote into it. Status stays 1 for an ordinary spawn; the round-unit test
    /// passes 2, which makes the map look for a party member with the same template name.
    /// </summary>
    private SceneObject Create(PropertyBasic data, float x, float y, bool enemy = false, string? template = null, int status = 1) =>
        map.CreatRole(new MapControl.MapRoleControl
        {
            Prefabname = template ?? (enemy ? BattleHarness.ENEMY_TEMPLATE : BattleHarness.PLAYER_TEMPLATE),
            RoleData1 = data,
            Postion1 = new Vector3(x, y, 0),
        }, status);

    private static Vector2 Cell(SceneObject unit) => new(unit.transform.localPosition.x, unit.transform.localPosition.y);

    /// <summary>
    /// Registers a setting under a test name and then points the save data at that name. The map
    /// finds the factor by name, so this has to run before the enemy is created.
    /// </summary>
    private void Difficulty(float factor)
    {
        ResourceLoader.Preload("BalanceSetting_Test", "", new BalanceSetting { enemyPropertiesFactor = factor });
        _live.MainData1.BalanceSetting1 = "BalanceSetting_Test";
    }

    /// <summary>
    /// The cut shows in the products: 1.5 × 7 = 10.5 gives 10, 0.5 × 1 = 0.5 gives 0, and 1.25 × 13
    /// = 16.25 gives 16.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 7, 10)]
    [InlineData(0.5f, 1, 0)]
    [InlineData(1.25f, 13, 16)]
    [InlineData(1f, 9, 9)]
    public void An_enemy_is_scaled_by_the_difficulty_cut_toward_zero_with_its_HP_from_Health_and_level(float factor, int stat, int scaled)
    {
        Difficulty(factor);
        // HP 1 and MaxHP 500 are planted so that both must be overwritten, and Range 3 so that a
        // scaled range would show.
        var data = new PropertyBasic { Name1 = "Foe", Strength1 = stat, Health1 = stat, Speed1 = stat, Magic1 = stat, Defense1 = stat, Range1 = 3, Level1 = 2, HP1 = 1, MaxHP1 = 500 };

        Create(data, 11, 13, enemy: true);

        Assert.Equal((scaled, scaled, scaled, scaled, scaled, 3), (data.Strength1, data.Health1, data.Speed1, data.Magic1, data.Defense1, data.Range1));
        // At level 2 both HP values come to 11 times the scaled Health, so 10 gives 110 and 0
        // gives 0.
        Assert.Equal((scaled * 11, scaled * 11), (data.HP1, data.MaxHP1));
    }

    [Fact]
    public void Units_of_the_company_and_units_of_a_loaded_battle_keep_their_records()
    {
        Difficulty(2f);
        var hero = BattleHarness.Unit("Hero", hp: 40, maxHp: 90, strength: 7);
        Create(hero, 9, 9);
        // With factor 2 a rescaled Strength of 7 would become 14. The hero is spawned while
        // Control is still false and is spared for its side; the enemy comes after Control is set,
        // which marks a loaded battle whose saved HP of 40 out of 90 must survive.
        _live.Control = true;
        var saved = BattleHarness.Unit("Foe", hp: 40, maxHp: 90, strength: 7);
        Create(saved, 11, 13, enemy: true);

        Assert.Equal((40, 90, 7), (hero.HP1, hero.MaxHP1, hero.Strength1));
        Assert.Equal((40, 90, 7), (saved.HP1, saved.MaxHP1, saved.Strength1));
    }

    [Fact]
    public void Without_a_chosen_difficulty_the_battle_plays_on_Normal_and_says_so_once()
    {
        // Opened before the first spawn, since the warning comes when the missing setting is first
        // needed; the second enemy must not repeat it.
        using var warnings = new LogCollector(LogType.Warning);
        _live.MainData1.BalanceSetting1 = null;

        Create(BattleHarness.Unit("Foe", strength: 7), 11, 13, enemy: true);
        Create(BattleHarness.Unit("Foe2", strength: 7), 12, 13, enemy: true);

        Assert.Equal("BalanceSetting_Normal", map.Difficulty().name);
        Assert.Single(warnings, w => w.Contains("BalanceSetting_Normal"));
        Assert.Equal(7, _battle.Unit("Foe").GetData().Strength1);
    }

    /// <summary>
    /// The tie is broken by x first, then by y. Around (10, 10) the order is (9, 10), (10, 9), (10,
    /// 11), (11, 10): B takes the first, the trap blocks the second, so C gets the third.
    /// </summary>
    [Fact]
    public void A_unit_on_a_taken_cell_moves_to_the_nearest_free_cell_the_earlier_in_board_order_on_a_tie()
    {
        _battle.Place(BattleHarness.Unit("A"), 10, 10);
        var b = Create(BattleHarness.Unit("B"), 10, 10);
        // Four cells lie at distance 1; (9, 10) comes first on the board.
        Assert.Equal(new Vector2(9, 10), Cell(b));

        // A field object's cell is taken as well.
        new SceneObject("Trap") { tag = "SceneTouch" }.transform.localPosition = new Vector3(10, 9, 0);
        var c = Create(BattleHarness.Unit("C"), 10, 10);
        Assert.Equal(new Vector2(10, 11), Cell(c));
        Assert.Equal(0f, c.transform.localPosition.z);
    }

    [Fact]
    public void A_unit_sharing_its_cell_only_with_objects_of_its_own_name_stays()
    {
        // The SceneTouch tag is the one that blocks a cell in the test above; the shared name Hero
        // is what keeps the spawned unit from being moved.
        new SceneObject("Hero") { tag = "SceneTouch" }.transform.localPosition = new Vector3(10, 10, 0);

        var hero = Create(BattleHarness.Unit("Hero"), 10, 10);

        Assert.Equal(new Vector2(10, 10), Cell(hero));
    }

    [Fact]
    public void On_a_full_board_a_unit_stays_where_it_was_placed_and_the_fault_is_logged()
    {
        // Fills x 8 to 13 and y 8 to 15, 6 × 8 = 48 cells, so the search for a free cell finds
        // nothing.
        for (var x = 8; x < 14; x++)
            for (var y = 8; y < 16; y++)
                _battle.Place(BattleHarness.Unit($"U{x}_{y}"), x, y);
        using var errors = new LogCollector(LogType.Error);

        var late = Create(BattleHarness.Unit("Late"), 10, 10);

        Assert.Equal(new Vector2(10, 10), Cell(late));
        Assert.Contains(errors, e => e.Contains("Late") && e.Contains("沒有空的格子"));
    }

    /// <summary>
    /// The test is roll &lt;= chance, so a chance of 0 still joins on a roll of 0, 999 joins on the
    /// highest roll, and -1 turns down even a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(-1, 0, false)]
    [InlineData(999, 999, true)]
    [InlineData(500, 501, false)]
    public void A_random_entry_joins_when_the_roll_from_0_to_999_is_at_most_its_chance(int chance, int roll, bool joins)
    {
        Engine.Random.source = new ScriptedRandom().Ints(roll, 0);
        var cells = new List<Vector2> { new(12, 14) };

        map.RandomJoinCheck("FordVolunteer", chance, 1, cells);

        Assert.Equal(joins, SceneObject.Find("FordVolunteer") != null);
        // A joiner uses up its cell, which is removed from the caller's list; a refused entry
        // leaves the list as it was.
        Assert.Equal(joins ? 0 : 1, cells.Count);
        if (joins) Assert.Equal(new Vector2(12, 14), Cell(SceneObject.Find("FordVolunteer")!));
    }

    [Fact]
    public void A_joiner_without_a_listed_cell_left_is_placed_at_a_drawn_cell_then_moved_off_a_taken_one()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 10, 12);
        // With an empty list the position comes from two draws, x = 10 and y = 12. Hero stands
        // there, so the overlap rule moves the joiner to (9, 12), the first neighbouring cell in
        // board order.
        Engine.Random.source = new ScriptedRandom().Ints(10, 12);

        var joiner = map.CreatRole_RandomUse(new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = BattleHarness.Unit("Joiner") }, new List<Vector2>());

        Assert.Equal(new Vector2(9, 12), Cell(joiner));
    }

    [Fact]
    public void A_round_unit_of_a_party_members_template_fights_on_a_copy_of_the_members_record()
    {
        SceneManager.Require().JoinPart("Lysa", _live.MainData1);
        var member = _live.MainData1.RoleDataList1.Single(r => r.prefabname == "Lysa");
        var strength = member.RoleData1.Strength1;
        var skills = member.RoleData1.ActiveSkill1.Values.ToList();
        var arriving = new MapControl.MapRoleControl { Prefabname = "Lysa", RoleData1 = BattleHarness.Unit("Stranger"), Postion1 = new Vector3(9, 9, 0) };

        // Status 2 with a template name found in the party passes over the record handed in, so
        // the unit is called Lysa and not Stranger.
        var unit = map.CreatRole(arriving, 2);
        var data = unit.GetComponent<PlayerPoint>()!.GetData();
        // Changes the unit after the spawn; if the record were shared, the member's Strength would
        // rise by 5 too.
        data.Strength1 += 5;

        Assert.Equal("Lysa", unit.name);
        Assert.NotSame(member.RoleData1, data);
        Assert.Equal(strength, member.RoleData1.Strength1);
        // The unit's skills are the master records; the member keeps its own.
        Assert.Equal(skills, member.RoleData1.ActiveSkill1.Values);
        Assert.All(data.ActiveSkill1.Values, s => Assert.Contains(s, _live.SkillList1));
        // Without such a member the record's own data come.
        Assert.Equal("Stranger", map.CreatRole(new MapControl.MapRoleControl { Prefabname = BattleHarness.PLAYER_TEMPLATE, RoleData1 = BattleHarness.Unit("Stranger"), Postion1 = new Vector3(9, 10, 0) }, 2).name);
    }

    [Fact]
    public void The_skill_table_takes_the_linked_master_skills_in_the_old_slots_and_keys()
    {
        var data = BattleHarness.Unit("Hero");
        // The clones get their own Space values and are entered out of slot order, so the test can
        // tell whether the rebuild keeps the old keys and slots or sorts them.
        var cleave = DataSerializer.Clone(_live.SkillList1.Find(s => s.MID1 == "S_CleaveStrike")!);
        cleave.Space = 2;
        var arrow = DataSerializer.Clone(_live.SkillList1.Find(s => s.MID1 == "S_EmberArrow")!);
        arrow.Space = 1;
        data.ActiveSkill1.Add("second", cleave);
        data.ActiveSkill1.Add("first", arrow);

        map.skillrebuild(data);

        Assert.Equal(["second", "first"], data.ActiveSkill1.Keys);
        // The table holds the master object itself, found by MID1, so the slot number 2 read below
        // is that of the shared master record.
        Assert.Same(_live.SkillList1.Find(s => s.MID1 == "S_CleaveStrike"), data.ActiveSkill1["second"]);
        Assert.Equal((2, 1), (data.ActiveSkill1["second"].Space, data.ActiveSkill1["first"].Space));
        Assert.Single(data.ActiveSkill1["second"].Econtinuingimpact1);

        // A skill whose MID1 isn't in the master list makes the rebuild throw instead of dropping
        // the entry.
        data.ActiveSkill1.Add("lost", new Magie { MID1 = "S_Nowhere", MagieName1 = "Nowhere" });
        Assert.Throws<IndexOutOfRangeException>(() => map.skillrebuild(data));
    }

    [Fact]
    public void The_battle_copy_of_a_party_record_shares_its_skills_and_items_and_leaves_the_rest_at_its_defaults()
    {
        // STupdown1 and Priority1 get non-zero values here so that the zeros in the copy prove
        // they weren't carried over.
        var source = new PropertyBasic { Name1 = "Hero", PrefabName1 = "Hero", Strength1 = 12, Health1 = 9, HP1 = 50, MaxHP1 = 99, Level1 = 4, EXP1 = 70, STupdown1 = 1, Priority1 = 3 };
        source.PassiveSkill1.Add(new PassiveSkill { ID1 = "P_Calm" });

        var copy = map.PropertyCreat(source);

        Assert.Equal(("Hero", 12, 9, 50, 99, 4, 70), (copy.Name1, copy.Strength1, copy.Health1, copy.HP1, copy.MaxHP1, copy.Level1, copy.EXP1));
        // Skill tables and items are the same objects in both records, so a change made inside
        // them through the copy shows in the source as well.
        Assert.Same(source.ActiveSkill1, copy.ActiveSkill1);
        Assert.Same(source.PassiveSkill1, copy.PassiveSkill1);
        Assert.Same(source.Weapon1, copy.Weapon1);
        Assert.Same(source.RaceBasicInformation1, copy.RaceBasicInformation1);
        Assert.Equal((0, 0), (copy.STupdown1, copy.Priority1));
    }

    [Fact]
    public void The_change_effect_shows_for_a_moment_in_the_colour_of_the_units_side()
    {
        var hero = Create(BattleHarness.Unit("Hero"), 9, 9);
        var foe = Create(BattleHarness.Unit("Foe"), 12, 13, enemy: true);

        map.Change_Eff(hero);
        map.Change_Eff(foe);

        Assert.Equal(new Vector3(9, 9, 0), SceneObject.Find("Role_PlayerPropertyUp(Clone)")!.transform.position);
        Assert.Equal(new Vector3(12, 13, 0), SceneObject.Find("Role_EnemyPropertyUp(Clone)")!.transform.position);
        // Advancing the battle by 1.1 is long enough for the player effect to be gone again.
        _battle.Run(1.1f);
        Assert.Null(SceneObject.Find("Role_PlayerPropertyUp(Clone)"));
    }

    /// <summary>
    /// Both conditions are needed: style 1 without AI play gives no mark, and AI play with style 0
    /// gives none either.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 1, false)]
    public void An_AI_played_unit_of_a_style_of_its_own_carries_the_rage_mark(bool auto, int style, bool marked)
    {
        var data = BattleHarness.Unit("Foe", auto: auto);
        data.AutoStyle1 = style;

        var foe = Create(data, 12, 13, enemy: true);

        Assert.Equal(marked, foe.transform.Find("Role_EnemyRage(Clone)") != null);
    }
}
