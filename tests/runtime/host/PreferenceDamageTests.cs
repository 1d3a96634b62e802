using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lanes.Runtime.Tests;

/// <summary>A damaged preference file loses as little as it can, keeps every damaged copy, and is told of once.</summary>
public sealed class PreferenceDamageTests : IDisposable
{
    private readonly HeadlessWorld _world = new();
    private readonly TempFolder _folder = new();
    private readonly List<PreferenceDamage> _told = [];
    private readonly List<string> _failures = [];

    public PreferenceDamageTests()
    {
        Preferences.Damaged += _told.Add;
        Preferences.SaveFailed += Hear;
    }

    private string FilePath => _folder.PathOf("data/preferences.json");

    private void Hear(Wording failure) => _failures.Add(failure.English);

    public void Dispose()
    {
        Preferences.Damaged -= _told.Add;
        Preferences.SaveFailed -= Hear;
        _world.Dispose();
        _folder.Dispose();
    }

    // The wrong kinds are what another writer, or a hand, leaves: a number, a truth value, null, a list, an object.
    public static TheoryData<string, byte[], PreferenceState> Damages =>
        new()
        {
            {
                "wrong kind",
                """{"won_a":"1","volume":0.25,"lang":"en","IsFirstPlay":1,"music":true,"gone":null,"n":{"a":"b"},"l":[1]}"""u8.ToArray(),
                PreferenceState.Mended
            },
            { "cut short", """{"won_a":"1","volume":"0.25","la"""u8.ToArray(), PreferenceState.Restored },
            { "garbage", [0x00, 0xFF, 0x7B, 0xC3, 0x28, 0x10, 0x22], PreferenceState.Restored },
            { "empty", [], PreferenceState.Restored },
            { "not an object", """["won_a","1"]"""u8.ToArray(), PreferenceState.Restored },
            {
                "an invalid byte in a value",
                [
                    .. """{"won_a":"1","volume":"0.25","lang":"en","IsFirstPlay":"1","music":"True","gone":"""u8,
                    .. "\""u8,
                    0xFF,
                    .. "\"}"u8,
                ],
                PreferenceState.Mended
            },
        };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileKeepsWhatCanBeReadAndEveryDamagedCopy(string damage, byte[] bytes, PreferenceState state)
    {
        // Two runs, so that the second keeps the file as it found it beside it.
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_a", "1");
        Preferences.SetFloat("volume", 0.25f);
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("lang", "en");
        Preferences.Save();

        for (int time = 1; time <= 2; time++)
        {
            File.WriteAllBytes(FilePath, bytes);
            Preferences.Store = new PreferenceFile(FilePath);

            Assert.Equal(state, Preferences.State);
            Assert.Equal("1", Preferences.GetString("won_a"));
            Assert.Equal(0.25f, Preferences.GetFloat("volume"));
            // A value of the wrong kind is its text; the backup is the file as it was before the last save.
            Assert.Equal(state == PreferenceState.Mended ? "en" : "", Preferences.GetString("lang"));
            if (state == PreferenceState.Mended)
            {
                Assert.Equal((1, "True"), (Preferences.GetInt("IsFirstPlay"), Preferences.GetString("music")));
                Assert.False(Preferences.Has("gone") || Preferences.Has("n") || Preferences.Has("l"), damage);
                // Told as what happened to them, by their count: the player knows no keys.
                Assert.Contains(
                    damage == "wrong kind"
                        ? "had 6 entries of an unexpected kind, which were read"
                        : "had 1 entry of an unexpected kind, which was read",
                    _told[^1].Message
                );
                Assert.DoesNotContain("IsFirstPlay", _told[^1].Message);
                Assert.DoesNotContain("could not be read", _told[^1].Message);
            }
            Assert.Equal(time, _told.Count);
            PreferenceDamage told = _told[^1];
            Assert.Equal(told, Preferences.Damage);
            Assert.Contains(FilePath, told.Message);
            Assert.Contains(Path.GetFileName(told.Copy!), told.Message);
        }

        // The same damage twice keeps its one copy, and the file is whole again for the next save and the next start,
        // which tell nothing.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(_told.Select(told => told.Copy!).Distinct())));
        Preferences.SetString("won_b", "1");
        Preferences.Save();
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal((PreferenceState.Whole, "1"), (Preferences.State, Preferences.GetString("won_a")));
        Assert.Equal("1", Preferences.GetString("won_b"));
        Assert.Equal(2, _told.Count);
        Assert.Empty(_failures);
    }

