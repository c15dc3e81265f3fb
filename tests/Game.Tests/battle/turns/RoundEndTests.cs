/*
 * Checks what RoundCountrol does when a round ends, by calling its round-end methods directly
 * instead of playing whole rounds up to them. Effects enter its damage list or its buff list
 * through a hit made by Lay; a test then calls RoundSkillControl or RoundSkillBuffControl and
 * reads HP, stats, remaining rounds, icons and slots. Field objects go through
 * ActiveSceneWaitTime, which gives the seconds to wait, and ActiveScene, which fires them.
 * Staggered hits land only as the harness runs frames, so a test arranges the board, makes the
 * call, and then advances the clock before it looks again.
 */
using Engine;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;
using static Game.Tests.Battle.Turns.BuffTests;

namespace Game.Tests.Battle.Turns;

/// <summary>The round-end effects: damage ticks with their stagger, the countdown and expiry of every effect, and the field objects that fire by round.</summary>
[Collection("engine")]
public sealed class RoundEndTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so the run times below are whole frames and add up
    /// without rounding: 0.75 s is six frames, 0.875 s is seven.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);

    public void Dispose() => _battle.Dispose();

    private RoundCountrol Turns => _battle.turns;

    /// <summary>Hero (the company) and Foe (the enemy) a little apart, after their first frame.</summary>
    private (PlayerPoint hero, PlayerPoint foe) TwoUnits()
    {
        // 60 of 100 HP leaves room both ways: a damaging tick cannot kill and a healing one is not
        // cut off at the maximum.
        var hero = _battle.Place(BattleHarness.Unit("Hero", hp: 60, maxHp: 100), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 60, maxHp: 100), 9, 14, enemy: true);
        _battle.Step();
        return (hero, foe);
    }

    /// <summary>Lays <paramref name="effects"/> on <paramref name="target"/> through a hit from <paramref name="source"/>, placed on the next frame.</summary>
    private void Lay(PlayerPoint target, string source, params ContinuingImpact[] effects)
    {
        // The hit that carries the effects changes HP itself. Saving HP before it and putting it
        // back afterwards keeps the tests counting from a clean 60, so any later difference comes
        // from the round end.
        var before = target.GetData().HP1;
        target.Attack(source, 1, "Heal", Laying(effects, effects), false);
        target.GetData().HP1 = before;
        _battle.Step();
    }

    [Fact]
    public void With_nothing_in_force_and_no_field_object_the_round_end_takes_no_time()
    {
        TwoUnits();

        Assert.Equal(0f, Turns.RoundSkillControl());
        Turns.RoundSkillBuffControl();
        Assert.Equal(0f, Turns.ActiveSceneWaitTime());
        Turns.ActiveScene();
    }

    [Fact]
    public void A_targets_first_tick_lands_at_once_and_its_others_together_0_8_s_later_each_with_its_own_amount_and_class()
    {
        var (hero, foe) = TwoUnits();
        // Entries whose first argument is 10 go to RoundActiveSkill, the damage list. The hero's
        // three differ in class and amount, so the HP shows which have landed: 60 - 5 = 55 after
        // the first, then 55 - 3 + 4 = 56 once the other two have, the "Heal" one adding HP.
        Lay(hero, "Foe", Effect(10, rounds: 3, skillClass: "Magic", damage: 5, pic: "Buff_Burn"),
            Effect(11, rounds: 3, skillClass: "Skill", damage: 3, pic: "Buff_Bleed"),
            Effect(12, rounds: 3, skillClass: "Heal", damage: 4, pic: "Buff_Poison"));
        Lay(foe, "Hero", Effect(10, rounds: 3, skillClass: "Magic", damage: 6, pic: "Buff_Burn"));

        var t1 = Turns.RoundSkillControl();

        // The time of the plain art setting; the stagger is not in it. Ticks take no defence.
        Assert.Equal(0.5f, t1);
        Assert.Equal((55, 54), (hero.GetData().HP1, foe.GetData().HP1));
        // Stops at 0.75 s, one frame short of the 0.8 s stagger; the next frame, at 0.875 s, is
        // past it.
        _battle.Run(0.75f);
        Assert.Equal(55, hero.GetData().HP1);
        _battle.Run(0.125f);
        Assert.Equal((56, 54), (hero.GetData().HP1, foe.GetData().HP1));
        Assert.All(Turns.RoundActiveSkill, e => Assert.Equal(2, e.AcitveRound1));
        Assert.Equal("1", hero.Attacker);
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(-2, -3, false)]
    public void A_damage_entry_ticks_at_every_round_end_and_expires_with_its_icon_and_slot_when_its_rounds_run_out(int rounds, int left, bool stays)
    {
        var (hero, _) = TwoUnits();
        Lay(hero, "Foe", Effect(10, rounds: rounds, skillClass: "Magic", damage: 5, pic: "Buff_Burn", id: "Burn"));
        // Kept before the call, because an entry that expires leaves the list and its count could
        // not be read from there.
        var entry = Turns.RoundActiveSkill[0];

        Turns.RoundSkillControl();
        _battle.Step();

        // One tick of 5 in every case, also for entries that begin at 0 or -2 rounds: the tick
        // comes regardless of the count, and the entry goes when the lowered count is not above
        // zero.
        Assert.Equal(55, hero.GetData().HP1);
        Assert.Equal(left, entry.AcitveRound1);
        Assert.Equal(stays, Turns.RoundActiveSkill.Contains(entry));
        Assert.Equal(stays ? ["1:Burn:Buff_Burn(Clone)"] : [], Slots(hero));
        Assert.Equal(stays, ComponentFinder<TimeCheck_Buff>.current!.Playerlist.ContainsKey("Hero"));
    }

    [Fact]
    public void A_damage_entry_of_a_dead_or_missing_target_neither_ticks_nor_counts_down_and_stays()
    {
        var (hero, foe) = TwoUnits();
        Lay(hero, "Foe", Effect(10, rounds: 1, skillClass: "Magic", damage: 5, pic: "Buff_Burn"));
        Lay(foe, "Hero", Effect(10, rounds: 1, skillClass: "Magic", damage: 5, pic: "Buff_Burn"));
        // Setting LiveOrDie to true marks the unit as dead, despite how the name reads.
        _battle.Status("Hero").LiveOrDie = true;
        EngineObject.Destroy(foe.sceneObject);
        _battle.Step();

        Assert.Equal(0f, Turns.RoundSkillControl());

        Assert.Equal(60, hero.GetData().HP1);
        // With one round left, both entries would have expired here had they been counted down;
        // staying at 1 shows they were passed over.
        Assert.Equal([1, 1], Turns.RoundActiveSkill.Select(e => e.AcitveRound1));
    }

    [Fact]
    public void An_expiring_damage_entry_whose_icon_is_gone_logs_it_and_still_frees_its_slot_and_one_without_an_icon_frees_none()
    {
        var (hero, foe) = TwoUnits();
        Lay(hero, "Foe", Effect(10, rounds: 1, skillClass: "Magic", damage: 5, pic: "Buff_Burn", id: "Burn"));
        Lay(foe, "Hero", Effect(10, rounds: 1, skillClass: "Magic", damage: 5, pic: "", id: "Plain"));
        EngineObject.Destroy(hero.FindIcon("IconBuffSite01", "Buff_Burn")!.sceneObject);
        // Puts an unrelated buff into the foe's first slot by hand. The entry without an icon must
        // not clear a slot on expiring, and this occupant would vanish if it did.
        foe.Buffpiclist[1]!.Buff = Effect(1, id: "Other");
        _battle.Step();
        using var errors = new LogCollector(LogType.Error);

        Turns.RoundSkillControl();

        // Exactly one error: the missing icon is reported by name, while the entry that never had
        // an icon is silent.
        Assert.Equal(["並沒有 Buff_Burn"], errors);
        Assert.Null(hero.Buffpiclist[1]!.Buff);
        Assert.Equal("Other", foe.Buffpiclist[1]!.Buff!.ID1);
        Assert.Empty(Turns.RoundActiveSkill);
    }

    [Theory]
    [InlineData(2, 1, 7)]
    [InlineData(1, 0, 10)]
    [InlineData(0, -1, 10)]
    public void A_buff_counts_down_and_on_running_out_its_stat_returns_its_marker_clears_and_its_icon_and_slot_go(int rounds, int left, int strength)
    {
        var (hero, _) = TwoUnits();
        // Entries with a stat number as first argument go to RoundBuffActiveSkill and change the
        // stat as soon as they are laid: 1 is Strength here, and 3, 5 and 9 are Speed, Defense and
        // Range in the tests below. Strength goes from 10 to 7 and comes back to 10 on expiry.
        Lay(hero, "Foe", Effect(1, -3, rounds: rounds, pic: "Buff_Down", id: "Weaken"));
        var entry = Turns.RoundBuffActiveSkill[0];

        Turns.RoundSkillBuffControl();
        _battle.Step();

        Assert.Equal(left, entry.AcitveRound1);
        Assert.Equal(strength, hero.GetData().Strength1);
        // The marker is 2 while the lowering is in force and 0 once it has been taken off.
        Assert.Equal(left > 0 ? 2 : 0, hero.GetData().STupdown1);
        Assert.Equal(left > 0 ? ["1:Weaken:Buff_Down(Clone)"] : [], Slots(hero));
        Assert.Equal(left > 0, Turns.RoundBuffActiveSkill.Contains(entry));
    }

    [Fact]
    public void A_buff_of_a_dead_unit_runs_out_and_takes_its_change_off_but_its_icon_and_slot_stay()
    {
        var (hero, foe) = TwoUnits();
        Lay(hero, "Foe", Effect(5, -4, rounds: 1, pic: "Buff_Down", id: "Sunder"));
        Lay(foe, "Hero", Effect(3, 2, rounds: 1, id: "Haste"));
        _battle.Status("Hero").LiveOrDie = true;
        EngineObject.Destroy(foe.FindIcon("IconBuffSite01", "Buff_Up")!.sceneObject);
        _battle.Step();

        Turns.RoundSkillBuffControl();
        _battle.Step();

        Assert.Equal(10, hero.GetData().Defense1);
        Assert.Equal(["1:Sunder:Buff_Down(Clone)"], Slots(hero));
        // A living unit whose icon is missing keeps the slot occupied too.
        Assert.Equal(10, foe.GetData().Speed1);
        // Differs from the damage list, where an entry whose icon is gone still frees its slot.
        Assert.Equal("Haste", foe.Buffpiclist[1]!.Buff!.ID1);
        Assert.Empty(Turns.RoundBuffActiveSkill);
    }

    [Fact]
    public void A_buff_entry_whose_unit_is_gone_still_counts_down_and_leaves_the_list()
    {
        var (hero, _) = TwoUnits();
        Lay(hero, "Foe", Effect(1, 2, rounds: 2));
        EngineObject.Destroy(hero.sceneObject);
        _battle.Step();

        Turns.RoundSkillBuffControl();
        // Unlike a damage entry, which freezes when its target is missing, a buff entry goes on
        // from 2 to 1 to 0 and is then removed.
        Assert.Equal(1, Assert.Single(Turns.RoundBuffActiveSkill).AcitveRound1);
        Turns.RoundSkillBuffControl();
        Assert.Empty(Turns.RoundBuffActiveSkill);
    }

    [Fact]
    public void Cleaning_for_a_chained_battle_takes_every_effect_off_and_empties_both_lists()
    {
        var (hero, foe) = TwoUnits();
        // The counts of 4 and 5 are far from running out, so the lists can only be emptied by the
        // cleaning.
        Lay(hero, "Foe", Effect(1, -3, rounds: 5, pic: "Buff_Down", id: "Weaken"), Effect(10, rounds: 4, skillClass: "Magic", damage: 3, pic: "Buff_Burn", id: "Burn"));
        Lay(foe, "Hero", Effect(9, 1, rounds: 5, id: "Stride"));
        _battle.Status("Foe").LiveOrDie = true;

        Turns.RoundSkillBuffClean();
        Turns.RoundSkillClean();
        _battle.Step();

        Assert.Empty(Turns.RoundBuffActiveSkill);
        Assert.Empty(Turns.RoundActiveSkill);
        // The dead foe's Range is back at 3 as well: death keeps the icon in place, not the change
        // to the stat.
        Assert.Equal((10, 0, 3), (hero.GetData().Strength1, hero.GetData().STupdown1, foe.GetData().Range1));
        Assert.Empty(Slots(hero));
        // A dead unit's icons stay.
        Assert.Equal(["1:Stride:Buff_Up(Clone)"], Slots(foe));
    }

    // ---- field objects that fire by round --------------------------------------------------------

    // Both tables of the round end, for the round 2 just begun: (style, round-end condition, a unit on
    // it, firing rounds, uses) → its skill time counts in the round end's wait, it is picked to fire.
    [Theory]
    [InlineData(2, 1, false, "", 1, true, true)]
    [InlineData(2, 1, true, "", 1, true, true)]
    [InlineData(2, 2, true, "", 1, true, true)]
    [InlineData(2, 2, false, "", 1, false, false)]
    [InlineData(2, 3, false, "", 1, true, true)]
    [InlineData(2, 3, true, "", 1, false, false)]
    [InlineData(2, 1, false, "", 0, false, false)]
    [InlineData(2, 1, false, "", -1, true, true)]
    [InlineData(2, 0, false, "", 1, false, false)]
    [InlineData(2, 1, false, "2,4", 1, true, true)]
    [InlineData(2, 1, false, "3", 1, true, false)]
    [InlineData(2, 2, true, "2", 1, true, true)]
    [InlineData(2, 2, false, "2", 1, false, false)]
    [InlineData(2, 3, true, "2", 1, false, false)]
    [InlineData(2, 1, false, "2", 0, true, true)]
    [InlineData(0, 1, false, "", 1, false, false)]
    [InlineData(1, 1, false, "2", 1, false, false)]
    public void A_by_round_object_counts_in_the_wait_and_fires_by_its_rounds_uses_and_occupancy(int style, int activeStyle, bool occupied, string rounds,
        int times, bool counted, bool fires)
    {
        _battle.MasterSkill("T_Gas", 7, time: 0.75f);
        var trap = _battle.Touch(11, 11, "Gas", style: style, times: times, activeStyle: activeStyle, status: 1,
            rounds: rounds.Length > 0 ? rounds.Split(',').Select(int.Parse).ToArray() : null, skills: "T_Gas");
        // Occupancy is set by hand, so no unit has to stand on the object's cell.
        trap.StandOrNot1 = occupied;
        Turns.MasterRoundCountrol.roundcount = 2;
        using var logs = new LogCollector(LogType.Log);

        // Asked before ActiveScene, since firing spends a use and an object with none left adds no
        // time.
        var wait = Turns.ActiveSceneWaitTime();
        Turns.ActiveScene();

        // A use-less object counts with no time.
        Assert.Equal(counted && times != 0 ? 0.75f : 0f, wait);
        // Waiting and firing are decided separately: with firing rounds "3" in round 2 the object
        // adds its 0.75 s to the wait yet is not picked.
        Assert.Equal(fires ? 1 : 0, logs.CountStartingWith("目前抓取的陷阱 Gas"));
    }

    [Fact]
    public void Objects_fire_one_after_another_the_later_with_the_skill_drawn_for_the_coming_round()
    {
        // With strength, speed and defence at zero the skills take off exactly their amounts, 7
        // and 3, so the HP tells which skill hit.
        var hero = _battle.Place(BattleHarness.Unit("Hero", defense: 0, speed: 0, strength: 0), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", defense: 0, speed: 0, strength: 0), 12, 12, enemy: true);
        _battle.MasterSkill("T_Gas", 7, time: 0.75f);
        _battle.MasterSkill("T_Fume", 3, time: 0.25f);
        _battle.Touch(9, 9, "GasA", style: 2, times: 5, activeStyle: 1, status: 1, skills: "T_Gas");
        var second = _battle.Touch(12, 12, "GasB", style: 2, times: 5, activeStyle: 1, status: 1, skills: "T_Fume");
        // Gives the second object a skill that is not in its own list. Its only listed skill is
        // T_Fume, so the later SceneGetSkill is certain to replace T_Gas with it.
        second.ActiveSkill = Globals().SkillList1.Find(s => s.MID1 == "T_Gas");
        _battle.Step();

        var wait = Turns.ActiveSceneWaitTime();
        Turns.ActiveScene();
        Turns.SceneGetSkill();

        // Both objects hold T_Gas at this point, hence 0.75 + 0.75; with T_Fume on the second it
        // would be 1.
        Assert.Equal(1.5f, wait);
        Assert.Equal((93, 100), (hero.GetData().HP1, foe.GetData().HP1));
        // 0.625 s is past T_Fume's 0.25 s but short of T_Gas's 0.75 s, so an unhurt foe proves the
        // spacing did not follow the new skill. One more frame reaches 0.75 s.
        _battle.Run(0.625f);
        Assert.Equal(100, foe.GetData().HP1);
        _battle.Run(0.125f);
        // Spaced by the skill it had when picked, it hits with the one drawn for the coming round.
        Assert.Equal((93, 97), (hero.GetData().HP1, foe.GetData().HP1));
    }

    private SaveDataCS Globals() => _battle.Globals();

    [Fact]
    public void A_by_round_object_with_its_last_use_fires_once_and_is_gone_after_its_wait()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", defense: 0, speed: 0, strength: 0), 9, 9);
        _battle.MasterSkill("T_Gas", 7, time: 0.75f);
        var trap = _battle.Touch(9, 9, "Gas", style: 2, times: 1, activeStyle: 1, status: 1, skills: "T_Gas");
        _battle.Step();

        Turns.ActiveScene();

        Assert.Equal(0, trap.Times1);
        Assert.Equal(93, hero.GetData().HP1);
        // The use is spent at the moment of firing, so the object no longer adds to the wait
        // although it is still on the board.
        Assert.Equal(0f, Turns.ActiveSceneWaitTime());
        // The larger of the attack's 1.5 s and the skill's time.
        _battle.Run(1.375f);
        // Still there at 1.375 s, well after the skill's own 0.75 s; at 1.625 s the 1.5 s have
        // passed and it is gone.
        Assert.NotNull(SceneObject.Find("Gas"));
        _battle.Run(0.25f);
        Assert.Null(SceneObject.Find("Gas"));
        Assert.True(trap.Dead);
    }
}
