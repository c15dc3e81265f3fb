using Engine;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>Which push rules an attack applies, to whom, and the lists the movers share.</summary>
[Collection("engine")]
public sealed class ForcedMoveDriverTests
{
    private const string Passive = "被動技能有推移的效果!!", Moves = "技能有位移動態";

    [Theory]
    // The skill's own rules.
    [InlineData(true, null, "C..a..", false)]
    // A skill without rules takes those of the caster's first passive skill that has some.
    [InlineData(false, "RP", "C.a...", true)]
    // The skill's rules win over the passive's, though the passive is still noticed.
    [InlineData(true, "RP", "C..a..", true)]
    // A counter passive (an id with "B") is applied as the caster's own push rule too.
    [InlineData(false, "RB", "C.a...", true)]
    // Neither: nothing moves.
    [InlineData(false, null, "Ca....", false)]
    public void The_skill_s_push_rules_apply_else_the_caster_s_first_passive_with_rules(bool skillRules, string? passive, string after, bool noticed)
    {
        using var board = new MoveBoard("Ca....");
        board.live.MoveList1.AddRange([Rule("RS", count: 2), Rule("RP", count: 1), Rule("RB", count: 1)]);
        var record = board.Record('C');
        record.PassiveSkill1.AddRange([null, new PassiveSkill { ID1 = "P0", MovePlace1 = ["RS"] }]);
        if (passive != null) record.PassiveSkill1.Add(new PassiveSkill { ID1 = "P1", MoveCheck1 = true, MovePlace1 = [passive] });
        var skill = BattleHarness.Skill();
        skill.MoveCheck1 = skillRules;
        if (skillRules) skill.MovePlace1.Add("RS");
        using var lines = new LogCollector(LogType.Log);

        board.Push(skill);

        Assert.Equal(after, board.Picture());
        Assert.Equal(noticed, lines.Contains(Passive));
        Assert.Equal(skillRules || passive != null, lines.Contains(Moves));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_rule_for_neither_the_caster_nor_the_units_hit_moves_nobody(int target)
    {
        using var board = new MoveBoard("Ca....");
        board.Push(board.Skill(1, 2, 0, target));

        Assert.Equal("Ca....", board.Picture());
        Assert.Empty(board.map.Move_List1);
    }

    [Fact]
    public void Rule_ids_resolve_in_order_exactly_as_written_and_unknown_ones_are_skipped()
    {
        using var board = new MoveBoard("C.....");
        board.live.MoveList1.AddRange([Rule("R1"), Rule("R2")]);

        var rules = board.map.MoveCheck(["R2", "r1", "Nope", "R1", "R2"]);

        Assert.Equal(["R2", "R1", "R2"], rules.Select(r => r.ID1));
    }

    [Fact]
    public void Blockers_are_the_living_units_players_first_then_the_stones_and_moved_units_leave_them()
    {
        using var board = new MoveBoard(".S..../uCx.P.");
        var all = board.map.GetAll();
        Assert.Equal(["C", "P", "u", "S1"], all.Select(o => o.name));

        var same = board.map.Clean_all(all, [board.pieces['P'], board.pieces['x'], board.pieces['P']]);
        Assert.Same(all, same);
        Assert.Equal(["C", "u", "S1"], all.Select(o => o.name));
    }

    [Fact]
    public void A_hit_object_that_is_not_a_unit_is_an_error()
    {
        using var board = new MoveBoard("Ca....");
        var stone = board.battle.Stone(11, 8);

        Assert.Throws<ArgumentException>(() => board.map.PushMainActive(board.Skill(1, 1, 0), [stone], board.caster));
    }

    private static Move_Place Rule(string id, int count = 1) => new() { ID1 = id, Target1 = 2, MoveCount1 = count, MoveDirection1 = 1 };
}
