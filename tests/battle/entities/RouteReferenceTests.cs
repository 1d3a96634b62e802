/*
 * Each trial scatters walls and bodies over the map, asks the path system for a route and checks
 * the answer against Reachable. Reachable floods outward from the start cell, and both it and the
 * check of the route's single steps take the permitted moves from Allowed. Allowed in turn asks
 * CutsFromStart about the start cell and CutsFromCentre about other cells. The trials share one
 * map, so Clear has to undo a trial's walls and bodies before the next begins.
 */
using static BattleManager.GroupDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Routes on random walls and crowds, held against a plain breadth-first search over the steps that the rules allow.
/// The search's guess overrates diagonals, so its routes need not be the cheapest; what must hold is that it reaches
/// every goal that can be reached, that every step of a route is allowed, and that a goal out of reach leaves the
/// unit at a reachable cell as near to it as any.
/// </summary>
public sealed class RouteReferenceTests : FieldTest
{
    private const int Trials = 120;
    /// <summary>
    /// Goes into the request and into both corridor tests; the two sides agree only while they use
    /// the same radius.
    /// </summary>
    private const float MoverRadius = 0.4f;

    /// <summary>
    /// The order carries meaning: straight steps are 0 to 3 and diagonals 4 to 7, with diagonals 4
    /// + i and 4 + (i + 1) % 4 on either side of straight step i. Allowed computes these indices
    /// and CutsFromCentre switches on them.
    /// </summary>
    private static readonly Point[] Steps =
    [
        new(0, -1),
        new(1, 0),
        new(0, 1),
        new(-1, 0),
        new(-1, -1),
        new(1, -1),
        new(1, 1),
        new(-1, 1),
    ];

    [Fact]
    public void RoutesReachWhatCanBeReachedByAllowedStepsAndOtherwiseComeAsNearAsAny()
    {
        // The fixed seed makes a failing trial come back on every run.
        var random = new Random(20270101);
        for (int trial = 0; trial < Trials; trial++)
        {
            Actor[] crowd = Scatter(random, trial);
            Point start = FreeCell(random);
            // One goal in four is drawn from cells without a wall. The others may fall on a wall,
            // which gives goals that cannot be reached.
            Point goal = random.Next(4) == 0 ? FreeCell(random) : RandomCell(random);
            // Moves the start off its cell's centre by at most 0.45 on each axis, so that
            // corridors from the exact start differ from those from the centre.
            Vector3 startPoint =
                At(start.X, start.Y)
                + new Vector3((float)(random.NextDouble() - 0.5), 0, (float)(random.NextDouble() - 0.5)) * 0.9f;

            (bool reached, List<Vector3> route) = Find(startPoint, start, goal);
            Dictionary<Point, Point?> reachable = Reachable(startPoint, start);
            string where = $"trial {trial}: {start} to {goal}";

            Assert.True(reached == reachable.ContainsKey(goal), where);
            Point end = Map.GetGridByPosition(route[^1]);
            // Out of reach, several cells can be equally near to the goal, so the distance is
            // compared and not the cell.
            if (reached)
                Assert.Equal(goal, end);
            else
                Assert.Equal(reachable.Keys.Min(cell => Nearness(cell, goal)), Nearness(end, goal));

            // A route that ends in another column and another row than it began opens with the
            // exact start point, followed by the start cell's centre. From (3, 4) to (5, 6) the
            // centre is therefore at index 1, but from (3, 4) to (3, 9) it is at index 0.
            int first = start.X != end.X && start.Y != end.Y ? 1 : 0;
            if (first == 1)
                Assert.Equal(startPoint, route[0]);
            Assert.Equal(At(start.X, start.Y), route[first]);
            for (int i = first + 1; i < route.Count; i++)
            {
                Point from = Map.GetGridByPosition(route[i - 1]);
                Point to = Map.GetGridByPosition(route[i]);
                Assert.True(Allowed(startPoint, from, from == start).Contains(to), $"{where}: step {from} to {to}");
                Assert.NotEqual(start, to);
            }

            // Asking again must give the same route, so a search may leave nothing behind that
            // sways the next. This has to come before Clear, while the obstacles still stand.
            Assert.Equal(route, Find(startPoint, start, goal).Route);
            Clear(crowd);
        }
    }

