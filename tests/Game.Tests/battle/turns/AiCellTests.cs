using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// Where a computer unit with nothing in reach walks, on small boards: its target by score, the
/// cell from which its skill would reach it (random among several, through the battle's random
/// source), the fallbacks, a rule's position, and the turns that cannot be carried out.
/// </summary>
[Collection("engine")]
public sealed class AiCellTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 5);
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    private AutoActive Ai => _battle.ai;

    private static Magie Skill(string name, int range, int hurt = 20, string skillClass = "Skill", int space = 0) =>
        BattleHarness.Diamond(name, range, hurt, skillClass, space);

    private static PropertyBasic Seeker(int range, int style = 0, int hp = 100, params Magie[] skills)
    {
        var unit = BattleHarness.Unit("Seeker", hp: hp, maxHp: 100, auto: true, range: range);
        unit.AutoStyle1 = style;
        foreach (var skill in skills) BattleHarness.Arm(unit, skill);
        return unit;
    }

    /// <summary>The AI takes the unit's turn with its reachable cells shown, as the walk's choice sees them.</summary>
    private List<SceneObject> Take(PlayerPoint unit, string? target = null)
    {
        Ai.clean();
        Ai.Master1 = unit.sceneObject;
        Ai.SkillButton = new List<string?>(unit.GetComponent<Drag>()!.SkillList1);
        if (target != null) Ai.Enemy = _battle.Unit(target).sceneObject;
        Move3.MoveCheck(unit.sceneObject);
        return unit.GetComponent<Drag>()!.CanMovePlace();
    }

    private void Draws(params int[] ints) => Engine.Random.source = new ScriptedRandom().Ints(ints);

    // ---- the target ----------------------------------------------------------------------------

    [Theory]
    // the first and second opponent (row, HP) seen from row 9: the target, and whether it was taken on an equal score
    [InlineData(12, 40, 10, 41, "Second", true)]
    [InlineData(10, 41, 12, 40, "First", false)]
    [InlineData(14, 10, 10, 12, "Second", true)]
    [InlineData(10, 12, 14, 10, "First", false)]
    [InlineData(14, 10, 10, 13, "First", false)]
    public void The_target_is_the_opponent_of_lowest_half_distance_plus_HP_the_nearer_on_an_equal_score(int firstY, int firstHp, int secondY, int secondHp,
        string target, bool tie)
    {
        var seeker = _battle.Place(Seeker(3), 10, 9, enemy: true);
        _battle.Place(BattleHarness.Unit("First", hp: firstHp), 10, firstY);
        _battle.Place(BattleHarness.Unit("Second", hp: secondHp), 10, secondY);
        _battle.Step();
        Take(seeker);

        Ai.TagDistanceCheck();

        Assert.Equal(target, Ai.Enemy!.name);
        Assert.Equal(tie, _logs.Contains("因綜合值相同，更換距離較近的敵人 " + target));
        Assert.Contains(_logs, l => l.StartsWith("最接近的敵人 " + target, StringComparison.Ordinal));
    }

    [Fact]
    public void A_target_already_fixed_stays_and_without_any_opponent_none_is_found()
    {
        var seeker = _battle.Place(Seeker(3), 10, 9, enemy: true);
        _battle.Place(BattleHarness.Unit("Guard", hp: 90), 10, 14);
        _battle.Place(BattleHarness.Unit("Weak", hp: 5), 10, 10);
        _battle.Step();
        Take(seeker, "Guard");

        Ai.TagDistanceCheck();
        Assert.Equal("Guard", Ai.Enemy!.name);
        Assert.Contains(_logs, l => l.StartsWith("現有敵人 Guard", StringComparison.Ordinal));

        foreach (var unit in MapUtility.FindPlayers()) unit.GetComponent<PlayerPoint>()!.GetData().HP1 = 0;
        Take(seeker);
        Ai.TagDistanceCheck();
        Assert.Null(Ai.Enemy);
        Assert.Contains("找了半天還是沒有敵人啊！", _logs);
    }

    // ---- the cell ------------------------------------------------------------------------------

    [Fact]
    public void The_first_skill_that_reaches_somebody_from_a_cell_decides_whether_it_is_a_cell_that_reaches_the_target()
    {
        // From 10 11 the short skill reaches only Other, though the long one would reach Target
        // from there: that is no hit cell. From 11 10 only the long one reaches, and it reaches Target.
        var seeker = _battle.Place(Seeker(1, skills: [Skill("Short", 2), Skill("Long", 3)]), 10, 10, enemy: true);
        _battle.Place(BattleHarness.Unit("Other"), 10, 13);
        _battle.Place(BattleHarness.Unit("Target"), 12, 12);
        _battle.Step();
        var cells = Take(seeker, "Target");
        Draws(0);

        Ai.CheckPostion(cells);

        Assert.Equal("1110", Ai.MovePlace!.name);
    }

    [Theory]
    // the draw among the hit cells (in the board's order): the cell walked to
    [InlineData(0, "1011")]
    [InlineData(1, "1110")]
    public void Among_several_cells_that_reach_the_target_one_is_drawn_from_the_battles_random_source(int draw, string cell)
    {
        var seeker = _battle.Place(Seeker(2, skills: Skill("Bite", 1)), 10, 10, enemy: true);
        _battle.Place(BattleHarness.Unit("Target"), 11, 11);
        _battle.Step();
        var cells = Take(seeker, "Target");
        var random = new ScriptedRandom().Ints(draw);
        Engine.Random.source = random;

        Ai.CheckPostion(cells);

        Assert.Equal(cell, Ai.MovePlace!.name);
        Assert.True(random.done);
    }

    [Fact]
    public void Without_a_cell_that_reaches_the_target_the_unit_heads_for_the_cell_nearest_it_among_those_that_reach_somebody_else()
    {
        // Cells 10 10, 10 11, 9 11 and 11 11 reach Other; of them 11 11 is the nearest to Target.
        var seeker = _battle.Place(Seeker(2, skills: Skill("Bite", 2)), 10, 10, enemy: true);
        _battle.Place(BattleHarness.Unit("Other"), 10, 12);
        _battle.Place(BattleHarness.Unit("Target"), 13, 15);
        _battle.Step();
        var cells = Take(seeker, "Target");

        Ai.CheckPostion(cells);

        Assert.Equal("1111", Ai.MovePlace!.name);
    }

    [Fact]
    public void Reaching_nobody_from_any_cell_the_unit_heads_for_the_reachable_cell_nearest_its_target()
    {
        var seeker = _battle.Place(Seeker(2, skills: Skill("Bite", 1)), 10, 10, enemy: true);
        _battle.Place(BattleHarness.Unit("Target"), 13, 15);
        _battle.Step();
        var cells = Take(seeker, "Target");

        Ai.CheckPostion(cells);

        Assert.Equal("1012", Ai.MovePlace!.name);
    }

    [Fact]
    public void Without_a_target_the_unit_walks_to_a_reachable_cell_drawn_from_the_battles_random_source()
    {
        var seeker = _battle.Place(Seeker(1), 10, 10, enemy: true);
        _battle.Step();
        var cells = Take(seeker);
        Draws(3);

        Ai.CheckPostion(cells);

        Assert.Same(cells[3], Ai.MovePlace);
    }

    [Theory]
    // the slots the unit has: its slot after casting its heal where it stands
    [InlineData("1 2", 2)]
    [InlineData("1", 1)]
    public void A_slot_rotation_unit_whose_heal_finds_nobody_in_need_casts_it_where_it_stands_and_moves_its_slot_on(string spaces, int next)
    {
        var skills = spaces.Split(' ').Select(s => Skill("Slot" + s, 1, 10, s == "1" ? "Heal" : "Skill", int.Parse(s))).ToArray();
        var priest = _battle.Place(Seeker(2, style: 1, hp: 90, skills: skills), 10, 10, enemy: true);
        _battle.Place(BattleHarness.Unit("Hero"), 10, 15);
        _battle.Step();

        Ai.Think(priest.sceneObject);

        Assert.Equal(("Seeker1", "Seeker", next), (Ai.SkillName1, Ai.Enemy!.name, priest.AutoCount1));
        Assert.Null(Ai.MovePlace);
        _battle.Run(1f);
        Assert.Equal((new Vector2(10, 10), 100), (BattleHarness.CellOf(priest), priest.GetData().HP1));
    }

    [Theory]
    // the rule's position: the cell walked to (the unit's own; between two cells, the first in the board's order)
    [InlineData(10f, 10f, "1010")]
    [InlineData(10.5f, 12f, "1012")]
    [InlineData(13f, 15f, "1013")]
    public void A_rule_position_draws_the_unit_to_the_reachable_cell_nearest_it(float x, float y, string cell)
    {
        var seeker = _battle.Place(Seeker(3), 10, 10, enemy: true);
        _battle.Step();
        Take(seeker);

        Ai.PostionDistancCheck(new Vector2(x, y));

        Assert.Equal(cell, Ai.MovePlace!.name);
    }

    // ---- turns that cannot be carried out ------------------------------------------------------

    [Fact]
    public void A_unit_with_no_reachable_cell_walking_to_its_rule_position_stands_by_instead_of_stalling()
    {
        // A stone under the unit leaves it no cell to stand on, its own included.
        var seeker = _battle.Place(Seeker(2), 10, 10, enemy: true);
        _battle.Place(Seeker(2).Also(u => u.Name1 = "Other"), 13, 15, enemy: true);
        _battle.Stone(10, 10);
        _battle.Step();
        Ai.NPCRule.Add(new AutoActive.RoleRule { name = "Seeker", postion = new Vector2(12, 12) });

        Ai.Think(seeker.sceneObject);

        Assert.Null(Ai.MovePlace);
        Assert.Contains("沒有可以移動的格子：Seeker 原地待機。", _logs);
        Assert.True(_battle.HasActed("Seeker"));
        Assert.True(_battle.RunUntil(() => HandedBack("Seeker"), 1.5f));
    }

    [Theory]
    // the unit's style and the slots of its skills (its current slot is 1): it stands by, or walks toward its target
    [InlineData(1, "2", true)]
    [InlineData(2, "2", true)]
    [InlineData(2, "1", false)]
    public void A_unit_of_another_style_without_a_skill_for_its_slot_stands_by_instead_of_walking(int style, string spaces, bool standsBy)
    {
        var skills = spaces.Split(' ').Select(s => Skill("Slot" + s, 1, 10, space: int.Parse(s))).ToArray();
        var seeker = _battle.Place(Seeker(2, style: style, skills: skills), 10, 10, enemy: true);
        _battle.Place(Seeker(2).Also(u => u.Name1 = "Other"), 13, 15, enemy: true);
        _battle.Place(BattleHarness.Unit("Hero"), 10, 15);
        _battle.Step();

        Ai.Think(seeker.sceneObject);

        Assert.Equal(standsBy, _logs.Contains("第 1 號位沒有技能：Seeker 原地待機。"));
        Assert.Equal(standsBy, _battle.HasActed("Seeker"));
        Assert.Equal(standsBy ? null : "1012", Ai.MovePlace?.name);
        Assert.True(_battle.RunUntil(() => HandedBack("Seeker"), 2f));
        Assert.Equal(standsBy ? new Vector2(10, 10) : new Vector2(10, 12), BattleHarness.CellOf(seeker));
    }

    private bool HandedBack(string unit) => _logs.Any(l => l.StartsWith("現在是 Enemy " + unit, StringComparison.Ordinal));
}
