/*
 * Checks how a single hit or heal changes a unit. Most tests place a target, call its Attack with
 * a source name, a raw amount and a skill class, and read HP, stored fields or displays
 * afterwards; others call the calculations behind it directly. The source name decides whether
 * traits and defence apply, and the class decides which defence is used or whether the amount
 * heals. The last tests run the battle on to see whether a hit by a side's last actor ends that
 * side's turn.
 */
using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>One hit resolved on a unit: raw amount, traits of both sides, defence, the floor of one point, heals.</summary>
[Collection("engine")]
public sealed class HitTests : IDisposable
{
    /// <summary>
    /// A frame of 0.125 s is an exact binary fraction, so sums of frames carry no rounding and a
    /// wait such as 0.75 s ends on exactly the sixth frame.
    /// </summary>
    private readonly BattleHarness _battle = new(frame: 0.125f);

    public void Dispose() => _battle.Dispose();

    private static PropertyBasic.Race_Basic T(int style, float percent, float flat = 0) => BattleHarness.Trait(style, percent, flat);

    /// <summary>A physical defence of 30 (D 8: 24 + 3 + 3) and a magic defence of 2 × (8 + 10) = 36, taking 10 percent less physical damage.</summary>
    private PlayerPoint Target(int hp = 200) =>
        _battle.Place(BattleHarness.Unit("Foe", hp: hp, strength: 6, speed: 6, defense: 8, traits: [T(4, 10)]), 10, 12, enemy: true);

    /// <summary>
    /// The trait of style 2 raises physical damage dealt by 20 percent, 100 to 120; magic damage is
    /// left as it is.
    /// </summary>
    private PlayerPoint Hero() => _battle.Place(BattleHarness.Unit("Hero", traits: [T(2, 20)]), 10, 11);

    [Theory]
    // A unit's skill: 120 after its traits, 108 after the target's, less the defence of 30.
    [InlineData("Hero", 100, 78)]
    // A field object: defence, no traits of either side.
    [InlineData("Trap", 100, 70)]
    // A source no longer on the board, and an object that is not a unit: no traits either.
    [InlineData("Gone", 100, 70)]
    [InlineData("Map", 100, 70)]
    // A tick of damage over rounds: neither defence nor traits.
    [InlineData("1", 12, 12)]
    // Below the defence a hit still takes one point.
    [InlineData("Trap", 30, 1)]
    [InlineData("Trap", 5, 1)]
    [InlineData("Trap", -40, 1)]
    public void A_physical_hit_takes_its_amount_after_traits_less_the_defence_and_at_least_one_point(string source, int raw, int taken)
    {
        // Hero and Trap are on the board in every row, so the rows differ by source name and
        // amount alone. For a source that is not a unit the target's own reduction drops out too:
        // 100 − 30 = 70, where 90 − 30 would give 60.
        var foe = Target();
        Hero();
        new SceneObject("Trap") { tag = "SceneTouch" };
        new SceneObject("Map");
        _battle.Step();

        foe.Attack(source, raw, "Skill", BattleHarness.Skill(), true);

        Assert.Equal(200 - taken, _battle.Hp("Foe"));
    }

    /// <summary>
    /// 51 leaves 51 − 50 = 1, the same as the floor, so 52 is the first amount that shows the
    /// subtraction itself.
    /// </summary>
    [Theory]
    // Defence 50 (D 12: 42 + 3 + 5), no traits: 50 and 40 both take one point.
    [InlineData(50, "Skill", 1)]
    [InlineData(40, "Skill", 1)]
    [InlineData(51, "Skill", 1)]
    [InlineData(52, "Skill", 2)]
    // Magic defence 100 (D 20, M 10: 80 + 20).
    [InlineData(100, "Magic", 1)]
    [InlineData(130, "Magic", 30)]
    public void The_defence_of_the_class_is_taken_off_the_raw_amount(int raw, string skillClass, int taken)
    {
        // The two targets differ so that each class meets its own round defence, 50 or 100. The
        // halves of Speed 7 and Strength 11 are cut separately, to 3 and 5.
        var stats = skillClass == "Skill"
            ? BattleHarness.Unit("Foe", hp: 100, strength: 11, speed: 7, defense: 12)
            : BattleHarness.Unit("Foe", hp: 100, magic: 10, defense: 20);
        var foe = _battle.Place(stats, 10, 12, enemy: true);
        _battle.Step();

        foe.Attack("Trap", raw, skillClass, BattleHarness.Skill(skillClass), true);

        Assert.Equal(100 - taken, _battle.Hp("Foe"));
    }

