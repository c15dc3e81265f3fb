using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Collision code 4 on small boards (see <see cref="MoveBoard"/>): the unit a blocked push runs
/// into takes (its Health + the caster's collaboration stat) × 1.5 a second later, through its own
/// hit resolution. The units run into have no defence, so the HP they lose is the collision damage.
/// </summary>
[Collection("engine")]
public sealed class CollisionDamageTests
{
    [Theory]
    // Health 10, collaboration stat Strength 7: 25.5, cut to 25.
    [InlineData(10, 1, 7, 25)]
    // Health 7, Speed 0: 10.5, cut to 10.
    [InlineData(7, 3, 0, 10)]
    // The caster's Health, and its Magic.
    [InlineData(4, 2, 6, 15)]
    [InlineData(5, 4, 3, 12)]
    // A collaboration code that names no stat adds nothing.
    [InlineData(9, 0, 50, 13)]
    [InlineData(9, 7, 50, 13)]
    public void The_unit_run_into_is_hurt_a_second_later_by_its_health_and_the_caster_s_stat(int health, int code, int stat, int damage)
    {
        using var board = new MoveBoard("Cau...");
        var caster = board.Record('C');
        caster.CollaborationMain = code;
        caster.Strength1 = caster.Health1 = caster.Speed1 = caster.Magic1 = stat;
        var blocker = Defenceless(board, 'u');
        blocker.Health1 = health;

        board.map.PushMainActive(board.Skill(1, 1, 4), board.hit, board.caster);
        board.battle.Run(0.95f);
        Assert.Equal(100, blocker.HP1);
        board.battle.Run(0.1f);

        Assert.Equal(100 - damage, blocker.HP1);
        Assert.Equal("C", board.pieces['u'].GetComponent<PlayerPoint>()!.Attacker);
        Assert.Equal("Cau...", board.Picture());
    }

    [Theory]
    // The pushed unit stops on the open cell in front of the unit it runs into, which is hurt once.
    [InlineData("Ca.u..", 3, "", "C.au..", 1)]
    // A stone or the board's edge stops the push and hurts nobody.
    [InlineData("Ca.S..", 3, "", "C.aS..", 0)]
    [InlineData("....Ca", 2, "", "....Ca", 0)]
    // A collision-proof unit takes nothing.
    [InlineData("Cau...", 1, "u=8", "Cau...", 0)]
    // A unit already moved in the attack is no longer run into: the far unit is hurt, the near one is not.
    [InlineData("Cabu..", 1, "", "Cabu..", 1)]
    public void Only_a_unit_standing_on_the_refused_cell_is_hurt(string before, int count, string counters, string after, int hits)
    {
        using var board = new MoveBoard(before, counters);
        foreach (var unit in board.pieces.Keys.Where(k => k != 'C')) Defenceless(board, unit);
        using var lines = new LogCollector(LogType.Log);

        board.Push(board.Skill(1, count, 4));
        board.battle.Run(1.5f);

        Assert.Equal(after, board.Picture());
        Assert.Equal(hits, lines.Count(l => l.StartsWith("被撞擊者", StringComparison.Ordinal)));
        var hurt = board.pieces.Where(p => p.Key != 'C' && board.Record(p.Key).HP1 < 100).Select(p => p.Key);
        Assert.Equal(hits == 0 ? Array.Empty<char>() : ['u'], hurt);
    }

    [Fact]
    public void A_collision_proof_unit_is_announced_with_the_caster_s_name()
    {
        using var board = new MoveBoard("Cau...", "u=8");
        using var lines = new LogCollector(LogType.Log);
        board.Push(board.Skill(1, 1, 4));

        Assert.Contains("完全防禦C", lines);
    }

    [Fact]
    public void A_cell_booked_by_an_earlier_unit_stops_the_push_and_hurts_nobody()
    {
        using var board = new MoveBoard("Ca....");
        board.map.Move_List1.Add(new Vector2(10, 8));
        using var lines = new LogCollector(LogType.Log);
        board.Push(board.Skill(1, 2, 4));
        board.battle.Run(1.5f);

        Assert.Contains("沒有預計傷害對象C", lines);
        Assert.Equal("Ca....", board.Picture());
    }

    [Fact]
    public void A_dry_run_names_the_unit_it_would_hurt_and_hurts_nobody()
    {
        using var board = new MoveBoard("Cau...");
        var answer = board.map.GearingTargetCheck(board.map.GetAll(), board.pieces['a'], board.caster, 1, new Vector2(10, 8), board.Rule(1, 1, 4), 1,
            board.Skill(1, 1, 4), false);
        board.battle.Run(2f);

        Assert.False(answer.Check);
        Assert.Same(board.pieces['u'], answer.AttackTarget1);
        Assert.Equal(100, board.Record('u').HP1);
    }

    // No defence against physical hits: no Defense, and no Speed or Strength to dodge with.
    private static PropertyData.PropertyBasic Defenceless(MoveBoard board, char unit)
    {
        var record = board.Record(unit);
        record.Defense1 = record.Speed1 = record.Strength1 = 0;
        return record;
    }
}
