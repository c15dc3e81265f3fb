using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// A whole player phase played with the pointer on the test board: a move that strikes at once, an
/// area skill aimed through its checker after the move, a move that flanks an enemy with a unit
/// already beside it, and an attack from where a unit stands that flanks again; then the enemy phase.
/// </summary>
[Collection("engine")]
public sealed class PlayerPhaseScenarioTests : IDisposable
{
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose() => _errors.Dispose();

    /// <summary>A company member that flanks for int(Strength × 1.5) = 15.</summary>
    private static PropertyBasic Member(string name, Magie skill, int range = 3)
    {
        var unit = BattleHarness.Arm(BattleHarness.Unit(name, range: range), skill);
        unit.CollaborationMain = 1;
        return unit;
    }

    /// <summary>An enemy without defence, so every hit takes off exactly its amount.</summary>
    private static PropertyBasic Foe(string name) => BattleHarness.Unit(name, hp: 200, strength: 0, speed: 0, defense: 0, auto: true);

    private static Magie Strike(int damage, int reach = 1, string name = "Strike")
    {
        var skill = BattleHarness.Shaped(1, reach, name: name);
        skill.BaseHurt1 = damage;
        return skill;
    }

    private sealed record Board(BattleHarness battle, PlayerPoint brand, PlayerPoint sable, PlayerPoint cato, PlayerPoint dara);

    private static Board Set(int seed)
    {
        var battle = new BattleHarness(seed: seed);
        var area = BattleHarness.AreaSkill();
        area.BaseHurt1 = 30;
        var board = new Board(battle,
            battle.Place(Member("Brand", Strike(40, reach: 2)), 8, 9),
            battle.Place(Member("Sable", area, range: 2), 13, 8),
            battle.Place(Member("Cato", Strike(25)), 11, 11),
            battle.Place(Member("Dara", Strike(20)), 12, 14));
        battle.Place(Foe("Raider"), 8, 13, enemy: true);
        battle.Place(Foe("Boar"), 12, 11, enemy: true);
        battle.Place(Foe("Wolf"), 11, 14, enemy: true);
        battle.ToPlayerInput();
        return board;
    }

    private static void Play(Board b)
    {
        var battle = b.battle;
        // Brand moves two cells; its strike reaches the raider two cells off and lands in the drop's frame.
        battle.Move(b.brand, 8, 11);
        battle.ToInput();
        // Sable moves next to its target's reach; its area skill waits for a pick on the boar, held and let go on the board.
        battle.Move(b.sable, 12, 9);
        battle.Pick(12, 11, 12, 10);
        battle.ToInput();
        // Cato steps below the wolf, which Dara flanks from its right.
        battle.Move(b.cato, 11, 13);
        battle.ToInput();
        // Dara strikes the wolf from where it stands: a pick on its tile; Cato flanks with it.
        battle.Press(b.dara);
        battle.Release();
        battle.Pick(11, 14, 12, 12);
    }

    [Fact]
    public void A_player_phase_moves_strikes_aims_an_area_flanks_and_hands_over_to_the_enemy()
    {
        var b = Set(seed: 3);
        using var board = b.battle;
        var battle = b.battle;

        battle.Move(b.brand, 8, 11);
        Assert.Equal(new Vector3(8, 11, 0), b.brand.transform.localPosition);
        Assert.Equal(160, battle.Hp("Raider"));
        Assert.True(battle.HasActed("Brand"));
        Assert.Equal(0, battle.turns.ActiveControlPoint1);
        battle.ToInput();

        // Dropped, the area skill waits with the unit mid-action: a press on another unit is refused.
        battle.Move(b.sable, 12, 9);
        Assert.Equal((new Vector3(12, 9, 0), 1), (b.sable.transform.localPosition, battle.turns.ActiveControlPoint1));
        Assert.False(battle.HasActed("Sable"));
        battle.Press(b.cato);
        battle.Release();
        Assert.Equal(new Vector3(11, 11, 0), b.cato.transform.localPosition);
        battle.Pick(12, 11, 12, 10);
        Assert.Equal(170, battle.Hp("Boar"));
        Assert.True(battle.HasActed("Sable"));
        battle.ToInput();

        // Cato's move flanks the wolf with Dara: two flank hits of 15, 0.3 s apart, then Cato's own strike a second in.
        battle.Move(b.cato, 11, 13);
        var start = Time.time;
        Assert.True(battle.RunUntil(() => battle.Hp("Wolf") == 185, 0.05f));
        Assert.True(battle.RunUntil(() => battle.Hp("Wolf") == 170, 1f));
        Assert.InRange(Time.time - start, 0.3f, 0.35f);
        Assert.True(battle.RunUntil(() => battle.Hp("Wolf") == 145, 1f));
        Assert.InRange(Time.time - start, 1f, 1.05f);
        Assert.True(battle.HasActed("Cato"));
        battle.ToInput();

        // Dara, the last to act, strikes from where it stands: flanked again with Cato, then its strike.
        battle.Press(b.dara);
        battle.Release();
        battle.Pick(11, 14, 12, 12);
        Assert.True(battle.RunUntil(() => battle.Hp("Wolf") == 95, 2f));
        Assert.True(battle.HasActed("Dara"));
        Assert.Equal(new Vector3(12, 14, 0), b.dara.transform.localPosition);

        // Every unit has acted: the hand-back ends the side and the enemy phase starts.
        Assert.True(battle.RunUntil(() => battle.turns.ActiveTurn == RoundTurn.EnemyTurn, 3f));
        Assert.Equal(0, battle.turns.nowActive);
        Assert.Equal((160, 170), (battle.Hp("Raider"), battle.Hp("Boar")));
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_same_seed_and_the_same_pointer_play_the_same_phase()
    {
        ulong Run()
        {
            var b = Set(seed: 9);
            using var battle = b.battle;
            Play(b);
            battle.RunUntil(() => battle.turns.ActiveTurn == RoundTurn.EnemyTurn, 5f);
            battle.Run(0.5f);
            return battle.BoardDigest();
        }

        Assert.Equal(Run(), Run());
    }
}