    /// <summary>
    /// Physical defence multiplies Defense by 3, 3.5, 4 or 4.5 in these rows, magic defence by 2,
    /// 3, 3.5 or 4 plus twice Magic. Each product is cut on its own: 13 × 3.5 = 45.5 gives 45, and
    /// the halves of 11 and 7 add 5 + 3 = 8, not 9. Negative stats lower the result, with −7 / 2
    /// cut to −3.
    /// </summary>
    [Theory]
    // D, M, S, P → physical, magic: the four bands of Defense, single-precision products cut toward zero.
    [InlineData(9, 10, 11, 7, 27 + 5 + 3, 38)]
    [InlineData(12, 10, 11, 7, 42 + 5 + 3, 56)]
    [InlineData(13, 0, 0, 0, 45, 39)]
    [InlineData(15, 10, 11, 7, 60 + 5 + 3, 52 + 20)]
    [InlineData(19, 3, 1, 1, 76, 66 + 6)]
    [InlineData(20, 10, 11, 7, 90 + 5 + 3, 100)]
    [InlineData(21, 0, 0, 0, 94, 84)]
    [InlineData(-3, 2, -7, -5, -9 - 3 - 2, -2)]
    public void Defence_follows_the_band_of_Defense(int d, int m, int s, int p, int physical, int magic)
    {
        var foe = _battle.Place(BattleHarness.Unit("Foe", strength: s, speed: p, magic: m, defense: d), 10, 12, enemy: true);

        // Code 1 asks for the physical defence and code 2 for the magic one; 0 and 3 give 0.
        Assert.Equal((physical, magic, 0, 0), (foe.CalculateDefend(1), foe.CalculateDefend(2), foe.CalculateDefend(0), foe.CalculateDefend(3)));
    }

    /// <summary>
    /// Stat codes 1 to 4 stand for Strength, Health, Speed and Magic. Each product is cut before
    /// the sum, so the third row gives 10 + 7 = 17, although 10.5 + 7.5 would be 18.
    /// </summary>
    [Theory]
    // Strength 20 × 1.5, Magic 9 × 0.5 (4.5 cut to 4), base 10.
    [InlineData(1, 1.5f, 4, 0.5f, 10, 44)]
    // A code outside 1..4 adds nothing: only the base.
    [InlineData(5, 3f, 0, 9f, 7, 7)]
    // Health 14 × 0.75 = 10.5 → 10; Speed 6 × 1.25 = 7.5 → 7.
    [InlineData(2, 0.75f, 3, 1.25f, 0, 17)]
    // Negative multipliers cut toward zero: −10.5 → −10.
    [InlineData(2, -0.75f, 0, 0f, 3, -7)]
    public void The_raw_amount_adds_two_stat_products_and_the_base(int main, float mainFactor, int second, float secondFactor, int baseHurt, int raw)
    {
        var role = BattleHarness.Unit("Hero", strength: 20, health: 14, speed: 6, magic: 9);
        var skill = BattleHarness.Skill(baseHurt: baseHurt, main: main, mainFactor: mainFactor, second: second, secondFactor: secondFactor);
        // This unit only hosts the call. The stats come from the record passed in, which is never
        // placed on the board.
        var unit = _battle.Place(BattleHarness.Unit("Foe"), 10, 12, enemy: true);

        // Both ways to the raw amount must agree; note that they take the skill and the record in
        // opposite order.
        Assert.Equal(raw, _battle.map.skillATK(skill, role));
        Assert.Equal(raw, unit.CalculateSkill(role, skill));
    }

    /// <summary>
    /// 90 + 30 stops at 100, so only 10 points are gained, yet the number shown is 30. It appears
    /// among the heal numbers and not among the damage numbers.
    /// </summary>
    [Fact]
    public void A_heal_adds_its_amount_up_to_MaxHP_skipping_the_defence_and_shows_the_amount_asked()
    {
        var art = BattleHarness.Art("T_Heal", count: 1);
        var ally = _battle.Place(BattleHarness.Unit("Ally", hp: 90, maxHp: 100, defense: 30), 10, 12);
        _battle.Step();

        ally.Attack("Trap", 30, "Heal", BattleHarness.Skill("Heal", art: art), true);
        _battle.Step();

        Assert.Equal(100, _battle.Hp("Ally"));
        Assert.Equal(["30"], _battle.Numbers("Ally", heal: true));
        Assert.Empty(_battle.Numbers("Ally"));
    }

