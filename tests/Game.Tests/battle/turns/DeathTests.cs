/*
 * Plays deaths through a running board and counts log lines to show that their consequences happen
 * the right number of times. A test places units, reaches the wanted phase, kills with an
 * oversized hit, lets frames run so the death is handled, then counts messages by their opening
 * words. Marking a unit dead is immediate, while handling its death takes later frames, and
 * several tests work in that gap.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>Deaths in a running battle: each handled once, the victory they bring checked once, the player phase started once.</summary>
[Collection("engine")]
public sealed class DeathTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so run times are whole frames: 0.25 s is two, 2.5
    /// s is twenty.
    /// </summary>
    private const float Frame = 0.125f;
    /// <summary>
    /// Built before the log collector, since fields initialise in order, so messages from the
    /// harness's construction are not counted.
    /// </summary>
    private readonly BattleHarness _battle = new(frame: Frame);
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    /// <summary>A tick of damage over rounds: no defence, no traits, no side ended.</summary>
    private static void Tick(PlayerPoint unit, int amount) => unit.Attack("1", amount, "Skill", BattleHarness.Skill(), false);

    [Fact]
    public void One_attack_killing_every_enemy_wins_once_and_no_phase_starts_after_it()
    {
        _battle.map.WinActiveList.Add(new MapControl.MapWinOrLoseControl { ID = "AllDead", flag = 1 });
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foes = new[] { "Raider", "Wolf", "Bandit" }.Select((n, i) => _battle.Place(BattleHarness.Unit(n, hp: 50, auto: true), 9 + i, 14, enemy: true)).ToList();
        _battle.ToPlayerInput();

        // All three hits land with no frame between them, so three pending deaths compete to
        // report the victory.
        foreach (var foe in foes) foe.Attack("Hero", 1000, "Skill", BattleHarness.Skill(), true);
        // Every entry is marked dead at once, before the first death is handled.
        Assert.All(foes, f => Assert.True(_battle.Status(f.name).LiveOrDie));
        _battle.Run(2.5f);

        Assert.False(_battle.turns.GameActiveControl);
        Assert.Equal(1, _logs.CountStartingWith("勝利條件達成：AllDead"));
        Assert.Equal(3, _logs.CountStartingWith("傳入判斷 "));
        // Cleared so that the zero below covers only what EndPlayer sets off after the win.
        _logs.Clear();
        _battle.turns.EndPlayer();
        _battle.Run(3f);
        Assert.Equal(0, _logs.CountStartingWith("輪到 "));
        Assert.Null(_battle.ai.Master1);
    }

    [Fact]
    public void A_unit_hit_again_before_it_leaves_the_board_dies_once_and_drops_once()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 50), 9, 14, enemy: true);
        _battle.Place(BattleHarness.Unit("Other"), 10, 14, enemy: true);
        _battle.ToPlayerInput();

        Tick(foe, 100);
        // Two frames only: Foe is already marked dead but still on the board, so the second hit
        // strikes a unit whose death was taken up.
        _battle.Run(0.25f);
        Tick(foe, 100);
        _battle.Run(3f);

        Assert.Equal(1, _logs.CountStartingWith("傳入判斷 Foe"));
        Assert.Equal(1, _logs.CountStartingWith("Foe 的死亡已經處理過了。"));
        // A dead unit is parked far off the board, not destroyed.
        Assert.Equal(new Vector3(1000, 1000, 1000), foe.transform.position);
        Assert.True(_battle.turns.GameActiveControl);
    }

    [Fact]
    public void A_unit_registered_again_after_it_left_the_tables_has_its_death_handled()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 50), 9, 14, enemy: true);
        _battle.ToPlayerInput();
        Tick(foe, 100);
        _battle.Run(2f);

        _battle.turns.DestroyPlayer(foe.sceneObject);
        EngineObject.Destroy(foe.sceneObject);
        _battle.Step();
        // The same name comes back as a new object, so a record of handled deaths must not outlive
        // the unit's registration.
        var again = _battle.Place(BattleHarness.Unit("Foe", hp: 50), 9, 14, enemy: true);
        Tick(again, 100);
        _battle.Run(2f);

        Assert.Equal(2, _logs.CountStartingWith("傳入判斷 Foe"));
    }

    [Fact]
    public void The_death_of_the_last_allied_computer_unit_in_the_players_phase_does_not_start_it_again()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var ally = _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();
        Assert.True(_battle.RunUntil(() => _battle.turns.ActiveTurn == RoundTurn.PlayerTurn, 5f));
        Assert.True(_battle.turns.FriendlyActiveControl);

        Tick(ally, 1000);
        _battle.Run(2f);

        Assert.True(_battle.Status("Ally").LiveOrDie);
        Assert.Equal(1, _logs.CountStartingWith("輪到 PlayerTurn"));
        Assert.Equal(1, _logs.CountStartingWith("存檔了阿"));
    }

    [Fact]
    public void The_allied_unit_the_AI_plays_dying_starts_the_players_phase_once_though_its_hand_back_comes()
    {
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var ally = _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();
        // Master1 is set while the AI is playing a unit, here Ally, before the player's phase.
        Assert.True(_battle.RunUntil(() => _battle.ai.Master1 != null, 3f));

        Tick(ally, 1000);
        Assert.True(_battle.RunUntil(() => _battle.turns.ActiveTurn == RoundTurn.PlayerTurn, 2f));
        // Leaves time for the AI's own hand-back, which arrives after the death has started the
        // phase and is turned away with the message counted below.
        _battle.Run(2f);

        Assert.Equal(1, _logs.CountStartingWith("輪到 PlayerTurn"));
        Assert.Equal(1, _logs.CountStartingWith("第 1 回合的玩家階段已經開始了。"));
        Assert.Equal((RoundTurn.PlayerTurn, 1), (_battle.turns.ActiveTurn, _battle.turns.nowActive));
    }
}
