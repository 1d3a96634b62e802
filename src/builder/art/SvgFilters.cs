/*
 * Turns an element's filter attribute into a chain of Skia image filters, which SvgPainter puts on
 * the layer it draws the element into. Each call takes the filter before it as its input, so they
 * run from left to right, and a null input stands for the element's own picture. Without the
 * attribute the result is null, meaning no filter.
 */
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>The "filter" attribute: blur(radius), drop-shadow(x y radius colour) and inner-shadow(x y radius colour).</summary>
internal static class SvgFilters
{
    public static SKImageFilter? Of(SvgElement element)
    {
        SKImageFilter? chain = null;
        foreach ((string name, string[] arguments) in element.Calls("filter"))
        {
            // Arguments are parsed only inside the matched case, so their count has been checked
            // before an index is used.
            float At(int index) => element.ParseNumber(arguments[index]);

            chain = (name, arguments.Length) switch
            {
                ("blur", 1) => SKImageFilter.CreateBlur(At(0), At(0), chain),
                ("drop-shadow", 4) => SKImageFilter.CreateDropShadow(
                    At(0),
                    At(1),
                    At(2),
                    At(2),
                    element.ParseColor(arguments[3]),
                    chain
                ),
                ("inner-shadow", 4) => InnerShadow(At(0), At(1), At(2), element.ParseColor(arguments[3]), chain),
                _ => throw element.Error($"unknown filter {name}({string.Join(' ', arguments)})"),
            };
        }
        return chain;
    }

    // The colour wherever the shifted and blurred shape is not, kept inside the shape.
    private static SKImageFilter InnerShadow(float x, float y, float radius, SKColor color, SKImageFilter? shape)
    {
        // With y = 4 the copy sits 4 lower and leaves a strip along the top of the shape
        // uncovered. SrcOut colours what the copy leaves free, and SrcATop shows that colour only
        // where the shape has alpha.
        var shifted = SKImageFilter.CreateBlur(radius, radius, SKImageFilter.CreateOffset(x, y, shape));
        var outside = SKImageFilter.CreateColorFilter(
            SKColorFilter.CreateBlendMode(color, SKBlendMode.SrcOut),
            shifted
        );
        return SKImageFilter.CreateBlendMode(SKBlendMode.SrcATop, shape, outside);
    }
}
