using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanes.Runtime.Tests;

/// <summary>
/// A repair of a damaged file and a damaged backup, killed at any step: each start after it keeps all that the repair
/// keeps when nothing stops it, and a backup that holds it is there once that start has saved.
/// </summary>
public sealed class PreferenceRepairTests : IDisposable
{
    private static readonly string[] Wins = ["won_A", "won_B", "won_C", "won_D", "won_E"];

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly TempFolder _folder = new();

    private string Data => _folder.PathOf("data");

    private string FilePath => Path.Combine(Data, "preferences.json");

    public void Dispose() => _folder.Dispose();

    // The file's damage, then the backup's. The backup is the file as the second run found it, A to D; broken part way,
    // it holds what comes before its break.
    public static TheoryData<string, string[]> Repairs =>
        new()
        {
            { "cut inside its first win, a backup broken after C", ["won_A", "won_B", "won_C"] },
            { "missing, a backup broken after C", ["won_A", "won_B", "won_C"] },
            { "no JSON at all, a backup broken after C", ["won_A", "won_B", "won_C"] },
            { "B's value changed, a backup broken after C", ["won_A", "won_B", "won_C", "won_D", "won_E"] },
            { "damaged checks and an unreadable D, a backup broken after D", ["won_A", "won_C", "won_D", "won_E"] },
            { "NULs after its end, a backup broken after C", ["won_A", "won_B", "won_C", "won_D", "won_E"] },
            { "without checks and a number in B, a backup broken after C", ["won_A", "won_B", "won_C", "won_D"] },
        };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void AKillAtAnyStepOfARepairLosesNothingThatTheRepairKeeps(string damage, string[] wins)
    {
        (byte[]? file, byte[] backup) = Damaged(damage);
        Place(file, backup);
        Dictionary<string, string> repaired = new PreferenceFile(FilePath).Read();
        Assert.All(wins, win => Assert.True(repaired.ContainsKey(win), $"The repair lost {win}."));
        AssertABackupHolds(Data, repaired);

        Place(file, backup);
        List<(string Step, string Folder)> moments = Steps(() => new PreferenceFile(FilePath).Read());

        Assert.Contains(moments, moment => moment.Step.StartsWith("rename", StringComparison.Ordinal));
        var failures = new StringBuilder();
        foreach ((string step, string folder) in moments)
        {
            var start = new PreferenceFile(Path.Combine(folder, "preferences.json"));
            Dictionary<string, string> next = start.Read();
            start.Write(next);
            string[] lost = [.. repaired.Keys.Where(key => next.GetValueOrDefault(key) != repaired[key])];
            if (lost.Length > 0)
                failures.AppendLine($"killed after {step}: the next start lost {string.Join(", ", lost)}");
            else if (!HasABackupHolding(folder, repaired))
                failures.AppendLine($"killed after {step}: the next start left no backup that holds what it kept");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    // A disk with no room for the file written again: the repair keeps its copies and the damaged files, and once a
    // save finds room, what it writes becomes the backup, so that damage again before the next start still finds it.
    [Theory]
    [MemberData(nameof(Repairs))]
    public void ARepairThatFindsNoRoomLeavesABackupOnceASaveFindsRoom(string damage, string[] wins)
    {
        (byte[]? file, byte[] backup) = Damaged(damage);
        Place(file, backup);
        KeptFile.Stepped = step =>
        {
            if (step.StartsWith("flush", StringComparison.Ordinal) && step.EndsWith(".draft", StringComparison.Ordinal))
                throw new IOException("No space left on device");
        };
        var run = new PreferenceFile(FilePath);
        Dictionary<string, string> read;
        try
        {
            read = run.Read();
        }
        finally
        {
            KeptFile.Stepped = null;
        }
        Assert.All(wins, win => Assert.True(read.ContainsKey(win), $"The repair lost {win}."));

        run.Write(read);
        AssertABackupHolds(Data, read);
        File.WriteAllBytes(FilePath, [0x00, 0xFF]);
        Dictionary<string, string> next = new PreferenceFile(FilePath).Read();

        Assert.All(read, entry => Assert.Equal(entry.Value, next.GetValueOrDefault(entry.Key)));
    }

    // A save in a run that found the file whole and the backup broken: the backup is kept aside and replaced before the
    // file is, and a kill at any step leaves the old file or the new one, with a backup once the next start has saved.
    [Fact]
    public void AKillAtAnyStepOfASaveLeavesTheOldFileOrTheNew()
    {
        (byte[] file, byte[] backup) = TwoRuns();
        Place(file, backup[..backup.AsSpan().IndexOf("\"won_D\""u8)]);
        var run = new PreferenceFile(FilePath);
        Dictionary<string, string> values = run.Read();
        values["won_F"] = "1";

        List<(string Step, string Folder)> moments = Steps(() => run.Write(values));

        Assert.Contains(moments, moment => moment.Step.StartsWith("link", StringComparison.Ordinal));
        var failures = new StringBuilder();
        foreach ((string step, string folder) in moments)
        {
            var start = new PreferenceFile(Path.Combine(folder, "preferences.json"));
            Dictionary<string, string> next = start.Read();
            start.Write(next);
            if (start.State != PreferenceState.Whole || Wins.Any(win => next.GetValueOrDefault(win) != "1"))
                failures.AppendLine($"killed after {step}: the next start found {start.State}, {next.Count} entries");
            else if (!HasABackupHolding(folder, next))
                failures.AppendLine($"killed after {step}: the next start left no backup that holds what it kept");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    // A build without checks that could keep no copy of a damaged file saved into the backup's place, and marked so:
    // the backup holds the saves made since, and the mark goes once the file is whole again.
    [Fact]
    public void TheSavesThatAnEarlierBuildKeptInTheBackupsPlaceAreRead()
    {
        // Of an unexpected kind, so read without the backup, which holds F only when the mark says so.
        byte[] damaged = """{"won_A":"1","won_B":"1","won_C":"1","won_D":"1","won_E":1}"""u8.ToArray();
        byte[] saved = JsonSerializer.SerializeToUtf8Bytes(Wins.Append("won_F").ToDictionary(win => win, _ => "1"));
        Place(damaged, saved);
        string mark = FilePath + ".saved-in-bak";
        File.WriteAllText(mark, $"{Digest(damaged)}\n{Digest(saved)}\n");

        var store = new PreferenceFile(FilePath);
        Dictionary<string, string> read = store.Read();

        Assert.Equal("1", read.GetValueOrDefault("won_F"));
        Assert.Equal(PreferenceState.Restored, store.State);
        Assert.False(File.Exists(mark));
        Assert.Equal(damaged, File.ReadAllBytes(store.Damage!.Copy!));
        var again = new PreferenceFile(FilePath);
        Assert.Equal(read, again.Read());
        Assert.Equal(PreferenceState.Whole, again.State);

        // A mark that names another file speaks of nothing here: the backup is the older file.
        Place(damaged, saved);
        File.WriteAllText(mark, $"{Digest([.. damaged, 0x20])}\n{Digest(saved)}\n");
        Assert.False(new PreferenceFile(FilePath).Read().ContainsKey("won_F"));
        Assert.False(File.Exists(mark));

        // Nor does one longer than any text, as a hand may leave it; sparse, so that it costs no disk.
        Place(damaged, saved);
        using (var huge = new FileStream(mark, FileMode.Create))
            huge.SetLength(1_100_000_000);
        Assert.False(new PreferenceFile(FilePath).Read().ContainsKey("won_F"));
        Assert.False(File.Exists(mark));
    }

    // The build before the checks keeps them as it found them and changes entries beside them, and writes its file
    // compactly, without this game's line end: such a file is read as it stands, where a hand's or another program's
    // change of the game's own file, in any other form, is damage, and is taken from the backup.
    [Theory]
    [InlineData("as the build before the checks writes it", "2", PreferenceState.Whole)]
    [InlineData("with a line end", "1", PreferenceState.Mended)]
    [InlineData("indented, with no line end", "1", PreferenceState.Mended)]
    [InlineData("with a byte-order mark", "1", PreferenceState.Mended)]
    [InlineData("with a space after it", "1", PreferenceState.Mended)]
    public void AFileThatTheBuildBeforeTheChecksChangedIsReadAsItStands(string form, string kept, PreferenceState state)
    {
        (byte[] file, byte[] backup) = TwoRuns();
        var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(file)!;
        entries["won_B"] = "2";
        byte[] changed = JsonSerializer.SerializeToUtf8Bytes(entries);
        Place(
            form switch
            {
                "with a line end" => [.. changed, (byte)'\n'],
                "indented, with no line end" => JsonSerializer.SerializeToUtf8Bytes(entries, Indented),
                "with a byte-order mark" => [0xEF, 0xBB, 0xBF, .. changed],
                "with a space after it" => [.. changed, (byte)' '],
                _ => changed,
            },
            backup
        );

        var store = new PreferenceFile(FilePath);
        Dictionary<string, string> read = store.Read();

        Assert.Equal((state, kept), (store.State, read["won_B"]));
        Assert.False(read.ContainsKey("~checks"));
        Assert.All(Wins, win => Assert.True(read.ContainsKey(win), win));
    }

    private (byte[]? File, byte[] Backup) Damaged(string damage)
    {
        (byte[] file, byte[] backup) = TwoRuns();
        byte[] brokenAfterC = backup[..backup.AsSpan().IndexOf("\"won_D\""u8)];
        int afterD = backup.AsSpan().IndexOf("\"won_D\":\"1\""u8) + 11;
        byte[] brokenAfterD = [.. backup[..afterD], .. "x\"\u0001"u8];
        return damage.Split(", ")[0] switch
        {
            "cut inside its first win" => (file[..(file.AsSpan().IndexOf("\"won_A\""u8) + 3)], brokenAfterC),
            "missing" => (null, brokenAfterC),
            "no JSON at all" => ([0x00, 0xFF, 0x7B, 0xC3], brokenAfterC),
            "B's value changed" => (Replace(file, "\"won_B\":\"1\"", "\"won_B\":\"2\""), brokenAfterC),
            "NULs after its end" => ([.. file, 0, 0, 0, 0], brokenAfterC),
            "without checks and a number in B" => (
                """{"won_A":"1","won_B":1,"won_C":"1","won_D":"1"}"""u8.ToArray(),
                brokenAfterC
            ),
            _ => (
                Replace(Replace(file, "\"~checks\":\"", "\"~checks\":\"g"), "\"won_D\":\"1\"", "\"won_D\":\"\xFF\""),
                brokenAfterD
            ),
        };
    }

    // A to D saved in one run and E in the next, so that the backup is the file as the second run found it.
    private (byte[] File, byte[] Backup) TwoRuns()
    {
        Directory.CreateDirectory(Data);
        var first = new PreferenceFile(FilePath);
        first.Read();
        first.Write(Wins[..4].ToDictionary(win => win, _ => "1"));
        var second = new PreferenceFile(FilePath);
        second.Read();
        second.Write(Wins.ToDictionary(win => win, _ => "1"));
        return (File.ReadAllBytes(FilePath), File.ReadAllBytes(FilePath + ".bak"));
    }

    // The two files as they were, and nothing else.
    private void Place(byte[]? file, byte[] backup)
    {
        if (Directory.Exists(Data))
            Directory.Delete(Data, recursive: true);
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(FilePath + ".bak", backup);
        if (file is not null)
            File.WriteAllBytes(FilePath, file);
    }

    // Each step of the work that a kill may follow, with the folder as that kill leaves it.
    private List<(string Step, string Folder)> Steps(Action work)
    {
        var moments = new List<(string Step, string Folder)>();
        KeptFile.Stepped = step =>
        {
            if (step.Contains(Data, StringComparison.Ordinal))
                moments.Add((step, Snapshot(moments.Count)));
        };
        try
        {
            work();
        }
        finally
        {
            KeptFile.Stepped = null;
        }
        return moments;
    }

    // What a kill at this moment leaves: the folder as it is. A draft, which its writer holds open, is left out: no
    // start reads one, and the next write takes it away.
    private string Snapshot(int number)
    {
        string into = _folder.PathOf($"killed{number}");
        Directory.CreateDirectory(into);
        foreach (
            string file in Directory.GetFiles(Data).Where(file => !file.EndsWith(".draft", StringComparison.Ordinal))
        )
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        return into;
    }

    private static void AssertABackupHolds(string folder, Dictionary<string, string> values) =>
        Assert.True(HasABackupHolding(folder, values), "No backup holds what the repair kept.");

    private static bool HasABackupHolding(string folder, Dictionary<string, string> values)
    {
        var backup = new PreferenceFile(Path.Combine(folder, "preferences.json.bak"));
        Dictionary<string, string> held = backup.Read();
        return backup.State == PreferenceState.Whole
            && values.All(entry => held.GetValueOrDefault(entry.Key) == entry.Value);
    }

    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        string text = Encoding.Latin1.GetString(bytes);
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    private static string Digest(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));
}
