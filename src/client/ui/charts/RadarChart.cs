using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Five values as a filled pentagon, with a marker on each corner. Nothing shows until values are set.</summary>
public class RadarChart : Graphic
{
    private const int Axes = 5;

    /// <summary>Where on its axis a value of 0 lies. From here on out the shape is always convex.</summary>
    private const float LeastReach = 0.375f;

    /// <summary>The ends of the axes, anchored at the chart's centre.</summary>
    public RectTransform[] maxPoints = [];
    public RectTransform[] curPoints = [];

    private readonly Vector2[] vertexes = new Vector2[Axes];

    public RadarChart() => Maskable = false;

    public float _break { get; private set; } = 1;
    public float _control { get; private set; } = 1;
    public float _support { get; private set; } = 1;
    public float _magic { get; private set; } = 1;
    public float _gold { get; private set; } = 1;

    /// <summary>Each is held to 0 to 1; a value that is not a number counts as 0.</summary>
    public void SetCurrentProValues(float _break, float _control, float _support, float _magic, float _gold)
    {
        this._break = Share(_break);
        this._control = Share(_control);
        this._support = Share(_support);
        this._magic = Share(_magic);
        this._gold = Share(_gold);
        PlaceCorners();
    }

    protected override void FillMesh(UIMesh mesh)
    {
        foreach (Vector2 corner in vertexes)
            mesh.AddVertex(new UIVertex(corner, Vector2.Zero, Color));
        mesh.AddIndices([0, 1, 2, 0, 2, 3, 0, 3, 4]);
    }

    // A clamp keeps a NaN, which would leave the shape without its corners.
    private static float Share(float value) => float.IsNaN(value) ? 0 : Maths.Clamp01(value);

    private void PlaceCorners()
    {
        ReadOnlySpan<float> values = [_break, _control, _support, _magic, _gold];
        // A template with more axes than values, or fewer markers than axes, or an empty slot, still shows what it can:
        // a corner without its axis end stays at the centre.
        for (int axis = 0; axis < Math.Min(maxPoints.Length, Axes); axis++)
        {
            vertexes[axis] =
                (maxPoints[axis]?.AnchoredPosition ?? Vector2.Zero) * Maths.Lerp(LeastReach, 1, values[axis]);
            if (axis < curPoints.Length && curPoints[axis] is { } marker)
                marker.AnchoredPosition = vertexes[axis];
        }
        MarkDirty();
    }
}
