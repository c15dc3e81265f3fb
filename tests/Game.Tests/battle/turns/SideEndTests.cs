using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// How a side ends: units marked as having acted, the last actor's stand-by and the end of its
/// hits, units killed or removed mid-round, and a side never ended twice by one action.
/// </summary>
[Collection("engine")]
public sealed class SideEndTests : IDisposable
{
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    private PlayerPoint Hero(string name = "Hero", int x = 9) => _battle.Place(BattleHarness.Unit(name), x, 9);

    private PlayerPoint Foe(string name, int x, bool auto = true) => _battle.Place(BattleHarness.Unit(name, hp: 500, auto: auto), x, 14, enemy: true);

    /// <summary>A skill whose action takes <paramref name="time"/> seconds, of the given class.</summary>
    private static Magie Swing(float time = 1f, string skillClass = "Skill") =>
        BattleHarness.Skill(skillClass, baseHurt: 5, art: BattleHarness.Art("Swing" + time, time: time));

    private void StandBy(PlayerPoint unit, bool force = false) => unit.GetComponent<Drag>()!.StandByActive(force);

    /// <summary>The enemy phase has started: the end-turn key pressed once the player may act.</summary>
    private void ToEnemyPhase()
    {
        _battle.ToPlayerInput();
        _battle.driver.Key(Key.E);
        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
    }

    [Theory]
    // A unit is marked once a round however often it is marked: it is not handed to the AI again.
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_unit_marked_twice_in_a_round_counts_as_having_acted_once(bool firstForced, bool secondIsStandBy)
    {
        Hero();
        var raider = Foe("Raider", 9);
        Foe("Wolf", 10);
        ToEnemyPhase();

        _battle.turns.CreatSetStatus(raider.sceneObject);
        if (secondIsStandBy) _battle.turns.SetStatus(raider.sceneObject, firstForced);
        else _battle.turns.CreatSetStatus(raider.sceneObject);

        Assert.Equal((1f, false), (_battle.Status("Raider").roundcount, _battle.Status("Raider").roundStatus));
        Assert.Equal(1, _battle.turns.CountLiveAndOff(false));
        var handed = _battle.RunNotingHandOvers(() => _battle.turns.MasterRoundCountrol.roundcount == 2, 6f);
        Assert.Equal(["Wolf"], handed.Select(h => h.unit));
    }

    [Fact]
    public void The_last_actors_stand_by_leaves_the_end_of_side_test_to_the_end_of_its_hit()
    {
        var hero = Hero();
        var foe = Foe("Foe", 9);
        _battle.ToPlayerInput();
        Assert.True(_battle.ai.AlmostLastOne1);

        foe.Attack("Hero", 50, "Skill", Swing(1f), true);
        StandBy(hero);
        _battle.Run(0.875f);
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        // The skill's second, then the wait of a forced move (none) takes its frame.
        _battle.Run(0.25f);

        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
        Assert.True(_battle.ai.LastOneFlag1);
    }

    [Theory]
    // One action's hits on two units start a wait each: the side ends once, the round advances once.
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_on_several_units_by_the_last_actor_ends_its_side_once(bool playerSide)
    {
        var hero = Hero("Hero", 9);
        var other = Hero("Other", 10);
        var foe = Foe("Foe", 9, auto: false);
        var second = Foe("Second", 10, auto: false);
        _battle.ToPlayerInput();
        PlayerPoint actor;
        PlayerPoint[] targets;
        if (playerSide)
        {
            _battle.turns.CreatSetStatus(other.sceneObject);
            _battle.turns.LastOneCheck(true);
            (actor, targets) = (hero, [foe, second]);
        }
        else
        {
            ToEnemyPhase();
            _battle.turns.CreatSetStatus(second.sceneObject);
            _battle.turns.LastOneCheck(false);
            (actor, targets) = (foe, [hero, other]);
        }
        _logs.Clear();

        foreach (var target in targets) target.Attack(actor.name, 40, "Skill", Swing(0.5f), true);
        StandBy(actor);
        _battle.Run(1.5f);

        Assert.Equal(playerSide ? 1 : 0, _logs.CountStartingWith("輪到 EnemyTurn"));
        Assert.Equal(playerSide ? 0 : 1, _logs.CountStartingWith("輪到第 2 回合"));
        Assert.Equal(playerSide ? 1f : 2f, _battle.turns.MasterRoundCountrol.roundcount);
        Assert.Equal(playerSide ? RoundTurn.EnemyTurn : RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
    }

    [Theory]
    // A skill of another class resolves nothing and starts no wait; a hit whose wait ended before
    // a late stand-by (a field object's play, say) has nothing left to wait for.
    [InlineData("Poison", 0f)]
    [InlineData("Skill", 1.5f)]
    public void The_last_actors_stand_by_with_no_hit_still_playing_ends_its_side(string skillClass, float standByAfter)
    {
        var hero = Hero();
        var foe = Foe("Foe", 9);
        _battle.ToPlayerInput();
        Assert.True(_battle.ai.AlmostLastOne1);

        foe.Attack("Hero", 50, skillClass, Swing(0.5f, skillClass), true);
        if (standByAfter > 0) _battle.Run(standByAfter);
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        StandBy(hero);

        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
    }

    [Theory]
    // A unit that died before acting counts for nothing; one the stage took away has left the table.
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_gone_mid_round_leaves_the_count_and_the_last_living_ones_stand_by_ends_the_side(bool removed)
    {
        var hero = Hero("Hero", 9);
        var fallen = Hero("Fallen", 10);
        Foe("Foe", 9);
        _battle.ToPlayerInput();
        Assert.False(_battle.ai.AlmostLastOne1);

        if (removed)
        {
            _battle.turns.DestroyPlayer(fallen.sceneObject);
            EngineObject.Destroy(fallen.sceneObject);
        }
        else
        {
            fallen.Attack("1", 1000, "Skill", BattleHarness.Skill(), false);
            Assert.True(_battle.Status("Fallen").LiveOrDie);
        }
        _battle.Run(2f);
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
        StandBy(hero);

        Assert.Equal(RoundTurn.EnemyTurn, _battle.turns.ActiveTurn);
        Assert.Equal(removed, !_battle.turns.PlayerList.ContainsKey("Fallen"));
    }

    [Fact]
    public void An_enemy_killed_before_its_turn_is_not_handed_over_and_the_side_ends_after_the_others()
    {
        Hero();
        Foe("Raider", 9);
        var wolf = Foe("Wolf", 10);
        ToEnemyPhase();

        wolf.Attack("1", 1000, "Skill", BattleHarness.Skill(), false);
        var handed = _battle.RunNotingHandOvers(() => _battle.turns.MasterRoundCountrol.roundcount == 2, 6f);

        Assert.Equal(["Raider"], handed.Select(h => h.unit));
        Assert.True(_battle.Status("Wolf").LiveOrDie);
        Assert.Equal(RoundTurn.PlayerTurn, _battle.turns.ActiveTurn);
    }

    [Fact]
    public void The_turn_state_is_part_of_the_worlds_digest()
    {
        Hero();
        Foe("Foe", 9);
        _battle.Step();
        var before = _battle.host.world.Digest();
        var status = _battle.Status("Foe");

        status.roundcount += 1;
        var marked = _battle.host.world.Digest();
        status.roundcount -= 1;

        Assert.NotEqual(before, marked);
        Assert.Equal(before, _battle.host.world.Digest());
    }
}
