/*
 * Pins down which push rule `TargetCounterattackCheck` picks for a unit. The tests fill the live
 * rule table `MoveList1`, place a hero, give it passive skills and query the map. Passives name
 * rules by id only, so the answer depends on both lists: the order of the passives, and which ids
 * the table holds.
 */
using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>A unit's counter push rule, which the reachable cells read to know whether it jumps.</summary>
[Collection("engine")]
public sealed class CounterPushTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void The_counter_push_rule_of_a_unit_is_the_last_rule_of_its_first_passive_skill_with_a_counter()
    {
        // The null entry and P0, whose flag is off, are passed over. P1 comes next, and the last
        // of its ids, M1, wins over B1.
        var live = _battle.Globals();
        live.MoveList1.AddRange([new Move_Place { ID1 = "M1", GearingTarget1 = 1 }, new Move_Place { ID1 = "B1", GearingTarget1 = 2 }, new Move_Place { ID1 = "B2", GearingTarget1 = 3 }]);
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var plain = new PassiveSkill { ID1 = "P0", MoveCheck1 = false, MovePlace1 = ["B2"] };
        var first = new PassiveSkill { ID1 = "P1", MoveCheck1 = true, MovePlace1 = ["B1", "M1"] };
        var second = new PassiveSkill { ID1 = "P2", MoveCheck1 = true, MovePlace1 = ["B2"] };
        hero.GetData().PassiveSkill1.AddRange([null, plain, first, second]);

        Assert.Equal("M1", _battle.map.TargetCounterattackCheck(hero.sceneObject).ID1);

        // Without P1 the search reaches P2, whose only rule B2 carries 3.
        hero.GetData().PassiveSkill1.Remove(first);
        Assert.Equal(3, _battle.map.TargetCounterattackCheck(hero.sceneObject).GearingTarget1);
        hero.GetData().PassiveSkill1.Clear();
        // With no passives the answer is still an object, not null, so its fields can be read.
        var none = _battle.map.TargetCounterattackCheck(hero.sceneObject);
        Assert.Equal((null, 0), (none.ID1, none.GearingTarget1));
        Assert.Throws<ArgumentException>(() => _battle.map.TargetCounterattackCheck(_battle.map.sceneObject));
    }

    [Fact]
    public void Of_the_counter_passive_s_rules_the_last_one_the_table_has_counts()
    {
        var live = _battle.Globals();
        live.MoveList1.Add(new Move_Place { ID1 = "B1", GearingTarget1 = 8 });
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        // The last id resolves to nothing, so B1 with its 8 counts, and no error is logged because
        // one id was found.
        hero.GetData().PassiveSkill1.Add(new PassiveSkill { ID1 = "P1", MoveCheck1 = true, MovePlace1 = ["B1", "B_Missing"] });
        using var errors = new LogCollector(LogType.Error);

        Assert.Equal(8, _battle.map.TargetCounterattackCheck(hero.sceneObject).GearingTarget1);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_counter_naming_a_rule_the_table_lacks_is_reported_and_gives_the_empty_rule()
    {
        _battle.Globals();
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        hero.GetData().PassiveSkill1.Add(new PassiveSkill { ID1 = "P9", MoveCheck1 = true, MovePlace1 = ["B_Missing"] });
        using var errors = new LogCollector(LogType.Error);

        var rule = _battle.map.TargetCounterattackCheck(hero.sceneObject);

        Assert.Equal(0, rule.GearingTarget1);
        Assert.Equal(["找不到推移規則：B_Missing（被動技能 P9）"], errors);
    }
}
