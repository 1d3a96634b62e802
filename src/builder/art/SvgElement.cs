/*
 * Wraps one XML element so that the drawing code can read its attributes as numbers, colours,
 * transforms, references and lists of calls. Values that cannot be read end in a FormatException
 * made by Error, whose line number is there only if the XML was loaded with line info, as
 * VectorArt does. A missing attribute is no failure in itself: it gives the fallback, an empty
 * list or the identity matrix. The struct keeps nothing besides the element, and Follow reaches
 * the rest of the document through its ancestors.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Lanes.Builder;

/// <summary>Reads the attributes of one element of a drawing, and names its line when one is wrong.</summary>
internal readonly partial record struct SvgElement(XElement Xml)
{
    public string Kind => Xml.Name.LocalName;

    public IEnumerable<SvgElement> Children => Xml.Elements().Select(child => new SvgElement(child));

    public string? this[string attribute] => Xml.Attribute(attribute)?.Value;

    public FormatException Error(string message) => new($"line {((IXmlLineInfo)Xml).LineNumber}, <{Kind}>: {message}");

    public float Number(string attribute, float fallback = 0) =>
        this[attribute] is { } text ? ParseNumber(text) : fallback;

    public float[] Numbers(string attribute) => [.. Words(this[attribute] ?? "").Select(ParseNumber)];

    /// <summary>A plain number, a length in "px", or a percentage as a fraction of one.</summary>
    public float ParseNumber(string text)
    {
        bool percent = text.EndsWith('%');
        string digits =
            percent ? text[..^1]
            : text.EndsWith("px", StringComparison.Ordinal) ? text[..^2]
            : text;
        // An overflowing number such as "1e99" parses as infinity, and "NaN" parses too, so both
        // are refused here before they can reach the geometry.
        if (!float.TryParse(digits, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw Error($"'{text}' is not a number");
        return percent ? value / 100 : value;
    }

    /// <summary>"#rgb", "#rgba", "#rrggbb", "#rrggbbaa", "white" or "black".</summary>
    public SKColor ParseColor(string text, float opacity = 1)
    {
        string hex = text switch
        {
            "white" => "fff",
            "black" => "000",
            ['#', .. var rest] => rest,
            _ => "",
        };
        // "#f80" doubles to ff8800 and then gains ff, so that the short forms also end as eight
        // digits in the order red, green, blue, alpha.
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(digit => $"{digit}{digit}"));
        if (hex.Length == 6)
            hex += "ff";
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgba))
            throw Error($"'{text}' is not a colour");
        // The lowest byte is the colour's own alpha, and the opacity scales it: hex 80 with an
        // opacity of 0.5 gives 128 * 0.5 = 64.
        byte alpha = (byte)MathF.Round((byte)rgba * Math.Clamp(opacity, 0, 1));
        return new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), alpha);
    }

    /// <summary>The element of the same file that "#id" or "url(#id)" points at.</summary>
    public SvgElement Follow(string reference)
    {
        string id = reference.Replace("url(", "").Trim('#', ')', ' ');
        // Searching from the top of the tree lets an id be defined before or after its use, and of
        // duplicate ids the first in document order wins. The root is not among its own
        // descendants, so it cannot be referred to.
        XElement root = Xml.AncestorsAndSelf().Last();
        return new SvgElement(
            root.Descendants().FirstOrDefault(element => element.Attribute("id")?.Value == id)
                ?? throw Error($"nothing has the id '{id}'")
        );
    }

    /// <summary>The entries of an attribute written as "name(a b) name(c)".</summary>
    public IEnumerable<(string Name, string[] Arguments)> Calls(string attribute)
    {
        string text = this[attribute] ?? "";
        // What remains once the well-formed calls are taken out is text the pattern could not
        // read, so it is refused instead of being silently ignored.
        if (Call().Replace(text, "").Trim(' ', ',').Length > 0)
            throw Error($"cannot read {attribute}=\"{text}\"");
        return Call().Matches(text).Select(call => (call.Groups[1].Value, Words(call.Groups[2].Value)));
    }

    public SKMatrix Matrix(string attribute)
    {
        SKMatrix matrix = SKMatrix.Identity;
        foreach ((string name, string[] arguments) in Calls(attribute))
        {
            // Name and argument count are matched together, so a known transform with a wrong
            // count is an error as well. SVG lists a matrix by columns and SKMatrix takes it by
            // rows, hence the order a, c, e, b, d, f.
            SKMatrix step = (name, arguments.Select(ParseNumber).ToArray()) switch
            {
                ("translate", [var x]) => SKMatrix.CreateTranslation(x, 0),
                ("translate", [var x, var y]) => SKMatrix.CreateTranslation(x, y),
                ("scale", [var both]) => SKMatrix.CreateScale(both, both),
                ("scale", [var x, var y]) => SKMatrix.CreateScale(x, y),
                ("rotate", [var degrees]) => SKMatrix.CreateRotationDegrees(degrees),
                ("rotate", [var degrees, var x, var y]) => SKMatrix.CreateRotationDegrees(degrees, x, y),
                ("skewX", [var degrees]) => SKMatrix.CreateSkew(MathF.Tan(float.DegreesToRadians(degrees)), 0),
                ("skewY", [var degrees]) => SKMatrix.CreateSkew(0, MathF.Tan(float.DegreesToRadians(degrees))),
                ("matrix", [var a, var b, var c, var d, var e, var f]) => new SKMatrix(a, c, e, b, d, f, 0, 0, 1),
                _ => throw Error($"unknown transform {name}({string.Join(' ', arguments)})"),
            };
            // PreConcat makes the later step act on a point first, as SVG asks: "translate(10 0)
            // scale(2)" takes x = 1 to 2 and then to 12.
            matrix = matrix.PreConcat(step);
        }
        return matrix;
    }

    private static string[] Words(string text) =>
        text.Split([' ', ',', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);

    [GeneratedRegex(@"([\w-]+)\(([^)]*)\)")]
    private static partial Regex Call();
}
