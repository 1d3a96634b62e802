using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A preference file that another writer, a hand or a disk has damaged or lost keeps the player's entries across a
/// real start, which says so once and keeps the damaged file.
/// </summary>
public sealed class DamagedPreferencesTests
{
    // What a player has, in the form the game writes: the backup beside the file is the file before the last save.
    private static readonly Dictionary<string, string> PlayersOwn = new()
    {
        ["won_OneLane"] = "1",
        ["_game_quality_level_"] = "1",
        ["___QRB_MusicVolume"] = "0.5",
        ["IsFirstPlay"] = "1",
    };

    // The damage, and how the start tells of it after the file's name. Null bytes: the file is gone.
    public static TheoryData<string, byte[]?, string> Damages =>
        new()
        {
            {
                "wrong kind",
                """{"won_OneLane":"1","_game_quality_level_":"1","___QRB_MusicVolume":0.5,"IsFirstPlay":1}"""u8.ToArray(),
                "had 2 entries of an unexpected kind, which were read as text or left out"
            },
            { "cut short", """{"won_OneLane":"1","_game_qua"""u8.ToArray(), Unreadable },
            { "garbage", [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 7))], Unreadable },
            { "empty", [], Unreadable },
            {
                "missing",
                null,
                "was missing, so the copy from before your last change, preferences.json.bak, was used"
            },
        };

    private const string Unreadable = "could not be read, so the copy from before your last change was used";

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileKeepsThePlayersEntriesAcrossARealStart(string damage, byte[]? bytes, string told)
    {
        using var game = new Installation("kept");
        string file = Prepare(game, bytes);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {told}", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        if (bytes is not null)
            Assert.Equal(bytes, File.ReadAllBytes(file + ".damaged"));
        else
            Assert.False(File.Exists(file + ".damaged"), damage);
        // The next save and the next start find the file whole.
        Assert.DoesNotContain($"{file}, ", game.Run("Client.Preferences.SetInt('won_Next', 1)"));
        Assert.Subset(new PreferenceFile(file + ".bak").Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.DoesNotContain($"{file}, ", game.Run());
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.Append(new("won_Next", "1")).ToHashSet());
    }

    // A byte that no JSON may hold there breaks the file after a win that only it holds: the win stays in the game.
    [Fact]
    public void AWinBeforeTheBreakIsKeptOverTheBackup()
    {
        using var game = new Installation("kept");
        byte[] damaged = [.. """{"won_Battle3":"1","LocalLANGUANGE":"e"""u8, 0x0B, .. "n\"}"u8];
        string file = Prepare(game, damaged);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {Unreadable}", StringComparison.Ordinal));
        Dictionary<string, string> read = new PreferenceFile(file).Read();
        Assert.Equal("1", read["won_Battle3"]);
        Assert.Subset(read.ToHashSet(), PlayersOwn.ToHashSet());
        Assert.Equal(damaged, File.ReadAllBytes(file + ".damaged"));
    }

    // Larger than the game could ever have written: damage like any other, set aside without being read into memory.
    // Sparse, so that it costs no disk.
    [Fact]
    public void AFileTooLargeToReadIsDamageAndTheBackupIsRead()
    {
        using var game = new Installation("kept");
        string file = Prepare(game, []);
        const long Size = 3L << 30;
        using (var stream = new FileStream(file, FileMode.Create))
            stream.SetLength(Size);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.DoesNotContain("Index was outside", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {Unreadable}", StringComparison.Ordinal));
        Assert.Contains("The damaged file is kept beside it as preferences.json.damaged.", said);
        Assert.Equal(Size, new FileInfo(file + ".damaged").Length);
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.DoesNotContain($"{file}, ", game.Run());
    }

    // A backup of which nothing can be read, beside a file cut short: the player is told that there was one, and
    // where its copy is, not that there was none; the entries before the cut are kept.
    [Theory]
    [InlineData("an invalid byte before the first entry")]
    [InlineData("a raw NUL in the first value")]
    public void AnUnreadableBackupIsNamedAndKept(string damage)
    {
        using var game = new Installation("kept");
        byte[] whole = JsonSerializer.SerializeToUtf8Bytes(PlayersOwn);
        int comma = Array.IndexOf(whole, (byte)',');
        byte[] backup =
            damage == "a raw NUL in the first value"
                ? [.. whole[..(comma - 1)], 0x00, .. whole[(comma - 1)..]]
                : [.. whole[..1], 0xFF, .. whole[1..]];
        string file = Prepare(game, whole[..^9]);
        File.WriteAllBytes(file + ".bak", backup);

        string said = game.Run();

        Assert.Single(
            Lines(said),
            line =>
                line.Contains(
                    $"{file}, could not be read past a break, nor could the copy from before your last change, which "
                        + "is kept beside it as preferences.json.bak.damaged: 3 entries before it were kept, and what "
                        + "came after it is lost. The damaged file is kept beside it as preferences.json.damaged.",
                    StringComparison.Ordinal
                )
        );
        Assert.DoesNotContain("no earlier copy", said);
        Assert.Equal(backup, File.ReadAllBytes(file + ".bak.damaged"));
        Assert.Equal("1", new PreferenceFile(file).Read().GetValueOrDefault("won_OneLane"));
    }

    // A backup that is newer than a file with one bad entry, as a copy by hand that keeps no times leaves it, holds
    // less than the file: what can be read of the file is kept, a win with it, and only the bad entry is taken from
    // the backup.
    [Fact]
    public void ANewerBackupDoesNotTakeThePlaceOfAFileWithOneBadEntry()
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run("Client.Preferences.SetString('last_battle', 'Battle2')"));
        Assert.Contains("STARTED kept", game.Run("Client.Preferences.SetInt('won_Last', 1)"));
        string file = Path.Combine(game.Data, "preferences.json");
        Assert.False(new PreferenceFile(file + ".bak").Read().ContainsKey("won_Last"));
        byte[] bytes = File.ReadAllBytes(file);
        bytes[bytes.AsSpan().IndexOf("Battle2"u8) + 4] = 0xFF;
        File.WriteAllBytes(file, bytes);
        File.SetLastWriteTimeUtc(file + ".bak", File.GetLastWriteTimeUtc(file).AddMinutes(1));

        string said = game.Run();

        Assert.Single(
            Lines(said),
            line =>
                line.Contains(
                    $"{file}, had 1 entry damaged, which was taken back from the copy from before your last change; "
                        + "everything else was kept.",
                    StringComparison.Ordinal
                )
        );
        Dictionary<string, string> kept = new PreferenceFile(file).Read();
        Assert.Equal(("1", "Battle2"), (kept.GetValueOrDefault("won_Last"), kept.GetValueOrDefault("last_battle")));
        Assert.Equal(bytes, File.ReadAllBytes(file + ".damaged"));
    }

    // The second damage keeps its own copy, beside the first.
    [Fact]
    public void DamagedTwiceInARowKeepsBothCopiesAndTheEntries()
    {
        using var game = new Installation("kept");
        byte[] first = [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 7))];
        byte[] second = """{"won_OneLane":"1","_ga"""u8.ToArray();
        string file = Prepare(game, first);
        Assert.Contains("STARTED kept", game.Run());
        File.WriteAllBytes(file, second);

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {Unreadable}", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.Equal(first, File.ReadAllBytes(file + ".damaged"));
        Assert.Equal(second, File.ReadAllBytes(file + ".damaged-2"));
    }

    // A flipped bit, or an escape that names half a character, in one entry: that entry is left out, everything else
    // is kept, and so is the damaged file. In the backup the same, when the file itself is cut short or gone.
    [Theory]
    [InlineData("preferences.json", "a value", "an invalid byte")]
    [InlineData("preferences.json", "a value", "a lone surrogate")]
    [InlineData("preferences.json", "a key", "an invalid byte")]
    [InlineData("preferences.json", "a key", "a lone surrogate")]
    [InlineData("preferences.json.bak, the file cut short", "a value", "an invalid byte")]
    [InlineData("preferences.json.bak, the file cut short", "a key", "a lone surrogate")]
    [InlineData("preferences.json.bak, the file missing", "a value", "a lone surrogate")]
    [InlineData("preferences.json.bak, the file missing", "a key", "an invalid byte")]
    public void AnEntryThatIsNoTextIsDamageAndNotACrash(string where, string part, string fault)
    {
        using var game = new Installation("kept");
        string file = Path.Combine(game.Data, "preferences.json");
        byte[] bad = fault == "an invalid byte" ? [0xFF] : "\\ud800"u8.ToArray();
        byte[] entry =
            part == "a value" ? [.. "\"won_Bad\":\""u8, .. bad, .. "\""u8] : [.. "\""u8, .. bad, .. "\":\"1\""u8];
        byte[] whole = JsonSerializer.SerializeToUtf8Bytes(PlayersOwn);
        byte[] damaged = [.. whole[..^1], .. ","u8, .. entry, .. "}"u8];
        Directory.CreateDirectory(game.Data);
        byte[]? cut = null;
        if (where == "preferences.json")
        {
            File.WriteAllBytes(file + ".bak", whole);
            File.WriteAllBytes(file, damaged);
        }
        else
        {
            File.WriteAllBytes(file + ".bak", damaged);
            if (where.EndsWith("cut short", StringComparison.Ordinal))
                File.WriteAllBytes(file, cut = whole[..^9]);
        }

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, ", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        if (where == "preferences.json" || cut is not null)
            Assert.Equal(cut ?? damaged, File.ReadAllBytes(file + ".damaged"));
        if (where != "preferences.json")
        {
            // The backup lost an entry too, and the player is told so; its damaged copy is kept.
            Assert.Contains(
                "it had 1 entry of an unexpected kind too, which was read as text or left out; "
                    + "it is kept beside it as preferences.json.bak.damaged",
                said
            );
            Assert.Equal(damaged, File.ReadAllBytes(file + ".bak.damaged"));
            Assert.Subset(new PreferenceFile(file + ".bak").Read().ToHashSet(), PlayersOwn.ToHashSet());
        }
        // The next save and the next start find the file whole, and keep every entry; the backup stays the last good
        // file, whole, for the next damage.
        string next = game.Run("Client.Preferences.SetInt('won_Next', 1)");
        Assert.DoesNotContain($"{file}, ", next);
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.Append(new("won_Next", "1")).ToHashSet());
        Assert.Subset(new PreferenceFile(file + ".bak").Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.DoesNotContain($"{file}, ", game.Run());
    }

    // A link that leads nowhere, to nothing or back to itself, is no file: the backup is read, and the link is replaced
    // by a file of the game's own.
    [Theory]
    [InlineData("to nothing")]
    [InlineData("back to itself")]
    public void ALinkToNothingInTheFilesPlaceReadsTheBackup(string leading)
    {
        using var game = new Installation("kept");
        string file = Prepare(game, null);
        string elsewhere = Path.Combine(Path.GetDirectoryName(game.Data)!, "nowhere.json");
        File.CreateSymbolicLink(file, leading == "to nothing" ? elsewhere : Path.GetFileName(file));

        string said = game.Run();

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, was missing", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.False(File.Exists(elsewhere));
        Assert.DoesNotContain($"{file}, ", game.Run());
    }

    // A disk with room for the game's small writes but not for a copy of the damaged file: the damaged file is kept
    // aside under a second name, which needs no room, and the saves go on, whether the damaged file itself was read as
    // an object or only as far as its break.
    [Theory]
    [InlineData("cut short", "could not be read")]
    [InlineData("an invalid byte in a long note", "had 1 entry of an unexpected kind, which was read")]
    public void ADamagedFileWithoutRoomForACopyIsKeptUnderASecondNameAndTheSavesGoOn(string damage, string told)
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run());
        string file = Path.Combine(game.Data, "preferences.json");
        File.Copy(file, file + ".bak", overwrite: true);
        byte[] before = WithoutChecks(file);
        // Cut short in a long note, or with a flipped bit in it: only the note is lost.
        byte[] damaged =
        [
            .. before[..^1],
            .. ",\"won_Kept\":\"1\",\"notes\":\""u8,
            .. Enumerable.Repeat((byte)'x', 64 << 10),
            .. damage == "cut short" ? [] : (byte[])[0xFF, .. "\"}"u8],
        ];
        File.WriteAllBytes(file, damaged);
        game.DataRoom = 32 * 1024;

        string said = game.Run("Client.Preferences.SetInt('won_Fresh', 1)");

        Assert.Contains("STARTED kept", said);
        Assert.Single(Lines(said), line => line.Contains($"{file}, {told}", StringComparison.Ordinal));
        Assert.Contains("The damaged file is kept beside it as preferences.json.damaged.", said);
        Assert.DoesNotContain("could not be saved", said);
        Assert.Equal(damaged, File.ReadAllBytes(file + ".damaged"));
        Dictionary<string, string> kept = new PreferenceFile(file).Read();
        Assert.Equal("1", kept.GetValueOrDefault("won_Fresh"));
        // What could be read of the damaged file is kept too.
        Assert.Equal("1", kept.GetValueOrDefault("won_Kept"));

        game.DataRoom = null;
        Assert.DoesNotContain($"{file}, ", game.Run());
        Assert.Equal("1", new PreferenceFile(file).Read().GetValueOrDefault("won_Fresh"));
    }

    // No room for the file written again: the damaged file keeps a second name as its copy, which needs no room, and
    // stays as it was found; each save fails and is told once, and the next start with room finds the same damage,
    // keeps the one copy it has, and reads what can be read of it rather than take the older backup for it.
    [Theory]
    [InlineData(8 * 1024)]
    [InlineData(16 * 1024)]
    public void ADamagedFileThatCannotBeWrittenAgainKeepsItsOneCopy(int room)
    {
        using var game = new Installation("kept");
        Assert.Contains("STARTED kept", game.Run());
        string file = Path.Combine(game.Data, "preferences.json");
        File.Copy(file, file + ".bak", overwrite: true);
        Dictionary<string, string> wins = JsonSerializer.Deserialize<Dictionary<string, string>>(WithoutChecks(file))!;
        for (int win = 0; win < 3000; win++)
            wins[$"won_Battle{win}"] = "1";
        wins["notes"] = "NOTE";
        byte[] whole = JsonSerializer.SerializeToUtf8Bytes(wins);
        int note = whole.AsSpan().IndexOf("NOTE"u8);
        byte[] damaged = [.. whole[..note], 0xFF, .. whole[(note + 4)..]];
        File.WriteAllBytes(file, damaged);
        File.SetLastWriteTimeUtc(file + ".bak", DateTime.UtcNow.AddMinutes(1));
        game.DataRoom = room;

        (int exitCode, string said) = game.Attempt("Client.Preferences.SetInt('won_Fresh', 1)");

        // The win was never saved: the run says so last, and is no good run.
        Assert.Equal(1, exitCode);
        Assert.StartsWith(
            "The game's progress was not saved: ",
            Lines(said).Last(line => line.Length > 0),
            StringComparison.Ordinal
        );
        Assert.Contains("The damaged file is kept beside it as preferences.json.damaged.", said);
        Assert.Single(
            Lines(said),
            line => line.StartsWith($"Error: The preferences {file} could not be written: ", StringComparison.Ordinal)
        );
        Assert.Equal(damaged, File.ReadAllBytes(file));
        game.DataRoom = null;
        said = game.Run();
        Assert.Contains("STARTED kept", said);
        Assert.Contains("The damaged file is kept beside it as preferences.json.damaged.", said);
        Assert.Equal(damaged, File.ReadAllBytes(file + ".damaged"));
        Assert.False(File.Exists(file + ".damaged-2"));
        Dictionary<string, string> kept = new PreferenceFile(file).Read();
        Assert.Equal(3000, kept.Keys.Count(key => key.StartsWith("won_Battle", StringComparison.Ordinal)));
    }

    // The game's file in the form that an earlier game wrote, without the checks that would vouch for its entries as
    // they were: so an entry added here reads as the file's own.
    private static byte[] WithoutChecks(string file) =>
        JsonSerializer.SerializeToUtf8Bytes(
            JsonSerializer
                .Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file))!
                .Where(entry => entry.Key != "~checks")
                .ToDictionary()
        );

    // Killed while a large damaged file is being kept aside: a copy is whole or not there, and the next start keeps it
    // whole and leaves no draft behind.
    [Fact]
    public void AKillWhileADamagedFileIsKeptAsideLeavesNoCutCopy()
    {
        using var game = new Installation("kept");
        byte[] damaged = [.. "{\"won_OneLane\":\"1\",\"notes\":\""u8, .. Enumerable.Repeat((byte)'x', 150 << 20)];
        string file = Prepare(game, damaged);
        string[] Copies() =>
            [
                .. Directory
                    .GetFiles(game.Data)
                    .Where(name =>
                        Path.GetFileName(name) is var own
                        && own.StartsWith("preferences.json.", StringComparison.Ordinal)
                        && own != "preferences.json.bak"
                    ),
            ];

        Assert.True(game.KillOnceHolds(() => Copies().Length > 0), "The game ended before it kept a copy.");
        Assert.All(
            Copies().Where(name => name.Contains(".damaged", StringComparison.Ordinal)),
            copy => Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(copy)), $"{copy} is cut short.")
        );

        Assert.Contains("STARTED kept", game.Run());
        Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(file + ".damaged")));
        Assert.DoesNotContain(Copies(), name => name.EndsWith(".draft", StringComparison.Ordinal));
        Assert.Subset(new PreferenceFile(file).Read().ToHashSet(), PlayersOwn.ToHashSet());
    }

    // A folder as a player's would be after a save, then damaged: the launcher's lists are gone with it, so this one
    // start unpacks the package again too.
    private static string Prepare(Installation game, byte[]? damaged)
    {
        string file = Path.Combine(game.Data, "preferences.json");
        Directory.CreateDirectory(game.Data);
        File.WriteAllBytes(file + ".bak", JsonSerializer.SerializeToUtf8Bytes(PlayersOwn));
        if (damaged is not null)
            File.WriteAllBytes(file, damaged);
        return file;
    }

    private static string[] Lines(string said) => said.Split('\n');
}
