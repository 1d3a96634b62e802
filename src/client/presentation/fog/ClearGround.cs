using System.Numerics;
using System.Runtime.InteropServices;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// Lets the ground be drawn without reading the fog where none can lie, which as a rule is most of what the camera sees:
/// the ground's pixel program reads the fog twice a pixel, the dearest part of a frame. Where the cells that a
/// triangle's pixels read are all lit in the same way, all without red or all without blue, the fog comes out as
/// nothing, exactly, and the cheaper shader gives the same pixels. Where those cells are all the same, fog or not, both
/// reads give what any corner of the triangle reads, and <paramref name="even"/> draws it so, with no read a pixel. The
/// other triangles keep their fog.
/// </summary>
internal sealed class ClearGround(Shader clear, Shader? even = null) : IStandInSource, IDisposable
{
    // How far a pixel's place among the cells may stray from its triangle's corners, in cells, through rounding. A pixel
    // is shaded at its centre, which lies inside the triangle unless edges are smoothed (see StandInFor).
    private const float Slack = 1 / 64f;

    // Ground does not come and go; anything else drawn with its shader beyond this many pieces gets no stand-in.
    private const int MostPieces = 256;

    private readonly Dictionary<(Mesh Mesh, int First, int Count, Matrix4x4 World), Piece> _pieces = [];
    private readonly List<int> _clear = [];
    private readonly List<int> _even = [];
    private readonly List<int> _fogged = [];
    private int _columns;
    private int _rows;
    private Matrix4x4 _toCells;
    private int _version;

    // How many cells with red, and with blue, lie below and to the left of each corner of the grid; and how many there
    // are unlike the next cell to their right, and unlike the next one up.
    private int[] _red = [];
    private int[] _blue = [];
    private int[] _unlikeRight = [];
    private int[] _unlikeUp = [];

    /// <summary>Takes in the fog as it is handed to the display: the map's pixels, and where its cells lie.</summary>
    public void Read(Texture map, in Matrix4x4 toCells)
    {
        if ((map.Width, map.Height, toCells) != (_columns, _rows, _toCells))
        {
            (_columns, _rows, _toCells) = (map.Width, map.Height, toCells);
            _red = new int[(_columns + 1) * (_rows + 1)];
            _blue = new int[_red.Length];
            _unlikeRight = new int[_red.Length];
            _unlikeUp = new int[_red.Length];
            Forget();
        }
        ReadOnlySpan<Color32> cells = map.Pixels;
        int stride = _columns + 1;
        bool changed = _version == 0;
        for (int row = 0; row < _rows; row++)
        {
            int red = 0;
            int blue = 0;
            int unlikeRight = 0;
            int unlikeUp = 0;
            for (int column = 0; column < _columns; column++)
            {
                int at = row * _columns + column;
                Color32 cell = cells[at];
                red += cell.R > 0 ? 1 : 0;
                blue += cell.B > 0 ? 1 : 0;
                unlikeRight += column + 1 < _columns && cells[at + 1] != cell ? 1 : 0;
                unlikeUp += row + 1 < _rows && cells[at + _columns] != cell ? 1 : 0;
                int corner = (row + 1) * stride + column + 1;
                changed |= Change(ref _red[corner], _red[corner - stride] + red);
                changed |= Change(ref _blue[corner], _blue[corner - stride] + blue);
                if (even is not null)
                {
                    changed |= Change(ref _unlikeRight[corner], _unlikeRight[corner - stride] + unlikeRight);
                    changed |= Change(ref _unlikeUp[corner], _unlikeUp[corner - stride] + unlikeUp);
                }
            }
        }
        // Pieces are partitioned anew, and handed to the display again, only when the map has changed where it matters.
        if (changed)
            _version++;
    }

    public StandIn? StandInFor(DrawPass pass, in DrawItem item)
    {
        if (!BattleFogOfWar.FogOfWarState)
            return new StandIn(clear);
        // With smoothed edges, a pixel at a triangle's edge is shaded at its centre even when that lies outside, and may
        // read cells beyond those of the triangle. Only the screen is drawn so, and only at the highest qualities.
        if (_columns == 0 || (Quality.SmoothEdges && pass.Target is null))
            return null;
        if (PieceOf(item) is not { } piece)
            return null;
        if (piece.Version != _version)
            Partition(piece);
        return piece.Share switch
        {
            Share.All => new StandIn(clear),
            Share.Some => new StandIn(clear, piece.Split, even),
            _ => null,
        };
    }

    public void Dispose() => Forget();

