using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// A computer unit's turn carried out: the walk (x first, then y, ending exactly on the cell), the
/// action through the unit's own controller, the hand-back after the summed waits, the re-arming
/// of the turn controller, and a turn handed back early by the stage controller.
/// </summary>
[Collection("engine")]
public sealed class AiTurnTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 9);
    private readonly LogCollector _logs = new(LogType.Log, LogType.Warning);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    private AutoActive Ai => _battle.ai;

    private static Magie Skill(string name, int range, int hurt = 20, float time = -1f)
    {
        var skill = BattleHarness.Diamond(name, range, hurt);
        if (time >= 0) skill.MID1 = BattleHarness.Art("AI_" + name, time: time);
        return skill;
    }

    private static PropertyBasic Foe(string name, int range = 3, params Magie[] skills)
    {
        var unit = BattleHarness.Unit(name, hp: 200, strength: 0, speed: 0, defense: 0, auto: true, range: range);
        foreach (var skill in skills) BattleHarness.Arm(unit, skill);
        return unit;
    }

    private static PropertyBasic Target(string name) => BattleHarness.Unit(name, hp: 200, strength: 0, speed: 0, defense: 0);

    /// <summary>
    /// Steps frame by frame until <paramref name="done"/> holds, noting the game time of the frame in
    /// which each log line was written (lines already written, at the time of the frame just run).
    /// </summary>
    private List<(string line, float time)> Timeline(Func<bool> done, float maxSeconds)
    {
        var lines = new List<(string, float)>();
        var seen = 0;
        void Note()
        {
            for (; seen < _logs.Count; seen++) lines.Add((_logs[seen], Time.time));
        }
        Note();
        var end = Time.time + maxSeconds;
        while (!done() && Time.time < end)
        {
            _battle.Step();
            Note();
        }
        Assert.True(done(), "the condition did not hold within " + maxSeconds + " s");
        return lines;
    }

    private static float At(List<(string line, float time)> lines, string prefix) =>
        lines.First(l => l.line.StartsWith(prefix, StringComparison.Ordinal)).time;

    private bool HandedBack(string unit) => _logs.Any(l => l.StartsWith("現在是 Enemy " + unit, StringComparison.Ordinal));

    // ---- the walk ------------------------------------------------------------------------------

    [Fact]
    public void The_walk_goes_along_x_first_then_along_y_at_13_cells_a_second_and_ends_exactly_on_the_cell()
    {
        var raider = _battle.Place(Foe("Raider", range: 5), 9, 9, enemy: true);
        _battle.Place(Foe("Other"), 13, 15, enemy: true);
        _battle.Step();
        Ai.NPCRule.Add(new AutoActive.RoleRule { name = "Raider", postion = new Vector2(12, 11) });
        var path = new List<Vector3>();
        var start = Time.time;

        Ai.Think(raider.sceneObject);
        Assert.Equal("1211", Ai.MovePlace!.name);
        while (Ai.MovePlace != null && Time.time - start < 2f)
        {
            _battle.Step();
            path.Add(raider.transform.position);
        }

        // Level with the cell along x before y changes at all; never past the cell.
        var turn = path.FindIndex(p => p.x == 12f);
        Assert.All(path.Take(turn), p => Assert.Equal(9f, p.y));
        Assert.All(path, p => Assert.InRange(p.x, 9f, 12f));
        Assert.All(path, p => Assert.InRange(p.y, 9f, 11f));
        Assert.Equal(new Vector3(12, 11, 0), raider.transform.position);
        Assert.Equal((12f, 11f), (raider.transform.localPosition.x, raider.transform.localPosition.y));
        // Five cells at 13.33 a second: about 0.38 s, arriving within a frame of it.
        Assert.InRange(Time.time - start, 0.375f, 0.375f + 3f / 60f);
    }

    [Fact]
    public void A_walk_to_the_units_own_cell_moves_nothing_and_the_action_starts_at_the_first_step()
    {
        var raider = _battle.Place(Foe("Raider"), 10, 10, enemy: true);
        _battle.Place(Foe("Other"), 13, 15, enemy: true);
        _battle.Step();
        Ai.NPCRule.Add(new AutoActive.RoleRule { name = "Raider", postion = new Vector2(10, 10) });

        Ai.Think(raider.sceneObject);
        _battle.Step();

        Assert.Null(Ai.MovePlace);
        Assert.Contains(_logs, l => l.StartsWith("等待時間：", StringComparison.Ordinal));
        Assert.Equal(new Vector3(10, 10, 0), raider.transform.position);
    }

    // ---- the hand-back -------------------------------------------------------------------------

    [Theory]
    // the skill's time (none: no skill in reach), flank groups beside the raider: the wait before the hand-back
    [InlineData(1.2f, 0, 1.2f)]
    [InlineData(-1f, 0, 1f)]
    [InlineData(0.8f, 2, 2.8f)]
    public void The_hand_back_comes_after_the_skills_and_the_flank_plays_seconds_or_a_second_without_a_skill(float skillTime, int groups, float wait)
    {
        var skills = skillTime >= 0 ? new[] { Skill("Axe", 1, time: skillTime) } : [];
        var raider = _battle.Place(Foe("Raider", 0, skills), 10, 10, enemy: true);
        _battle.Place(Target("Hero"), 10, skillTime >= 0 ? 11 : 14);
        if (groups == 2)
        {
            _battle.Place(Target("Scout"), 11, 10);
            _battle.Place(Foe("Wolf"), 10, 12, enemy: true);
            _battle.Place(Foe("Cub"), 12, 10, enemy: true);
        }
        _battle.Step();

        Ai.Think(raider.sceneObject);
        var lines = Timeline(() => HandedBack("Raider"), 5f);

        var began = At(lines, "等待時間：");
        Assert.Contains(string.Format("等待時間：夾擊 {0}、場物 0、技能 {1} {2}。", (float)groups, skillTime >= 0 ? skillTime : 0f, skillTime >= 0 ? "Raider1" : ""),
            _logs);
        // The wait of a forced move (none here) takes one more frame.
        Assert.InRange(At(lines, "現在是 Enemy Raider") - began, wait, wait + 2f / 60f + 0.001f);
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_hand_back_waits_out_a_forced_moves_field_object_after_the_action_and_clears_it()
    {
        var raider = _battle.Place(Foe("Raider", 0, Skill("Axe", 1, time: 0.5f)), 10, 10, enemy: true);
        _battle.Place(Target("Hero"), 10, 11);
        _battle.Step();

        Ai.Think(raider.sceneObject);
        // A unit pushed by the action lands on a field object that fires for 1.5 s.
        Ai.Move_Time = 1.5f;
        var lines = Timeline(() => HandedBack("Raider"), 5f);

        Assert.InRange(At(lines, "現在是 Enemy Raider") - At(lines, "等待時間："), 2f, 2f + 2f / 60f + 0.001f);
        Assert.Equal(0f, Ai.Move_Time);
    }

    [Theory]
    // side, last of the side, allies not yet armed, a dialogue due, an ally left to act:
    // then FriendAutoActive, FriendFinsh, AutoActive, EnemyFlag, FriendlyActiveControl
    [InlineData(true, false, false, false, true, true, false, false, false, false)]
    [InlineData(true, false, false, false, false, true, true, false, false, false)]
    [InlineData(true, false, true, false, true, false, false, false, false, false)]
    [InlineData(true, true, false, false, true, false, false, true, true, false)]
    [InlineData(false, false, false, false, true, false, false, true, true, false)]
    [InlineData(false, true, false, false, true, true, false, false, false, true)]
    [InlineData(false, true, false, true, true, false, false, false, false, false)]
    public void The_turn_controller_is_re_armed_for_the_side_that_comes_next(bool isPlayer, bool last, bool firstOne, bool dialogue, bool allyLeft,
        bool friendAuto, bool friendDone, bool enemyAuto, bool enemyFlag, bool friendControl)
    {
        _battle.Place(Target("Hero"), 9, 9);
        var ally = _battle.Place(BattleHarness.Unit("Ally", auto: true), 10, 9);
        _battle.Place(Foe("Raider"), 10, 14, enemy: true);
        _battle.Step();
        var turns = _battle.turns;
        if (!allyLeft) turns.CreatSetStatus(ally.sceneObject);
        if (dialogue) _battle.map.DialogueListAll.Add(new MapControl.DialogueControl { Name = "Stage_001", Round = 1 });
        turns.FriendAutoActive1 = turns.FriendFinsh1 = turns.AutoActive1 = turns.EnemyFlag1 = turns.FriendlyActiveControl1 = false;
        turns.FirstOneFriendActive1 = firstOne;
        Ai.LastOneFlag1 = last;

        Ai.NPCActiveCheck(isPlayer);

        Assert.Equal((friendAuto, friendDone, enemyAuto, enemyFlag, friendControl),
            (turns.FriendAutoActive1, turns.FriendFinsh1, turns.AutoActive1, turns.EnemyFlag1, turns.FriendlyActiveControl1));
        Assert.False(Ai.LastOneFlag1);
    }

    [Fact]
    public void A_unit_the_stage_takes_off_mid_action_hands_its_turn_back_at_once_and_its_own_hand_back_later_re_arms_nothing()
    {
        _battle.Place(Target("Hero"), 8, 8);
        _battle.Place(Foe("Raider", 0, Skill("Axe", 1, time: 0.3f)), 9, 8, enemy: true);
        _battle.Place(Foe("Wolf", 5), 13, 15, enemy: true);
        _battle.ToPlayerInput();
        _battle.driver.Key(Key.E);
        _battle.RunUntil(() => Ai.Master1 != null && Ai.Master1.name == "Raider", 3f);

        // The raider acts at once; a round event removes it a few frames later, and the wolf is handed
        // over while the raider's own hand-back is still to come.
        _battle.Step(6);
        _battle.map.DeletRole(new MapControl.MapRoleControl { RoleData1 = new PropertyBasic { Name1 = "Raider" } });
        var handed = _battle.RunNotingHandOvers(() => _battle.turns.MasterRoundCountrol.roundcount == 2, 6f);

        Assert.Equal(["Wolf"], handed.Select(h => h.unit));
        Assert.Contains("這個單位的回合已經交還，不再重複交還。", _logs);
        Assert.Empty(_errors);
    }

    // ---- the action ----------------------------------------------------------------------------

    [Fact]
    public void A_unit_that_walks_onto_a_field_object_sets_it_off_and_attacks_from_it_without_waiting_for_a_pick()
    {
        _battle.Globals();
        var area = BattleHarness.AreaSkill();
        area.BaseHurt1 = 30;
        var raider = _battle.Place(Foe("Raider", 3, area), 10, 10, enemy: true);
        _battle.Place(Foe("Other"), 13, 15, enemy: true);
        _battle.Place(Target("Hero"), 12, 13);
        var trap = _battle.Touch(11, 12, skills: "T_Caltrops");
        _battle.Step();
        Ai.NPCRule.Add(new AutoActive.RoleRule { name = "Raider", postion = new Vector2(11, 12) });

        Ai.Think(raider.sceneObject);
        Assert.True(_battle.RunUntil(() => HandedBack("Raider"), 6f), "the raider never handed its turn back");

        Assert.Equal("Raider", trap.TouchName1);
        Assert.Equal(new Vector2(11, 12), BattleHarness.CellOf(raider));
        Assert.True(_battle.Hp("Hero") < 200);
        Assert.True(_battle.HasActed("Raider"));
    }
}