    /// <summary>
    /// Each step is cut before the next: 49 × 1.5 = 73.5 gives 73, so HP ends at 20 + 73 = 93.
    /// Multiplying both traits first would give 74.
    /// </summary>
    [Fact]
    public void A_heal_goes_through_the_healers_traits_and_then_the_healed_units()
    {
        var healer = _battle.Place(BattleHarness.Unit("Healer", traits: [T(9, 10)]), 10, 11);
        var ally = _battle.Place(BattleHarness.Unit("Ally", hp: 20, maxHp: 200, traits: [T(10, 50)]), 10, 12);
        _battle.Step();

        ally.Attack("Healer", 45, "Heal", BattleHarness.Skill("Heal"), true);

        // 45 → 49 (49.5 cut), then 73.
        Assert.Equal(93, _battle.Hp("Ally"));
        Assert.Equal(100, healer.GetData().HP1);
    }

    /// <summary>
    /// A trait of −300 percent turns 20 into −40, and 30 − 40 = −10. HP is not held at 0, and the
    /// unit's status is marked at once.
    /// </summary>
    [Fact]
    public void A_heal_turned_negative_by_traits_lowers_HP_and_can_kill()
    {
        _battle.Place(BattleHarness.Unit("Healer", traits: [T(9, -300)]), 10, 11);
        var ally = _battle.Place(BattleHarness.Unit("Ally", hp: 30), 10, 12);
        _battle.Step();

        ally.Attack("Healer", 20, "Heal", BattleHarness.Skill("Heal"), true);

        Assert.Equal(-10, _battle.Hp("Ally"));
        Assert.True(_battle.Status("Ally").LiveOrDie);
    }

    [Fact]
    public void A_resolved_hit_keeps_its_source_and_skill_for_the_displays_and_clears_its_amount_and_class()
    {
        var art = BattleHarness.Art("T_Anim", hitAnim: 3);
        var foe = Target();
        var skill = BattleHarness.Skill(art: art);
        _battle.Step();

        foe.Attack("Trap", 100, "Skill", skill, true);

        // Damage and class are cleared once the hit is resolved, while the source and the skill
        // stay for displays that play later.
        Assert.Equal(("Trap", 0, ""), (foe.Attacker, foe.Damage, foe.SkillClass));
        Assert.Same(skill, foe.mage);
        // AfterHp still reads 1, although the hit has already taken 70 of the 200 HP.
        Assert.Equal(1f, foe.AfterHp);
        var animator = foe.GetComponent<Animator>()!;
        Assert.Equal((3, true), (animator.GetInteger("SkillNumber"), animator.GetBool("SkillHurt")));
        Assert.True(_battle.turns.stopallState);

        // Nine frames later the hurt animation values have been reset.
        _battle.Run(1.125f);
        Assert.Equal((0, false), (animator.GetInteger("SkillNumber"), animator.GetBool("SkillHurt")));
    }

    /// <summary>
    /// An unknown class is stored but not resolved, so Damage and SkillClass keep their values,
    /// unlike after a resolved hit, and no number, animation or input stop follows.
    /// </summary>
    [Fact]
    public void A_hit_of_another_class_changes_nothing_and_keeps_what_was_stored()
    {
        var foe = Target();
        _battle.ToPlayerInput();

        foe.Attack("Trap", 100, "Poison", BattleHarness.Skill("Poison"), true);
        _battle.Run(1f);

        Assert.Equal(200, _battle.Hp("Foe"));
        Assert.Equal((100, "Poison"), (foe.Damage, foe.SkillClass));
        Assert.Empty(_battle.Numbers("Foe"));
        Assert.False(_battle.turns.stopallState);
        Assert.Equal(0, foe.GetComponent<Animator>()!.GetInteger("SkillNumber"));
    }

    /// <summary>
    /// Throws accepts this exact exception type only. HP is unchanged, so the missing skill is
    /// noticed before anything is taken.
    /// </summary>
    [Fact]
    public void A_hit_needs_a_skill()
    {
        var foe = Target();

        Assert.Throws<ArgumentNullException>(() => foe.Attack("Trap", 10, "Skill", null!, true));
        Assert.Equal(200, _battle.Hp("Foe"));
    }

