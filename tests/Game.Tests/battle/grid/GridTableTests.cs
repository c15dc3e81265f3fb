/*
 * Checks a table of cells that sorts and removes duplicates when it is filled or changed, but
 * rounds its cells only when read. The tests fill a table through SetGrids, change it cell by
 * cell, or load one from a settings asset, then compare the whole ordered list from GetGrids.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Battle.Grid;

[Collection("engine")]
public sealed class GridTableTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void Cells_are_stored_once_row_by_row_from_the_top_and_left_to_right()
    {
        var table = new GridTable();

        table.SetGrids([V(1, 0), V(0, 1), V(-1, 0), V(0, -1), V(1, 0)]);

        Assert.Equal([V(0, 1), V(-1, 0), V(1, 0), V(0, -1)], table.GetGrids());
    }

    [Fact]
    public void Reading_rounds_the_stored_cells_half_to_even_and_drops_later_duplicates_without_changing_the_table()
    {
        var table = new GridTable();
        table.SetGrids([V(0.5f, 2), V(2.5f, 1.5f), V(0, 2), V(1.6f, 2.4f)]);

        // Stored in the order of the unrounded cells (the row at y 2.4 above the row at 2); read
        // without re-sorting, so (1.6, 2.4) comes first as (2, 2) and (2.5, 1.5) is a later duplicate of it.
        Assert.Equal([V(2, 2), V(0, 2)], table.GetGrids());
        // Contains goes by the rounded cells: no stored cell is exactly (2, 2).
        Assert.True(table.Contains(2, 2));
        Assert.False(table.Contains(1, 2));
        Assert.Equal([V(2, 2), V(0, 2)], table.GetGrids());
    }

    [Fact]
    public void Adding_a_cell_twice_keeps_one_and_removing_an_absent_cell_only_reorders()
    {
        var table = new GridTable();
        table.SetGrids([V(0, -1), V(1, 0)]);

        table.Add(0, 1);
        table.Add(0, 1);
        Assert.Equal([V(0, 1), V(1, 0), V(0, -1)], table.GetGrids());

        // No cell is stored at (5, 5), so the call must neither fail nor drop a neighbour.
        table.Remove(5, 5);
        Assert.Equal([V(0, 1), V(1, 0), V(0, -1)], table.GetGrids());
        table.Remove(1, 0);
        Assert.Equal([V(0, 1), V(0, -1)], table.GetGrids());
    }

    [Fact]
    public void A_shape_is_an_authored_settings_asset_read_by_name()
    {
        using var assets = new TempAssets();
        // The asset is loaded by its path without the extension, and the last part of that path
        // becomes its name.
        assets.Write("Shapes/LineTree_3.asset.xml",
            "<Settings format=\"2\" type=\"GridTable\"><grids><item>0 1</item><item>0 2</item><item>0 3</item></grids></Settings>");

        var shape = ResourceLoader.Load<GridTable>("Shapes/LineTree_3")!;

        Assert.Equal("LineTree_3", shape.name);
        Assert.Equal([V(0, 1), V(0, 2), V(0, 3)], shape.GetGrids());
        Assert.Empty(assets.errors);
    }
}
