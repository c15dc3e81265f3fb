/*
 * Follows a hit on a battle unit frame by frame, from the HP change made at once to the numbers,
 * the HP bar and the report of a death that come after it. The tests call Attack on a placed unit,
 * step the harness and sample the bar or the numbers at each frame, so what they expect depends on
 * the frame length and on whether a sample is taken before or after the step. Further tests cover
 * the icon slots a unit starts with, the HP prediction drawn while a skill is aimed, and saving
 * and loading a unit's state.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>A hit on a battle unit played out over frames: numbers, the HP bar's run and the death report.</summary>
[Collection("engine")]
public sealed class BattleUnitTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary floating point, so sums of frames carry no rounding
    /// error and bar values can be compared for equality.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly BattleHarness _battle = new(frame: Frame);

    public void Dispose() => _battle.Dispose();

    private static MapControl.MapWinOrLoseControl Condition(int kind) => new() { ID = "Kind" + kind, flag = kind };

    [Fact]
    public void A_killing_hit_runs_the_bar_down_at_one_bar_a_second_and_then_reports_the_death_to_the_map()
    {
        // The death is reported by way of the map's win conditions, so one that the kill fulfils
        // must be listed before the hit.
        _battle.map.WinActiveList.Add(Condition(1));
        var art = BattleHarness.Art("T_Kill", count: 1, first: 0.25f, interval: 0.1f);
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 50, maxHp: 100), 9, 10, enemy: true);
        _battle.Step();

        // Raw 100 against a physical defence of 35 + 5 + 5: 55 taken, HP 50 → -5, marked dead at once.
        foe.Attack("Hero", 100, "Skill", BattleHarness.Skill(art: art), true);

        // HP is not stopped at 0, while the bar is: it ends at 0.
        Assert.Equal(-5, _battle.Hp("Foe"));
        Assert.True(_battle.Status("Foe").LiveOrDie);
        var bars = new List<float>();
        var numbers = new List<string>();
        // Stays -1 until the battle's control flag is first seen off, so a death that is not
        // reported fails the check below.
        var reportedAt = -1;
        for (var frame = 0; frame < 12; frame++)
        {
            // Sampled before the step, so entry 0 is the state right after the hit, with no frame
            // played yet.
            bars.Add(_battle.Bar("Foe").front);
            // Skips the numbers already gathered, so one that stays up for several frames is added
            // once.
            numbers.AddRange(_battle.Numbers("Foe").Skip(numbers.Count));
            if (reportedAt < 0 && !_battle.turns.GameActiveControl) reportedAt = frame;
            _battle.Step();
        }
        // The first delay (two frames), then 100 HP a second from the 50 before the hit, cut to whole HP, down to 0.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.37f, 0.25f, 0.12f, 0f, 0f }, bars.Take(8));
        // A frame takes 100 × 0.125 = 12.5 HP off the bar: 50, 37.5, 25, 12.5, 0, drawn as 0.5,
        // 0.37, 0.25, 0.12, 0. The bar first reads 0 at sample 6, and the report comes at that
        // same sample, not at the hit.
        Assert.Equal(6, reportedAt);
        Assert.Same(_battle.map.WinActiveList[0], _battle.map.WinActive);
        // The number shows the 55 taken after defence, not the raw 100.
        Assert.Equal(["55"], numbers);
        Assert.Equal(100, hero.GetData().HP1);
    }

    /// <summary>The bar's front weight every frame from now until it has stayed put for a while.</summary>
    private List<float> BarRun(string name, int frames)
    {
        var seen = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _battle.Step();
            seen.Add(_battle.Bar(name).front);
        }
        // Drop the frames of the first delay and after the end.
        var start = seen.FindIndex(w => w < 1f) - 1;
        // The run starts one frame before the first drop, so it opens with a full bar, and ends at
        // the first 0. The bar must start full and empty within the given frames; otherwise a
        // search finds nothing and GetRange throws or returns the wrong stretch.
        var end = seen.IndexOf(0f);
        return seen.GetRange(start, end - start + 1);
    }

    [Theory]
    [InlineData(80, 1f)]
    [InlineData(240, 1f)]
    [InlineData(240, 2f)]
    public void The_bar_empties_at_one_full_bar_a_second_of_game_time_whatever_MaxHP(int maxHp, float speed)
    {
        // Dividing the frame by the speed keeps the game time of a step the same: at speed 2 a
        // frame of 0.0625 s counts as 0.125 s.
        _battle.driver.frame = Frame / speed;
        _battle.driver.timeScale = speed;
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: maxHp), 9, 10, enemy: true);
        _battle.Step();

        // The amount is far above either MaxHP, so the bar runs all the way from full to empty.
        foe.Attack("1", 5000, "Skill", BattleHarness.Skill(), true);
        var run = BarRun("Foe", 30);

        // Nine draws an eighth of a game second apart: full, then an eighth of the bar less each frame.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => 1f - i / 8f), run);
    }

    [Fact]
    public void A_skill_whose_art_shows_no_numbers_still_runs_the_bar_and_reports_the_death()
    {
        _battle.map.WinActiveList.Add(Condition(1));
        var art = BattleHarness.Art("T_Quiet", count: 0);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 40), 9, 10, enemy: true);
        _battle.Step();

        // The attacker "1" names no placed unit, and its hit arrives without a cut for defence: 40
        // on 40 HP kills.
        foe.Attack("1", 40, "Skill", BattleHarness.Skill(art: art), true);
        var numbers = 0;
        for (var i = 0; i < 12; i++)
        {
            _battle.Step();
            // Counted after each frame, so a number that came and went in between would still add
            // to the sum.
            numbers += _battle.Numbers("Foe").Count;
        }

        Assert.Equal(0, numbers);
        Assert.Equal(0f, _battle.Bar("Foe").front);
        Assert.False(_battle.turns.GameActiveControl);
    }

    [Fact]
    public void The_numbers_of_a_hit_each_show_the_amount_divided_by_their_count_an_interval_apart_and_then_go()
    {
        // With frames of 0.125 s the first number waits one frame and the second comes two frames
        // after it.
        var art = BattleHarness.Art("T_Twice", count: 2, first: 0.125f, interval: 0.25f);
        var foe = _battle.Place(BattleHarness.Unit("Foe"), 9, 10, enemy: true);
        _battle.Step();

        // 7 taken in two numbers: 3.5 shown as "4" twice; the numbers are not the HP change.
        foe.Attack("1", 7, "Skill", BattleHarness.Skill(art: art), true);
        var counts = new List<int>();
        var texts = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            _battle.Step();
            var shown = _battle.Numbers("Foe");
            counts.Add(shown.Count);
            // Once two texts are gathered nothing is added, as at most two numbers are up; the
            // list shrinking later does no harm.
            texts.AddRange(shown.Skip(texts.Count));
        }

        Assert.Equal(["4", "4"], texts);
        // One after the first delay, a second two frames later, each gone a second after its first frame.
        Assert.Equal(new[] { 1, 1, 2, 2, 2, 2, 2, 2, 2, 1, 1, 0 }, counts);
        // HP falls by the 7 of the hit, not by the 4 + 4 that the rounded numbers add up to.
        Assert.Equal(93, _battle.Hp("Foe"));
    }

    [Fact]
    public void A_unit_starts_with_eight_fresh_icon_slots_and_slot_0_empty()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();

        // The array has nine entries so that a slot's number is its index; entry 0 is unused and
        // code walking the slots has to start at 1.
        Assert.Null(hero.Buffpiclist[0]);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "IconBuffSite0" + i), hero.Buffpiclist.Skip(1).Select(s => s!.postion));
        Assert.All(hero.Buffpiclist.Skip(1), s => Assert.Null(s!.buff));
    }

    [Theory]
    // Only a unit of a carried role in a battle that continues a chain keeps the slots handed to it.
    [InlineData(true, "Hero", true)]
    [InlineData(true, "Other", false)]
    [InlineData(false, "Hero", false)]
    public void A_unit_carried_into_a_chained_battle_keeps_its_icon_slots(bool chained, string carriedRole, bool kept)
    {
        // The chain data has to be in the scene before the unit's first frame, when it is settled
        // whether the slots are kept.
        var chain = new SceneObject("Chain").AddComponent<MapChangeData>();
        chain.Mapchangedata.CheckPoint1 = chained;
        chain.Mapchangedata.RoleDataList1.Add(new MapControl.MapRoleControl { Prefabname = carriedRole });
        // One filled entry among empty ones tells the two outcomes apart, since a fresh set fills
        // entries 1 to 8.
        var handed = new BuffPostion?[9];
        handed[4] = new BuffPostion { postion = "IconBuffSite04", counter = 3 };
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        hero.Buffpiclist = handed;

        _battle.Step();

        // Slot 1 is still null if the handed array was kept and is filled if it was replaced; slot
        // 4 then shows the counter 3 or a fresh 0.
        Assert.Equal(kept, hero.Buffpiclist[1] == null);
        Assert.Equal(kept ? 3 : 0, hero.Buffpiclist[4]!.counter);
    }

    [Fact]
    public void An_aimed_skill_shows_its_predicted_HP_over_the_present_one_until_its_tile_leaves_the_unit()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", strength: 40), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 100, maxHp: 200), 9, 10, enemy: true);
        var tile = new SceneObject("Tile");
        // The tile is slightly off the unit's cell (9, 10): (9.2, 9.8) still counts as on it, so
        // the match is not an exact one.
        tile.transform.position = new Vector3(9.2f, 9.8f, 0);
        _battle.turns.Main = hero.sceneObject;
        // Strength 40 × 2 = 80 against a physical defence of 45.
        _battle.turns.mage = BattleHarness.Skill(main: 1, mainFactor: 2);
        _battle.Step();

        foe.UI_Re = tile;
        _battle.Step();
        Assert.True(foe.beingPreviewed);
        // 80 − 45 = 35 would be taken, so the front bar shows 65 of 200 and the back bar the
        // present 100 of 200.
        Assert.Equal((65 / 200f, 0.5f), _battle.Bar("Foe"));

        tile.transform.position = new Vector3(10, 10, 0);
        _battle.Step();
        // The unit lets go of the tile by itself once it lies over another cell, and puts its bar
        // back to the present HP.
        Assert.Equal((false, null), (foe.beingPreviewed, foe.UI_Re));
        Assert.Equal((0.5f, 0f), _battle.Bar("Foe"));
    }

    [Fact]
    public void A_prediction_cleared_from_outside_is_redrawn_by_whoever_cleared_it()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", strength: 40), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 100, maxHp: 200), 9, 10, enemy: true);
        _battle.turns.Main = hero.sceneObject;
        _battle.turns.mage = BattleHarness.Skill("Heal", baseHurt: 300);
        _battle.Step();
        // The unit's own object serves as the tile, so it lies on the unit's cell for as long as
        // it is set.
        foe.UI_Re = foe.sceneObject;
        _battle.Step();
        // A heal's prediction is not capped: 400 of 200 draws a full bar.
        Assert.Equal((1f, 0.5f), _battle.Bar("Foe"));

        // Without a tile the unit ends its preview state but leaves the bars as drawn. Code that
        // clears the tile must therefore also call for the redraw, as ClearAllPreview does below.
        foe.UI_Re = null;
        _battle.Step();
        Assert.False(foe.beingPreviewed);
        Assert.Equal((1f, 0.5f), _battle.Bar("Foe"));

        _battle.turns.ClearAllPreview();
        Assert.Equal((0.5f, 0f), _battle.Bar("Foe"));
    }

    [Fact]
    public void Flank_damage_gathered_on_the_target_is_taken_off_its_prediction_too()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero", strength: 40), 9, 9);
        var foe = _battle.Place(BattleHarness.Unit("Foe", hp: 100, maxHp: 200), 9, 10, enemy: true);
        foe.GetComponent<Drag>()!.CollaborationReDamage1 = 15;

        // Called directly, so the bar is drawn at once and no frame has to be played.
        foe.MainChestHPBarReCode(BattleHarness.Skill(main: 1, mainFactor: 2), hero.GetData(), hero.sceneObject);

        // 100 − (80 − 45) − 15.
        Assert.Equal((50 / 200f, 0.5f), _battle.Bar("Foe"));
    }

    [Fact]
    public void The_saved_state_shares_the_live_objects_and_loading_it_back_leaves_the_record()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.Step();
        var skill = BattleHarness.Skill();
        hero.Attack("1", 10, "Skill", skill, true);
        hero.AutoCount1 = 3;

        var save = hero.savePlayerPoint();
        var other = _battle.Place(BattleHarness.Unit("Other"), 10, 9);
        var record = other.GetData();
        other.loadPlayerPoint(save);

        // The save holds references to the live record and slots, so later changes to the unit
        // show in the save as well.
        Assert.Same(hero.GetData(), save.Data1);
        Assert.Same(hero.Buffpiclist, save.Buffpiclist);
        // The attacker and the auto count are saved as they stand, while damage and skill class
        // read 0 and empty even though a hit of 10 with class "Skill" came just before.
        Assert.Equal(("1", 0, "", 3), (save.Attacker1, save.Damage1, save.SkillClass1, save.AutoCount1));
        // Loading hands over the slots, the skill and AfterHp, but the other unit keeps its own
        // record.
        Assert.Same(record, other.GetData());
        Assert.Same(skill, other.mage);
        Assert.Same(save.Buffpiclist, other.Buffpiclist);
        Assert.Equal(hero.AfterHp, other.AfterHp);
    }
}
