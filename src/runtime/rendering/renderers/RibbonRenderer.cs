namespace Lanes.Runtime;

/// <summary>Draws a band through points, turned to face the camera. Its texture is stretched along it.</summary>
public abstract class RibbonRenderer : Renderer
{
    private static readonly List<Vector3> Path = [];

    public float StartWidth { get; set; } = 1;
    public float EndWidth { get; set; } = 1;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Adds the points in the world, from the start to the end.</summary>
    private protected abstract void Trace(List<Vector3> path);

    private protected sealed override void Draw(DrawPass pass)
    {
        Path.Clear();
        Trace(Path);
        float length = 0;
        for (int i = 1; i < Path.Count; i++)
            length += Vector3.Distance(Path[i - 1], Path[i]);
        // A point that is not a number or at no finite place has no band to it, and its corners would pass the culling.
        if (length == 0 || !float.IsFinite(length))
            return;
        Vector3 center = (Path[0] + Path[^1]) / 2;
        if (!IsSeenBy(pass, center, length / 2 + MathF.Max(StartWidth, EndWidth)))
            return;

        float travelled = 0;
        (Vertex Low, Vertex High) from = EdgeAt(pass, 0, 0);
        for (int i = 1; i < Path.Count; i++)
        {
            travelled += Vector3.Distance(Path[i - 1], Path[i]);
            (Vertex Low, Vertex High) to = EdgeAt(pass, i, travelled / length);
            pass.AddQuad(from.Low, from.High, to.High, to.Low);
            from = to;
        }
        Submit(pass, pass.TakeQuads(MaterialOrDefault), center);
    }

    private (Vertex Low, Vertex High) EdgeAt(DrawPass pass, int index, float share)
    {
        Vector3 point = Path[index];
        Vector3 direction = Path[Math.Min(index + 1, Path.Count - 1)] - Path[Math.Max(index - 1, 0)];
        Vector3 reach = pass.Across(point, direction) * float.Lerp(StartWidth, EndWidth, share) / 2;
        Color32 color = Color.Lerp(StartColor, EndColor, share);
        return (new Vertex(point - reach, new(share, 0), color), new Vertex(point + reach, new(share, 1), color));
    }
}
