/*
 * Answers cell, occupancy and route questions on a grid that the caller describes. After
 * construction the caller fills Blocked and Holders; the queries only read them, so one instance
 * can answer many. FindPath makes fresh nodes for each call, takes them from the Heap in order of
 * cost, and asks Neighbours which of the eight steps are open. A step's index in Offsets is also
 * its index in StepCost and its bit in the closed mask, so these must change together.
 */
namespace Lanes.Battle.Tests;

/// <summary>
/// A second, deliberately plain reading of the lane grid and its route search, written from the rules alone and
/// kept apart from the battle's own types: floats in the written order, a textbook heap, lists instead of caches.
/// Tests hand it a snapshot of a map (size, corner, blocked cells and the bodies on each cell) and compare what it
/// answers with what the battle answers.
/// </summary>
internal sealed class LaneGridReference
{
    /// <summary>A body standing on the grid: who, where its centre is, and how wide it is.</summary>
    public sealed record Body(int Id, float X, float Y, float Z, float Radius);

    /// <summary>
    /// Straight steps come first, at 0 to 3, and diagonals follow at 4 to 7. Neighbours relies on
    /// this, and NearestFreeCell settles equal distances by this order.
    /// </summary>
    private static readonly (int Dx, int Dy)[] Offsets =
    [
        (0, -1),
        (1, 0),
        (0, 1),
        (-1, 0),
        (-1, -1),
        (1, -1),
        (1, 1),
        (-1, 1),
    ];
    /// <summary>
    /// 14 is ten times the square root of 2, rounded down, which keeps path costs whole numbers.
    /// </summary>
    private static readonly uint[] StepCost = [10, 10, 10, 10, 14, 14, 14, 14];
    /// <summary>
    /// Row i holds the two diagonals that share a side with straight step i: step 1, (1, 0), lies
    /// between 5, (1, -1), and 6, (1, 1).
    /// </summary>
    private static readonly int[][] DiagonalsBeside =
    [
        [4, 5],
        [5, 6],
        [6, 7],
        [7, 4],
    ];
    /// <summary>
    /// Corridor lengths fit cells 1.2 wide: a straight step is 1.2 long and a diagonal one 1.2 *
    /// 1.4142 = 1.69704. They are constants and do not follow the size given to the constructor.
    /// </summary>
    private const float StraightCorridor = 1.2f;
    private const float DiagonalCorridor = 1.69704f;
    private const float Turn = 0.7071f;
    /// <summary>
    /// At most 1350 nodes are expanded, whatever the grid's size; after that the search settles for
    /// the nearest node seen.
    /// </summary>
    private const int MaxExpansions = 90 * 60 / 4;

    private readonly float _size;
    private readonly float _cornerX,
        _cornerY,
        _cornerZ;
    private readonly float _farX,
        _farZ;
    private readonly float _offsetX,
        _offsetZ;

    public LaneGridReference(int width, int height, float cornerX, float cornerY, float cornerZ, float size)
    {
        Width = width;
        Height = height;
        _size = size;
        (_cornerX, _cornerY, _cornerZ) = (cornerX, cornerY, cornerZ);
        _farX = cornerX + (float)(short)width * size;
        _farZ = cornerZ + (float)(short)height * size;
        _offsetX = cornerX + size * 0.5f;
        _offsetZ = cornerZ + size * 0.5f;
        Blocked = new bool[width, height];
        Holders = new List<Body>[width, height];
        for (int x = 0; x < width; x++)
        for (int y = 0; y < height; y++)
            Holders[x, y] = [];
    }

    public int Width { get; }
    public int Height { get; }
    public bool[,] Blocked { get; }

    /// <summary>The bodies holding each cell, in the order in which they took it.</summary>
    public List<Body>[,] Holders { get; }

    public bool Inside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    /// <summary>
    /// Inside must come first, as it guards the two array reads; a cell off the grid is simply not
    /// walkable.
    /// </summary>
    public bool Walkable(int x, int y) => Inside(x, y) && !Blocked[x, y] && Holders[x, y].Count == 0;

    public (float X, float Y, float Z) Centre(int x, int y) => (_offsetX + _size * x, _cornerY, _offsetZ + _size * y);

