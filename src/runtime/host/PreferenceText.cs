using System.Text;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// The text of a preference file, a JSON object of texts, read as far as it goes: a number or a truth value is taken
/// as its text, and what has no text (null, a list, an object, a text that holds an invalid byte or half a character,
/// or one longer than an entry may be) is left out. Each is counted in <see cref="Odd"/>. In a file that carries its
/// checks, each entry that they name is taken only as it was written, and the checks tell which of the written entries
/// are not here; one that they do not name is read as in a file without them. A whole file that carries checks, but
/// whose bytes are exactly what a game without checks writes (no line end after the object, which this game writes),
/// was last written by such a game, which kept the checks as it found them and changed entries beside them: it is read
/// as a file without checks.
/// </summary>
internal sealed class PreferenceText
{
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private readonly HashSet<PreferenceChecks.Row> _unmatched = [];
    private int _texts;

    private PreferenceText() { }

    public Dictionary<string, string> Values { get; } = [];

    /// <summary>
    /// The entries that the checks name but do not vouch for, as a file without checks would give them: not taken, but
    /// kept for the caller, which may have no better copy of them.
    /// </summary>
    public Dictionary<string, string> Unproven { get; } = [];

    /// <summary>The checks of the entries that they vouch for, by name, so that a save need not reckon them again.</summary>
    public Dictionary<string, PreferenceChecks.Row> Proven { get; } = [];

    /// <summary>The names of the entries that no text could be read for, and that were left out.</summary>
    public IEnumerable<string> LeftOut => Odd.Where(name => name.Length > 0 && !Values.ContainsKey(name));

    /// <summary>The names of the entries left out or read as text; "" for a name that could not be read.</summary>
    public List<string> Odd { get; } = [];

    /// <summary>The object broke part way: cut short, or a byte that no JSON may hold there.</summary>
    public bool Broken { get; private set; }

    /// <summary>What the file's checks vouch for; null for a file written without them, or whose checks are damaged.</summary>
    public PreferenceChecks? Checks { get; private set; }

    /// <summary>The file carried checks that are themselves damaged: its entries are read as they were found.</summary>
    public bool ChecksDamaged { get; private set; }

    /// <summary>The entries that the checks name and that are not here whole.</summary>
    public IReadOnlyCollection<PreferenceChecks.Row> Unmatched => _unmatched;

    /// <summary>As it was written, with nothing left out, taken as text or lost.</summary>
    public bool IsWhole => !Broken && Odd.Count == 0 && !ChecksDamaged && _unmatched.Count == 0;

    /// <summary>A whole object that holds entries but no text at all, as the whole file wrapped in another object.</summary>
    public bool IsNoObjectOfTexts => Checks is null && !Broken && _texts == 0 && Odd.Count > 0;

    /// <summary>What this game writes after the object, and a game without checks never did.</summary>
    public const byte LineEnd = (byte)'\n';

    // No character takes more than the six bytes of an escape, so a text of more bytes holds more characters than an
    // entry may. It is not decoded: one past the longest text that the runtime can hold could not be.
    private const long MostBytesOfAnEntry = 6L * Preferences.MaxLength;

    /// <summary>Never throws: what cannot be read is counted, and a break ends the reading.</summary>
    public static PreferenceText Read(byte[] bytes)
    {
        PreferenceText text = Read(bytes, withChecks: true);
        return text is { Checks: not null, Broken: false, IsWhole: false } && IsAsAGameWithoutChecksWroteIt(bytes)
            ? Read(bytes, withChecks: false)
            : text;
    }