    private DataBuilding[]? _bodies;

    private Actor[] Scatter(Random random, int trial)
    {
        // The rows are made at the first trial and used again by the later ones. The huge BornTime
        // keeps a body from setting out.
        _bodies ??=
        [
            .. new[] { 10, 30, 50, 70, 90, 110 }.Select(radius =>
                Building(row => (row.BornTime, row.CollisionRadius) = (int.MaxValue, radius))
            ),
        ];
        // A cell may be drawn twice, so less than a third of the map is walled. FreeCell relies on
        // this, since it draws until it finds a cell without a wall.
        int walls = random.Next(Map.Width * Map.Height / 3);
        for (int i = 0; i < walls; i++)
            Map.SetGridBlockStatus(random.Next(Map.Width), random.Next(Map.Height), true);
        // Even trials have walls only; odd ones add up to 24 bodies, which may also land on walls,
        // on the start cell or on each other.
        int bodies = trial % 2 == 0 ? 0 : random.Next(25);
        return
        [
            .. Enumerable
                .Range(0, bodies)
                .Select(_ =>
                {
                    Point cell = RandomCell(random);
                    DataBuilding body = _bodies[random.Next(_bodies.Length)];
                    return Unit(random.Next(2) == 0 ? Left : Right, cell.X, cell.Y, body);
                }),
        ];
    }

    private void Clear(Actor[] crowd)
    {
        foreach (Actor body in crowd)
            body.OnActorDeadEvent(body);
        Step();
        for (int x = 0; x < Map.Width; x++)
        for (int y = 0; y < Map.Height; y++)
            Map.SetGridBlockStatus(x, y, false);
    }

    private Point RandomCell(Random random) => new(random.Next(Map.Width), random.Next(Map.Height));

    private Point FreeCell(Random random)
    {
        while (true)
        {
            Point cell = RandomCell(random);
            if (!Map.IsGridBlocked(cell.X, cell.Y))
                return cell;
        }
    }

    /// <summary>
    /// Counts columns plus rows: from (1, 2) to (4, 6) it is 3 + 4 = 7.
    /// </summary>
    private static int Nearness(Point cell, Point goal) => Math.Abs(cell.X - goal.X) + Math.Abs(cell.Y - goal.Y);

    /// <summary>
    /// TryAdd lets each cell into the queue once. The start is in the dictionary from the
    /// beginning, so a goal equal to the start counts as reachable.
    /// </summary>
    private Dictionary<Point, Point?> Reachable(Vector3 startPoint, Point start)
    {
        Dictionary<Point, Point?> seen = new() { [start] = null };
        Queue<Point> queue = new([start]);
        while (queue.TryDequeue(out Point cell))
            foreach (Point next in Allowed(startPoint, cell, cell == start))
            {
                if (next != start && seen.TryAdd(next, cell))
                    queue.Enqueue(next);
            }
        return seen;
    }

