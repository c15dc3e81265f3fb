/*
 * Pins down which cells SkillRangeCalculator returns for each shape code, and in which order,
 * since the expected strings compare sequences and not sets. Most tests go through Shape, which
 * calls ActiveRangeCheck around a centre at (10, 10), and Offsets, which subtracts that centre
 * again. The later groups replace parts of this setup: shape tables preloaded by name, units
 * placed on the harness board, or a scripted random source that must be set before the chain is
 * asked for. The last test checks SquareShapeCovers against the tables, so the two ways of
 * answering must change together.
 */
using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Grid;

/// <summary>The cells of every skill-area shape, their order, their directions and the chain of chain lightning.</summary>
[Collection("engine")]
public sealed class SkillShapeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each data row, so every case starts with its
    /// own harness.
    /// </summary>
    private readonly BattleHarness _battle = new();

    public void Dispose() => _battle.Dispose();

    /// <summary>
    /// A bare object is enough as a centre, because the shapes read only its transform. The
    /// coordinates are floats so that tests can check the rounding.
    /// </summary>
    private static Transform Centre(float x = 10, float y = 10, float z = 0)
    {
        var centre = new SceneObject("Centre");
        centre.transform.position = new Vector3(x, y, z);
        return centre.transform;
    }

    /// <summary>The table's cells as offsets from (10, 10), in key order; the keys must run 0..n-1.</summary>
    private static string Offsets(OrderedDictionary<int, Postion> table)
    {
        // Keys are compared in enumeration order, so a gap or a swapped key fails even when the
        // cells are right.
        Assert.Equal(Enumerable.Range(0, table.Count), table.Keys);
        return string.Join(", ", table.Values.Select(p => $"{p.X - 10} {p.Y - 10}"));
    }

    private static string Cells(OrderedDictionary<int, Postion> table) =>
        string.Join(", ", table.Values.Select(p => FormattableString.Invariant($"{p.X} {p.Y}")));

    /// <summary>
    /// The style comes first here but after the centre in the real call. Tests that need another
    /// centre, tag or a direction skill call ActiveRangeCheck themselves.
    /// </summary>
    private static OrderedDictionary<int, Postion> Shape(int style, int range, int hurtRange, Magie? skill = null, int magieStyle = 1) =>
        SkillRangeCalculator.ActiveRangeCheck(skill ?? new Magie(), range, hurtRange, Centre(), style, magieStyle, MapUtility.PLAYER_TAG);

    /// <summary>
    /// Cells are ordered by straight-line distance, ties by x and then y: at range 2 the diagonal
    /// cells (squared distance 2) precede the tips (4), though both are two steps away. Range 0
    /// keeps the centre, while a negative range gives nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, "0 0")]
    [InlineData(1, 1, 0, "0 0, -1 0, 0 -1, 0 1, 1 0")]
    [InlineData(1, 2, 0, "0 0, -1 0, 0 -1, 0 1, 1 0, -1 -1, -1 1, 1 -1, 1 1, -2 0, 0 -2, 0 2, 2 0")]
    [InlineData(1, -1, 0, "")]
    public void Shape_1_is_the_diamond_nearest_first(int style, int range, int hurtRange, string expected) =>
        Assert.Equal(expected, Offsets(Shape(style, range, hurtRange)));

    /// <summary>
    /// The hurt range picks the arms: 1 all four, 2 the horizontal pair, 3 the vertical pair, 4 to
    /// 7 right, left, up and down alone. The values 0 and 9 pick no arm but still leave the centre.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "0 0, 1 0, 2 0, -1 0, -2 0, 0 1, 0 2, 0 -1, 0 -2")]
    [InlineData(2, 2, "0 0, 1 0, 2 0, -1 0, -2 0")]
    [InlineData(2, 3, "0 0, 0 1, 0 2, 0 -1, 0 -2")]
    [InlineData(2, 4, "0 0, 1 0, 2 0")]
    [InlineData(2, 5, "0 0, -1 0, -2 0")]
    [InlineData(2, 6, "0 0, 0 1, 0 2")]
    [InlineData(2, 7, "0 0, 0 -1, 0 -2")]
    [InlineData(2, 0, "0 0")]
    [InlineData(2, 9, "0 0")]
    public void Shape_2_is_the_centre_and_its_straight_arms(int range, int hurtRange, string expected) =>
        Assert.Equal(expected, Offsets(Shape(2, range, hurtRange)));

    /// <summary>
    /// Cells with |x| = |y| drop out except the centre, so range 2 keeps 25 - 8 = 17 cells, again
    /// nearest first.
    /// </summary>
    [Theory]
    [InlineData(1, "0 0, -1 0, 0 -1, 0 1, 1 0")]
    [InlineData(2, "0 0, -1 0, 0 -1, 0 1, 1 0, -2 0, 0 -2, 0 2, 2 0, -2 -1, -2 1, -1 -2, -1 2, 1 -2, 1 2, 2 -1, 2 1")]
    [InlineData(0, "0 0")]
    [InlineData(-1, "")]
    public void Shape_3_is_the_square_without_its_diagonals(int range, string expected) =>
        Assert.Equal(expected, Offsets(Shape(3, range, 0)));

    [Theory]
    [InlineData(0, "0 0")]
    [InlineData(1, "0 0, -1 0, 0 -1, 0 1, 1 0, -1 -1, -1 1, 1 -1, 1 1")]
    [InlineData(-1, "")]
    public void Shape_5_is_the_whole_square(int range, string expected) =>
        Assert.Equal(expected, Offsets(Shape(5, range, 0)));

    /// <summary>
    /// The ring holds the cells with |x| + |y| equal to the range, listed as four runs that each
    /// start at a tip: 4 x 2 = 8 cells at range 2 and 12 at range 3. Range 1 gives nothing rather
    /// than the four neighbours.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "")]
    [InlineData(2, "0 2, 1 1, 0 -2, -1 -1, -2 0, -1 1, 2 0, 1 -1")]
    [InlineData(3, "0 3, 1 2, 2 1, 0 -3, -1 -2, -2 -1, -3 0, -2 1, -1 2, 3 0, 2 -1, 1 -2")]
    public void Shape_7_is_the_ring_at_the_range(int range, string expected) =>
        Assert.Equal(expected, Offsets(Shape(7, range, 0)));

    /// <summary>
    /// The hurt range picks the diagonals: 1 all four, 2 to 5 one each, 6 and 7 a pair of opposite
    /// ones. Unlike shape 2, an unlisted value gives nothing at all, not even the centre.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "0 0, 1 1, -1 1, -1 -1, 1 -1")]
    [InlineData(2, 2, "0 0, 1 1, 2 2")]
    [InlineData(1, 3, "0 0, -1 1")]
    [InlineData(1, 4, "0 0, -1 -1")]
    [InlineData(1, 5, "0 0, 1 -1")]
    [InlineData(1, 6, "0 0, 1 1, -1 -1")]
    [InlineData(1, 7, "0 0, -1 1, 1 -1")]
    [InlineData(1, 0, "")]
    [InlineData(1, 9, "")]
    public void Shape_8_is_the_centre_and_its_diagonal_arms(int range, int hurtRange, string expected) =>
        Assert.Equal(expected, Offsets(Shape(8, range, hurtRange)));

    /// <summary>
    /// Here the hurt range is the first step from the centre and the range is the number of cells:
    /// range 3 from 0 gives steps 0, 1 and 2, while range 2 from 1 gives steps 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 1, "0 1, 0 2")]
    [InlineData(9, 2, 0, "0 0, 0 1")]
    [InlineData(9, 0, 1, "")]
    [InlineData(10, 2, 1, "0 -1, 0 -2")]
    [InlineData(10, 3, 0, "0 0, 0 -1, 0 -2")]
    [InlineData(10, 0, 0, "")]
    public void Shapes_9_and_10_are_the_column_above_and_below(int style, int range, int hurtRange, string expected) =>
        Assert.Equal(expected, Offsets(Shape(style, range, hurtRange)));

    /// <summary>
    /// Steps 0 and 1 are one cell wide, and from step 2 on each row grows by one cell on either
    /// side, so range 3 gives 1 + 1 + 3 + 5 = 10 cells. The centre stays even at range 0 or below,
    /// and the unlisted sub-style 9 points right like 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "0 0, 1 0, 2 0, 2 1, 2 -1, 3 0, 3 1, 3 -1, 3 2, 3 -2")]
    [InlineData(2, 2, "0 0, -1 0, -2 0, -2 -1, -2 1")]
    [InlineData(2, 3, "0 0, 0 1, 0 2, 1 2, -1 2")]
    [InlineData(2, 4, "0 0, 0 -1, 0 -2, 1 -2, -1 -2")]
    [InlineData(1, 9, "0 0, 1 0")]
    [InlineData(0, 1, "0 0")]
    [InlineData(-1, 1, "0 0")]
    public void Shape_11_is_a_cone_turned_by_its_sub_style(int range, int hurtRange, string expected) =>
        Assert.Equal(expected, Offsets(Shape(11, range, hurtRange)));

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(15)]
    [InlineData(-1)]
    public void Codes_outside_the_shapes_and_code_4_cover_nothing(int style) => Assert.Empty(Shape(style, 2, 1));

    [Fact]
    public void The_centre_is_the_centre_objects_position_rounded_half_to_even_depth_included()
    {
        // Both 10.5 and 9.5 round to the even 10, and the depth 0.6 rounds to 1. With magic style
        // 1 the cells carry an empty direction list, not null.
        var table = SkillRangeCalculator.ActiveRangeCheck(new Magie(), 1, 0, Centre(10.5f, 9.5f, 0.6f), 1, 1, "Player");

        Assert.Equal("10 10, 9 10, 10 9, 10 11, 11 10", Cells(table));
        Assert.All(table.Values, p => Assert.Equal(1f, p.Z));
        Assert.All(table.Values, p => Assert.Empty(p.Directions!));
    }

    // ---- shape tables ---------------------------------------------------------------------------

    private static void Table(string name, params (float x, float y)[] cells)
    {
        // Preloading puts the table in the scene cache under its name, where the calculator's
        // lookup finds it without a content file.
        var table = new GridTable();
        table.SetGrids(cells.Select(c => new Vector2(c.x, c.y)));
        ResourceLoader.Preload(name, ResourceLib.SCENE_CACHE, table);
    }

    [Fact]
    public void Shape_6_reads_the_table_named_after_the_skills_own_attack_range_whatever_range_is_passed()
    {
        Table("Special_rhombus_v1_1", (0, 1), (1, 0));
        // The call passes range 3, but the name ends in the skill's ATKRange1 of 1, so only the
        // table preloaded above can give these two cells.
        var skill = new Magie { ATKRange1 = 1, Grenade_ATKRange11 = 3, Grenade_ATKRangeStyle1 = 6 };

        var blast = SkillRangeCalculator.ActiveRangeCheck(skill, skill.Grenade_ATKRange11, 0, Centre(), skill.Grenade_ATKRangeStyle1, 5, "Enemy");

        Assert.Equal("0 1, 1 0", Offsets(blast));
    }

    [Fact]
    public void The_shipped_tables_are_read_in_their_stored_order()
    {
        Assert.Equal("0 3, -1 2, 1 2, -2 1, 0 1, 2 1, -3 0, -1 0, 1 0, 3 0, -2 -1, 0 -1, 2 -1, -1 -2, 1 -2, 0 -3",
            Offsets(Shape(6, 1, 0, new Magie { ATKRange1 = 3 })));
        // Shape 13 gets range 0 and a blank skill and still yields five cells, so its table
        // depends on neither.
        Assert.Equal("-1 3, 0 3, 1 3, 0 2, 0 1", Offsets(Shape(13, 0, 0)));
        Assert.Equal("-1 3, 1 3, -2 2, 0 2, 2 2, -1 1, 1 1", Offsets(Shape(14, 0, 0, new Magie { MID1 = "S_CaltropScatter" })));
    }

    [Fact]
    public void Shape_14_reads_the_table_of_the_skills_id_rounded_without_repeats()
    {
        // The first cell rounds to (0, 1) and the second to (2, 1), so the last two repeat them
        // and are dropped. The first occurrence fixes the order.
        Table("S_Test", (0.5f, 1.4f), (1.5f, 1f), (0f, 1f), (2f, 1f));

        Assert.Equal("0 1, 2 1", Offsets(Shape(14, 0, 0, new Magie { MID1 = "S_Test" })));
    }

    [Fact]
    public void A_missing_shape_table_is_reported_and_covers_nothing()
    {
        // The collector must be open before the calls. Each of the three lookups, including the
        // one with no id, has to report exactly one error, in call order.
        using var errors = new LogCollector(LogType.Error);

        Assert.Empty(Shape(6, 2, 0, new Magie { ATKRange1 = 7 }));
        Assert.Empty(Shape(14, 0, 0, new Magie { MID1 = "S_Nowhere" }));
        Assert.Empty(Shape(14, 0, 0, new Magie()));

        Assert.Equal(3, errors.Count);
        Assert.Contains("Special_rhombus_v1_7", errors[0]);
        Assert.Contains("S_Nowhere", errors[1]);
    }

    // ---- shape 12 ---------------------------------------------------------------------------

    private void Sides()
    {
        _battle.Place(BattleHarness.Unit("A"), 9, 9);
        _battle.Place(BattleHarness.Unit("B"), 10, 9);
        _battle.Place(BattleHarness.Unit("E1"), 12, 12, enemy: true);
        _battle.Place(BattleHarness.Unit("E2"), 13, 13, enemy: true);
        // In this status true takes the unit out of the living, which is why B at (10, 9) appears
        // in none of the expected lists.
        _battle.Status("B").LiveOrDie = true;
    }

    /// <summary>
    /// Values 1 to 3 give the enemies, the players, or both with enemies first. Value 4 gives the
    /// side opposite the tag and 5 the tag's own side, so an unknown tag gives nothing there.
    /// </summary>
    [Theory]
    [InlineData(1, "Player", "12 12, 13 13")]
    [InlineData(2, "Player", "9 9")]
    [InlineData(3, "Player", "12 12, 13 13, 9 9")]
    [InlineData(4, "Player", "12 12, 13 13")]
    [InlineData(4, "Enemy", "9 9")]
    [InlineData(4, "Stone", "")]
    [InlineData(5, "Player", "9 9")]
    [InlineData(5, "Enemy", "12 12, 13 13")]
    [InlineData(5, "", "")]
    [InlineData(0, "Player", "")]
    [InlineData(6, "Enemy", "")]
    public void Shape_12_lists_where_the_living_units_of_the_chosen_side_tables_stand(int hurtRange, string tag, string expected)
    {
        Sides();

        var table = SkillRangeCalculator.ActiveRangeCheck(new Magie(), 3, hurtRange, Centre(), 12, 1, tag);

        Assert.Equal(expected, Cells(table));
    }

    [Fact]
    public void Shape_12_takes_positions_as_they_are_and_leaves_out_a_table_entry_without_its_unit()
    {
        Sides();
        // Unlike the grid shapes, this one does not round: 11.6, 12.5 and the depth 0.25 must come
        // back unchanged.
        _battle.Unit("E1").transform.position = new Vector3(11.6f, 12.5f, 0.25f);
        // Ghost has a turn-table entry but no unit on the board, so it is skipped with a warning
        // while the remaining enemies are still listed.
        _battle.turns.EnemyList.Add("Ghost", new RoundStatus());
        using var warnings = new LogCollector(LogType.Warning);

        var table = SkillRangeCalculator.ActiveRangeCheck(new Magie(), 0, 1, Centre(), 12, 1, "Player");

        Assert.Equal("11.6 12.5, 13 13", Cells(table));
        Assert.Equal(0.25f, table[0].Z);
        Assert.Contains("技能範圍找不到回合表中的單位：Ghost", warnings);
    }

    // ---- directions ------------------------------------------------------------------------------

    [Theory]
    [InlineData(2, 2, "Up, Right")]
    [InlineData(0, 0, "Up, Down, Right, Left")]
    [InlineData(1, -3, "Down")]
    [InlineData(-2, 1, "Left")]
    [InlineData(-1, -1, "Down, Left")]
    [InlineData(0, 2, "Up")]
    public void A_direction_skills_cells_carry_the_quarters_they_face(int dx, int dy, string expected)
    {
        // The centre's 10.4 rounds to 10 before directions are worked out. The larger of |dx| and
        // |dy| decides the quarter, so (1, -3) is Down; on a diagonal both are equal and the cell
        // gets two, and the centre gets all four.
        var table = SkillRangeCalculator.ActiveRangeCheck(new Magie(), 3, 0, Centre(10.4f, 10f), 5, SkillRangeCalculator.DIRECTION_STYLE, "Player");

        var cell = table.Values.Single(p => p.X == 10 + dx && p.Y == 10 + dy);
        Assert.Equal(expected, string.Join(", ", cell.Directions!));
    }

    // ---- chain lightning -------------------------------------------------------------------------

    private PlayerPoint Enemy(string name, int x, int y) => _battle.Place(BattleHarness.Unit(name), x, y, enemy: true);

    [Fact]
    public void Chain_lightning_follows_side_neighbours_of_the_last_link_up_to_its_count()
    {
        var main = Enemy("M", 10, 10);
        Enemy("N1", 10, 11);
        Enemy("N2", 10, 12);
        // Far is two cells from N2, so it never becomes a link, though it still counts in the
        // shuffled pool.
        Enemy("Far", 12, 12);
        // Each chain shuffles its pool of three once: two draws that keep the order.
        Engine.Random.source = new ScriptedRandom().Ints(2, 1, 2, 1, 2, 1, 2, 1);

        // The count includes the starting unit: 3 means two jumps, 1 the start alone and 0
        // nothing.
        Assert.Equal("10 10, 10 11, 10 12", Cells(SkillRangeCalculator.Lighting_GetTargets(3, main.transform)));
        Assert.Equal("10 10, 10 11", Cells(SkillRangeCalculator.Lighting_GetTargets(2, main.transform)));
        Assert.Equal("10 10", Cells(SkillRangeCalculator.Lighting_GetTargets(1, main.transform)));
        Assert.Empty(SkillRangeCalculator.Lighting_GetTargets(0, main.transform));
    }

    /// <summary>
    /// Two candidates need a single draw: 1 keeps West first, 0 swaps East to the front. West and
    /// East stand two cells apart, so whichever is taken has no unused neighbour and the chain ends
    /// at two links out of five.
    /// </summary>
    [Theory]
    [InlineData(1, "10 10, 9 10")]
    [InlineData(0, "10 10, 11 10")]
    public void Which_neighbour_the_chain_takes_is_the_random_sources_shuffle_and_a_dead_end_stops_it(int draw, string expected)
    {
        var main = Enemy("M", 10, 10);
        Enemy("West", 9, 10);
        Enemy("East", 11, 10);
        Engine.Random.source = new ScriptedRandom().Ints(draw);

        Assert.Equal(expected, Cells(SkillRangeCalculator.Lighting_GetTargets(5, main.transform)));
    }

    [Fact]
    public void Chain_lightning_never_jumps_diagonally_nor_to_the_other_side_nor_to_the_dead()
    {
        var main = Enemy("M", 10, 10);
        Enemy("Diagonal", 11, 11);
        var dead = Enemy("Dead", 10, 9);
        // For the chain, death is read from the unit's hit points, so zero is enough to exclude it
        // even on a side-neighbouring cell.
        dead.GetData().HP1 = 0;
        _battle.Place(BattleHarness.Unit("Hero"), 9, 10);
        // One candidate left: nothing to shuffle, nothing drawn.
        Engine.Random.source = new ScriptedRandom();

        Assert.Equal("10 10", Cells(SkillRangeCalculator.Lighting_GetTargets(4, main.transform)));
    }

    [Theory]
    [InlineData(1, 10f, 10f)]
    [InlineData(3, 10.5f, 9.5f)]
    [InlineData(5, 11.5f, 8.4f)]
    [InlineData(1, -2.5f, 12.6f)]
    public void A_square_based_shape_covers_exactly_the_rounded_cells_of_its_table(int style, float x, float y)
    {
        var centre = Centre(x, y);
        // Range -1 is included so that both answers must also agree on covering nothing.
        for (var range = -1; range <= 3; range++)
        {
            var table = SkillRangeCalculator.ActiveRangeCheck(new Magie(), range, 0, centre, style, 1, MapUtility.PLAYER_TAG);
            // Rounding turns the table's positions into whole-number vectors that can be matched
            // against the scanned cells.
            var cells = table.Values.Select(p => MathExtension.ToRound(p.ToVector2())).ToHashSet();
            // The scan reaches well past every shape, so wrongly covered cells show up as well as
            // missing ones. The centre (-2.5, 12.6) rounds to (-2, 13) and at range 3 spans x -5
            // to 1 and y 10 to 16; a farther centre or longer range may need wider bounds.
            for (var cx = -10; cx <= 20; cx++)
                for (var cy = 0; cy <= 20; cy++)
                {
                    var cell = new Vector2(cx, cy);
                    Assert.True(cells.Contains(cell) == SkillRangeCalculator.SquareShapeCovers(style, range, centre, cell), $"shape {style}, range {range}, cell {cx} {cy}");
                }
        }
    }
}