    /// <summary>
    /// Splits a piece's triangles anew, in their order, into those without fog, those under fog that is the same over
    /// the whole triangle, and the others.
    /// </summary>
    private void Partition(Piece piece)
    {
        _clear.Clear();
        _even.Clear();
        _fogged.Clear();
        for (int triangle = 0; triangle < piece.Cells.Length; triangle++)
        {
            ref readonly CellBox cells = ref piece.Cells[triangle];
            List<int> into =
                IsClear(cells) ? _clear
                : even is not null && IsEven(cells) ? _even
                : _fogged;
            into.AddRange(piece.Indices.AsSpan(triangle * 3, 3));
        }
        piece.Version = _version;
        piece.Share =
            _fogged.Count == 0 && _even.Count == 0 ? Share.All
            : _clear.Count == 0 && _even.Count == 0 ? Share.None
            : Share.Some;
        if (piece.Share != Share.Some)
            return;
        // A split that comes out as it was is not handed to the display again; the rest is what the others leave.
        ReadOnlySpan<int> clear = CollectionsMarshal.AsSpan(_clear);
        ReadOnlySpan<int> evenly = CollectionsMarshal.AsSpan(_even);
        if (
            piece.Split is { } split
            && (split.StandInCount, split.SecondCount) == (clear.Length, evenly.Length)
            && split.Indices[..clear.Length].SequenceEqual(clear)
            && split.Indices.Slice(clear.Length, evenly.Length).SequenceEqual(evenly)
        )
            return;
        (piece.Split ??= new TriangleSplit()).Set(clear, evenly, CollectionsMarshal.AsSpan(_fogged));
    }

    private bool IsClear(in CellBox cells) => Count(_red, cells) == 0 || Count(_blue, cells) == 0;

    private bool IsEven(in CellBox cells) =>
        Count(_unlikeRight, cells with { LastColumn = cells.LastColumn - 1 }) == 0
        && Count(_unlikeUp, cells with { LastRow = cells.LastRow - 1 }) == 0;

    private int Count(int[] table, in CellBox cells)
    {
        int stride = _columns + 1;
        int top = (cells.LastRow + 1) * stride;
        int bottom = cells.FirstRow * stride;
        return table[top + cells.LastColumn + 1]
            - table[top + cells.FirstColumn]
            - table[bottom + cells.LastColumn + 1]
            + table[bottom + cells.FirstColumn];
    }

    private Piece? PieceOf(in DrawItem item)
    {
        var key = (item.Mesh, item.FirstIndex, item.IndexCount, item.World);
        if (_pieces.TryGetValue(key, out Piece? piece) && piece.MeshVersion == item.Mesh.Version)
            return piece;
        if (piece is null && _pieces.Count >= MostPieces)
            return null;
        // Drawn with an old mesh earlier in this frame, the split may still be in the frame's list.
        piece?.Split?.Destroy();
        return _pieces[key] = Cut(item);
    }

    /// <summary>Notes, for each triangle, the cells that its pixels read.</summary>
    private Piece Cut(in DrawItem item)
    {
        ReadOnlySpan<Vertex> vertices = item.Mesh.Vertices;
        int[] indices = item.Mesh.Indices.Slice(item.FirstIndex, item.IndexCount / 3 * 3).ToArray();
        var cells = new CellBox[indices.Length / 3];
        for (int triangle = 0; triangle < cells.Length; triangle++)
        {
            Vector2 first = new(float.PositiveInfinity);
            Vector2 last = new(float.NegativeInfinity);
            for (int corner = 0; corner < 3; corner++)
            {
                Vector3 world = Vector3.Transform(vertices[indices[triangle * 3 + corner]].Position, item.World);
                Vector3 cell = Vector3.Transform(world, _toCells);
                var place = new Vector2(cell.X * _columns, cell.Z * _rows);
                (first, last) = (Vector2.Min(first, place), Vector2.Max(last, place));
            }
            cells[triangle] = CellsRead(first, last);
        }
        return new Piece(item.Mesh.Version, indices, cells);
    }

    /// <summary>
    /// The cells that the ground's smooth reads take in between two places, where cell (0, 0) spans 0 to 1 each way:
    /// the two nearest centres each way, and a row more up and down, since it reads one row up and one down.
    /// </summary>
    private CellBox CellsRead(Vector2 first, Vector2 last) =>
        new(
            Math.Clamp((int)MathF.Floor(first.X - 0.5f - Slack), 0, _columns - 1),
            Math.Clamp((int)MathF.Floor(last.X - 0.5f + Slack) + 1, 0, _columns - 1),
            Math.Clamp((int)MathF.Floor(first.Y - 0.5f - Slack) - 1, 0, _rows - 1),
            Math.Clamp((int)MathF.Floor(last.Y - 0.5f + Slack) + 2, 0, _rows - 1)
        );

    // Sets a count, and tells whether it was another.
    private static bool Change(ref int count, int value)
    {
        bool other = count != value;
        count = value;
        return other;
    }

    private void Forget()
    {
        foreach (Piece piece in _pieces.Values)
            piece.Split?.DestroyNow();
        _pieces.Clear();
    }

    private enum Share
    {
        None,
        Some,
        All,
    }

    private readonly record struct CellBox(int FirstColumn, int LastColumn, int FirstRow, int LastRow);

    /// <summary>What one item draws, and how its triangles were last split.</summary>
    private sealed class Piece(int meshVersion, int[] indices, CellBox[] cells)
    {
        public int MeshVersion { get; } = meshVersion;
        public int[] Indices { get; } = indices;
        public CellBox[] Cells { get; } = cells;
        public int Version { get; set; } = -1;
        public Share Share { get; set; }
        public TriangleSplit? Split { get; set; }
    }
}
