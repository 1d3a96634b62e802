/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and vectors. The
 * operators and Lerp work through Vector4, so they treat alpha like the other channels. Operators
 * don't clamp, so results may leave 0 to 1 until Byte clamps them for ToRgba32 and ToHex.
 */
using System.Globalization;

namespace Lanes.Runtime;

/// <summary>A colour with channels from 0 to 1 and straight alpha.</summary>
public record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    /// <summary>
    /// The default value skips the constructor's alpha of 1, so alpha is 0 here too.
    /// </summary>
    public static Color Clear => default;
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 1, 0);
    public static Color Cyan => new(0, 1, 1);
    public static Color Magenta => new(1, 0, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly Vector4 ToVector() => new(R, G, B, A);

    /// <summary>Four bytes that lie in memory as red, green, blue, alpha.</summary>
    public readonly uint ToRgba32() => Byte(R) | Byte(G) << 8 | Byte(B) << 16 | Byte(A) << 24;

    /// <summary>"RRGGBBAA".</summary>
    public readonly string ToHex() => $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}";

    public readonly Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t) =>
        FromVector(Vector4.Lerp(from.ToVector(), to.ToVector(), Maths.Clamp01(t)));

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or the lower-case name of a colour above.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        // FromHex returns a nullable colour, which makes the whole switch nullable: null means the
        // text was not understood.
        var parsed = text switch
        {
            ['#', .. var digits] => FromHex(digits),
            "white" => White,
            "black" => Black,
            "clear" => Clear,
            "gray" or "grey" => Gray,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "cyan" => Cyan,
            "magenta" => Magenta,
            _ => null,
        };
        // A failed parse still hands out white, so only the return value tells it from a real
        // "white".
        color = parsed ?? White;
        return parsed.HasValue;
    }

    public static Color operator *(Color a, Color b) => FromVector(a.ToVector() * b.ToVector());

    public static Color operator *(Color a, float scale) => FromVector(a.ToVector() * scale);

    public static Color operator +(Color a, Color b) => FromVector(a.ToVector() + b.ToVector());

    public static Color operator -(Color a, Color b) => FromVector(a.ToVector() - b.ToVector());

    /// <summary>
    /// Adding a half before the cast rounds to the nearest byte: 0.5 becomes 127.5 + 0.5 = 128.
    /// </summary>
    private static uint Byte(float channel) => (uint)(Maths.Clamp01(channel) * 255 + 0.5f);

    private static Color? FromHex(ReadOnlySpan<char> digits)
    {
        if (digits.Length is not (3 or 4 or 6 or 8))
            return null;
        var width = digits.Length <= 4 ? 1 : 2;
        // Starts at one so that alpha stays opaque when only three channels are given.
        var channels = Vector4.One;
        for (var i = 0; i * width < digits.Length; i++)
        {
            if (!byte.TryParse(digits.Slice(i * width, width), NumberStyles.AllowHexSpecifier, null, out var value))
                return null;
            // A short digit is a share of 15, which equals the doubled digit's share of 255: 8 /
            // 15 = 0x88 / 255.
            channels[i] = value / (width == 1 ? 15f : 255f);
        }
        return FromVector(channels);
    }
}
