using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Hard-edged lines for debug views: one pixel wide and in the colour of text, unless told otherwise.</summary>
public static class DrawingSimple
{
    /// <summary>From the rectangle's first corner to the opposite one.</summary>
    public static void DrawLine(Rect rect, float width = 1) => DrawLine(rect.Min, rect.Max, width);

    /// <inheritdoc cref="DrawLine(Rect, float)"/>
    public static void DrawLine(Rect rect, Color color, float width = 1) => DrawLine(rect.Min, rect.Max, color, width);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, float width = 1) =>
        DrawLine(pointA, pointB, DebugGui.ContentColor, width);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width = 1)
    {
        // Half a pixel to the side, so that a level line between whole coordinates covers exactly one row.
        Vector2 along = pointB - pointA;
        float angle = MathF.Atan2(along.Y, along.X);
        Vector2 shift = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) / 2;
        Drawing.DrawLine(pointA + shift, pointB + shift, color, width, antiAlias: false);
    }
}
