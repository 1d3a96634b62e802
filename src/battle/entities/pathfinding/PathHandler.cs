namespace BattleManager;

/// <summary>
/// A* over a map's cells. It always delivers a route: when the goal cannot be reached, to the first cell found among
/// those nearest to it. Cells are numbered as in <see cref="Map.Grids"/>.
/// </summary>
public sealed class PathHandler(int width, int height)
{
    private const int None = -1;
    private const int StraightSteps = 4;
    private const int StraightCost = 10;
    private const int DiagonalCost = 14;

    private readonly PathNode[] _pathNodes = new PathNode[width * height];
    private readonly OpenList _opened = new(width * height);
    private readonly int _maxSearch = width * height / 4;
    private PathRequest _pathRequest;
    private int _search;
    private int _expansions;
    private int _lowestHNode;

    /// <summary>Fills the empty list with the route and says whether it reaches the goal.</summary>
    public bool FindPath(in PathRequest request, List<Vector3> waypoints)
    {
        Begin(request);
        int goal = None;
        while (goal == None && CanGoOn)
            goal = step();
        BuildRoute(goal == None ? _lowestHNode : goal, waypoints);
        return goal != None;
    }

    /// <summary>Starts a search that advances by one cell at each call of the result, for a debug view.</summary>
    public Action FindPathDebug(in PathRequest request)
    {
        Begin(request);
        return () =>
        {
            if (!CanGoOn || step() != None)
                _opened.Clear();
        };
    }

    private bool CanGoOn => _opened.Count > 0 && _expansions < _maxSearch;

    private void Begin(in PathRequest request)
    {
        _pathRequest = request;
        _search++;
        _expansions = 0;
        _opened.Clear();

        int start = request.StartGrid.X * request.BattleMap.Height + request.StartGrid.Y;
        int h = Heuristic(request.StartGrid.X, request.StartGrid.Y);
        _pathNodes[start] = new PathNode
        {
            Search = _search,
            h = h,
            parent = None,
        };
        _opened.Enqueue(start, 0, h);
        _lowestHNode = start;
    }

    /// <summary>Expands the cheapest open cell, or returns it if it is a goal.</summary>
    private int step()
    {
        Map map = _pathRequest.BattleMap;
        int current = _opened.Dequeue();
        GridNode cell = map.Grids[current];
        if (IsGoal(cell))
            return current;

        _expansions++;
        ref PathNode node = ref _pathNodes[current];
        node.Closed = true;
        for (int steps = Corridors.OpenSteps(_pathRequest, cell, node.parent == None); steps != 0; steps &= steps - 1)
        {
            int direction = int.TrailingZeroCount(steps);
            Point offset = Map.NeighbourOffsets[direction];
            int next = current + offset.X * map.Height + offset.Y;
            int g = node.g + (direction < StraightSteps ? StraightCost : DiagonalCost);
            ref PathNode neighbour = ref _pathNodes[next];
            if (neighbour.Search != _search)
            {
                int h = Heuristic(cell.X + offset.X, cell.Y + offset.Y);
                neighbour = new PathNode
                {
                    Search = _search,
                    g = g,
                    h = h,
                    parent = current,
                };
                _opened.Enqueue(next, g, h);
                if (h < _pathNodes[_lowestHNode].h)
                    _lowestHNode = next;
            }
            else if (g < neighbour.g && !neighbour.Closed)
            {
                neighbour.g = g;
                neighbour.parent = current;
                _opened.UpdatePriority(next, g, neighbour.h);
            }
        }
        return None;
    }

    private bool IsGoal(GridNode cell) =>
        _pathRequest.DesSpace <= 0
            ? new Point(cell.X, cell.Y) == _pathRequest.TargetGrid
            : Vector3.DistanceSquared(_pathRequest.DesPoint, cell.Position)
                <= _pathRequest.DesSpace * _pathRequest.DesSpace;

    // Overestimates diagonals, so a route need not be the shortest; the server's does the same.
    private int Heuristic(int x, int y) =>
        (Math.Abs(x - _pathRequest.TargetGrid.X) + Math.Abs(y - _pathRequest.TargetGrid.Y)) * StraightCost;

    private void BuildRoute(int end, List<Vector3> waypoints)
    {
        GridNode[] cells = _pathRequest.BattleMap.Grids;
        for (int cell = end; cell != None; cell = _pathNodes[cell].parent)
            waypoints.Add(cells[cell].Position);
        if (cells[end].X != _pathRequest.StartGrid.X && cells[end].Y != _pathRequest.StartGrid.Y)
            waypoints.Add(_pathRequest.StartPoint);
        waypoints.Reverse();
    }
}
