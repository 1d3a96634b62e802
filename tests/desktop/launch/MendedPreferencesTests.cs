using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Wins that the game itself saved, then damaged as a disk or another program damages them: every win that the backup
/// holds stays, whatever byte changed, and each damage is told.
/// </summary>
public sealed class MendedPreferencesTests
{
    private static readonly string[] EarlierWins = ["won_A", "won_B", "won_C", "won_D"];

    // A byte anywhere in the file, changed to any other: the JSON may break there, or stay whole with a win's name or
    // a launcher record changed.
    [Fact]
    public void NoOneByteChangeLosesAWinThatTheBackupHolds()
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        var random = new Random(42);
        var failures = new StringBuilder();

        for (int trial = 0; trial < 40; trial++)
        {
            int at = random.Next(file.Length);
            byte[] damaged = [.. file];
            damaged[at] = (byte)((damaged[at] + random.Next(1, 256)) % 256);
            Restore(game, damaged, backup);

            (int exitCode, string said) = game.Attempt();

            Dictionary<string, string> kept = AsTheGameLeftIt(game);
            string[] lost = [.. EarlierWins.Where(win => kept.GetValueOrDefault(win) != "1")];
            string change = $"byte {at} ({(char)file[at]} to 0x{damaged[at]:X2})";
            if (exitCode != 0 || !said.Contains("STARTED kept", StringComparison.Ordinal) || said.Contains("DIALOG"))
                failures.AppendLine($"{change}: no plain start, exit code {exitCode}: {said}");
            else if (lost.Length > 0)
                failures.AppendLine($"{change}: lost {string.Join(", ", lost)}");
            else if (!said.Contains($"{PathOf(game)}, ", StringComparison.Ordinal))
                failures.AppendLine($"{change}: not told");
        }

