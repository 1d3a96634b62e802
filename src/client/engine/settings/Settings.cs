using System.Globalization;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Typed access to the preferences. Every value is stored as text, and a read stores what it answered.</summary>
public static class Settings
{
    private static readonly NumberFormatInfo DecimalComma = new() { NumberDecimalSeparator = "," };

    private delegate bool Parser<T>(string text, out T value);

    public static bool GetValue(string key, bool _default = true) => Read(key, _default, bool.TryParse);

    public static int GetValue(string key, int _default = 0) => Read(key, _default, TryParseNumber);

    public static float GetValue(string key, float _default = 0) => Read(key, _default, TryParseNumber);

    public static string GetValue(string key, string _default = "NONE")
    {
        if (!Preferences.Has(key))
            SetValue(key, _default);
        return Preferences.GetString(key);
    }

    /// <summary>False, leaving the setting as it is, when nothing is stored under its name.</summary>
    public static bool GetValue<T>(ref T setting_value)
        where T : SettingData
    {
        string text = GetValue(setting_value.Name, "");
        if (text.Length == 0)
            return false;

        setting_value.Deserilize(text);
        return true;
    }

    public static void SetValue(string key, object? value) => Preferences.SetString(key, TextOf(value));

    public static void SetValue<T>(T setting_value)
        where T : SettingData
    {
        SetValue(setting_value.Name, setting_value.Serilize());
        NotifySettingUpdate(setting_value.Name);
    }

    public static string GetLuaValue(string key, string _default) => GetValue(key, _default);

    public static void SetLuaValue(string key, string value) => SetValue(key, value);

    /// <summary>Nothing listens for changed settings.</summary>
    public static void NotifySettingUpdate(string key) { }

    internal static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    internal static bool TryParseNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// A point or a comma before the fraction, as a culture may write it; never a thousands separator, which nothing
    /// stores, and which would read "0,5" as 5. A number beyond a float's range, which the framework reads as infinity,
    /// and no number at all do not parse: a volume changed by hand to either would reach the mixer.
    /// </summary>
    internal static bool TryParseNumber(string? text, out float value)
    {
        if (
            (
                float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                || float.TryParse(text, NumberStyles.Float, DecimalComma, out value)
            ) && float.IsFinite(value)
        )
            return true;
        value = 0;
        return false;
    }

    /// <summary>Stored text that does not parse gives zero or false, not the default.</summary>
    private static T Read<T>(string key, T value, Parser<T> parse)
    {
        if (Preferences.Has(key))
            parse(Preferences.GetString(key), out value);
        SetValue(key, value);
        return value;
    }
}
