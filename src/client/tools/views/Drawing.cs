/*
 * Reduces each shape to straight strips: a circle becomes four curves, a curve becomes chords, and
 * DrawLine stretches a small texture over each chord by means of a matrix. DebugGui's matrix and
 * colour are shared state, so DrawLine puts both back after its one draw call.
 */
using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Lines, curves and circles for a listener of <see cref="DebugGui.Pass"/>, in its pixels.</summary>
public static class Drawing
{
    private const float ShortestLine = 0.001f;

    private static readonly Rect lineRect = new(0, 0, 1, 1);
    private static readonly Texture lineTex = Texture.White;

    // Stretched over three widths, it fades out on both sides of the line.
    private static readonly Texture aaLineTex = SoftEdges();

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width, bool antiAlias)
    {
        Vector2 along = pointB - pointA;
        float length = along.Length();
        // The width is divided by this length below, so a line of almost no length must stop here.
        if (length < ShortestLine)
            return;

        // From (0, 0) to (10, 0) at width 2, across is (0, 2) and the corner (0, -1): the unit
        // square lands on X 0 to 10 and Y -1 to 1.
        Vector2 across = new Vector2(-along.Y, along.X) * ((antiAlias ? 3 * width : width) / length);
        Vector2 corner = pointA - across / 2;
        var onLine = new Matrix3x2(along.X, along.Y, across.X, across.Y, corner.X, corner.Y);

        // The line's matrix stands first in the product, so the square is laid on the line before
        // the caller's own matrix applies.
        var (outerMatrix, outerColor) = (DebugGui.Matrix, DebugGui.Color);
        (DebugGui.Matrix, DebugGui.Color) = (onLine * outerMatrix, color);
        DebugGui.DrawTexture(lineRect, antiAlias ? aaLineTex : lineTex);
        (DebugGui.Matrix, DebugGui.Color) = (outerMatrix, outerColor);
    }

    public static void DrawBezierLine(
        Vector2 start,
        Vector2 startTangent,
        Vector2 end,
        Vector2 endTangent,
        Color color,
        float width,
        bool antiAlias,
        int segments
    )
    {
        // The tangents are points in the same coordinates as the ends, not offsets from them.
        ReadOnlySpan<Vector3> controls = [start.WithZ(0), startTangent.WithZ(0), endTangent.WithZ(0), end.WithZ(0)];
        Vector2 last = start;
        for (int i = 1; i <= segments; i++)
        {
            // Without the cast, whole division would give 0 until the last step.
            Vector2 next = Bezier.PointAt(controls, (float)i / segments).XY;
            DrawLine(last, next, color, width, antiAlias);
            last = next;
        }
    }

    public static void DrawCircle(Vector2 center, int radius, Color color, float width, int segmentsPerQuarter) =>
        DrawCircle(center, radius, color, width, antiAlias: false, segmentsPerQuarter);

    public static void DrawCircle(
        Vector2 center,
        int radius,
        Color color,
        float width,
        bool antiAlias,
        int segmentsPerQuarter
    )
    {
        var from = new Vector2(0, -radius);
        for (int quarter = 0; quarter < 4; quarter++)
        {
            // A quarter turn: with radius 10, (0, -10) becomes (10, 0), and the fourth turn closes
            // the circle.
            var to = new Vector2(-from.Y, from.X);
            var (start, end) = (center + from, center + to);
            DrawBezierLine(start, start + to / 2, end, end + from / 2, color, width, antiAlias, segmentsPerQuarter);
            from = to;
        }
    }

    private static Texture SoftEdges()
    {
        var texture = new Texture(1, 3);
        texture.SetPixels([Color.White.WithAlpha(0), Color.White, Color.White.WithAlpha(0)]);
        return texture;
    }
}
