/*
 * Tests how units climb level tables: by experience, to a target level, to a party member's level,
 * or by a number of steps. The constructor loads a "Hero" table for roles and a "Veteran" table
 * for allies into the live game, and the tests call LevelChange on units from the Unit helper.
 * Levelling stops one below the last row, whose threshold stays as the unit's Next_EXP1.
 */
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Rules;

/// <summary>Level steps by table: thresholds, caps, jumps to given levels and the end of a table.</summary>
[Collection("engine")]
public sealed class LevelChangeTests : IDisposable
{
    private readonly LiveGame _game = new();

    public LevelChangeTests()
    {
        // Lv 1..5 need 0, 100, 250, 500, 900; each level grants 1 Strength, 2 Health and a point.
        _game.live.RoleLevelList.Add(Table("Hero", 0, 100, 250, 500, 900));
        _game.live.NPCLevelList.Add(Table("Veteran", 0, 10, 20, 30));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Row i holds level i + 1 and the experience at which that level begins; the key is what
    /// lookups match on.
    /// </summary>
    private static LevelData Table(string key, params int[] exps)
    {
        var table = new LevelData { PrefabName1 = key };
        for (var i = 0; i < exps.Length; i++)
            table.LevelList1.Add(new LevelData.LevelDetail { Lv1 = i + 1, Exp1 = exps[i], Strength1 = 1, Health1 = 2, SkillPoint1 = 1, Speed1 = 1 });
        return table;
    }

    /// <summary>
    /// Next_EXP1 starts at 100 to agree with the second "Hero" row, and HP1 at 5 makes a full heal
    /// visible.
    /// </summary>
    private static PropertyBasic Unit(string key = "Hero", int exp = 0) =>
        new() { PrefabName1 = key, Name1 = key, Next_EXP1 = 100, EXP1 = exp, HP1 = 5 };

    /// <summary>
    /// Reaching a threshold exactly is enough: 100 gives level 2 while 99 does not. At 499 the unit
    /// passes 100 and 250 and then waits for 500.
    /// </summary>
    [Theory]
    [InlineData(99, 1, 100)]
    [InlineData(100, 2, 250)]
    [InlineData(499, 3, 500)]
    [InlineData(500, 4, 900)]
    // Beyond the last threshold the unit stops one below the last row, which holds its final Next_EXP.
    [InlineData(100000, 4, 900)]
    public void Experience_levels_up_through_every_threshold_reached(int exp, int level, int next)
    {
        var unit = Unit(exp: exp);
        _game.levels.LevelUp(unit);
        Assert.Equal((level, next), (unit.Level1, unit.Next_EXP1));
        Assert.Equal((10 + level - 1, 10 + 2 * (level - 1), level - 1), (unit.Strength1, unit.Health1, unit.SkillPoint1));
    }

    [Fact]
    public void A_step_heals_fully_to_the_new_health_times_level_plus_nine()
    {
        var unit = Unit(exp: 100);
        // The 500 must not survive the step: max HP is rebuilt from Health 12 and level 2 as 12 *
        // (2 + 9) = 132.
        unit.MaxHP1 = 500;
        _game.levels.LevelUp(unit);
        Assert.Equal((12 * 11, 12 * 11), (unit.MaxHP1, unit.HP1));
    }

    [Fact]
    public void One_call_makes_at_most_a_hundred_steps()
    {
        // Inserted at index 0 so that it is found before the five-row "Hero" table. With 1000
        // experience above all 300 thresholds, only the step limit can stop the climb.
        _game.live.RoleLevelList.Insert(0, Table("Hero", Enumerable.Range(0, 300).ToArray()));
        var unit = Unit(exp: 1000);
        unit.Next_EXP1 = 1;
        _game.levels.LevelUp(unit);
        Assert.Equal(101, unit.Level1);
        // The remaining levels aren't lost; a second call carries on from 101.
        _game.levels.LevelUp(unit);
        Assert.Equal(201, unit.Level1);
    }

    /// <summary>
    /// The unit has no experience here, so the target alone drives the steps. Target 50 ends at 4,
    /// the cap of the five-row table.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(50, 4)]
    public void Level_count_raises_to_the_target_and_never_lowers_or_runs_off_the_table(int target, int level)
    {
        var unit = Unit();
        _game.levels.LevelUpByLevelCount(target, unit);
        Assert.Equal(level, unit.Level1);
    }

    /// <summary>
    /// The offset is added to Mage's level 3, and an unknown name leaves the unit at level 1.
    /// </summary>
    [Theory]
    [InlineData("Mage", 0, 3)]
    [InlineData("Mage", 1, 4)]
    [InlineData("Nobody", 2, 1)]
    public void Level_check_takes_the_named_members_level_plus_the_offset(string name, int offset, int level)
    {
        var mage = new MapControl.MapRoleControl { prefabname = "Mage" };
        mage.RoleData.Level1 = 3;
        _game.data.RoleDataList1.Add(mage);
        var unit = Unit();
        _game.levels.LevelCheck(name, unit, offset);
        Assert.Equal(level, unit.Level1);
    }

    /// <summary>
    /// The table is chosen by the quality argument, not by the unit's own key "Ally". Nine steps
    /// stop at level 3 of the four-row table; zero steps or an unknown quality change nothing, so
    /// Next_EXP1 stays 100.
    /// </summary>
    [Theory]
    [InlineData("Veteran", 0, 1, 100)]
    [InlineData("Veteran", 2, 3, 30)]
    [InlineData("Veteran", 9, 3, 30)]
    [InlineData("Unknown", 2, 1, 100)]
    public void Allies_step_a_given_number_of_times_by_their_quality_table(string quality, int steps, int level, int next)
    {
        var unit = Unit("Ally");
        _game.levels.NPCLevelChange(unit, quality, steps);
        Assert.Equal((level, next), (unit.Level1, unit.Next_EXP1));
    }

    /// <summary>
    /// Level 3 began at 250. A level beyond the table or a unit without one gives 0.
    /// </summary>
    [Theory]
    [InlineData("Hero", 1, 0)]
    [InlineData("Hero", 3, 250)]
    [InlineData("Hero", 9, 0)]
    [InlineData("Nobody", 3, 0)]
    public void Now_level_exp_is_where_the_current_level_began(string key, int level, int exp)
    {
        var unit = Unit(key);
        unit.Level1 = level;
        Assert.Equal(exp, _game.levels.GetNowLevelNextExp(unit));
    }

    [Fact]
    public void A_unit_without_a_table_is_left_as_it_is()
    {
        // Experience 1000 is well past Next_EXP1, so only the missing table can hold the unit
        // back.
        var unit = Unit("Nobody", 1000);
        _game.levels.LevelUp(unit);
        _game.levels.LevelUpByLevelCount(5, unit);
        Assert.Equal((1, 100, 10), (unit.Level1, unit.Next_EXP1, unit.Strength1));
    }
}
