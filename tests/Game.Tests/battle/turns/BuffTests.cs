/*
 * Covers effects that last over rounds: a hit changes the target's stat at once, and later an icon
 * slot and an entry in the turn lists are filled. Buffs go to RoundBuffActiveSkill and damage over
 * rounds to RoundActiveSkill, and an entry remembers its slot by name and number so that the slot
 * can be freed through it. The first group of tests goes through Attack, or through BuffPicActive
 * and BuffPicClose for slots alone; the last group sets the blink clock to a known phase and
 * watches the icons light in turn. Effect, Laying and Slots are shared with the tests of saved
 * battles.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>Effects over rounds on a unit: laying them at a hit, their slots and entries, merging, the tick amount and the blinking of the icons.</summary>
[Collection("engine")]
public sealed class BuffTests : IDisposable
{
    /// <summary>
    /// Eight frames make a second, so the waits below are best read in frames: 0.25 s is two, 1.375
    /// s is eleven.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);

    public void Dispose() => _battle.Dispose();

    /// <summary>An effect record of a skill: a buff below kind 10, damage over rounds from 10 on.</summary>
    internal static ContinuingImpact Effect(int kind, int point = 0, int rounds = 2, string pic = "Buff_Up", string id = "", string skillClass = "",
        int damage = 0, int main = 0, float mainFactor = 0, int second = 0, float secondFactor = 0, int castInt = 0) => new()
    {
        ID1 = id.Length > 0 ? id : $"CI_{kind}_{pic}",
        Attributes1 = kind,
        point1 = point,
        AcitveRound1 = rounds,
        Pic = pic,
        Image1 = "BuffIcon_" + kind,
        Class1 = skillClass,
        Damge1 = damage,
        Mainproperty = main,
        MagnificationDamage = mainFactor,
        Secondproperty = second,
        SecondpropertyDamage = secondFactor,
        CastInt1 = castInt,
    };

    /// <summary>A skill of class "Magic" that lays <paramref name="friends"/> on its caster's side and <paramref name="foes"/> on the other; its time is <paramref name="time"/>.</summary>
    internal static Magie Laying(ContinuingImpact[] friends, ContinuingImpact[] foes, float time = 0.5f, string skillClass = "Magic")
    {
        // The art's name carries the time in milliseconds, such as T_Lay500 for 0.5 s, so skills
        // of different times do not share a name.
        var skill = BattleHarness.Skill(skillClass, art: BattleHarness.Art("T_Lay" + (int)(time * 1000), time: time));
        skill.Fcontinuingimpact1.AddRange(friends);
        skill.Econtinuingimpact1.AddRange(foes);
        return skill;
    }

    /// <summary>Each occupied slot of the unit: its number, the effect id it shows and the icons under its slot object.</summary>
    internal static List<string> Slots(PlayerPoint unit)
    {
        // The unit must have played its first frame, as its slots are made then; slot 0 holds
        // nothing and is left out.
        var seen = new List<string>();
        for (var i = 1; i <= 8; i++)
        {
            var slot = unit.Buffpiclist[i]!;
            var icons = unit.transform.Find(PlayerPoint.ICON_LOCAL + "/" + slot.Postion)!.Children().Select(c => c.sceneObject.name);
            // A slot is skipped when it has neither an effect nor an icon. One that was freed but
            // still has its old icon stays in the list, so leftovers are seen.
            if (slot.Buff == null && !icons.Any()) continue;
            seen.Add($"{i}:{slot.Buff?.ID1}:{string.Join("+", icons)}");
        }
        return seen;
    }

    /// <summary>
    /// Kind 2 and every kind not named here read Health. For kind 7, which changes no stat, that
    /// gives a value expected to stay the same.
    /// </summary>
    private static int Stat(PropertyBasic r, int kind) => kind switch
    {
        1 => r.Strength1, 3 => r.Speed1, 4 => r.Magic1, 5 => r.Defense1, 9 => r.Range1, _ => r.Health1,
    };

    [Theory]
    [InlineData("Hero", "Ally", "F")]
    [InlineData("Hero", "Foe", "E")]
    [InlineData("Foe", "Foe2", "F")]
    [InlineData("Foe", "Hero", "E")]
    [InlineData("Trap", "Hero", "F")]
    [InlineData("Trap", "Foe", "E")]
    [InlineData("Gone", "Hero", "E")]
    [InlineData("1", "Hero", "")]
    public void A_hit_lays_the_skills_list_for_the_attackers_side_or_for_its_opponents(string attacker, string target, string laid)
    {
        // The trap row needs more than units: the trap is a touch object with a skill of its own,
        // and a hit in its name lays effects as one from the player's side does.
        _battle.Globals();
        _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Ally"), 10, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Place(BattleHarness.Unit("Foe2"), 10, 14, enemy: true);
        _battle.Touch(12, 11, "Trap", style: 1, times: 5, skills: "T_Caltrops");
        _battle.Step();
        // F raises strength from 10 to 13 and E lowers defence from 10 to 8, so the two stats tell
        // which list was laid and show that the other was not.
        var skill = Laying([Effect(1, 3, id: "F")], [Effect(5, -2, id: "E", pic: "Buff_Down")]);

        _battle.Unit(target).Attack(attacker, 1, "Magic", skill, false);
        _battle.Step();

        // The ids are joined into one text, so a second entry or a wrong one fails as well; an
        // empty text means that the attacker "1" laid nothing.
        Assert.Equal(laid, string.Concat(_battle.turns.RoundBuffActiveSkill.Select(e => e.ID1)));
        var record = _battle.Unit(target).GetData();
        Assert.Equal(laid == "F" ? 13 : 10, record.Strength1);
        Assert.Equal(laid == "E" ? 8 : 10, record.Defense1);
    }

    [Fact]
    public void The_stat_changes_at_the_hit_and_the_icon_and_entry_follow_a_second_before_the_skills_time_is_over()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", hp: 80, maxHp: 100), 9, 9);
        _battle.Place(BattleHarness.Unit("Friar"), 10, 9);
        _battle.Step();
        // At 2.5 s the placement is due 1.5 s after the hit. The looks at 1.375 s and 1.625 s lie
        // one frame to either side of it.
        var skill = Laying([Effect(2, 2, rounds: 3, id: "CI_Ward")], [], time: 2.5f, skillClass: "Heal");

        hero.Attack("Friar", 0, "Heal", skill, false);

        // Health 10 → 12 moves MaxHP and HP by (level 1 + 9) × 2 at once; a heal of 0 changes nothing else.
        Assert.Equal((12, 120, 100), (hero.GetData().Health1, hero.GetData().MaxHP1, hero.GetData().HP1));
        // 1 marks a raised stat; a lowered one is marked 2, as the strength case of the replaced
        // buff shows.
        Assert.Equal(1, hero.GetData().HLupdown1);
        _battle.Run(1.375f);
        Assert.Empty(_battle.turns.RoundBuffActiveSkill);
        Assert.Empty(Slots(hero));
        _battle.Run(0.25f);
        var entry = Assert.Single(_battle.turns.RoundBuffActiveSkill);
        // The entry knows its slot twice, as the name of the slot object and as the number 1.
        // Freeing the slot later goes by the number.
        Assert.Equal(("Hero", 2, 2, 3, "IconBuffSite01", 1), (entry.Playername1, entry.Attributes1, entry.point1, entry.AcitveRound1, entry.Space, entry.Count));
        Assert.Equal(["1:CI_Ward:Buff_Up(Clone)"], Slots(hero));
        // Placing the icon also puts the unit, under its name, in the list that the blink clock
        // walks.
        Assert.True(hero.checkroundbuff);
        Assert.Same(hero.sceneObject, ComponentFinder<TimeCheck_Buff>.current!.Playerlist["Hero"]);
    }

    [Fact]
    public void A_skill_of_a_second_or_less_places_its_effects_on_the_next_frame()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();

        // With a time of 1 s there is nothing left to wait for, but the entry is still not there
        // when Attack returns; callers can count on it from the next frame.
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(3, -1)], time: 1f), false);

        Assert.Empty(_battle.turns.RoundBuffActiveSkill);
        _battle.Step();
        Assert.Single(_battle.turns.RoundBuffActiveSkill);
    }

    // Slots, as (kind, icon) laid one after another on a unit with free slots; then the last one.
    public static TheoryData<string, string[]> SlotCases => new()
    {
        { "1 Buff_Up", ["1:A:Buff_Up(Clone)"] },
        { "1 Buff_Up; 1 Buff_Up", ["1:A:Buff_Up(Clone)"] },
        { "1 Buff_Up; 1 Buff_Down", ["1:B:Buff_Down(Clone)"] },
        { "1 Buff_Up; 2 Buff_Up", ["1:A:Buff_Up(Clone)", "2:B:Buff_Up(Clone)"] },
        { "1 Buff_Up; 2 Buff_Up; 2 Buff_Burn", ["1:A:Buff_Up(Clone)", "2:C:Buff_Burn(Clone)"] },
        { "1 Buff_Up; 2 Buff_Up; 3 Buff_Up; 4 Buff_Up; 5 Buff_Up; 6 Buff_Up; 7 Buff_Up; 8 Buff_Up; 10 Buff_Burn",
            ["1:I:Buff_Up(Clone)+Buff_Burn(Clone)", "2:B:Buff_Up(Clone)", "3:C:Buff_Up(Clone)", "4:D:Buff_Up(Clone)",
             "5:E:Buff_Up(Clone)", "6:F:Buff_Up(Clone)", "7:G:Buff_Up(Clone)", "8:H:Buff_Up(Clone)"] },
        { "1 Buff_Up; 1 ", ["1:A:Buff_Up(Clone)"] },
        { "3 Buff_Missing; 3 Buff_Down", ["1:B:Buff_Down(Clone)"] },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void An_effect_takes_the_slot_of_its_kind_else_the_first_free_one_else_shares_slot_1(string laid, string[] slots)
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();
        // Each piece is a kind and an icon name, and the ids A, B, C follow the order of laying. A
        // piece such as "1 " splits into the kind and an empty icon name.
        var records = laid.Split("; ").Select((l, i) =>
        {
            var parts = l.Split(' ');
            return Effect(int.Parse(parts[0]), pic: parts[1], id: ((char)('A' + i)).ToString());
        }).ToList();

        foreach (var record in records) hero.BuffPicActive(record);
        _battle.Step();

        Assert.Equal(slots, Slots(hero));
        // The record learns the slot it shows in; one that shows in none learns none.
        var last = records[^1];
        // No slot means an empty name and number 0, which is the entry that holds no slot.
        if (last.Pic is "" or "Buff_Missing") Assert.Equal(("", 0), (last.Space, last.Count));
        else Assert.Equal(hero.Buffpiclist[last.Count]!.Postion, last.Space);
    }

    [Fact]
    public void A_freed_slot_is_the_next_effects_first_free_slot_and_starts_the_blink_cycle_over()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();
        var records = new[] { Effect(1, id: "A"), Effect(2, id: "B", pic: "Buff_Down"), Effect(3, id: "C", pic: "Buff_Burn") };
        foreach (var record in records) hero.BuffPicActive(record);
        // Counters and flag are moved away from their starting values, so that the reset can be
        // seen.
        hero.Buffpiclist[1]!.Counter = 2;
        hero.Buffpiclist[3]!.Counter = 1;
        hero.buffflag = false;

        // A bare record with just the slot number is enough to free the slot; its kind and id are
        // not needed.
        hero.BuffPicClose(new ContinuingImpact { Count = 2 });
        // Kind 4 holds no slot yet, so it goes to the first free one, which is 2 and not 4.
        hero.BuffPicActive(Effect(4, id: "D", pic: "Buff_Bleed"));
        _battle.Step();

        // The icon of a freed slot is its caller's to destroy: slot 2 shows D beside B's old icon.
        Assert.Equal(["1:A:Buff_Up(Clone)", "2:D:Buff_Down(Clone)+Buff_Bleed(Clone)", "3:C:Buff_Burn(Clone)"], Slots(hero));
        // Slots 1 and 3 kept their effects but lost their place in the cycle: all eight counters
        // are back at 0.
        Assert.All(hero.Buffpiclist.Skip(1), s => Assert.Equal(0, s!.Counter));
        Assert.True(hero.buffflag);
    }

    [Fact]
    public void The_unit_leaves_the_blink_list_when_its_last_slot_is_freed()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();
        // Two kinds give two slots and two entries, but the unit is listed once, under its name.
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(1, -1, id: "A"), Effect(3, -1, id: "B")]), false);
        _battle.Step();
        var blink = ComponentFinder<TimeCheck_Buff>.current!;
        Assert.Equal(["Hero"], blink.Playerlist.Keys);

        // Slot 2 is still taken after this, so the unit has to stay in the blink list; freeing the
        // last slot is what removes it.
        hero.BuffPicClose(_battle.turns.RoundBuffActiveSkill[0]);
        Assert.True(hero.checkroundbuff);
        Assert.Equal(["Hero"], blink.Playerlist.Keys);
        hero.BuffPicClose(_battle.turns.RoundBuffActiveSkill[1]);

        Assert.False(hero.checkroundbuff);
        Assert.Empty(blink.Playerlist);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(7)]
    public void A_buff_laid_again_replaces_the_old_one_with_its_own_change_and_duration(int kind)
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();
        // Read before the first effect, since the final value is measured from the unchanged stat
        // and not from the raised one.
        var before = Stat(hero.GetData(), kind);

        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(kind, 3, rounds: 4, id: "Old")]), false);
        _battle.Run(0.25f);
        // One round is left on the old entry, so the 2 found at the end must come from the new
        // effect.
        _battle.turns.RoundBuffActiveSkill[0].AcitveRound1 = 1;
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(kind, -2, rounds: 2, id: "New", pic: "Buff_Down")]), false);
        _battle.Run(0.25f);

        var entry = Assert.Single(_battle.turns.RoundBuffActiveSkill);
        // Kinds 6 to 8 change no stat; the others carry only the new change.
        Assert.Equal(kind == 7 ? before : before - 2, Stat(hero.GetData(), kind));
        // A stat of 10 goes to 13 and then to 8: the old +3 is taken back before the −2 is
        // applied, where adding both would give 11. The entry is reused and keeps the id Old,
        // while the slot shows New.
        Assert.Equal((-2, 2, "Buff_Down", "Old"), (entry.point1, entry.AcitveRound1, entry.Pic, entry.ID1));
        Assert.Equal([$"1:New:Buff_Down(Clone)"], Slots(hero));
        if (kind == 1) Assert.Equal(2, hero.GetData().STupdown1);
    }

    [Fact]
    public void Damage_laid_again_on_a_unit_takes_the_new_amount_and_rounds_and_keeps_its_class_and_id()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        // The caster's magic of 20 feeds the second effect: 2 + 20 × 0.5 = 12.
        var foe = _battle.Place(BattleHarness.Unit("Foe", magic: 20), 9, 14, enemy: true);
        _battle.Step();

        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(10, rounds: 3, id: "Burn", skillClass: "Magic", damage: 4, pic: "Buff_Burn")]), false);
        _battle.Step();
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(10, rounds: 2, id: "Scald", skillClass: "Skill", damage: 2, main: 4, mainFactor: 0.5f, pic: "Buff_Poison")]), false);
        _battle.Step();
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(11, rounds: 1, id: "Bleed", skillClass: "Skill", damage: 3, pic: "Buff_Bleed")]), false);
        _battle.Step();

        // The second hit changed amount, rounds and picture of the first entry, which stays "Burn
        // Magic". Kind 11 is a kind of its own and gets its own entry and slot.
        Assert.Equal(["Burn Magic 12 2 Buff_Poison", "Bleed Skill 3 1 Buff_Bleed"],
            _battle.turns.RoundActiveSkill.Select(e => $"{e.ID1} {e.Class1} {e.Damge1} {e.AcitveRound1} {e.Pic}"));
        // HurtName1 is the unit that bears the effect, not the one that caused it.
        Assert.All(_battle.turns.RoundActiveSkill, e => Assert.Equal("Hero", e.HurtName1));
        Assert.Equal(["1:Scald:Buff_Poison(Clone)", "2:Bleed:Buff_Bleed(Clone)"], Slots(hero));
        Assert.Equal(20, foe.GetData().Magic1);
    }

    [Theory]
    [InlineData(4, 0.4f, 0, 0f, 4, 10)]
    [InlineData(1, 1.5f, 3, 0.5f, 0, 22)]
    [InlineData(2, 0.33f, 9, 2f, 1, 3)]
    [InlineData(5, 1f, 1, -0.5f, 0, -6)]
    [InlineData(0, 0f, 0, 0f, 7, 7)]
    public void The_tick_amount_is_the_attackers_two_stat_terms_each_cut_toward_zero_plus_the_flat_part(int main, float mainFactor, int second, float secondFactor, int flat, int amount)
    {
        // Row by row: 15 × 0.4 = 6, plus 4 is 10. 18 plus 4.5 cut to 4 is 22. 2.31 cut to 2, plus
        // 1, is 3, as second property 9 adds nothing. Main property 5 adds nothing either, so 12 ×
        // −0.5 leaves −6. With no properties the flat 7 remains.
        var record = new PropertyBasic { Strength1 = 12, Health1 = 7, Speed1 = 9, Magic1 = 15 };
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);

        var buff = Effect(10, damage: flat, main: main, mainFactor: mainFactor, second: second, secondFactor: secondFactor);

        // The stats come from the record passed in, not from the unit that the method is called
        // on.
        Assert.Equal(amount, hero.CalculateBuff(buff, record));
    }

    [Theory]
    [InlineData("Caster", 10)]
    [InlineData("Trap", 4)]
    [InlineData("Nobody", 4)]
    public void The_tick_amount_comes_from_the_unit_that_hit_last_when_the_entry_is_made(string source, int amount)
    {
        _battle.Globals();
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var caster = _battle.Place(BattleHarness.Unit("Caster", magic: 10), 9, 14, enemy: true);
        _battle.Touch(12, 11, "Trap", style: 1, times: 5, skills: "T_Caltrops");
        _battle.Step();
        // A time of 1.5 s puts the placement half a second after the hit, which leaves room to
        // change the caster in between.
        var skill = Laying([], [Effect(10, id: "Burn", skillClass: "Magic", damage: 4, main: 4, mainFactor: 0.4f, pic: "Buff_Burn")], time: 1.5f);
        // The same effect goes into both lists, so it is laid whichever side the source is taken
        // to be on, and the source's stats alone make the difference.
        skill.Fcontinuingimpact1.AddRange(skill.Econtinuingimpact1);

        hero.Attack(source, 1, "Magic", skill, false);
        // The caster grows stronger before the entry is made, half a second after the hit.
        caster.GetData().Magic1 = 15;
        // 0.6 s is just past the placement at 0.5 s.
        _battle.Run(0.6f);

        // For the caster, 15 × 0.4 = 6 plus 4 gives 10; its magic at the time of the hit would
        // have given 8. The trap and the unknown name add no stat term, which leaves the flat 4.
        Assert.Equal(amount, Assert.Single(_battle.turns.RoundActiveSkill).Damge1);
        // Later changes of the caster do not alter the entry.
        caster.GetData().Magic1 = 40;
        Assert.Equal(amount, _battle.turns.RoundActiveSkill[0].Damge1);
    }

    [Fact]
    public void A_unit_disabled_before_its_placement_gets_no_icon_and_no_entry_but_keeps_the_change()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Place(BattleHarness.Unit("Foe"), 9, 14, enemy: true);
        _battle.Step();

        // The stat drops inside this call, while the icon and the entry are due a second later,
        // when the unit is already disabled.
        hero.Attack("Foe", 1, "Magic", Laying([], [Effect(1, -4)], time: 2f), false);
        hero.sceneObject.SetActive(false);
        _battle.Run(1.5f);

        Assert.Empty(_battle.turns.RoundBuffActiveSkill);
        // 10 − 4 = 6 remains although no entry was made for it.
        Assert.Equal(6, hero.GetData().Strength1);
    }

    // ---- blinking ---------------------------------------------------------------------------------

    /// <summary>Slots 1 and 3 of a unit hold effects; the blink clock starts a dark phase now.</summary>
    private PlayerPoint BlinkingUnit()
    {
        // Three effects are placed and the middle one is freed, which leaves a gap at slot 2 that
        // the blink cycle has to step over.
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();
        hero.BuffPicActive(Effect(1, id: "A"));
        hero.BuffPicActive(Effect(2, id: "B"));
        hero.BuffPicActive(Effect(3, id: "C", pic: "Buff_Burn"));
        hero.BuffPicClose(new ContinuingImpact { Count = 2 });
        // The effects went in through BuffPicActive and not by a hit, so the unit is put in the
        // blink list here.
        PlayerPoint.JoinBlinkList(hero.sceneObject);
        var blink = ComponentFinder<TimeCheck_Buff>.current!;
        // Clock and phase are set by hand, so the first icon lights one second from now and the
        // looks of the tests fall at known points.
        blink.Checkpoint = false;
        blink.timecheck = 0;
        return hero;
    }

    /// <summary>
    /// Reads the state on the animator's first layer; both the icon object and its animator must be
    /// there.
    /// </summary>
    private static string State(PlayerPoint unit) =>
        unit.transform.Find(PlayerPoint.ICON_LOCAL)!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Each_icon_lights_in_turn_every_two_seconds_and_the_cycle_starts_over_after_the_last()
    {
        var hero = BlinkingUnit();
        var seen = new List<string>();

        // Half-second looks over six seconds: phases of 1 s, lit ones when the phase turns on.
        for (var i = 0; i < 12; i++)
        {
            // The digits are the counters of slots 1 and 3: 0 for not yet lit, 1 for lit now, 2
            // for lit earlier in this cycle. Slot 1 lights at 1 s and goes dark at 2 s, slot 3
            // lights at 3 s, and at 4 s both are back at 0. The flag is on while the icons are
            // dark.
            _battle.Run(0.5f);
            seen.Add($"{hero.Buffpiclist[1]!.Counter}{hero.Buffpiclist[3]!.Counter} {(hero.buffflag ? "f" : "-")} {State(hero)}");
        }

        Assert.Equal([
            "00 f Idle", "10 - Blink01", "10 - Blink01", "20 f Idle",
            "20 f Idle", "21 - Blink03", "21 - Blink03", "00 f Idle",
            "00 f Idle", "10 - Blink01", "10 - Blink01", "20 f Idle",
        ], seen);
    }

    [Fact]
    public void Without_an_icon_animator_the_blink_states_advance_all_the_same()
    {
        var hero = BlinkingUnit();
        // Just the animator is switched off; the counters live in the slots and are advanced by
        // the clock.
        hero.transform.Find(PlayerPoint.ICON_LOCAL)!.GetComponent<Animator>()!.enabled = false;

        // A little over four seconds is one full cycle for two icons, so both counters have come
        // back to 0; a second later slot 1 is lit again.
        _battle.Run(4.1f);

        Assert.Equal((0, 0, true), (hero.Buffpiclist[1]!.Counter, hero.Buffpiclist[3]!.Counter, hero.buffflag));
        _battle.Run(1f);
        Assert.Equal((1, 0, false), (hero.Buffpiclist[1]!.Counter, hero.Buffpiclist[3]!.Counter, hero.buffflag));
    }

    [Fact]
    public void A_listed_unit_whose_object_is_gone_is_passed_over_by_the_blink_clock()
    {
        var hero = BlinkingUnit();
        var other = _battle.Place(BattleHarness.Unit("Other"), 10, 9);
        _battle.Step();
        other.BuffPicActive(Effect(1, id: "X"));
        PlayerPoint.JoinBlinkList(other.sceneObject);
        // The hero is destroyed while its name is still in the blink list, and it was listed
        // before the other unit, so the clock has to get past it to reach the other.
        EngineObject.Destroy(hero.sceneObject);
        using var errors = new LogCollector(LogType.Error, LogType.Exception);

        // The lit phase begins at 1 s, so by 1.5 s the remaining unit's slot 1 should have turned
        // to 1.
        _battle.Run(1.5f);

        Assert.Empty(errors);
        Assert.Equal(1, other.Buffpiclist[1]!.Counter);
    }
}
