using System.Text;

namespace Lanes.Scripting;

/// <summary>
/// The short texts that scripts hand to the host, each kept as one string: a script that passes the same name in every
/// frame (an effect's, a sound's, a path) makes no new string for it. A long text, and any once the cache is full, is
/// made anew at each crossing.
/// </summary>
internal sealed class TextCache
{
    private const int LongestKept = 64;
    private const int MostKept = 4096;

    // Made with its full room: the table doubled whenever the scripts had handed over more names than ever before, as
    // a battle's do in the middle of a fight (25 KB in one frame at 919 of them).
    private readonly Dictionary<string, string> _kept = new(MostKept);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    public TextCache() => _byChars = _kept.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Of(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > LongestKept)
            return Encoding.UTF8.GetString(utf8);
        // A byte that is not UTF-8 becomes one replacement character: never more characters than bytes.
        Span<char> chars = stackalloc char[LongestKept];
        ReadOnlySpan<char> text = chars[..Encoding.UTF8.GetChars(utf8, chars)];
        if (_byChars.TryGetValue(text, out string? kept))
            return kept;
        string made = text.ToString();
        if (_kept.Count < MostKept)
            _kept.Add(made, made);
        return made;
    }
}
