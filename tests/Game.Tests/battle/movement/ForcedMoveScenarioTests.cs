using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// Forced movement in a battle built from the test board's file: the shipped skills hit through the
/// units' own hit resolution, then push; the glides play out on the stepped clock.
/// </summary>
[Collection("engine")]
public sealed class ForcedMoveScenarioTests
{
    [Fact]
    public void A_stamp_pushes_two_units_one_onto_a_trap_that_it_sets_off_and_a_blocked_heave_jumps()
    {
        using var battle = new BattleHarness(seed: 7);
        var result = Play(battle);

        // The stamp: both units hit, pushed a cell away from the caster, booked once each.
        Assert.Equal(["Raider", "Wolf"], result.stamp.hit.Select(u => u.name));
        Assert.Equal([new Vector2(12, 10), new Vector2(10, 12)], result.stamp.booked);
        Assert.True(battle.Hp("Raider") < 200 && battle.Hp("Wolf") < 200);
        Assert.Equal(new Vector2(12, 10), BattleHarness.CellOf(battle.Unit("Raider")));
        Assert.Equal(new Vector2(10, 12), BattleHarness.CellOf(battle.Unit("Wolf")));
        // The Raider glided onto the trap and set it off when it got there.
        Assert.Equal("Raider", result.trap.TouchName1);
        Assert.True(result.trap.Control);
        Assert.InRange(result.raiderMidway, 11.1f, 11.9f);
        Assert.False(result.trapSetOffMidway);

        // The heave: the Thief, blocked at once by the Brute behind it, jumps over it.
        Assert.Equal([new Vector2(12, 13), Vector2.zero], result.heave.booked);
        Assert.Equal(new Vector2(12, 13), BattleHarness.CellOf(battle.Unit("Thief")));
        Assert.Equal(new Vector2(11, 13), BattleHarness.CellOf(battle.Unit("Brute")));
        // Every attack ends with its bookings emptied.
        Assert.Empty(battle.map.Move_List1);
        Assert.Empty(battle.map.AlreadyMove1);
    }

    [Theory]
    [InlineData(nameof(Play))]
    [InlineData(nameof(Crash))]
    public void The_same_battle_with_the_same_seed_ends_on_the_same_board(string play)
    {
        ulong Run()
        {
            using var battle = new BattleHarness(seed: 7);
            if (play == nameof(Play)) Play(battle);
            else Crash(battle);
            return battle.BoardDigest();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_shoulder_check_shoves_a_line_together_and_a_shield_bash_into_it_hurts_the_unit_behind_a_second_later()
    {
        using var battle = new BattleHarness(seed: 7);
        var result = Crash(battle);

        // The check: only the Raider is hit; the Wolf behind it is shoved along first, the Raider follows.
        Assert.Equal(["Raider"], result.check.hit.Select(u => u.name));
        Assert.Equal([new Vector2(12, 10), new Vector2(11, 10), Vector2.zero], result.check.booked);
        Assert.Equal(new Vector2(11, 10), result.raiderAfterCheck);
        Assert.Equal(new Vector2(12, 10), result.wolfAfterCheck);
        Assert.Equal(200, result.wolfBeforeCrash);

        // The bash: the Raider is blocked at once by the Wolf and stays; the Wolf is hurt a second later,
        // (Health 10 + Oswin's Strength 14) × 1.5, credited to Oswin.
        Assert.Equal(200, result.wolfAt900ms);
        Assert.Equal(200 - 36, battle.Hp("Wolf"));
        Assert.Equal("Oswin", battle.Unit("Wolf").Attacker);
        Assert.Equal(new Vector2(11, 10), BattleHarness.CellOf(battle.Unit("Raider")));
        Assert.Equal(new Vector2(12, 10), BattleHarness.CellOf(battle.Unit("Wolf")));
        Assert.Empty(battle.map.Move_List1);
        Assert.Empty(battle.map.AlreadyMove1);
    }

    private sealed record CrashOutcome(Strike check, Vector2 raiderAfterCheck, Vector2 wolfAfterCheck, int wolfBeforeCrash, int wolfAt900ms);

    /// <summary>
    /// Aldren shoulder-checks the Raider, with the Wolf right behind it. Then Oswin, beside the
    /// Raider on the other side, bashes it into the Wolf. The Wolf has no defence against the crash.
    /// </summary>
    private static CrashOutcome Crash(BattleHarness battle)
    {
        var live = battle.Globals();
        Magie Skill(string id) => live.SkillList1.Single(s => s.MID1 == id);
        var aldren = battle.Place(BattleHarness.Unit("Aldren"), 9, 10);
        var oswin = battle.Place(BattleHarness.Unit("Oswin", strength: 14, health: 12), 9, 13);
        oswin.GetData().CollaborationMain = 1;
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200), 10, 10, enemy: true);
        battle.Place(BattleHarness.Unit("Wolf", hp: 200, strength: 0, health: 10, speed: 0, defense: 0), 11, 10, enemy: true);
        battle.Step();

        var check = battle.Strike(aldren, Skill("S_ShoulderCheck"), raider);
        battle.Run(1.5f);
        var raiderCell = BattleHarness.CellOf(raider);
        var wolfCell = BattleHarness.CellOf(battle.Unit("Wolf"));
        var wolfHp = battle.Hp("Wolf");

        aldren.transform.localPosition = new Vector3(9, 9, 0);
        oswin.transform.localPosition = new Vector3(10, 10, 0);
        battle.Strike(oswin, Skill("S_ShieldBash"), raider);
        battle.Run(0.9f);
        var wolfAt900ms = battle.Hp("Wolf");
        battle.Run(0.6f);
        return new CrashOutcome(check, raiderCell, wolfCell, wolfHp, wolfAt900ms);
    }

    private sealed record Outcome(Strike stamp, Strike heave, SceneTouch trap, float raiderMidway, bool trapSetOffMidway);

    /// <summary>
    /// Oswin stamps on the Raider beside him and the Wolf above him; a trap lies where the Raider is
    /// pushed. Then he heaves the Thief, with the Brute standing right behind it.
    /// </summary>
    private static Outcome Play(BattleHarness battle)
    {
        var live = battle.Globals();
        Magie Skill(string id) => live.SkillList1.Single(s => s.MID1 == id);
        var oswin = battle.Place(BattleHarness.Unit("Oswin", strength: 14, health: 12), 10, 10);
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200), 11, 10, enemy: true);
        var wolf = battle.Place(BattleHarness.Unit("Wolf", hp: 200), 10, 11, enemy: true);
        var thief = battle.Place(BattleHarness.Unit("Thief", hp: 200), 10, 13, enemy: true);
        battle.Place(BattleHarness.Unit("Brute", hp: 200), 11, 13, enemy: true);
        var trap = battle.Touch(12, 10, skills: "T_Caltrops");
        battle.Step();

        var stamp = battle.Strike(oswin, Skill("S_MinersStamp"), raider, wolf);
        battle.Step(6);
        var midway = raider.transform.localPosition.x;
        var setOff = trap.TouchName1 != null;
        battle.Run(1.5f);

        oswin.transform.localPosition = new Vector3(9, 13, 0);
        var heave = battle.Strike(oswin, Skill("S_QuarryHeave"), thief);
        battle.Run(1.5f);
        return new Outcome(stamp, heave, trap, midway, setOff);
    }
}
