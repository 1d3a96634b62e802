using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// The text of a preference file, a JSON object of texts, read as far as it goes: a number or a truth value is taken
/// as its text, and what has no text (null, a list, an object, or a text that holds an invalid byte or half a
/// character) is left out. Each is counted in <see cref="Odd"/>.
/// </summary>
internal sealed record PreferenceText(Dictionary<string, string> Values, List<string> Odd)
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Null when the bytes are no JSON object at all: empty, cut short, or something else.</summary>
    public static PreferenceText? Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith(ByteOrderMark) ? 3 : 0));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var text = new PreferenceText([], []);
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
                text.Take(entry);
            return text;
        }
        // Whatever the reader says of the bytes, they are no object of texts.
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private void Take(JsonProperty entry)
    {
        if (TextOf(() => entry.Name) is not { } name)
        {
            Odd.Add("");
            return;
        }
        JsonElement value = entry.Value;
        if (value.ValueKind == JsonValueKind.String)
        {
            if (TextOf(value.GetString) is { } text)
                Values[name] = text;
            else
            {
                Odd.Add(name);
                Values.Remove(name);
            }
            return;
        }
        Odd.Add(name);
        // As the game itself would have written it: "1", "0.5", "True".
        string? asText = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => bool.TrueString,
            JsonValueKind.False => bool.FalseString,
            _ => null,
        };
        if (asText is null)
            Values.Remove(name);
        else
            Values[name] = asText;
    }

    // A text whose bytes are not UTF-8, or whose escapes name half a character, cannot be read as one.
    private static string? TextOf(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
