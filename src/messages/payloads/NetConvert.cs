using System.Globalization;

namespace Lanes.Messages;

/// <summary>Numbers from texts, with a fallback for a text that is missing or no number.</summary>
public static class NetConvert
{
    public static int IntConvert(string? text, int fallback) => Parse(text, fallback);

    public static long LongConvert(string? text, long fallback) => Parse(text, fallback);

    public static float FloatConvert(string? text, float fallback) => Parse(text, fallback);

    public static double DoubleConvert(string? text, double fallback) => Parse(text, fallback);

    public static double DoubleConvert(int value) => value;

    public static double DoubleConvert(long value) => value;

    public static double DoubleConvert(float value) => value;

    private static T Parse<T>(string? text, T fallback)
        where T : struct, IParsable<T> =>
        T.TryParse(text, CultureInfo.InvariantCulture, out T value) ? value : fallback;
}
