using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>
/// The press on a unit: its guards in their order, what a refused press still shows, and the end
/// of a press at the end of the frame in which nothing is held any more.
/// </summary>
[Collection("engine")]
public sealed class PressTests : IDisposable
{
    private readonly BattleHarness _battle = new(seed: 4);
    private readonly LogCollector _logs = new(LogType.Log);

    public void Dispose()
    {
        _logs.Dispose();
        _battle.Dispose();
    }

    private const string REFUSED = "預覽格子取消產生：";

    private static int Shown() => MapUtility.FindGrids().Count(g => g.GetComponent<Movepoint>()!.area!.sceneObject.activeSelf);

    private static int Movable() => MapUtility.FindGrids().Count(g => g.GetComponent<Movepoint>()!.movable);

    private List<string> Refusals() => _logs.Where(l => l.StartsWith(REFUSED, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// "Hero" (player), "Wolf" (an enemy a person plays) and "Raider" (an enemy the AI plays), each
    /// moving 2 and with a one-cell strike; the wolf's reach loses a cell and the raider's four to the board's edges.
    /// </summary>
    private (PlayerPoint hero, PlayerPoint wolf, PlayerPoint raider) Board()
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero", range: 2), BattleHarness.Shaped(1, 1)), 10, 10);
        var wolf = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Wolf", range: 2), BattleHarness.Shaped(1, 1)), 10, 14, enemy: true);
        var raider = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Raider", range: 2, auto: true), BattleHarness.Shaped(1, 1)), 13, 13, enemy: true);
        _battle.ToPlayerInput();
        return (hero, wolf, raider);
    }

    [Theory]
    // case, unit pressed, the refusal logged, its reach shown (movable cells), range tiles laid
    [InlineData("accepted", "Hero", null, 13, 13, 5)]
    [InlineData("allies still to play", "Hero", "!roundCountrol.FriendlyActiveCheck()", 0, 0, 0)]
    [InlineData("allies still to play, enemy dispatch armed", "Hero", "!roundCountrol.FriendlyActiveCheck()", 0, 0, 0)]
    [InlineData("enemy dispatch armed", "Hero", "roundCountrol.AutoActive1", 0, 0, 0)]
    [InlineData("mid-action", "Hero", "roundCountrol.ActiveControlPoint1 == 1", 0, 0, 0)]
    [InlineData("mid-action, an AI unit", "Raider", "roundCountrol.ActiveControlPoint1 == 1", 0, 0, 0)]
    [InlineData("an AI unit", "Raider", "playerPoint.GetData().AutoActiveFlag1", 9, 0, 5)]
    [InlineData("not its side's turn", "Wolf", "現在不是我的回合 1", 12, 0, 5)]
    [InlineData("has acted", "Hero", "!roundCountrol.CheckRoundCanMove(gameObject.name, gameObject.tag)", 13, 0, 5)]
    [InlineData("has acted, not its side's turn", "Wolf", "現在不是我的回合 1", 12, 0, 5)]
    public void A_press_runs_its_guards_in_order_and_a_refused_one_still_shows_what_it_may(string situation, string pressed,
        string? refusal, int shown, int movable, int tiles)
    {
        var (hero, wolf, _) = Board();
        if (situation.StartsWith("allies")) _battle.Place(BattleHarness.Unit("Ally", auto: true), 8, 8);
        if (situation.Contains("dispatch")) _battle.turns.AutoActive1 = true;
        if (situation.StartsWith("mid-action")) _battle.turns.ActiveControlPoint1 = 1;
        if (situation.StartsWith("has acted")) _battle.turns.CreatSetStatus((pressed == "Hero" ? hero : wolf).sceneObject);
        var unit = _battle.Unit(pressed);
        _logs.Clear();

        _battle.Press(unit);

        var drag = unit.GetComponent<Drag>()!;
        Assert.Equal(refusal == null ? [] : [REFUSED + pressed + "，" + refusal], Refusals());
        Assert.True(drag.isMouseDown);
        Assert.Same(unit.sceneObject, Muro.ObjectSelector.selected);
        Assert.Equal(new Vector3(unit.transform.position.x, unit.transform.position.y, 0), drag.original);
        Assert.Equal((shown, movable, tiles), (Shown(), Movable(), _battle.Tiles(unit).Count));
        // Only an accepted press keeps the unit selected.
        Assert.Equal(refusal == null ? pressed : "", _battle.turns.TriggerName);
    }

    [Fact]
    public void A_second_press_while_one_is_under_way_is_refused_and_changes_nothing()
    {
        var (hero, wolf, _) = Board();
        _battle.Press(hero);
        var drag = hero.GetComponent<Drag>()!;
        _logs.Clear();
        // Another unit selected meanwhile (selecting nothing would end the hero's handling).
        Muro.ObjectSelector.selected = wolf.sceneObject;

        drag.MouseDown();

        Assert.Equal([REFUSED + "Hero，isMouseDown"], Refusals());
        Assert.Same(wolf.sceneObject, Muro.ObjectSelector.selected);
        Assert.Equal(("Hero", 13, 5), (_battle.turns.TriggerName, Movable(), _battle.Tiles(hero).Count));
    }

    [Fact]
    public void A_press_never_dragged_ends_at_the_end_of_the_frame_in_which_nothing_is_held()
    {
        var (hero, wolf, _) = Board();
        var drag = hero.GetComponent<Drag>()!;

        _battle.Press(hero);
        _battle.Step(10);
        Assert.True(drag.isMouseDown);
        // A key held keeps the press going after the button is up.
        _battle.host.PressKey(Key.A);
        _battle.Release();
        Assert.True(drag.isMouseDown);
        _battle.host.ReleaseKey(Key.A);
        _battle.Step();

        Assert.False(drag.isMouseDown);
        Assert.Equal(new Vector3(10, 10, 0), hero.transform.position);
        Assert.Equal(5, _battle.Tiles(hero).Count);

        // A refused press ends the same way, and the unit stays where it is.
        _battle.Press(wolf);
        _battle.Release();
        Assert.False(wolf.GetComponent<Drag>()!.isMouseDown);
        Assert.Equal(new Vector3(10, 14, 0), wolf.transform.position);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_ends_at_the_end_of_the_next()
    {
        var (hero, _, _) = Board();
        var drag = hero.GetComponent<Drag>()!;

        _battle.QuickTap(10, 10);
        Assert.True(drag.isMouseDown);
        _battle.Step();

        Assert.False(drag.isMouseDown);
        Assert.Equal(5, _battle.Tiles(hero).Count);
    }

    [Theory]
    // targeting style of the unit's skill, then the help of its press, its drag and its pick
    [InlineData(1, "Base", "Base", "Base")]
    [InlineData(2, "Base", "Base", "Base")]
    [InlineData(4, "Custom", "Base", "Custom")]
    [InlineData(5, "Grenade", "Base", "Grenade")]
    [InlineData(6, "Chain", "Base", "Chain")]
    [InlineData(7, "Direction", "Direction", "Base")]
    public void The_help_line_names_the_action_and_the_units_targeting_style(int magieStyle, string select, string move, string attack)
    {
        var hero = _battle.Place(BattleHarness.Arm(BattleHarness.Unit("Hero"), BattleHarness.Shaped(1, 1, magieStyle: magieStyle)), 10, 10);

        Assert.Equal((select, move, attack), (MapUtility.GetSkillPostfix(hero.sceneObject, []), MapUtility.GetSkillPostfix(hero.sceneObject, [4, 5, 6]),
            MapUtility.GetSkillPostfix(hero.sceneObject, [7])));
        _battle.ToPlayerInput();
        _battle.Press(hero);
        _battle.DragTo(10.3f, 10);
        Assert.Contains(_logs, l => l.StartsWith("戰場提示：HelpBattle_Select_" + select + " ", StringComparison.Ordinal));
        Assert.Contains(_logs, l => l.StartsWith("戰場提示：HelpBattle_Move_" + move + " ", StringComparison.Ordinal));
    }
}
