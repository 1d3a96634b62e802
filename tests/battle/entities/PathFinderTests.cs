/*
 * Checks the battle's route search from whole routes down to its parts. Most tests go through
 * Find, which sends a PathRequest to the PathSystem and returns what the callback received. The
 * last two call Corridors and OpenList directly, to pin the step mask and the order of the open
 * list.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

public sealed class PathFinderTests : FieldTest
{
    [Fact]
    public void ADiagonalRouteBeginsAtTheExactStartAndAStraightOneAtItsCell()
    {
        Vector3 start = At(0, 0) + new Vector3(0.1f, 0, 0.1f);

        Assert.Equal([start, At(0, 0), At(1, 1), At(2, 2), At(3, 3)], Find(start, At(3, 3)).Route);
        Assert.Equal([At(0, 0), At(0, 1), At(0, 2)], Find(start, At(0, 2)).Route);
    }

    /// <summary>
    /// Cells are 1.2 apart. Two cells away is 2.4, already within 2.5, so the route is the start
    /// alone. Five away is 6.0, and cell 8 is the first within reach, giving 5, 6, 7 and 8.
    /// </summary>
    [Theory]
    [InlineData(5, 0f, 1)]
    [InlineData(7, 2.5f, 1)]
    [InlineData(10, 2.5f, 4)]
    public void ARouteEndsAsSoonAsItIsNearEnough(int targetX, float space, int waypoints)
    {
        (bool reached, List<Vector3> route) = Find(At(5, 5), At(targetX, 5), space);

        Assert.True(reached);
        Assert.Equal(waypoints, route.Count);
    }

    [Fact]
    public void ARouteGoesRoundAWallWithoutCuttingItsCorners()
    {
        // Blocks (6, 0) and (6, 1). The step from (5, 1) to (6, 2) would cut the corner of (6, 1),
        // so the route turns square at row 2.
        Map.SetStructureBlock(new Rectangle(6, 0, 1, 2));

        Assert.Equal(
            [At(5, 0), At(5, 1), At(5, 2), At(6, 2), At(7, 2), At(7, 1), At(7, 0)],
            Find(At(5, 0), At(7, 0)).Route
        );
    }

    [Fact]
    public void AWallOfBodiesEndsTheRouteAsNearAsItGetsUntilOneLeaves()
    {
        Actor[] wall = [.. Enumerable.Range(0, Map.Height).Select(y => Dummy(Right, 20, y))];

        (bool reached, List<Vector3> route) = Find(At(5, 3), At(30, 3));
        Assert.False(reached);
        Assert.Equal(At(19, 3), route[^1]);

        // The death frees (20, 8), the only gap in column 20, so the new route must pass through
        // it.
        wall[8].OnActorDeadEvent(wall[8]);
        (reached, route) = Find(At(5, 3), At(30, 3));
        Assert.True(reached);
        Assert.Contains(At(20, 8), route);
    }

    /// <summary>
    /// Bit i stands for step i and is set when open. The first mask lacks only bit 1; the second
    /// also lacks 5 and 6. The body lies 0.57 off each diagonal, between radius sums of 0.5 and
    /// 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0b1111_1101)] // East only.
    [InlineData(0.35f, 0b1001_1101)] // And the diagonals beside it.
    public void ABodyClosesOnlyTheCorridorsThatItCuts(float moverRadius, int open)
    {
        Actor body = Dummy(Right, 11, 5, row => row.CollisionRadius = 25);
        body.Transform.Position = At(10, 5) + new Vector3(0.8f, 0, 0);
        var request = new PathRequest
        {
            BattleMap = Map,
            StartPoint = At(10, 5),
            Radius = moverRadius,
            PathComplete = (_, _) => { },
        };
        GridNode cell = Map.GetGridNode(10, 5);

        Assert.Equal(open, Corridors.OpenSteps(request, cell, isStart: false));
        // The start point is the cell's centre, so both ways of measuring must agree.
        Assert.Equal(open, Corridors.OpenSteps(request, cell, isStart: true));
        Assert.Equal(0xFF, Corridors.OpenSteps(request with { ActorID = body.ActorID }, cell, isStart: false));
    }

    [Fact]
    public void TheOpenListOrdersByCostThenNearnessThenCell()
    {
        var random = new Random(1);
        var cells = Enumerable
            .Range(0, 300)
            .Select(cell => (Cell: cell, G: random.Next(9), H: random.Next(9)))
            .ToArray();
        random.Shuffle(cells);
        var open = new OpenList(cells.Length);
        foreach ((int cell, int g, int h) in cells)
            open.Enqueue(cell, g + cell % 2 * 5, h);
        foreach ((int cell, int g, int h) in cells.Where(entry => entry.Cell % 2 == 1))
            open.UpdatePriority(cell, g, h);

        Assert.Equal(
            cells.OrderBy(c => (c.G + c.H, c.H, c.Cell)).Select(c => c.Cell),
            cells.Select(_ => open.Dequeue()).ToArray()
        );
    }

    /// <summary>
    /// Relies on PathComplete being called before find returns; otherwise the answer would still be
    /// false with an empty route. The route is copied into a list of its own.
    /// </summary>
    private (bool Reached, List<Vector3> Route) Find(Vector3 from, Vector3 to, float space = 0)
    {
        (bool, List<Vector3>) answer = (false, []);
        Battle.PathSystem.find(
            new PathRequest
            {
                BattleMap = Map,
                StartPoint = from,
                StartGrid = Map.GetGridByPosition(from),
                DesPoint = to,
                TargetGrid = Map.GetGridByPosition(to),
                DesSpace = space,
                Radius = 0.3f,
                PathComplete = (reached, route) => answer = (reached, [.. route]),
            }
        );
        return answer;
    }
}
