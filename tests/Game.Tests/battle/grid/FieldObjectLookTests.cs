/*
 * Runs a field object, placed with BattleHarness.Touch, against units that are moved by setting
 * their positions, and reads the result from its animator's booleans after stepped frames.
 * SceneTouchAnimatorSetter keeps the list of overlapping units and picks the state;
 * SceneTouchSkillRangeShower lays pooled tiles under the object while it is selected. Many
 * assertions depend on exact frame counts, so adding or removing a Step changes what they see. The
 * selection is static, which is why it is reset before and after a test.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// A field object's look on the board: its animator's place and states, the units overlapping it,
/// the press mark, and the area and text shown while the player has it selected.
/// </summary>
[Collection("engine")]
public sealed class FieldObjectLookTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frame times do not drift: 1.5 s is
    /// exactly 12 frames.
    /// </summary>
    private const float Frame = 0.125f;
    private static readonly string[] States = ["Normal", "Overlap", "Button", "NoTarget", "Attack"];

    private readonly BattleHarness _battle = new(frame: Frame);

    public FieldObjectLookTests()
    {
        _battle.Globals();
        ObjectSelector.selected = null;
    }

    public void Dispose()
    {
        // Cleared while the scene still exists, so the next test does not inherit a selected
        // object from this one.
        ObjectSelector.selected = null;
        _battle.Dispose();
    }

    private static Animator Animator(Component c) => c.GetComponent<Animator>()!;

    private static SceneTouchAnimatorSetter Setter(Component c) => c.GetComponent<SceneTouchAnimatorSetter>()!;

    /// <summary>The boolean states now on.</summary>
    private static string On(Component c) => string.Join(" ", States.Where(Animator(c).GetBool));

    /// <summary>
    /// Sets the place directly without a walk, so the overlap starts or ends at the next step, not
    /// along a route.
    /// </summary>
    private static void MoveTo(Component unit, float x, float y) => unit.transform.localPosition = new Vector3(x, y, 0);

    [Theory]
    [InlineData(9, 14, 1)]
    [InlineData(13, 8, 1)]
    [InlineData(8, 14, 2)]
    [InlineData(8, 8, 2)]
    [InlineData(8, 15, 3)]
    [InlineData(9, 15, 4)]
    [InlineData(13, 15, 4)]
    public void The_objects_place_tells_the_leftmost_column_and_the_top_row_apart(int x, int y, int position)
    {
        // Column 8 gives 2, or 3 in the top row 15; the other columns give 1, or 4 in the top row.
        // So (8, 15) is 3 and (9, 15) is 4.
        var obj = _battle.Touch(x, y, skills: "T_Caltrops");
        _battle.Step();

        Assert.Equal(position, Animator(obj).GetInteger("Position"));
        // The place is played on animator layer 1, apart from the state booleans.
        Assert.Equal("Place" + position, Animator(obj).GetCurrentAnimatorStateInfo(1).name);
    }

    [Fact]
    public void A_state_is_shown_with_its_boolean_alone_on()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        // All five are switched on first, so the check fails if GotoState only sets its own
        // boolean and leaves the others.
        foreach (var state in States) Animator(obj).SetBool(state, true);

        Setter(obj).GotoState("Button");
        _battle.Step();

        Assert.Equal("Button", On(obj));
        Assert.Equal("Button", BattleHarness.State(obj.sceneObject));
        Assert.True(obj.transform.Find("Press")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_unit_passing_over_leaves_the_object_overlapped_while_on_it_and_at_rest_after_with_its_entries_hooked_once()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var walker = _battle.Place(BattleHarness.Unit("Walker"), 8, 8);
        var entries = walker.GetComponent<EventTrigger>()!.triggers;
        // The unit's own trigger entries are the baseline: the object adds two while the unit is
        // over it and must take exactly those away again.
        var own = entries.Count;
        _battle.Step();
        // Before any unit has come, no boolean is on at all; Normal is set only once a unit has
        // left.
        Assert.Equal("", On(obj));

        MoveTo(walker, 10, 10.2f);
        _battle.Step();
        Assert.Equal("Overlap", On(obj));
        Assert.Equal([walker.sceneObject], Setter(obj).roles);
        Assert.Equal(own + 2, entries.Count);
        // Hooking a unit that is already hooked adds nothing, so a repeated call cannot double its
        // reactions.
        Setter(obj).HookEntries(walker.sceneObject, true);
        Assert.Equal(own + 2, entries.Count);

        MoveTo(walker, 12, 12);
        _battle.Step();
        Assert.Equal("Normal", On(obj));
        Assert.Empty(Setter(obj).roles);
        Assert.Equal(own, entries.Count);
    }

    [Fact]
    public void Of_two_overlapping_units_the_later_is_current_and_when_it_leaves_the_earlier_is_with_the_state_unchanged()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var first = _battle.Place(BattleHarness.Unit("First"), 10, 10);
        // This frame lets the first unit be registered before the second exists, which fixes the
        // order of arrival that decides who is current.
        _battle.Step();
        var second = _battle.Place(BattleHarness.Unit("Second"), 8, 8);
        _battle.Step();
        MoveTo(second, 10, 9.7f);
        _battle.Step();
        Assert.Same(second.sceneObject, Setter(obj)._current);

        MoveTo(second, 8, 8);
        // The state is swapped by hand for Attack, so a setter that rewrote Overlap when the
        // second unit left would be caught.
        Animator(obj).SetBool("Overlap", false);
        Animator(obj).SetBool("Attack", true);
        _battle.Step();

        Assert.Same(first.sceneObject, Setter(obj)._current);
        Assert.Equal("Attack", On(obj));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_unit_destroyed_or_switched_off_on_the_object_leaves_it(bool destroyed)
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var unit = _battle.Place(BattleHarness.Unit("Walker"), 10, 10);
        _battle.Step();
        Assert.Equal("Overlap", On(obj));

        // The unit does not move in either case, so its disappearance alone has to end the
        // overlap.
        if (destroyed) EngineObject.Destroy(unit.sceneObject);
        else unit.sceneObject.SetActive(false);
        _battle.Step(2);

        Assert.Equal("Normal", On(obj));
        Assert.Empty(Setter(obj).roles);
    }

    [Fact]
    public void Something_without_an_action_controller_is_not_a_unit_on_the_object()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var thing = new SceneObject("Thing");
        // It has a trigger collider on the object's very spot, so what keeps it out of the list is
        // the missing action controller, not a missing contact.
        thing.AddComponent<CircleCollider2D>().isTrigger = true;
        thing.transform.position = new Vector3(10, 10, 0);
        _battle.Step();

        Assert.Empty(Setter(obj).roles);
        Assert.Equal("", On(obj));
    }

    [Fact]
    public void The_press_mark_shows_for_the_selected_unit_of_the_players_phase_with_its_action_open_and_goes_when_that_ends()
    {
        _battle.ToPlayerInput();
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 8, 8);
        _battle.Place(BattleHarness.Unit("Mate"), 8, 9);
        _battle.Step();
        ObjectSelector.selected = hero.sceneObject;

        // The button is offered from the frame after the arrival.
        MoveTo(hero, 10, 10);
        _battle.Step();
        Assert.Equal("", On(obj));
        _battle.Step();
        Assert.Equal("Button", On(obj));
        Assert.True(obj.transform.Find("Press")!.sceneObject.activeSelf);

        // The unit's action ends: back to rest.
        hero.GetComponent<Animator>()!.SetBool("ActionEnd", true);
        _battle.Step();
        // The state falls back to Overlap and not to Normal, because the hero still stands on the
        // object.
        Assert.Equal("Overlap", On(obj));
        Assert.False(obj.transform.Find("Press")!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("enemy phase")]
    [InlineData("mid-action")]
    [InlineData("not selected")]
    [InlineData("off the centre")]
    public void The_press_mark_is_never_offered_otherwise(string why)
    {
        _battle.ToPlayerInput();
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 8, 8);
        _battle.Step();
        ObjectSelector.selected = why == "not selected" ? null : hero.sceneObject;
        if (why == "enemy phase") _battle.turns.NowActive = 0;
        if (why == "mid-action") _battle.turns.ActiveControlPoint1 = 1;

        // At 0.3 off, the unit still overlaps, as the expected state shows, but is too far from
        // the centre for the button.
        MoveTo(hero, 10, why == "off the centre" ? 10.3f : 10);
        // Three frames are one more than the button needs in the allowed case, so its absence is a
        // refusal and not a delay.
        _battle.Step(3);

        Assert.Equal("Overlap", On(obj));
    }

    [Fact]
    public void A_firing_plays_its_attack_after_this_frame_and_the_next_for_1_5_s_then_rests()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        _battle.Step();

        // The call returns the attack's length but changes no state yet: the first frame still
        // shows nothing and the second shows Attack.
        Assert.Equal(1.5f, Setter(obj).GotoAttack(true));
        _battle.Step();
        Assert.Equal("", On(obj));
        _battle.Step();
        Assert.Equal("Attack", On(obj));
        // Eleven frames of 0.125 s stay inside the attack; the next one completes 1.5 s and brings
        // Normal.
        _battle.Run(1.375f);
        Assert.Equal("Attack", On(obj));
        _battle.Step();
        Assert.Equal("Normal", On(obj));
    }

    [Fact]
    public void The_last_unit_leaving_stops_a_pending_attack_and_sets_the_rest()
    {
        var obj = _battle.Touch(10, 10, skills: "T_Caltrops");
        var unit = _battle.Place(BattleHarness.Unit("Walker"), 10, 10);
        _battle.Step();
        // With false the firing shows NoTarget in place of Attack, after the same wait of two
        // frames.
        Setter(obj).GotoAttack(false);
        _battle.Step(2);
        Assert.Equal("NoTarget", On(obj));

        MoveTo(unit, 12, 12);
        _battle.Step();
        // Two seconds outlast the 1.5 s of a firing, so a leftover timer would have had time to
        // change the state.
        _battle.Run(2f);

        Assert.Equal("Normal", On(obj));
    }

    // ---- the selected object's area and text -------------------------------------------------------

    private static Transform Tiles(SceneTouch obj) => obj.transform.Find("SkillRange/Tiles")!;

    /// <summary>
    /// Positions are relative to the object: with the trap on (11, 11), "0,1 Attack" is the tile on
    /// board cell (11, 12).
    /// </summary>
    private static List<string> Looks(SceneTouch obj) =>
        Tiles(obj).Children().Select(t => $"{t.localPosition.x},{t.localPosition.y} {BattleHarness.State(t.sceneObject)}").ToList();

    private static string InfoText() => SceneObject.Find("Panel_InfoSE")!.transform.Find("Information/Text")!.GetComponent<Text>()!.text;

    /// <summary>A trap whose skill (its own art setting) covers a diamond of 1 around it, with a victim status of everyone.</summary>
    private SceneTouch AreaTrap(string skillClass = "Skill")
    {
        var skill = _battle.MasterSkill("T_Caltrops", 5, range: 1, skillClass: skillClass);
        // Moves the skill to the head of the list, so a search that takes the first match by name
        // meets this one; removing it first keeps it from being listed twice.
        _battle.Globals().SkillList1.Remove(skill);
        _battle.Globals().SkillList1.Insert(0, skill);
        return _battle.Touch(11, 11, status: 1, style: 1, times: 3, skills: "T_Caltrops");
    }

    [Fact]
    public void Pressing_the_object_selects_it_and_lays_out_its_area_marking_the_cells_of_victims_with_the_skills_text()
    {
        // The expected text is English, so the language is set and the loaded one reset before
        // anything is shown.
        Application.systemLanguage = "en";
        Language.Reset();
        _battle.ToPlayerInput();
        var obj = AreaTrap();
        _battle.Place(BattleHarness.Unit("Foe"), 11, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Far"), 8, 8);
        // Seven frames give the tile pool time to fill to its fifteen before the area asks for
        // tiles.
        _battle.Step(7);

        _battle.Tap(11, 11);
        _battle.Step();

        Assert.Same(obj.sceneObject, ObjectSelector.selected);
        Assert.True(obj.transform.Find("Area_Move")!.sceneObject.activeSelf);
        // A range of 1 covers the centre and its four sides. Only the foe's cell is marked; the
        // unit on (8, 8) lies outside. Ordinal order puts "-" before the digits, which fixes the
        // expected sequence whatever the culture.
        Assert.Equal(["-1,0 AttackNot", "0,-1 AttackNot", "0,0 AttackNot", "0,1 Attack", "1,0 AttackNot"], Looks(obj).Order(StringComparer.Ordinal));
        Assert.Equal("Caltrops\nWounds whoever steps on it and lowers their Move for 2 rounds.", InfoText());

        // Pressed again: the text again, no second set of tiles.
        _battle.Tap(11, 11);
        _battle.Step();
        Assert.Equal(5, Tiles(obj).childCount);

        // Anything else selected: the area goes back to the pool, the frame goes off.
        ObjectSelector.selected = null;
        _battle.Step();
        // The tiles are taken off the object rather than hidden, so a later selection starts from
        // an empty holder.
        Assert.Equal(0, Tiles(obj).childCount);
        Assert.False(obj.transform.Find("Area_Move")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_heal_with_no_victims_on_the_board_lays_out_only_unmarked_heal_tiles()
    {
        _battle.ToPlayerInput();
        var obj = AreaTrap("Heal");
        // The hero stands inside the diamond, on (11, 12), yet its cell stays HealNot: under this
        // status it is no victim.
        obj.ActiveTargetStatus1 = 5;
        _battle.Place(BattleHarness.Unit("Hero"), 11, 12);
        _battle.Step(7);

        ObjectSelector.selected = obj.sceneObject;
        _battle.Step();

        Assert.Equal(5, Tiles(obj).childCount);
        Assert.All(Looks(obj), look => Assert.EndsWith(" HealNot", look));
    }

    [Theory]
    [InlineData("enemy phase")]
    [InlineData("mid-action")]
    public void On_the_enemys_turn_or_mid_action_pressing_the_object_shows_no_area(string why)
    {
        _battle.ToPlayerInput();
        var obj = AreaTrap();
        _battle.Step(7);
        if (why == "enemy phase") _battle.turns.NowActive = 0;
        else _battle.turns.ActiveControlPoint1 = 1;

        _battle.Tap(11, 11);
        _battle.Step();

        Assert.Equal(0, Tiles(obj).childCount);
        // The two cases differ: in the enemy phase the press still selects the object but lays no
        // tiles, while mid-action it does not select it at all.
        Assert.Equal(why == "enemy phase", ObjectSelector.selected == obj.sceneObject);
    }

    [Fact]
    public void The_tile_pool_is_filled_three_tiles_a_frame_up_to_fifteen()
    {
        // The board lays in its own tiles when it starts; they are taken, so the field object's filling shows.
        _battle.Step();
        while (ResourcePool.GetFreePools(SceneTouchSkillRangeShower.TILE).Count > 0) ResourcePool.Require(SceneTouchSkillRangeShower.TILE);
        _battle.Touch(11, 11, skills: "T_Caltrops");
        var free = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            _battle.Step();
            free.Add(ResourcePool.GetFreePools(SceneTouchSkillRangeShower.TILE).Count);
        }

        // The object's first frame adds nothing; five frames of three tiles then reach fifteen,
        // and the seventh count shows that filling stops there.
        Assert.Equal([0, 3, 6, 9, 12, 15, 15], free);
    }

    [Fact]
    public void A_victim_status_outside_0_to_5_makes_the_area_display_raise_the_argument_error()
    {
        _battle.ToPlayerInput();
        var obj = AreaTrap();
        obj.ActiveTargetStatus1 = 9;
        // The frame lets the object start up before its shower is looked for.
        _battle.Step();
        var shower = obj.GetComponentInChildren<SceneTouchSkillRangeShower>()!;

        // CheckSelected is called directly, so the exception reaches the assertion without passing
        // through a frame step; Assert.Throws accepts this exact type and no derived one.
        Assert.Throws<ArgumentOutOfRangeException>(() => shower.CheckSelected(obj.sceneObject));
    }
}
