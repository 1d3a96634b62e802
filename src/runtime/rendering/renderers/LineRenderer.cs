namespace Lanes.Runtime;

/// <summary>A band through given points.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    public List<Vector3> Points { get; set; } = [];

    /// <summary>Whether the points are in the world, rather than in the object's own space.</summary>
    public bool WorldSpace { get; set; } = true;

    public void SetPoints(params ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    private protected override void Trace(List<Vector3> path)
    {
        Matrix4x4 toWorld = WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        foreach (Vector3 point in Points)
            path.Add(Vector3.Transform(point, toWorld));
    }
}
