using System.Runtime.InteropServices;

namespace Lanes.Runtime.UI;

public record struct UIVertex(Vector2 Position, Vector2 Uv, Color32 Color)
{
    public static UIVertex Lerp(in UIVertex from, in UIVertex to, float share) =>
        new(
            Vector2.Lerp(from.Position, to.Position, share),
            Vector2.Lerp(from.Uv, to.Uv, share),
            Runtime.Color.Lerp(from.Color, to.Color, share)
        );
}

/// <summary>The triangles of one graphic in its own space. It keeps its storage from one rebuild to the next.</summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public Span<UIVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);
    public Span<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    /// <summary>Makes room for so many quads, so that filling the mesh up to them does not grow it.</summary>
    public void Reserve(int quads)
    {
        _vertices.EnsureCapacity(4 * quads);
        _indices.EnsureCapacity(6 * quads);
    }

    /// <returns>The new vertex's index.</returns>
    public int AddVertex(in UIVertex vertex)
    {
        _vertices.Add(vertex);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) => _indices.AddRange(a, b, c);

    /// <summary>Three for each triangle.</summary>
    public void AddIndices(ReadOnlySpan<int> indices) => _indices.AddRange(indices);

    /// <summary>Four corners in order round the edge, as the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        int first = _vertices.Count;
        _vertices.AddRange(a, b, c, d);
        _indices.AddRange(first, first + 1, first + 2, first + 2, first + 3, first);
    }

    /// <summary>Corners in the order bottom left, top left, top right, bottom right.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color) =>
        AddQuad(
            new UIVertex(min, uvMin, color),
            new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color),
            new UIVertex(max, uvMax, color),
            new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color)
        );

    public void AddQuad(Rect area, Rect uv, Color32 color) => AddQuad(area.Min, area.Max, uv.Min, uv.Max, color);

    /// <summary>A convex outline.</summary>
    public void AddPolygon(ReadOnlySpan<UIVertex> corners)
    {
        int first = _vertices.Count;
        _vertices.AddRange(corners);
        for (int i = 2; i < corners.Length; i++)
            AddTriangle(first, first + i - 1, first + i);
    }

    public void Add(UIMesh other)
    {
        int first = _vertices.Count;
        _vertices.AddRange(other.Vertices);
        foreach (int index in other.Indices)
            _indices.Add(first + index);
    }

    /// <summary>Replaces the list's content with three vertices for each triangle.</summary>
    public void ReadTriangles(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (int index in _indices)
            stream.Add(_vertices[index]);
    }

    /// <summary>Adds a triangle for every three vertices.</summary>
    public void AddTriangles(List<UIVertex> stream)
    {
        foreach (UIVertex vertex in stream)
            _indices.Add(AddVertex(vertex));
    }

    /// <summary>Adds the part of another mesh that lies inside an area. Cutting here keeps masked graphics in one draw call.</summary>
    public void AddClipped(UIMesh other, Rect area)
    {
        // Each of the four cuts can add one corner to a triangle.
        Span<UIVertex> shape = stackalloc UIVertex[8];
        Span<UIVertex> cut = stackalloc UIVertex[8];
        Span<int> indices = other.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            for (int corner = 0; corner < 3; corner++)
                shape[corner] = other._vertices[indices[i + corner]];
            int count = Cut(shape[..3], cut, Vector2.UnitX, area.Min.X);
            count = Cut(cut[..count], shape, -Vector2.UnitX, -area.Max.X);
            count = Cut(shape[..count], cut, Vector2.UnitY, area.Min.Y);
            count = Cut(cut[..count], shape, -Vector2.UnitY, -area.Max.Y);
            AddPolygon(shape[..count]);
        }
    }

    private static int Cut(ReadOnlySpan<UIVertex> shape, Span<UIVertex> kept, Vector2 inward, float edge)
    {
        int count = 0;
        for (int i = 0; i < shape.Length; i++)
        {
            UIVertex from = shape[i];
            UIVertex to = shape[(i + 1) % shape.Length];
            float fromDepth = Vector2.Dot(from.Position, inward) - edge;
            float toDepth = Vector2.Dot(to.Position, inward) - edge;
            if (fromDepth >= 0)
                kept[count++] = from;
            if (fromDepth * toDepth < 0)
                kept[count++] = UIVertex.Lerp(from, to, fromDepth / (fromDepth - toDepth));
        }
        return count;
    }
}
