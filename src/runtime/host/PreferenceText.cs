using System.Text;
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
            using var document = JsonDocument.Parse(bytes.AsMemory(BodyStart(bytes)));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var text = new PreferenceText([], []);
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                JsonElement value = entry.Value;
                string? asText = value.ValueKind switch
                {
                    JsonValueKind.String => TextOf(value.GetString),
                    JsonValueKind.Number => value.GetRawText(),
                    _ => null,
                };
                text.Take(TextOf(() => entry.Name), value.ValueKind, asText);
            }
            return text;
        }
        // Whatever the reader says of the bytes, they are no object of texts.
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The entries of an object broken part way, as far as they go before the break, each taken as
    /// <see cref="Parse"/> takes it; null when the bytes do not begin an object at all, as when they are empty.
    /// </summary>
    public static PreferenceText? ReadUntilBroken(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes.AsSpan(BodyStart(bytes)));
        var text = new PreferenceText([], []);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = TextOf(ref reader);
                if (!reader.Read())
                    break;
                JsonValueKind kind = reader.TokenType switch
                {
                    JsonTokenType.String => JsonValueKind.String,
                    JsonTokenType.Number => JsonValueKind.Number,
                    JsonTokenType.True => JsonValueKind.True,
                    JsonTokenType.False => JsonValueKind.False,
                    JsonTokenType.StartArray => JsonValueKind.Array,
                    JsonTokenType.StartObject => JsonValueKind.Object,
                    _ => JsonValueKind.Null,
                };
                string? asText = kind switch
                {
                    JsonValueKind.String => TextOf(ref reader),
                    // A number has no escapes: its bytes are its text.
                    JsonValueKind.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => null,
                };
                // A list or an object counts only once the reader is through it.
                reader.Skip();
                text.Take(name, kind, asText);
            }
        }
        // The break: what came before it is kept.
        catch (JsonException) { }
        return text;
    }

    private static int BodyStart(byte[] bytes) => bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;

    /// <param name="name">Null when the name could not be read as a text.</param>
    /// <param name="asText">A text's own, or a number's; null for a text that could not be read.</param>
    private void Take(string? name, JsonValueKind kind, string? asText)
    {
        if (name is null)
        {
            Odd.Add("");
            return;
        }
        if (kind == JsonValueKind.String)
        {
            if (asText is not null)
                Values[name] = asText;
            else
            {
                Odd.Add(name);
                Values.Remove(name);
            }
            return;
        }
        Odd.Add(name);
        // As the game itself would have written it: "1", "0.5", "True".
        string? written = kind switch
        {
            JsonValueKind.Number => asText,
            JsonValueKind.True => bool.TrueString,
            JsonValueKind.False => bool.FalseString,
            _ => null,
        };
        if (written is null)
            Values.Remove(name);
        else
            Values[name] = written;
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

    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
