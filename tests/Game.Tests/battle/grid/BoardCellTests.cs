/*
 * Drives the battle scene through BattleHarness: a test places units, steps frames, taps or drags
 * at board coordinates, then reads the Movepoint cells and the static ObjectSelector. The
 * constructor hooks a recorder onto the selection event, so a test can check both the final
 * selection and the changes that led to it. SelectedHero is the common start for the press tests
 * and must run before the tap, because it opens player input and empties the recorder.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The board cells of the battle scene: their names, markers and presses through the main camera's raycaster.</summary>
[Collection("engine")]
public sealed class BoardCellTests : IDisposable
{
    private readonly BattleHarness _battle = new();
    private readonly List<SceneObject?> _selections = new();

    public BoardCellTests() => ObjectSelector.onSelect += _selections.Add;

    public void Dispose()
    {
        // The event is static and would keep this instance's handler beyond the test; a delegate
        // to the same method of the same list compares equal, so this removes the one added.
        ObjectSelector.onSelect -= _selections.Add;
        _battle.Dispose();
    }

    /// <summary>A unit on (9, 9), selected once the player may touch the board; the selections so far forgotten.</summary>
    private PlayerPoint SelectedHero()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 9, 9);
        _battle.ToPlayerInput();
        ObjectSelector.selected = hero.sceneObject;
        // Emptied after selecting, so the hero's own selection is not counted among the changes a
        // press causes.
        _selections.Clear();
        return hero;
    }

    private static Movepoint Cell(string name) => SceneObject.Find(name)!.GetComponent<Movepoint>()!;

    [Fact]
    public void Every_board_cell_is_named_by_its_position_before_its_first_frame()
    {
        // Overwriting the names first proves that the coming frame writes them.
        foreach (var cell in MapUtility.FindGrids()) cell.name = "unnamed";
        _battle.Step();

        var cells = MapUtility.FindGrids();
        Assert.Equal(48, cells.Length);
        // Columns 8 to 13 and rows 8 to 15 give 6 × 8 = 48 names; x and y are joined without a
        // separator, so "138" is (13, 8) and "813" is (8, 13).
        Assert.Equal(
            Enumerable.Range(8, 6).SelectMany(x => Enumerable.Range(8, 8).Select(y => $"{x}{y}")).Order(),
            cells.Select(c => c.name).Order());
        Assert.All(cells, c => Assert.Equal(c.name, $"{c.transform.position.x}{c.transform.position.y}"));
        Assert.Equal(new Vector2(13, 8), MapUtility.GetGrid(SceneObject.Find("138")!));
    }

    [Fact]
    public void A_cell_is_hidden_shown_or_shown_and_movable()
    {
        var cell = Cell("812");
        Assert.Equal((false, false), (cell.area!.sceneObject.activeSelf, cell.movable));

        cell.MoveOk(false);
        Assert.Equal((true, false), (cell.area.sceneObject.activeSelf, cell.movable));
        cell.MoveOk(true);
        // A later false does not withdraw the movable mark; Refresh does.
        cell.MoveOk(false);
        Assert.Equal((true, true), (cell.area.sceneObject.activeSelf, cell.movable));
        cell.Refresh();
        Assert.Equal((false, false), (cell.area.sceneObject.activeSelf, cell.movable));
    }

    [Fact]
    public void A_cell_without_a_marker_shows_nothing_and_still_takes_the_movable_mark()
    {
        var cell = new SceneObject("bare").AddComponent<Movepoint>();

        cell.MoveOk(true);

        Assert.Null(cell.area);
        Assert.True(cell.movable);
    }

    [Fact]
    public void A_press_on_a_cell_clears_the_selection_while_no_unit_is_part_way_through_its_action()
    {
        var hero = SelectedHero();

        _battle.Tap(11, 12);

        Assert.Null(ObjectSelector.selected);
        Assert.Equal([null], _selections);
    }

    [Fact]
    public void A_press_on_a_cell_after_the_selected_unit_has_moved_leaves_the_selection()
    {
        var hero = SelectedHero();
        // A nonzero control point is what makes the unit count as part way through its action.
        _battle.turns.ActiveControlPoint1 = 1;

        _battle.Tap(11, 12);

        Assert.Same(hero.sceneObject, ObjectSelector.selected);
        Assert.Empty(_selections);
    }

    [Fact]
    public void A_press_on_a_unit_reaches_the_unit_not_the_cell_under_it()
    {
        var hero = _battle.Place(BattleHarness.Unit("Hero"), 10, 11);
        var presses = new List<string>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        // Records the object the raycast hit, so a cell answering in the unit's place would show
        // by its name.
        entry.callback.AddListener(e => presses.Add(((PointerEventData)e).pointerPressRaycast.sceneObject!.name));
        hero.GetComponent<EventTrigger>()!.triggers.Add(entry);
        _battle.ToPlayerInput();
        ObjectSelector.selected = hero.sceneObject;

        _battle.Press(hero);
        // The pointer leaves the unit's cell and returns before release, yet one press is recorded
        // and the selection holds.
        _battle.DragTo(11, 11);
        _battle.DragTo(10, 11);
        _battle.Release();

        Assert.Equal(["Hero"], presses);
        Assert.Same(hero.sceneObject, ObjectSelector.selected);
    }

    [Fact]
    public void While_input_is_blocked_a_press_reaches_nothing()
    {
        _battle.Step();
        // Something must be selected beforehand, or a press that got through and cleared the
        // selection would go unnoticed.
        ObjectSelector.selected = _battle.map.sceneObject;
        _battle.turns.stopall(true, 0);

        _battle.Tap(11, 12);

        Assert.True(_battle.turns.stopallState);
        Assert.Same(_battle.map.sceneObject, ObjectSelector.selected);
    }
}
