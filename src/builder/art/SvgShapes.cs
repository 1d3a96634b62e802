/*
 * Gives the outline of a shape element as a Skia path in the element's own coordinates, for
 * SvgPainter to fill, stroke or clip with. Transforms and styles are left to the painter, and the
 * caller must dispose the path. Missing numbers count as zero, while an element of another kind is
 * an error, which is how unsupported tags in a drawing come to light.
 */
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>The outlines of the shape elements.</summary>
internal static class SvgShapes
{
    public static SKPath Outline(SvgElement shape)
    {
        if (shape.Kind == "path")
            return SKPath.ParseSvgPathData(shape["d"] ?? "") ?? throw shape.Error("cannot read the path data");

        using var outline = new SKPathBuilder();
        switch (shape.Kind)
        {
            case "rect":
                var box = SKRect.Create(
                    shape.Number("x"),
                    shape.Number("y"),
                    shape.Number("width"),
                    shape.Number("height")
                );
                // Either radius stands in for the other: ry = 4 alone gives 4 and 4, rx = 6 alone
                // gives 6 and 6, and with neither the corners stay square.
                float radius = shape.Number("rx", shape.Number("ry"));
                outline.AddRoundRect(box, radius, shape.Number("ry", radius));
                break;
            case "circle":
                outline.AddCircle(shape.Number("cx"), shape.Number("cy"), shape.Number("r"));
                break;
            case "ellipse":
                var (x, y, rx, ry) = (shape.Number("cx"), shape.Number("cy"), shape.Number("rx"), shape.Number("ry"));
                outline.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
                break;
            case "line":
                outline.MoveTo(shape.Number("x1"), shape.Number("y1"));
                outline.LineTo(shape.Number("x2"), shape.Number("y2"));
                break;
            case "polygon" or "polyline":
                float[] numbers = shape.Numbers("points");
                // An odd count would leave a last chunk of one number, and pair[1] would then fail
                // with an index error that names no line.
                if (numbers.Length % 2 != 0)
                    throw shape.Error("points come in pairs");
                SKPoint[] points = [.. numbers.Chunk(2).Select(pair => new SKPoint(pair[0], pair[1]))];
                outline.AddPoly(points, close: shape.Kind == "polygon");
                break;
            default:
                throw shape.Error("this element cannot be drawn");
        }
        return outline.Detach();
    }
}
