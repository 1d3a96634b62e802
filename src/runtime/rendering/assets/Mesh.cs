using System.Runtime.InteropServices;

namespace Lanes.Runtime;

/// <summary>Triangles, whose fronts run clockwise. Clearing and refilling one allocates nothing.</summary>
public sealed class Mesh : GraphicsAsset
{
    private readonly List<Vertex> vertices = [];
    private readonly List<int> indices = [];
    private readonly List<int> sectionStarts = [0];
    private int measuredVersion = -1;
    private Bounds bounds;
    private bool blendsBones;

    public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(vertices);
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    /// <summary>The bones that the vertices name, when the mesh is skinned.</summary>
    public Skeleton? Skeleton { get; set; }

    /// <summary>Grows with every edit, so that the display knows when to take the mesh anew.</summary>
    public int Version { get; private set; }

    /// <summary>A section is a run of triangles that is drawn with one of a renderer's materials.</summary>
    public int SectionCount => sectionStarts.Count;

    public Bounds Bounds => Measured().bounds;

    /// <summary>Whether any vertex follows two bones, which costs more to draw than following one.</summary>
    public bool BlendsBones => Measured().blendsBones;

    public (int FirstIndex, int IndexCount) GetSection(int section)
    {
        int end = section + 1 < sectionStarts.Count ? sectionStarts[section + 1] : indices.Count;
        return (sectionStarts[section], end - sectionStarts[section]);
    }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        sectionStarts.RemoveRange(1, sectionStarts.Count - 1);
        Version++;
    }

    public void Set(ReadOnlySpan<Vertex> newVertices, ReadOnlySpan<int> newIndices)
    {
        Clear();
        vertices.AddRange(newVertices);
        AddTriangles(newIndices);
    }

    /// <summary>The vertices, for changing in place.</summary>
    public Span<Vertex> EditVertices()
    {
        Version++;
        return CollectionsMarshal.AsSpan(vertices);
    }

    /// <summary>Gives the new vertex's index.</summary>
    public int AddVertex(in Vertex vertex)
    {
        vertices.Add(vertex);
        Version++;
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) => AddTriangles([a, b, c]);

    public void AddTriangles(ReadOnlySpan<int> corners)
    {
        if (corners.Length % 3 != 0)
            throw new ArgumentException($"{corners.Length} indices do not make whole triangles.");
        foreach (int corner in corners)
        {
            if ((uint)corner >= vertices.Count)
                throw new ArgumentException($"Mesh '{Name}' has no vertex {corner}.");
        }
        indices.AddRange(corners);
        Version++;
    }

    public void AddQuad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        int first = vertices.Count;
        ReadOnlySpan<Vertex> corners = [a, b, c, d];
        vertices.AddRange(corners);
        AddQuadTriangles(first);
    }

    /// <summary>The triangles added from here on form the next section.</summary>
    public void BeginSection() => sectionStarts.Add(indices.Count);

    internal void AddQuadTriangles(int first)
    {
        ReadOnlySpan<int> corners = [first, first + 1, first + 2, first, first + 2, first + 3];
        indices.AddRange(corners);
        Version++;
    }

    private Mesh Measured()
    {
        if (measuredVersion == Version)
            return this;
        measuredVersion = Version;
        Vector3 min = vertices.Count > 0 ? vertices[0].Position : default;
        Vector3 max = min;
        blendsBones = false;
        foreach (ref readonly Vertex vertex in Vertices)
        {
            min = Vector3.Min(min, vertex.Position);
            max = Vector3.Max(max, vertex.Position);
            blendsBones |= vertex.SecondWeight != 0;
        }
        bounds = Bounds.FromCorners(min, max);
        return this;
    }
}
