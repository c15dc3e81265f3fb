/*
 * Sets off single field objects on a small board and reads what they leave behind: hit points,
 * uses left, collected items and the toucher's tiles and animator. xUnit builds the class anew for
 * each case, so the constructor lays a fresh board with Hero, Mate and Foe, and Dispose releases
 * the harness afterwards. A test lays an object with the harness, then fires it through Active,
 * Active_Move or SceneActiveAttack, or asks only for its checks. Waits are then played out by
 * stepping the clock, so many expected values depend on how many frames have passed.
 */
using Engine;
using Muro;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// Field objects on the battle test board: who may set them off, what a touch does, the trap's
/// victims and damage, their uses and self-destruction, and how the action of the unit that
/// touched them goes on (resumed: it lays its range tiles to aim; ended: it stands by).
/// </summary>
[Collection("engine")]
public sealed class FieldObjectTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so waits end on whole frames: 2 s is 16 frames and
    /// 1.5 s is 12.
    /// </summary>
    private const float Frame = 0.125f;
    private const string Item = "W_FordIronSword";

    /// <summary>
    /// Built by its initializer, before the constructor body runs, which already needs the harness.
    /// </summary>
    private readonly BattleHarness _battle = new(frame: Frame);
    private readonly PlayerPoint _hero, _mate, _foe;

    public FieldObjectTests()
    {
        // Items made in battle are rolled for the player's difficulty.
        _battle.Globals().MainData1.BalanceSetting1 = "BalanceSetting_Normal";
        // The standard trap skill: 7 damage and a wait of 2 s. A unit with 100 hit points and no
        // defence is left with 93, the number many tests look for.
        _battle.MasterSkill("T_Spike", 7, time: 2f);
        // Hero stands on (10, 10) with an area skill that reaches Foe: resumed, it waits for a pick.
        _hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", defense: 0, speed: 0, strength: 0), BattleHarness.AreaSkill()), 10, 10);
        _mate = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Mate"), BattleHarness.AreaSkill()), 8, 8);
        // With defence, speed and strength at 0 nothing is taken off a trap's damage, so the tests
        // can expect exact hit points.
        _foe = _battle.Place(BattleHarness.Unit("Foe", defense: 0, speed: 0, strength: 0), 10, 12, enemy: true);
        _battle.ToPlayerInput();
    }

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// Laid tiles alone don't prove a resumed action, so the end flag must be off as well. This
    /// suits units that wait for a pick; one played by the AI strikes without laying tiles and has
    /// to be judged by its blow.
    /// </summary>
    private bool Resumed(PlayerPoint unit) => _battle.Tiles(unit).Count > 0 && !Ended(unit);

    private static bool Ended(PlayerPoint unit) => unit.GetComponent<Animator>()!.GetBool("ActionEnd");

    /// <summary>A grant of the stage: the item <see cref="Item"/> whenever the field object <paramref name="name"/> fires.</summary>
    private void Grant(string name) => _battle.map.SceneitemList.Add(new MapControl.easyitem { ID = name, data = Item });

    /// <summary>
    /// Grants and pickups both end up in this list, so its count shows whether an object's events
    /// ran even when nobody was hurt.
    /// </summary>
    private int Items => _battle.map.MapGetItem.Count;

    /// <summary>
    /// Calls the object directly with the unit's name and record; the unit is not moved, so a test
    /// lays the object on the unit's cell where a hit matters. Checkpoint 1 is an arrival and 2 a
    /// stand-by. Without a unit, Hero is the toucher.
    /// </summary>
    private void Touch(SceneTouch obj, int checkpoint, PlayerPoint? unit = null, bool standBy = false) =>
        obj.Active(checkpoint, (unit ?? _hero).name, (unit ?? _hero).GetData(), standBy);

    // ---- admission and victims -------------------------------------------------------------------

    [Theory]
    [InlineData(false, 0, 0, false, true)]
    [InlineData(false, 1, 0, true, true)]
    [InlineData(true, 1, 0, false, false)]
    [InlineData(false, 2, 0, false, false)]
    [InlineData(false, 1, 1, true, true)]
    [InlineData(false, 1, 1, false, false)]
    [InlineData(false, 1, 2, false, true)]
    [InlineData(false, 1, 2, true, false)]
    [InlineData(false, 1, 3, false, false)]
    [InlineData(false, 1, -1, true, false)]
    public void A_touch_is_admitted_when_the_object_is_unspent_touchable_and_its_target_rule_takes_the_unit(bool control, int style, int target, bool ai, bool admitted)
    {
        // With three uses left, only Control, the style and the target rule can refuse. Control or
        // style 2 refuses even under target 0, which takes both kinds of unit; target 1 takes only
        // AI units, 2 only the others, and the values 3 and -1 take neither unit tried.
        var obj = _battle.Touch(12, 8, style: style, target: target, times: 3, skills: "T_Spike");
        obj.Control = control;
        var record = BattleHarness.Unit("Walker", auto: ai);

        Assert.Equal(admitted, obj.SceneActiveCheck(record));
        // The record is kept on a refusal too, so TouchData1 does not show that the touch was
        // admitted.
        Assert.Same(record, obj.TouchData1);
    }

    /// <summary>
    /// Status 0 leaves out the toucher, 1 takes everyone, 2 the toucher's side and 3 the side
    /// against it. A toucher not on the board has no side, so 2 and 3 then find nobody, while 0 has
    /// nobody to leave out and finds all three.
    /// </summary>
    [Theory]
    [InlineData(0, "Hero", "Foe Mate")]
    [InlineData(1, "Hero", "Foe Hero Mate")]
    [InlineData(2, "Hero", "Hero Mate")]
    [InlineData(3, "Hero", "Foe")]
    [InlineData(3, "Foe", "Hero Mate")]
    [InlineData(4, "Foe", "Hero Mate")]
    [InlineData(5, "Hero", "Foe")]
    [InlineData(2, "Nobody", "")]
    [InlineData(3, "", "")]
    [InlineData(0, "", "Foe Hero Mate")]
    public void The_victims_are_the_living_units_of_the_status_around_the_unit_that_touched_last(int status, string toucher, string victims)
    {
        // Stands on the enemy side with 0 hit points: it would show up in rows such as status 1 if
        // the dead were counted.
        _battle.Place(BattleHarness.Unit("Fallen", hp: 0, maxHp: 50), 13, 15, enemy: true);
        var obj = _battle.Touch(12, 8, status: status, skills: "T_Spike");
        obj.TouchName1 = toucher;

        // Joining the names pins their order as well: Foe comes before Hero and Mate although it
        // was placed last.
        Assert.Equal(victims, string.Join(" ", obj.FindAttackTargets().Select(u => u.name)));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_victim_status_outside_0_to_5_is_an_argument_error(int status)
    {
        // Making the object with a bad status is accepted; the error comes only when its victims
        // are looked up.
        var obj = _battle.Touch(12, 8, status: status, skills: "T_Spike");

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => obj.FindAttackTargets());

        Assert.Equal("ActiveTargetStatus1", e.ParamName);
        Assert.Contains("ActiveTargetStatus1 只允許 0~5！", e.Message);
    }

    [Fact]
    public void Only_living_victims_standing_on_the_area_are_hit()
    {
        // T_Ring reaches one cell and deals 5, so its hit leaves 95 and can't be mistaken for
        // T_Spike's 93.
        _battle.MasterSkill("T_Ring", 5, range: 1);
        var near = _battle.Place(BattleHarness.Unit("Near", defense: 0, speed: 0, strength: 0), 12, 11, enemy: true);
        // Stands on a cell of the area, so only its 0 hit points keep it from being a target. Foe
        // is the opposite case: alive, but four cells away.
        _battle.Place(BattleHarness.Unit("Down", hp: 0, maxHp: 40), 13, 10, enemy: true);
        var obj = _battle.Touch(12, 10, status: 1, skills: "T_Ring");

        // A diamond of 1 around the object, laid out as if the object were the caster.
        Assert.Equal(["(11, 10)", "(12, 10)", "(12, 11)", "(12, 9)", "(13, 10)"], obj.GetAttackRange().Select(c => $"({c.x}, {c.y})").Order(StringComparer.Ordinal));
        Assert.Equal(["Near"], obj.GetInsideTargets(null!).Select(u => u.name));
        // The result tells whether anybody was hit; a firing over an empty cell returns false.
        Assert.True(obj.SceneActiveAttack(false, false));
        Assert.Equal(95, near.GetData().HP1);
        Assert.Equal(100, _foe.GetData().HP1);
    }

    // ---- damage and uses ------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 7, 3)]
    [InlineData(1.5f, 7, 10)]
    [InlineData(0.75f, 18, 13)]
    [InlineData(1.3f, 18, 23)]
    [InlineData(1f, 18, 18)]
    public void A_traps_damage_is_its_skills_damage_times_the_difficultys_factor_cut_toward_zero(float factor, int baseHurt, int damage)
    {
        // The rows tell cutting from rounding: 7 × 0.5 = 3.5 must give 3, and 18 × 0.75 = 13.5
        // must give 13, where rounding would give 4 and 14.
        var difficulty = ScriptableDifficulty(factor);
        _battle.Globals().MainData1.BalanceSetting1 = difficulty;
        _battle.MasterSkill("T_Scaled", baseHurt);
        // Status 5 finds Foe without a toucher, which is needed here because SceneActiveAttack is
        // called with no touch before it.
        var obj = _battle.Touch(10, 12, status: 5, times: 2, style: 1, skills: "T_Scaled");

        obj.SceneActiveAttack(false, false);

        Assert.Equal(100 - damage, _foe.GetData().HP1);
    }

    private static string ScriptableDifficulty(float factor)
    {
        // The name carries the factor, 0.5 giving BalanceSetting_Test50, so settings preloaded for
        // different rows don't share a name. The caller puts the returned name into the global
        // data, by which the setting is found.
        var name = "BalanceSetting_Test" + (int)(factor * 100);
        ResourceLoader.Preload(name, "", new BalanceSetting { sceneDamageFactor = factor });
        return name;
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(3, 2, false)]
    [InlineData(-1, -2, false)]
    public void A_firing_takes_one_use_a_negative_count_never_runs_out_and_the_last_use_ends_the_trap_after_its_wait(int times, int left, bool gone)
    {
        var obj = _battle.Touch(10, 12, style: 1, status: 5, times: times, skills: "T_Spike");

        obj.SceneActiveAttack(false, false);
        // 17 frames, one more than T_Spike's 2 s wait, so a trap that is going to end has ended by
        // now.
        _battle.Run(2.125f);

        // A negative count is lowered like the others, from -1 to -2, so a trap's end can't be
        // decided by testing for zero or less.
        Assert.Equal(left, obj.Times1);
        Assert.Equal(gone, obj.Dead);
        Assert.Equal(gone, SceneObject.Find("Trap") == null);
        Assert.Equal(93, _foe.GetData().HP1);
    }

    [Fact]
    public void A_trap_with_no_use_left_or_a_skill_missing_from_the_master_list_attacks_nobody_and_its_toucher_goes_on_at_once()
    {
        // Lies on Hero's own cell and takes everyone as victim, so an attack would show in his hit
        // points.
        var spent = _battle.Touch(10, 10, "Spent", style: 1, status: 1, times: 0, skills: "T_Spike");
        var unknown = _battle.Touch(12, 12, "Unknown", style: 1, status: 1, times: 2, skills: "T_Nowhere");

        Touch(spent, 1);
        _battle.Step();
        Assert.True(Resumed(_hero));
        Assert.Equal(100, _hero.GetData().HP1);

        // The first touch left Hero's range tiles on the board. Without clearing them the second
        // Resumed check would pass on those old tiles.
        _hero.GetComponent<Drag>()!.ClearRangePlace();
        Touch(unknown, 1);
        _battle.Step();
        Assert.True(Resumed(_hero));
        // A skill that can't be found costs no use: the count is still 2.
        Assert.Equal(2, unknown.Times1);
    }

    // ---- self-destruction -------------------------------------------------------------------------

    // (trigger style, uses, kind, with skill ids) → the check destroys the object.
    [Theory]
    [InlineData(0, 1, 1, true, false)]
    [InlineData(0, 1, 1, false, true)]
    [InlineData(1, 1, 1, false, false)]
    [InlineData(1, 0, 1, false, true)]
    [InlineData(1, 0, 1, true, false)]
    [InlineData(2, 0, 2, true, false)]
    [InlineData(2, 0, 2, false, true)]
    [InlineData(1, -1, 1, false, false)]
    [InlineData(1, 1, 5, true, false)]
    [InlineData(1, 0, 5, true, true)]
    [InlineData(0, 3, 5, true, true)]
    [InlineData(1, 2, 6, false, false)]
    [InlineData(0, 2, 6, false, true)]
    [InlineData(2, 0, 6, true, true)]
    public void The_self_destruction_check_keeps_repeatable_objects_with_uses_and_traps_with_skills(int style, int times, int kind, bool ids, bool destroyed)
    {
        // Kinds 1 and 2 are kept by having skill ids, even with no use left, since such a trap
        // goes after its firing instead. Kinds 5 and 6 get no such protection: style 0 destroys
        // them whatever their uses, and style 1 keeps them while uses are left.
        var obj = _battle.Touch(12, 8, "Thing", style: style, times: times, kind: kind, skills: ids ? [kind == 5 ? Item : "T_Spike"] : []);

        obj.DesCheck();
        _battle.Step();

        Assert.Equal(destroyed, obj.Dead);
        Assert.Equal(destroyed, SceneObject.Find("Thing") == null);
    }

    // ---- touches ----------------------------------------------------------------------------------

    [Fact]
    public void A_one_shot_trap_attacks_once_is_spent_and_goes_after_its_wait_in_the_frame_its_toucher_goes_on()
    {
        var obj = _battle.Touch(10, 10, style: 0, status: 1, times: 3, skills: "T_Spike");
        Grant("Trap");

        Touch(obj, 1);

        // Read before any frame has passed: the hit, the granted item and the lost use all happen
        // inside the touch. Control, not the count, marks a one-shot trap as spent, as two uses
        // are still left.
        Assert.Equal((2, true, 93, 1), (obj.Times1, obj.Control, _hero.GetData().HP1, Items));
        // The larger of the attack's 1.5 s and the skill's 2 s: both the self-destruction and the
        // toucher's wait end in the same frame, in the order they were started.
        int gone = -1, resumed = -1;
        // Each event's first frame is noted. The loop gives up after 20 frames, four beyond the
        // expected 16, and an event that never came stays at -1 and fails the check.
        for (var frame = 1; frame <= 20 && (gone < 0 || resumed < 0); frame++)
        {
            _battle.Step();
            if (gone < 0 && SceneObject.Find("Trap") == null) gone = frame;
            if (resumed < 0 && Resumed(_hero)) resumed = frame;
        }
        Assert.Equal(16, resumed);
        Assert.Equal(16, gone);
        Assert.True(obj.Dead);
    }

    [Fact]
    public void A_repeatable_trap_touched_again_after_its_last_use_runs_its_events_attacks_no_more_and_lets_its_toucher_go_on_at_once()
    {
        var obj = _battle.Touch(10, 10, style: 1, status: 1, times: 1, skills: "T_Spike");
        Grant("Trap");
        Touch(obj, 1);
        // Only 4 of the 16 frames of the wait have passed, so the spent trap is still there to be
        // touched again.
        _battle.Run(0.5f);
        Assert.Equal((0, 93, 1), (obj.Times1, _hero.GetData().HP1, Items));

        Touch(obj, 1);
        _battle.Step();

        Assert.Equal((93, 2), (_hero.GetData().HP1, Items));
        Assert.True(Resumed(_hero));
        // 0.5 s, one frame and 1.5 s make 17 frames since the first touch, so the trap has gone on
        // the first firing's wait; the second touch did not hold it back.
        _battle.Run(1.5f);
        Assert.True(obj.Dead);
    }

    [Fact]
    public void A_trap_stood_on_after_a_hit_runs_its_events_but_does_not_attack_and_the_units_action_ends()
    {
        var obj = _battle.Touch(10, 10, style: 1, status: 1, times: 3, skills: "T_Spike");
        Grant("Trap");

        Touch(obj, 2);

        // The events ran, hence one item, but the trap kept its three uses and Hero all his hit
        // points.
        Assert.Equal((3, 100, 1), (obj.Times1, _hero.GetData().HP1, Items));
        Assert.True(Ended(_hero));
        Assert.False(_battle.Status("Hero").roundStatus);
    }

    [Theory]
    [InlineData(5, 1, true)]
    [InlineData(5, 2, false)]
    [InlineData(6, 1, true)]
    [InlineData(6, 2, false)]
    public void A_pickup_or_switch_lets_its_toucher_go_on_after_an_arrival_and_ends_its_action_after_a_stand_by(int kind, int checkpoint, bool resumed)
    {
        // A pickup carries its item in the skill ids, while the switch is laid with an empty one.
        var obj = _battle.Touch(10, 10, style: 1, times: 1, kind: kind, template: kind == 5 ? "Pickup_SupplyCrate" : "Brazier_Watchfire",
            skills: kind == 5 ? Item : "");

        // The stand-by button asks a resumed unit to stand by; a pickup lets it attack all the same.
        Touch(obj, checkpoint, standBy: kind == 5);

        Assert.Equal(resumed, Resumed(_hero));
        Assert.Equal(!resumed, Ended(_hero));
        Assert.Equal(kind == 5 ? 1 : 0, Items);
    }

    [Fact]
    public void A_repeatable_pickup_gives_its_item_at_every_touch_and_stays_and_a_one_shot_one_gives_it_once_and_goes_at_once()
    {
        var repeatable = _battle.Touch(10, 10, "Crate", style: 1, times: 1, kind: 5, template: "Pickup_SupplyCrate", skills: Item);
        var once = _battle.Touch(12, 10, "Box", style: 0, times: 1, kind: 5, template: "Pickup_SupplyCrate", skills: Item);

        Touch(repeatable, 1);
        Touch(repeatable, 1);
        Touch(once, 1, _mate);
        _battle.Step();
        // The step before this removed the box, so the call reaches a destroyed object and must
        // add nothing: two items from the crate and one from the box make 3.
        Touch(once, 1, _mate);

        Assert.Equal(3, Items);
        Assert.False(repeatable.Dead);
        Assert.NotNull(SceneObject.Find("Crate"));
        Assert.True(once.Dead);
        Assert.Null(SceneObject.Find("Box"));
        Assert.Equal(Item, _battle.map.MapGetItem[0].ID1);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_refused_unit_sets_off_nothing_and_goes_on_after_an_arrival_or_ends_after_a_stand_by(int checkpoint, bool resumed)
    {
        // The AI plays the ally with its blast: resumed, it picks no tile but strikes Foe at once from its cell.
        var ally = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Ally", auto: true), BattleHarness.AreaSkill()), 11, 11);
        _battle.ai.SkillName1 = "Ally1";
        _battle.Step();
        // Target 2 refuses units played by the AI, so Ally is turned away although it stands on
        // the trap's cell.
        var obj = _battle.Touch(11, 11, style: 1, target: 2, status: 1, times: 3, skills: "T_Spike");
        Grant("Trap");

        Touch(obj, checkpoint, ally);
        _battle.Run(2f);

        Assert.Equal((3, 0, 100), (obj.Times1, Items, ally.GetData().HP1));
        // Foe's lost hit points stand in for Resumed, because Ally lays no tiles. Its action has
        // ended in both rows, after the strike or straight away, so Ended alone could not tell
        // them apart.
        Assert.Equal(resumed, _foe.GetData().HP1 < 100);
        Assert.True(Ended(ally));
    }

    [Fact]
    public void A_trap_that_kills_its_toucher_ends_the_units_action_after_its_wait_instead()
    {
        // Less than the trap's 7 damage, so the touch kills Hero.
        _hero.GetData().HP1 = 5;
        var obj = _battle.Touch(10, 10, style: 1, status: 1, times: 3, skills: "T_Spike");
        using var logs = new LogCollector(LogType.Log);

        Touch(obj, 1);
        _battle.Run(2f);

        // When the wait is over the toucher is looked up again by name; the dead Hero is not
        // found, which is logged once, and his action is ended.
        Assert.Equal(1, logs.CountStartingWith("找不到人? Hero"));
        Assert.False(Resumed(_hero));
        Assert.True(Ended(_hero));
    }

    [Fact]
    public void A_hidden_object_fires_like_a_visible_one()
    {
        var obj = _battle.Touch(10, 10, style: 1, status: 1, times: 3, visibility: 0, skills: "T_Spike");
        Assert.False(obj.enabled);
        Assert.False(obj.transform.Find("Local")!.sceneObject.activeSelf);

        Touch(obj, 1);
        _battle.Run(2f);

        Assert.Equal(93, _hero.GetData().HP1);
        Assert.True(Resumed(_hero));
    }

    [Fact]
    public void A_firing_that_hits_nobody_plays_the_miss_and_a_one_shot_trap_still_goes_after_it()
    {
        var obj = _battle.Touch(12, 8, style: 0, status: 1, times: 1, skills: "T_Spike");

        // Nobody stands on (12, 8), so the skill finds no target and the call returns false.
        Assert.False(obj.SceneActiveAttack(false, false));
        _battle.Step(2);

        Assert.Equal("NoTarget", BattleHarness.State(obj.sceneObject));
        _battle.Run(1f);
        // Two steps and 1 s make 1.25 s, and the next 0.25 s brings it to 1.5 s. A miss therefore
        // waits for 1.5 s and not for the skill's 2 s.
        Assert.False(obj.Dead);
        _battle.Run(0.25f);
        Assert.True(obj.Dead);
    }

    [Fact]
    public void A_pushed_unit_sets_the_object_off_without_its_action_being_resumed_or_ended()
    {
        var obj = _battle.Touch(12, 12, style: 1, status: 1, times: 3, skills: "T_Spike");
        _foe.transform.localPosition = new Vector3(12, 12, 0);

        obj.Active_Move(1, "Foe", _foe.GetData());
        // 18 frames, beyond the 2 s wait, so a resume or an end that came late would be seen too.
        _battle.Run(2.25f);

        Assert.Equal((2, 93), (obj.Times1, _foe.GetData().HP1));
        Assert.Empty(_battle.Tiles(_foe));
        Assert.False(Ended(_foe));
    }

    // ---- stage data the reader refuses, met at run time -----------------------------------------------

    [Fact]
    public void A_trap_without_skills_lets_its_toucher_go_on_at_once_and_a_pickup_without_an_item_gives_none()
    {
        var trap = _battle.Touch(10, 10, "Bare", style: 1, status: 1, times: 2);
        using var errors = new LogCollector(LogType.Error);

        Touch(trap, 1);
        // Checked without a step: with no skill there is nothing to wait for, and Hero goes on
        // within the touch itself.
        Assert.True(Resumed(_hero));

        var crate = _battle.Touch(8, 8, "Empty", style: 1, times: 1, kind: 5, template: "Pickup_SupplyCrate");
        Touch(crate, 1, _mate);
        Assert.Equal(0, Items);
        // Filtered by the start of the message, so other errors don't count here; the message ends
        // with the object's name.
        Assert.Equal(["拾取物沒有物品編號：Empty"], errors.Where(e => e.StartsWith("拾取物", StringComparison.Ordinal)));
    }
}
