/*
 * Renders an SVG text into one or more bitmaps with their borders and density. Draw parses the
 * XML, checks the attributes of the whole file before anything is painted, and then passes either
 * the root or each symbol directly below it to DrawSprite. That method works out the pixel size,
 * fits the view box to it and lets an SvgPainter paint. Bad input surfaces as a FormatException,
 * which SpriteAtlases turns into an error naming the file. The bitmaps returned belong to the
 * caller, who must dispose them.
 */
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>A drawn sprite. The border is left, bottom, right, top in pixels; the density is pixels per UI unit.</summary>
internal sealed record DrawnSprite(string Name, SKBitmap Picture, Vector4 Border, float Density);

/// <summary>
/// Draws sprites from a subset of SVG. A file is one sprite, named after it, or a sheet whose
/// symbols are sprites named by their ids.
/// </summary>
internal static class VectorArt
{
    private const float DefaultDensity = 2;
    private const int LongestSide = 4096;

    /// <summary>
    /// One set serves all elements, so it does not tell whether an attribute suits its tag. A newly
    /// supported attribute must be listed here or in SvgPainter.Inherited, or Draw refuses the
    /// files that use it.
    /// </summary>
    private static readonly HashSet<string> KnownAttributes =
    [
        .. SvgPainter.Inherited,
        .. "id version width height viewBox data-border data-density transform opacity filter clip-path href".Split(
            ' '
        ),
        .. "d points x y x1 y1 x2 y2 cx cy r rx ry offset stop-color stop-opacity gradientUnits gradientTransform".Split(
            ' '
        ),
    ];

    /// <exception cref="FormatException">The message names the line of what cannot be drawn.</exception>
    public static List<DrawnSprite> Draw(string name, string svg)
    {
        var root = new SvgElement(Parse(svg));
        // A name with a namespace prints as "{namespace}local", so a prefixed href does not match
        // the plain one in the set and is refused.
        foreach (XAttribute attribute in root.Xml.DescendantsAndSelf().Attributes())
        {
            if (
                attribute is { IsNamespaceDeclaration: false, Parent: { } owner }
                && !KnownAttributes.Contains(attribute.Name.ToString())
            )
                throw new SvgElement(owner).Error($"unknown attribute '{attribute.Name}'");
        }

        SvgElement[] symbols = [.. root.Children.Where(child => child.Kind == "symbol")];
        // The density falls back in steps: a symbol's own value, then the one on the root, then
        // the default.
        float density = root.Number("data-density", DefaultDensity);
        return symbols.Length == 0
            ? [DrawSprite(name, root, density)]
            :
            [
                .. symbols.Select(symbol =>
                    DrawSprite(symbol["id"] ?? throw symbol.Error("id is missing"), symbol, density)
                ),
            ];
    }

    private static XElement Parse(string svg)
    {
        try
        {
            return XElement.Parse(svg, LoadOptions.SetLineInfo);
        }
        catch (XmlException error)
        {
            throw new FormatException(error.Message, error);
        }
    }

    private static DrawnSprite DrawSprite(string name, SvgElement drawing, float fileDensity)
    {
        SKRect view = drawing.Numbers("viewBox") switch
        {
            [] => SKRect.Create(drawing.Number("width"), drawing.Number("height")),
            [var x, var y, var across, var down] => SKRect.Create(x, y, across, down),
            _ => throw drawing.Error("viewBox takes four numbers"),
        };
        float density = drawing.Number("data-density", fileDensity);
        // A view box of 24 by 24 at density 2 gives 48 by 48 pixels; adding a width of 12 makes it
        // 24 pixels across.
        int width = (int)MathF.Round(drawing.Number("width", view.Width) * density);
        int height = (int)MathF.Round(drawing.Number("height", view.Height) * density);
        if (Math.Min(width, height) < 1 || Math.Max(width, height) > LongestSide)
            throw drawing.Error($"width and height must come to between 1 and {LongestSide} pixels");

        // Borders are written in the same units as the width, so density 2 turns "4 6" into 8, 12,
        // 8 and 12 pixels.
        Vector4 border =
            drawing.Numbers("data-border") switch
            {
                [] => Vector4.Zero,
                [var all] => new Vector4(all),
                [var sides, var ends] => new Vector4(sides, ends, sides, ends),
                [var left, var bottom, var right, var top] => new Vector4(left, bottom, right, top),
                _ => throw drawing.Error("data-border takes one, two or four numbers"),
            } * density;
        // X and Z share the width, Y and W the height. Borders that just meet are allowed and
        // leave no middle.
        if (border.X + border.Z > width || border.Y + border.W > height)
            throw drawing.Error("the borders overlap");

        var picture = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(picture);
        canvas.Clear();
        // The scale comes from the rounded pixel size and not from the density, so the view fills
        // the bitmap exactly. The translation is called later but acts on points first, so it is
        // in view units and brings the view's corner to the origin.
        canvas.Scale(width / view.Width, height / view.Height);
        canvas.Translate(-view.Left, -view.Top);
        // A new painter starts with no open elements, so a symbol does not inherit attributes from
        // the svg element around it.
        new SvgPainter(canvas).Draw(drawing);
        return new DrawnSprite(name, picture, border, density);
    }
}
