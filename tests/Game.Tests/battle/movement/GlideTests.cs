/*
 * Tests the coroutine `MoveActive`, which carries a pushed unit to its landing cell over several
 * steps. Tests that need a curve register one through the local `Skill` helper; the glide is then
 * started directly or through `PushMainActive`, and the harness clock is stepped while position,
 * log lines and the trap's state are read. Board pictures start at x = 8 and end with row y = 8,
 * so in "Ca...." the unit `a` stands at (9, 8).
 */
using Engine;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>A unit moved by force glides along the skill's curve, ends exactly on its cell and sets off the field object there.</summary>
[Collection("engine")]
public sealed class GlideTests
{
    /// <summary>A skill whose art setting holds one movement curve per duration, each from 0 to <paramref name="arrival"/>.</summary>
    private static Magie Skill(string id, float arrival, params float[] durations)
    {
        var table = new CurveTable { curves = durations.Select(d => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(d, arrival))).ToList() };
        // The key must end in the same id that goes into `MID1`, because the glide finds its
        // curves through the skill.
        ResourceLoader.Preload("SkillArtSetting_" + id, ResourceLib.SCENE_CACHE, new SkillArtSetting { MoveCurve = table, DamageCount = 1, OperationTime = 0.5f });
        var skill = BattleHarness.Skill();
        skill.MID1 = id;
        return skill;
    }

    [Fact]
    public void The_glide_starts_inside_the_call_follows_the_curve_and_ends_exactly_on_the_cell()
    {
        using var board = new MoveBoard("Ca....");
        var a = board.pieces['a'];
        // The z of 0.5 is there to be cleared: it must read 0 right after the start, before any
        // step, which shows that the glide's first part runs inside the call.
        a.transform.localPosition = new Vector3(9, 8, 0.5f);
        // The curves end on 2, not 1, yet the unit must land exactly on its cell, so progress has
        // to be measured against the curve's end value.
        var skill = Skill("Glide", 2f, 0.5f, 0.5f, 0.5f);
        using var lines = new LogCollector(LogType.Log);

        board.map.StartRoutine(board.map.MoveActive(board.caster, a, new Vector2(12, 8), skill));
        Assert.Equal(new Vector3(9, 8, 0), a.transform.localPosition);
        Assert.Contains(lines, l => l.StartsWith("推移 a 開始，從 (9.00, 8.00)", StringComparison.Ordinal));

        var xs = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            board.battle.Step();
            xs.Add(a.transform.localPosition.x);
        }
        // Equal to its own sorted copy, the list shows that the unit never slides back; the next
        // check rules out a single jump from 9 to 12.
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Contains(xs, x => x > 9.5f && x < 11.5f);
        Assert.Equal(new Vector3(12, 8, 0), a.transform.localPosition);
        Assert.Single(lines, l => l.StartsWith("推移 a 結束，到 (12.00, 8.00)", StringComparison.Ordinal));
    }

    [Theory]
    // One cell takes the first curve, two the second, a diagonal of two (2.83) the third.
    [InlineData(1, 0, 3, 0.1f)]
    [InlineData(2, 0, 3, 0.2f)]
    [InlineData(2, 2, 3, 0.3f)]
    // Farther than the curves go: the last; a skill with one curve uses it for every distance.
    [InlineData(4, 0, 3, 0.3f)]
    [InlineData(3, 0, 1, 0.1f)]
    public void The_curve_is_chosen_by_the_distance_in_cells(int dx, int dy, int curves, float seconds)
    {
        using var board = new MoveBoard("....../....../C...../.a....");
        var a = board.pieces['a'];
        var landing = new Vector2(9 + dx, 8 + dy);
        // The slice keeps the first one or three durations, and the count in the id gives the two
        // tables separate keys.
        var skill = Skill("Curves" + curves, 1f, new[] { 0.1f, 0.2f, 0.3f }[..curves]);
        var start = Time.time;

        board.map.StartRoutine(board.map.MoveActive(board.caster, a, landing, skill));
        Assert.True(board.battle.RunUntil(() => BattleHarness.CellOf(a) == landing));

        // The margin of two and a half frames stays below the 0.1 s between curves, so a wrong
        // choice fails: cutting 2.83 down to 2 would end after about 0.2 s instead of 0.3 s.
        Assert.InRange(Time.time - start, seconds, seconds + 2.5f / 60);
    }

    [Fact]
    public void A_skill_without_curves_puts_the_unit_on_its_landing_at_once()
    {
        using var board = new MoveBoard("Ca....");
        // This skill has no art setting registered, and the position is read without a single step
        // in between.
        board.map.PushMainActive(board.Skill(1, 2, 0), board.hit, board.caster);

        Assert.Equal(new Vector2(11, 8), BattleHarness.CellOf(board.pieces['a']));
    }

    [Fact]
    public void A_curve_that_ends_on_zero_is_reported_and_the_unit_still_ends_on_its_cell()
    {
        using var board = new MoveBoard("Ca....");
        var a = board.pieces['a'];
        using var errors = new LogCollector(LogType.Error);

        // Two cells pick the second curve, which is why the error names curve 2, counted from one.
        board.map.StartRoutine(board.map.MoveActive(board.caster, a, new Vector2(11, 8), Skill("Flat", 0f, 0.3f, 0.3f)));
        for (var i = 0; i < 30; i++)
        {
            var p = a.transform.localPosition;
            // Dividing by an end value of 0 would give NaN or infinity, so the position is checked
            // at every step and not just at the end.
            Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y), $"glide off the board at {p}");
            board.battle.Step();
        }

        Assert.Equal(new Vector3(11, 8, 0), a.transform.localPosition);
        Assert.Equal(["推移曲線的終值不可為 0：SkillArtSetting_Flat 第 2 條曲線"], errors);
    }

    [Fact]
    public void A_unit_pushed_onto_a_trap_sets_it_off_when_it_arrives_and_an_AI_caster_waits_for_it()
    {
        using var board = new MoveBoard("Ca....");
        board.Record('C').AutoActiveFlag1 = true;
        // The rule pushes two cells, from (9, 8) to (11, 8), right onto the trap.
        var trap = board.battle.Touch(11, 8);
        trap.ActiveSkill = new Magie { Time1 = 2.5f };
        board.battle.ai.Move_Time = 1f;
        using var lines = new LogCollector(LogType.Log);
        var skill = Skill("Shove", 1f, 0.3f, 0.3f);
        skill.MoveCheck1 = true;
        skill.MovePlace1.Add(board.Rule(1, 2, 0).ID1);

        board.map.PushMainActive(skill, board.hit, board.caster);
        // Five steps fall inside the 0.3 s glide, so the trap must still be untouched here.
        board.battle.Step(5);
        Assert.False(trap.Control);
        Assert.Null(trap.TouchName1);
        board.battle.Run(0.5f);

        Assert.True(trap.Control);
        Assert.Equal("a", trap.TouchName1);
        Assert.Same(board.Record('a'), trap.TouchData1);
        Assert.Equal(1, trap.checkpoint);
        // The AI's wait rises from 1 to the 2.5 s of the trap's own skill.
        Assert.Equal(2.5f, board.battle.ai.Move_Time);
        Assert.Contains(lines, l => l.StartsWith("推移 a 觸發場物 Trap", StringComparison.Ordinal));
        Assert.Contains("撞擊者為 a，撞到了 Trap", lines);
    }

    [Theory]
    // Only for units the AI plays; fired by rounds only; already set off.
    [InlineData(0, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(0, 0, true)]
    public void A_field_object_that_refuses_the_pushed_unit_does_nothing(int style, int target, bool spent)
    {
        using var board = new MoveBoard("Ca....");
        var trap = board.battle.Touch(10, 8, style: style, target: target);
        trap.Control = spent;
        board.map.PushMainActive(board.Skill(1, 1, 0), board.hit, board.caster);
        board.battle.Run(0.5f);

        Assert.Equal(new Vector2(10, 8), BattleHarness.CellOf(board.pieces['a']));
        Assert.Null(trap.TouchName1);
        // Compared with `spent` because the third case starts with the flag already on, and it has
        // to stay that way.
        Assert.Equal(spent, trap.Control);
    }

    [Fact]
    public void A_move_to_the_unit_s_own_cell_ends_at_once_and_leaves_the_field_object_under_it_alone()
    {
        using var board = new MoveBoard("Ca....");
        var trap = board.battle.Touch(9, 8);
        using var lines = new LogCollector(LogType.Log);

        var glide = board.map.StartRoutine(board.map.MoveActive(board.caster, board.pieces['a'], new Vector2(9, 8), Skill("Still", 1f, 0.3f)));

        // Done without a step: start and landing are both (9, 8), so no glide line is logged and
        // the trap there is not touched.
        Assert.True(glide.isDone);
        Assert.DoesNotContain(lines, l => l.StartsWith("推移", StringComparison.Ordinal));
        Assert.Null(trap.TouchName1);
    }
}
