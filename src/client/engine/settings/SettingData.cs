/*
 * Holds values as text by name and parses them on each read. Settings.GetValue fills the map
 * through Deserilize, and Settings.SetValue stores what Serilize returns; SetValue here changes
 * memory only. A getter that finds no usable text logs an error and answers with zero, false or
 * empty text.
 */
using System.Text.Json;
using Lanes.Client;

namespace Engine;

/// <summary>A named group of values that <see cref="Settings"/> stores as one JSON text.</summary>
public class SettingData(string name = "")
{
    private const string WrongType = "not correct type !";

    /// <summary>
    /// Null until a value is set or a JSON object is read.
    /// </summary>
    private Dictionary<string, string>? _valueMap;

    public string Name => name.Length > 0 ? name : GetType().ToString();

    public string? getValue(string name)
    {
        if (_valueMap is null)
            Debuger.LogError("not init this data!");
        return _valueMap?.GetValueOrDefault(name);
    }

    public string GetString(string name) => getValue(name) ?? Refuse("");

    public int GetInt(string name) => Settings.TryParseNumber(getValue(name), out int value) ? value : Refuse(0);

    public float GetFloat(string name) => Settings.TryParseNumber(getValue(name), out float value) ? value : Refuse(0f);

    public bool GetBoolean(string name) => bool.TryParse(getValue(name), out bool value) ? value : Refuse(false);

    public void SetValue(string name, object value) => (_valueMap ??= [])[name] = Settings.TextOf(value);

    /// <summary>Damaged text is logged and the old values are kept.</summary>
    public virtual void Deserilize(string jsonStr)
    {
        try
        {
            // Replaces the whole map instead of merging into it; the JSON text "null" keeps the
            // old one.
            _valueMap = JsonSerializer.Deserialize<Dictionary<string, string>>(jsonStr) ?? _valueMap;
        }
        catch (JsonException exception)
        {
            Debuger.LogError(exception.Message);
        }
    }

    /// <summary>
    /// Settings.GetValue takes the empty text as nothing stored.
    /// </summary>
    public virtual string Serilize() => _valueMap is null ? "" : JsonSerializer.Serialize(_valueMap);

    private static T Refuse<T>(T fallback)
    {
        Debuger.LogError(WrongType);
        return fallback;
    }
}
