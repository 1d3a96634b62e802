/*
 * Runs 25 trials that each place random walls and one unit, ask the battle's path system for a
 * route, and then compare the unit's position with a computed one after every step. Walk computes
 * the positions in advance from that route; it asks Clear which waypoints can be skipped, and
 * Clear sends two rays through RayMeets for each wall. Positions are compared exactly, so the
 * arithmetic in the helpers must keep its order of operations.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// A lone unit's walk along its route past random walls, frame by frame, against a plain second reading of the
/// rules: the skipping of waypoints that a straight line reaches past the walls, the step that never overshoots,
/// and the arrival tests.
/// </summary>
public sealed class WalkDifferentialTests : FieldTest
{
    /// <summary>
    /// Time that Walk advances per frame. It has to equal what one Step() advances the battle, or
    /// the positions drift apart.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void ALoneWalkerAgreesFrameForFrameAmongRandomWalls()
    {
        // The fixed seed makes a failing trial repeatable. One more or one fewer call to Next
        // changes all the draws after it.
        var random = new Random(4108);
        for (int trial = 0; trial < 25; trial++)
        {
            List<(float[] Min, float[] Max)> walls = [];
            for (int wall = random.Next(0, 6); wall > 0; wall--)
            {
                var area = new Rectangle(random.Next(12, 46), random.Next(0, 9), random.Next(1, 4), random.Next(1, 4));
                // A wall that would stick out of the map is dropped, so a trial can have fewer
                // walls than were drawn.
                if (area.X + area.Width > Map.Width || area.Y + area.Height > Map.Height)
                    continue;
                AABB box = Map.SetStructureBlock(area);
                // Corners are kept as X at index 0 and Z at index 1, the layout RayMeets reads.
                walls.Add(([box.Bounds[0].X, box.Bounds[0].Z], [box.Bounds[1].X, box.Bounds[1].Z]));
            }
            Actor unit = Dummy(
                Left,
                random.Next(6, 12),
                random.Next(0, 10),
                row => row.CollisionRadius = random.Next(10, 60)
            );
            Vector3 goal = At(random.Next(46, 52), random.Next(0, 10));
            float speed = unit.Attri!.Get(AttriType.moveSpeed);
            float radius = unit.Transform.Radius;

            // Filled by the callback below, which must have run before Walk uses the route. The
            // found points are copied, so later changes to that list do not matter.
            List<Vector3>? route = null;
            Battle.PathSystem.find(
                new PathRequest
                {
                    BattleMap = Map,
                    StartPoint = unit.Position,
                    StartGrid = Map.GetGridByPosition(unit.Position),
                    DesPoint = goal,
                    TargetGrid = Map.GetGridByPosition(goal),
                    Radius = radius,
                    ActorID = unit.ActorID,
                    PathComplete = (_, found) => route = [.. found],
                }
            );
            unit.OnActorMovementEvent(goal, 0);
            // Computed before the first Step, while the unit still stands at its start.
            List<Vector3> expected = Walk(unit.Position, route!, speed, radius, walls, frames: 300);

            // Walk stops when the route is used up, so there may be fewer than 300 positions to
            // compare.
            for (int frame = 0; frame < expected.Count; frame++)
            {
                Step();
                Assert.True(
                    expected[frame] == unit.Position,
                    $"trial {trial} frame {frame}: expected {expected[frame]}, got {unit.Position}"
                );
            }
            // The unit and the walls are removed so that the next trial starts on a clear map. The
            // blocks are copied first because cancelling may change the collection being walked.
            unit.OnActorDeadEvent(unit);
            foreach (MapBlock block in Map.Blocks.ToArray())
                Map.CancelBlock(block.area);
        }
    }

    /// <summary>Positions after each frame of a unit that walks the given route with no other body near.</summary>
    private static List<Vector3> Walk(
        Vector3 start,
        List<Vector3> route,
        float speed,
        float radius,
        List<(float[] Min, float[] Max)> walls,
        int frames
    )
    {
        List<Vector3> points = [start, .. route];
        int index = 0;
        // True when the next frame must first choose a new waypoint.
        bool taking = true;
        Vector3 p = start,
            w = default;
        var positions = new List<Vector3>();
        for (int frame = 0; frame < frames; frame++)
        {
            if (taking)
            {
                if (index + 1 >= points.Count)
                    break;
                int j = index + 1;
                // Looks ahead from the waypoint just reached, not from the exact position, and
                // stops at the first blocked line: if point 2 is clear from point 0 and point 3 is
                // not, the walk goes to 2.
                while (j + 1 < points.Count && Clear(points[index], points[j + 1], radius, walls))
                    j++;
                index = j;
                w = points[j];
                taking = false;
            }
            float a = Length(w - p);
            if (a <= 0.0001f)
            {
                p = w;
                taking = true;
            }
            else
            {
                Vector3 toward = w - p;
                float f = 1 / Length(toward);
                // Multiplies by the reciprocal instead of dividing, because the two can differ in
                // the last bit and the comparison is exact.
                Vector3 vel = new Vector3(toward.X * f, toward.Y * f, toward.Z * f) * speed;
                Vector3 step = vel * Frame;
                float l = Length(step);
                // A step longer than the remaining distance lands on the waypoint, and the rest of
                // the step is lost.
                if (a < l)
                {
                    p = w;
                    taking = true;
                }
                else
                {
                    Vector3 q = p + step;
                    // Looks one frame further. If that point would come within about 0.03 of the
                    // waypoint, it already counts as reached: with steps of 0.1 and 0.2 to go, the
                    // unit stops 0.1 short and then turns to the next one.
                    Vector3 predict = q + vel * Frame;
                    p = q;
                    if (LengthSquared(predict - w) < 0.001f || LengthSquared(q - w) < 0.001f)
                        taking = true;
                }
            }
            positions.Add(p);
        }
        return positions;
    }

    private static bool Clear(Vector3 from, Vector3 to, float radius, List<(float[] Min, float[] Max)> walls)
    {
        Vector3 span = to - from;
        float length = Length(span);
        float inverse = 1 / length;
        var d = new Vector3(span.X * inverse, span.Y * inverse, span.Z * inverse);
        var side = new Vector3(-d.Z, 0, d.X);
        // Two parallel rays, one radius to each side of the line, stand for the edges of the body.
        foreach (Vector3 origin in (Vector3[])[from + side * radius, from - side * radius])
        foreach ((float[] min, float[] max) in walls)
            if (RayMeets(origin, d, min, max, length))
                return false;
        return true;
    }

    /// <summary>
    /// A slab test in X and Z: the sign of each reciprocal picks the near side, and the ray misses
    /// if it leaves one slab before entering the other. A zero component gives an infinite
    /// reciprocal, which still works for an origin strictly between the sides.
    /// </summary>
    private static bool RayMeets(Vector3 o, Vector3 dir, float[] min, float[] max, float t)
    {
        float invX = 1 / dir.X,
            invZ = 1 / dir.Z;
        float[][] b = [min, max];
        int s0 = invX < 0 ? 1 : 0,
            s2 = invZ < 0 ? 1 : 0;
        float tmin = (b[s0][0] - o.X) * invX;
        float tmax = (b[1 - s0][0] - o.X) * invX;
        float tzmin = (b[s2][1] - o.Z) * invZ;
        float tzmax = (b[1 - s2][1] - o.Z) * invZ;
        if (tzmin > tmax || tmin > tzmax)
            return false;
        // The box must be both entered and left within the segment. Entered at 2 and left at 5, it
        // blocks a length of 6 but not one of 4.
        return MathF.Min(tmax, tzmax) < t && MathF.Max(tmin, tzmin) > 0;
    }

    private static float LengthSquared(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    private static float Length(Vector3 v) => MathF.Sqrt(LengthSquared(v));
}
