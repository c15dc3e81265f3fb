using Engine;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// The shipped skills that slide, scatter or leap, cast in a battle built from the test board's
/// file with a seeded random source: each moves who its text says, where its text says.
/// </summary>
[Collection("engine")]
public sealed class ShippedMoveSkillTests
{
    [Theory]
    // "shoves each 1 cell aside, clockwise round the user": right of the caster goes down.
    [InlineData("S_WideSweep", 11, 10, "Raider", 11, 9)]
    // "counter-clockwise round the user": right of the caster goes up.
    [InlineData("S_PennantSweep", 11, 10, "Raider", 11, 11)]
    // "Strikes an enemy within 2 cells and leaps in after the blow."
    [InlineData("S_PennantRush", 12, 10, "Hero", 11, 10)]
    // "then leaps 2 cells back, away from it."
    [InlineData("S_BackstepShot", 12, 10, "Hero", 8, 10)]
    public void A_slide_or_a_leap_lands_where_the_skill_s_text_says(string skill, int x, int y, string mover, int toX, int toY)
    {
        using var battle = new BattleHarness(seed: 7);
        var hero = battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200), x, y, enemy: true);
        battle.Step();

        var strike = battle.Strike(hero, Shipped(battle, skill), raider);
        battle.Run(1.5f);

        Assert.Equal(["Raider"], strike.hit.Select(u => u.name));
        Assert.True(battle.Hp("Raider") < 200);
        Assert.Equal(new Vector2(toX, toY), BattleHarness.CellOf(battle.Unit(mover)));
    }

    [Theory]
    // "then slips away to a nearby cell": the caster.
    [InlineData("S_SmokeStep", "Hero")]
    // "scatters every enemy in it to a random cell up to 2 cells away": the unit hit.
    [InlineData("S_FlashPowder", "Raider")]
    public void A_scatter_lands_on_a_cell_up_to_two_away_on_a_ray_where_its_preview_said(string skill, string mover)
    {
        using var battle = new BattleHarness(seed: 7);
        var hero = battle.Place(BattleHarness.Unit("Hero"), 10, 10);
        var raider = battle.Place(BattleHarness.Unit("Raider", hp: 200), 11, 11, enemy: true);
        battle.Step();
        var from = BattleHarness.CellOf(battle.Unit(mover));
        var magie = Shipped(battle, skill);

        var preview = battle.map.PreviewMoveCheck_Target(hero.sceneObject, [raider.sceneObject], magie);
        battle.Strike(hero, magie, raider);
        battle.Run(1.5f);

        var to = BattleHarness.CellOf(battle.Unit(mover));
        var (dx, dy) = (to.x - from.x, to.y - from.y);
        Assert.True(to != from, $"{mover} stayed on {from}");
        Assert.True(Math.Max(Math.Abs(dx), Math.Abs(dy)) <= 2 && (dx == 0 || dy == 0 || Math.Abs(dx) == Math.Abs(dy)), $"{mover} landed on {to}");
        Assert.Equal(2, battle.map.MoveCheck(magie.MovePlace1).Single().MoveCount1);
        // The caster's scatter is told by the preview; a scatter of the units hit forms no chain, so it tells nothing.
        Assert.Equal(mover == "Hero" ? to : Vector2.zero, preview.Postion1);
    }

    private static Magie Shipped(BattleHarness battle, string id) => battle.Globals().SkillList1.Single(s => s.MID1 == id);
}
