/*
 * Builds the Skia shader for a fill or stroke that refers to a gradient element. Colours and
 * offsets come from the stops, and the geometry comes from the gradient's own attributes, whose
 * defaults suit a unit square that a matrix stretches over the shape's bounds.
 */
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>Linear and radial gradients, laid over a shape's bounds unless they say "userSpaceOnUse".</summary>
internal static class SvgGradients
{
    public static SKShader Shader(SvgElement gradient, SKRect bounds)
    {
        // With href, only the stops are taken from the other gradient; the kind, points, units and
        // transform are still read from this one.
        SvgElement[] stops = [.. (gradient["href"] is { } other ? gradient.Follow(other) : gradient).Children];
        if (stops.Length == 0)
            throw gradient.Error("a gradient needs stops");
        SKColor[] colors =
        [
            .. stops.Select(stop => stop.ParseColor(stop["stop-color"] ?? "black", stop.Number("stop-opacity", 1))),
        ];
        float[] offsets = [.. stops.Select(stop => stop.Number("offset"))];

        // For bounds that start at 10 and are 200 wide, a gradient position of 0.5 lands at 0.5 *
        // 200 + 10 = 110.
        SKMatrix space =
            gradient["gradientUnits"] == "userSpaceOnUse"
                ? SKMatrix.Identity
                : SKMatrix.CreateScaleTranslation(bounds.Width, bounds.Height, bounds.Left, bounds.Top);
        // PreConcat applies the gradient's own transform first, while positions are still in
        // gradient units, and the stretch over the bounds after it.
        space = space.PreConcat(gradient.Matrix("gradientTransform"));

        return gradient.Kind switch
        {
            "linearGradient" => SKShader.CreateLinearGradient(
                new SKPoint(gradient.Number("x1"), gradient.Number("y1")),
                new SKPoint(gradient.Number("x2", 1), gradient.Number("y2")),
                colors,
                offsets,
                SKShaderTileMode.Clamp,
                space
            ),
            "radialGradient" => SKShader.CreateRadialGradient(
                new SKPoint(gradient.Number("cx", 0.5f), gradient.Number("cy", 0.5f)),
                gradient.Number("r", 0.5f),
                colors,
                offsets,
                SKShaderTileMode.Clamp,
                space
            ),
            _ => throw gradient.Error("only a gradient can be painted with"),
        };
    }
}
