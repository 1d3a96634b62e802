using System.Globalization;
using System.Text;

namespace Lanes.Client.Tests;

/// <summary>
/// The update's file formats and comparison written out once more from their rules alone, to hold the launcher's
/// own readers against: the file list and the download record, the comparison of two lists, the build side's
/// version list, the start-up configuration and the list of downloaded bundles.
/// </summary>
internal static class UpdateRulesReference
{
    internal sealed record Entry(string Name, string Check, long Size, int Package);

    internal sealed class ParsedList
    {
        // Insertion order is the order of first appearance; a later line for a name replaces its entry in place.
        public List<string> ComparedOrder { get; } = [];
        public Dictionary<string, Entry> Compared { get; } = new(StringComparer.Ordinal);
        public SortedDictionary<int, List<Entry>> Surplus { get; } = [];
        public Dictionary<string, Entry> Package { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The rule's size: a 32-bit signed integer, or none.</summary>
    public static long? Size32(string text) => TryInt(text, out int size) ? size : null;

    /// <summary>One line of a file list after the header, or none when the line is skipped.</summary>
    /// <param name="sizeOf">How the size is read; the rule's own when none.</param>
    public static Entry? ParseLine(string line, Func<string, long?>? sizeOf = null)
    {
        if (line.Length == 0)
            return null;
        string[] fields = line.Split('|');
        if (fields.Length < 2)
            return null;
        string name = fields[0];
        string check = fields[1];
        if (name.Length == 0 || check.Length == 0)
            return null;
        string[] halves = check.Split('=');
        if (halves.Length != 2 || (sizeOf ?? Size32)(halves[1]) is not { } size)
            return null;
        int package = fields.Length > 2 && TryInt(fields[2], out int index) ? index : 0;
        return new Entry(name, check, size, package);
    }

    /// <summary>
    /// A decimal 32-bit integer in the framework's usual integer form: an optional sign, and white space at either
    /// end (so the carriage return of a line ended in CR LF still reads).
    /// </summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static ParsedList ParseList(
        string text,
        int currentPackage,
        IReadOnlySet<string> downloaded,
        Func<string, long?>? sizeOf = null
    )
    {
        var list = new ParsedList();
        string[] lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            if (ParseLine(lines[i], sizeOf) is not { } entry)
                continue;
            list.Package.TryAdd(entry.Name, entry);
            if (entry.Package <= currentPackage || downloaded.Contains(entry.Name))
            {
                if (!list.Compared.ContainsKey(entry.Name))
                    list.ComparedOrder.Add(entry.Name);
                list.Compared[entry.Name] = entry;
            }
            else
            {
                if (!list.Surplus.TryGetValue(entry.Package, out var deferred))
                    list.Surplus[entry.Package] = deferred = [];
                deferred.Add(entry);
            }
        }
        return list;
    }

    /// <summary>The record of files fetched by an interrupted update; none when there is no record file.</summary>
    public static Dictionary<string, string> ParseRecord(string text)
    {
        var record = new Dictionary<string, string>(StringComparer.Ordinal);
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        foreach (string line in text.Split('\n'))
        {
            if (line.Length == 0)
                continue;
            string[] fields = line.Split('|');
            if (fields.Length != 2)
                continue;
            record[fields[0]] = fields[1];
        }
        return record;
    }

    public static string RecordLine(string name, string check) => $"{name}|{check}\n";

    /// <summary>The server's entries to fetch, in the server list's order, and their total size.</summary>
    public static (List<Entry> Fetch, long Bytes) Compare(
        ParsedList server,
        ParsedList local,
        IReadOnlyDictionary<string, string>? record
    )
    {
        var fetch = new List<Entry>();
        long bytes = 0;
        foreach (string name in server.ComparedOrder)
        {
            Entry entry = server.Compared[name];
            string last = record is not null && record.TryGetValue(name, out var recorded) ? recorded : "";
            if (last == entry.Check)
                continue;
            if (local.Compared.TryGetValue(name, out var kept) && kept.Check == entry.Check)
                continue;
            fetch.Add(entry);
            bytes += entry.Size;
        }
        return (fetch, bytes);
    }

    /// <summary>
    /// Whether a listed name stays inside the folder it is joined to. The rule joins the hot-update folder and the
    /// name as they are; a name that climbs out of it, or is rooted, would write elsewhere on the player's machine,
    /// which no update may do.
    /// </summary>
    public static bool StaysInside(string folder, string name)
    {
        string root = Path.GetFullPath(folder).TrimEnd('/') + "/";
        string full = Path.GetFullPath(root + name);
        return full.StartsWith(root, StringComparison.Ordinal) && full.Length > root.Length;
    }

    // ---- the build side's version list ----

    internal sealed record VersionRecord(string Name, string Md5, long Size);

    public static string WriteVersionList(string date, string version, IEnumerable<VersionRecord> records)
    {
        var text = new StringBuilder($"dataTime={date},version={version},svn=0\n");
        foreach (var record in records)
            text.Append(CultureInfo.InvariantCulture, $"{record.Name}|{record.Md5}@={record.Size}\n");
        return text.ToString();
    }

    /// <summary>
    /// The build side's reader: the header's second and fourth pieces, then every non-empty line's name, MD5 and
    /// size; false on the first failure, with the records before it kept.
    /// </summary>
    public static (bool Ok, string? Date, string? Version, List<VersionRecord> Records) ReadVersionList(string? content)
    {
        var records = new List<VersionRecord>();
        if (string.IsNullOrEmpty(content))
            return (false, null, null, records);
        string[] lines = content.Split('\n');
        string[] header = lines[0].Split(',', '=');
        if (header.Length < 4)
            return (false, null, null, records);
        string date = header[1];
        string version = header[3];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            string[] pieces = lines[i].Split(["|", "@="], StringSplitOptions.None);
            if (
                pieces.Length < 3
                || !long.TryParse(pieces[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out long size)
                || !names.Add(pieces[0])
            )
                return (false, date, version, records);
            records.Add(new VersionRecord(pieces[0], pieces[1], size));
        }
        return (true, date, version, records);
    }

    // ---- the start-up configuration ----

    /// <summary>The configuration's plain text cut into keys and values; a later key replaces an earlier one.</summary>
    public static Dictionary<string, string> ParseConfig(string plain)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in plain.Split('\r', '\n'))
        {
            int equals = piece.IndexOf('=');
            if (equals <= 0)
                continue;
            table[piece[..equals]] = piece[(equals + 1)..];
        }
        return table;
    }

    /// <summary>An integer of the configuration: -1 when missing, 0 when it is no integer.</summary>
    public static int ConfigInt(IReadOnlyDictionary<string, string> table, string key) =>
        !table.TryGetValue(key, out var value) ? -1
        : TryInt(value, out int number) ? number
        : 0;

    // ---- the list of downloaded bundles ----

    public static HashSet<string> ReadBundleList(string text) => [.. text.Split('\n').Where(line => line.Length > 0)];

    /// <summary>What one batch appends to the list: each new, non-empty path once, in the batch's order.</summary>
    public static string AppendBundles(HashSet<string> known, IEnumerable<string> paths)
    {
        var text = new StringBuilder();
        foreach (string path in paths)
            if (path.Length > 0 && known.Add(path))
                text.Append(path).Append('\n');
        return text.ToString();
    }
}
