/*
 * Converts a JSON value to a primitive, text, enumeration, vector, rotation, colour, curve or
 * gradient. Read picks the form by the wanted type alone, and its null tells ValueReader to go on
 * to records, lists and references. The vector, colour, curve and gradient readers share
 * AsNumbers, which tells a list of numbers from other JSON. Wrong shapes are reported through
 * Expected, and nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>How numbers, vectors, colours and the like are written in content. A wrong form is a FormatException.</summary>
internal static class ShortForms
{
    /// <summary>Null when the type has no short form.</summary>
    public static object? Read(JsonElement json, Type type)
    {
        if (type.IsEnum)
            return ReadEnum(json, type);
        if (type.IsPrimitive || type == typeof(string))
            return ReadPrimitive(json, type);
        if (type == typeof(Vector2))
            return new Vector2(Numbers(json, 2));
        if (type == typeof(Vector3))
            return new Vector3(Numbers(json, 3));
        if (type == typeof(Vector4))
            return new Vector4(Numbers(json, 4));
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (type == typeof(Quaternion))
            return Quaternion.Euler(new Vector3(Numbers(json, 3)));
        if (type == typeof(Color))
            return ReadColor(json);
        if (type == typeof(Curve))
            return ReadCurve(json);
        return type == typeof(Gradient) ? ReadGradient(json) : null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression. The quoted JSON is put on one line and cut after 40 characters.
    /// </summary>
    public static FormatException Expected(string what, JsonElement json)
    {
        const int Shown = 40;
        var text = json.GetRawText().ReplaceLineEndings(" ");
        return new($"expected {what}, not {(text.Length > Shown ? text[..Shown] + "..." : text)}");
    }

    private static object? ReadPrimitive(JsonElement json, Type type)
    {
        try
        {
            // Deserialize also checks the range: 300 for a byte fails just as 1.5 for an int does,
            // and both are reported as "a whole number" with the type's name.
            return json.Deserialize(type);
        }
        catch (JsonException)
        {
            var fractional = type == typeof(float) || type == typeof(double);
            throw Expected(
                type == typeof(string) || type == typeof(char) ? "a text"
                    : type == typeof(bool) ? "true or false"
                    : fractional ? "a number"
                    : $"a whole number ({type.Name})",
                json
            );
        }
    }

    // A number is taken as well as a name, but only one that the enumeration defines: a member that is set past its
    // property, as a template's are, would otherwise hold a value that nothing can use.
    private static object ReadEnum(JsonElement json, Type type) =>
        Enum.TryParse(type, json.ToString().Replace('|', ','), ignoreCase: true, out var value)
        && (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), inherit: false))
            ? value
            : throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", json);

    // One number stands for all the components.
    private static float[] Numbers(JsonElement json, int count) =>
        json.ValueKind == JsonValueKind.Number ? [.. Enumerable.Repeat(json.GetSingle(), count)]
        : AsNumbers(json) is { } numbers && numbers.Length == count ? numbers
        : throw Expected($"{count} numbers", json);

    /// <summary>
    /// Null means "not a list of numbers". An empty list passes the test and gives an empty array,
    /// so callers must check the length where it matters.
    /// </summary>
    private static float[]? AsNumbers(JsonElement json) =>
        json.ValueKind == JsonValueKind.Array
        && json.EnumerateArray().All(item => item.ValueKind == JsonValueKind.Number)
            ? [.. json.EnumerateArray().Select(item => item.GetSingle())]
            : null;

    /// <summary>
    /// A list of three or four numbers gives the components; anything else, a list of another
    /// length included, goes to Color.TryParse as text.
    /// </summary>
    private static Color ReadColor(JsonElement json) =>
        AsNumbers(json) switch
        {
            [var r, var g, var b] => new(r, g, b),
            [var r, var g, var b, var a] => new(r, g, b, a),
            _ => Color.TryParse(json.ToString(), out var color) ? color : throw Expected("a colour", json),
        };

    private static Curve ReadCurve(JsonElement json)
    {
        if (json.ValueKind == JsonValueKind.Number)
            return Curve.Constant(json.GetSingle());
        // Bare numbers are spread evenly from 0 to 1: [0, 5, 10] gives the points (0, 0), (0.5, 5)
        // and (1, 10). The Max keeps a list of one number from dividing zero by zero; its point
        // lies at 0.
        if (AsNumbers(json) is { } values)
            return Curve.Through([
                .. values.Select((value, i) => new Vector2(i / MathF.Max(1, values.Length - 1), value)),
            ]);
        if (json.ValueKind != JsonValueKind.Array)
            throw Expected("a curve", json);
        var keys = json.EnumerateArray();
        // If all keys are pairs, they are points and may be written in any order: [[1, 4], [0, 2]]
        // becomes (0, 2), (1, 4). Otherwise each key is read as four numbers and kept in the
        // written order, so mixing pairs with fours fails.
        return keys.All(key => AsNumbers(key) is [_, _])
            ? Curve.Through([.. keys.Select(key => new Vector2(Numbers(key, 2))).OrderBy(point => point.X)])
            : new(keys.Select(key => Numbers(key, 4)).Select(key => new CurveKey(key[0], key[1], key[2], key[3])));
    }

    /// <summary>
    /// An object maps positions to colours, as in {"0": [1, 0, 0], "0.5": [0, 0, 1]}; the invariant
    /// culture keeps the point as the decimal sign on every machine. A list is taken as several
    /// colours only if it is not all numbers, so [1, 0, 0] is one colour.
    /// </summary>
    private static Gradient ReadGradient(JsonElement json) =>
        json.ValueKind switch
        {
            JsonValueKind.Object => new(
                json.EnumerateObject()
                    .Select(key => new GradientKey(
                        float.Parse(key.Name, CultureInfo.InvariantCulture),
                        ReadColor(key.Value)
                    ))
            ),
            JsonValueKind.Array when AsNumbers(json) is null => Gradient.Of([
                .. json.EnumerateArray().Select(ReadColor),
            ]),
            _ => Gradient.Of(ReadColor(json)),
        };
}
