using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// Three whole rounds on the test board: two player units played with the pointer, an allied unit
/// and two enemies played by the AI. Each round every unit acts once, the AI's units walk, strike
/// and hand back, and the battle goes on to the next round on its own.
/// </summary>
[Collection("engine")]
public sealed class AiRoundsScenarioTests : IDisposable
{
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose() => _errors.Dispose();

    private static PropertyBasic Fighter(string name, int damage, bool auto = false, int range = 2, float time = 0.5f)
    {
        var strike = BattleHarness.Diamond("Strike", 1, damage);
        strike.MID1 = BattleHarness.Art("Strike_" + name, time: time);
        return BattleHarness.Arm(BattleHarness.Unit(name, hp: 400, strength: 5, speed: 0, defense: 0, auto: auto, range: range), strike);
    }

    /// <summary>
    /// The player's action for one unit: a move to the free cell within two steps that is nearest
    /// (in steps) to an enemy, the first such cell in board order; already beside an enemy, a strike
    /// from where it stands.
    /// </summary>
    private static void Act(BattleHarness battle, PlayerPoint unit)
    {
        var at = BattleHarness.CellOf(unit);
        var taken = MapUtility.FindRoles(true).Select(BattleHarness.CellOf).ToHashSet();
        var enemies = MapUtility.OfAlive(MapUtility.FindOpponents(unit.sceneObject)).Select(BattleHarness.CellOf).ToList();
        static float Steps(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) + MathF.Abs(a.y - b.y);
        var best = at;
        var near = enemies.Min(e => Steps(at, e));
        for (var x = 8; x <= 13; x++)
            for (var y = 8; y <= 15; y++)
            {
                var cell = new Vector2(x, y);
                if (Steps(cell, at) > 2 || taken.Contains(cell)) continue;
                var d = enemies.Min(e => Steps(cell, e));
                if (d < near) (best, near) = (cell, d);
            }
        if (best != at)
        {
            battle.Move(unit, best.x, best.y);
            return;
        }
        // Already beside an enemy: strike it from where the unit stands, picked on its tile.
        var foe = enemies.First(e => Steps(at, e) == 1);
        battle.Press(unit);
        battle.Release();
        battle.Pick(foe.x, foe.y, at.x, at.y);
    }

    /// <summary>What one round left: the units the AI was handed in order, the player units that acted, every unit's cell and HP, and the digest of the turn state (side tables included) and the board.</summary>
    private sealed record Round(List<string> handed, List<string> played, Dictionary<string, (Vector2 cell, int hp)> units, ulong digest);

    private static readonly string[] Everyone = ["Aldren", "Brin", "Warden", "Raider", "Wolf"];

    private static List<Round> Play(int seed, out Dictionary<string, Vector2> start)
    {
        using var battle = new BattleHarness(seed: seed, frame: 1f / 30f);
        PlayerPoint[] players = [battle.Place(Fighter("Aldren", 30), 9, 9), battle.Place(Fighter("Brin", 25), 12, 9)];
        // The allied unit's strike outlasts the 2 s before the friendly phase arms its dispatch, so a
        // second arming during it would hand the unit over twice.
        battle.Place(Fighter("Warden", 20, auto: true, time: 2.5f), 10, 8);
        battle.Place(Fighter("Raider", 15, auto: true, range: 3), 9, 15, enemy: true);
        battle.Place(Fighter("Wolf", 15, auto: true, range: 3), 12, 15, enemy: true);
        start = Everyone.ToDictionary(n => n, n => BattleHarness.CellOf(battle.Unit(n)));

        var rounds = new List<Round>();
        for (var round = 1; round <= 3; round++)
        {
            var r = round;
            // The allied unit's phase, then the player's with input free.
            var handed = battle.RunNotingHandOvers(() => Time.frameCount > 0 && battle.turns.MasterRoundCountrol.roundcount == r
                && battle.turns.ActiveTurn == RoundTurn.PlayerTurn && battle.turns.nowActive == 1 && !battle.turns.stopallState);
            var played = new List<string>();
            foreach (var unit in players)
            {
                Act(battle, unit);
                if (battle.RunUntil(() => battle.HasActed(unit.name), 5f)) played.Add(unit.name);
                if (unit != players[^1]) battle.ToInput();
            }
            // The last player unit's stand-by ends the side: the enemy phase and the round end follow on their own.
            handed.AddRange(battle.RunNotingHandOvers(() => battle.turns.MasterRoundCountrol.roundcount == r + 1, 20f));
            rounds.Add(new Round(handed.Select(h => h.unit).ToList(), played,
                Everyone.ToDictionary(n => n, n => (BattleHarness.CellOf(battle.Unit(n)), battle.Hp(n))), battle.BoardDigest()));
        }
        return rounds;
    }

    [Fact]
    public void Three_rounds_play_out_with_every_unit_acting_once_a_round_and_the_computer_units_walking_striking_and_handing_back()
    {
        var rounds = Play(4, out var start);

        Assert.All(rounds, round =>
        {
            Assert.Equal(["Warden", "Raider", "Wolf"], round.handed);
            Assert.Equal(["Aldren", "Brin"], round.played);
        });
        // The enemies walked up from the far end and struck the player's units; the allied unit walked to the enemies too.
        Assert.All(["Raider", "Wolf", "Warden"], n => Assert.NotEqual(start[n], rounds[0].units[n].cell));
        Assert.All(["Aldren", "Brin"], n => Assert.True(rounds[2].units[n].hp < rounds[0].units[n].hp));
        Assert.All(["Raider", "Wolf"], n => Assert.True(rounds[2].units[n].hp < 400));
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_same_seed_plays_the_same_three_rounds()
    {
        var first = Play(11, out _).Select(r => r.digest).ToList();
        var second = Play(11, out _).Select(r => r.digest).ToList();

        Assert.Equal(first, second);
        Assert.Equal(3, first.Distinct().Count());
    }
}
