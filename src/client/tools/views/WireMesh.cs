using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Lines in the scene, as narrow strips that are best seen from above. They are drawn in one go.</summary>
internal sealed class WireMesh(float lineWidth)
{
    // Clear of the ground, which would otherwise show through.
    private static readonly Matrix4x4 Lift = Matrix4x4.CreateTranslation(0, 0.06f, 0);

    private readonly Mesh _strips = new();

    public void Clear() => _strips.Clear();

    public void Destroy() => _strips.Destroy();

    /// <summary>Each edge of the mesh's triangles, once.</summary>
    public void AddEdges(Mesh mesh, Color color)
    {
        HashSet<(int, int)> added = [];
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            var (from, to) = (mesh.Indices[i], mesh.Indices[i % 3 == 2 ? i - 2 : i + 1]);
            if (added.Add((Math.Min(from, to), Math.Max(from, to))))
                AddLine(mesh.Vertices[from].Position, mesh.Vertices[to].Position, color);
        }
    }

    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        // A corner's three bits say at which end of each axis it lies.
        Vector3 Corner(int bits) => center - size / 2 + size * new Vector3(bits & 1, bits >> 1 & 1, bits >> 2);

        for (int corner = 0; corner < 8; corner++)
        for (int axis = 1; axis < 8; axis <<= 1)
        {
            if ((corner & axis) == 0)
                AddLine(Corner(corner), Corner(corner | axis), color);
        }
    }

    public void Draw(DrawPass pass, Material material)
    {
        if (!_strips.Indices.IsEmpty)
            pass.Add(new DrawItem(_strips, material, Lift));
    }

    private void AddLine(Vector3 from, Vector3 to, Color color)
    {
        Vector3 across = Vector3.Cross(to - from, Vector3.UnitY);
        Vector3 side = (across == Vector3.Zero ? Vector3.UnitX : across.Normalized) * (lineWidth / 2);
        Vertex At(Vector3 position) => new(position, Vector2.Zero, color);
        _strips.AddQuad(At(from - side), At(from + side), At(to + side), At(to - side));
    }
}
