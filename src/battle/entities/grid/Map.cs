using System.Runtime.CompilerServices;

namespace BattleManager;

/// <summary>The grid of square cells that a line lies on, with cell (0, 0) at its smallest X and Z.</summary>
public sealed partial class Map
{
    // Keeps a position on the far edge inside the last cell.
    private const float EdgeMargin = 0.01f;

    private static readonly Point[] _neighbourOffset =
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

    private readonly float _maxX;
    private readonly float _maxZ;
    private readonly Vector3 _gridHalfSize;

    /// <summary>Call <see cref="Init"/> before anything else.</summary>
    public Map(short width, short height, Vector3 startPos, float gridSize)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, CellSet.MaxHeight);
        Width = width;
        Height = height;
        GridSize = gridSize;
        DownLeft = startPos;
        UpRight = startPos + new Vector3(width * gridSize, 0, height * gridSize);
        _gridHalfSize = new Vector3(gridSize * 0.5f, 0, gridSize * 0.5f);
        _maxX = UpRight.X - EdgeMargin;
        _maxZ = UpRight.Z - EdgeMargin;
        HeldCells = new CellSet(width);
        BlockedCells = new CellSet(width);
        Grids = new GridNode[width * height];
    }

    /// <summary>The four straight steps, then the four diagonal ones. Their order breaks ties in searches.</summary>
    internal static ReadOnlySpan<Point> NeighbourOffsets => _neighbourOffset;

    public short Width { get; }
    public short Height { get; }
    public float GridSize { get; }
    public Vector3 DownLeft { get; }
    public Vector3 UpRight { get; }
    public Vector3 Pos => DownLeft;

    /// <summary>The cells, column by column.</summary>
    public GridNode[] Grids { get; }

    public void Init()
    {
        Vector3 firstCentre = DownLeft + _gridHalfSize;
        for (short x = 0; x < Width; x++)
        for (short y = 0; y < Height; y++)
            Grids[x * Height + y] = new GridNode(x, y, firstCentre + new Vector3(GridSize * x, 0, GridSize * y));
    }

    /// <summary>A position outside the map gives the nearest border cell.</summary>
    public Point GetGridByPosition(Vector3 position) =>
        new(CellAlong(position.X, DownLeft.X, _maxX), CellAlong(position.Z, DownLeft.Z, _maxZ));

    public Vector3 GetGridPosition(int x, int y) => GetGridNode(x, y).Position;

    public Vector3 GetGridPosition(Point cell) => GetGridPosition(cell.X, cell.Y);

    /// <summary>The cell must be inside the map.</summary>
    public GridNode GetGridNode(int x, int y) => Grids[x * Height + y];

    public GridNode? GetGridNodeWithCheck(int x, int y) => isPointInMap(x, y) ? GetGridNode(x, y) : null;

    public bool isPointInMap(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    public bool IsPositionInMap(Vector3 p) =>
        DownLeft.X <= p.X && p.X <= UpRight.X && DownLeft.Z <= p.Z && p.Z <= UpRight.Z;

    public bool IsGridWalkable(int x, int y) => GetGridNodeWithCheck(x, y) is { Walkable: true };

    /// <summary>Finds the nearest cell that is neither blocked nor held; false when the map has none.</summary>
    public bool GetUnitValidPosition(Vector3 position, out Point cell)
    {
        Point wanted = GetGridByPosition(position);
        GridNode? found = breadthFirstSearch(GetGridNode(wanted.X, wanted.Y));
        cell = found is null ? default : new Point(found.X, found.Y);
        return found is not null;
    }

    /// <summary>The nearest walkable cell, a diagonal step counting as one; of equals, the first one discovered.</summary>
    public GridNode? breadthFirstSearch(GridNode start)
    {
        if (start.Walkable)
            return start;

        Span<bool> visited = stackalloc bool[Grids.Length];
        Span<Point> queue = stackalloc Point[Grids.Length];
        int queued = 0;
        visited[start.X * Height + start.Y] = true;
        queue[queued++] = new Point(start.X, start.Y);
        for (int next = 0; next < queued; next++)
        {
            InlineArray8<GridNode?> neighbours = getNeighbours(GetGridNode(queue[next].X, queue[next].Y));
            foreach (GridNode? node in neighbours)
            {
                if (node is null || visited[node.X * Height + node.Y])
                    continue;
                if (node.Walkable)
                    return node;
                visited[node.X * Height + node.Y] = true;
                queue[queued++] = new Point(node.X, node.Y);
            }
        }
        return null;
    }

    /// <summary>The straight neighbours, then the diagonal ones; null for those outside the map.</summary>
    public InlineArray8<GridNode?> getNeighbours(GridNode node)
    {
        InlineArray8<GridNode?> neighbours = default;
        for (int i = 0; i < _neighbourOffset.Length; i++)
            neighbours[i] = GetGridNodeWithCheck(node.X + _neighbourOffset[i].X, node.Y + _neighbourOffset[i].Y);
        return neighbours;
    }

    private int CellAlong(float coordinate, float min, float max)
    {
        if (coordinate > max)
            coordinate = max;
        if (coordinate < min)
            coordinate = min;
        return (int)((coordinate - min) / GridSize);
    }
}
