namespace Lanes.Runtime;

/// <summary>
/// Models a flat-shaded mesh from simple solids. The properties are the brush: they apply to whatever is added next.
/// </summary>
public sealed class MeshBuilder(string name, Skeleton? skeleton = null)
{
    private readonly Dictionary<Vertex, int> _shared = [];

    public Mesh Mesh { get; } = new() { Name = name, Skeleton = skeleton };
    public Color Color { get; set; } = Color.White;

    /// <summary>See <see cref="Vertex.Mask"/>; from 0 to 1.</summary>
    public float Mask { get; set; }

    /// <summary>The bone that carries the shapes; without one, the skeleton's first.</summary>
    public string? Bone { get; set; }

    /// <summary>Moves, turns, scales or mirrors the shapes.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>A convex face, its corners clockwise as seen from the front.</summary>
    public MeshBuilder Face(params ReadOnlySpan<Vector3> corners)
    {
        var placed = new List<Vector3>();
        foreach (Vector3 corner in corners)
            placed.Add(Vector3.Transform(corner, Placement));
        placed = [.. placed.Distinct()];
        if (Placement.GetDeterminant() < 0)
            placed.Reverse();

        Vector3 normal = default;
        for (int i = 2; i < placed.Count; i++)
            normal += Vector3.Cross(placed[i - 1] - placed[0], placed[i] - placed[0]);
        if (normal.LengthSquared() < 1e-16f)
            return this;

        normal = Vector3.Normalize(normal);
        int[] indices = [.. placed.Select(corner => IndexOf(corner, normal, default))];
        for (int i = 2; i < indices.Length; i++)
            Mesh.AddTriangle(indices[0], indices[i - 1], indices[i]);
        return this;
    }

    /// <summary>A rectangle that shows a whole texture. <paramref name="right"/> and <paramref name="up"/> are its sides.</summary>
    public MeshBuilder Quad(Vector3 center, Vector3 right, Vector3 up)
    {
        Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.Cross(up, right), Placement));
        int Corner(float u, float v) =>
            IndexOf(Vector3.Transform(center + right * (u - 0.5f) + up * (v - 0.5f), Placement), normal, new(u, v));

        (int a, int b, int c, int d) = (Corner(0, 0), Corner(0, 1), Corner(1, 1), Corner(1, 0));
        Mesh.AddTriangles(Placement.GetDeterminant() < 0 ? [a, c, b, a, d, c] : [a, b, c, a, c, d]);
        return this;
    }

    /// <summary>A box whose top is <paramref name="taper"/> times as wide and deep as its bottom.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, float taper = 1)
    {
        Vector3[] Level(float y, float scale) =>
            [
                center + size / 2 * new Vector3(scale, y, scale),
                center + size / 2 * new Vector3(scale, y, -scale),
                center + size / 2 * new Vector3(-scale, y, -scale),
                center + size / 2 * new Vector3(-scale, y, scale),
            ];
        return Loft(Level(-1, 1), Level(1, taper));
    }

    /// <summary>A cylinder between two points; a radius of 0 makes it a cone.</summary>
    public MeshBuilder Cylinder(Vector3 from, Vector3 to, float fromRadius, float toRadius, int sides = 6)
    {
        Vector3 axis = Vector3.Normalize(to - from);
        Vector3 reference = MathF.Abs(axis.Z) < 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Vector3 across = Vector3.Normalize(Vector3.Cross(axis, reference));
        Vector3 along = Vector3.Cross(across, axis);
        return Loft(
            Ring(from, across * fromRadius, along * fromRadius, sides),
            Ring(to, across * toRadius, along * toRadius, sides)
        );
    }

    public MeshBuilder Ball(Vector3 center, Vector3 radii, int sides = 6, int bands = 4)
    {
        var rings = new Vector3[bands + 1][];
        for (int band = 0; band <= bands; band++)
        {
            (float radius, float depth) = float.SinCosPi((float)band / bands);
            Vector3 middle = center - Vector3.UnitY * radii * depth;
            rings[band] = Ring(middle, Vector3.UnitX * radii * radius, Vector3.UnitZ * radii * radius, sides);
        }
        return Loft(rings);
    }

    /// <summary>Spins an outline, given from the bottom up, around the upright through <paramref name="foot"/>.</summary>
    public MeshBuilder Lathe(Vector3 foot, int sides, params (float Radius, float Height)[] outline) =>
        Loft([
            .. outline.Select(point =>
                Ring(
                    foot + Vector3.UnitY * point.Height,
                    Vector3.UnitX * point.Radius,
                    Vector3.UnitZ * point.Radius,
                    sides
                )
            ),
        ]);

    /// <summary>
    /// Joins rings with equally many corners into a closed solid. They go from the bottom up, each clockwise from above.
    /// </summary>
    public MeshBuilder Loft(params Vector3[][] rings)
    {
        foreach ((Vector3[] lower, Vector3[] upper) in rings.Zip(rings.Skip(1)))
        {
            for (int i = 0; i < lower.Length; i++)
            {
                int next = (i + 1) % lower.Length;
                Face(lower[i], lower[next], upper[next], upper[i]);
            }
        }
        return Face([.. Enumerable.Reverse(rings[0])]).Face(rings[^1]);
    }

    private static Vector3[] Ring(Vector3 center, Vector3 across, Vector3 along, int sides) =>
        [
            .. Enumerable
                .Range(0, sides)
                .Select(side => float.SinCosPi((2f * side + 1) / sides))
                .Select(turn => center + across * turn.SinPi + along * turn.CosPi),
        ];

    private int IndexOf(Vector3 position, Vector3 normal, Vector2 uv)
    {
        var vertex = new Vertex(position, uv, Color)
        {
            Normal = normal,
            Mask = (byte)MathF.Round(Math.Clamp(Mask, 0, 1) * 255),
            Bone = BoneIndex(),
        };
        if (!_shared.TryGetValue(vertex, out int index))
            _shared[vertex] = index = Mesh.AddVertex(vertex);
        return index;
    }

    private byte BoneIndex()
    {
        int index = Bone is null ? 0 : skeleton?.IndexOf(Bone) ?? -1;
        return index >= 0 ? (byte)index : throw new InvalidOperationException($"Mesh '{name}' has no bone '{Bone}'.");
    }
}
