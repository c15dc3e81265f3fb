/*
 * Plays the main attack of one unit on a small battle map and checks what it leaves behind. Each
 * test places units through the battle harness, brings the battle to a known point, then either
 * calls the attack on the unit's Drag component directly or moves the unit so that the attack
 * follows the drop. Results are read from HP, facing, the turn and map tables, and the collected
 * log lines. The units have no defence, so a skill's damage can be read straight off the HP.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// The main attack of an action: which cells it hits (each once), which side, the healer's own
/// heal, the direction skills' facing, forced movement after the hits, and the ways to stand-by.
/// </summary>
[Collection("engine")]
public sealed class AttackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the battle and both
    /// collectors start empty each time. The fixed seed keeps anything the battle draws at random
    /// the same from run to run.
    /// </summary>
    private readonly BattleHarness _battle = new(seed: 8);
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    /// <summary>
    /// The collectors go before the battle, so lines logged while the battle is torn down are not
    /// gathered by them.
    /// </summary>
    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    /// <summary>A unit that takes every hit at its full amount: no defence.</summary>
    private static PropertyBasic Soft(string name, int hp = 100, int maxHp = 0, bool auto = false) =>
        BattleHarness.Unit(name, hp: hp, maxHp: maxHp, strength: 0, speed: 0, defense: 0, auto: auto);

    /// <summary>
    /// The base damage is set after the harness has built the shape, since the harness call takes
    /// no amount. Against a Soft target it arrives whole: 30 on 100 HP leaves 70. Mind the order:
    /// hurtRange is last here but third in the harness call.
    /// </summary>
    private static Magie Shaped(int style, int range, int damage, int magieStyle = 1, string skillClass = "Skill", int hurtRange = 0)
    {
        var skill = BattleHarness.Shaped(style, range, hurtRange, magieStyle, skillClass);
        skill.BaseHurt1 = damage;
        return skill;
    }

    /// <summary>
    /// The null-forgiving mark means that a unit placed without a Drag fails at the first use of
    /// the result, not here.
    /// </summary>
    private Drag DragOf(PlayerPoint unit) => unit.GetComponent<Drag>()!;

    [Fact]
    public void Two_entries_of_one_cell_hit_the_unit_on_it_once()
    {
        // With magieStyle 4 the cells come from the drawn path in N_screenPos, not from the shape
        // around the unit; the path is filled in by hand below.
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 3, 30, magieStyle: 4)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 12, enemy: true);
        _battle.Place(Soft("Cub"), 11, 12, enemy: true);
        _battle.ToPlayerInput();
        // A chain path drawn over the wolf's cell twice.
        _battle.turns.N_screenPos = new OrderedDictionary<int, Postion>
        {
            [1] = new(10, 11, 0), [2] = new(10, 12, 0), [3] = new(11, 12, 0), [4] = new(10, 12, 0),
        };

        // Entry 4 repeats the cell of entry 2, so four entries give three cells in the order they
        // first appear. The cells are read before the attack because the attack empties the path.
        Assert.Equal([new Vector2(10, 11), new Vector2(10, 12), new Vector2(11, 12)],
            DragOf(hero).GetAttackPlace(hero.GetData().FirstActiveSkill).Select(p => p.ToVector2()));
        Assert.True(DragOf(hero).ActiveAttack());

        // One hit of 30 leaves 70 on both; a second hit for the repeated cell would have left the
        // wolf at 40.
        Assert.Equal((70, 70), (_battle.Hp("Wolf"), _battle.Hp("Cub")));
        Assert.Empty(_battle.turns.N_screenPos);
    }

    [Theory]
    // the attacker's side, the skill's class: which of the four units around it are hit (damage down, heal up)
    [InlineData(false, "Skill", 100, 100, 70, 70)]
    [InlineData(false, "Heal", 80, 80, 100, 100)]
    [InlineData(true, "Skill", 100, 100, 70, 70)]
    [InlineData(true, "Heal", 80, 80, 100, 100)]
    public void Damage_goes_to_the_other_side_and_heals_to_the_attackers_own(bool enemy, string skillClass, int friend, int mate, int foe, int rival)
    {
        // Every one of the four neighbours stands one step away, within range 1, so side and skill
        // class alone decide who is hit. The sides are given relative to the caster, which lets
        // the same layout serve a player and an enemy attacker.
        var caster = _battle.Place(BattleHarness.Arm(Soft("Caster", hp: 50, maxHp: 100), Shaped(1, 1, 30, skillClass: skillClass)), 10, 10, enemy: enemy);
        _battle.Place(Soft("Friend", hp: 50, maxHp: 100), 10, 11, enemy: enemy);
        _battle.Place(Soft("Mate", hp: 50, maxHp: 100), 9, 10, enemy: enemy);
        _battle.Place(Soft("Foe", hp: 100), 11, 10, enemy: !enemy);
        _battle.Place(Soft("Rival", hp: 100), 10, 9, enemy: !enemy);
        // In the damage rows the caster's own side is raised to full, so being left alone reads as
        // 100. In the heal rows it stays at 50, so a heal of 30 shows as 80 and does not run into
        // the maximum of 100.
        foreach (var name in new[] { "Friend", "Mate" }) _battle.Unit(name).GetData().HP1 = skillClass == "Heal" ? 50 : 100;
        _battle.Step();

        Assert.True(DragOf(caster).ActiveAttack());

        Assert.Equal((friend, mate, foe, rival), (_battle.Hp("Friend"), _battle.Hp("Mate"), _battle.Hp("Foe"), _battle.Hp("Rival")));
        // The caster never hits itself; a heal heals it once more, by its own hand.
        Assert.Equal(skillClass == "Heal" ? 80 : 50, _battle.Hp("Caster"));
    }

    [Fact]
    public void A_heal_with_no_other_ally_in_reach_heals_the_healer_and_counts_as_a_hit()
    {
        // The ally at (13, 13) is well outside range 1, which leaves the healer as the one unit
        // the heal can act on.
        var healer = _battle.Place(BattleHarness.Arm(Soft("Healer", hp: 40, maxHp: 100), Shaped(1, 1, 25, skillClass: "Heal")), 10, 10);
        _battle.Place(Soft("Ally"), 13, 13);
        _battle.ToPlayerInput();

        // The result is true though no other unit was reached, because the healer's own heal
        // counts as a hit: 40 + 25 = 65.
        Assert.True(DragOf(healer).ActiveAttack());
        Assert.Equal((65, 100), (_battle.Hp("Healer"), _battle.Hp("Ally")));
        // The log line names the healer both as the one hit and as the one hitting, so the
        // self-heal went through the ordinary hit.
        Assert.Contains("我是 Healer 要被 Healer 打了！技能為 Test", _logs);
    }

    [Fact]
    public void A_heal_moved_onto_a_cell_with_nobody_else_in_reach_still_goes_through_the_stand_by_of_a_hit()
    {
        var healer = _battle.Place(BattleHarness.Arm(Soft("Healer", hp: 40, maxHp: 100), Shaped(1, 1, 25, skillClass: "Heal")), 10, 10);
        _battle.Place(Soft("Ally"), 13, 13);
        _battle.Place(Soft("Wolf"), 8, 15, enemy: true);
        _battle.ToPlayerInput();

        // From (11, 10) the heal still reaches neither the ally nor the wolf, so the stand-by that
        // follows can rest on the self-heal alone.
        _battle.Move(healer, 11, 10);

        Assert.Equal(65, _battle.Hp("Healer"));
        Assert.True(_battle.HasActed("Healer"));
        // The logged text says that the healer is not the last of its side: the ally has yet to
        // act, so the turn does not pass on.
        Assert.Contains("待機！我是 Player Healer 不是最後一個。", _logs);
    }

    [Fact]
    public void A_normal_skill_after_a_move_with_nobody_in_reach_stands_by_with_the_end_of_side_test()
    {
        // The hero is the sole unit of its side, so the side is finished as soon as it has stood
        // by.
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 1, 30)), 10, 10);
        _battle.Place(Soft("Wolf"), 13, 15, enemy: true);
        _battle.ToPlayerInput();

        // At (11, 10) the wolf on (13, 15) is out of range 1, so the attack after the move finds
        // nobody.
        _battle.Move(hero, 11, 10);

        Assert.True(_battle.HasActed("Hero"));
        Assert.Equal(100, _battle.Hp("Wolf"));
        // Nothing was hit: the side ends at the stand-by.
        Assert.True(_battle.RunUntil(() => _battle.turns.ActiveTurn == RoundTurn.EnemyTurn, 0.1f));
    }

    [Fact]
    public void An_empty_cell_table_hits_nothing_and_leaves_the_bookings()
    {
        // The skill takes its cells from a drawn path and none has been drawn. The wolf stands
        // next to the hero, so it would be hit if the attack fell back to the shape of range 1.
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 1, 30, magieStyle: 4)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.Step();
        // References are kept so that the checks can compare identity: an attack without a hit
        // must leave the very same objects in place, not equal new ones.
        var bookings = _battle.map.Move_List1;
        var path = _battle.turns.N_screenPos;

        // False tells the caller that nobody was hit.
        Assert.False(DragOf(hero).ActiveAttack());
        Assert.Equal(100, _battle.Hp("Wolf"));
        Assert.Same(bookings, _battle.map.Move_List1);
        Assert.Same(path, _battle.turns.N_screenPos);
    }

    [Fact]
    public void The_units_hit_are_pushed_at_once_and_the_actions_bookings_are_emptied()
    {
        var live = _battle.Globals();
        // The stamp is taken from the loaded skill list, since its push comes with the skill's
        // data. Single throws if the id is missing or listed twice.
        var stamp = live.SkillList1.Single(s => s.MID1 == "S_MinersStamp");
        // Range 2 lets Oswin reach (11, 11) from (10, 10), which is one step along each axis.
        var oswin = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Oswin", range: 2), stamp), 10, 10);
        _battle.Place(Soft("Raider", hp: 200), 11, 12, enemy: true);
        _battle.Place(Soft("Far", hp: 200), 13, 15, enemy: true);
        _battle.ToPlayerInput();
        // Taken before the move, to show afterwards that the hit put another list in its place.
        var bookings = _battle.map.Move_List1;

        // Dropped beside the raider (a flank group of one: the stamp lands a frame later), it hits it and pushes it one cell away.
        _battle.Move(oswin, 11, 11);
        _battle.Step();
        Assert.True(_battle.Hp("Raider") < 200);
        // Compare the attack that hits nobody, where the same list stays: after a hit the map
        // holds a different, empty list, so a reference taken earlier no longer shows the map's
        // bookings.
        Assert.NotSame(bookings, _battle.map.Move_List1);
        Assert.Empty(_battle.map.Move_List1);
        Assert.Empty(_battle.map.AlreadyMove1);
        // The push is played over frames, so the positions are read a second later.
        _battle.Run(1f);

        // The raider goes from (11, 12) to (11, 13), straight away from Oswin at (11, 11), who
        // stays where he was dropped.
        Assert.Equal(new Vector3(11, 13, 0), _battle.Unit("Raider").transform.localPosition);
        Assert.Equal(new Vector3(11, 11, 0), oswin.transform.localPosition);
    }

    [Fact]
    public void A_direction_skill_hits_the_tiles_facing_the_unit()
    {
        // A plus of one cell each way, aimed by facing.
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 1, 30, magieStyle: 7)), 10, 10);
        _battle.Place(Soft("North"), 10, 11, enemy: true);
        _battle.Place(Soft("East"), 11, 10, enemy: true);
        _battle.ToPlayerInput();
        // The hero is picked up and let go without a change of cell; its facing is then set by
        // hand, so that the attack is called directly with a known direction.
        _battle.Press(hero);
        _battle.Release();
        var drag = DragOf(hero);

        // The unit's own cell faces every way; a facing adds the tiles on its side.
        drag.Direction1 = MoveDirection.Right;
        // Facing right covers (10, 10) and (11, 10), so East drops to 70 while North, equally
        // near, is untouched. The log writes each cell as x followed by y: 1110 is (11, 10).
        Assert.True(drag.ActiveAttack());
        Assert.Equal((100, 70), (_battle.Hp("North"), _battle.Hp("East")));
        Assert.Contains("方向技能範圍：1010, 1110", _logs);

        // Now the cells are (10, 10) and (9, 10), logged as 1010 and 910. Nobody else stands
        // there, so the result is false and the HP values stay as the first attack left them.
        drag.Direction1 = MoveDirection.Left;
        Assert.False(drag.ActiveAttack());
        Assert.Contains("方向技能範圍：1010, 910", _logs);
        Assert.Equal((100, 70), (_battle.Hp("North"), _battle.Hp("East")));
    }

    [Theory]
    // the facing the enemy starts with, then the facing it takes and whom it hits
    [InlineData(MoveDirection.Up, MoveDirection.Down, 70, 70, 100)]
    [InlineData(MoveDirection.Down, MoveDirection.Down, 70, 70, 100)]
    [InlineData(MoveDirection.Left, MoveDirection.Down, 70, 70, 100)]
    public void An_enemy_the_AI_plays_turns_to_the_facing_that_reaches_the_most_targets(MoveDirection start, MoveDirection faced, int low, int lower, int side)
    {
        // A line of two cells each way; the enemy's skill is its button's, as the AI chooses it; below it stand two targets, at its right one.
        var skill = Shaped(2, 2, 30, magieStyle: 7, hurtRange: 1);
        // Down covers (11, 11) and (11, 10) with two targets, right covers (12, 12) with one, up
        // and left cover none. Down therefore wins from every starting facing, and Side keeps its
        // 100.
        var raider = _battle.Place(BattleHarness.Arm(Soft("Raider", auto: true), skill), 11, 12, enemy: true);
        _battle.Place(Soft("Low"), 11, 11);
        _battle.Place(Soft("Lower"), 11, 10);
        _battle.Place(Soft("Side"), 12, 12);
        // The raider is set to auto and its skill is named to the AI; the turn to the best facing
        // is checked for a unit played this way.
        _battle.ai.SkillName1 = "Raider1";
        _battle.Step();
        DragOf(raider).Direction1 = start;
        // The facing is held twice, on the Drag and as a number in the unit's status. Both start
        // equal here and both are checked after the attack, as they have to agree.
        _battle.Status("Raider").Direction = (int)start;

        Assert.True(DragOf(raider).ActiveAttack());

        Assert.Equal((low, lower, side), (_battle.Hp("Low"), _battle.Hp("Lower"), _battle.Hp("Side")));
        Assert.Equal(faced, DragOf(raider).Direction1);
        Assert.Equal((int)faced, _battle.Status("Raider").Direction);
    }

    [Fact]
    public void An_enemy_the_AI_plays_keeps_its_facing_when_no_target_is_in_reach()
    {
        var skill = Shaped(2, 2, 30, magieStyle: 7, hurtRange: 1);
        // Far stands three columns left and four rows below the raider, off both lines of two
        // cells, so no facing has a target.
        var raider = _battle.Place(BattleHarness.Arm(Soft("Raider", auto: true), skill), 11, 12, enemy: true);
        _battle.Place(Soft("Far"), 8, 8);
        _battle.ai.SkillName1 = "Raider1";
        _battle.Step();
        // Left is set on purpose, so that an unwanted turn to some default facing would be seen.
        DragOf(raider).Direction1 = MoveDirection.Left;

        Assert.False(DragOf(raider).ActiveAttack());
        Assert.Equal(MoveDirection.Left, DragOf(raider).Direction1);
    }

    [Fact]
    public void An_area_skill_whose_picked_target_is_gone_falls_back_to_the_area_round_the_caster()
    {
        var skill = BattleHarness.AreaSkill();
        skill.BaseHurt1 = 30;
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), skill), 10, 10);
        _battle.Place(Soft("Near"), 10, 12, enemy: true);
        _battle.Place(Soft("Far"), 10, 14, enemy: true);
        _battle.Step();
        // No unit on the map has this name, so there is no picked target to lay the area around.
        _battle.turns.ATKName1 = "Gone";

        Assert.True(DragOf(hero).ActiveAttack());
        // Around the caster at (10, 10) the area takes in Near, two cells up, but not Far, four
        // cells up.
        Assert.Equal((70, 100), (_battle.Hp("Near"), _battle.Hp("Far")));
    }

    [Fact]
    public void A_pick_after_the_unit_has_begun_its_action_does_nothing()
    {
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 1, 30)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 11, enemy: true);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();
        // A value of 1 marks the unit as having begun its action; a chain path skill waiting for
        // its path after a move shows the same value.
        _battle.turns.ActiveControlPoint1 = 1;

        // The wolf is in reach and the hero is selected, so the begun action is what holds the
        // attack back. Three frames are then played, to catch a hit that would land late.
        DragOf(hero).Step_Attack();
        _battle.Step(3);

        Assert.Equal(100, _battle.Hp("Wolf"));
        Assert.False(_battle.HasActed("Hero"));
    }

    [Fact]
    public void The_stand_by_button_with_flank_partners_plays_the_flank_hits_then_stands_by_without_a_main_attack()
    {
        // Hero at (10, 10) and Mate at (10, 12) have the wolf between them on (10, 11), which
        // makes them flank partners.
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 1, 30)), 10, 10);
        _battle.Place(Soft("Mate"), 10, 12);
        _battle.Place(Soft("Wolf", hp: 200), 10, 11, enemy: true);
        foreach (var name in new[] { "Hero", "Mate" })
        {
            // Soft units have strength 0, so both partners are given strength 10, and the flank
            // settings are made equal before the turn begins.
            _battle.Unit(name).GetData().CollaborationMain = 1;
            _battle.Unit(name).GetData().Strength1 = 10;
        }
        _battle.ToPlayerInput();

        // The returned 1 is the wait in seconds until the stand-by: after 0.9 s the flank damage
        // is done but the hero has not acted, after 1.1 s it has.
        Assert.Equal(1f, DragOf(hero).CollaborationAttack(true));
        _battle.Run(0.9f);
        Assert.Equal(170, _battle.Hp("Wolf"));
        Assert.False(_battle.HasActed("Hero"));
        _battle.Run(0.2f);

        Assert.True(_battle.HasActed("Hero"));
        // The flank took 30 in all. The hero's own skill would take another 30 and leave 140, so
        // an unchanged 170 shows that no main attack followed.
        Assert.Equal(170, _battle.Hp("Wolf"));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_chain_path_skill_waits_after_the_move_for_its_path_to_be_drawn()
    {
        // Declared inside the test because no other test looks at warnings; using releases it
        // before the battle is disposed.
        using var warnings = new LogCollector(LogType.Warning);
        var hero = _battle.Place(BattleHarness.Arm(Soft("Hero"), Shaped(1, 2, 30, magieStyle: 4)), 10, 10);
        _battle.Place(Soft("Wolf"), 10, 13, enemy: true);
        _battle.Place(Soft("Cub"), 8, 15, enemy: true);
        _battle.ToPlayerInput();

        // At (10, 11) the wolf on (10, 13) is two cells off and within range 2, so an attack made
        // without waiting for the path would cost it HP.
        _battle.Move(hero, 10, 11);

        Assert.Empty(warnings);
        // The action has begun, yet there is no damage and no stand-by: the unit stays in between
        // until a path is drawn.
        Assert.Equal((1, 100), (_battle.turns.ActiveControlPoint1, _battle.Hp("Wolf")));
        Assert.False(_battle.HasActed("Hero"));
    }
}
