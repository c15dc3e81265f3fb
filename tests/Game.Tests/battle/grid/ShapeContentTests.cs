/*
 * Guards the shipped content rather than the shape code: the harness's Globals supplies the real
 * skill list, one test compares the shape codes those skills use with a fixed list, and the other
 * collects the table names they lead to and loads each one. A new skill, shape or table can
 * therefore fail here without any code change.
 */
using Muro;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The shipped skills and shape tables: every shape is used, and every table a skill names exists.</summary>
[Collection("engine")]
public sealed class ShapeContentTests : IDisposable
{
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void Every_shape_that_covers_cells_is_used_by_a_shipped_skill()
    {
        var skills = _battle.Globals().SkillList1;

        // The grenade shape counts only for skills of Magiestyle 5; for others a value in that
        // field is ignored.
        var used = skills.Select(s => s.ATKRangeStyle1).Concat(skills.Where(s => s.Magiestyle == 5).Select(s => s.Grenade_ATKRangeStyle1)).ToHashSet();

        Assert.Equal([1, 2, 3, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], used.Order());
    }

    [Fact]
    public void Every_shape_table_a_shipped_skill_names_exists_and_holds_cells()
    {
        var skills = _battle.Globals().SkillList1;
        // LineTree_3 is listed by hand because no skill field yields its name.
        var names = new List<string> { "LineTree_3" };
        names.AddRange(skills.Where(s => s.ATKRangeStyle1 == 6 || (s.Magiestyle == 5 && s.Grenade_ATKRangeStyle1 == 6)).Select(s => "Special_rhombus_v1_" + s.ATKRange1));
        names.AddRange(skills.Where(s => s.ATKRangeStyle1 == 14 || (s.Magiestyle == 5 && s.Grenade_ATKRangeStyle1 == 14)).Select(s => s.MID1!));

        // A missing table becomes an empty list here, so missing and empty tables fail alike.
        Assert.All(names, name => Assert.NotEmpty(ResourceLoader.Load<GridTable>(name, must: false)?.GetGrids() ?? []));
        Assert.True(names.Count >= 3);
    }
}
