/*
 * Builds random maps twice, once as the battle's Map and once as a LaneGridReference, and asks
 * both the same questions. RandomMap puts the same walls and bodies into the pair; one test then
 * compares cells, centres, free cells and the bodies between two points, the other compares whole
 * routes, with Find putting the reference's request into the battle's form. The bodies are shared
 * by all maps of a test, so RandomMap places them afresh before a map is questioned, and answers
 * from an earlier map must not be asked for again. Fixed seeds make a failing trial repeatable.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// The battle's grid and route search, driven side by side with a plain second reading of the rules over seeded
/// random maps: walls, crowds of bodies of every size, starts and goals on edges, enclosed or out of reach. Every
/// answer must agree to the last bit, since a peer that follows the rules steps the same battle.
/// </summary>
public sealed class GridDifferentialTests : FieldTest
{
    /// <summary>
    /// Upper limit on the bodies of one map; RandomMap draws fewer than this.
    /// </summary>
    private const int Crowd = 40;

    /// <summary>
    /// Made once and reused by map after map. RandomMap gives the ones it takes a new radius and
    /// position; the rest keep those of an earlier map.
    /// </summary>
    private readonly Actor[] _bodies;

    public GridDifferentialTests() =>
        _bodies = [.. Enumerable.Range(0, Crowd).Select(i => Dummy(Left, i % Map.Width, i / Map.Width))];

    /// <summary>The battle's own order among equal priorities: nearer by the guess first, then the lower cell.</summary>
    private static readonly Func<(float F, uint H, int X, int Y), (float F, uint H, int X, int Y), int> BattleTies = (
        a,
        b
    ) => (a.H, a.X, a.Y).CompareTo((b.H, b.X, b.Y));

    [Fact]
    public void CellsCentresAndFreeCellsAgreeOnRandomMaps()
    {
        var random = new Random(4106);
        for (int trial = 0; trial < 200; trial++)
        {
            (Map map, LaneGridReference reference) = RandomMap(random, trial, anySize: true);
            for (int probe = 0; probe < 60; probe++)
            {
                // May lie outside the map or exactly on a border, where rounding decides the cell.
                Vector3 p = RandomPosition(random, map, reference);
                Point cell = map.GetGridByPosition(p);
                Assert.Equal(reference.CellOf(p.X, p.Z), (cell.X, cell.Y));
                Assert.Equal(reference.PositionInMap(p.X, p.Z), map.IsPositionInMap(p));
                (float cx, float cy, float cz) = reference.Centre(cell.X, cell.Y);
                Assert.Equal(new Vector3(cx, cy, cz), map.GetGridPosition(cell.X, cell.Y));

                bool found = map.GetUnitValidPosition(p, out Point free);
                (int X, int Y)? expected = reference.NearestFreeCell(p.X, p.Z);
                // Whether there is a free cell is compared first; the cell itself counts for
                // nothing when none was found.
                Assert.Equal(expected.HasValue, found);
                if (found)
                    Assert.Equal(expected, (free.X, free.Y));

                Vector3 q = RandomPosition(random, map, reference);
                // The IDs are compared as lists, so the order in which the bodies are returned has
                // to agree too.
                Assert.Equal(
                    reference.BodiesBetween(p.X, p.Z, q.X, q.Z),
                    map.GetActors(p, q).Select(a => a.ActorID).ToList()
                );
            }
        }
    }

    [Fact]
    public void RoutesAgreeStepForStepOnRandomMaps()
    {
        var random = new Random(4107);
        int reached = 0,
            missed = 0;
        for (int trial = 0; trial < 600; trial++)
        {
            (Map map, LaneGridReference reference) = RandomMap(random, trial, anySize: false);
            for (int probe = 0; probe < 8; probe++)
            {
                LaneGridReference.Request request = RandomRequest(random, map, reference);
                (bool Reached, List<(float X, float Y, float Z)> Route) expected = reference.FindPath(request);
                (bool Reached, List<Vector3> Route) actual = Find(map, request);
                string context = $"trial {trial} probe {probe}";
                // Compares the outcome, the number of waypoints and their coordinates in order, so
                // a route of equal length through other cells still fails.
                Assert.True(
                    expected.Reached == actual.Reached
                        && expected.Route.Select(w => new Vector3(w.X, w.Y, w.Z)).SequenceEqual(actual.Route),
                    $"{context}: expected {expected.Reached} {string.Join(" ", expected.Route)}, "
                        + $"got {actual.Reached} {string.Join(" ", actual.Route.Select(v => (v.X, v.Y, v.Z)))}"
                );
                if (expected.Reached)
                    reached++;
                else
                    missed++;
            }
        }
        // Both kinds of answer were exercised in earnest.
        Assert.InRange(reached, 1000, int.MaxValue);
        Assert.InRange(missed, 300, int.MaxValue);
    }

    private (bool Reached, List<Vector3> Route) Find(Map map, LaneGridReference.Request r)
    {
        (bool, List<Vector3>) answer = (false, []);
        // The answer comes through the callback, which has to run before find returns: without a
        // call the result stays at not reached with an empty route. The route is copied, so the
        // comparison does not depend on what later happens to the list handed over.
        Battle.PathSystem.find(
            new PathRequest
            {
                BattleMap = map,
                StartPoint = new Vector3(r.StartX, r.StartY, r.StartZ),
                DesPoint = new Vector3(r.DesX, r.DesY, r.DesZ),
                StartGrid = new Point(r.StartCellX, r.StartCellY),
                TargetGrid = new Point(r.TargetCellX, r.TargetCellY),
                Radius = r.Radius,
                DesSpace = r.DesSpace,
                ActorID = r.ActorId,
                PathComplete = (result, route) => answer = (result, [.. route]),
            }
        );
        return answer;
    }

    /// <summary>
    /// A map of random size and corner with random walls and bodies. Most bodies hold the box under them, as a
    /// unit does; some stand a little off the cells they hold, as one does between frames, and some share cells.
    /// </summary>
    private (Map, LaneGridReference) RandomMap(Random random, int trial, bool anySize)
    {
        (short width, short height) = (trial % 5) switch
        {
            0 => ((short)58, (short)10),
            1 => ((short)14, (short)15),
            2 => ((short)88, (short)10),
            _ => ((short)random.Next(1, anySize ? 90 : 40), (short)random.Next(1, anySize ? 60 : 20)),
        };
        // When sizes may vary, every third trial has cells of 0.5 to 2.9 units; otherwise they are
        // 1.2.
        float size = anySize && trial % 3 == 0 ? (float)random.Next(5, 30) / 10 : 1.2f;
        var corner = new Vector3(
            (float)Math.Round(random.NextDouble() * 120 - 60, 1),
            0,
            (float)Math.Round(random.NextDouble() * 80 - 40, 1)
        );
        var map = new Map(width, height, corner, size);
        map.Init();
        // Given the same corner, size and tie order as the map. Without the tie order, two routes
        // of equal cost could both be right and still differ.
        var reference = new LaneGridReference(width, height, corner.X, corner.Y, corner.Z, size)
        {
            TieOrder = BattleTies,
        };

        // Drawn once per map, so some maps are nearly open and others have close to 30% walls.
        double wallShare = random.NextDouble() * 0.3;
        for (int x = 0; x < width; x++)
        for (int y = 0; y < height; y++)
            if (random.NextDouble() < wallShare)
            {
                map.SetGridBlockStatus(x, y, true);
                reference.Blocked[x, y] = true;
            }

        // Kept to about a third of the cells: a single cell gives 1 / 3 + 1 = 1 and so no bodies,
        // while 14 × 15 cells give 71, cut to 40, and so at most 39.
        int bodies = random.Next(0, Math.Min(Crowd, width * height / 3 + 1));
        foreach (Actor body in _bodies.Take(bodies))
        {
            // One body in five has no radius; the others have 0.10 to 1.19.
            float radius = random.Next(5) == 0 ? 0 : random.Next(10, 120) / 100f;
            body.Transform.SetRadius(radius);
            var at = new Vector3(
                corner.X + (float)(random.NextDouble() * width * size),
                0,
                corner.Z + (float)(random.NextDouble() * height * size)
            );
            if (random.Next(2) == 0)
            {
                Point cell = map.GetGridByPosition(at);
                at = map.GetGridPosition(cell.X, cell.Y);
            }
            body.Transform.Position = at;
            List<(int X, int Y)> box = reference.HeldBox(at.X, at.Z, radius);
            // The box was worked out from the place before this shift, so the body now stands up
            // to half a unit per axis away from the centre of what it holds.
            if (random.Next(4) == 0)
                at += new Vector3((float)(random.NextDouble() - 0.5), 0, (float)(random.NextDouble() - 0.5));
            body.Transform.Position = at;
            foreach ((int x, int y) in box)
            {
                map.SetGridHoldStatus(x, y, body, true);
                // A body is listed once per cell, at its shifted position. One with radius 0 is
                // reported to the map but left out here, so the answers agree as long as such a
                // body has no effect.
                if (radius > 0 && !reference.Holders[x, y].Exists(h => h.Id == body.ActorID))
                    reference.Holders[x, y].Add(new(body.ActorID, at.X, at.Y, at.Z, radius));
            }
        }
        return (map, reference);
    }

    private static Vector3 RandomPosition(Random random, Map map, LaneGridReference reference)
    {
        float spanX = map.UpRight.X - map.DownLeft.X;
        float spanZ = map.UpRight.Z - map.DownLeft.Z;
        // Half of the draws hit a corner, an edge or a cell border; the other half fall anywhere
        // from 20% of the span before the map to 20% beyond it. For a span of 10 that is -2 to 12
        // from the lower corner.
        return random.Next(6) switch
        {
            // On a corner or an edge exactly.
            0 => new Vector3(random.Next(2) == 0 ? map.DownLeft.X : map.UpRight.X, 0, map.DownLeft.Z),
            1 => new Vector3(map.UpRight.X, 0, random.Next(2) == 0 ? map.DownLeft.Z : map.UpRight.Z),
            // On a cell's border.
            2 => new Vector3(
                map.DownLeft.X + map.GridSize * random.Next(reference.Width + 1),
                0,
                map.DownLeft.Z + map.GridSize * random.Next(reference.Height + 1)
            ),
            // Anywhere, outside too.
            _ => new Vector3(
                map.DownLeft.X + (float)((random.NextDouble() * 1.4 - 0.2) * spanX),
                0,
                map.DownLeft.Z + (float)((random.NextDouble() * 1.4 - 0.2) * spanZ)
            ),
        };
    }

    private LaneGridReference.Request RandomRequest(Random random, Map map, LaneGridReference reference)
    {
        Vector3 start = RandomPosition(random, map, reference);
        // A third of the starts are moved to the centre of their cell, the rest stay off centre.
        if (random.Next(3) == 0)
        {
            Point cell = map.GetGridByPosition(start);
            start = map.GetGridPosition(cell.X, cell.Y);
        }
        // The last kind lies up to 6 whole cells from the start on each axis, so it can be the
        // start itself or a point off the map.
        Vector3 goal = random.Next(3) switch
        {
            0 => RandomPosition(random, map, reference),
            1 => map.GetGridPosition(random.Next(reference.Width), random.Next(reference.Height)),
            _ => start + new Vector3(random.Next(-6, 7) * map.GridSize, 0, random.Next(-6, 7) * map.GridSize),
        };
        Point startCell = map.GetGridByPosition(start);
        Point goalCell = map.GetGridByPosition(goal);
        // Now and then the mover is one of the bodies already on the map.
        Actor? self = random.Next(3) == 0 ? _bodies[random.Next(Crowd)] : null;
        // The three kinds of DesSpace, 0.1 to 5.9, 0 and -1, are equally likely. ActorId is 0 when
        // no body was chosen as the mover.
        return new LaneGridReference.Request
        {
            StartX = start.X,
            StartY = start.Y,
            StartZ = start.Z,
            DesX = goal.X,
            DesY = goal.Y,
            DesZ = goal.Z,
            StartCellX = startCell.X,
            StartCellY = startCell.Y,
            TargetCellX = goalCell.X,
            TargetCellY = goalCell.Y,
            Radius = random.Next(5, 70) / 100f,
            DesSpace =
                random.Next(3) == 0 ? random.Next(1, 60) / 10f
                : random.Next(2) == 0 ? 0
                : -1,
            ActorId = self?.ActorID ?? 0,
        };
    }
}
