/*
 * Walks a tree of SVG elements and paints it onto the given canvas. Draw gives each element its
 * own canvas state with transform, clip and layer, then DrawBody goes on to the children, to the
 * target of a use, or to a shape's fill and stroke. The stack of open elements carries
 * inheritance: Style and Setter search it for the nearest element that sets an attribute, so they
 * work only while Draw has something open. A use stays open while its target is drawn, so the
 * target inherits from the place of use and not from where it is defined.
 */
using System.Collections.Immutable;
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>Draws the elements of a drawing onto a canvas.</summary>
internal sealed class SvgPainter(SKCanvas canvas)
{
    private const int DeepestNesting = 64;

    /// <summary>The attributes that an element hands down to those inside it, and to the one it uses.</summary>
    public static readonly ImmutableArray<string> Inherited =
    [
        "color",
        "fill",
        "fill-opacity",
        "fill-rule",
        "stroke",
        "stroke-opacity",
        "stroke-width",
        "stroke-linecap",
        "stroke-linejoin",
        "stroke-dasharray",
        "paint-order",
    ];

    // The element being drawn is on top, so a walk finds the nearest one that sets an attribute.
    private readonly Stack<SvgElement> _open = new();

    public void Draw(SvgElement element)
    {
        // A use that leads back to itself would recurse without end, and the depth limit turns
        // that into an error with a line number. Ordinary nesting counts too, since each open
        // group, use and shape takes one level.
        if (_open.Count > DeepestNesting)
            throw element.Error("the drawing uses itself");
        _open.Push(element);
        int saved = canvas.Save();

        // The transform comes first so that the clip, the filter and the body are measured in the
        // element's own coordinates. The clip comes before the layer, so it also cuts off what a
        // filter spreads beyond it.
        canvas.Concat(element.Matrix("transform"));
        if (element.Kind == "use")
            canvas.Translate(element.Number("x"), element.Number("y"));
        if (element["clip-path"] is { } clip)
            Clip(element.Follow(clip));
        BeginLayer(element);
        DrawBody(element);

        // Going back to the saved count undoes the layer as well, if there is one, and that is the
        // moment its filter and opacity take effect on the canvas.
        canvas.RestoreToCount(saved);
        _open.Pop();
    }

    private void DrawBody(SvgElement element)
    {
        switch (element.Kind)
        {
            // Definitions take effect only when something refers to them, and a title has nothing
            // to paint.
            case "defs" or "linearGradient" or "radialGradient" or "clipPath" or "title":
                break;
            case "svg" or "symbol" or "g":
                foreach (SvgElement child in element.Children)
                    Draw(child);
                break;
            case "use":
                Draw(element.Follow(element["href"] ?? throw element.Error("href is missing")));
                break;
            default:
                DrawShape(element);
                break;
        }
    }

    private void Clip(SvgElement clip)
    {
        // The outlines are gathered into one path because separate ClipPath calls would intersect,
        // leaving only the area common to all the shapes.
        using var region = new SKPathBuilder();
        foreach (SvgElement shape in clip.Children)
        {
            using SKPath outline = SvgShapes.Outline(shape["href"] is { } used ? shape.Follow(used) : shape);
            region.AddPath(outline, shape.Matrix("transform"));
        }
        using SKPath path = region.Detach();
        canvas.ClipPath(path, antialias: true);
    }

    private void BeginLayer(SvgElement element)
    {
        if (element["filter"] is null && element["opacity"] is null)
            return;
        // The layer lets opacity act once on the finished element, so at 0.5 two overlapping
        // children do not show through each other. The white serves only to carry the alpha.
        using var layer = new SKPaint();
        layer.Color = element.ParseColor("white", element.Number("opacity", 1));
        layer.ImageFilter = SvgFilters.Of(element);
        canvas.SaveLayer(layer);
    }

    private void DrawShape(SvgElement shape)
    {
        using SKPath outline = SvgShapes.Outline(shape);
        outline.FillType = Style("fill-rule") == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding;

        // Half of a stroke's width lies inside the outline, so drawing the stroke first lets the
        // fill cover that half.
        bool strokeBehind = Style("paint-order")?.StartsWith("stroke", StringComparison.Ordinal) == true;
        if (strokeBehind)
            Stroke(outline);
        using (SKPaint? fill = Paint("fill", "black", outline))
        {
            if (fill is not null)
                canvas.DrawPath(outline, fill);
        }
        if (!strokeBehind)
            Stroke(outline);
    }

    private void Stroke(SKPath outline)
    {
        using SKPaint? stroke = Paint("stroke", "none", outline);
        if (stroke is null)
            return;
        stroke.IsStroke = true;
        stroke.StrokeWidth = Setter("stroke-width").Number("stroke-width", 1);
        stroke.StrokeCap = Choice("stroke-linecap", SKStrokeCap.Butt);
        stroke.StrokeJoin = Choice("stroke-linejoin", SKStrokeJoin.Miter);
        // Skia wants an even number of dash lengths. Repeating the list turns 5 3 2 into 5 3 2 5 3
        // 2, which is how SVG reads an odd list, and leaves the pattern of an even list unchanged.
        if (Setter("stroke-dasharray").Numbers("stroke-dasharray") is { Length: > 0 } dashes)
            stroke.PathEffect = SKPathEffect.CreateDash([.. dashes, .. dashes], 0);
        canvas.DrawPath(outline, stroke);
    }

    private SKPaint? Paint(string attribute, string fallback, SKPath outline)
    {
        string value = Style(attribute) ?? fallback;
        if (value == "currentColor")
            value = Style("color") ?? "black";
        if (value == "none")
            return null;

        // The value is parsed through the element that set the attribute, so that an error names
        // the line where it was written. For a gradient the paint is white and only its alpha
        // counts, scaling the shader's by the opacity.
        SvgElement setter = Setter(attribute);
        float opacity = Setter($"{attribute}-opacity").Number($"{attribute}-opacity", 1);
        bool gradient = value.StartsWith("url(", StringComparison.Ordinal);
        return new SKPaint
        {
            IsAntialias = true,
            Color = setter.ParseColor(gradient ? "white" : value, opacity),
            Shader = gradient ? SvgGradients.Shader(setter.Follow(value), outline.TightBounds) : null,
        };
    }

    /// <summary>
    /// Skia's enum names match the SVG words apart from case, so "round" becomes Round.
    /// </summary>
    private T Choice<T>(string attribute, T fallback)
        where T : struct, Enum =>
        Style(attribute) is not { } text ? fallback
        : Enum.TryParse(text, ignoreCase: true, out T choice) ? choice
        : throw Setter(attribute).Error($"'{text}' is no {attribute}");

    private string? Style(string attribute) => Setter(attribute)[attribute];

    /// <summary>
    /// The default is given explicitly because SvgElement is a struct, whose own default holds no
    /// XML element. Falling back to the current element lets callers look there, find the attribute
    /// missing and use their own fallback.
    /// </summary>
    private SvgElement Setter(string attribute) =>
        _open.FirstOrDefault(open => open[attribute] is not null, _open.Peek());
}
