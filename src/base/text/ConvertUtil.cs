using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Misc;

/// <summary>
/// Conversions between texts and values that fall back to a default instead of failing. Numbers always have a full
/// stop as their decimal point. The client adds the colour and screen conversions as extension members.
/// </summary>
public static class ConvertUtil
{
    private static CultureInfo Invariant => CultureInfo.InvariantCulture;

    public static bool BoolConvert(string? value, bool defaultValue = false) =>
        string.IsNullOrEmpty(value)
            ? defaultValue
            : value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase);

    public static bool BoolConvert(int value) => value != 0;

    public static int IntConvert(string? value, int defaultValue = 0) =>
        int.TryParse(value, NumberStyles.Integer, Invariant, out int result) ? result : defaultValue;

    public static long LongConvert(string? value, long defaultValue = 0) =>
        long.TryParse(value, NumberStyles.Integer, Invariant, out long result) ? result : defaultValue;

    public static float FloatConvert(string? value, float defaultValue = 0) => ParseReal(value, defaultValue);

    public static double DoubleConvert(string? value, double defaultValue = 0) => ParseReal(value, defaultValue);

    public static double DoubleConvert(int value) => value;

    public static double DoubleConvert(float value) => value;

    public static double DoubleConvert(long value) => value;

    public static T EnumConvert<T>(string? value, bool ingoreCase, T defaultValue)
        where T : struct, Enum
    {
        if (Enum.TryParse(value, ingoreCase, out T result))
            return result;

        Debuger.LogError("Failed to ParseToEnum: {0}", [value]);
        return defaultValue;
    }

    public static Vector3 Vector3Convert(string? values, Vector3 defaultValue = default) =>
        values?.Split(',') is [var x, var y, var z]
            ? new Vector3(FloatConvert(x), FloatConvert(y), FloatConvert(z))
            : defaultValue;

    public static Vector2 Vector2Convert(string? values) =>
        values?.Split(',') is [var x, var y] ? new Vector2(FloatConvert(x), FloatConvert(y)) : Vector2.Zero;

    public static string Vector3ToString(Vector3 value) =>
        $"{FloatToString(value.X)},{FloatToString(value.Y)},{FloatToString(value.Z)}";

    public static string Vector2ToString(Vector2 value) => $"{FloatToString(value.X)},{FloatToString(value.Y)}";

    /// <summary>The game's one text form of a float, at most seven significant digits: 0.5, 12, 1.234568E+07.</summary>
    public static string FloatToString(float value) => value == 0 ? "0" : value.ToString("G7", Invariant);

    public static string StrMd5Build(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    public static string StrSHA1Build(string str)
    {
        try
        {
            return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(str)));
        }
        catch (Exception error) when (error is ArgumentException or CryptographicException)
        {
            throw new CryptographicException("SHA1加密出错：" + error.Message, error);
        }
    }

    // The framework reads a number beyond the type's range as infinity; here that is bad input like any other.
    private static T ParseReal<T>(string? value, T defaultValue)
        where T : struct, IFloatingPointIeee754<T> =>
        T.TryParse(value, NumberStyles.Float, Invariant, out T result) && T.IsFinite(result) ? result : defaultValue;
}
