using System.Globalization;
using System.Text;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Base;
using Entry = Lanes.Client.Tests.UpdateRulesReference.Entry;

namespace Lanes.Client.Tests;

/// <summary>
/// The launcher's readers and its comparison held against the rules written out on their own, over seeded lists,
/// records, version lists and configurations as a stranger writes them. Where the launcher reads on purpose otherwise
/// than the rules' letter, the expectation says so once, below, and why.
/// </summary>
public sealed class StrangersListsTests : IDisposable
{
    private const int Seeds = 400;

    private TestClient? client;

    public void Dispose() => client?.Dispose();

    [Fact]
    public void SeededStrangersListsGiveTheTablesOfTheRules()
    {
        for (int seed = 0; seed < Seeds; seed++)
        {
            var random = new Random(seed);
            string text = StrangersLists.List(random, 1 + random.Next(24), odd: true, crlf: random.Next(3) == 0);
            int current = random.Next(-1, 4);
            HashSet<string> downloaded = [.. StrangersLists.Names.Where(_ => random.Next(5) == 0)];

            var ours = new FileList(text, entry => entry.packageIndex <= current || downloaded.Contains(entry.file));
            Expected expected = ExpectedTables(text, current, downloaded);

            string context = $"seed {seed}:\n{text}";
            Same(
                expected.Package.Order(StringComparer.Ordinal),
                Rows(ours.All.Values).Order(StringComparer.Ordinal),
                context
            );
            Same(expected.Compared, Rows(ours.Compared.Values), context);
            Same(
                expected.Surplus.Select(pair => $"{pair.Key}: {string.Join(";", pair.Value)}"),
                ours.Surplus.OrderBy(pair => pair.Key)
                    .Select(pair => $"{pair.Key}: {string.Join(";", Rows(pair.Value))}"),
                context
            );
        }
    }

    [Fact]
    public void SeededComparisonsFetchWhatTheRulesFetchInTheServersOrder()
    {
        client = new TestClient();
        for (int seed = 0; seed < Seeds; seed++)
        {
            var random = new Random(seed);
            bool crlf = random.Next(4) == 0;
            string server = StrangersLists.List(random, 1 + random.Next(16), odd: false, crlf);
            string local = random.Next(6) == 0 ? "" : StrangersLists.List(random, random.Next(16), odd: false, crlf);
            var serverList = new FileList(server, _ => true);
            var localList = new FileList(local, _ => true);
            var (record, recordText) = StrangersRecord(random, serverList);
            Directory.CreateDirectory(AppConst.LocalDownPath);
            File.WriteAllText(LoadDownSuccessFile.filePath, recordText, new UTF8Encoding(random.Next(2) == 0));
            // A record counts for a file only while the file it names is staged: one that is gone is fetched again.
            StageSome(random, record.Keys);

            Dictionary<string, string>? ours = ReadRecord();
            List<DownloadBaseData> fetched = ThreadContrastHotfixEvent.Contrast(localList, serverList, ours);

            var staged = record.Keys.Where(name => File.Exists(StagingFolder.PathOf(name))).ToHashSet();
            var counted = UpdateRulesReference
                .ParseRecord(recordText)
                .Where(pair => staged.Contains(pair.Key))
                .ToDictionary();
            var (fetch, bytes) = UpdateRulesReference.Compare(
                AsOurs(server, 1000, new HashSet<string>()),
                AsOurs(local, 1000, new HashSet<string>()),
                counted
            );
            string context = $"seed {seed}:\n{server}\n---\n{local}\n---\n{recordText}";
            if (serverList.DoubledName is not null || localList.DoubledName is not null)
                continue;
            Same(fetch.Select(Row), fetched.Select(Row), context);
            Assert.Equal(bytes, fetched.Sum(entry => entry.bytes));
        }
    }

    private static void Same(IEnumerable<string> expected, IEnumerable<string> actual, string context)
    {
        (string[] wanted, string[] got) = ([.. expected], [.. actual]);
        if (!wanted.SequenceEqual(got))
            Assert.Fail($"{context}\nexpected:\n{string.Join('\n', wanted)}\nactual:\n{string.Join('\n', got)}");
    }

    // ---- what the launcher reads on purpose otherwise than the rules' letter ----

