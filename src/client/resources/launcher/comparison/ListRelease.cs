using System.Globalization;

namespace Engine.ThreadModule;

/// <summary>
/// The release that a file list's header names: a whole number, as the builder writes it, or numbers joined by dots, as
/// another publishing tool may write it ("2.0", "02.00.00"). Releases are compared part by part, a missing part as 0, so
/// that "2", "2.0" and "02" are one release, before "2.9", before "3".
/// </summary>
public sealed class ListRelease : IComparable<ListRelease>
{
    private readonly int[] parts;

    private ListRelease(int[] parts) => this.parts = parts;

    public ListRelease(int whole)
        : this([whole]) { }

    /// <summary>Its first part: the release that a data version of that number names, or one after it.</summary>
    public int Whole => parts[0];

    /// <summary>Whether it is written as a whole number alone.</summary>
    public bool IsWhole => parts.Length == 1;

    /// <summary>Null for a text that is no number, or of parts that are not all whole numbers.</summary>
    public static ListRelease? Parse(string text)
    {
        string[] written = text.Split('.');
        int[] parts = new int[written.Length];
        for (int at = 0; at < written.Length; at++)
        {
            if (!int.TryParse(written[at].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out parts[at]))
                return null;
        }
        return new ListRelease(parts);
    }

    public int CompareTo(ListRelease? other)
    {
        if (other is null)
            return 1;
        for (int at = 0; at < Math.Max(parts.Length, other.parts.Length); at++)
        {
            int order = PartAt(at).CompareTo(other.PartAt(at));
            if (order != 0)
                return order;
        }
        return 0;
    }

    private int PartAt(int at) => at < parts.Length ? parts[at] : 0;

    public static bool operator <(ListRelease one, ListRelease other) => one.CompareTo(other) < 0;

    public static bool operator >(ListRelease one, ListRelease other) => one.CompareTo(other) > 0;

    public static ListRelease Max(ListRelease one, ListRelease other) => one < other ? other : one;

    public override string ToString() =>
        string.Join('.', parts.Select(part => part.ToString(CultureInfo.InvariantCulture)));
}
