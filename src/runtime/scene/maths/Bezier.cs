namespace Lanes.Runtime;

/// <summary>Bézier curves of any degree.</summary>
public static class Bezier
{
    private const int MostOnStack = 32;

    /// <param name="controls">At least one point.</param>
    /// <param name="share">Of the way along the curve; it stops at the ends.</param>
    public static Vector3 PointAt(ReadOnlySpan<Vector3> controls, float share)
    {
        Span<Vector3> points =
            controls.Length <= MostOnStack ? stackalloc Vector3[controls.Length] : new Vector3[controls.Length];
        controls.CopyTo(points);

        // Neighbours are blended, round after round, until one point is left.
        for (int left = points.Length - 1; left > 0; left--)
        for (int i = 0; i < left; i++)
            points[i] = points[i].LerpTo(points[i + 1], share);
        return points[0];
    }
}