    /// <summary>
    /// The second row passes the hero's record but the trap as source, which leaves out the traits
    /// of both sides: 70 instead of 78. Magic gives 50 − 36 = 14, as neither unit's trait touches
    /// it. Where a real hit would take one point, 20 is predicted as 0.
    /// </summary>
    [Theory]
    // Damage: raw less the defence, never below 0; traits of both sides from the attacker's record.
    [InlineData("Skill", 100, true, 78)]
    [InlineData("Skill", 100, false, 70)]
    [InlineData("Skill", 20, true, 0)]
    [InlineData("Magic", 50, true, 14)]
    // A heal is not capped in the prediction.
    [InlineData("Heal", 500, true, 500)]
    [InlineData("Poison", 100, true, 0)]
    public void The_prediction_computes_the_hit_without_the_floor_of_one_point(string skillClass, int baseHurt, bool fromUnit, int predicted)
    {
        var foe = Target();
        var hero = Hero();
        var trap = new SceneObject("Trap") { tag = "SceneTouch" };

        var amount = foe.CountDamage(BattleHarness.Skill(skillClass, baseHurt), hero.GetData(), fromUnit ? hero.sceneObject : trap);

        Assert.Equal(predicted, amount);
    }

    /// <summary>
    /// The wait is the skill's 0.5 s plus the forced move's 0.25 s. After five frames, 0.625 s, the
    /// side is still active; the sixth reaches 0.75 s and ends it.
    /// </summary>
    [Fact]
    public void The_last_actor_ends_its_side_once_the_skills_action_and_any_forced_move_are_over()
    {
        var art = BattleHarness.Art("T_Last", time: 0.5f);
        Hero();
        var foe = Target();
        _battle.Step();
        // These two settings make the hero its side's last actor; the tests below use the same
        // setup to show what does not end the side.
        _battle.Status("Hero").roundcount = 1;
        _battle.ai.AlmostLastOne1 = true;
        _battle.ai.Move_Time = 0.25f;

        foe.Attack("Hero", 100, "Skill", BattleHarness.Skill(art: art), true);
        _battle.Run(0.625f);
        Assert.Equal(1, _battle.turns.nowActive);

        _battle.Run(0.125f);
        Assert.Equal(0, _battle.turns.nowActive);
        Assert.True(_battle.ai.LastOneFlag1);
    }

    /// <summary>
    /// The first two rows allow the end of the side but name a source that is not a unit; the third
    /// names the hero but passes false for the check.
    /// </summary>
    [Theory]
    // A field object's hit, a tick, a hit that may not end the side: no end.
    [InlineData("Trap", true)]
    [InlineData("1", true)]
    [InlineData("Hero", false)]
    public void Other_hits_end_no_side(string source, bool check)
    {
        Hero();
        var foe = Target();
        new SceneObject("Trap") { tag = "SceneTouch" };
        _battle.Step();
        _battle.Status("Hero").roundcount = 1;
        _battle.ai.AlmostLastOne1 = true;

        foe.Attack(source, 100, "Skill", BattleHarness.Skill(), check);
        // Three seconds, far beyond the wait, so an end that was merely late would still be seen.
        _battle.Run(3f);

        Assert.Equal(1, _battle.turns.nowActive);
        Assert.False(_battle.ai.LastOneFlag1);
    }

    /// <summary>
    /// The hero leaves the turn list and the board right after the hit, while the wait is still
    /// pending. The damage of 78 stands because it was taken during the call to Attack.
    /// </summary>
    [Fact]
    public void A_last_actor_that_leaves_the_board_before_its_wait_is_over_ends_no_side()
    {
        var hero = Hero();
        var foe = Target();
        _battle.Step();
        _battle.Status("Hero").roundcount = 1;
        _battle.ai.AlmostLastOne1 = true;

        foe.Attack("Hero", 100, "Skill", BattleHarness.Skill(), true);
        _battle.turns.DestroyPlayer(hero.sceneObject);
        EngineObject.Destroy(hero.sceneObject);
        _battle.Run(3f);

        Assert.Equal(1, _battle.turns.nowActive);
        Assert.Equal(200 - 78, _battle.Hp("Foe"));
    }
}
