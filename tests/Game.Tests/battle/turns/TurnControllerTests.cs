/*
 * Runs the turn controller inside a battle harness whose clock moves in fixed frames. Tests place
 * units, then either write round state straight into their status or kill one with an oversized
 * hit and run frames until the death has been worked through. A death leads to the victory and
 * defeat conditions held by the map, so these must be listed before the kill. GameActiveControl
 * turning false is how a test sees that the battle has ended, and WinActive shows which victory
 * was met.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>What the battle unit asks of the turn controller: side tables, the input block, deaths and the checks they run.</summary>
[Collection("engine")]
public sealed class TurnControllerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frames add up without rounding error and a test
    /// can check both the last frame before a change and the frame that makes it.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// The ID is filled in so that a condition made here can be told from one whose ID is null.
    /// </summary>
    private static MapControl.MapWinOrLoseControl Condition(int kind, params string[] keys)
    {
        var c = new MapControl.MapWinOrLoseControl { ID = $"Kind{kind}", flag = kind };
        c.RoleName.AddRange(keys);
        return c;
    }

    /// <summary>"Hero" on (9, 9) against "Foe" on (9, 12) and "Other" on (10, 12), past their first frame.</summary>
    private void HeroAndTwoFoes()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Other"), 10, 12, enemy: true);
        _battle.Step();
    }

    /// <summary>
    /// Two seconds are 16 frames, enough for the hit, the death and the checks that follow it. The
    /// unit is returned because its components can still be read after it has died.
    /// </summary>
    private PlayerPoint Kill(string name)
    {
        var unit = _battle.Unit(name);
        unit.Attack("1", 10000, "Skill", BattleHarness.Skill(), false);
        _battle.Run(2f);
        return unit;
    }

    [Fact]
    public void A_unit_registers_in_its_sides_table_as_not_having_acted_and_once_only()
    {
        // Set before placing, because a new unit registers one round behind the controller: 3
        // gives 2, which reads as not having acted.
        _battle.turns.MasterRoundCountrol.roundcount = 3;
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);

        Assert.Equal(["Hero"], _battle.turns.PlayerList.Keys);
        Assert.Equal(["Foe"], _battle.turns.EnemyList.Keys);
        var status = _battle.Status("Hero");
        Assert.Equal((2f, true, false, 1), (status.roundcount, status.roundStatus, status.LiveOrDie, status.Direction));
        // Placement has already registered the unit, so adding it by hand must throw and leave the
        // first status in place.
        Assert.Throws<ArgumentException>(() => _battle.turns.AddPlayer(hero.sceneObject));
        Assert.Same(status, _battle.Status("Hero"));
        _battle.turns.DestroyPlayer(foe.sceneObject);
        // The second removal finds no entry and must pass quietly.
        _battle.turns.DestroyPlayer(foe.sceneObject);
        Assert.Empty(_battle.turns.EnemyList);
    }

    [Fact]
    public void A_side_whose_living_units_have_all_acted_ends_and_one_left_to_act_raises_the_last_actor_flag()
    {
        _battle.Place(BattleHarness.Unit("A"), 9, 9);
        _battle.Place(BattleHarness.Unit("B"), 10, 9);
        _battle.Place(BattleHarness.Unit("Dead", hp: 0), 11, 9);
        _battle.Step();
        // Marked dead by hand, so its old round count must not hold the side back.
        _battle.Status("Dead").LiveOrDie = true;
        _battle.Status("A").roundcount = 1;

        // A has acted and Dead is skipped, which leaves B alone: the side goes on, but the call
        // raises the last actor flag as a side effect.
        Assert.False(_battle.turns.CheckRoundOveryet(true));
        Assert.True(_battle.ai.AlmostLastOne1);
        Assert.False(_battle.turns.OnlyCheckRoundOveryet(true));

        _battle.Status("B").roundcount = 1;
        // This variant only answers. The turn data stays as it was, so the full check after it
        // still has a side to end.
        Assert.True(_battle.turns.OnlyCheckRoundOveryet(true));
        Assert.Equal(1, _battle.turns.nowActive);
        Assert.True(_battle.turns.CheckRoundOveryet(true));
        Assert.Equal((0, true, false), (_battle.turns.nowActive, _battle.ai.LastOneFlag1, _battle.ai.AlmostLastOne1));
        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
    }

    [Fact]
    public void With_the_battle_over_the_end_of_side_test_ends_nothing()
    {
        _battle.Place(BattleHarness.Unit("A"), 9, 9);
        _battle.Status("A").roundcount = 1;
        // The only unit has acted, so the side would end if the battle were still running; the
        // false below comes from this flag.
        _battle.turns.GameActiveControl = false;

        Assert.False(_battle.turns.CheckRoundOveryet(true));
        Assert.Equal(1, _battle.turns.nowActive);
    }

    [Fact]
    public void A_timed_input_block_holds_until_its_time_plus_half_a_second_and_lifts_itself_in_the_players_phase()
    {
        _battle.ToPlayerInput();
        // Holds until 1 + 0.5 = 1.5 seconds. The plain release on the next line comes while that
        // time is pending and must not lift it.
        _battle.turns.stopall(true, 1f);
        _battle.turns.stopall(false, 0);
        Assert.True(_battle.turns.stopallState);

        // A later, shorter request never shortens it.
        _battle.Run(0.5f);
        // Asked at 0.5, this would end at 0.5 + 0.25 + 0.5 = 1.25. The block still stands at 1.375
        // and lifts at 1.5, so the first end time was kept.
        _battle.turns.stopall(true, 0.25f);
        _battle.Run(0.875f);
        Assert.True(_battle.turns.stopallState);
        _battle.Run(0.125f);
        Assert.False(_battle.turns.stopallState);
        Assert.True(Camera.main!.GetComponent<Physics2DRaycaster>()!.enabled);
    }

    [Fact]
    public void A_later_longer_block_extends_the_pending_one()
    {
        _battle.ToPlayerInput();
        _battle.turns.stopall(true, 0.5f);
        _battle.Run(0.5f);
        // The first block would end at 1.0; this one, asked at 0.5, ends at 0.5 + 1 + 0.5 = 2.0.
        // The checks fall at 1.875 and 2.0.
        _battle.turns.stopall(true, 1f);

        _battle.Run(1.375f);
        Assert.True(_battle.turns.stopallState);
        _battle.Run(0.125f);
        Assert.False(_battle.turns.stopallState);
    }

    [Fact]
    public void Outside_the_players_phase_a_timed_block_stays_until_someone_lifts_it()
    {
        _battle.ToPlayerInput();
        _battle.turns.ActiveTurn = RoundTurn.EnemyTurn;
        _battle.turns.stopall(true, 0.25f);

        // Runs well past the block's end at 0.75, so only the phase can be keeping it up.
        _battle.Run(2f);
        Assert.True(_battle.turns.stopallState);
        // With no time left to wait for, a plain release works at once.
        _battle.turns.stopall(false, 0);
        Assert.False(_battle.turns.stopallState);
    }

    [Fact]
    public void The_last_enemys_death_wins_the_battle_by_its_kind_1_condition()
    {
        // Kind 3 is passed over and the first of the two kind 1 entries is taken, hence index 1
        // below; comparing by reference tells the twins apart.
        _battle.map.WinActiveList.AddRange([Condition(3), Condition(1), Condition(1)]);
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);
        _battle.Step();

        var foe = Kill("Foe");

        Assert.False(_battle.turns.GameActiveControl);
        Assert.Same(_battle.map.WinActiveList[1], _battle.map.WinActive);
        Assert.True(_battle.Status("Foe").LiveOrDie);
        Assert.True(foe.GetComponent<Animator>()!.GetBool("Die"));
    }

    [Fact]
    public void A_dead_unit_leaves_the_board_after_its_death_animation_and_stays_in_its_table()
    {
        HeroAndTwoFoes();
        var foe = _battle.Unit("Foe");

        foe.Attack("1", 500, "Skill", BattleHarness.Skill(), false);
        // Waiting for the Die flag makes the frames below count from the start of the animation,
        // not from the hit: after 7 frames the body is still on its cell, and the 8th completes
        // one second and moves it away.
        Assert.True(_battle.RunUntil(() => foe.GetComponent<Animator>()!.GetBool("Die"), 3f));
        _battle.Run(0.875f);
        Assert.Equal(new Vector3(9, 12, 0), foe.transform.position);
        _battle.Run(0.125f);

        Assert.Equal(new Vector3(1000, 1000, 1000), foe.transform.position);
        Assert.True(_battle.Status("Foe").LiveOrDie);
        // Other is still alive, so this death does not end the battle.
        Assert.True(_battle.turns.GameActiveControl);
    }

    [Fact]
    public void An_enemys_death_while_others_live_tests_named_targets_defeat_first()
    {
        // Both a defeat and a victory of kind 2 are met by the same deaths: the defeat is tested first.
        _battle.map.WinActiveList.Add(Condition(2, "Foe"));
        // Without keys there is no target left unmet, so any death that runs the test satisfies
        // this defeat.
        _battle.map.LoseActiveList.Add(Condition(2));
        HeroAndTwoFoes();

        Kill("Foe");

        Assert.False(_battle.turns.GameActiveControl);
        // The victory carries the key "Foe", so an empty list shows that it was not the one
        // chosen.
        Assert.Empty(_battle.map.WinActive.RoleName);
    }

    [Theory]
    // Named targets: every listed key has as many dead units of it as it is listed (one dead "Foe" does not meet "Foe, Foe").
    [InlineData(2, "Foe", true)]
    [InlineData(2, "Foe|Other", false)]
    [InlineData(2, "Foe|Foe", false)]
    [InlineData(2, "", true)]
    // No living unit of the listed kinds on either side.
    [InlineData(6, "Foe", true)]
    [InlineData(6, "Foe|Hero", false)]
    [InlineData(6, "Nobody", true)]
    public void An_enemys_death_meets_a_named_victory_when_its_targets_are_gone(int kind, string keys, bool won)
    {
        // Splitting an empty string would give one empty key, so the case without targets is built
        // separately.
        _battle.map.WinActiveList.Add(Condition(kind, keys.Length == 0 ? [] : keys.Split('|')));
        HeroAndTwoFoes();

        // Hero and Other stay alive. "Foe|Other" therefore lacks a death for kind 2, "Foe|Hero"
        // still has a living unit for kind 6, and "Nobody" is met because no living unit has that
        // key.
        Kill("Foe");

        Assert.Equal(won, !_battle.turns.GameActiveControl);
        Assert.Equal(won, ReferenceEquals(_battle.map.WinActive, _battle.map.WinActiveList[0]));
    }

    [Fact]
    public void The_last_player_controlled_units_death_loses_the_battle_though_allied_computer_units_live()
    {
        _battle.map.LoseActiveList.Add(Condition(1));
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        // Being computer controlled, this unit must not count as a survivor for the kind 1 defeat.
        _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);
        _battle.Step();

        Kill("Hero");

        Assert.False(_battle.turns.GameActiveControl);
        // The defeat that was met has the ID "Kind1", so null shows that it is not recorded as a
        // victory.
        Assert.Null(_battle.map.WinActive.ID);
    }

    [Fact]
    public void A_player_controlled_units_death_while_another_lives_loses_nothing()
    {
        _battle.map.LoseActiveList.Add(Condition(1));
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        // Unlike the ally in the test above, this unit is player controlled, and that alone keeps
        // the defeat from being met.
        _battle.Place(BattleHarness.Unit("Second"), 10, 9);
        _battle.Step();

        Kill("Hero");

        Assert.True(_battle.turns.GameActiveControl);
    }

    [Fact]
    public void The_last_allied_computer_units_death_starts_the_players_phase()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        _battle.Step();
        // Without this check the last assertion could pass on a battle that had been in the
        // player's phase from the start.
        Assert.Equal(RoundTurn.FriendlyTurn, _battle.turns.ActiveTurn);

        Kill("Ally");

        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
    }

    [Fact]
    public void A_unit_dying_on_a_field_object_frees_it_and_hides_it_when_it_is_a_hidden_one()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 12, enemy: true);
        var trap = new SceneObject("Trap") { tag = "SceneTouch" };
        // Shares the unit's x and y and differs only in depth, so the dying unit stands on it.
        trap.transform.position = new Vector3(9, 12, 0.5f);
        new SceneObject("Local").transform.SetParent(trap.transform, false);
        var touch = trap.AddComponent<SceneTouch>();
        touch.SceneTouchClass = 0;
        touch.TouchName = "Foe";
        // Needs the placed unit's own data, so the trap is set up after Foe.
        touch.TouchData = _battle.Unit("Foe").GetData();
        _battle.Step();

        Kill("Foe");

        // Freeing clears both the name and the data; hiding is seen separately, in the disabled
        // component and the child switched off.
        Assert.Equal(("", null), (touch.TouchName, touch.TouchData));
        Assert.False(touch.enabled);
        Assert.False(trap.transform.Find("Local")!.sceneObject.activeSelf);
    }
}
