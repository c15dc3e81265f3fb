using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>
/// A player aims an area skill on the test board: the press on the unit, a cancelled pick, a
/// confirmed one, and a drag from the unit's own tile in the middle of a pick.
/// </summary>
[Collection("engine")]
public sealed class AimingScenarioTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 11);
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    /// <summary>What the open checker reports when it ends: true for a confirmed pick.</summary>
    private List<bool> Results()
    {
        var results = new List<bool>();
        _battle.Checker()!.onFinish += results.Add;
        return results;
    }

    private static List<string> Movable() =>
        MapUtility.FindGrids().Where(g => g.GetComponent<Movepoint>()!.movable).Select(g => g.name).Order().ToList();

    /// <summary>Range tiles and cursors that are not part of a unit's range: what a pick could leave behind.</summary>
    private static List<SceneObject> Leftovers() =>
        SceneObject.FindObjectsWithTag(UI_Range.TAG).Where(t => t.GetComponent<UI_Range>() == null)
            .Concat(Cursors().Where(c => c.transform.parent?.sceneObject.GetComponent<UI_Range>() == null))
            .ToList();

    private static IEnumerable<SceneObject> Cursors() =>
        new[] { UI_Range.CURSOR_AREA, UI_Range.CURSOR_CHAIN, UI_Range.CURSOR_DEFAULT }.SelectMany(FindActive);

    private static IEnumerable<SceneObject> FindActive(string name) =>
        EngineObject.FindObjectsOfType<Transform>().Select(t => t.sceneObject).Where(o => o.name == name && o.activeInHierarchy);

    [Fact]
    public void A_pick_off_the_board_is_cancelled_without_a_trace_and_a_pick_on_it_is_confirmed()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.AreaSkill()), 10, 9);
        var raider = _battle.Place(BattleHarness.Unit("Raider"), 10, 11, enemy: true);
        _battle.Place(BattleHarness.Unit("Ashwolf"), 12, 14, enemy: true);
        _battle.ToPlayerInput();

        // The press: the unit's reach, movable, and a tile on every cell of its area; over the raider it aims.
        _battle.Press(hero);
        _battle.Release();
        Assert.Equal(["1010", "108", "109", "119", "99"], Movable());
        Assert.Equal(13, _battle.Tiles(hero).Count);
        var aimed = _battle.Tile(hero, 10, 11);
        Assert.Equal(("Attack", "Raider"), (BattleHarness.State(aimed.sceneObject), aimed.target?.name));
        Assert.Equal(Vector3.zero, aimed.cursor!.localPosition);
        Assert.Contains(aimed.cursor.sceneObject, Cursors());

        // Press and hold over the raider: the pick begins, the tiles step aside for the blast's preview.
        _battle.Press(10, 11);
        var cancelled = Results();
        Assert.Equal(("Raider", true), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        Assert.Equal(5, Leftovers().Count);
        Assert.True(_battle.Cancel.enabled);
        Assert.False(raider.GetComponent<Drag>()!.isMouseDown);

        // Off the board and released: cancelled, and nothing of the pick is left.
        _battle.DragTo(6, 11);
        _battle.Release();
        Assert.Equal([false], cancelled);
        Assert.Contains("施放目標選完：算了。", _logs);
        Assert.Equal(("", false), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        Assert.Empty(Leftovers());
        Assert.Null(_battle.Checker());
        Assert.False(_battle.Cancel.enabled);
        Assert.Equal(Vector3.zero, hero.transform.Find("RangePlace")!.localPosition);
        Assert.Equal(13, _battle.Tiles(hero).Count);

        // Again, released over the board: confirmed on the raider.
        _battle.Press(10, 11);
        var confirmed = Results();
        _battle.DragTo(12, 9);
        _battle.Release();
        Assert.Equal([true], confirmed);
        Assert.Contains("施放目標選完：衝呀！", _logs);
        Assert.False(_battle.turns.TouchFlag1);
        Assert.Empty(Leftovers());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_drag_from_the_units_own_tile_in_the_middle_of_a_pick_cancels_it_and_the_next_pick_works()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.AreaSkill("Heal")), 10, 10);
        _battle.Place(BattleHarness.Unit("Tobin"), 11, 11);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();

        // A heal aims at the healer too: its own tile has a target, so the press opens a pick.
        _battle.Press(10, 10);
        var dragged = Results();
        Assert.Equal(("Hero", true), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        _battle.DragTo(11, 10);

        Assert.Equal([false], dragged);
        Assert.Null(_battle.Checker());
        Assert.Equal(("", false), (_battle.turns.ATKName1, _battle.turns.TouchFlag1));
        Assert.Equal(Vector3.zero, hero.transform.Find("RangePlace")!.localPosition);
        Assert.Equal(new Vector2(11, 10), MapUtility.GetGrid(hero.sceneObject));
        Assert.True(_battle.Cancel.enabled);

        // The release drops the unit on the cell it was dragged to, where the area heal waits for its
        // pick; the next pick goes through and the heal is cast.
        _battle.Release();
        Assert.Equal(new Vector3(11, 10, 0), hero.transform.position);
        Assert.Equal(1, _battle.turns.ActiveControlPoint1);
        Assert.False(_battle.Cancel.enabled);
        _battle.Press(11, 11);
        var next = Results();
        Assert.Equal("Tobin", _battle.turns.ATKName1);
        _battle.Release();

        Assert.Equal([true], next);
        Assert.False(_battle.turns.TouchFlag1);
        Assert.Equal(0, _battle.turns.ActiveControlPoint1);
        Assert.False(_battle.Status("Hero").roundStatus);
        Assert.Empty(Leftovers());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_press_on_another_unit_clears_the_tiles_of_the_one_before()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 1), BattleHarness.AreaSkill()), 9, 9);
        var other = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Other", range: 1), BattleHarness.Shaped(1, 1)), 13, 15);
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.Release();

        _battle.Press(other);
        _battle.Release();

        Assert.Empty(_battle.Tiles(hero));
        Assert.Equal(5, _battle.Tiles(other).Count);
        Assert.Equal(["1215", "1314", "1315"], Movable());
    }
}
