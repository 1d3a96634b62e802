using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lanes.Runtime;

/// <summary>
/// What a save vouches for: one row for each entry, the digest of its name and of the entry as written, so that a read
/// tells a whole entry from a damaged one, and knows by its name's digest which entry is missing. Written as the file's
/// first entry, under <see cref="Name"/>, as a text of hex digits that ends on a digest of its own.
/// </summary>
internal sealed class PreferenceChecks
{
    /// <summary>The name of the entry that holds them, which no script may set.</summary>
    public const string Name = "~checks";

    private const int DigitsEach = 8;

    private PreferenceChecks(HashSet<Row> rows)
    {
        Rows = rows;
        Names = rows.Select(row => row.NameDigest).ToHashSet();
    }

    /// <param name="NameDigest">Of the entry's name alone, to find it in another file.</param>
    /// <param name="EntryDigest">Of its name and its text together.</param>
    public readonly record struct Row(uint NameDigest, uint EntryDigest);

    public IReadOnlySet<Row> Rows { get; }

    /// <summary>The digests of the names of the entries that they vouch for.</summary>
    public IReadOnlySet<uint> Names { get; }

    /// <summary>The text of the checks of these entries.</summary>
    public static string Of(IEnumerable<KeyValuePair<string, string>> entries) =>
        Encoding.ASCII.GetString(Of([.. entries.Select(entry => RowOf(entry.Key, entry.Value))]));

    /// <summary>The text of these rows, in their order, and the digest of that text, as the bytes of its digits.</summary>
    public static byte[] Of(ReadOnlySpan<Row> rows)
    {
        byte[] text = new byte[(rows.Length * 2 + 1) * DigitsEach];
        for (int at = 0; at < rows.Length; at++)
        {
            WriteHex(text.AsSpan(at * 2 * DigitsEach), rows[at].NameDigest);
            WriteHex(text.AsSpan((at * 2 + 1) * DigitsEach), rows[at].EntryDigest);
        }
        WriteHex(text.AsSpan(^DigitsEach), DigestOf(text.AsSpan(..^DigitsEach)));
        return text;
    }

    private static void WriteHex(Span<byte> into, uint digest)
    {
        for (int at = DigitsEach - 1; at >= 0; at--, digest >>= 4)
            into[at] = (byte)"0123456789ABCDEF"[(int)(digest & 0xF)];
    }

    /// <summary>Null for a text that is no such checks, or whose own digest does not hold.</summary>
    public static PreferenceChecks? Parse(string? text)
    {
        if (text is null || text.Length % (2 * DigitsEach) != DigitsEach)
            return null;
        var rows = new HashSet<Row>();
        uint[] digits = new uint[text.Length / DigitsEach];
        for (int at = 0; at < digits.Length; at++)
        {
            if (
                !uint.TryParse(
                    text.AsSpan(at * DigitsEach, DigitsEach),
                    NumberStyles.AllowHexSpecifier,
                    null,
                    out digits[at]
                )
            )
                return null;
        }
        if (
            Hex(digits[^1]) != text[^DigitsEach..]
            || DigestOf(Encoding.ASCII.GetBytes(text[..^DigitsEach])) != digits[^1]
        )
            return null;
        for (int at = 0; at + 1 < digits.Length; at += 2)
            rows.Add(new(digits[at], digits[at + 1]));
        return new(rows);
    }

    public static Row RowOf(string name, string value)
    {
        byte[] named = Encoding.UTF8.GetBytes(name);
        // A byte that UTF-8 never holds parts the name from the text.
        return new(DigestOf(named), DigestOf([.. named, 0xFF, .. Encoding.UTF8.GetBytes(value)]));
    }

    public static uint NameDigestOf(string name) => DigestOf(Encoding.UTF8.GetBytes(name));

    private static uint DigestOf(ReadOnlySpan<byte> bytes) =>
        BinaryPrimitives.ReadUInt32BigEndian(SHA256.HashData(bytes));

    private static string Hex(uint digest) => digest.ToString("X8", CultureInfo.InvariantCulture);
}
