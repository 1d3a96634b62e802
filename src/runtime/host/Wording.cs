using System.Text;

namespace Lanes.Runtime;

/// <summary>
/// Words for the player, told by the key of their text and the values that go in it at {1}, {2} and so on, so that a
/// host with texts in the player's language words them in it. A value is a text, put in as it is, or words of its own.
/// Each key comes with the engine's English for it, which the log keeps and which a host without the text shows.
/// </summary>
public sealed class Wording
{
    private readonly string? _key;
    private readonly string _english;
    private readonly object[] _values;

    private Wording(string? key, string english, object[] values) => (_key, _english, _values) = (key, english, values);

    /// <param name="values">Texts, or further words.</param>
    public static Wording Of(string key, string english, params object[] values) => new(key, english, values);

    /// <summary>A text that has no key, such as the system's reason for a failure, shown as it is in every language.</summary>
    public static Wording Plain(string text) => new(null, "{1}", [text]);

    /// <summary>The parts one after another; a null part is left out.</summary>
    public static Wording Joined(params Wording?[] parts)
    {
        object[] said = [.. parts.OfType<Wording>()];
        return new(null, string.Concat(Enumerable.Range(1, said.Length).Select(Placeholder)), said);
    }

    /// <summary>The key of the text, null for plain or joined words.</summary>
    public string? Key => _key;

    /// <summary>The words in English, as the log keeps them.</summary>
    public string English => Say(_ => null);

    /// <summary>The words in the texts that <paramref name="textOf"/> gives by key, English where it gives none.</summary>
    public string Say(Func<string, string?> textOf)
    {
        var said = new StringBuilder();
        SayInto(said, textOf);
        return said.ToString();
    }

    public override string ToString() => English;

    // One pass over the text, so that a value that holds "{1}", as a folder's name may, is put in as it is.
    private void SayInto(StringBuilder said, Func<string, string?> textOf)
    {
        string text = (_key is null ? null : textOf(_key)) ?? _english;
        for (int at = 0; at < text.Length; at++)
        {
            if (
                text[at] == '{'
                && at + 2 < text.Length
                && text[at + 2] == '}'
                && text[at + 1] is >= '1' and <= '9'
                && text[at + 1] - '1' < _values.Length
            )
            {
                if (_values[text[at + 1] - '1'] is Wording words)
                    words.SayInto(said, textOf);
                else
                    said.Append(_values[text[at + 1] - '1']);
                at += 2;
            }
            else
                said.Append(text[at]);
        }
    }

    private static string Placeholder(int index) =>
        "{" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
}
