using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>
/// A closed band outside the rectangle, whose pivot must be in its centre. U runs once round it clockwise and v
/// outwards, so that a scrolling shader makes light flow along the edge.
/// </summary>
public class EdgeFlowLightRawImage : RawImage
{
    private const string SpeedPropertyId = "_Speed";
    private const float LapsPerSpeed = 0.3f;

    // Every count a template could mean is drawn in full; past this the mesh would pass half a million vertices for one
    // band that no screen can tell from this one, and with as many as an int holds the band would never be done.
    private const int MostSegments = 1 << 16;

    private readonly List<Vector2> innerVertexList = new(32);
    private readonly List<Vector2> outerVertexList = new(32);
    private readonly List<float> uUVList = new(32);

    public enum BevelMode
    {
        Normal,

        /// <summary>The outer edge is the inner one, moved along the corner's diagonal.</summary>
        _45,
    }

    public Texture? texture
    {
        get => Texture;
        set => Texture = value;
    }

    /// <summary>Only the native size depends on it.</summary>
    public Rect uvRect
    {
        get => UvRect;
        set => UvRect = value;
    }

    public BevelMode bevelMode
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The band's width, as a share of the shorter side.</summary>
    public float lightWidthRatio
    {
        get;
        set => Change(ref field, value);
    } = 0.05f;

    /// <summary>The corners' radius, as a share of the shorter side.</summary>
    public float bevelRatio
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The steps in a corner; with none the corners are square. More than 65,536 draw as 65,536.</summary>
    public int segments
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>A note for the screen's script, which may pass it to <see cref="SetSpeed"/>.</summary>
    public float speed { get; set; } = 1;

    /// <summary>Between the inner corners 0 to 3 and the outer ones 4 to 7; 8 and 9 repeat the first pair at u = 1.</summary>
    private static ReadOnlySpan<int> SquareTriangles =>
        [4, 5, 1, 1, 0, 4, 5, 6, 2, 2, 1, 5, 6, 7, 3, 3, 2, 6, 7, 9, 8, 8, 3, 7];

    /// <summary>For every graphic that shares the material.</summary>
    public void SetSpeed(float s) => Material.SetFloat(SpeedPropertyId, s * LapsPerSpeed);

    protected override void FillMesh(UIMesh mesh)
    {
        Rect area = RectTransform.Rect;
        if (area.IsEmpty)
            return;
        float shorterSide = 2 * Math.Min(Math.Abs(area.X), Math.Abs(area.Y));
        if (segments > 0)
            AddRoundBand(mesh, area, shorterSide * lightWidthRatio, shorterSide * bevelRatio);
        else
            AddSquareBand(mesh, area, shorterSide * lightWidthRatio);
    }

    private void AddSquareBand(UIMesh mesh, Rect area, float width)
    {
        for (int v = 0; v <= 1; v++)
        for (int corner = 0; corner < 4; corner++)
            AddCorner(corner, v);
        AddCorner(4, 0);
        AddCorner(4, 1);
        mesh.AddIndices(SquareTriangles);

        void AddCorner(int quarters, int v)
        {
            Vector2 point = area.Corner(quarters % 4);
            var outwards = new Vector2(point.X < 0 ? -1 : 1, point.Y < 0 ? -1 : 1);
            // The inner corners lie on the rectangle whatever the width holds.
            Vector2 place = v == 0 ? point : point + outwards * width;
            mesh.AddVertex(new UIVertex(place, new Vector2(quarters / 4f, v), Color));
        }
    }

    private void AddRoundBand(UIMesh mesh, Rect area, float width, float radius)
    {
        Vector2 size = 2 * Vector2.Abs(area.Min);
        float perimeter = 2 * (size.X + size.Y);
        if (perimeter == 0)
            return;

        innerVertexList.Clear();
        outerVertexList.Clear();
        uUVList.Clear();
        int steps = Math.Min(segments, MostSegments);
        float travelled = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Every corner is the bottom left one, mirrored; each mirror reverses the order of its points.
            var mirror = new Vector2(corner < 2 ? 1 : -1, corner is 1 or 2 ? -1 : 1);
            for (int step = 0; step <= steps; step++)
            {
                (float sin, float cos) = MathF.SinCos(MathF.PI / 2 / steps * (corner % 2 == 0 ? step : steps - step));
                var outwards = new Vector2(-sin, -cos);
                Vector2 inner = area.Min + new Vector2(radius) + outwards * radius;
                Vector2 outer =
                    inner + width * (bevelMode == BevelMode._45 ? new Vector2(-MathF.Sqrt(0.5f)) : outwards);
                AddEdgePoint(inner * mirror, outer * mirror, (travelled + 2 * radius * step / steps) / perimeter);
            }
            travelled += corner % 2 == 0 ? size.Y : size.X;
        }
        AddEdgePoint(innerVertexList[0], outerVertexList[0], 1);
        AddStrip(mesh);
    }

    private void AddEdgePoint(Vector2 inner, Vector2 outer, float u)
    {
        innerVertexList.Add(inner);
        outerVertexList.Add(outer);
        uUVList.Add(u);
    }

    private void AddStrip(UIMesh mesh)
    {
        int count = uUVList.Count;
        for (int i = 0; i < count; i++)
            mesh.AddVertex(new UIVertex(innerVertexList[i], new Vector2(uUVList[i], 0), Color));
        for (int i = 0; i < count; i++)
            mesh.AddVertex(new UIVertex(outerVertexList[i], new Vector2(uUVList[i], 1), Color));
        for (int inner = 0, outer = count; inner < count - 1; inner++, outer++)
            mesh.AddIndices([outer, outer + 1, inner + 1, inner + 1, inner, outer]);
    }
}
