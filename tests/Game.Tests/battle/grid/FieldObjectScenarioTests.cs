using Engine;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// Field objects in a battle built from the test board's file, with the shipped templates and
/// skills, a seeded random source and a stepped clock: a unit dragged onto caltrops is hurt before
/// its attack goes on, a pushed unit picks up a crate, and at the round end the burn ticks before
/// the bog gas fires its one use and is gone.
/// </summary>
[Collection("engine")]
public sealed class FieldObjectScenarioTests
{
    private const string Boots = "F_FenmereBoots";

    private sealed record Outcome(List<string> item, int raiderAfterPush, List<string> hitsAtRoundEnd, int raiderAfterRound, bool gasGone, int round);

    /// <summary>
    /// Aldren sets the Raider burning, then stamps it a cell back onto a supply crate. He ends his
    /// action with his stand-by; the Raider, rooted and without a skill, stands by; at the round end its burn ticks, then the bog gas around the crate's
    /// cell, with one use left, fires on it.
    /// </summary>
    private static Outcome Play(BattleHarness battle)
    {
        var live = battle.Globals();
        live.MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        Magie Skill(string id) => live.SkillList1.Single(s => s.MID1 == id);
        var aldren = battle.Place(BattleHarness.Unit("Aldren", strength: 14, magic: 12), 10, 10);
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200, auto: true, magic: 0, defense: 0, range: 0), 11, 10, enemy: true);
        battle.Touch(12, 10, "Crate", style: 0, kind: 5, template: "Pickup_SupplyCrate", skills: Boots);
        battle.Touch(12, 11, "BogGas", style: 2, times: 1, activeStyle: 1, status: 1, template: "Trap_BogGas", skills: "T_BogGas");
        battle.ToPlayerInput();

        battle.Strike(aldren, Skill("S_EmberArrow"), raider);
        battle.Run(1.5f);
        battle.Strike(aldren, Skill("S_MinersStamp"), raider);
        battle.Run(1.5f);
        var item = battle.map.MapGetItem.Select(i => i.ID1!).ToList();
        var afterPush = raider.GetData().HP1;

        // His action ends with his stand-by, the last of his side: the enemy phase follows.
        using var logs = new LogCollector(LogType.Log);
        aldren.GetComponent<Drag>()!.StandByActive(false);
        Assert.True(battle.RunUntil(() => battle.turns.MasterRoundCountrol.roundcount == 2, 8f));
        var hits = logs.Where(l => l.StartsWith("我是 Raider 要被 ", StringComparison.Ordinal)).ToList();
        battle.Run(2f);
        return new Outcome(item, afterPush, hits, raider.GetData().HP1, SceneObject.Find("BogGas") == null, (int)battle.turns.MasterRoundCountrol.roundcount);
    }

    [Fact]
    public void A_pushed_unit_picks_up_a_crate_and_at_the_round_end_its_burn_ticks_before_a_one_use_trap_fires_and_goes()
    {
        using var battle = new BattleHarness(seed: 7);

        var result = Play(battle);

        Assert.Equal([Boots], result.item);
        Assert.Null(SceneObject.Find("Crate"));
        Assert.Equal(new Vector2(12, 10), BattleHarness.CellOf(battle.Unit("Raider")));
        // The burn's tick ("1") first, then the gas, named after its object.
        Assert.Equal(["我是 Raider 要被 1 打了！技能為 ", "我是 Raider 要被 BogGas 打了！技能為 BogGas"], result.hitsAtRoundEnd);
        // The burn: Aldren's Magic 12 × 0.4 cut to 4, plus 4; the gas: 14 on no magic defence.
        Assert.Equal(result.raiderAfterPush - 8 - 14, result.raiderAfterRound);
        Assert.True(result.gasGone);
        Assert.Equal(2, result.round);
    }

    private sealed record Step(int aldrenOnTrap, int raiderOnTrap, int raiderAfter, int aldrenRange, List<string> aldrenSlots, bool trapGone, bool acted);

    /// <summary>
    /// Aldren is dragged onto caltrops with one use left, beside the Raider. The caltrops hurt and
    /// hobble him; once their wait is over he goes on to his cleave, then stands by.
    /// </summary>
    private static Step StepOnTrap(BattleHarness battle)
    {
        var live = battle.Globals();
        live.MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        var cleave = live.SkillList1.Single(s => s.MID1 == "S_CleaveStrike");
        var aldren = battle.Place(BattleHarness.Arm(BattleHarness.Unit("Aldren", strength: 14, speed: 0, defense: 0), cleave), 10, 10);
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200, auto: true), 11, 13, enemy: true);
        battle.Place(BattleHarness.Unit("Mirelle"), 8, 8);
        battle.Touch(11, 12, "Caltrops", style: 1, times: 1, status: 1, skills: "T_Caltrops");
        battle.ToPlayerInput();

        battle.Move(aldren, 11, 12);
        battle.Step();
        var aldrenOnTrap = aldren.GetData().HP1;
        battle.Run(1.25f);
        var raiderOnTrap = raider.GetData().HP1;
        battle.Run(2f);
        return new Step(aldrenOnTrap, raiderOnTrap, raider.GetData().HP1, aldren.GetData().Range1,
            Turns.BuffTests.Slots(aldren), SceneObject.Find("Caltrops") == null, battle.HasActed("Aldren"));
    }

    [Fact]
    public void A_unit_dropped_on_one_use_caltrops_is_hurt_and_hobbled_goes_on_to_its_attack_after_their_wait_and_they_are_gone()
    {
        using var battle = new BattleHarness(seed: 7);

        var result = StepOnTrap(battle);

        // 18 of the caltrops (Normal: a factor of 1) against a physical defence of half his Strength, 7.
        Assert.Equal(100 - 11, result.aldrenOnTrap);
        // The cleave waits for the caltrops' 1.5 s, then lands.
        Assert.Equal(200, result.raiderOnTrap);
        Assert.True(result.raiderAfter < 200);
        Assert.Equal(2, result.aldrenRange);
        Assert.Equal(["1:CI_Hobble:Buff_Down(Clone)"], result.aldrenSlots);
        Assert.True(result.trapGone);
        Assert.True(result.acted);
    }

    [Fact]
    public void A_unit_left_on_the_cell_of_spent_caltrops_is_pressed_again_without_a_fault()
    {
        using var battle = new BattleHarness(seed: 7);
        using var faults = new LogCollector(LogType.Error, LogType.Exception);
        Assert.True(StepOnTrap(battle).trapGone);

        battle.Press(battle.Unit("Aldren"));
        battle.Release();
        battle.Step(2);

        Assert.Empty(faults);
    }

    [Fact]
    public void The_same_seed_plays_the_same_board()
    {
        ulong Run()
        {
            using var battle = new BattleHarness(seed: 7);
            Play(battle);
            var first = battle.BoardDigest();
            using var stepped = new BattleHarness(seed: 7);
            StepOnTrap(stepped);
            return first ^ stepped.BoardDigest();
        }

        Assert.Equal(Run(), Run());
    }
}
