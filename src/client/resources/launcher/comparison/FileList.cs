using System.Globalization;
using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Engine.ThreadModule;

/// <summary>
/// A parsed "hotfix_ver.txt": after a header, one line "name|digest@=size|package index" for each file. Every table is
/// read from the same entries. Each entry is known by the place that its name resolves to, as the files are placed, so
/// two spellings of one place are one name. A list that names a file twice with different entries is broken, and names
/// no file; the same entry twice is one entry.
/// </summary>
public sealed class FileList
{
    private const string VersionKey = "version";

    /// <param name="isDue">Whether an entry counts now, or waits for its resource package.</param>
    public FileList(string text, Func<DownloadBaseData, bool> isDue)
    {
        (Release, UnnamedRelease) = HeaderRelease(text);
        foreach (
            DownloadBaseData entry in AssetVersionFile.RecordLinesOf(text).Select(Entry).OfType<DownloadBaseData>()
        )
        {
            if (All.TryGetValue(entry.file, out DownloadBaseData? earlier))
            {
                if (IsSame(earlier, entry))
                    continue;
                DoubledName = entry.file;
                (All, Compared, Surplus) = ([], [], []);
                return;
            }

            All.Add(entry.file, entry);
            if (isDue(entry))
                Compared.Add(entry.file, entry);
            else if (!Surplus.TryAdd(entry.packageIndex, [entry]))
                Surplus[entry.packageIndex].Add(entry);
        }
    }

    public OrderedDictionary<string, DownloadBaseData> Compared { get; private set; } = [];

    /// <summary>The entries that wait, by resource package.</summary>
    public Dictionary<int, List<DownloadBaseData>> Surplus { get; private set; } = [];

    public Dictionary<string, DownloadBaseData> All { get; private set; } = [];

    /// <summary>The first name that the list gives two different entries, which makes it a broken list.</summary>
    public string? DoubledName { get; }

    /// <summary>The release that the list is of, from its header's "version=N" in any case; null without one.</summary>
    public ListRelease? Release { get; }

    /// <summary>
    /// What the header gives after "version=" where that names no release: a sign, letters or nothing, which no release
    /// can be told older or newer than. Null where it gives a number, numbers joined by dots, or no version at all.
    /// </summary>
    public string? UnnamedRelease { get; }

    /// <summary>The data version of the release that the list is of, where its header gives it as a whole number alone.</summary>
    public int? Version => Release is { IsWhole: true } release ? release.Whole : null;

    private static bool IsSame(DownloadBaseData one, DownloadBaseData other) =>
        CheckField.Same(one.md5, other.md5) && one.packageIndex == other.packageIndex;

    /// <summary>Whether a list's text names a file at all, read as everywhere else: a broken list names none.</summary>
    public static bool NamesAFile(string text) => new FileList(text, _ => true).All.Count > 0;

    /// <summary>The name that a line of a list gives, as the list knows it; null for a malformed line.</summary>
    public static string? NameOf(string line) => ListLine.Read(line) is { } entry ? Known(entry.Name) : null;

    // Null for a malformed line.
    private static DownloadBaseData? Entry(string line) =>
        ListLine.Read(line) is { } entry
            ? new DownloadBaseData(Known(entry.Name), entry.CheckField, entry.Size)
            {
                packageIndex = entry.PackageIndex,
            }
            : null;

    // The header is "dataTime=DAY,version=N,svn=0", as the builder writes it. One written by hand may differ in case
    // and in spaces about its pieces, and start with the mark of UTF-8 that an editor puts first; one written by another
    // tool may give its version in parts, as "2.0". It names its release all the same, and must not pass for a list that
    // names none, which is taken whatever release the player has.
    // A number past every data version is newer than any release, and is no release's number either.
    private static (ListRelease? Release, string? Unnamed) HeaderRelease(string text)
    {
        int end = text.IndexOf('\n');
        foreach (string piece in (end < 0 ? text : text[..end]).TrimStart('\uFEFF').Split(','))
        {
            int equals = piece.IndexOf('=');
            if (equals < 0 || !piece[..equals].Trim().Equals(VersionKey, StringComparison.OrdinalIgnoreCase))
                continue;
            string given = piece[(equals + 1)..];
            ListRelease? release = ListRelease.Parse(given);
            return (release, release is null && !ListRelease.IsNumbers(given) ? given.TrimEnd('\r') : null);
        }
        return (null, null);
    }

    // A name that leads out of the folder is kept as it stands, so that the update that lists it is kept out by name.
    private static string Known(string listed) =>
        PathGuard.TryNormalize(listed, out string? normalized) ? normalized : listed;
}
