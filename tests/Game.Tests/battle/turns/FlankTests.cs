/*
 * Checks flank attacks on a small board: how much a unit adds as a flanker, how the units around
 * an opponent form a group, when the groups' hits land before the main attack, and what the
 * preview shows during a drag. Each test places units through the harness, then calls the flank
 * methods on Drag directly or presses and drags as a player would. Hits fall due while the test
 * steps or runs the battle, so HP, logs and animator values are read between those calls. xUnit
 * builds a new instance, and with it a new board, for each test case. The shared collection keeps
 * these tests from running in parallel with others in it, which matters because the clock,
 * Time.time, is static.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// Flank attacks: the flank damage of a unit, who flanks whom, the play of the groups (1.0 s apart,
/// their flankers 0.3 s apart) before the main attack, and the preview while a unit is pressed or dragged.
/// </summary>
[Collection("engine")]
public sealed class FlankTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the board is built before either collector
    /// exists; the collectors cannot hold messages from its construction.
    /// </summary>
    private readonly BattleHarness _battle = new(seed: 12);
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    /// <summary>
    /// xUnit calls this after each test case. The collectors go first and the board last, the
    /// reverse of how they were built.
    /// </summary>
    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    /// <summary>A unit that flanks for int(Strength × 1.5) = 15 at level 1, with a one-cell strike of <paramref name="strike"/>.</summary>
    private static PropertyBasic Flanker(string name, int strike = 10)
    {
        // The two kinds of damage come from different places, so a test can tell them apart by
        // size. BaseHurt1 sets the main attack (50 where a test asks for it), while
        // CollaborationMain 1 picks Strength for the flank share of 15.
        var skill = BattleHarness.Shaped(1, 1);
        skill.BaseHurt1 = strike;
        var unit = BattleHarness.Arm(BattleHarness.Unit(name, strength: 10), skill);
        unit.CollaborationMain = 1;
        return unit;
    }

    /// <summary>An enemy without defence.</summary>
    private static PropertyBasic Foe(string name, int hp = 300) => BattleHarness.Unit(name, hp: hp, strength: 0, speed: 0, defense: 0, auto: true);

    /// <summary>
    /// Looks the unit up by name and expects it to carry a Drag; the flank groups, their timing and
    /// the preview are all reached through that component.
    /// </summary>
    private Drag DragOf(string name) => _battle.Unit(name).GetComponent<Drag>()!;

    /// <summary>
    /// Both coded stats add up: Strength 10 and Health 4 give 15 + 6 = 21 at level 1, and 28 at
    /// level 10. A code of 0 or 7 drops its stat, leaving 6 or 15. Units not steered by a person
    /// follow other bands: 25 at both level 10 and level 18, then 27 at 19. A level of 0 or below
    /// gives 0.
    /// </summary>
    [Theory]
    // steered by a person, level, main and second codes, their stats (Strength, Health, Speed, Magic), passive ids, flank damage
    [InlineData(true, 5, 1, 2, 10, 4, 0, 0, "PS023,PS030", 81)]
    [InlineData(true, 1, 1, 2, 10, 4, 0, 0, "", 21)]
    [InlineData(true, 9, 4, 3, 0, 0, 5, 11, "PS022", 40)]
    [InlineData(true, 10, 1, 2, 10, 4, 0, 0, "", 28)]
    [InlineData(true, 17, 1, 2, 10, 4, 0, 0, "PS026", 43)]
    [InlineData(true, 18, 1, 2, 10, 4, 0, 0, "", 38)]
    [InlineData(true, 18, 1, 2, 10, 4, 0, 0, "PS028,PS999", 53)]
    [InlineData(true, 0, 1, 2, 10, 4, 0, 0, "", 0)]
    [InlineData(true, 5, 0, 2, 10, 4, 0, 0, "", 6)]
    [InlineData(true, 5, 1, 7, 10, 4, 0, 0, "", 15)]
    [InlineData(false, 5, 1, 2, 10, 5, 0, 0, "PS023", 17)]
    [InlineData(false, 10, 1, 2, 10, 5, 0, 0, "", 25)]
    [InlineData(false, 18, 1, 2, 10, 5, 0, 0, "", 25)]
    [InlineData(false, 19, 1, 2, 10, 5, 0, 0, "", 27)]
    [InlineData(false, -1, 1, 2, 10, 5, 0, 0, "", 0)]
    public void A_units_flank_damage_follows_its_level_band_stats_and_passive_skills(bool person, int level, int main, int second,
        int strength, int health, int speed, int magic, string passives, int damage)
    {
        var record = BattleHarness.Unit("Flanker", strength: strength, health: health, speed: speed, magic: magic, auto: !person);
        record.Level1 = level;
        record.CollaborationMain = main;
        record.CollaborationSecond = second;
        // A null entry goes in ahead of the ids, so the damage has to come out right even with a
        // gap in the passive list.
        record.PassiveSkill1.Add(null);
        foreach (var id in passives.Split(',', StringSplitOptions.RemoveEmptyEntries)) record.PassiveSkill1.Add(new PassiveSkill { ID1 = id });
        var unit = _battle.Place(record, 10, 10);

        // The call returns the damage and logs it as well, so the log can be checked only
        // afterwards.
        Assert.Equal(damage, unit.collaborationcount());
        Assert.Contains("Flanker實際夾擊傷害值為" + damage, _logs);
    }

    /// <summary>
    /// The record is not marked auto, so being placed as an enemy is what selects the band here.
    /// The result is 25, as in the row for an unsteered unit of level 18 with the same stats; a
    /// steered unit of that level already reaches 38 with one point less Health.
    /// </summary>
    [Fact]
    public void An_enemy_flanks_with_the_bands_of_units_the_player_does_not_steer()
    {
        var record = BattleHarness.Unit("Brute", strength: 10, health: 5);
        record.Level1 = 18;
        record.CollaborationMain = 1;
        record.CollaborationSecond = 2;
        var brute = _battle.Place(record, 10, 10, enemy: true);

        Assert.Equal(25, brute.collaborationcount());
    }

    /// <summary>
    /// Place is the friend's side as seen from the target: 1 below, 2 above, 3 left, 4 right.
    /// Diagonals, a distance of two cells and the target's own cell give Check false and Place 0.
    /// </summary>
    [Theory]
    // the friend's offset from the target, then where it stands as seen from the target
    [InlineData(0, -1, true, 1)]
    [InlineData(0, 1, true, 2)]
    [InlineData(-1, 0, true, 3)]
    [InlineData(1, 0, true, 4)]
    [InlineData(1, 1, false, 0)]
    [InlineData(-1, -1, false, 0)]
    [InlineData(0, 2, false, 0)]
    [InlineData(0, 0, false, 0)]
    public void Side_neighbours_are_told_apart_by_where_they_stand(int dx, int dy, bool side, int place)
    {
        var target = _battle.Place(Foe("Target"), 10, 10, enemy: true);
        var friend = _battle.Place(Flanker("Friend"), 10 + dx, 10 + dy);

        // The target goes first because the side is judged from it; seen from the friend, below
        // and above would change places, as would left and right.
        var found = friend.GetComponent<Drag>()!.chekpostion(target.sceneObject, friend.sceneObject);

        Assert.Equal((side, place), (found.Check, found.Place));
    }

    /// <summary>
    /// Corner touches the hero only diagonally and Fallen has 0 HP, so neither forms a group.
    /// Beyond at (11, 11) belongs to both groups: it is right of North (4) and above East (2).
    /// </summary>
    [Fact]
    public void Each_opponent_beside_the_unit_is_a_group_of_the_units_beside_it_and_diagonals_never_flank()
    {
        _battle.Place(Flanker("Hero"), 10, 10);
        _battle.Place(Foe("North"), 10, 11, enemy: true);
        _battle.Place(Foe("East"), 11, 10, enemy: true);
        _battle.Place(Foe("Corner"), 9, 9, enemy: true);
        _battle.Place(Foe("Fallen", hp: 0), 10, 9, enemy: true);
        _battle.Place(Flanker("Above"), 10, 12);
        _battle.Place(Flanker("Beyond"), 11, 11);
        _battle.Step();

        var groups = DragOf("Hero").ListCollaborationAttack();

        // The sequences are compared in order, so the order of groups and flankers counts too,
        // with the pressed unit first in each group.
        Assert.Equal(["North", "East"], groups.Select(g => g.Main1!.name));
        Assert.Equal(["Hero:1", "Above:2", "Beyond:4"], groups[0].FriendListandPlace1.Select(f => f.FriendName1!.name + ":" + f.Place));
        Assert.Equal(["Hero:3", "Beyond:2"], groups[1].FriendListandPlace1.Select(f => f.FriendName1!.name + ":" + f.Place));
        Assert.Equal(groups[0].FriendList1, groups[0].FriendListandPlace1.Select(f => f.FriendName1));
        // Two groups at one second each make 2 seconds, the delay before the main attack.
        Assert.Equal(2f, DragOf("Hero").CollaborationAttackTimeCheck());
    }

    /// <summary>
    /// Above and Beyond stand on the far sides of North and East, so each opponent is flanked by a
    /// pair: the hero and one other unit.
    /// </summary>
    [Fact]
    public void Two_flanked_opponents_take_their_hits_a_second_apart_and_the_main_attack_follows_both()
    {
        var hero = _battle.Place(Flanker("Hero", strike: 50), 10, 10);
        _battle.Place(Flanker("Above"), 10, 12);
        _battle.Place(Flanker("Beyond"), 12, 10);
        _battle.Place(Foe("North"), 10, 11, enemy: true);
        _battle.Place(Foe("East"), 11, 10, enemy: true);
        _battle.ToPlayerInput();
        var hits = new List<(string unit, int hp, float at)>();
        // Holds the HP last seen for each opponent. A drop is recorded once, in the frame it
        // shows, because the entry is updated in the same expression that adds the hit.
        var last = new Dictionary<string, int> { ["North"] = 300, ["East"] = 300 };
        var start = Time.time;

        // The return value is the wait until the main attack; the hits themselves come during the
        // frames that follow.
        Assert.Equal(2f, hero.GetComponent<Drag>()!.CollaborationAttack(false));
        _battle.RunUntil(() =>
        {
            foreach (var name in new[] { "North", "East" })
                if (_battle.Hp(name) != last[name]) hits.Add((name, last[name] = _battle.Hp(name), Time.time - start));
            // Hits are recorded before this check, so the final strike is still caught in the
            // frame in which the hero counts as having acted.
            return _battle.HasActed("Hero");
        }, 3f);

        // Flank hits of 15: the first group's at 0 and 0.3 s, the second's at 1.0 and 1.3 s; the strike of 50 on both at 2.0 s.
        Assert.Equal([("North", 285), ("North", 270), ("East", 285), ("East", 270), ("North", 220), ("East", 220)], hits.Select(h => (h.unit, h.hp)));
        // The tolerance runs only forwards: a hit may show up to 0.05 s late, since it lands on a
        // frame, but not early.
        float[] due = [0f, 0.3f, 1f, 1.3f, 2f, 2f];
        for (var i = 0; i < hits.Count; i++) Assert.InRange(hits[i].at, due[i], due[i] + 0.05f);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The hero is North's only flanker. The loss is the strike alone, 300 − 50 = 250; a flank hit
    /// of 15 on top would leave 235. HP is still 300 when the call returns, so the strike must wait
    /// for the next frame even with a delay of 0.
    /// </summary>
    [Fact]
    public void A_group_of_one_flanker_plays_nothing_but_the_main_attack_waits_a_frame_for_it()
    {
        var hero = _battle.Place(Flanker("Hero", strike: 50), 10, 10);
        _battle.Place(Foe("North"), 10, 11, enemy: true);
        _battle.ToPlayerInput();

        Assert.Equal(0f, hero.GetComponent<Drag>()!.CollaborationAttack(false));
        Assert.Equal(300, _battle.Hp("North"));
        _battle.Step();

        Assert.Equal(250, _battle.Hp("North"));
        Assert.DoesNotContain(_logs, l => l.StartsWith("目前的友方為", StringComparison.Ordinal));
        Assert.Null(_battle.Unit("North").transform.Find("EF_FlankAttack(Clone)"));
    }

    /// <summary>
    /// Follows one group of two through its second: the burst and the poses start at once, Above
    /// strikes when its hit is due, and everything is cleared once the second has passed.
    /// </summary>
    [Fact]
    public void The_flank_burst_plays_on_the_opponent_blocks_input_while_it_lasts_and_the_flankers_strike_on_their_hits()
    {
        var hero = _battle.Place(Flanker("Hero"), 10, 10);
        var above = _battle.Place(Flanker("Above"), 10, 12);
        var north = _battle.Place(Foe("North"), 10, 11, enemy: true);
        _battle.ToPlayerInput();

        hero.GetComponent<Drag>()!.CollaborationAttack(false);
        _battle.Step();

        // The burst is a child of the opponent, so its position is checked relative to North and
        // not to the board.
        var burst = north.transform.Find("EF_FlankAttack(Clone)");
        Assert.NotNull(burst);
        Assert.Equal(new Vector3(0, 0.1f, -2), burst.localPosition);
        Assert.True(_battle.turns.stopallState);
        var look = north.GetComponent<Animator>()!;
        Assert.Equal(2, look.GetInteger("FlankAttackValue"));
        var pose = above.GetComponent<Animator>()!;
        // Above is the second flanker of the group and stands above North, hence order 2 and
        // direction 2.
        Assert.Equal((2, 2, true), (pose.GetInteger("FlankAttackOrder"), pose.GetInteger("FlankAttackDirection"), pose.GetBool("FlankAttack")));
        _battle.Step();
        Assert.Equal("FlankReady", BattleHarness.State(above.sceneObject));

        // Above's hit lands 0.3 s in: it strikes.
        _battle.Run(0.35f);
        Assert.False(pose.GetBool("FlankAttack"));
        Assert.Equal("Attack", BattleHarness.State(above.sceneObject));
        // Together with the 0.35 s already run this passes 1.0 s, the length of one group, so the
        // burst and the opponent's value must be gone.
        _battle.Run(0.7f);
        Assert.Equal(0, look.GetInteger("FlankAttackValue"));
        Assert.Null(north.transform.Find("EF_FlankAttack(Clone)"));
    }

    /// <summary>
    /// The first hit leaves 20 − 15 = 5. HP is then set to 0 by hand, between the hits at 0 and 0.3
    /// s, so the second finds nothing left to take; landing anyway, it would leave −15.
    /// </summary>
    [Fact]
    public void An_opponent_at_0_HP_when_its_flank_hit_is_due_takes_none()
    {
        var hero = _battle.Place(Flanker("Hero"), 10, 10);
        _battle.Place(Flanker("Above"), 10, 12);
        var north = _battle.Place(Foe("North", hp: 20), 10, 11, enemy: true);
        _battle.ToPlayerInput();

        hero.GetComponent<Drag>()!.CollaborationAttack(false);
        _battle.Run(0.1f);
        Assert.Equal(5, _battle.Hp("North"));
        north.GetData().HP1 = 0;
        _battle.Run(0.3f);

        Assert.Equal(0, _battle.Hp("North"));
        Assert.Contains("HP已經見底了喔!!!", _logs);
        // Above's pose ends although its hit was skipped, so the flanker does not stay in its
        // ready stance.
        Assert.False(_battle.Unit("Above").GetComponent<Animator>()!.GetBool("FlankAttack"));
    }

    [Fact]
    public void The_preview_takes_the_defence_off_after_every_flankers_share_and_never_below_1()
    {
        // Defence 20 (Defense 5 gives 15, half the Speed of 10 adds 5); two flankers of 15 each.
        var hero = _battle.Place(Flanker("Hero"), 10, 10);
        _battle.Place(Flanker("Above"), 10, 12);
        var north = _battle.Place(BattleHarness.Unit("North", hp: 80, maxHp: 100, strength: 0, speed: 10, defense: 5, auto: true), 10, 11, enemy: true);
        _battle.ToPlayerInput();
        Assert.Equal(20, north.CalculateDefend(1));

        _battle.Press(hero);

        // Taking the defence off the total once would leave 30 − 20 = 10. Taken off each share it
        // gives 30 − 40 = −10, which the floor raises to 1.
        Assert.Equal(1, north.GetComponent<Drag>()!.CollaborationReDamage1);
        // The bar holds the predicted share and the current one: (80 − 1) / 100 and 80 / 100.
        Assert.Equal((0.79f, 0.8f), _battle.Bar("North"));
        Assert.Equal([north.sceneObject], hero.GetComponent<Drag>()!.OnlyCollaborationRecheck1);
        Assert.Contains("North 判斷了防禦 20 後的夾擊結果 1。", _logs);
        // One arrow for each flanker, on its side of the opponent: Above above it, the hero below.
        Assert.Equal(["UI_ABAttack_Down", "UI_ABAttack_Up"], Arrows(north).Order());
    }

    /// <summary>
    /// North is flanked from (10, 10) and East from (10, 9), so one drag downwards has to clear the
    /// first preview and draw the second.
    /// </summary>
    [Fact]
    public void Dragged_next_to_another_flanked_opponent_the_preview_moves_there_and_leaving_clears_it()
    {
        var hero = _battle.Place(Flanker("Hero"), 10, 10);
        _battle.Place(Flanker("Above"), 10, 12);
        _battle.Place(Flanker("Flank2"), 12, 9);
        var north = _battle.Place(Foe("North"), 10, 11, enemy: true);
        var east = _battle.Place(Foe("East"), 11, 9, enemy: true);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        Assert.Equal(2, Arrows(north).Count);
        var drag = hero.GetComponent<Drag>()!;

        // Half a cell down the preview follows the unit: onto (10, 9), beside the east opponent, which Flank2 flanks too.
        _battle.DragTo(10, 9.4f);
        Assert.Empty(Arrows(north));
        Assert.Equal(["UI_ABAttack_Left", "UI_ABAttack_Right"], Arrows(east).Order());
        // A cleared preview puts the bar pair back to 1 and 0.
        Assert.Equal((1f, 0f), _battle.Bar("North"));
        Assert.True(east.GetComponent<Drag>()!.CollaborationReDamage1 > 0);
        Assert.Equal((false, true), (drag.Collaboration, drag.CollaborationClearMainArrow));

        // Back on its own cell, the unit has left the cell the preview was drawn for.
        _battle.DragTo(10, 10);
        // Leaving the cell clears East's arrows and sets the trigger again, so a later half cell
        // of drag can arm the preview once more.
        Assert.Empty(Arrows(east));
        Assert.Equal((false, true), (drag.CollaborationClearMainArrow, drag.Collaborationtrigger));
        // The preview only predicts: neither opponent has lost HP after both were shown as
        // flanked.
        Assert.Equal((300, 300), (_battle.Hp("North"), _battle.Hp("East")));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Counts active children alone, as a hidden arrow may still hang under the arrow place.
    /// Callers sort the names, so the order of the children does not matter.
    /// </summary>
    private static List<string> Arrows(PlayerPoint unit) =>
        unit.transform.Find(Drag.ARROW_PLACE)!.Children().Where(c => c.sceneObject.activeSelf).Select(c => c.sceneObject.name).ToList();
}
