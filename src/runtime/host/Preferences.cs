using System.Globalization;

namespace Lanes.Runtime;

/// <summary>Small settings by key. Changes reach the store at the end of the frame, at quit, or on <see cref="Save"/>.</summary>
public static class Preferences
{
    private static Dictionary<string, string>? _values;
    private static bool _unsaved;
    private static bool _failing;

    // Since the last failed save: a store that cannot be written is not tried again at every frame.
    private static bool _changedSinceFailure;

    static Preferences()
    {
        World.AddSystem(FrameStage.Present, SaveAtFrameEnd);
        World.Resetting += Save;
    }

    /// <summary>Memory, until the host gives a <see cref="PreferenceFile"/>.</summary>
    public static IPreferenceStore Store
    {
        get;
        set
        {
            Save();
            (field, _values, _unsaved, _failing) = (value, null, false, false);
        }
    } = new MemoryPreferences();

    /// <summary>Raised once for each damaged file that is read, with what was wrong and where its copy is.</summary>
    public static event Action<PreferenceDamage>? Damaged;

    /// <summary>Raised when saving begins to fail, with the reason; once more only after a save has succeeded again.</summary>
    public static event Action<string>? SaveFailed;

    /// <summary>What the store's file held, read now if it has not been: a launcher tells a damaged or missing file from this.</summary>
    public static PreferenceState State
    {
        get
        {
            _ = Values;
            return Store.State;
        }
    }

    /// <summary>What was wrong with the store's file when it was read; null when nothing was.</summary>
    public static PreferenceDamage? Damage
    {
        get
        {
            _ = Values;
            return Store.Damage;
        }
    }

    private static Dictionary<string, string> Values => _values ?? Load();

    public static bool Has(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string fallback = "") => Values.GetValueOrDefault(key, fallback);

    public static int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        float.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static void SetString(string key, string value)
    {
        if (Values.GetValueOrDefault(key) != value)
            Changed();
        Values[key] = value;
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Delete(string key)
    {
        if (Values.Remove(key))
            Changed();
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    /// <summary>
    /// A store that cannot be written keeps what it held, and the changes stay unsaved until a write succeeds: after a
    /// failure they are tried again at the next change, and here. A failure is logged and told through
    /// <see cref="SaveFailed"/> once, until a save succeeds again.
    /// </summary>
    public static void Save()
    {
        if (!_unsaved)
            return;
        try
        {
            Store.Write(Values);
            (_unsaved, _failing) = (false, false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _changedSinceFailure = false;
            if (_failing)
                return;
            _failing = true;
            EngineLog.Error(exception.Message);
            SaveFailed?.Invoke(exception.Message);
        }
    }

    private static void Changed() => (_unsaved, _changedSinceFailure) = (true, true);

    private static void SaveAtFrameEnd()
    {
        if (!_failing || _changedSinceFailure)
            Save();
    }

    // Kept before the news goes out, so that a listener that reads a preference does not read the file again.
    private static Dictionary<string, string> Load()
    {
        Dictionary<string, string> values = _values = Store.Read();
        if (Store.Damage is { } damage)
        {
            EngineLog.Warning(damage.Message);
            Damaged?.Invoke(damage);
        }
        return values;
    }
}