    /// <summary>
    /// Positions off the map are clamped to it, so the result is always a real cell for finite
    /// input. The far limit is pulled in by 0.01 because the far edge itself would divide to one
    /// cell too many: with corner 0, ten cells and size 1, 10 becomes 9.99 and gives cell 9.
    /// </summary>
    public (int X, int Y) CellOf(float px, float pz)
    {
        float x = px;
        float maxX = _farX - 0.01f;
        if (x > maxX)
            x = maxX;
        if (x < _cornerX)
            x = _cornerX;
        float z = pz;
        float maxZ = _farZ - 0.01f;
        if (z > maxZ)
            z = maxZ;
        if (z < _cornerZ)
            z = _cornerZ;
        float dx = x - _cornerX;
        float dz = z - _cornerZ;
        return ((int)(dx / _size), (int)(dz / _size));
    }

    /// <summary>
    /// Both edges count as inside, unlike the limit that CellOf clamps to.
    /// </summary>
    public bool PositionInMap(float px, float pz) => _cornerX <= px && px <= _farX && _cornerZ <= pz && pz <= _farZ;

    /// <summary>The nearest walkable cell by breadth-first search, or none.</summary>
    public (int X, int Y)? NearestFreeCell(float px, float pz)
    {
        float x = px;
        if (x < _cornerX)
            x = _cornerX;
        if (x > _farX)
            x = _farX;
        float z = pz;
        if (z < _cornerZ)
            z = _cornerZ;
        if (z > _farZ)
            z = _farZ;
        (int sx, int sy) = CellOf(x, z);
        if (Walkable(sx, sy))
            return (sx, sy);
        var seen = new bool[Width, Height];
        var queue = new Queue<(int, int)>();
        // Cells are marked when queued, not when taken out, so none enters the queue twice.
        seen[sx, sy] = true;
        queue.Enqueue((sx, sy));
        while (queue.Count > 0)
        {
            (int cx, int cy) = queue.Dequeue();
            foreach ((int dx, int dy) in Offsets)
            {
                (int nx, int ny) = (cx + dx, cy + dy);
                if (!Inside(nx, ny) || seen[nx, ny])
                    continue;
                // The first walkable cell met wins, so distance is counted in steps, diagonals
                // included, and not in length. Blocked and held cells are queued too, which lets
                // the search pass through walls.
                if (Walkable(nx, ny))
                    return (nx, ny);
                queue.Enqueue((nx, ny));
                seen[nx, ny] = true;
            }
        }
        return null;
    }

    /// <summary>The distinct bodies on the box of cells between two positions, widened by one cell.</summary>
    public List<int> BodiesBetween(float ax, float az, float bx, float bz)
    {
        (int x1, int y1) = CellOf(ax, az);
        (int x2, int y2) = CellOf(bx, bz);
        var found = new List<int>();
        // The box is cut off at the grid's edges. A body that holds several cells is listed once,
        // where the scan first meets it, columns outer and rows inner.
        for (int x = Math.Max(Math.Min(x1, x2) - 1, 0); x <= Math.Min(Math.Max(x1, x2) + 1, Width - 1); x++)
        for (int y = Math.Max(Math.Min(y1, y2) - 1, 0); y <= Math.Min(Math.Max(y1, y2) + 1, Height - 1); y++)
            foreach (Body body in Holders[x, y])
                if (!found.Contains(body.Id))
                    found.Add(body.Id);
        return found;
    }

    /// <summary>The cells that a body of this radius at this position holds, rows outer and columns inner.</summary>
    public List<(int X, int Y)> HeldBox(float px, float pz, float radius)
    {
        if (radius <= 0)
            return [];
        // The small inset keeps a body that only touches a cell's border from holding that cell:
        // in a cell 1.2 wide, a centred body of radius 0.6 reaches 0.59 and stays in one cell.
        float offset = radius - 0.01f;
        (int x1, int y1) = CellOf(px - offset, pz - offset);
        (int x2, int y2) = CellOf(px + offset, pz + offset);
        var cells = new List<(int, int)>();
        for (int y = y1; y <= y2; y++)
        for (int x = x1; x <= x2; x++)
            cells.Add((x, y));
        return cells;
    }

