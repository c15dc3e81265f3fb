/*
 * Places units through the battle harness and reads back the buttons that placement leaves in the
 * scene. A button is found by its object name, the unit's name followed by a number counted from
 * 1. The unit's Drag lists the names in use, while the Skill component on the button points back
 * to the skill and the owner. Only the re-pointing test calls the maker by hand, to run it again
 * on a unit already placed.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>The skill buttons the board makes for a unit: one per active skill, named after it in table order, reused by name.</summary>
[Collection("engine")]
public sealed class SkillButtonTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    private static CreMap Maker => ComponentFinder<CreMap>.current!;

    private static PropertyBasic Armed(string name, params string[] skills)
    {
        // Arms the skills in argument order, which the table order test relies on; no names leaves
        // the unit without any.
        var unit = BattleHarness.Unit(name);
        foreach (var skill in skills) BattleHarness.Arm(unit, BattleHarness.Skill(name: skill));
        return unit;
    }

    /// <summary>
    /// Null covers both a missing object and one without a Skill component.
    /// </summary>
    private static Magie? SkillOf(string button) => SceneObject.Find(button)?.GetComponent<Skill>()?.skill;

    [Fact]
    public void A_unit_gets_a_button_per_active_skill_named_after_it_in_table_order_far_outside_the_view()
    {
        var unit = _battle.Place(Armed("Tobin", "Cleave", "Guard", "Rally"), 9, 9);

        Assert.Equal(["Tobin1", "Tobin2", "Tobin3"], unit.GetComponent<Drag>()!.SkillList1);
        Assert.Equal(["Cleave", "Guard", "Rally"], new[] { "Tobin1", "Tobin2", "Tobin3" }.Select(b => SkillOf(b)!.MagieName1));
        var button = SceneObject.Find("Tobin1")!;
        Assert.Same(unit.sceneObject, button.GetComponent<Skill>()!.owner);
        Assert.Equal("Camera_Battle", button.transform.parent!.sceneObject.name);
        Assert.Equal(new Vector3(1000000, 0, 0), button.transform.position);
    }

    [Fact]
    public void A_unit_without_active_skills_lists_no_button()
    {
        var unit = _battle.Place(Armed("Oswin"), 9, 9);

        Assert.Empty(unit.GetComponent<Drag>()!.SkillList1);
        Assert.Null(SceneObject.Find("Oswin1"));
    }

    [Fact]
    public void Called_again_after_a_change_of_skills_the_buttons_are_re_pointed_and_the_ones_left_over_stay_unlisted()
    {
        var unit = _battle.Place(Armed("Tobin", "Cleave", "Guard"), 9, 9);
        var first = SceneObject.Find("Tobin1");
        // Two skills become one, so the first button has a new skill to take and the second has
        // none.
        unit.GetData().ActiveSkill1.Clear();
        BattleHarness.Arm(unit.GetData(), BattleHarness.Skill(name: "Rally"));

        Maker.CheckSkill(unit.sceneObject);

        Assert.Equal(["Tobin1"], unit.GetComponent<Drag>()!.SkillList1);
        Assert.Same(first, SceneObject.Find("Tobin1"));
        Assert.Equal("Rally", SkillOf("Tobin1")!.MagieName1);
        // The left-over button keeps its object and old skill; only the unit's list shows it is
        // out of use.
        Assert.Equal("Guard", SkillOf("Tobin2")!.MagieName1);
    }

    [Fact]
    public void A_name_taken_by_an_object_that_is_no_button_is_refused_by_name()
    {
        // Must exist before the unit is placed, since placement is what meets the name and throws.
        new SceneObject("Tobin1");

        var error = Assert.Throws<InvalidOperationException>(() => _battle.Place(Armed("Tobin", "Cleave"), 9, 9));

        Assert.Contains("Tobin1", error.Message);
    }
}
