using System.Globalization;

namespace Lanes.Runtime;

/// <summary>
/// Small settings by key. Changes are gathered and reach the store a second after the first of them, so that a slider
/// that is dragged writes at most once a second; and at once on <see cref="Save"/>, at quit and when the application
/// loses the focus or is paused.
/// </summary>
public static class Preferences
{
    /// <summary>The most characters that a key or a value may hold; a longer one is refused when it is set.</summary>
    public const int MaxLength = 1 << 24;

    /// <summary>How long changes are gathered before they are written; a kill loses at most these.</summary>
    public static readonly TimeSpan Gathering = TimeSpan.FromSeconds(1);

    private static Dictionary<string, string>? _values;
    private static bool _unsaved;
    private static bool _failing;

    // The keys set or deleted since the store was read, which are the game's own again.
    private static readonly HashSet<string> _setSinceRead = [];

    // When the first of the changes gathered since the last write was made, on the clock's count of time passed, which
    // setting the time of day does not move; null while none wait. A failed save is not tried again at every frame,
    // but at the next change.
    private static long? _due;

    static Preferences()
    {
        World.AddSystem(FrameStage.Present, SaveWhenDue);
        World.Resetting += Save;
    }

    /// <summary>Memory, until the host gives a <see cref="PreferenceFile"/>.</summary>
    public static IPreferenceStore Store
    {
        get;
        set
        {
            Save();
            (field, _values, _unsaved, _failing, _due) = (value, null, false, false, null);
            _setSinceRead.Clear();
        }
    } = new MemoryPreferences();

    /// <summary>What times the gathering of changes, by the time that passes: the system's clock, or one that a test moves.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised once for each damaged file that is read, with what was wrong and where its copy is.</summary>
    public static event Action<PreferenceDamage>? Damaged;

    /// <summary>
    /// Raised when saving begins to fail, with the reason in words that a host may give in the player's language; once
    /// more only after a save has succeeded again.
    /// </summary>
    public static event Action<Wording>? SaveFailed;

    /// <summary>What the store's file held, read now if it has not been: a host tells an unreadable file from this.</summary>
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

    /// <summary>
    /// Whether the entry was kept as it was found in a file whose checks did not vouch for it, and has not been set or
    /// deleted since: changed by hand or by damage, it may hold anything, and a record that tells what the folder holds
    /// is better forgotten.
    /// </summary>
    public static bool IsUnproven(string key)
    {
        _ = Values;
        return Store.Unproven.Contains(key) && !_setSinceRead.Contains(key);
    }

    public static bool Has(string key) => Values.ContainsKey(key);

    public static string GetString(string key, string fallback = "") => Values.GetValueOrDefault(key, fallback);

    public static int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    public static float GetFloat(string key, float fallback = 0) =>
        float.TryParse(GetString(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <exception cref="ArgumentException">
    /// The key or the value is longer than <see cref="MaxLength"/>, or the key is the file's own, which holds its checks.
    /// </exception>
    public static void SetString(string key, string value)
    {
        if (key == PreferenceChecks.Name)
            throw new ArgumentException($"{PreferenceChecks.Name} is the preference file's own, and was not set.");
        if (key.Length > MaxLength || value.Length > MaxLength)
            throw new ArgumentException(
                $"A preference may hold at most {MaxLength.ToString(CultureInfo.InvariantCulture)} characters; {key[..Math.Min(key.Length, 40)]} was not set."
            );
        if (Values.GetValueOrDefault(key) != value)
            Changed();
        Values[key] = value;
        _setSinceRead.Add(key);
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) =>
        SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Delete(string key)
    {
        if (Values.Remove(key))
            Changed();
        _setSinceRead.Add(key);
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Changed();
    }

    /// <summary>
    /// Writes what changed now. A store that cannot be written keeps what it held, and the changes stay unsaved until
    /// a write succeeds: after a failure they are tried again with the next change, and here. A failure of any kind is
    /// logged and told through <see cref="SaveFailed"/> once, until a save succeeds again.
    /// </summary>
    public static void Save()
    {
        try
        {
            SaveNow();
        }
        catch (IOException) { }
    }

    /// <summary>
    /// <see cref="Save"/>, for a caller whose next step must wait until what it set is stored: a failure is logged and
    /// told as there, and then thrown.
    /// </summary>
    /// <exception cref="IOException">The store could not be written, whatever the reason; the changes stay unsaved.</exception>
    public static void SaveNow()
    {
        _due = null;
        if (!_unsaved)
            return;
        try
        {
            Store.Write(Values);
            (_unsaved, _failing) = (false, false);
        }
        catch (Exception exception)
        {
            if (!_failing)
            {
                _failing = true;
                EngineLog.Error(exception.Message);
                SaveFailed?.Invoke(
                    exception is PreferenceSaveException told ? told.Words : Wording.Plain(exception.Message)
                );
            }
            if (exception is IOException)
                throw;
            throw new IOException(exception.Message, exception);
        }
    }

    private static void Changed()
    {
        _unsaved = true;
        _due ??= Clock.GetTimestamp();
    }

    private static void SaveWhenDue()
    {
        if (_due is { } since && Clock.GetElapsedTime(since) >= Gathering)
            Save();
    }

    // Kept before the news goes out, so that a listener that reads a preference does not read the file again. A file
    // that cannot be read is the host's to tell, before anything is shown.
    private static Dictionary<string, string> Load()
    {
        Dictionary<string, string> values = _values = Store.Read();
        if (Store.Damage is { State: not PreferenceState.Unreadable } damage)
        {
            EngineLog.Warning(damage.Message);
            Damaged?.Invoke(damage);
        }
        return values;
    }
}