    public sealed class Request
    {
        public float StartX,
            StartY,
            StartZ;
        public float DesX,
            DesY,
            DesZ;
        /// <summary>
        /// Must lie inside the grid, as FindPath uses it as an index unchecked, and should be the
        /// cell that contains the start position.
        /// </summary>
        public int StartCellX,
            StartCellY;
        public int TargetCellX,
            TargetCellY;
        public float Radius;
        /// <summary>
        /// Zero or less asks for the target cell itself; above zero, any cell whose centre is
        /// within this distance of the destination will do.
        /// </summary>
        public float DesSpace;
        /// <summary>
        /// The body with this ID is never an obstacle, so a mover does not block itself.
        /// </summary>
        public int ActorId;
    }

    private sealed class Node(int x, int y, bool onGrid)
    {
        public readonly int X = x,
            Y = y;
        /// <summary>
        /// False for the start node alone, whose steps are measured from the exact start position
        /// and not from a cell centre.
        /// </summary>
        public readonly bool OnGrid = onGrid;
        public Node? Parent;
        public uint G,
            H;
        public bool Opened,
            Closed;
        public float Priority;
        public long Arrival;
    }

    /// <summary>
    /// Orders the open list among equal priorities. The rules leave that order free; the battle breaks ties by
    /// the smaller heuristic and then the smaller cell, which a test passes in to compare routes exactly.
    /// </summary>
    public Func<(float F, uint H, int X, int Y), (float F, uint H, int X, int Y), int>? TieOrder { get; init; }

    public (bool Reached, List<(float X, float Y, float Z)> Route) FindPath(Request request)
    {
        var nodes = new Node[Width, Height];
        for (int x = 0; x < Width; x++)
        for (int y = 0; y < Height; y++)
            nodes[x, y] = new Node(x, y, onGrid: true);
        float disSquared = request.DesSpace * request.DesSpace;
        var open = new Heap(TieOrder);
        var start = new Node(request.StartCellX, request.StartCellY, onGrid: false);
        // The start is a separate node outside the array, so its cell's own node is closed to keep
        // the route from coming back through it.
        nodes[request.StartCellX, request.StartCellY].Closed = true;
        // The node with the smallest heuristic so far, where the route ends if the goal is not
        // reached. The strict comparison further down keeps the earlier of two equals.
        Node lowest = start;
        start.H = Heuristic(start, request);
        open.Push(start, start.G + start.H);
        int expansions = 0;
        Node end;
        bool reached;
        while (true)
        {
            if (open.Count == 0 || expansions >= MaxExpansions)
            {
                (end, reached) = (lowest, false);
                break;
            }
            expansions++;
            Node n = open.Pop();
            // The goal is tested when a node is taken out, not when it is found, so a cheaper way
            // to it can still replace its parent while it waits in the heap.
            if (IsGoal(n, request, disSquared))
            {
                (end, reached) = (n, true);
                break;
            }
            n.Closed = true;
            Node?[] slots = Neighbours(n, nodes, request);
            for (int i = 0; i < 8; i++)
            {
                Node? m = slots[i];
                if (m is null || m.Closed)
                    continue;
                if (!m.Opened)
                {
                    // The highest cost lets the first offer win the comparison below.
                    m.G = uint.MaxValue;
                    m.Parent = null;
                }
                uint c = StepCost[i];
                if (!(c + n.G < m.G))
                    continue;
                m.Parent = n;
                m.G = c + n.G;
                m.H = Heuristic(m, request);
                if (m.H < lowest.H)
                    lowest = m;
                // An opened node that is not closed is still in the heap, which Update needs in
                // order to find its place.
                if (m.Opened)
                    open.Update(m, m.G + m.H);
                else
                {
                    open.Push(m, m.G + m.H);
                    m.Opened = true;
                }
            }
        }

        var route = new List<(float, float, float)>();
        for (Node? at = end; at is not null; at = at.Parent)
            route.Add(Centre(at.X, at.Y));
        // The exact start is added only if the end differs from the start cell in both column and
        // row. From (0, 0) to (3, 3) the route opens with it; to (0, 2) it opens with the cell's
        // centre.
        if (end.X != request.StartCellX && end.Y != request.StartCellY)
            route.Add((request.StartX, request.StartY, request.StartZ));
        route.Reverse();
        return (reached, route);
    }

    /// <summary>
    /// Counts columns plus rows, 10 each. A diagonal step costs 14 but can lower this by 20, so the
    /// total may fall along a route, and closed nodes are not opened again.
    /// </summary>
    private static uint Heuristic(Node n, Request request) =>
        (uint)((Math.Abs(n.X - request.TargetCellX) + Math.Abs(n.Y - request.TargetCellY)) * 10);

