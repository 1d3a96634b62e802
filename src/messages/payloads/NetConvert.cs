using Engine.Misc;

namespace Lanes.Messages;

/// <summary>Numbers from texts, with a fallback for a text that is missing or no number.</summary>
public static class NetConvert
{
    public static int IntConvert(string? text, int fallback) => ConvertUtil.IntConvert(text, fallback);

    public static long LongConvert(string? text, long fallback) => ConvertUtil.LongConvert(text, fallback);

    public static float FloatConvert(string? text, float fallback) => ConvertUtil.FloatConvert(text, fallback);

    public static double DoubleConvert(string? text, double fallback) => ConvertUtil.DoubleConvert(text, fallback);

    public static double DoubleConvert(int value) => value;

    public static double DoubleConvert(long value) => value;

    public static double DoubleConvert(float value) => value;
}
