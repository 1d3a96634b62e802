using System.Globalization;

namespace Lanes.Runtime;

/// <summary>Small settings by key. Changes reach the store at the end of the frame, at quit, or on <see cref="Save"/>.</summary>
public static class Preferences
{
    private static Dictionary<string, string>? _values;
    private static bool _unsaved;

    static Preferences()
    {
        World.AddSystem(FrameStage.Present, Save);
        World.Resetting += Save;
    }

    /// <summary>Memory, until the host gives a <see cref="PreferenceFile"/>.</summary>
    public static IPreferenceStore Store
    {
        get;
        set
        {
            Save();
            (field, _values) = (value, null);
        }
    } = new MemoryPreferences();

    private static Dictionary<string, string> Values => _values ??= Store.Read();

    public static bool Has(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string fallback = "") => Values.GetValueOrDefault(key, fallback);

    public static int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        float.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static void SetString(string key, string value)
    {
        _unsaved |= Values.GetValueOrDefault(key) != value;
        Values[key] = value;
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Delete(string key) => _unsaved |= Values.Remove(key);

    public static void DeleteAll()
    {
        Values.Clear();
        _unsaved = true;
    }

    /// <summary>A store that cannot be written is logged, and tried again after the next change.</summary>
    public static void Save()
    {
        if (!_unsaved)
            return;
        _unsaved = false;
        try
        {
            Store.Write(Values);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The preferences were not saved: {exception.Message}");
        }
    }
}
