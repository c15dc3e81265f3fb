/*
 * Pins the geometry that forced movement rests on: the direction code and sector of one unit seen
 * from another, the step of each way, and the tests for near, occupied, booked and open cells. The
 * pure functions of MapControl are fed bare coordinates, while the rest run on a MoveBoard drawn
 * as text. In such a drawing rows are split by "/", the last one lies at y 8, and the first column
 * at x 8. IsOpenCell joins the single tests, so a landing is refused if one of them fails.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Battle.Movement;

/// <summary>How forced movement sees the board: cells, blockers, bookings, directions and sectors.</summary>
[Collection("engine")]
public sealed class CellTestsAndDirectionsTests
{
    /// <summary>
    /// Codes run clockwise from 1 for right to 8 for upper right, and 0 means the same cell. The
    /// signs of the offset decide, not its size: (9, 12) is off by (-1, 2), which gives code 6 and
    /// the step (-1, 1).
    /// </summary>
    [Theory]
    [InlineData(11, 10, 1, 1, 0)]
    [InlineData(12, 9, 2, 1, -1)]
    [InlineData(10, 8, 3, 0, -1)]
    [InlineData(9, 9, 4, -1, -1)]
    [InlineData(8, 10, 5, -1, 0)]
    [InlineData(9, 12, 6, -1, 1)]
    [InlineData(10, 11, 7, 0, 1)]
    [InlineData(13, 14, 8, 1, 1)]
    [InlineData(10, 10, 0, 0, 0)]
    public void The_direction_code_of_a_unit_seen_from_the_caster_and_its_unit_step(int x, int y, int code, int stepX, int stepY)
    {
        Assert.Equal(code, MapControl.DirectionOf(new Vector2(10, 10), new Vector2(x, y)));
        Assert.Equal(new Vector2(stepX, stepY), MapControl.DirectionStep(code));
    }

    /// <summary>
    /// Sectors are 1 right, 2 below, 3 left, 4 above and 0 for the same cell.
    /// </summary>
    [Theory]
    // The eight neighbours: diagonals fall to below and above.
    [InlineData(10, 10, 11, 10, 1)]
    [InlineData(10, 10, 11, 9, 2)]
    [InlineData(10, 10, 10, 9, 2)]
    [InlineData(10, 10, 9, 9, 2)]
    [InlineData(10, 10, 9, 10, 3)]
    [InlineData(10, 10, 9, 11, 4)]
    [InlineData(10, 10, 10, 11, 4)]
    [InlineData(10, 10, 11, 11, 4)]
    [InlineData(10, 10, 10, 10, 0)]
    // Directly left is the left sector wherever the two stand; two right and one down is below.
    [InlineData(13, 15, 8, 15, 3)]
    [InlineData(9, 8, 8, 8, 3)]
    [InlineData(9, 12, 11, 11, 2)]
    public void The_sector_of_a_unit_seen_from_the_caster(int mx, int my, int tx, int ty, int sector) =>
        Assert.Equal(sector, MapControl.SectorOf(new Vector2(mx, my), new Vector2(tx, ty)));

    [Fact]
    public void Directions_and_sectors_of_units_are_read_from_their_board_positions()
    {
        // The drawing puts the caster on (8, 8), a on (10, 9) and b on (13, 8). So a is off by (2,
        // 1), which is direction 8 but sector 1.
        using var board = new MoveBoard("..a.../C....b");
        Assert.Equal(8, board.map.CheckDirection_N(board.caster, board.pieces['a']));
        // Two right and one up is still the right sector.
        Assert.Equal(1, board.map.CheckDirection_S(board.caster, board.pieces['a']));
        Assert.Equal(1, board.map.CheckDirection_N(board.caster, board.pieces['b']));
        // Way 1 leads away from the caster and way 2 back toward it, both along the direction code
        // and multiplied by the count: b gets (3, 0), a gets (-2, -2).
        Assert.Equal(new Vector2(3, 0), board.map.MovePlaceCheckWay(board.caster, board.pieces['b'], 1, 3));
        Assert.Equal(new Vector2(-2, -2), board.map.MovePlaceCheckWay(board.caster, board.pieces['a'], 2, 2));
        Assert.Equal(new Vector2(0, -2), board.map.MovePlaceCheckWay(board.caster, board.pieces['b'], 3, 2));
        // Here a stands on a diagonal, but the result has no sideways part. Way 5 has no fixed
        // direction and yields zero.
        Assert.Equal(new Vector2(0, 1), board.map.MovePlaceCheckWay(board.caster, board.pieces['a'], 4, 1));
        Assert.Equal(Vector2.zero, board.map.MovePlaceCheckWay(board.caster, board.pieces['a'], 5, 1));
    }

    [Fact]
    public void Around_and_closeness_tests_of_the_caster_s_neighbours()
    {
        using var board = new MoveBoard("C");
        var map = board.map;
        var centre = new Vector2(10, 10);
        // The answer is true for "not a neighbour": false on the eight cells around the centre,
        // true on the centre itself and at two cells' distance.
        for (var way = 1; way <= 8; way++) Assert.False(map.AroundCheck_D(centre, centre + MapControl.DirectionStep(way)));
        Assert.True(map.AroundCheck_D(centre, centre));
        Assert.True(map.AroundCheck_D(centre, new Vector2(12, 10)));

        Assert.False(map.MainAroundCheck(centre, new Vector2(11, 10)));
        Assert.True(map.MainAroundCheck(centre, new Vector2(11, 11)));
        // The centre counts as close here, unlike in AroundCheck_D, while a diagonal neighbour
        // does not.
        Assert.False(map.MainAroundCheck(centre, centre));
    }

    [Fact]
    public void A_blocker_occupies_the_cell_its_position_truncates_to_and_every_blocker_is_reported()
    {
        using var board = new MoveBoard("Cau...");
        var map = board.map;
        var u = board.pieces['u'];
        var a = board.pieces['a'];
        // Cut to whole numbers, 9.7 is 9, so u now shares (9, 8) with a and has left (10, 8);
        // rounding would have kept it there.
        u.transform.localPosition = new Vector3(9.7f, 8, 0);
        var all = map.GetAll();
        using var lines = new LogCollector(LogType.Log);

        Assert.True(map.PostionCheck(all, new Vector2(9, 8), board.caster));
        Assert.Equal(["卡到人對象為a,C", "卡到人對象為u,C"], lines.Where(l => l.StartsWith("卡到人", StringComparison.Ordinal)));
        Assert.False(map.PostionCheck(all, new Vector2(10, 8), board.caster));
        // The unit being moved never blocks itself.
        u.transform.localPosition = new Vector3(11, 8, 0);
        Assert.False(map.PostionCheck(all, new Vector2(9, 8), a));
    }

    [Fact]
    public void A_cell_is_open_when_nobody_stands_there_the_board_has_it_and_nobody_was_sent_there()
    {
        using var board = new MoveBoard("Ca....");
        var map = board.map;
        var all = map.GetAll();
        var a = board.pieces['a'];

        Assert.True(map.IsOpenCell(all, new Vector2(10, 8), a));
        // Refused in turn: the caster's cell, a column past the last one at x 13, and a fraction
        // that matches no cell.
        Assert.False(map.IsOpenCell(all, new Vector2(8, 8), a));
        Assert.False(map.IsOpenCell(all, new Vector2(14, 8), a));
        Assert.False(map.IsOpenCell(all, new Vector2(9.5f, 8), a));
        // The cell was open a moment ago, so the booking alone closes it.
        map.Move_List1.Add(new Vector2(10, 8));
        Assert.True(map.AlreadyBookPlaceCheck(new Vector2(10, 8)));
        Assert.False(map.IsOpenCell(all, new Vector2(10, 8), a));
        // A cell switched off is no cell.
        map.FindCell(new Vector2(11, 8))!.SetActive(false);
        board.battle.Step();
        Assert.False(map.IsOpenCell(all, new Vector2(11, 8), a));
    }

    [Theory]
    [InlineData(8, 12, "812")]
    [InlineData(10, 15, "1015")]
    [InlineData(13, 8, "138")]
    public void Cells_are_found_by_their_names_and_by_their_coordinates(int x, int y, string name)
    {
        using var board = new MoveBoard("C");
        var cell = new Vector2(x, y);

        Assert.Equal(name, MapControl.CellName(cell));
        var byName = board.map.FindCell(name);
        Assert.NotNull(byName);
        Assert.Same(byName, board.map.FindCell(cell));
        Assert.Equal(cell, (Vector2)byName.transform.position);
        // Coordinates have to match exactly, with no rounding to the nearest cell. The name is x
        // and y written together, so "87" would be (8, 7), a row below the board.
        Assert.Null(board.map.FindCell(new Vector2(x + 0.25f, y)));
        Assert.Null(board.map.FindCell("87"));
    }
}
