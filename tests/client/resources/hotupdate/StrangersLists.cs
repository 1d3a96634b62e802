/*
 * Makes up file lists from weighted random choices: List writes a first line and then calls Line,
 * which joins a Name, a CheckField and sometimes a package field with '|'. The draws come from the
 * caller's Random, so one seed gives one text. Adding, removing or reordering a draw or an array
 * item changes what existing seeds produce.
 */
using System.Text;

namespace Lanes.Client.Tests;

/// <summary>
/// Seeded file lists as a stranger who read only the line form might write them: every field at its edges, blank and
/// space-only lines, trailing spaces, CR LF, names given twice, names with odd characters and names that lead out of
/// the folder.
/// </summary>
internal static class StrangersLists
{
    /// <summary>
    /// Two names differ only in case, and some hold '=' or '@', which also occur in check fields.
    /// None holds '|' or a line feed, since either would split the entry.
    /// </summary>
    public static readonly string[] Names =
    [
        "lua/main.lua",
        "ui/My Screen.bundle",
        "art/a@b c.png",
        "sheets/表😀.byte",
        "a=b/c=d.txt",
        " lead.txt",
        "trail.txt ",
        "x/y.txt",
        "Common/UI/panel.ab",
        "LuaCode/LuaCode.ab",
        "%2e%2e/esc.txt",
        "q?x#y&z.byte",
        "UPPER/Case.TXT",
        "upper/case.txt",
    ];

    // Names that lead out of the folder, or are rooted, or spell one place twice.
    public static readonly string[] OddNames =
    [
        "../evil.txt",
        "../../etc/evil",
        "/abs/evil",
        "a//b.txt",
        "./x/y.txt",
        "x/../y.txt",
        "..\\evil2.txt",
        "a\\b.txt",
    ];

    /// <summary>
    /// 2147483647 and 2147483648 lie on either side of the int limit, and 9999999999 needs 64 bits.
    /// </summary>
    public static readonly string[] Sizes =
    [
        "0",
        "1",
        "12",
        "2147483647",
        "2147483648",
        "9999999999",
        "-1",
        "-2147483648",
        " 12",
        "12 ",
        "+5",
        "007",
        "",
        "abc",
        "1e3",
        "0x10",
        "1.5",
        "١٢",
    ];

    /// <summary>
    /// The last two hold a '|' of their own, so they give the line one field more than usual.
    /// </summary>
    public static readonly string[] PackageFields =
    [
        "0",
        "1",
        "2",
        "3",
        "-2",
        "x",
        "",
        " 4",
        "99999999999",
        "1|extra",
        "2|",
    ];

    /// <summary>
    /// 16 bytes give 32 hex digits, in lower case half of the time. The "is var" pattern matches
    /// whatever it is given and serves only to name the string for both branches.
    /// </summary>
    public static string Digest(Random random) =>
        Convert.ToHexString(random.GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 16))
            is var hex
        && random.Next(2) == 0
            ? hex.ToLowerInvariant()
            : hex;

    /// <summary>
    /// Seven draws in twelve give the usual digest, "@=" and size. The others leave out a part or
    /// add one, and the size itself may still be unreadable.
    /// </summary>
    public static string CheckField(Random random) =>
        random.Next(12) switch
        {
            0 => "",
            1 => Digest(random) + Sizes[random.Next(Sizes.Length)],
            2 => Digest(random) + "@=" + Sizes[random.Next(Sizes.Length)] + "=1",
            3 => "@=" + Sizes[random.Next(Sizes.Length)],
            4 => Digest(random) + "=" + Sizes[random.Next(Sizes.Length)],
            _ => Digest(random) + "@=" + Sizes[random.Next(Sizes.Length)],
        };

    /// <summary>
    /// Without odd, a draw of 1 falls to the last arm, so names from OddNames do not appear.
    /// </summary>
    public static string Name(Random random, bool odd) =>
        random.Next(10) switch
        {
            0 => "",
            1 when odd => OddNames[random.Next(OddNames.Length)],
            _ => Names[random.Next(Names.Length)],
        };

    public static string Line(Random random, bool odd)
    {
        switch (random.Next(14))
        {
            case 0:
                return "";
            case 1:
                return "   ";
            case 2:
                return Name(random, odd);
        }
        var line = new StringBuilder(Name(random, odd)).Append('|').Append(CheckField(random));
        // Two full lines in three have no package field at all, which differs from an empty one.
        if (random.Next(3) == 0)
            line.Append('|').Append(PackageFields[random.Next(PackageFields.Length)]);
        if (random.Next(8) == 0)
            line.Append(' ', 1 + random.Next(2));
        return line.ToString();
    }

    public static string List(Random random, int lines, bool odd = true, bool crlf = false)
    {
        string end = crlf ? "\r\n" : "\n";
        // One list in six has an entry where the header belongs, which shows how a reader treats
        // the first line. This line is not counted in lines.
        var text = new StringBuilder(
            random.Next(6) == 0
                ? "lua/main.lua|0cc175b9c0f1b6a831c399e269772661@=1"
                : "dataTime=2027-01-01,version=7,svn=0"
        ).Append(end);
        // The last line gets its line end only half of the time; the earlier ones always do, or
        // two entries would run together.
        for (int i = 0; i < lines; i++)
            text.Append(Line(random, odd)).Append(i < lines - 1 || random.Next(2) == 0 ? end : "");
        return text.ToString();
    }
}
