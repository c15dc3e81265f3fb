/*
 * Runs the skill-area view inside a battle scene and checks the tiles it lays. A test steps once
 * before it reads the view, then sets the shape fields and calls Redraw. Cells turns the tiles
 * into one string, so the comparisons fix their order as well as their places.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The developer board of the skill-area shapes.</summary>
[Collection("engine")]
public sealed class SkillShapeViewTests : IDisposable
{
    private readonly BattleHarness _battle = new(roster: true, scene: "Battle_Shapes");

    public void Dispose() => _battle.Dispose();

    private static SkillShapeView View => ComponentFinder<SkillShapeView>.current!;

    private static string Cells(SkillShapeView view) =>
        string.Join(", ", view.tiles.Select(t => MapUtility.GetGrid(t)).Select(c => $"{c.x} {c.y}"));

    [Fact]
    public void The_view_lays_its_shape_around_its_cell_and_a_press_on_a_cell_moves_it_there()
    {
        _battle.Step();
        Assert.Equal(17, View.tiles.Count);
        Assert.Equal(View.area.Count, View.tiles.Count);
        Assert.Equal(new Vector2(10, 11), MapUtility.GetGrid(View.tiles[0]));

        View.style = 11;
        View.range = 2;
        View.hurtRange = 3;
        View.Redraw();
        _battle.Tap(12, 9);
        _battle.Step();

        // The press moved the shape to (12, 9): from there the list climbs two cells to (12, 11),
        // then takes that cell's right and left neighbours.
        Assert.Equal("12 9, 12 10, 12 11, 13 11, 11 11", Cells(View));
        Assert.All(View.tiles, t => Assert.Equal("Attack", BattleHarness.State(t)));
    }

    [Fact]
    public void The_view_shows_any_code_the_side_tables_included_and_its_panel_answers_the_developer_overlay()
    {
        _battle.Step();
        View.style = 12;
        View.hurtRange = 3;
        View.Redraw();

        // The enemy table, then the player table, each in the order the units joined it.
        Assert.Equal("10 14, 12 13, 9 9, 11 9", Cells(View));

        var shown = View.showPanel;
        // The overlay entry is invoked as a delegate, and the panel must flip from whatever it
        // showed before.
        GameDebugger.tests[SkillShapeView.TEST_NAME]();
        Assert.NotEqual(shown, View.showPanel);
    }
}