    // A game without checks wrote its entries as texts, each name once, in their order, with nothing between them
    // and nothing after the object: the bytes are what its writer gives for the entries that they hold. What another
    // program wrote in another form (indented, with a line end or a byte-order mark, a number where a text was) is
    // not, and neither is damage that leaves anything but such a file.
    private static bool IsAsAGameWithoutChecksWroteIt(byte[] bytes)
    {
        if (bytes is [.., LineEnd])
            return false;
        var entries = new Dictionary<string, string>();
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Such a game never wrote an entry longer than one may be.
                if (TextOf(ref reader) is not { } name)
                    return false;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    return false;
                if (TextOf(ref reader) is not { } value || !entries.TryAdd(name, value))
                    return false;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                return false;
        }
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        return JsonSerializer.SerializeToUtf8Bytes(entries).AsSpan().SequenceEqual(bytes);
    }

    private static PreferenceText Read(byte[] bytes, bool withChecks)
    {
        var text = new PreferenceText();
        var reader = new Utf8JsonReader(
            bytes.AsSpan(bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0)
        );
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                text.Broken = true;
                return text;
            }
            bool first = true;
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
                    JsonValueKind.Number => reader.ValueSpan.Length > MostBytesOfAnEntry
                        ? null
                        : Encoding.UTF8.GetString(reader.ValueSpan),
                    _ => null,
                };
                // A list or an object counts only once the reader is through it.
                reader.Skip();
                if (first && !withChecks && name == PreferenceChecks.Name)
                {
                    first = false;
                    continue;
                }
                if (first && withChecks && text.TakeChecks(name, kind, asText))
                {
                    first = false;
                    continue;
                }
                first = false;
                text.Take(name, kind, asText);
            }
            // Whole only when the object ends, and nothing but space follows it.
            text.Broken = reader.TokenType != JsonTokenType.EndObject || reader.Read();
        }
        // The break, whatever the reader says of it: what came before it is kept.
        catch (Exception failure) when (failure is JsonException or InvalidOperationException or ArgumentException)
        {
            text.Broken = true;
        }
        return text;
    }

    // The checks come first, so that a break further on still finds them. One whose name is damaged but that vouches
    // for itself is still taken, and its name counted as damage.
    private bool TakeChecks(string? name, JsonValueKind kind, string? asText)
    {
        bool named = name == PreferenceChecks.Name;
        if (kind != JsonValueKind.String || PreferenceChecks.Parse(asText) is not { } checks)
        {
            ChecksDamaged = named;
            if (named)
                Odd.Add(PreferenceChecks.Name);
            return named;
        }
        Checks = checks;
        _unmatched.UnionWith(checks.Rows);
        if (!named)
            Odd.Add(name ?? "");
        return true;
    }

    /// <param name="name">Null when the name could not be read as a text.</param>
    /// <param name="asText">A text's own, or a number's; null for a text that could not be read.</param>
    private void Take(string? name, JsonValueKind kind, string? asText)
    {
        if (name is null || name.Length > Preferences.MaxLength || asText?.Length > Preferences.MaxLength)
        {
            Odd.Add(name ?? "");
            if (name is not null)
                Values.Remove(name);
            return;
        }
        // An entry that the checks name is taken only as it was written: anything else is damage, whatever its kind,
        // kept aside as it was found. One that they do not name was added since, by hand or by an earlier game that
        // kept the checks as it found them, and is read as such a game's file is.
        if (Checks is not null && Checks.Names.Contains(PreferenceChecks.NameDigestOf(name)))
        {
            PreferenceChecks.Row row =
                kind == JsonValueKind.String && asText is not null ? PreferenceChecks.RowOf(name, asText) : default;
            if (asText is not null && kind == JsonValueKind.String && _unmatched.Remove(row))
            {
                Values[name] = asText;
                Proven[name] = row;
                _texts++;
            }
            else
            {
                Odd.Add(name);
                if (AsWritten(kind, asText) is { } found)
                    Unproven[name] = found;
            }
            return;
        }
        if (kind == JsonValueKind.String)
        {
            if (asText is not null)
            {
                Values[name] = asText;
                _texts++;
            }
            else
            {
                Odd.Add(name);
                Values.Remove(name);
            }
            return;
        }
        Odd.Add(name);
        if (AsWritten(kind, asText) is { } written)
            Values[name] = written;
        else
            Values.Remove(name);
    }

    // As the game itself would have written it: "1", "0.5", "True"; null for what has no text.
    private static string? AsWritten(JsonValueKind kind, string? asText) =>
        kind switch
        {
            JsonValueKind.String or JsonValueKind.Number => asText,
            JsonValueKind.True => bool.TrueString,
            JsonValueKind.False => bool.FalseString,
            _ => null,
        };

    // A text whose bytes are not UTF-8, or whose escapes name half a character, cannot be read as one, nor one too long
    // to be an entry's.
    private static string? TextOf(ref Utf8JsonReader reader)
    {
        if ((reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length) > MostBytesOfAnEntry)
            return null;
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