    /// <summary>
    /// Measures from the cell's centre, height included, and compares squares to avoid a root.
    /// </summary>
    private bool IsGoal(Node n, Request request, float disSquared)
    {
        if (request.DesSpace <= 0)
            return n.X == request.TargetCellX && n.Y == request.TargetCellY;
        (float cx, float cy, float cz) = Centre(n.X, n.Y);
        float dx = request.DesX - cx;
        float dy = request.DesY - cy;
        float dz = request.DesZ - cz;
        return dx * dx + dy * dy + dz * dz <= disSquared;
    }

    /// <summary>
    /// Returns one slot per step, null where the step is shut. The first pass closes steps for
    /// blocked cells and collects nearby bodies; the second closes those that a body cuts, by fixed
    /// corridors from a cell centre or by exact lines from the start.
    /// </summary>
    private Node?[] Neighbours(Node n, Node[,] nodes, Request request)
    {
        var obstacles = new List<Body>();
        foreach (Body body in Holders[n.X, n.Y])
            if (body.Id != request.ActorId)
                obstacles.Add(body);
        int closed = 0;
        for (int i = 0; i < 8; i++)
        {
            // Only diagonals can be closed before their turn, by a blocked straight step. Bodies
            // on such a cell are not collected from it.
            if ((closed & (1 << i)) != 0)
                continue;
            (int x, int y) = (n.X + Offsets[i].Dx, n.Y + Offsets[i].Dy);
            if (!Inside(x, y))
                continue;
            if (Blocked[x, y])
            {
                closed |= 1 << i;
                // A blocked straight cell also shuts both diagonals beside it, so that routes
                // cannot cut its corner: east blocked closes steps 1, 5 and 6. A blocked diagonal
                // shuts only itself.
                if (i < 4)
                    foreach (int beside in DiagonalsBeside[i])
                        closed |= 1 << beside;
                continue;
            }
            // A wide body may hold several of these cells, so it is matched by ID and collected
            // once.
            foreach (Body body in Holders[x, y])
                if (body.Id != request.ActorId && !obstacles.Exists(o => o.Id == body.Id))
                    obstacles.Add(body);
        }

        var slots = new Node?[8];
        if (n.OnGrid)
        {
            (float cx, float _, float cz) = Centre(n.X, n.Y);
            foreach (Body a in obstacles)
            {
                float dX = a.X - cx;
                float dZ = a.Z - cz;
                // The mover is treated as a point and the body as grown by the mover's radius. The
                // comparisons are strict, so a mere touch closes nothing.
                float r = request.Radius + a.Radius;
                float l = StraightCorridor + r;
                if (0 < dX && dX < l && Math.Abs(dZ) < r)
                    closed |= 1 << 1;
                if (0 < dZ && dZ < l && Math.Abs(dX) < r)
                    closed |= 1 << 2;
                if (-l < dZ && dZ < 0 && Math.Abs(dX) < r)
                    closed |= 1 << 0;
                if (-l < dX && dX < 0 && Math.Abs(dZ) < r)
                    closed |= 1 << 3;
                // Turns the offset by 45 degrees: u runs along step 6 and v along step 7. A body
                // 0.8 to the east gives u = 0.57 and v = -0.57, so diagonals 5 and 6 close only if
                // the radii sum to more than that.
                float u = dX * Turn + dZ * Turn;
                float v = dZ * Turn - dX * Turn;
                float ld = DiagonalCorridor + r;
                if (0 < u && u < ld && Math.Abs(v) < r)
                    closed |= 1 << 6;
                if (0 < v && v < ld && Math.Abs(u) < r)
                    closed |= 1 << 7;
                if (-ld < v && v < 0 && Math.Abs(u) < r)
                    closed |= 1 << 5;
                if (-ld < u && u < 0 && Math.Abs(v) < r)
                    closed |= 1 << 4;
            }
            for (int i = 0; i < 8; i++)
            {
                (int x, int y) = (n.X + Offsets[i].Dx, n.Y + Offsets[i].Dy);
                if ((closed & (1 << i)) == 0 && Inside(x, y))
                    slots[i] = nodes[x, y];
            }
            return slots;
        }

        for (int i = 0; i < 8; i++)
        {
            (int x, int y) = (n.X + Offsets[i].Dx, n.Y + Offsets[i].Dy);
            if ((closed & (1 << i)) != 0 || !Inside(x, y))
                continue;
            (float cx, float cy, float cz) = Centre(x, y);
            float eX = cx - request.StartX;
            float eY = cy - request.StartY;
            float eZ = cz - request.StartZ;
            // The start must not lie on the neighbour's centre, since a length of zero would leave
            // no direction.
            float len = MathF.Sqrt(eX * eX + eY * eY + eZ * eZ);
            float f = 1 / MathF.Sqrt(eX * eX + eY * eY + eZ * eZ);
            (eX, eY, eZ) = (eX * f, eY * f, eZ * f);
            bool shut = false;
            foreach (Body a in obstacles)
            {
                float vX = a.X - request.StartX;
                float vY = a.Y - request.StartY;
                float vZ = a.Z - request.StartZ;
                // First a cheap reach test, then p, the distance along the step, which must be
                // ahead of the start, and last the sideways distance. For a step of 1.2 with both
                // radii 0.25, l is 1.7; a body 0.8 straight ahead gives p = 0.8 and sideways 0, so
                // the step is shut.
                float l = request.Radius + (len + a.Radius);
                if (!(vX * vX + vY * vY + vZ * vZ < l * l))
                    continue;
                float p = eX * vX + eY * vY + eZ * vZ;
                if (!(0 < p && p < l))
                    continue;
                float wX = vX - eX * p;
                float wY = vY - eY * p;
                float wZ = vZ - eZ * p;
                if (MathF.Sqrt(wX * wX + wY * wY + wZ * wZ) < request.Radius + a.Radius)
                {
                    shut = true;
                    break;
                }
            }
            if (!shut)
                slots[i] = nodes[x, y];
        }
        return slots;
    }

