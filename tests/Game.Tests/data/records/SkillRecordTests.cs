/*
 * Checks small rules of the skill, cell and turn records: linking effects, recognising a heal,
 * what survives cloning, comparing cells and storing a direction. The tests build plain records
 * and need no Host or scene.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Records;

/// <summary>
/// The class names no collection, so xUnit may run it beside the engine tests. A test that needs a
/// scene or a log handler belongs in a class of that collection.
/// </summary>
public class SkillRecordTests
{
    [Fact]
    public void Effects_are_linked_once_per_id()
    {
        var skill = new Magie();
        skill.AddFcontinuingimpact(new ContinuingImpact { ID1 = "E1" });
        // The same id again is ignored although the object is new, so the list holds E1 once.
        skill.AddFcontinuingimpact(new ContinuingImpact { ID1 = "E1" });
        skill.AddFcontinuingimpact(new ContinuingImpact { ID1 = "E2" });
        Assert.Equal(new[] { "E1", "E2" }, skill.Fcontinuingimpact1.Select(e => e.ID1));
        Assert.Empty(skill.Econtinuingimpact1);
    }

    /// <summary>
    /// The class text has to equal Heal; HealBuff shows that a matching beginning is not enough.
    /// </summary>
    [Theory]
    [InlineData("Heal", true)]
    [InlineData("HealBuff", false)]
    [InlineData("Magic", false)]
    public void Only_the_heal_class_heals(string skillClass, bool heal) => Assert.Equal(heal, new Magie { SkillClass1 = skillClass }.IsHeal);

    [Fact]
    public void Chosen_times_and_hit_effects_live_in_memory_only()
    {
        var attack = Magie.CreateBaseSkill(7);
        Assert.Equal((0.5f, 10, 7, "Skill"), (attack.Time1, attack.Attributes1, attack.BaseHurt1, attack.SkillClass1));
        // The chosen time of 0.5 does not pass through the serializer, so the clone reads 0.
        Assert.Equal(0f, DataSerializer.Clone(attack).Time1);
        // An empty name is kept as given, not turned into null, and means no effect at all.
        attack.HitFxName = "";
        Assert.Equal("", attack.HitFxName);
        Assert.Null(attack.HitFX);
    }

    /// <summary>
    /// The first two rows differ from the cell in Z alone, 1 against 0: equal while Z is ignored,
    /// unequal once it counts.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1, false, false, true)]
    [InlineData(2, 3, 1, true, false, false)]
    [InlineData(2, 3, 0, true, false, true)]
    [InlineData(2, 4, 0, false, false, false)]
    public void Cells_compare_by_content(float x, float y, float z, bool withZ, bool directions, bool equal) =>
        Assert.Equal(equal, new Postion(2, 3, 0).EqualsContent(new Postion(x, y, z), withZ, directions));

    [Fact]
    public void Cell_directions_compare_only_when_asked()
    {
        var a = new Postion(new Vector2(1, 2));
        var b = new Postion(1, 2, 0) { Directions = null };
        Assert.Equal(0f, a.Z);
        Assert.Empty(a.Directions!);
        Assert.True(a.EqualsContent(b, true, false));
        // With directions included, an empty list and null count as different.
        Assert.False(a.EqualsContent(b, true, true));
        Assert.False(a.EqualsContent(null, false, false));
    }

    [Fact]
    public void Facing_None_is_stored_as_Up()
    {
        // Direction 4 is stored as 1, whereas 3 is stored unchanged.
        var status = new RoundStatus { Direction = 4 };
        Assert.Equal(1, status.hitStatus);
        status.Direction = 3;
        Assert.Equal(3, status.hitStatus);
    }
}
