using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// The drag of a unit and its drop: exactly onto a reachable cell, or back where it was pressed;
/// the focus marker while it is dragged, the flank preview armed by half a cell of drag, and the
/// unit mid-action from the drop until its stand-by.
/// </summary>
[Collection("engine")]
public sealed class DropTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 6);
    private readonly LogCollector _logs = new(LogType.Log);
    private readonly LogCollector _errors = new(LogType.Error, LogType.Exception);

    public void Dispose()
    {
        _logs.Dispose();
        _errors.Dispose();
        _battle.Dispose();
    }

    private PlayerPoint Hero(Magie? skill = null) =>
        _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 2), skill ?? BattleHarness.Shaped(1, 1)), 10, 10);

    /// <summary>The hero's focus marker while it is shown.</summary>
    private SceneObject? Focus() => _battle.Unit("Hero").GetComponent<Drag>()!.blueFocus is { } marker && marker.sceneObject.activeInHierarchy
        && marker.sceneObject.name == Drag.FOCUS_MARKER ? marker.sceneObject : null;

    [Theory]
    // where the unit is let go, the cell it ends on (exactly), whether it moved and acted
    [InlineData(11, 11, 11, 11, true)]
    [InlineData(10.4f, 11.3f, 10, 11, true)]
    [InlineData(12, 10, 12, 10, true)]
    [InlineData(10, 10, 10, 10, false)]
    [InlineData(10.3f, 9.8f, 10, 10, false)]
    [InlineData(13, 13, 10, 10, false)]
    [InlineData(6, 10, 10, 10, false)]
    public void A_drop_settles_exactly_on_a_reachable_cell_or_goes_back_exactly(float toX, float toY, int endX, int endY, bool moved)
    {
        var hero = Hero();
        _battle.ToPlayerInput();

        _battle.Press(hero);
        _battle.DragTo(11.5f, 12.5f);
        _battle.DragTo(toX, toY);
        _battle.Release();

        Assert.Equal(new Vector3(endX, endY, 0), hero.transform.position);
        Assert.Equal(new Vector3(endX, endY, 0), hero.transform.localPosition);
        Assert.Equal(moved, _battle.HasActed("Hero"));
        Assert.Equal(!moved, _logs.Contains("找不到對象!回原位!"));
        Assert.Equal(0, _battle.turns.ActiveControlPoint1);
        Assert.Null(Focus());
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_unit_that_may_not_act_is_not_dragged()
    {
        var hero = Hero();
        var wolf = _battle.Place(BattleHarness.Unit("Wolf"), 10, 14, enemy: true);
        _battle.ToPlayerInput();
        _battle.turns.CreatSetStatus(hero.sceneObject);

        foreach (var unit in new[] { hero, wolf })
        {
            var from = unit.transform.position;
            _battle.Press(unit);
            _battle.DragTo(from.x + 1, from.y - 1);
            Assert.Equal(from, unit.transform.position);
            _battle.Release();
            Assert.Equal(from, unit.transform.position);
        }
        Assert.Equal(0, _battle.turns.ActiveControlPoint1);
    }

    [Fact]
    public void The_focus_marker_sits_on_the_cell_under_the_unit_only_while_that_cell_is_reachable()
    {
        var hero = Hero();
        _battle.ToPlayerInput();

        _battle.Press(hero);
        _battle.DragTo(11.2f, 10.9f);
        var focus = Focus();
        Assert.NotNull(focus);
        Assert.Equal(new Vector3(11, 11, 0), focus.transform.position);
        _battle.DragTo(12.6f, 11.6f);
        Assert.Null(Focus());
        _battle.DragTo(10.1f, 11.2f);
        Assert.Equal(new Vector3(10, 11, 0), Focus()!.transform.position);

        _battle.Release();
        Assert.Null(Focus());
        Assert.Null(hero.GetComponent<Drag>()!.blueFocus);
    }

    [Fact]
    public void Half_a_cell_of_drag_arms_the_flank_preview_and_the_drop_disarms_it()
    {
        var hero = Hero();
        _battle.ToPlayerInput();
        var drag = hero.GetComponent<Drag>()!;

        _battle.Press(hero);
        _battle.DragTo(10.45f, 10);
        Assert.Equal((false, true), (drag.Collaboration, drag.Collaborationtrigger));
        _battle.DragTo(10.5f, 10);
        Assert.Equal((true, false), (drag.Collaboration, drag.Collaborationtrigger));
        _battle.DragTo(10, 10);
        Assert.Equal((true, false), (drag.Collaboration, drag.Collaborationtrigger));

        _battle.Release();
        Assert.Equal((false, true), (drag.Collaboration, drag.Collaborationtrigger));
    }

    [Fact]
    public void From_the_drop_to_its_stand_by_the_unit_is_mid_action_and_every_press_on_a_unit_is_refused()
    {
        var hero = Hero(BattleHarness.AreaSkill());
        var other = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Other"), BattleHarness.Shaped(1, 1)), 8, 8);
        _battle.Place(BattleHarness.Unit("Wolf"), 11, 13, enemy: true);
        _battle.ToPlayerInput();

        // The area skill has the wolf in reach from (11, 11): the unit waits there for its pick.
        _battle.Move(hero, 11, 11);
        Assert.Equal(1, _battle.turns.ActiveControlPoint1);
        _battle.Press(other);
        _battle.DragTo(9, 9);
        _battle.Release();
        Assert.Contains("預覽格子取消產生：Other，roundCountrol.ActiveControlPoint1 == 1", _logs);
        // The waiting unit's own tile takes the press; dragged from there, it does not leave its cell.
        _battle.Move(hero, 12, 11);
        Assert.Equal((new Vector3(8, 8, 0), new Vector3(11, 11, 0)), (other.transform.position, hero.transform.position));

        _battle.Pick(11, 13, 11, 12);
        Assert.Equal(0, _battle.turns.ActiveControlPoint1);
        Assert.True(_battle.HasActed("Hero"));
        Assert.False(_battle.HasActed("Other"));
    }

    [Fact]
    public void A_field_object_on_the_new_cell_fires_before_the_attack_and_notes_the_unit_standing_on_it()
    {
        var hero = Hero();
        var wolf = _battle.Place(BattleHarness.Unit("Wolf"), 12, 11, enemy: true);
        // A repeatable switch: it lets the unit go on at once and is still there at the stand-by.
        var trap = _battle.Touch(11, 11, style: 1, kind: 6, template: "Brazier_Watchfire");
        _battle.ToPlayerInput();

        _battle.Move(hero, 11, 11);
        // The wolf beside the hero makes a flank group of one: the strike comes a frame later.
        _battle.Step();

        // Set off on arrival, before the strike; touched again at the stand-by.
        var fired = _logs.ToList().IndexOf("撞擊者為 Hero，撞到了 Trap");
        var struck = _logs.ToList().FindIndex(l => l.StartsWith("我是 Wolf 要被 Hero 打了", StringComparison.Ordinal));
        Assert.InRange(fired, 0, struck - 1);
        Assert.Equal(("Hero", 2), (trap.TouchName1, trap.checkpoint));
        Assert.True(wolf.GetData().HP1 < 100);
        Assert.True(_battle.HasActed("Hero"));
        Assert.True(trap.StandOrNot1);
        Assert.Contains("場景物件 Trap 上面有站人！", _logs);
    }

    [Fact]
    public void A_unit_moved_onto_its_waypoint_wins_the_battle_at_its_stand_by()
    {
        var hero = Hero();
        _battle.Place(BattleHarness.Unit("Wolf"), 13, 15, enemy: true);
        var waypoint = new MapControl.MapWinOrLoseControl { ID = "Waypoint", flag = 4 };
        waypoint.RoleName.Add("Hero");
        waypoint.WinPlace.Add(new Vector3(11, 11, 0));
        _battle.map.WinActiveList1.Add(waypoint);
        _battle.ToPlayerInput();

        _battle.Move(hero, 11, 11);

        Assert.False(_battle.turns.GameActiveControl1);
        Assert.Same(waypoint, _battle.map.WinActive);
    }
}
