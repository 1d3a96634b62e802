using System.Globalization;
using System.Text;

namespace Lanes.Runtime.UI;

/// <summary>How a character looks. Without a colour of its own it takes the text's.</summary>
internal readonly record struct LetterStyle(float Size, FontStyle Style, Color? Color = null);

/// <summary>A character with its look, and its index in the text it came from.</summary>
internal readonly record struct StyledCharacter(int Code, int Index, LetterStyle Look);

/// <summary>Reads the tags b, i, color and size. Anything else in angle brackets is ordinary text.</summary>
internal static class Markup
{
    private const float LargestSize = 500;

    // Far more than the longest tag, "color=\"#rrggbbaa\"". A '<' looks no further for its '>', so that a text of many
    // '<' and no tags is read in one pass, not in a pass for each of them.
    private const int LongestTag = 64;

    // The tags have no escape of their own. A tag that opens and closes at once changes no letter, and put right after
    // a '<' it is where that '<' would end, so the '<' is read as a letter.
    private const string NoTag = "<b></b>";

    private static readonly Stack<(char Tag, LetterStyle Outer)> Open = new();

    /// <summary>The text that shows as the very characters given, where tags are read.</summary>
    public static string Literal(string text) => text.Replace("<", "<" + NoTag, StringComparison.Ordinal);

    public static void Read(string text, LetterStyle look, bool tags, List<StyledCharacter> characters)
    {
        characters.Clear();
        Open.Clear();
        for (int index = 0; index < text.Length; )
        {
            ReadOnlySpan<char> rest = text.AsSpan(index);
            if (
                tags
                && rest[0] == '<'
                && rest[..Math.Min(rest.Length, LongestTag + 2)].IndexOf('>') is > 1 and int end
                && Apply(rest[1..end], ref look)
            )
            {
                index += end + 1;
                continue;
            }
            Rune.DecodeFromUtf16(rest, out Rune rune, out int length);
            characters.Add(new StyledCharacter(rune.Value, index, look));
            index += length;
        }
    }

    private static bool Apply(ReadOnlySpan<char> tag, ref LetterStyle look)
    {
        if (tag is "/b" or "/i" or "/color" or "/size")
        {
            if (!Open.TryPeek(out var innermost) || innermost.Tag != tag[1])
                return false;
            look = Open.Pop().Outer;
            return true;
        }

        ReadOnlySpan<char> value = tag[(tag.IndexOf('=') + 1)..].Trim('"');
        LetterStyle inner;
        if (tag is "b" or "i")
            inner = look with { Style = look.Style | (tag is "b" ? FontStyle.Bold : FontStyle.Italic) };
        else if (tag.StartsWith("color=") && ColorOf(value) is { } color)
            inner = look with { Color = color };
        else if (tag.StartsWith("size=") && int.TryParse(value, CultureInfo.InvariantCulture, out int size))
            inner = look with { Size = Math.Clamp(size, 1, LargestSize) };
        else
            return false;

        Open.Push((tag[0], look));
        look = inner;
        return true;
    }

    private static Color? ColorOf(ReadOnlySpan<char> name)
    {
        ReadOnlySpan<char> hex = name switch
        {
            "lime" => "#00ff00",
            "orange" => "#ffa500",
            "purple" => "#800080",
            _ => name,
        };
        return Color.TryParse(hex, out Color color) ? color : null;
    }
}
