/*
 * Tests how an item is rolled from its master, first step by step and then through ItemCreat as a
 * whole. The steps run in order: quality from grade and difficulty, stat points and skill chance
 * from quality, point placement, granted skill, job skill. LiveGame supplies the rules, the data
 * and a scripted random source, so the expected results follow from the listed draws. Many tests
 * end by checking random.done, which makes the number of draws part of the contract: adding or
 * dropping a draw in the rules breaks them.
 */
using Muro.Extension;
using PropertyData;
using Xunit;

namespace Game.Tests.Data.Rules;

/// <summary>Rolled items: quality by grade and difficulty, stat points, skills and job skills, with every draw scripted.</summary>
[Collection("engine")]
public sealed class ItemCreatTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scripted draws and warnings
    /// don't carry over from one case to the next.
    /// </summary>
    private readonly LiveGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Columns are grade, qualities the difficulty allows, scripted float draws and expected
    /// quality. An empty draw list means the result must come without touching the random source,
    /// as for the unknown grade in the last row, which falls to 1.
    /// </summary>
    public static TheoryData<string, int[], float[], int> Qualities => new()
    {
        // Only quality 6 allowed: a grade without 6 falls to 1 with no draw at all.
        { "低階", new[] { 6 }, new float[0], 1 },
        { "高階", new[] { 6 }, new[] { 2.5f }, 6 },
        // The lowest grade-4 quality is 3, even at a draw of 0.
        { "最高階", new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0f }, 3 },
        { "最高階", new[] { 1, 2, 3, 4, 5, 6 }, new[] { 110f }, 6 },
        // Weights 40, 30, 20, 10, 5: a draw on a boundary picks the lower quality.
        { "低階", new[] { 1, 2, 3, 4, 5, 6 }, new[] { 40f }, 1 },
        { "低階", new[] { 1, 2, 3, 4, 5, 6 }, new[] { 40.5f }, 2 },
        { "低階", new[] { 1, 2, 3, 4, 5, 6 }, new[] { 105f }, 5 },
        // Filtered weights 40 (q2) and 10 (q4) of "中階".
        { "中階", new[] { 2, 4 }, new[] { 40.5f }, 4 },
        { "不明", new[] { 1, 2, 3, 4, 5, 6 }, new float[0], 1 },
    };

    [Theory]
    [MemberData(nameof(Qualities))]
    public void Quality_is_drawn_by_weight_among_what_the_difficulty_allows(string grade, int[] allowed, float[] draws, int quality)
    {
        _game.Difficulty(allowed);
        _game.random.Floats(draws);
        Assert.Equal(quality, _game.rules.ItemValueCheck(grade, _game.data));
        Assert.True(_game.random.done);
    }

    /// <summary>
    /// Only grade "中階" at quality 4 draws for the skill here, and the chance is strict: 0.79 passes
    /// and 0.8 fails. The other rows are settled without a draw. A null grade, quality 7, or a
    /// quality the grade lacks, such as "中階" at 6, yields 0 points and no skill.
    /// </summary>
    [Theory]
    [InlineData("低階", 1, new float[0], 0, false)]
    [InlineData("低階", 2, new float[0], 1, false)]
    [InlineData("低階", 3, new float[0], 2, true)]
    [InlineData("中階", 4, new[] { 0.79f }, 5, true)]
    [InlineData("中階", 4, new[] { 0.8f }, 5, false)]
    [InlineData("高階", 5, new float[0], 8, true)]
    [InlineData("中階", 6, new float[0], 0, false)]
    [InlineData("最高階", 6, new float[0], 20, true)]
    [InlineData("最高階", 7, new float[0], 0, false)]
    [InlineData(null, 3, new float[0], 0, false)]
    public void Points_and_skill_chance_follow_grade_and_quality(string? grade, int quality, float[] draws, int points, bool skill)
    {
        _game.random.Floats(draws);
        var r = _game.rules.ItemLevelCheck(grade, quality);
        Assert.Equal((points, skill), (r.Point, r.SkillGetOrNot));
        Assert.True(_game.random.done);
    }

    [Fact]
    public void Points_go_to_the_first_stat_whose_test_passes_and_failed_attempts_start_again()
    {
        var item = new ItemData { STUpCount1 = 10, HLUpCount1 = 20, SPUpCount1 = 0, MGUpCount1 = 0, DFUpCount1 = 0 };
        // 1st point: Strength 10 passes. 2nd: 50 fails Strength, 15 passes Health.
        // 3rd: every test fails once, then Speed passes on a draw of 0.
        _game.random.Ints(10, 50, 15, 99, 99, 99, 99, 99, 99, 99, 0);
        // A test passes when the draw is at most the chance, so 10 passes against 10 and 0 against
        // 0. Of the seven 99s, five fail one full round from Strength to Defense and two fail
        // Strength and Health again before the 0 reaches Speed.
        _game.rules.ItemCountProperty(item, 3);
        Assert.Equal((1, 1, 1, 0, 0), (item.Strength1, item.Health1, item.Speed1, item.Magic1, item.Defense1));
        Assert.True(_game.random.done);
    }

    [Fact]
    public void Chances_of_zero_still_land_each_point_on_a_draw_of_zero()
    {
        var item = new ItemData();
        // The four 1s fail Strength, Health, Speed and Magic, so the first 0 lands on Defense. The
        // next point starts over at Strength, which takes the last 0.
        _game.random.Ints(1, 1, 1, 1, 0, 0);
        _game.rules.ItemCountProperty(item, 2);
        Assert.Equal((1, 1), (item.Defense1, item.Strength1));
    }

    [Fact]
    public void Chances_all_below_zero_hand_out_nothing_instead_of_drawing_forever()
    {
        // With draws from 0 upward no negative chance can pass, so retrying would never end. The
        // rules must notice this before drawing, since no draws are scripted.
        var item = new ItemData { STUpCount1 = -1, HLUpCount1 = -1, SPUpCount1 = -1, MGUpCount1 = -1, DFUpCount1 = -5 };
        _game.rules.ItemCountProperty(item, 3);
        Assert.Equal(0, item.Strength1 + item.Health1 + item.Speed1 + item.Magic1 + item.Defense1);
        // One warning covers the whole call, not one for each of the three points.
        Assert.Single(_game.warnings, w => w.Contains("無法分配"));
    }

    /// <summary>
    /// Columns are quality, the initial, middle, higher and best skill lists, the int draws and the
    /// expected skill. Two draws mean a tier draw followed by a pick within the tier. When just one
    /// usable tier has skills, the tier draw is skipped and a single pick remains, as in the
    /// quality 6 row that falls back to "M1". Skills in tiers outside the quality's reach give an
    /// empty string without a draw.
    /// </summary>
    public static TheoryData<int, string[], string[], string[], string[], int[], string> Skills => new()
    {
        { 3, new[] { "I1", "I2" }, new string[0], new string[0], new string[0], new[] { 1 }, "I2" },
        { 3, new string[0], new[] { "M1" }, new string[0], new string[0], new int[0], "" },
        // Quality 4: a tier draw of 70 or less takes the initial tier, then a pick.
        { 4, new[] { "I1" }, new[] { "M1", "M2" }, new string[0], new string[0], new[] { 70, 0 }, "I1" },
        { 4, new[] { "I1" }, new[] { "M1", "M2" }, new string[0], new string[0], new[] { 71, 1 }, "M2" },
        { 4, new string[0], new string[0], new[] { "H1" }, new[] { "B1" }, new int[0], "" },
        { 5, new[] { "I1" }, new string[0], new string[0], new string[0], new[] { 0 }, "I1" },
        { 5, new string[0], new string[0], new[] { "H1" }, new string[0], new[] { 0 }, "H1" },
        { 6, new string[0], new string[0], new[] { "H1" }, new[] { "B1" }, new[] { 80, 0 }, "H1" },
        { 6, new string[0], new string[0], new[] { "H1" }, new[] { "B1" }, new[] { 81, 0 }, "B1" },
        { 6, new string[0], new[] { "M1" }, new string[0], new string[0], new[] { 0 }, "M1" },
        { 2, new[] { "I1" }, new[] { "M1" }, new[] { "H1" }, new[] { "B1" }, new int[0], "" },
    };

    [Theory]
    [MemberData(nameof(Skills))]
    public void Granted_skill_comes_from_the_tiers_of_the_quality(int quality, string[] i, string[] m, string[] h, string[] b, int[] draws, string skill)
    {
        var item = new ItemData { Initial_Skill1 = i.ToList<string?>(), Middle_Skill1 = m.ToList<string?>(), Higher_Skill1 = h.ToList<string?>(), Best_Skill1 = b.ToList<string?>() };
        _game.random.Ints(draws);
        Assert.Equal(skill, _game.rules.ItemSkillGet(quality, item));
        Assert.True(_game.random.done);
    }

    /// <summary>
    /// The chance must be drawn strictly below the limit: at quality 2, 0.09 keeps a job skill and
    /// 0.1 does not. Quality 5 skips the chance and goes straight to the pick, and quality 1 draws
    /// nothing. The pick is an index into R1 to R3.
    /// </summary>
    [Theory]
    [InlineData(1, new float[0], new int[0], null)]
    [InlineData(2, new[] { 0.09f }, new[] { 2 }, "R3")]
    [InlineData(2, new[] { 0.1f }, new int[0], null)]
    [InlineData(4, new[] { 0.49f }, new[] { 0 }, "R1")]
    [InlineData(5, new float[0], new[] { 1 }, "R2")]
    public void At_most_one_job_skill_is_kept(int quality, float[] chance, int[] pick, string? kept)
    {
        var item = new ItemData();
        item.RaceBasicInformation1.AddRange(new[] { "R1", "R2", "R3" }.Select(id => new PropertyBasic.Race_Basic { ID1 = id }));
        _game.random.Floats(chance).Ints(pick);
        _game.rules.CheckGetRace_Data(quality, item);
        // A failed chance must empty the list, not leave the three candidates on the item.
        Assert.Equal(kept == null ? Array.Empty<string>() : new[] { kept }, item.RaceBasicInformation1.Select(r => r.ID1));
        Assert.True(_game.random.done);
    }

    [Fact]
    public void A_created_item_is_a_rolled_copy_and_the_master_stays_as_it_was()
    {
        _game.Difficulty(1, 2, 3, 4, 5, 6);
        // The grade must be one that can reach quality 4 with a skill chance, because the draws
        // below are laid out for that path.
        var master = _game.Master("W1", "高階");
        master.Strength1 = 2;
        master.STUpCount1 = 99;
        master.OwnSkill1 = "OLD";
        master.Initial_Skill1.Add("I1");
        master.Middle_Skill1.Add("M1");
        master.RaceBasicInformation1.Add(new PropertyBasic.Race_Basic { ID1 = "R1" });
        // Quality draw 85 of 115 lands on 4 (running sums 20, 50, 80, 100); skill chance passes;
        // 6 points all to Strength; tier draw 71 takes the middle tier; job-skill chance fails.
        _game.random.Floats(85f, 0.5f).Ints(0, 0, 0, 0, 0, 0, 71, 0).Floats(0.9f);

        var item = _game.rules.ItemCreat("W1");

        Assert.NotSame(master, item);
        // Strength is the master's 2 plus the 6 rolled points, so rolls add to the base value.
        Assert.Equal((4, 8, "M1"), (item.ItemValue1, item.Strength1, item.OwnSkill1));
        Assert.Empty(item.RaceBasicInformation1);
        Assert.Equal((1, 2, "OLD"), (master.ItemValue1, master.Strength1, master.OwnSkill1));
        // The copy's job skills were cleared just above. If copy and master shared one list, this
        // entry would be gone too.
        Assert.Single(master.RaceBasicInformation1);
        Assert.True(_game.random.done);
    }

    [Fact]
    public void Quality_one_replaces_the_granted_skill_with_none_and_drops_job_skills()
    {
        // Allowing only quality 1 forces the result, but the weighted draw still takes place,
        // hence the one scripted float.
        _game.Difficulty(1);
        var master = _game.Master("W1", "高階");
        master.OwnSkill1 = "OLD";
        master.RaceBasicInformation1.Add(new PropertyBasic.Race_Basic { ID1 = "R1" });
        _game.random.Floats(5f);
        var item = _game.rules.ItemCreat("W1");
        Assert.Equal((1, "", 0), (item.ItemValue1, item.OwnSkill1, item.RaceBasicInformation1.Count));
    }

    [Fact]
    public void A_book_is_copied_without_any_roll()
    {
        // The third argument sets this master apart from the rolled ones: its quality, skill and
        // both job skills come through unchanged, where a roll would keep at most one job skill.
        var master = _game.Master("B1", "高階", "Book");
        master.ItemValue1 = 3;
        master.OwnSkill1 = "S1";
        master.RaceBasicInformation1.AddRange(new[] { new PropertyBasic.Race_Basic { ID1 = "R1" }, new PropertyBasic.Race_Basic { ID1 = "R2" } });
        var item = _game.rules.ItemCreat("B1");
        Assert.Equal((3, "S1", 2), (item.ItemValue1, item.OwnSkill1, item.RaceBasicInformation1.Count));
    }

    [Fact]
    public void An_unknown_id_is_a_key_error()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => _game.rules.ItemCreat("NOPE"));
        Assert.Equal("無指定 ID 的裝備：NOPE", e.Message);
    }

    [Fact]
    public void A_missing_difficulty_asset_is_named()
    {
        _game.Master("W1");
        // The difficulty is looked up by this name, so the error has to carry it for the broken
        // setting to be found.
        _game.data.BalanceSetting1 = "BalanceSetting_Gone";
        var e = Assert.Throws<InvalidOperationException>(() => _game.rules.ItemCreat("W1"));
        Assert.Contains("BalanceSetting_Gone", e.Message);
    }

    /// <summary>
    /// Usable weights are 2 for "b" and 1 for "d". A draw of 0 must not stop at "a", whose running
    /// sum is also 0, and the boundary draw 2 still belongs to "b".
    /// </summary>
    [Theory]
    [InlineData(0f, "b")]
    [InlineData(2f, "b")]
    [InlineData(2.5f, "d")]
    public void Weighted_pick_skips_keys_without_weight(float draw, string key)
    {
        _game.random.Floats(draw);
        var table = new Dictionary<string, float> { ["a"] = 0, ["b"] = 2, ["c"] = -1, ["d"] = 1 };
        Assert.Equal(key, MathExtension.GetRandom(table));
        // Keys without weight are skipped, not removed: the caller's table keeps its four entries.
        Assert.Equal(4, table.Count);
    }

    [Fact]
    public void Weighted_pick_refuses_a_table_without_weights()
    {
        // Assert.Throws demands the exact type, so a weightless table must raise ArgumentException
        // itself, while null raises the derived ArgumentNullException.
        var e = Assert.Throws<ArgumentException>(() => MathExtension.GetRandom(new Dictionary<string, float> { ["a"] = 0 }));
        Assert.Equal("table", e.ParamName);
        Assert.Throws<ArgumentNullException>(() => MathExtension.GetRandom<string>(null!));
    }
}