    /// <summary>A binary min-heap over nodes, each knowing its own place; ties go as the given order says.</summary>
    private sealed class Heap(Func<(float, uint, int, int), (float, uint, int, int), int>? tieOrder)
    {
        private readonly List<Node> _items = [];
        /// <summary>
        /// Index of each node in _items, which lets Update find a node without a search. Swap keeps
        /// it right, so items must not be moved in any other way.
        /// </summary>
        private readonly Dictionary<Node, int> _place = [];
        private long _arrivals;

        public int Count => _items.Count;

        public void Push(Node node, float priority)
        {
            node.Priority = priority;
            node.Arrival = _arrivals++;
            _items.Add(node);
            _place[node] = _items.Count - 1;
            Up(_items.Count - 1);
        }

        public void Update(Node node, float priority)
        {
            node.Priority = priority;
            // The priority may have gone either way, so both directions are tried; the place is
            // read again because Up may have changed it.
            Up(_place[node]);
            Down(_place[node]);
        }

        /// <summary>
        /// Needs a heap that is not empty. The top trades places with the last item so that removal
        /// shifts nothing, and the item now on top then sinks to its place.
        /// </summary>
        public Node Pop()
        {
            Node top = _items[0];
            Swap(0, _items.Count - 1);
            _items.RemoveAt(_items.Count - 1);
            _place.Remove(top);
            if (_items.Count > 0)
                Down(0);
            return top;
        }

        /// <summary>
        /// Strict: nodes that tie in full, or tie without a given order, are not swapped.
        /// </summary>
        private bool Before(Node a, Node b)
        {
            if (a.Priority != b.Priority)
                return a.Priority < b.Priority;
            return tieOrder is not null && tieOrder((a.Priority, a.H, a.X, a.Y), (b.Priority, b.H, b.X, b.Y)) < 0;
        }

        private void Up(int i)
        {
            while (i > 0 && Before(_items[i], _items[(i - 1) / 2]))
            {
                Swap(i, (i - 1) / 2);
                i = (i - 1) / 2;
            }
        }

        private void Down(int i)
        {
            while (true)
            {
                // Picks the better of the two children, so that after the swap the new parent goes
                // before both.
                int best = i;
                foreach (int child in (int[])[2 * i + 1, 2 * i + 2])
                    if (child < _items.Count && Before(_items[child], _items[best]))
                        best = child;
                if (best == i)
                    return;
                Swap(i, best);
                i = best;
            }
        }

        private void Swap(int a, int b)
        {
            (_items[a], _items[b]) = (_items[b], _items[a]);
            _place[_items[a]] = a;
            _place[_items[b]] = b;
        }
    }
}
