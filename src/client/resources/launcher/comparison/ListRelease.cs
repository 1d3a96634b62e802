using System.Globalization;

namespace Engine.ThreadModule;

/// <summary>
/// The release that a file list's header names: a whole number, as the builder writes it, or numbers joined by dots, as
/// another publishing tool may write it ("2.0", "02.00.00", "2.20270102175156"). Releases are compared part by part as
/// numbers, a missing part as 0, so that "2", "2.0" and "02" are one release, before "2.9", before "2.10", before "3".
/// The first part is the data version, a 32-bit number as the version service's; a later one may be of any length, as a
/// build's stamp is, and must not make the list pass for one that names no release.
/// </summary>
public sealed class ListRelease : IComparable<ListRelease>
{
    // The later parts, each without its leading zeros, so that a longer one is a larger number.
    private readonly string[] later;

    private ListRelease(int whole, string[] later) => (Whole, this.later) = (whole, later);

    public ListRelease(int whole)
        : this(whole, []) { }

    /// <summary>Its first part: the release that a data version of that number names, or one after it.</summary>
    public int Whole { get; }

    /// <summary>Whether it is written as a whole number alone.</summary>
    public bool IsWhole => later.Length == 0;

    /// <summary>Null for a text that is no number, or of parts that are not all whole numbers.</summary>
    public static ListRelease? Parse(string text)
    {
        string[] written = [.. text.Split('.').Select(part => part.Trim())];
        if (
            !int.TryParse(written[0], NumberStyles.None, CultureInfo.InvariantCulture, out int whole)
            || !written.Skip(1).All(part => part.Length > 0 && part.All(char.IsAsciiDigit))
        )
            return null;
        return new ListRelease(whole, [.. written.Skip(1).Select(part => part.TrimStart('0'))]);
    }

    /// <summary>
    /// Whether a text is whole numbers joined by dots, whatever their size: one that <see cref="Parse"/> gives no release
    /// for is then past every release that a data version can be, and newer than any. Any other text, with a sign,
    /// letters or nothing, names no release that it could be told older or newer by.
    /// </summary>
    public static bool IsNumbers(string text) =>
        text.Split('.').All(part => part.Trim() is { Length: > 0 } digits && digits.All(char.IsAsciiDigit));

    public int CompareTo(ListRelease? other)
    {
        if (other is null)
            return 1;
        int order = Whole.CompareTo(other.Whole);
        for (int at = 0; order == 0 && at < Math.Max(later.Length, other.later.Length); at++)
        {
            string one = PartAt(at);
            string another = other.PartAt(at);
            order =
                one.Length != another.Length
                    ? one.Length.CompareTo(another.Length)
                    : string.CompareOrdinal(one, another);
        }
        return Math.Sign(order);
    }

    // A missing part is 0, which is written as no digit at all.
    private string PartAt(int at) => at < later.Length ? later[at] : "";

    public static bool operator <(ListRelease one, ListRelease other) => one.CompareTo(other) < 0;

    public static bool operator >(ListRelease one, ListRelease other) => one.CompareTo(other) > 0;

    public static ListRelease Max(ListRelease one, ListRelease other) => one < other ? other : one;

    public override string ToString() =>
        string.Join(
            '.',
            [Whole.ToString(CultureInfo.InvariantCulture), .. later.Select(part => part.Length == 0 ? "0" : part)]
        );
}