    // 1. A carriage return before a line feed ends the line: a list saved with CR LF names the same files with the
    //    same check fields, so that a release re-saved by another editor is not fetched whole again for nothing.
    // 2. A size is read as 64 bits, since the build side writes it so: a file of more than 2 GiB is fetched and checked,
    //    not left out of an update that is then recorded as complete without it.
    // 3. A negative size, which no file has, reads as 0, so that no total of bytes to fetch can go below what it is.
    // 4. A name is known by the one place that it names below the folder ("a//b", "./a", "x/../a" and "a\b" are
    //    spellings of one place), and one that leads out of the folder stays as it is written, to be refused by name.
    // 5. A list that gives one place two different entries is broken and names no file: the file on the disk can
    //    match only one of them, and the rule's two tables (the first line in one, the last in the other) would
    //    disagree about its check field and its package. The same entry twice is one entry.
    private sealed record Expected(
        HashSet<string> Package,
        List<string> Compared,
        SortedDictionary<int, List<string>> Surplus
    );

    private static Expected ExpectedTables(string text, int current, HashSet<string> downloaded)
    {
        UpdateRulesReference.ParsedList list = AsOurs(text, current, downloaded);
        if (list.Package.Count == 0)
            return new([], [], []);
        return new(
            [.. list.Package.Values.Select(Row)],
            [.. list.ComparedOrder.Select(name => Row(list.Compared[name]))],
            new(list.Surplus.ToDictionary(pair => pair.Key, pair => pair.Value.Select(Row).ToList()))
        );
    }

    /// <summary>The rules' tables of a list, read with the launcher's five departures above.</summary>
    private static UpdateRulesReference.ParsedList AsOurs(string text, int current, IReadOnlySet<string> downloaded)
    {
        var kept = new List<string>();
        var firstOf = new Dictionary<string, string>(StringComparer.Ordinal);
        bool broken = false;
        string[] lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (UpdateRulesReference.ParseLine(line, SizeAsOurs) is not { } entry)
                continue;
            string[] fields = line.Split('|');
            fields[0] = KnownName(entry.Name);
            string same = SameEntryKey(entry);
            if (firstOf.TryGetValue(fields[0], out string? earlier))
            {
                broken |= earlier != same;
                continue;
            }
            firstOf[fields[0]] = same;
            kept.Add(string.Join('|', fields));
        }
        return UpdateRulesReference.ParseList(
            broken ? "" : string.Join('\n', [lines[0], .. kept]),
            current,
            downloaded,
            SizeAsOurs
        );
    }

    // Sizes of 64 bits, a negative one read as 0.
    private static long? SizeAsOurs(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long size)
            ? Math.Max(size, 0)
            : null;

    private static string KnownName(string name) =>
        PathGuard.TryNormalize(name, out string? normalized) ? normalized : name;

    // Two entries are one when their digests agree in either case, their sizes as numbers and their packages.
    private static string SameEntryKey(Entry entry) =>
        $"{entry.Check.Split('=')[0].TrimEnd('@').ToUpperInvariant()}|{entry.Size}|{entry.Package}";

    private static string Row(Entry entry) => $"{entry.Name}|{entry.Check}|{entry.Size}|{entry.Package}";

    private static string Row(DownloadBaseData entry) => $"{entry.file}|{entry.md5}|{entry.bytes}|{entry.packageIndex}";

    private static IEnumerable<string> Rows(IEnumerable<DownloadBaseData> entries) => entries.Select(Row);

    private static (Dictionary<string, string> Record, string Text) StrangersRecord(Random random, FileList server)
    {
        var text = new StringBuilder();
        var names = new Dictionary<string, string>();
        foreach (DownloadBaseData entry in server.Compared.Values.Where(_ => random.Next(3) == 0))
        {
            string check = random.Next(3) == 0 ? StrangersLists.CheckField(random) : entry.md5;
            names[entry.file] = check;
            text.Append(
                random.Next(8) switch
                {
                    0 => $"{entry.file}|{check}|extra\n",
                    1 => $"{entry.file}|{check}\r\n",
                    2 => "\n",
                    _ => UpdateRulesReference.RecordLine(entry.file, check),
                }
            );
        }
        return (names, text.ToString());
    }

    private static void StageSome(Random random, IEnumerable<string> names)
    {
        if (Directory.Exists(StagingFolder.Dir))
            Directory.Delete(StagingFolder.Dir, recursive: true);
        foreach (string name in names)
        {
            if (random.Next(4) == 0 || StagingFolder.PathOf(name) is not { } path)
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "staged");
        }
    }

    private static Dictionary<string, string>? ReadRecord()
    {
        var mediator = ThreadParseSuccessFileEventMediator.Instance;
        Dictionary<string, string>? read = null;
        mediator.Remove();
        mediator.actionCallBack = record => read = record;
        new ThreadParseSuccessFileEvent().OnUpdate();
        mediator.OnUpdateCheck();
        mediator.Remove();
        return read;
    }
}
