/*
 * Checks the battle's Map where its answers are easiest to get wrong: edges, positions off the
 * field, crowded cells and a wholly blocked grid. Units are placed with Dummy, which also takes
 * cells, so the order of placing matters. Blocks set by a test are read back through the map's own
 * queries.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class MapTests : FieldTest
{
    [Theory]
    [InlineData(0f, 0f, 28, 5)] // 34.8 / 1.2 falls just short of 29 in single precision.
    [InlineData(100f, -100f, 57, 0)]
    [InlineData(34.8f, 6f, 57, 9)]
    public void EveryPositionHasACell(float x, float z, int cellX, int cellY) =>
        Assert.Equal(new Point(cellX, cellY), Map.GetGridByPosition(new Vector3(x, 0, z)));

    [Fact]
    public void AMapIncludesItsEdgesAndAnAreaDoesNot()
    {
        var area = new RectangleArea(0, 0, 2, 2);

        Assert.True(Map.IsPositionInMap(Map.UpRight));
        Assert.True(area.IsInArea(area.GetCenter()));
        Assert.False(area.IsInArea(area.GetEdge(EdgeDef.Right)));
        // Off the grid, a cell is neither walkable nor blocked; 58 is one past the last column.
        Assert.False(Map.IsGridWalkable(-1, 0) || Map.IsGridBlocked(58, 0));
    }

    [Fact]
    public void NewUnitsTakeTheNearestFreeCellStraightNeighboursFirst()
    {
        Point[] cells = [.. Enumerable.Range(0, 6).Select(_ => Map.GetGridByPosition(Dummy(Left, 10, 5).Position))];

        Assert.Equal([new(10, 5), new(10, 4), new(11, 5), new(10, 6), new(9, 5), new(9, 4)], cells);
    }

    [Fact]
    public void AFullMapHasNoPlaceUntilItsBlockIsCancelled()
    {
        var everything = new Rectangle(0, 0, Map.Width, Map.Height);

        Map.SetStructureBlock(everything);
        Assert.False(Map.GetUnitValidPosition(Vector3.Zero, out _));

        Map.CancelBlock(everything);
        Assert.True(Map.GetUnitValidPosition(Vector3.Zero, out _));
        Assert.Empty(Map.Blocks);
    }

    [Fact]
    public void ABoxListsEachHolderWithinOneCellOnce()
    {
        // The box spans columns 9 to 11 and rows 0 to 1. The wide body holds several of its cells
        // yet appears once; column 8 and row 2 lie outside, and a body without radius holds no
        // cell.
        Actor wide = Dummy(Left, 11, 1, row => row.CollisionRadius = 100);
        Actor corner = Dummy(Left, 9, 0);
        Dummy(Left, 8, 0);
        Dummy(Left, 9, 2);
        Dummy(Left, 10, 0, row => row.CollisionRadius = 0);

        Assert.Equal([corner, wide], Map.GetActors(At(10, 0), At(10, 0)));
    }
}
