/*
 * Feeds file lists written by hand to the two readers of that form, FileList and AssetVersionFile,
 * and checks that both get the same entries out of them. Records is the shared source: Write turns
 * it into text, and the tests compare what was read against it or against values spelled out. The
 * line ending and the presence of a final one vary between cases.
 */
using System.Text;
using Engine.ThreadModule;

namespace Lanes.Client.Tests;

// File lists as a publisher who knows only the line form writes them: a header, then "name|digest@=size", with or
// without a package index after a further "|", written with LF or CRLF, the last line ended or not.
public sealed class StrangerFileListTests
{
    /// <summary>
    /// Each record strains one part of a line: no package at all, an upper-case digest with size 0,
    /// a name holding "@" and a space with a field after the package, and a non-ASCII name with a
    /// package that is no number.
    /// </summary>
    private static readonly (string Name, string Check, long Size, string? Package)[] Records =
    [
        ("lua/main.lua", "0cc175b9c0f1b6a831c399e269772661", 12, null),
        ("ui/My Screen.bundle", "92EB5FFEE6AE2FEC3AD71C777531578F", 0, "2"),
        ("art/a@b c.png", "4a8a08f09d37b73795649038408b5f33", 2147483647, "1|extra field"),
        ("sheets/表😀.byte", "8277e0910d750195b448797616e091ad", 7, "not a number"),
    ];

    [Theory]
    [InlineData("\n", true)]
    [InlineData("\n", false)]
    [InlineData("\r\n", true)]
    [InlineData("\r\n", false)]
    public void AStrangersListIsReadEntryForEntry(string lineEnd, bool lastLineEnded)
    {
        string text = Write("7", lineEnd, lastLineEnded);

        // The predicate splits the entries: those it accepts go to Compared, the others to Surplus
        // under their package index. A missing or unreadable index counts as 0 and so passes,
        // while 2 does not.
        var list = new FileList(text, entry => entry.packageIndex <= 1);

        Assert.Equal(7, list.Version);
        // Here md5 keeps the digest together with "@=" and the size, unlike in AssetVersionFile,
        // where it is the digest alone.
        Assert.Equal(
            [
                ("lua/main.lua", "0cc175b9c0f1b6a831c399e269772661@=12", 12L, 0),
                ("ui/My Screen.bundle", "92EB5FFEE6AE2FEC3AD71C777531578F@=0", 0L, 2),
                ("art/a@b c.png", "4a8a08f09d37b73795649038408b5f33@=2147483647", 2147483647L, 1),
                ("sheets/表😀.byte", "8277e0910d750195b448797616e091ad@=7", 7L, 0),
            ],
            Records.Select(record => list.All[record.Name]).Select(e => (e.file, e.md5, e.bytes, e.packageIndex))
        );
        Assert.Equal(["lua/main.lua", "art/a@b c.png", "sheets/表😀.byte"], list.Compared.Keys);
        Assert.Equal(["ui/My Screen.bundle"], list.Surplus[2].Select(entry => entry.file));
    }

    // The build side's own reader of the same form gives the names, digests and sizes as written.
    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r\n", false)]
    public void TheBuildSidesReaderTakesTheSameList(string lineEnd, bool lastLineEnded)
    {
        var file = new AssetVersionFile("hotfix_ver.txt");

        Assert.True(file.Deserialize(Write("7", lineEnd, lastLineEnded)));

        Assert.Equal("7", file.version);
        Assert.Equal(
            Records.Select(record => (record.Name, record.Check, record.Size)),
            file.Select(pair => (pair.Value.name, pair.Value.md5, pair.Value.size))
        );
    }

    private static string Write(string version, string lineEnd, bool lastLineEnded)
    {
        var text = new StringBuilder($"dataTime=2027-01-01,version={version},svn=0{lineEnd}");
        for (int i = 0; i < Records.Length; i++)
        {
            var (name, check, size, package) = Records[i];
            text.Append(name).Append('|').Append(check).Append("@=").Append(size);
            if (package is not null)
                text.Append('|').Append(package);
            // Without the final line end, the last record must be closed by the end of the text.
            if (i < Records.Length - 1 || lastLineEnded)
                text.Append(lineEnd);
        }
        return text.ToString();
    }
}