        Assert.True(failures.Length == 0, failures.ToString());
    }

    // Well-formed JSON still: a win's name with one letter changed, or the package's record become another number,
    // which must not be taken for a new package.
    [Theory]
    [InlineData("a win's name")]
    [InlineData("the package's record")]
    public void AWellFormedChangeIsNoticedAndTakenFromTheBackup(string what)
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        string record = new PreferenceFile(PathOf(game)).Read()["local_game_ver"];
        string text = Encoding.UTF8.GetString(file);
        string damaged =
            what == "a win's name"
                ? text.Replace("\"won_B\"", "\"wonyB\"", StringComparison.Ordinal)
                : text.Replace(
                    $"\"local_game_ver\":\"{record}\"",
                    $"\"local_game_ver\":\"{record}1\"",
                    StringComparison.Ordinal
                );
        Assert.NotEqual(text, damaged);
        Restore(game, Encoding.UTF8.GetBytes(damaged), backup);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.Contains($"{PathOf(game)}, had 1 entry damaged, which was taken back", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins, win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal(record, kept["local_game_ver"]);
        Assert.Equal(damaged, File.ReadAllText(PathOf(game) + ".damaged"));
    }

    // The backup broken too, past the wins it holds, as a disk that lost its last block leaves it: what it holds before
    // its break stands in for the file's damage as the rest of it would, whatever became of the file.
    [Theory]
    [InlineData("a stray byte in a win")]
    [InlineData("cut inside its checks")]
    [InlineData("missing")]
    public void ABackupBrokenPastItsWinsStillGivesThem(string file)
    {
        using var game = new Installation("kept");
        (byte[] whole, byte[] backup) = FiveWinsFourInTheBackup(game);
        int at = whole.AsSpan().IndexOf("\"won_B\":\"1\""u8);
        byte[] damaged = file switch
        {
            "a stray byte in a win" => [.. whole[..(at + 9)], 0x01, .. whole[(at + 10)..]],
            "cut inside its checks" => whole[..40],
            _ => [],
        };
        Restore(game, damaged, backup[..^2]);
        if (file == "missing")
            File.Delete(PathOf(game));

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Contains("it was damaged too, and only what came before its break could be read", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins, win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal(backup[..^2], File.ReadAllBytes(PathOf(game) + ".bak.damaged"));
    }

    // A player's first run, which has no backup yet: the file cut inside its last win keeps every win before it.
    [Fact]
    public void AFirstRunsFileCutInsideItsLastWinKeepsTheWinsBeforeIt()
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run(Wins(EarlierWins.Append("won_E"))));
        Assert.False(File.Exists(PathOf(game) + ".bak"));
        byte[] file = File.ReadAllBytes(PathOf(game));
        int last = file.AsSpan().LastIndexOf("\"won_"u8);
        Assert.True(last > file.AsSpan().IndexOf("\"won_D\""u8), "won_D is not before the last win.");
        byte[] cut = file[..(last + 4)];
        File.WriteAllBytes(PathOf(game), cut);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(said.Split('\n'), line => line.Contains($"{PathOf(game)}, ", StringComparison.Ordinal));
        Assert.Contains("lost", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins, win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal(cut, File.ReadAllBytes(PathOf(game) + ".damaged"));
    }

    // The whole object wrapped in another, as a program that keeps its own records beside ours may leave it: no object
    // of texts, so the backup is read.
    [Fact]
    public void AFileWrappedInAnotherObjectIsReadFromTheBackup()
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        byte[] wrapped = [.. "{\"x\":"u8, .. file, .. "}"u8];
        Restore(game, wrapped, backup);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Contains($"{PathOf(game)}, could not be read, so the copy from before your last change was used", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins, win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal(wrapped, File.ReadAllBytes(PathOf(game) + ".damaged"));
    }

    // Longer than an entry may be, written by another program into a file of the earlier form: that entry is damage,
    // set aside with the file's copy, and the saves go on, with the entries after it read. One longer than any text
    // that the runtime can hold makes a file longer than a preferences file may be: the whole of it is damage, kept
    // aside unread, and the backup is read in its place; a first run's file has none, and the game starts afresh.
    [Theory]
    [InlineData(17_000_000)]
    [InlineData(1_100_000_000)]
    public void AnEntryLongerThanOneMayBeIsSetAsideAndTheNextWinKept(int length)
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run(Wins(EarlierWins)));
        Dictionary<string, string> entries = new PreferenceFile(PathOf(game)).Read();
        byte[] before = JsonSerializer.SerializeToUtf8Bytes(entries);
        using (var file = new FileStream(PathOf(game), FileMode.Create))
        {
            file.Write(before.AsSpan(..^1));
            file.Write(",\"notes\":\""u8);
            byte[] block = [.. Enumerable.Repeat((byte)'x', 1 << 20)];
            for (int left = length; left > 0; left -= block.Length)
                file.Write(block, 0, Math.Min(left, block.Length));
            file.Write("\",\"won_After\":\"1\"}"u8);
        }
        string big = Digest(PathOf(game));

        string said = game.Run(Wins(["won_E"]));

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("could not be saved", said);
        bool tooLarge = length > PreferenceFile.MostBytes;
        Assert.Contains(
            tooLarge
                ? $"{PathOf(game)}, could not be read, and there was no earlier copy: the game starts afresh"
                : $"{PathOf(game)}, had 1 entry of an unexpected kind",
            said
        );
        Assert.Contains("The damaged file is kept beside it as preferences.json.damaged.", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(
            tooLarge ? ["won_E"] : EarlierWins.Append("won_E").Append("won_After"),
            win => Assert.Equal("1", kept.GetValueOrDefault(win))
        );
        Assert.False(kept.ContainsKey("notes"));
        Assert.Equal(big, Digest(PathOf(game) + ".damaged"));
    }

    private static string Digest(string file)
    {
        using FileStream read = File.OpenRead(file);
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(read));
    }

    // An earlier game keeps the checks as it found them and writes its own wins after them, as a hand may add an entry:
    // neither is damage, and both stay.
    [Fact]
    public void AnEntryThatTheChecksDoNotNameIsKept()
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run(Wins(EarlierWins)));
        string text = File.ReadAllText(PathOf(game));
        Assert.StartsWith("{\"~checks\":", text);
        File.WriteAllText(PathOf(game), text[..text.LastIndexOf('}')] + ",\"won_E\":\"1\",\"notes\":\"by hand\"}");

        string said = game.Run(Wins(["won_F"]));

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain($"{PathOf(game)}, ", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins.Append("won_E").Append("won_F"), win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal("by hand", kept.GetValueOrDefault("notes"));
    }

    // The file cut inside its first win and the backup broken after C: a kill at any of the moments that the folder
    // shows during the repair (a copy kept, a name gone, a draft written) leaves the next start all that the repair
    // keeps. A moment that never comes ends in no kill, and the repair done.
    [Theory]
    [InlineData("the backup's copy is there")]
    [InlineData("the backup is gone")]
    [InlineData("the file's copy is there")]
    [InlineData("the file is gone")]
    [InlineData("a draft is there")]
    public void AKillInsideARepairOfFileAndBackupKeepsTheBackupsWins(string moment)
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        byte[] cut = file[..(file.AsSpan().IndexOf("\"won_A\""u8) + 3)];
        string path = PathOf(game);
        Func<bool> holds = moment switch
        {
            "the backup's copy is there" => () => File.Exists(path + ".bak.damaged"),
            "the backup is gone" => () => !File.Exists(path + ".bak"),
            "the file's copy is there" => () => File.Exists(path + ".damaged"),
            "the file is gone" => () => !File.Exists(path),
            _ => () => Directory.GetFiles(game.Data, "*.draft").Length > 0,
        };
        Restore(game, cut, backup[..backup.AsSpan().IndexOf("\"won_D\""u8)]);
        game.KillOnceHolds(holds);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("there was no earlier copy", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins[..3], win => Assert.Equal("1", kept.GetValueOrDefault(win)));
    }

    // Each repair from a broken backup leaves a backup that holds what it kept, so that a second damage before the next
    // start still finds one.
    [Theory]
    [InlineData("cut inside its first win")]
    [InlineData("missing")]
    [InlineData("no JSON at all")]
    public void EveryRepairLeavesABackup(string damage)
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        byte[] damaged = damage switch
        {
            "cut inside its first win" => file[..(file.AsSpan().IndexOf("\"won_A\""u8) + 3)],
            "missing" => [],
            _ => [0x00, 0xFF, 0x7B, 0xC3],
        };
        Restore(game, damaged, backup[..backup.AsSpan().IndexOf("\"won_D\""u8)]);
        if (damage == "missing")
            File.Delete(PathOf(game));

        Assert.Contains("STARTED kept", game.Run());
        var next = new PreferenceFile(PathOf(game) + ".bak");
        Dictionary<string, string> held = next.Read();
        Assert.Equal(PreferenceState.Whole, next.State);
        Assert.All(EarlierWins[..3], win => Assert.Equal("1", held.GetValueOrDefault(win)));

        File.WriteAllBytes(PathOf(game), [0x00, 0xFF]);
        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins[..3], win => Assert.Equal("1", kept.GetValueOrDefault(win)));
    }

    // A value changed where no copy holds the entry whole, in a first run's file or in both files alike: it is kept as
    // it was found, as a game without checks keeps it, and the player is told that it may have been changed.
    [Theory]
    [InlineData("a first run's file")]
    [InlineData("both files")]
    public void AChangedValueThatNoCopyHoldsWholeIsKeptAsFound(string where)
    {
        using var game = new Installation("kept");
        byte[] file;
        byte[]? backup = null;
        if (where == "a first run's file")
        {
            Assert.Contains("STARTED kept", game.Run(Wins(EarlierWins)));
            Assert.False(File.Exists(PathOf(game) + ".bak"));
            file = File.ReadAllBytes(PathOf(game));
        }
        else
            (file, backup) = FiveWinsFourInTheBackup(game);
        static byte[] Changed(byte[] bytes) =>
            Encoding.UTF8.GetBytes(
                Encoding.UTF8.GetString(bytes).Replace("\"won_B\":\"1\"", "\"won_B\":\"2\"", StringComparison.Ordinal)
            );
        File.WriteAllBytes(PathOf(game), Changed(file));
        if (backup is not null)
            File.WriteAllBytes(PathOf(game) + ".bak", Changed(backup));

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Contains(
            $"{PathOf(game)}, had 1 entry damaged, which was kept as found, and may have been changed",
            said
        );
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.Equal("2", kept.GetValueOrDefault("won_B"));
        Assert.All(EarlierWins.Except(["won_B"]), win => Assert.Equal("1", kept.GetValueOrDefault(win)));
    }

    // One digit of the checks changed, and with it a win or the package's record: the file is read as one without
    // checks, the unreadable win comes from the backup, and a record that nothing vouches for asks no restart.
    [Theory]
    [InlineData("won_D's value an invalid byte")]
    [InlineData("the package's record another number")]
    public void DamagedChecksTurnNoOtherDamageIntoLoss(string also)
    {
        using var game = new Installation("kept");
        (byte[] file, byte[] backup) = FiveWinsFourInTheBackup(game);
        string record = new PreferenceFile(PathOf(game)).Read()["local_game_ver"];
        string text = Encoding.Latin1.GetString(file);
        int digit = text.IndexOf("\"~checks\":\"", StringComparison.Ordinal) + 12;
        text = text[..digit] + (text[digit] == '0' ? '1' : '0') + text[(digit + 1)..];
        string damaged =
            also == "won_D's value an invalid byte"
                ? text.Replace("\"won_D\":\"1\"", "\"won_D\":\"\xFF\"", StringComparison.Ordinal)
                : text.Replace(
                    $"\"local_game_ver\":\"{record}\"",
                    $"\"local_game_ver\":\"{int.Parse(record, CultureInfo.InvariantCulture) + 6}\"",
                    StringComparison.Ordinal
                );
        Assert.NotEqual(text, damaged);
        Restore(game, Encoding.Latin1.GetBytes(damaged), backup);

        (int exitCode, string said) = game.Attempt();

        Assert.Equal(0, exitCode);
        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.Contains($"{PathOf(game)}, had its checks damaged", said);
        Dictionary<string, string> kept = AsTheGameLeftIt(game);
        Assert.All(EarlierWins, win => Assert.Equal("1", kept.GetValueOrDefault(win)));
        Assert.Equal(record, kept.GetValueOrDefault("local_game_ver"));
    }

    // Four wins saved in one run and a fifth in the next: the backup is the file as the second run found it.
    private static (byte[] File, byte[] Backup) FiveWinsFourInTheBackup(Installation game)
    {
        Assert.Contains("STARTED kept", game.Run(Wins(EarlierWins)));
        Assert.Contains("STARTED kept", game.Run(Wins(["won_E"])));
        byte[] backup = File.ReadAllBytes(PathOf(game) + ".bak");
        Dictionary<string, string> earlier = new PreferenceFile(PathOf(game) + ".bak").Read();
        Assert.All(EarlierWins, win => Assert.Equal("1", earlier.GetValueOrDefault(win)));
        Assert.False(earlier.ContainsKey("won_E"));
        return (File.ReadAllBytes(PathOf(game)), backup);
    }

    // The two files as they were, and no copy of an earlier trial's damage.
    private static void Restore(Installation game, byte[] file, byte[] backup)
    {
        foreach (string left in Directory.GetFiles(game.Data, "preferences.json.*"))
            File.Delete(left);
        File.WriteAllBytes(PathOf(game) + ".bak", backup);
        File.WriteAllBytes(PathOf(game), file);
    }

    private static string Wins(IEnumerable<string> wins) =>
        string.Concat(wins.Select(win => $"Client.Preferences.SetInt('{win}', 1) "));

    // Read as it is, without mending anything: the game must have left it whole.
    private static Dictionary<string, string> AsTheGameLeftIt(Installation game)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(PathOf(game))) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private static string PathOf(Installation game) => Path.Combine(game.Data, "preferences.json");
}