    // The neighbour rules as written: walls close their step and the diagonals beside it, bodies on or next to the cell
    // close the corridors that they cut, from the cell's centre or, in the start cell, from the exact start.
    private List<Point> Allowed(Vector3 startPoint, Point cell, bool isStart)
    {
        bool[] closed = new bool[8];
        List<Actor> obstacles = [.. Map.GetGridNode(cell.X, cell.Y).HoldingActors];
        for (int i = 0; i < 8; i++)
        {
            // A diagonal that a wall beside it has closed is not looked at, so bodies held only by
            // that cell do not become obstacles. This works because the straight steps come first.
            if (closed[i])
                continue;
            GridNode? next = Map.GetGridNodeWithCheck(cell.X + Steps[i].X, cell.Y + Steps[i].Y);
            if (next is null)
                continue;
            if (next.Blocked)
            {
                closed[i] = true;
                // A wall at step 0 closes diagonals 4 and 5; one at step 3 closes 7 and, by the
                // wrap-around, 4.
                if (i < 4)
                    (closed[4 + i], closed[4 + (i + 1) % 4]) = (true, true);
            }
            else
                obstacles.AddRange(next.HoldingActors.Where(holder => !obstacles.Contains(holder)));
        }

        Vector3 centre = At(cell.X, cell.Y);
        List<Point> open = [];
        // A second pass is needed because a body held by one neighbour can cut the corridor to
        // another, so all obstacles must be gathered first.
        for (int i = 0; i < 8; i++)
        {
            Point to = new(cell.X + Steps[i].X, cell.Y + Steps[i].Y);
            if (closed[i] || !Map.isPointInMap(to.X, to.Y))
                continue;
            if (
                !obstacles.Any(body =>
                    isStart ? CutsFromStart(startPoint, At(to.X, to.Y), body) : CutsFromCentre(centre, i, body)
                )
            )
                open.Add(to);
        }
        return open;
    }

    /// <summary>
    /// Treats the body as a point and widens the corridor by both radii, r to each side. u and v
    /// are the offsets along the two diagonals. The diagonal length 1.69704 is 1.2 times 1.4142.
    /// For a body of radius 0.5, r is 0.9 and a straight corridor is 2.1 long. The comparisons are
    /// strict, so a body exactly on the centre cuts no step.
    /// </summary>
    private static bool CutsFromCentre(Vector3 centre, int step, Actor body)
    {
        Vector3 d = body.Position - centre;
        float r = MoverRadius + body.Transform.Radius;
        float u = d.X * 0.7071f + d.Z * 0.7071f;
        float v = d.Z * 0.7071f - d.X * 0.7071f;
        float l = 1.2f + r;
        float ld = 1.69704f + r;
        return step switch
        {
            0 => -l < d.Z && d.Z < 0 && MathF.Abs(d.X) < r,
            1 => 0 < d.X && d.X < l && MathF.Abs(d.Z) < r,
            2 => 0 < d.Z && d.Z < l && MathF.Abs(d.X) < r,
            3 => -l < d.X && d.X < 0 && MathF.Abs(d.Z) < r,
            4 => -ld < u && u < 0 && MathF.Abs(v) < r,
            5 => -ld < v && v < 0 && MathF.Abs(u) < r,
            6 => 0 < u && u < ld && MathF.Abs(v) < r,
            _ => 0 < v && v < ld && MathF.Abs(u) < r,
        };
    }

    /// <summary>
    /// The corridor can point in any direction here, so p measures the body's offset along it and
    /// the remainder its distance to the side. With a length of 1 and a body radius of 0.5, l is
    /// 1.9 and the half-width 0.9: a body 1.5 ahead and 0.8 aside cuts, while one behind the start
    /// never does.
    /// </summary>
    private static bool CutsFromStart(Vector3 startPoint, Vector3 neighbourCentre, Actor body)
    {
        Vector3 e = neighbourCentre - startPoint;
        float length = e.Length();
        e /= length;
        Vector3 v = body.Position - startPoint;
        float l = MoverRadius + (length + body.Transform.Radius);
        float p = Vector3.Dot(e, v);
        return v.LengthSquared() < l * l
            && 0 < p
            && p < l
            && (v - p * e).Length() < MoverRadius + body.Transform.Radius;
    }

    /// <summary>
    /// The answer arrives through PathComplete, which must have run by the time find returns. The
    /// route is copied there, so the two answers compared in a trial are separate lists.
    /// </summary>
    private (bool Reached, List<Vector3> Route) Find(Vector3 startPoint, Point start, Point goal)
    {
        (bool, List<Vector3>) answer = (false, []);
        Battle.PathSystem.find(
            new PathRequest
            {
                BattleMap = Map,
                StartPoint = startPoint,
                StartGrid = start,
                DesPoint = At(goal.X, goal.Y),
                TargetGrid = goal,
                Radius = MoverRadius,
                PathComplete = (reached, route) => answer = (reached, [.. route]),
            }
        );
        return answer;
    }
}
