using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Triangles, whose fronts run clockwise. Clearing and refilling one allocates nothing.</summary>
public sealed class Mesh : GraphicsAsset
{
    private readonly List<Vertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<int> _sectionStarts = [0];
    private int _measuredVersion = -1;
    private Bounds _bounds;
    private bool _blendsBones;

    public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(_vertices);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    /// <summary>The bones that the vertices name, when the mesh is skinned.</summary>
    public Skeleton? Skeleton { get; set; }

    /// <summary>Grows with every edit, so that the display knows when to take the mesh anew.</summary>
    public int Version { get; private set; }

    /// <summary>A section is a run of triangles that is drawn with one of a renderer's materials.</summary>
    public int SectionCount => _sectionStarts.Count;

    public Bounds Bounds => Measured()._bounds;

    /// <summary>Whether any vertex follows two bones, which costs more to draw than following one.</summary>
    public bool BlendsBones => Measured()._blendsBones;

    public (int FirstIndex, int IndexCount) GetSection(int section)
    {
        int end = section + 1 < _sectionStarts.Count ? _sectionStarts[section + 1] : _indices.Count;
        return (_sectionStarts[section], end - _sectionStarts[section]);
    }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _sectionStarts.RemoveRange(1, _sectionStarts.Count - 1);
        Version++;
    }

    /// <summary>Makes room for so many vertices and indices, so that filling the mesh up to them does not grow it.</summary>
    public void Reserve(int vertices, int indices)
    {
        _vertices.EnsureCapacity(vertices);
        _indices.EnsureCapacity(indices);
    }

    public void Set(ReadOnlySpan<Vertex> newVertices, ReadOnlySpan<int> newIndices)
    {
        Clear();
        _vertices.AddRange(newVertices);
        AddTriangles(newIndices);
    }

    /// <summary>The vertices, for changing in place.</summary>
    public Span<Vertex> EditVertices()
    {
        Version++;
        return CollectionsMarshal.AsSpan(_vertices);
    }

    /// <summary>Gives the new vertex's index.</summary>
    public int AddVertex(in Vertex vertex)
    {
        _vertices.Add(vertex);
        Version++;
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) => AddTriangles([a, b, c]);

    public void AddTriangles(ReadOnlySpan<int> corners)
    {
        if (corners.Length % 3 != 0)
            throw new ArgumentException($"{corners.Length} indices do not make whole triangles.");
        foreach (int corner in corners)
        {
            if ((uint)corner >= _vertices.Count)
                throw new ArgumentException($"Mesh '{Name}' has no vertex {corner}.");
        }
        _indices.AddRange(corners);
        Version++;
    }

    public void AddQuad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int first = _vertices.Count;
        ReadOnlySpan<Vertex> corners = [a, b, c, d];
        _vertices.AddRange(corners);
        AddQuadTriangles(first);
    }

    /// <summary>The triangles added from here on form the next section.</summary>
    public void BeginSection() => _sectionStarts.Add(_indices.Count);

    internal void AddQuadTriangles(int first)
    {
        ReadOnlySpan<int> corners = [first, first + 1, first + 2, first, first + 2, first + 3];
        _indices.AddRange(corners);
        Version++;
    }

    private Mesh Measured()
    {
        if (_measuredVersion == Version)
            return this;
        _measuredVersion = Version;
        Vector3 min = _vertices.Count > 0 ? _vertices[0].Position : default;
        Vector3 max = min;
        _blendsBones = false;
        foreach (ref readonly Vertex vertex in Vertices)
        {
            min = Vector3.Min(min, vertex.Position);
            max = Vector3.Max(max, vertex.Position);
            _blendsBones |= vertex.SecondWeight != 0;
        }
        _bounds = Bounds.FromCorners(min, max);
        return this;
    }
}
