/*
 * Exercises the decision code of the battle AI on small hand-built boards, with no whole turn
 * played out unless a test needs its result. Each test arms and places units or field objects and
 * steps the harness once before it asks the AI anything. Some then call Think for the complete
 * decision; others call Take to set up the deciding unit and run a single stage, such as
 * ActiveCheck to gather targets and then HPCheck to pick one. Results are read from the AI's own
 * state (Enemy, SkillName1, MovePlace, checkList) and from the log lines it writes.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// What a computer unit decides on small boards: its own heal first, healing field objects, the
/// skills that reach somebody (every skill, or the slot rotation), the target and skill among them,
/// and the scene's rules.
/// </summary>
[Collection("engine")]
public sealed class AiChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no board, rule or unit
    /// carries over from one row to the next.
    /// </summary>
    private readonly BattleHarness _battle = new(seed: 3);
    /// <summary>
    /// Several tests match these lines by their exact wording, so rewording a message in the AI
    /// breaks them.
    /// </summary>
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    private AutoActive Ai => _battle.ai;

    private static Magie Skill(string name, int range, int hurt, string skillClass = "Skill", int space = 0) =>
        BattleHarness.Diamond(name, range, hurt, skillClass, space);

    /// <summary>
    /// The order of the skills matters: a button is named after the unit plus the skill's position
    /// counted from 1, so a Medic armed with Bite and then Mend casts Mend as "Medic2".
    /// </summary>
    private static PropertyBasic Armed(PropertyBasic unit, params Magie[] skills)
    {
        foreach (var skill in skills) BattleHarness.Arm(unit, skill);
        return unit;
    }

    /// <summary>
    /// Only marks the unit as computer-played; its side comes from the enemy argument of Place.
    /// Style 0 is used here for free choice and 1 for the slot rotation. With the default maximum
    /// of 100, the hp argument doubles as the percentage.
    /// </summary>
    private static PropertyBasic Foe(string name, int hp = 100, int maxHp = 100, int style = 0, int range = 3) =>
        BattleHarness.Unit(name, hp: hp, maxHp: maxHp, auto: true, range: range).Also(u => u.AutoStyle1 = style);

    /// <summary>The AI takes the unit's turn without acting: its decision state as <see cref="AutoActive.Think"/> sets it up.</summary>
    private void Take(PlayerPoint unit)
    {
        Ai.clean();
        Ai.Master1 = unit.sceneObject;
        // Copies the list, so a change the AI makes to SkillButton does not reach the unit's own
        // buttons. The unit needs a Drag component, or this throws.
        Ai.SkillButton = new List<string?>(unit.GetComponent<Drag>()!.SkillList1);
    }

    /// <summary>
    /// Flattens the gathered targets into one comparable string, such as "Medic1: Foe; Medic2:
    /// Ally", and gives "" when nothing was gathered. The order of buttons and units is part of
    /// what is compared.
    /// </summary>
    private string Gathered() => string.Join("; ", Ai.checkList.Select(e => e.Key + ": " + string.Join(", ", e.Value.Select(u => u.name))));

    // ---- heal first ----------------------------------------------------------------------------

    [Theory]
    // own HP, maximum HP: whether it heals itself (its percentage cut toward zero against 50)
    [InlineData(50, 100, true)]
    [InlineData(509, 1000, true)]
    [InlineData(51, 100, false)]
    public void A_free_choice_unit_at_or_below_the_threshold_casts_its_heal_on_itself_where_it_stands(int hp, int maxHp, bool heals)
    {
        // 509 of 1000 is 50.9 %, cut to 50, and so still heals, while 51 of 100 does not. The Hero
        // on the next cell gives Bite a target, so the row without a heal has a definite other
        // outcome.
        var medic = _battle.Place(Armed(Foe("Medic", hp, maxHp), Skill("Bite", 1, 20), Skill("Mend", 0, 15, "Heal")), 10, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Hero"), 10, 11);
        _battle.Step();

        Ai.Think(medic.sceneObject);

        Assert.Equal(heals ? ("Medic2", "Medic") : ("Medic1", "Hero"), (Ai.SkillName1, Ai.Enemy!.name));
        Assert.Equal(heals, _logs.Contains("現在需要補血!!"));
        Assert.Null(Ai.MovePlace);
        // Lets the action play out, since the HP gain and the unchanged cell can only be judged
        // after it.
        _battle.Run(1.5f);
        Assert.Equal(new Vector2(10, 12), BattleHarness.CellOf(medic));
        Assert.Equal(heals, medic.GetData().HP1 > hp);
    }

    [Fact]
    public void Of_two_equally_strong_heal_skills_the_later_button_is_cast()
    {
        // MendA and MendB tie at 15 and the later wins; the weaker MendC comes last to show that
        // strength is compared before position. Attack skills on one target settle a tie the other
        // way, keeping the earlier button.
        var medic = _battle.Place(Armed(Foe("Medic", 20), Skill("MendA", 0, 15, "Heal"), Skill("MendB", 0, 15, "Heal"), Skill("MendC", 0, 9, "Heal")), 10, 12, enemy: true);
        _battle.Step();

        Ai.Think(medic.sceneObject);

        Assert.Equal("Medic2", Ai.SkillName1);
    }

    /// <summary>
    /// Being spent rules out a style 0 object but not a style 1 object. Style 2 goes by its rounds
    /// and, in round style 1, also needs a use left. Target 1 admits the enemy side and 2 the other
    /// side. Target 0 is tried only with an enemy unit, and passes except in round style 2.
    /// </summary>
    [Theory]
    // trigger style, who may set it off, spent, round style, uses left, fires in the coming round, the unit's side: collected
    [InlineData(0, 0, false, 0, 1, false, true, true)]
    [InlineData(0, 0, true, 0, 1, false, true, false)]
    [InlineData(0, 1, false, 0, 1, false, true, true)]
    [InlineData(0, 1, false, 0, 1, false, false, false)]
    [InlineData(0, 2, false, 0, 1, false, false, true)]
    [InlineData(0, 2, false, 0, 1, false, true, false)]
    [InlineData(1, 0, true, 0, 1, false, true, true)]
    [InlineData(1, 1, true, 0, 1, false, false, false)]
    [InlineData(1, 2, true, 0, 1, false, false, true)]
    [InlineData(1, 3, false, 0, 1, false, true, false)]
    [InlineData(2, 0, false, 1, 1, true, true, true)]
    [InlineData(2, 0, false, 1, 1, false, true, false)]
    [InlineData(2, 0, false, 1, 0, true, true, false)]
    [InlineData(2, 1, false, 2, 1, true, true, true)]
    [InlineData(2, 1, false, 2, 1, true, false, false)]
    [InlineData(2, 2, false, 2, 1, true, false, true)]
    [InlineData(2, 0, false, 2, 1, true, true, false)]
    public void A_healing_field_object_is_counted_by_its_trigger_rules_for_the_units_side(int style, int target, bool spent, int roundStyle, int times,
        bool comingRound, bool enemy, bool collected)
    {
        _battle.Globals();
        var unit = _battle.Place(Foe("Unit"), 10, 10, enemy: enemy);
        var spring = _battle.Touch(10, 12, "Spring", style: style, target: target, times: times, skills: "S_LanternMend");
        spring.Control = spent;
        spring.SceneActiveStyle1 = roundStyle;
        // The coming round is 2. Rounds 1 and 3 lie on either side of it, so a check that is off
        // by one in either direction fails.
        spring.ActiveRound1 = comingRound ? [2] : [1, 3];
        _battle.Step();
        Take(unit);

        Assert.Equal(collected ? ["Spring"] : [], Ai.CheckSceneTouchHeal().Select(t => t.name));
    }

    [Fact]
    public void Field_objects_count_once_and_only_for_heal_skills_the_master_list_knows()
    {
        _battle.Globals();
        var unit = _battle.Place(Foe("Unit"), 10, 10, enemy: true);
        _battle.Touch(9, 9, "Spikes", skills: "T_Caltrops");
        // The unknown name comes first to show that it is skipped without ending the scan, and two
        // known heals still yield a single entry.
        _battle.Touch(11, 11, "Spring", skills: ["S_Unknown", "S_LanternMend", "S_LanternWard"]);
        _battle.Step();
        Take(unit);

        Assert.Equal(["Spring"], Ai.CheckSceneTouchHeal().Select(t => t.name));
    }

    [Fact]
    public void Low_on_HP_and_without_a_heal_skill_a_unit_walks_to_the_strongest_healing_field_object_it_can_reach()
    {
        _battle.Globals();
        var medic = _battle.Place(Armed(Foe("Medic", 30), Skill("Bite", 1, 20)), 10, 12, enemy: true);
        _battle.Touch(10, 10, "Weak", skills: "S_LanternWard");
        _battle.Touch(12, 12, "Strong", skills: "S_LanternMend");
        // Ties with Strong and is nearer, one cell away against two, yet Strong is expected:
        // distance does not settle a tie in strength.
        _battle.Touch(11, 12, "AlsoStrong", skills: "S_LanternMend");
        _battle.Step();

        Ai.Think(medic.sceneObject);

        Assert.Contains("目前沒有可以使用的補血技能，進入場景偵測", _logs);
        // Cells are named by x and y run together, so "1212" is (12, 12).
        Assert.Equal("1212", Ai.MovePlace!.name);
        _battle.RunUntil(() => Ai.MovePlace == null, 2f);
        Assert.Equal(new Vector2(12, 12), BattleHarness.CellOf(medic));
    }

    [Fact]
    public void A_healing_field_object_out_of_reach_draws_the_unit_to_the_reachable_cell_nearest_it()
    {
        _battle.Globals();
        var medic = _battle.Place(Armed(Foe("Medic", 30, range: 1), Skill("Bite", 1, 20)), 10, 12, enemy: true);
        _battle.Touch(13, 14, "Spring", skills: "S_LanternMend");
        _battle.Step();

        Ai.Think(medic.sceneObject);

        // Of the cells one step away, (11, 12) and (10, 13) are both four steps from the spring,
        // but the first is nearer in a straight line, about 2.83 against 3.16.
        Assert.Equal("1112", Ai.MovePlace!.name);
    }

    [Fact]
    public void A_reachable_healing_field_object_naming_a_skill_the_master_list_lacks_makes_the_unit_stand_by()
    {
        _battle.Globals();
        var medic = _battle.Place(Foe("Medic", 30), 10, 12, enemy: true);
        _battle.Place(Foe("Other"), 13, 15, enemy: true);
        _battle.Touch(10, 10, "Spring", skills: "S_LanternMend");
        // One unknown name on a reachable object is enough to make the unit stand by, even though
        // Spring could be used and Odd also carries a known heal.
        _battle.Touch(12, 12, "Odd", skills: ["S_LanternMend", "S_Unknown"]);
        _battle.Step();

        Ai.Think(medic.sceneObject);

        Assert.Null(Ai.MovePlace);
        Assert.Contains(_logs, l => l.StartsWith("場景物件 Odd 的技能 S_Unknown 不在技能表中", StringComparison.Ordinal));
        Assert.True(_battle.HasActed("Medic"));
        Assert.Equal(new Vector2(10, 12), BattleHarness.CellOf(medic));
        // The unit counts as having acted at once, but the turn is handed back only later, so the
        // frames have to run before this can hold.
        Assert.True(_battle.RunUntil(() => _logs.Any(l => l.StartsWith("現在是 Enemy Medic", StringComparison.Ordinal)), 1.5f), "the turn was never handed back");
    }

    // ---- gathering -----------------------------------------------------------------------------

    [Theory]
    // an attack skill reaching the foe listed before the heal, the friends' HP (of 100): what is gathered
    [InlineData(false, 40, 70, "Medic1: Ally")]
    [InlineData(false, 40, 30, "Medic1: Ally, Mate")]
    [InlineData(false, 80, 60, "Medic1: Mate")]
    [InlineData(false, 60, 60, "Medic1: Ally")]
    [InlineData(false, 100, 100, "")]
    [InlineData(true, 80, 60, "Medic1: Foe")]
    [InlineData(true, 40, 70, "Medic1: Foe; Medic2: Ally")]
    public void A_free_choice_heal_is_gathered_for_friends_in_need_or_while_nothing_else_is_for_the_lowest(bool attackFirst, int ally, int mate, string gathered)
    {
        // The order decides the outcome. With 80 and 60 nobody is in need: a lone heal falls back
        // to the lowest friend, Mate, but after Bite has gathered the Foe that fallback is off. At
        // 60 each, the tie goes to Ally, and friends at full HP are not gathered at all.
        var skills = attackFirst ? new[] { Skill("Bite", 1, 20), Skill("Mend", 1, 15, "Heal") } : [Skill("Mend", 1, 15, "Heal")];
        var medic = _battle.Place(Armed(Foe("Medic"), skills), 10, 12, enemy: true);
        _battle.Place(Foe("Ally", ally), 10, 13, enemy: true);
        _battle.Place(Foe("Mate", mate), 11, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Foe"), 10, 11);
        _battle.Step();
        Take(medic);

        Ai.ActiveCheck();

        Assert.Equal(gathered, Gathered());
        Assert.Equal(gathered.Length > 0, Ai.ActiveFlag);
    }

    /// <summary>
    /// The slot moves on only if its skill exists and reaches somebody. From slot 2 it goes to 3 if
    /// the unit has one, otherwise back to 1. With slots 1 and 3 only, a unit at slot 2 gathers
    /// nothing and stays at 2 instead of skipping ahead.
    /// </summary>
    [Theory]
    // current slot, slots the unit has, the slot skill reaches the foe: the slot after, the log
    [InlineData(1, "1 2", true, 2, "報告! 1號位變為2號位了")]
    [InlineData(1, "1", true, 1, null)]
    [InlineData(2, "1 2", true, 1, "報告! 還原到1號位")]
    [InlineData(2, "1 2 3", true, 3, "報告! 2號位變為3號位了")]
    [InlineData(3, "1 2 3", true, 1, "報告!!!! 還原到1號位")]
    [InlineData(3, "1 2 3 4", true, 4, "報告!!!!  3號位變為4號位了")]
    [InlineData(4, "1 2 3 4", true, 1, "報告!!!! 還原到1號位")]
    [InlineData(1, "1 2", false, 1, null)]
    [InlineData(2, "1 3", true, 2, null)]
    [InlineData(5, "1 2", true, 5, null)]
    public void A_slot_rotation_unit_gathers_only_its_slot_skill_and_moves_the_slot_on_when_it_reaches_somebody(int slot, string spaces, bool inReach,
        int next, string? report)
    {
        var skills = spaces.Split(' ').Select(s => Skill("Slot" + s, 1, 10, space: int.Parse(s))).ToArray();
        var caster = _battle.Place(Armed(Foe("Caster", style: 1), skills), 10, 12, enemy: true);
        // Row 8 is four cells off, beyond the skill's range of 1. The unit could walk three cells
        // closer, but gathering measures from where it stands.
        _battle.Place(BattleHarness.Unit("Foe"), 10, inReach ? 11 : 8);
        caster.AutoCount1 = slot;
        _battle.Step();
        Take(caster);

        Ai.ActiveCheck();

        // Buttons follow arming order, not slot number. A missing slot gives "Caster0", which the
        // condition on the next line keeps from being used.
        var slotButton = "Caster" + (Array.FindIndex(skills, s => s.Space == slot) + 1);
        Assert.Equal(inReach && skills.Any(s => s.Space == slot) ? slotButton + ": Foe" : "", Gathered());
        Assert.Equal(next, caster.AutoCount1);
        Assert.Equal(report != null ? 1 : 0, _logs.Count(l => l.StartsWith("報告!", StringComparison.Ordinal)));
        if (report != null) Assert.Contains(report, _logs);
    }

    // ---- target and skill ----------------------------------------------------------------------

    [Fact]
    public void The_unit_lowest_in_HP_anywhere_in_reach_is_served_a_friend_to_heal_before_a_foe_to_hit()
    {
        var medic = _battle.Place(Armed(Foe("Medic"), Skill("Bite", 1, 20), Skill("Mend", 1, 15, "Heal")), 10, 12, enemy: true);
        _battle.Place(Foe("Ally", 30), 10, 13, enemy: true);
        _battle.Place(BattleHarness.Unit("Foe", hp: 40), 10, 11);
        _battle.Step();
        Take(medic);

        Ai.ActiveCheck();
        // Needs the checkList that ActiveCheck has just filled. The Ally's 30 beats the Foe's 40
        // across both buttons, and the skill follows from the target.
        Ai.HPCheck(Ai.checkList);

        Assert.Equal(("Ally", "Medic2"), (Ai.Enemy!.name, Ai.SkillName1));
    }

    [Theory]
    // the amounts of the first and second skill reaching the same foe: the button chosen
    [InlineData(20, 35, "Caster2")]
    [InlineData(35, 20, "Caster1")]
    [InlineData(20, 20, "Caster1")]
    public void Of_two_skills_on_one_target_the_strictly_stronger_is_chosen(int first, int second, string chosen)
    {
        var caster = _battle.Place(Armed(Foe("Caster"), Skill("A", 1, first), Skill("B", 2, second)), 10, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Foe", hp: 40), 10, 11);
        _battle.Step();
        Take(caster);

        Ai.ActiveCheck();
        Ai.HPCheck(Ai.checkList);

        Assert.Equal(("Foe", chosen), (Ai.Enemy!.name, Ai.SkillName1));
        // The switch is logged only when a stronger skill displaces the one already held: 20 then
        // 35 logs once, 35 then 20 or a tie not at all.
        Assert.Equal(second > first ? 1 : 0, _logs.Count(l => l.StartsWith("更換了技能從 ", StringComparison.Ordinal)));
    }

    [Theory]
    // the second foe's HP against the first's 40: the target (a later foe of equal HP displaces an earlier one)
    [InlineData(40, "Second")]
    [InlineData(41, "First")]
    [InlineData(39, "Second")]
    public void Between_two_foes_the_lower_raw_HP_is_the_target_and_a_tie_goes_to_the_later(int second, string target)
    {
        var caster = _battle.Place(Armed(Foe("Caster"), Skill("A", 1, 20)), 10, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("First", hp: 40, maxHp: 100), 10, 11);
        // The larger maximum separates raw HP from percentage: 41 of 200 is 20.5 %, well under
        // First's 40 %, yet First remains the target.
        _battle.Place(BattleHarness.Unit("Second", hp: second, maxHp: 200), 11, 12);
        _battle.Step();
        Take(caster);

        Ai.ActiveCheck();
        Ai.HPCheck(Ai.checkList);

        Assert.Equal(target, Ai.Enemy!.name);
    }

    // ---- rules -------------------------------------------------------------------------------

    [Theory]
    // the rule's unit, its position, its target: the position returned and the unit taken as target
    [InlineData("Other", 12f, 14f, "", 0f, 0f, null)]
    [InlineData("Raider", 12f, 14f, "", 12f, 14f, null)]
    [InlineData("Raider", 12f, 14f, "Guard", 0f, 0f, "GuardA")]
    [InlineData("Raider", 12f, 14f, "Fallen", 0f, 0f, null)]
    [InlineData("Raider", 0f, 0f, "Brazier", 11f, 9f, null)]
    [InlineData("Raider", 0f, 0f, "Nothing", 0f, 0f, null)]
    public void A_scene_rule_gives_a_position_or_fixes_a_target_by_template_a_named_field_object_giving_its_cell(string who, float x, float y, string target,
        float ox, float oy, string? fixedTarget)
    {
        var raider = _battle.Place(Foe("Raider"), 10, 12, enemy: true);
        // The name differs from the template on purpose: the rule says "Guard" and has to find
        // GuardA through PrefabName1.
        _battle.Place(BattleHarness.Unit("GuardA").Also(u => u.PrefabName1 = "Guard"), 9, 9);
        // A unit with no HP is not taken as the target, and the rule's own position is not used in
        // its place.
        _battle.Place(BattleHarness.Unit("FallenA", hp: 0).Also(u => u.PrefabName1 = "Fallen"), 8, 8);
        _battle.Touch(11, 9, "Brazier");
        _battle.Step();
        Ai.NPCRule.Add(new AutoActive.RoleRule { name = who, postion = new Vector2(x, y), Target = target });
        Take(raider);

        // The call answers in two ways: it returns a cell, with (0, 0) for none, and sets Enemy
        // when the rule names a living unit.
        Assert.Equal(new Vector2(ox, oy), Ai.checktarget(raider.sceneObject));
        Assert.Equal(fixedTarget, Ai.Enemy?.name);
    }
}

internal static class TestRecordExtensions
{
    /// <summary>The record after <paramref name="change"/>, for building records in one expression.</summary>
    public static PropertyBasic Also(this PropertyBasic record, Action<PropertyBasic> change)
    {
        // Changes the record passed in and returns that same object, not a copy, so a record
        // shared between units would change for all of them.
        change(record);
        return record;
    }
}