    [Fact]
    public void AFileWithoutAnEarlierCopyIsLostButNotItsCopy()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, """{"won_a":"1""");
        File.WriteAllText(FilePath + ".bak", "also torn");
        File.WriteAllText(FilePath + ".damaged", "an earlier copy");
        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal(PreferenceState.Lost, Preferences.State);
        Assert.False(Preferences.Has("won_a"));
        Assert.Equal("an earlier copy", File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal("""{"won_a":"1""", File.ReadAllText(Assert.Single(_told).Copy!));

        Preferences.Store = new PreferenceFile(_folder.PathOf("elsewhere/preferences.json"));
        Assert.Equal(PreferenceState.Missing, Preferences.State);
        Assert.Single(_told);
    }

    // A name that anything takes, a folder or a link that leads nowhere, is no place for a copy, and is left alone.
    [Fact]
    public void ACopyTakesNoNameThatAnythingHas()
    {
        byte[] garbage = [0x00, 0xFF, 0x7B, 0xC3, 0x28];
        _folder.Write("data/preferences.json.bak", """{"won_a":"1"}""");
        _folder.Write("data/preferences.json", garbage);
        Directory.CreateDirectory(FilePath + ".damaged");
        File.CreateSymbolicLink(FilePath + ".damaged-2", _folder.PathOf("nowhere"));
        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal((PreferenceState.Restored, "1"), (Preferences.State, Preferences.GetString("won_a")));
        Assert.Equal(FilePath + ".damaged-3", Assert.Single(_told).Copy);
        Assert.Equal(garbage, File.ReadAllBytes(FilePath + ".damaged-3"));
        Assert.False(File.Exists(_folder.PathOf("nowhere")));
        Assert.Empty(Directory.GetFileSystemEntries(FilePath + ".damaged"));
    }

    // Nothing to read at the name: a link that leads nowhere, or a pipe, which must not hold the start while it waits
    // for a writer.
    [Theory]
    [InlineData("a link to nothing", PreferenceState.Restored)]
    [InlineData("a pipe", PreferenceState.Restored)]
    public async Task ANameThatHoldsNoFileIsReadWithoutWaiting(string what, PreferenceState state)
    {
        _folder.Write("data/preferences.json.bak", """{"won_a":"1"}""");
        if (what == "a pipe")
            Process.Start("mkfifo", [FilePath]).WaitForExit();
        else
            File.CreateSymbolicLink(FilePath, _folder.PathOf("nowhere"));

        Preferences.Store = new PreferenceFile(FilePath);
        PreferenceState read = await Task.Run(() => Preferences.State).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal((state, "1"), (read, Preferences.GetString("won_a")));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal("1", new PreferenceFile(FilePath).Read()["won_a"]);
        Assert.False(File.Exists(_folder.PathOf("nowhere")));
    }

    // Another user's backup, when the file is cut short: nothing is read from either, and nothing is written over them.
    [Fact]
    public void AFolderInTheBackupsPlaceIsUnreadableAndNothingIsReplaced()
    {
        _folder.Write("data/preferences.json", """{"won_a":"1","vol""");
        Directory.CreateDirectory(FilePath + ".bak");
        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal(PreferenceState.Unreadable, Preferences.State);
        Assert.StartsWith(
            $"The preferences {FilePath}.bak cannot be read: Is a directory. Move it",
            Preferences.Damage!.Message
        );
        Preferences.SetString("won_b", "1");
        Preferences.Save();

        Assert.Equal("""{"won_a":"1","vol""", File.ReadAllText(FilePath));
        Assert.Equal(
            [FilePath, FilePath + ".bak"],
            Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!).Order()
        );
        Assert.Empty(_told);
        Assert.Single(_failures);
    }

    // Deleted by a hand that meant to tidy up, or lost with a disk's last writes: the backup beside it still holds all.
    [Fact]
    public void AMissingFileIsReadFromItsBackupAndToldOnce()
    {
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_a", "1");
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("lang", "en");
        Preferences.Save();
        File.Delete(FilePath);

        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal((PreferenceState.Restored, "1"), (Preferences.State, Preferences.GetString("won_a")));
        PreferenceDamage told = Assert.Single(_told);
        Assert.Contains($"{FilePath}, was missing", told.Message);
        Assert.Null(told.Copy);
        Assert.DoesNotContain("damaged", told.Message);
        // Written again from the backup at once, and the next start finds it whole.
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal((PreferenceState.Whole, "1"), (Preferences.State, Preferences.GetString("won_a")));
        Assert.Single(_told);
    }

    [Fact]
    public void AFolderWrittenByTheEarlierGameIsReadAsItIs()
    {
        _folder.Write("data/preferences.json", """{"LOCAL_VER_KEY":"2","won_a":"1","volume":"0.5"}""");
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal(PreferenceState.Whole, Preferences.State);
        Assert.Equal((2, 0.5f), (Preferences.GetInt("LOCAL_VER_KEY"), Preferences.GetFloat("volume")));
        Assert.Empty(_told);
    }

    [Fact]
    public void AFailingSaveKeepsTheOldFileAndIsToldOnce()
    {
        // The folder takes this name but not one a character longer, as a full disk takes no new file at all.
        string path = _folder.PathOf(new string('p', 250));
        File.WriteAllText(path, """{"won_a":"1"}""");
        Preferences.Store = new PreferenceFile(path);

        Preferences.SetString("won_b", "1");
        _world.Run(1.5f);
        Preferences.SetString("won_c", "1");
        _world.Run(1.5f);
        Preferences.Save();

        Assert.Equal("""{"won_a":"1"}""", File.ReadAllText(path));
        Assert.Equal($"The preferences {path} could not be written: File name too long.", Assert.Single(_failures));
        Assert.Equal("1", Preferences.GetString("won_c"));
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder.Root).Select(Path.GetFileName));
    }

    // A full disk that has room again: what changed while it was full is written at the next change, or at quit.
    [Theory]
    [InlineData("at the next change")]
    [InlineData("at quit")]
    public void AFailedSaveIsTriedAgainAtTheNextChangeOrAtQuit(string when)
    {
        string blocker = _folder.Write("blocked", "");
        string path = Path.Combine(blocker, "preferences.json");
        Preferences.Store = new PreferenceFile(path);
        Preferences.SetString("won_a", "1");
        _world.Run(1.5f);
        Assert.Single(_failures);
        Assert.Single(_world.Errors);

        File.Delete(blocker);
        _world.Run(1.5f);
        // Not tried at every frame.
        Assert.False(File.Exists(path));
        if (when == "at quit")
            World.Shutdown();
        else
        {
            Preferences.SetString("volume", "0.5");
            _world.Run(1.5f);
        }

        Dictionary<string, string> saved = new PreferenceFile(path).Read();
        Assert.Equal("1", saved["won_a"]);
        Assert.Equal(when == "at quit" ? null : "0.5", saved.GetValueOrDefault("volume"));
        Assert.Single(_failures);
    }

    // Once a run, the file as it was found becomes the backup; a damaged backup is kept aside first, not lost.
    [Fact]
    public void TheBackupIsTheFileAsTheRunFoundItAndADamagedOneIsKeptAside()
    {
        _folder.Write("data/preferences.json", """{"won_a":"1"}""");
        _folder.Write("data/preferences.json.bak", "torn");
        Preferences.Store = new PreferenceFile(FilePath);
        for (int win = 1; win <= 3; win++)
        {
            Preferences.SetInt("wins", win);
            Preferences.Save();
        }

        Assert.Equal("""{"won_a":"1"}""", File.ReadAllText(FilePath + ".bak"));
        Assert.Equal("torn", File.ReadAllText(FilePath + ".bak.damaged"));
        Assert.Equal("3", new PreferenceFile(FilePath).Read()["wins"]);
        Assert.Empty(_failures);
    }

    // Accounts are remembered among the preferences: the file and its backup are readable by the player alone, even
    // where the file they replace was not.
    [Fact]
    public void TheFileAndItsBackupAreThePlayersAlone()
    {
        _folder.Write("data/preferences.json", """{"won_a":"1"}""");
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("account", "player");
        Preferences.Save();

        foreach (string file in new[] { FilePath, FilePath + ".bak" })
        {
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.Equal("player", new PreferenceFile(FilePath).Read()["account"]);
    }

    // A damaged backup beside a file that is gone, cut short or mended: it is kept aside once, however many runs
    // follow, and the backup that the next run keeps is whole.
    [Theory]
    [InlineData("missing")]
    [InlineData("cut short")]
    [InlineData("wrong kind")]
    public void ADamagedBackupIsKeptAsideOnce(string file)
    {
        _folder.Write("data/preferences.json.bak", "torn");
        if (file == "cut short")
            _folder.Write("data/preferences.json", """{"won_a":"1","vol""");
        else if (file == "wrong kind")
            _folder.Write("data/preferences.json", """{"won_a":"1","volume":0.5}""");
        for (int run = 1; run <= 3; run++)
        {
            Preferences.Store = new PreferenceFile(FilePath);
            Preferences.SetInt("runs", run);
            Preferences.Save();
        }

        string[] copies =
        [
            .. Directory
                .GetFiles(Path.GetDirectoryName(FilePath)!)
                .Where(name => name.StartsWith(FilePath + ".bak.", StringComparison.Ordinal)),
        ];
        Assert.Equal([FilePath + ".bak.damaged"], copies);
        Assert.Equal("torn", File.ReadAllText(copies[0]));
        Assert.Equal("2", new PreferenceFile(FilePath + ".bak").Read()["runs"]);
        Assert.Empty(_failures);
    }

    // A file the game wrote, with one of its entries damaged as a disk or another program damages one: each entry that
    // is not there as it was written is taken from the backup where the backup holds it, and the rest is kept. An entry
    // that only the damaged file held is lost, and counted.
    [Theory]
    [InlineData("a changed value", "volume", "0.5", "had 1 entry damaged, which was taken back")]
    [InlineData("a changed name", "won_a", "1", "had 1 entry damaged, which was taken back")]
    [InlineData("a cut in the last entry", "won_new", null, "had 1 entry damaged, which was lost")]
    [InlineData(
        "a byte no JSON holds",
        "lang",
        "en",
        "had 2 entries damaged: 1 was taken back from the copy from before your last change, and 1 was lost"
    )]
    [InlineData("a byte past the last entry", "won_new", "1", "was damaged past its last entry; every entry was kept")]
    [InlineData("damaged checks", "volume", "0.75", "had its checks damaged, so its entries were read as they stood")]
    public void AnEntryThatIsNotAsItWasWrittenIsTakenFromTheBackup(
        string damage,
        string entry,
        string? kept,
        string told
    )
    {
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_a", "1");
        Preferences.SetString("volume", "0.5");
        Preferences.SetString("lang", "en");
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("volume", "0.75");
        Preferences.SetString("won_new", "1");
        Preferences.Store = new MemoryPreferences();
        string text = File.ReadAllText(FilePath);
        string damaged = damage switch
        {
            "a changed value" => text.Replace("\"volume\":\"0.75\"", "\"volume\":\"0.76\"", StringComparison.Ordinal),
            "a changed name" => text.Replace("\"won_a\"", "\"wonya\"", StringComparison.Ordinal),
            "a cut in the last entry" => text[..(text.LastIndexOf("won_new", StringComparison.Ordinal) + 3)],
            "a byte past the last entry" => text[..^1] + "x",
            // The first digit of the checks, as one that a flipped bit leaves.
            "damaged checks" => text.Replace("\"~checks\":\"", "\"~checks\":\"g", StringComparison.Ordinal),
            _ => text.Replace("\"lang\":\"e", "\"lang\":\"e\u000b", StringComparison.Ordinal),
        };
        Assert.NotEqual(text, damaged);
        File.WriteAllText(FilePath, damaged);

        var store = new PreferenceFile(FilePath);
        Dictionary<string, string> read = store.Read();

        Assert.Equal(PreferenceState.Mended, store.State);
        Assert.Contains($"{FilePath}, {told}", store.Damage!.Message);
        Assert.Equal(kept, read.GetValueOrDefault(entry));
        Assert.Equal("1", read["won_a"]);
        Assert.Equal(damaged, File.ReadAllText(store.Damage.Copy!));
        var again = new PreferenceFile(FilePath);
        Assert.Equal(read, again.Read());
        Assert.Equal(PreferenceState.Whole, again.State);
    }

    // A backup that the game wrote, with entries of its own damaged, beside a file whose damaged entry it is to give
    // back: the player is told how many of the backup's entries were damaged, each once.
    [Theory]
    [InlineData("a changed value", "it had 1 entry of an unexpected kind too, which was read")]
    [InlineData("a number in place of a text", "it had 1 entry of an unexpected kind too, which was read")]
    [InlineData("two changed values", "it had 2 entries of an unexpected kind too, which were read")]
    [InlineData("an entry written again, changed", "it had 1 entry of an unexpected kind too, which was read")]
    [InlineData("a changed entry written again whole", "it had 1 entry of an unexpected kind too, which was read")]
    public void EachDamagedEntryOfTheBackupIsCountedOnce(string damage, string told)
    {
        string text = WrittenByTheGame(("won_a", "1"), ("volume", "0.5"), ("lang", "en"));
        File.WriteAllText(
            FilePath + ".bak",
            damage switch
            {
                "a changed value" => text.Replace("\"lang\":\"en\"", "\"lang\":\"fr\"", StringComparison.Ordinal),
                "a number in place of a text" => text.Replace(
                    "\"volume\":\"0.5\"",
                    "\"volume\":0.5",
                    StringComparison.Ordinal
                ),
                "an entry written again, changed" => text.Replace(
                    "\"lang\":\"en\"",
                    "\"lang\":\"en\",\"lang\":\"fr\"",
                    StringComparison.Ordinal
                ),
                "a changed entry written again whole" => text.Replace(
                    "\"lang\":\"en\"",
                    "\"lang\":\"fr\",\"lang\":\"en\"",
                    StringComparison.Ordinal
                ),
                _ => text.Replace("\"lang\":\"en\"", "\"lang\":\"fr\"", StringComparison.Ordinal)
                    .Replace("\"volume\":\"0.5\"", "\"volume\":\"0.6\"", StringComparison.Ordinal),
            }
        );
        File.WriteAllText(FilePath, text.Replace("\"won_a\":\"1\"", "\"won_a\":\"2\"", StringComparison.Ordinal));

        var store = new PreferenceFile(FilePath);
        Dictionary<string, string> read = store.Read();

        string message = store.Damage!.Message;
        Assert.True(
            message.Contains($"{FilePath}, had 1 entry damaged, which was taken back", StringComparison.Ordinal),
            message
        );
        Assert.True(message.Contains(told, StringComparison.Ordinal), message);
        Assert.Equal("1", read["won_a"]);
    }

    // The same file beside a backup of which nothing can be read: the player is told that there was one, that it could
    // not be read, and where its copy is, not that it did not hold what was lost.
    [Theory]
    [InlineData("a cut in the last entry", "had 1 entry damaged, which was lost; everything else was kept")]
    [InlineData("a changed value", "had 1 entry damaged, which was kept as found, and may have been changed")]
    [InlineData("damaged checks and a list", "had its checks damaged, so its entries were read as they stood")]
    public void ABackupOfWhichNothingCanBeReadIsToldBesideTheFilesDamage(string damage, string told)
    {
        string text = WrittenByTheGame(("won_a", "1"), ("volume", "0.5"), ("won_new", "1"));
        File.WriteAllText(
            FilePath,
            damage switch
            {
                "a cut in the last entry" => text[..(text.LastIndexOf("won_new", StringComparison.Ordinal) + 3)],
                "a changed value" => text.Replace("\"volume\":\"0.5\"", "\"volume\":\"0.6\"", StringComparison.Ordinal),
                _ => text.Replace("\"~checks\":\"", "\"~checks\":\"g", StringComparison.Ordinal)
                    .Replace("\"volume\":\"0.5\"", "\"volume\":[0.5]", StringComparison.Ordinal),
            }
        );
        byte[] backup = [0x00, 0xFF, 0x7B];
        File.WriteAllBytes(FilePath + ".bak", backup);

        var store = new PreferenceFile(FilePath);
        Dictionary<string, string> read = store.Read();

        string message = store.Damage!.Message;
        Assert.Contains($"{FilePath}, {told}", message);
        Assert.Contains(
            "the copy from before your last change, preferences.json.bak, could not be read at all, and is kept beside "
                + "it as preferences.json.bak.damaged. The damaged file is kept beside it as preferences.json.damaged.",
            message
        );
        Assert.DoesNotContain("did not hold", message);
        Assert.Equal(backup, File.ReadAllBytes(FilePath + ".bak.damaged"));
        Assert.Equal("1", read["won_a"]);
    }

    // Every byte of a file the game wrote, changed as a flipped bit, a changed case, a NUL, a quote or an invalid
    // byte would change it: no entry that the backup holds is lost, and each change is told.
    [Fact]
    public void NoOneByteChangeAnywhereLosesWhatTheBackupHoldsOrGoesUntold()
    {
        string[] earlier = ["won_A", "won_B", "won_C", "won_D", "LOCAL_VER_KEY"];
        Preferences.Store = new PreferenceFile(FilePath);
        foreach (string entry in earlier)
            Preferences.SetString(entry, "1");
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_E", "1");
        Preferences.Store = new MemoryPreferences();
        (byte[] file, byte[] backup) = (File.ReadAllBytes(FilePath), File.ReadAllBytes(FilePath + ".bak"));
        var failures = new List<string>();

        for (int at = 0; at < file.Length; at++)
        {
            foreach (byte to in new[] { (byte)(file[at] ^ 1), (byte)(file[at] ^ 0x20), (byte)0, (byte)'"', (byte)0xFF })
            {
                if (to == file[at])
                    continue;
                foreach (string left in Directory.GetFiles(Path.GetDirectoryName(FilePath)!))
                    File.Delete(left);
                File.WriteAllBytes(FilePath + ".bak", backup);
                byte[] damaged = [.. file];
                damaged[at] = to;
                File.WriteAllBytes(FilePath, damaged);

                var store = new PreferenceFile(FilePath);
                Dictionary<string, string> read = store.Read();

                string change = $"byte {at} ({(char)file[at]}) to 0x{to:X2}";
                if (earlier.Where(entry => read.GetValueOrDefault(entry) != "1").ToArray() is { Length: > 0 } lost)
                    failures.Add($"{change}: lost {string.Join(", ", lost)}");
                if (store.Damage is null)
                    failures.Add($"{change}: not told");
            }
        }

        Assert.Empty(failures);
    }

    // One byte that breaks a file without checks part way leaves the entries before it, which are newer than the
    // backup's, laid over the backup.
    [Theory]
    [InlineData(0x0B)]
    [InlineData(0x22)]
    public void AFileBrokenPartWayKeepsTheEntriesBeforeTheBreak(byte breaking)
    {
        byte[] damaged = [.. """{"won_Battle3":"1","volume":"0.75","lang":"e"""u8, breaking, .. "n\"}"u8];
        string file = _folder.Write("data/preferences.json", damaged);
        _folder.Write("data/preferences.json.bak", """{"won_a":"1","volume":"0.5"}""");
        var store = new PreferenceFile(file);

        Dictionary<string, string> read = store.Read();

        Assert.Equal(PreferenceState.Restored, store.State);
        Assert.Contains("could not be read, so the copy from before your last change was used", store.Damage!.Message);
        Dictionary<string, string> expected = new()
        {
            ["won_a"] = "1",
            ["won_Battle3"] = "1",
            ["volume"] = "0.75",
        };
        // A quote ends the text early: the entry is whole before the break.
        if (breaking == '"')
            expected["lang"] = "e";
        Assert.Equal(expected, read);
        Assert.Equal(damaged, File.ReadAllBytes(store.Damage.Copy!));
        Assert.Equal(expected, new PreferenceFile(file).Read());
    }

    // The backup is a courtesy: without room for it the file itself is still written.
    [Fact]
    public void ABackupThatCannotBeWrittenDoesNotStopASave()
    {
        _folder.Write("data/preferences.json", """{"wins":"0"}""");
        Directory.CreateDirectory(FilePath + ".bak");
        Preferences.Store = new PreferenceFile(FilePath);
        for (int win = 1; win <= 3; win++)
        {
            Preferences.SetInt("wins", win);
            Preferences.Save();
        }

        Assert.Equal("3", new PreferenceFile(FilePath).Read()["wins"]);
        Assert.Empty(_failures);
        Assert.Single(_world.Errors, error => error.Contains(FilePath + ".bak"));
    }

    // A file far larger than any that the game writes, grown by hand or by damage, is damage: it is not read into
    // memory, but kept aside whole, and the backup is read. Sparse, so that it costs no disk.
    [Fact]
    public void AFileFarLargerThanTheGameWritesIsKeptAsideUnreadAndTheBackupIsRead()
    {
        File.WriteAllText(FilePath + ".bak", WrittenByTheGame(("won_a", "1"), ("volume", "0.25")));
        const long Size = 1_500_000_000;
        using (var huge = new FileStream(FilePath, FileMode.Create))
            huge.SetLength(Size);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Preferences.Store = new PreferenceFile(FilePath);
        Assert.Equal(PreferenceState.Restored, Preferences.State);
        long held = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(held < PreferenceFile.MostBytes, $"The read took {held} bytes.");
        Assert.Equal(("1", "0.25"), (Preferences.GetString("won_a"), Preferences.GetString("volume")));
        Assert.Equal(Size, new FileInfo(Assert.Single(_told).Copy!).Length);
        var again = new PreferenceFile(FilePath);
        Assert.Equal("1", again.Read()["won_a"]);
        Assert.Equal(PreferenceState.Whole, again.State);
    }

    // So is a backup far larger than the game writes, beside a whole file: the first save keeps it aside unread, under
    // a second name, and puts the file as the start found it in its place.
    [Fact]
    public void ABackupFarLargerThanTheGameWritesIsKeptAsideUnreadAtTheFirstSave()
    {
        string whole = WrittenByTheGame(("won_a", "1"));
        const long Size = 1_500_000_000;
        using (var huge = new FileStream(FilePath + ".bak", FileMode.Create))
            huge.SetLength(Size);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Preferences.Store = new PreferenceFile(FilePath);
        Preferences.SetString("won_b", "1");
        Preferences.SaveNow();
        long held = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(held < PreferenceFile.MostBytes, $"The start and its save took {held} bytes.");
        Assert.Equal(whole, File.ReadAllText(FilePath + ".bak"));
        Assert.Equal(Size, new FileInfo(FilePath + ".bak.damaged").Length);
        Assert.Empty(_failures);
    }

    // What the next start could not read is never written: a save that would be longer fails, and keeps the old file.
    [Fact]
    public void ASaveLongerThanAFileMayBeFailsAndKeepsTheOldFile()
    {
        string old = WrittenByTheGame(("won_a", "1"));
        Preferences.Store = new PreferenceFile(FilePath);
        string longest = new('x', Preferences.MaxLength);
        for (int entry = 0; (long)entry * Preferences.MaxLength <= PreferenceFile.MostBytes; entry++)
            Preferences.SetString($"notes{entry}", longest);

        Assert.ThrowsAny<IOException>(Preferences.SaveNow);

        Assert.Contains(
            PreferenceFile.MostBytes.ToString("N0", CultureInfo.InvariantCulture),
            Assert.Single(_failures)
        );
        Assert.Equal(old, File.ReadAllText(FilePath));
    }

    // A damaged file within the bound whose entries, written again with their checks, would pass it: the read keeps
    // them and a copy, and each save fails rather than the start.
    [Fact]
    public void ADamagedFileTooLongToWriteAgainIsReadAndItsSavesFail()
    {
        var damaged = new StringBuilder("""{"volume":0.25""");
        for (int entry = 0; damaged.Length < PreferenceFile.MostBytes - 100; entry++)
            damaged.Append(CultureInfo.InvariantCulture, $",\"n{entry}\":\"\"");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, damaged.Append('}').ToString());

        Preferences.Store = new PreferenceFile(FilePath);

        Assert.Equal(PreferenceState.Mended, Preferences.State);
        Assert.Equal("0.25", Preferences.GetString("volume"));
        Assert.True(File.Exists(Assert.Single(_told).Copy));
        Preferences.SetString("won_a", "1");
        Assert.ThrowsAny<IOException>(Preferences.SaveNow);
        Assert.Contains("more than the", Assert.Single(_failures));
    }

    // The file as the game writes it with these entries, checks and all.
    private string WrittenByTheGame(params (string Name, string Value)[] entries)
    {
        Preferences.Store = new PreferenceFile(FilePath);
        foreach ((string name, string value) in entries)
            Preferences.SetString(name, value);
        Preferences.Store = new MemoryPreferences();
        return File.ReadAllText(FilePath);
    }
}
