/*
 * Works out which neighbouring cells a mover of a given radius can step to. OpenSteps starts from
 * the steps that stay on the map, takes away those closed by blocked cells, then those whose
 * corridor is cut by a body held in the cell or in a neighbour. ClosedFromCentre measures bodies
 * from the cell's centre, where the eight directions are fixed; ClosedFromStart measures from the
 * mover's exact position and must compute each direction. All stages share one eight-bit mask, so
 * their results combine with plain bit operations.
 */
namespace BattleManager;

/// <summary>
/// Which of the eight steps from a cell a mover can take, as one bit for each of <see cref="Map.NeighbourOffsets"/>.
/// A held cell is no wall: a body closes only the steps whose corridor it cuts.
/// </summary>
internal static class Corridors
{
    /// <summary>
    /// Bit n must belong to Map.NeighbourOffsets[n], since the loops turn bit numbers into offsets.
    /// South and West lead to lower Y and X.
    /// </summary>
    private const int South = 1 << 0,
        East = 1 << 1,
        North = 1 << 2,
        West = 1 << 3;
    private const int SouthWest = 1 << 4,
        SouthEast = 1 << 5,
        NorthEast = 1 << 6,
        NorthWest = 1 << 7;
    private const int All = 0xFF;

    // Rounded as on the server.
    private const float StraightLength = 1.2f;
    private const float DiagonalLength = 1.69704f;
    private const float Cos45 = 0.7071f;

    /// <summary>
    /// Indexed by the nine bits that Around returns for a 3 by 3 block of cells, so a lookup
    /// replaces eight tests per cell.
    /// </summary>
    private static readonly byte[] StepsOfBlock = [.. Enumerable.Range(0, 1 << 9).Select(ToSteps)];

    /// <summary>The open steps from the centre of a cell, or from the mover's exact position in its start cell.</summary>
    public static int OpenSteps(in PathRequest request, GridNode cell, bool isStart)
    {
        Map map = request.BattleMap;
        int open = StepsInside(map, cell);
        int blocked = map.BlockedCells.Around(cell.X, cell.Y);
        // A blocked cell to the east closes East, SouthEast and NorthEast; one to the northeast
        // closes only that diagonal.
        if (blocked != 0)
            open &= ~WithDiagonalsBeside(StepsOfBlock[blocked]);

        int held = map.HeldCells.Around(cell.X, cell.Y);
        if (held == 0)
            return open;

        // The cell itself has no step bit, so the loop below would miss the bodies in it.
        int closed = ClosedByHolders(request, cell, cell, isStart);
        // Takes the held neighbours that are not walled off, lowest bit first, and quits once no
        // open step is left. A body met in several cells does no harm, as its bits are merely set
        // again.
        for (int steps = StepsOfBlock[held] & open; steps != 0 && (open & ~closed) != 0; steps &= steps - 1)
        {
            Point offset = Map.NeighbourOffsets[int.TrailingZeroCount(steps)];
            closed |= ClosedByHolders(request, cell, map.GetGridNode(cell.X + offset.X, cell.Y + offset.Y), isStart);
        }
        return open & ~closed;
    }

    private static int ClosedByHolders(in PathRequest request, GridNode from, GridNode held, bool isStart)
    {
        int closed = 0;
        foreach (Actor holder in held.HoldingActors)
        {
            // The mover's own body may still hold cells here and must not shut it in.
            if (holder.ActorID == request.ActorID)
                continue;
            TransformComponent body = holder.Transform;
            closed |= isStart
                ? ClosedFromStart(request, from, body)
                : ClosedFromCentre(body.Position - from.Position, request.Radius + body.Radius);
        }
        return closed;
    }

    private static int ClosedFromCentre(Vector3 toBody, float radii)
    {
        // The axes turned by 45 degrees: u runs northeast and v northwest, so the diagonals can
        // use the same test as the straight steps.
        float u = toBody.X * Cos45 + toBody.Z * Cos45;
        float v = toBody.Z * Cos45 - toBody.X * Cos45;
        // For a body at (1.2, 0, 0) from the centre, u is about 0.849 and v -0.849. Radii of 0.9
        // close East, NorthEast and SouthEast; radii of 0.8 close East alone.
        return Cut(toBody.X, toBody.Z, StraightLength + radii, radii, East, West)
            | Cut(toBody.Z, toBody.X, StraightLength + radii, radii, North, South)
            | Cut(u, v, DiagonalLength + radii, radii, NorthEast, SouthWest)
            | Cut(v, u, DiagonalLength + radii, radii, NorthWest, SouthEast);
    }

    // No short circuits: in a crowd these tests fall at random, and a missed branch costs more than all of them.
    private static int Cut(float along, float across, float length, float width, int ahead, int behind) =>
        ((MathF.Abs(across) < width) & (MathF.Abs(along) < length) ? 1 : 0)
        * ((along > 0 ? 1 : 0) * ahead + (along < 0 ? 1 : 0) * behind);

    private static int ClosedFromStart(in PathRequest request, GridNode start, TransformComponent body)
    {
        Vector3 toBody = body.Position - request.StartPoint;
        int closed = 0;
        // Steps into walls are tested as well; OpenSteps masks them out afterwards.
        for (int steps = StepsInside(request.BattleMap, start); steps != 0; steps &= steps - 1)
        {
            int step = int.TrailingZeroCount(steps);
            Point offset = Map.NeighbourOffsets[step];
            Vector3 toCentre =
                request.BattleMap.GetGridPosition(start.X + offset.X, start.Y + offset.Y) - request.StartPoint;
            float length = toCentre.Length();
            Vector3 direction = toCentre / length;
            float reach = request.Radius + (length + body.Radius);
            float along = Vector3.Dot(direction, toBody);
            // The body must lie ahead and within both radii of the line. The test on the full
            // distance rounds off the far end, where the test on along by itself would leave
            // square corners.
            if (
                along > 0
                && along < reach
                && toBody.LengthSquared() < reach * reach
                && (toBody - along * direction).Length() < request.Radius + body.Radius
            )
                closed |= 1 << step;
        }
        return closed;
    }

    /// <summary>
    /// The complements also set bits above the eight, which the last All strips. On a map of
    /// several rows and columns, cell (0, 0) keeps North, East and NorthEast.
    /// </summary>
    private static int StepsInside(Map map, GridNode cell) =>
        (cell.X > 0 ? All : ~(West | SouthWest | NorthWest))
        & (cell.X < map.Width - 1 ? All : ~(East | SouthEast | NorthEast))
        & (cell.Y > 0 ? All : ~(South | SouthWest | SouthEast))
        & (cell.Y < map.Height - 1 ? All : ~(North | NorthWest | NorthEast))
        & All;

    // Nobody cuts the corner of a wall.
    private static int WithDiagonalsBeside(int steps) =>
        steps
        | ((steps & South) != 0 ? SouthWest | SouthEast : 0)
        | ((steps & East) != 0 ? SouthEast | NorthEast : 0)
        | ((steps & North) != 0 ? NorthEast | NorthWest : 0)
        | ((steps & West) != 0 ? NorthWest | SouthWest : 0);

    /// <summary>
    /// Moves each neighbour's bit from its place in the block to its step number; the centre's bit
    /// is dropped.
    /// </summary>
    private static byte ToSteps(int block)
    {
        int steps = 0;
        for (int step = 0; step < Map.NeighbourOffsets.Length; step++)
        {
            if ((block & CellSet.BitAround(Map.NeighbourOffsets[step])) != 0)
                steps |= 1 << step;
        }
        return (byte)steps;
    }
}
