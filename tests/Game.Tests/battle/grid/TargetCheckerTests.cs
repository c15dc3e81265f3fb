/*
 * Plays the aiming of a skill from the press on a range tile to its confirm or cancel, and checks
 * the checker, its preview tiles, the cancel area and the turn state along the way. Aiming sets
 * the board up and selects the hero, which has to happen before a target can be pressed. The press
 * picks the target and opens a checker; where the pointer is at the release decides the outcome,
 * which is read from the log or from onFinish. The last tests build checkers directly, to pin what
 * Initialize and RequireRange refuse.
 */
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>Aiming a skill on a range tile: press a live tile over a target, hold, release on the board to confirm or off it to cancel.</summary>
[Collection("engine")]
public sealed class TargetCheckerTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 5);
    /// <summary>
    /// Confirm and cancel are recognised by their log lines, so the collectors have to exist before
    /// the aiming starts and are disposed before the battle.
    /// </summary>
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    private const string CONFIRMED = "施放目標選完：衝呀！", CANCELLED = "施放目標選完：算了。";

    /// <summary>"Hero" on (10, 10) with the skill, "Wolf" on (10, 12) and "Cub" on (9, 12) of the other side; the hero pressed and released, so its tiles lie.</summary>
    private PlayerPoint Aiming(Magie skill)
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), skill), 10, 10);
        _battle.Place(BattleHarness.Unit("Wolf"), 10, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("Cub"), 9, 12, enemy: true);
        // The units are placed before the battle is brought to the player's input, and the hero is
        // pressed after that, so the press selects it and lays its range tiles.
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();
        return hero;
    }

    private static Magie Ordinary() => BattleHarness.Shaped(1, 2);

    /// <summary>Pooled range tiles in the scene that are not a unit's range tiles: the checkers' previews.</summary>
    private static List<SceneObject> Previews() =>
        SceneObject.FindObjectsWithTag(UI_Range.TAG).Where(t => t.GetComponent<UI_Range>() == null).ToList();

    private static string Cell(SceneObject o) => $"{MapUtility.GetGrid(o).x} {MapUtility.GetGrid(o).y}";

    [Fact]
    public void Released_anywhere_over_the_board_the_pick_made_at_the_press_is_confirmed()
    {
        var hero = Aiming(Ordinary());

        _battle.Press(10, 12);
        var checker = _battle.Checker()!;
        Assert.Equal("Wolf", checker.target!.name);
        Assert.True(_battle.Cancel.enabled);
        Assert.Equal("Normal", BattleHarness.State(_battle.Cancel.sceneObject));
        // The release comes three columns right and three rows above the press, on a cell without
        // a unit, yet the target stays the wolf.
        _battle.DragTo(13, 15);
        _battle.Release();

        Assert.Contains(CONFIRMED, _logs);
        Assert.Null(_battle.Checker());
        Assert.False(_battle.Cancel.enabled);
        Assert.Equal("Disabled", BattleHarness.State(_battle.Cancel.sceneObject));
        // An ordinary skill's pick makes the unit attack from where it stands: the wolf is hit and the hero stands by.
        Assert.True(_battle.Hp("Wolf") < 100);
        // The hero's own round count now equals the battle's, which marks its action for this
        // round as spent.
        Assert.Equal(_battle.turns.MasterRoundCountrol.roundcount, _battle.Status("Hero").roundcount);
        Assert.Empty(_battle.Tiles(hero));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Off_the_board_the_cancel_area_lights_up_and_a_release_there_cancels()
    {
        Aiming(Ordinary());
        _battle.Press(10, 12);

        _battle.DragTo(6, 12);
        Assert.Equal((true, "Pressed"), (_battle.Cancel.isInside, BattleHarness.State(_battle.Cancel.sceneObject)));
        _battle.DragTo(12, 11);
        Assert.Equal((false, "Normal"), (_battle.Cancel.isInside, BattleHarness.State(_battle.Cancel.sceneObject)));
        // The pointer has left the board, come back and left again; the earlier return does not
        // matter, since its place at the release decides.
        _battle.DragTo(10, 16);
        _battle.Release();

        Assert.Contains(CANCELLED, _logs);
        Assert.DoesNotContain(CONFIRMED, _logs);
        Assert.Null(_battle.Checker());
        Assert.Equal("Disabled", BattleHarness.State(_battle.Cancel.sceneObject));
    }

    [Fact]
    public void An_area_pick_previews_the_blast_around_the_target_and_a_confirm_keeps_the_target()
    {
        var hero = Aiming(BattleHarness.AreaSkill());

        _battle.Press(10, 12);

        var previews = Previews();
        // The target's cell comes first, then left, below, above and right of it. The next
        // assertion pairs its looks with this order.
        Assert.Equal(["10 12", "9 12", "10 11", "10 13", "11 12"], previews.Select(Cell));
        // The wolf stands on (10, 12) and the cub on (9, 12), so those two tiles get "Attack"; the
        // three cells without a unit get "AttackNot".
        Assert.Equal(["Attack", "Attack", "AttackNot", "AttackNot", "AttackNot"], previews.Select(BattleHarness.State));
        Assert.Equal(("Wolf", true), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        // While the blast is previewed the hero's own range tiles are parked, so the two sets of
        // tiles do not lie on the board together.
        Assert.Equal(UI_Range.PARKED, hero.transform.Find("RangePlace")!.localPosition);

        var results = new List<bool>();
        // The handler has to be attached while the pointer is still held, because the release ends
        // the check. The list then shows both the answer and that it came once.
        _battle.Checker()!.onFinish += results.Add;
        _battle.Release();

        Assert.Equal([true], results);
        Assert.False(_battle.turns.TouchFlag1);
        Assert.Empty(Previews());
    }

    [Fact]
    public void A_heal_area_previews_its_blast_in_the_heal_looks()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.AreaSkill("Heal")), 10, 10);
        // Placed without the enemy flag, the ally is on the hero's side and so is a valid target
        // for a heal.
        _battle.Place(BattleHarness.Unit("Ally"), 10, 12);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();

        _battle.Press(10, 12);

        // The ally fills the centre cell alone. The hero on (10, 10) is one cell beyond the blast,
        // whose lowest cell is (10, 11), so the other four tiles show "HealNot".
        Assert.Equal(["Heal", "HealNot", "HealNot", "HealNot", "HealNot"], Previews().Select(BattleHarness.State));
    }

    [Fact]
    public void A_chain_lightning_pick_previews_the_target_alone()
    {
        Aiming(BattleHarness.Shaped(1, 2, magieStyle: 6));

        _battle.Press(10, 12);

        // The cub on (9, 12) is right beside the wolf, but for this style the preview leaves the
        // neighbouring cells out.
        Assert.Equal(["10 12"], Previews().Select(Cell));
        Assert.Equal("Attack", BattleHarness.State(Previews()[0]));
    }

    [Fact]
    public void A_quick_tap_on_a_live_tile_counts_as_held_in_its_frame_and_confirms_on_the_next()
    {
        Aiming(BattleHarness.AreaSkill());

        _battle.QuickTap(10, 12);
        // Press and release fell into one frame, and the checker is still there after it with its
        // target picked. The release takes effect in the step that follows.
        Assert.NotNull(_battle.Checker());
        Assert.Equal("Wolf", _battle.turns.ATKName1);
        _battle.Step();

        Assert.Contains(CONFIRMED, _logs);
        Assert.Null(_battle.Checker());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_press_on_a_tile_without_a_target_opens_nothing()
    {
        Aiming(BattleHarness.AreaSkill());

        // Neither the wolf on (10, 12) nor the cub on (9, 12) stands here, so no target name is
        // booked and the touch flag stays down.
        _battle.Press(11, 11);

        Assert.Null(_battle.Checker());
        Assert.Equal(("", false), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
    }

    // ---- starting a check -------------------------------------------------------------------------

    private static SkillTargetChecker NewChecker() => new SceneObject("Checker").AddComponent<SkillTargetChecker>();

    [Fact]
    public void A_check_must_begin_while_the_pointer_is_held_on_a_unit_with_a_skill()
    {
        var wolf = _battle.Place(BattleHarness.Unit("Wolf"), 10, 12, enemy: true);
        // The trap carries the touch tag but no unit, which shows that the tag alone does not make
        // an object a caster.
        var trap = new SceneObject("Trap") { tag = MapUtility.TOUCH_TAG };
        _battle.Step();

        // Unit and skill are both valid here, so the missing pointer press is the one reason for
        // the refusal.
        var free = Assert.Throws<InvalidOperationException>(() => NewChecker().Initialize(wolf.sceneObject, Ordinary(), null));
        Assert.Equal("必須從按住時開始操作，否則會直接觸發施放！", free.Message);

        // The step lets the input see the button as held; without it the next calls would fail on
        // the pointer instead of reaching the checks of their arguments.
        _battle.host.PointerDown(SceneDriver.ScreenOf(new Vector3(5, 5, 0)));
        _battle.Step();
        var role = Assert.Throws<ArgumentException>(() => NewChecker().Initialize(trap, Ordinary(), null));
        Assert.Equal("role", role.ParamName);
        Assert.StartsWith("不是角色棋子哪來的技能！", role.Message);
        var skill = Assert.Throws<ArgumentNullException>(() => NewChecker().Initialize(wolf.sceneObject, null, null));
        Assert.Equal("skill", skill.ParamName);
        Assert.StartsWith("沒有技能是想空揮嗎！", skill.Message);
        // A refused start leaves no trace on the board: the cancel area has not been switched on.
        Assert.False(_battle.Cancel.enabled);
    }

    /// <summary>
    /// Opens the inherited RequireRange to the test, which could not call it from outside the
    /// class.
    /// </summary>
    private sealed class Previewer : SkillTargetChecker
    {
        public SceneObject Lay(Vector2 grid, Transform? parent) => RequireRange(grid, parent);
    }

    [Fact]
    public void A_preview_tile_stands_on_its_cell_under_any_parent_and_needs_one()
    {
        var previewer = new SceneObject("Previewer").AddComponent<Previewer>();
        var parent = new SceneObject("Parent");
        // The offset tells world from local placing: a tile given (9, 12) as its local position
        // would end up on (12, 10).
        parent.transform.position = new Vector3(3, -2, 0);

        var tile = previewer.Lay(new Vector2(9, 12), parent.transform);

        Assert.Equal("9 12", Cell(tile));
        Assert.Equal("parent", Assert.Throws<ArgumentNullException>(() => previewer.Lay(new Vector2(9, 12), null)).ParamName);
    }
}
