using System.Text.Json;

namespace Lanes.Client;

/// <summary>
/// The required fields of a JSON object. What is missing or of another type throws a <see cref="FormatException"/>,
/// whose message names the key and never a value: these objects hold passwords.
/// </summary>
internal readonly struct JsonFields(JsonElement element)
{
    /// <summary>A byte-order mark before the object, which the tools of some servers write, is no part of it.</summary>
    public static JsonFields Parse(string json)
    {
        try
        {
            return new(JsonElement.Parse(json.StartsWith('\uFEFF') ? json[1..] : json));
        }
        catch (JsonException)
        {
            throw new FormatException("The text is not JSON.");
        }
    }

    public JsonFields Object(string key) => new(Find(key));

    public string Text(string key) => Read(key, "a text", value => value.GetString() ?? "");

    public int Int(string key) => Read(key, "an integer", value => value.GetInt32());

    public long Long(string key) => Read(key, "an integer", value => value.GetInt64());

    public bool Bool(string key) => Read(key, "a boolean", value => value.GetBoolean());

    private JsonElement Find(string key)
    {
        try
        {
            if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out JsonElement value))
                return value;
        }
        catch (InvalidOperationException)
        {
            // The search met a name that holds half a character, which no key can be compared with.
            throw new FormatException($"The key '{key}' cannot be told among names that hold half a character.");
        }
        throw new FormatException($"The key '{key}' is missing.");
    }

    private T Read<T>(string key, string kind, Func<JsonElement, T> read)
    {
        JsonElement value = Find(key);
        try
        {
            return read(value);
        }
        catch (Exception error) when (error is InvalidOperationException or FormatException)
        {
            throw new FormatException($"The key '{key}' is not {kind}.");
        }
    }
}
