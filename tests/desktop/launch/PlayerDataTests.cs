using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Lanes.Desktop.Tests;

/// <summary>What the launcher may clear, and what it must leave of a player's own: their progress and settings.</summary>
public sealed class PlayerDataTests(ITestOutputHelper output)
{
    private const string List = "hotfix_ver.txt";
    private const string Downloaded = "res_list";
    private const string PackageRecord = "local_game_ver";
    private const string Unpacked = "GameAssets/LuaCode/Main.byte";

    // Under the names that the game and its scripts give them: a win, both volumes, the quality, the language, whether
    // the opening was seen, and what the scripts keep for themselves.
    private static readonly Dictionary<string, string> PlayersOwn = new()
    {
        ["won_Tutorial"] = "1",
        ["___QRB_SoundVolume"] = "0.25",
        ["___QRB_MusicVolume"] = "0.5",
        ["_game_quality_level_"] = "1",
        ["quality_chosen"] = "1",
        ["LocalLANGUANGE"] = "1",
        ["IsFirstPlay"] = "1",
        ["last_battle"] = "3 4 5",
    };

    // Each loses what tells the launcher what the folder holds; the next start unpacks the package again.
    [Theory]
    [InlineData("the content list is missing")]
    [InlineData("the content list is damaged")]
    [InlineData("the list of downloads is missing")]
    [InlineData("the list of downloads is damaged")]
    [InlineData("the package's record is lost")]
    [InlineData("the preferences and their backup are missing")]
    public void ALostRecordOfTheFolderUnpacksAgainAndKeepsThePlayersOwn(string loss)
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        Dictionary<string, string> kept = loss == "the preferences and their backup are missing" ? [] : PlayersOwn;
        Dictionary<string, string> entries = Preferences(game);
        foreach ((string key, string value) in PlayersOwn)
            entries[key] = value;
        WritePreferences(game, entries);
        // Only unpacking again brings it back.
        File.Delete(Path.Combine(game.Data, Unpacked));
        switch (loss)
        {
            case "the content list is missing":
                File.Delete(Path.Combine(game.Data, List));
                break;
            case "the content list is damaged":
                File.WriteAllBytes(Path.Combine(game.Data, List), Garbage);
                break;
            case "the list of downloads is missing":
                File.Delete(Path.Combine(game.Data, Downloaded));
                break;
            case "the list of downloads is damaged":
                File.WriteAllBytes(Path.Combine(game.Data, Downloaded), Garbage);
                break;
            case "the package's record is lost":
                WritePreferences(game, Preferences(game).Where(entry => entry.Key != PackageRecord).ToDictionary());
                break;
            default:
                File.Delete(PreferencesPath(game));
                File.Delete(PreferencesPath(game) + ".bak");
                break;
        }

        string said = game.Run();

        Assert.Contains("STARTED one", said);
        Assert.DoesNotContain("DIALOG", said);
        Assert.True(File.Exists(Path.Combine(game.Data, Unpacked)), $"Not unpacked again. The game said:\n{said}");
        Assert.Subset(Preferences(game).ToHashSet(), kept.ToHashSet());
        Assert.Equal("1", Preferences(game)[PackageRecord]);
        Assert.Contains("STARTED one", game.Run());
    }

    // A file owned by another user, who let nobody else read it: the game runs as a user to whom that owner is foreign.
    // The backup is the same, when the file that it stands in for is damaged or gone; and a folder is no file.
    [Theory]
    [InlineData("preferences.json", "another user's", "Permission denied")]
    [InlineData("preferences.json.bak, the file cut short", "another user's", "Permission denied")]
    [InlineData("preferences.json.bak, the file deleted", "another user's", "Permission denied")]
    [InlineData("preferences.json", "a folder", "Is a directory")]
    [InlineData("preferences.json", "a link to a device", "Is a device, not a file")]
    [InlineData("preferences.json.bak, the file deleted", "a link to a device", "Is a device, not a file")]
    public void PreferencesThatCannotBeReadEndTheStartWithTheirNameAndReason(string which, string what, string reason)
    {
        using var game = new Installation("never");
        Assert.Contains("STARTED never", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        string file = PreferencesPath(game);
        File.Copy(file, file + ".bak", overwrite: true);
        string unreadable = Path.Combine(game.Data, which.Split(',')[0]);
        if (which.EndsWith("cut short", StringComparison.Ordinal))
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..^5]);
        else if (which.EndsWith("deleted", StringComparison.Ordinal))
            File.Delete(file);
        if (what == "a folder")
        {
            File.Delete(unreadable);
            Directory.CreateDirectory(Path.Combine(unreadable, "inside"));
        }
        else if (what == "a link to a device")
        {
            // Reads without end, as if it were a file without one.
            File.Delete(unreadable);
            File.CreateSymbolicLink(unreadable, "/dev/zero");
        }
        else
        {
            Assert.True(
                Succeeds("chmod", "600", unreadable) && Succeeds("chown", $"{AnotherUser}:{AnotherUser}", unreadable)
            );
            game.AsAnotherUser = true;
        }
        Dictionary<string, byte[]> before = PreferenceFiles(game);

        (int exitCode, string said) = game.Attempt();

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: The preferences {unreadable} cannot be read: {reason}. Move it out of the way, "
                + "or let the game read it, and start the game again.",
            lines[^1]
        );
        Assert.DoesNotContain("STARTED", said);
        Assert.Equal(before, PreferenceFiles(game));
    }

    // Started together on a fresh folder, again and again: one copy runs, and the other, refused, ends while the first
    // still waits for it. The first keeps the folder as a lone copy would, and the next start finds it so.
    [Fact]
    public async Task OfTwoCopiesStartedTogetherOneRunsAndTheOtherLeavesAtOnce()
    {
        const int trials = 10;
        using var game = new Installation("one");
        string release = Path.Combine(Path.GetDirectoryName(game.Data)!, "release");
        // Held before its launcher begins, without a frame, so that it cannot finish before the other has ended.
        string steps = $"""
            while not io.open([[{release}]]) do end
            Client.Preferences.SetInt('won_Tutorial', 1)
            """;
        List<double> refusalSeconds = [];

        for (int trial = 0; trial < trials; trial++)
        {
            File.Delete(release);
            if (Directory.Exists(game.Data))
                Directory.Delete(game.Data, recursive: true);

            Task<(int ExitCode, string Said, double Seconds)>[] copies =
            [
                .. Enumerable.Range(0, 2).Select(_ => Task.Run(() => Timed(() => game.Attempt(steps)))),
            ];
            await Task.WhenAny(Task.WhenAny(copies), Task.Delay(TimeSpan.FromMinutes(1)));
            Task<(int ExitCode, string Said, double Seconds)>[] ended = [.. copies.Where(copy => copy.IsCompleted)];
            File.WriteAllText(release, "");
            await Task.WhenAll(copies);

            Assert.True(ended.Length == 1, $"Trial {trial}: {ended.Length} copies ended by themselves.");
            (int exitCode, string said, double seconds) = await ended[0];
            Assert.True(exitCode != 0, $"Trial {trial}: the second copy ended well. It said:\n{said}");
            Assert.True(
                said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
                    == $"Lanes is already running on {game.Data}",
                $"Trial {trial}: the second copy said:\n{said}"
            );
            refusalSeconds.Add(seconds);
            (int runningExit, string runningSaid, _) = await copies.Single(copy => copy != ended[0]);
            Assert.True(runningExit == 0, $"Trial {trial}: exit code {runningExit}. It said:\n{runningSaid}");
            Assert.Contains("STARTED one", runningSaid);

            string next = game.Run();
            Assert.Contains("STARTED one", next);
            Assert.DoesNotContain("DIALOG", next);
            Assert.Equal("1", Preferences(game).GetValueOrDefault("won_Tutorial"));
        }
        output.WriteLine(
            $"The refused copies ended after {string.Join(", ", refusalSeconds.Select(s => $"{s:F1}"))} s."
        );
    }

    // The lock's file may be taken away while a copy runs, by a hand that takes it for a leftover or by a program that
    // tidies the folder: a second copy then finds no file held, and must still be refused, changing nothing. The one
    // that runs keeps what it saves, as a lone copy does.
    [Fact]
    public async Task ALockFileTakenAwayWhileACopyRunsLetsNoSecondCopyIn()
    {
        using var game = new Installation("one");
        string lockFile = Path.Combine(game.Data, "lanes.lock");
        string waiting = Path.Combine(Path.GetDirectoryName(game.Data)!, "waiting");
        string release = Path.Combine(Path.GetDirectoryName(game.Data)!, "release");
        // Held before its launcher begins, so that nothing in the folder changes while the second copy tries it.
        string steps = $"""
            io.open([[{waiting}]], "w"):close()
            while not io.open([[{release}]]) do end
            Client.Preferences.SetInt('won_Tutorial', 1)
            """;
        Task<(int ExitCode, string Said)> first = Task.Run(() => game.Attempt(steps));
        try
        {
            Eventually.Holds(() => File.Exists(waiting));
            Assert.False(Succeeds("flock", "--shared", "--nonblock", lockFile, "true"));
            File.Delete(lockFile);
            string[] before = Directory.GetFileSystemEntries(game.Data, "*", SearchOption.AllDirectories);

            (int exitCode, string said) = game.Attempt();

            Assert.True(exitCode == 1, $"Exit code {exitCode}. The second copy said:\n{said}");
            Assert.Equal(
                $"Lanes is already running on {game.Data}",
                said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
            );
            Assert.Equal(before, Directory.GetFileSystemEntries(game.Data, "*", SearchOption.AllDirectories));
        }
        finally
        {
            File.WriteAllText(release, "");
        }
        (int runningExit, string runningSaid) = await first;
        Assert.True(runningExit == 0, $"Exit code {runningExit}. It said:\n{runningSaid}");
        Assert.Contains("STARTED one", runningSaid);
        Assert.Equal("1", Preferences(game).GetValueOrDefault("won_Tutorial"));
    }

    // A data folder that takes no new file, as one made read-only by hand, may still hold folders that take them: the
    // game files there are put back at the start. Without the lock's file, which cannot be made there, the folder's
    // own lock keeps a second copy out; side by side, each took the other's drafts away, and neither started.
    [Fact]
    public async Task AFolderThatTakesNoNewFileLetsNoSecondCopyIn()
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        File.Delete(Path.Combine(game.Data, "lanes.lock"));
        File.Delete(Path.Combine(game.Data, Unpacked));
        foreach (string sheet in Directory.GetFiles(Path.Combine(game.Assets, "Configs")))
            File.Delete(sheet);
        string[] ownFolders = Directory.GetDirectories(game.Data, "*", SearchOption.AllDirectories);
        Assert.True(Succeeds("chown", "-R", $"{AnotherUser}:{AnotherUser}", game.Data));
        Assert.True(Succeeds("chmod", ["-R", "a+rX", game.Data]) && Succeeds("chmod", ["777", .. ownFolders]));
        Assert.True(Succeeds("chmod", "555", game.Data));
        game.AsAnotherUser = true;
        string waiting = Path.Combine(Path.GetDirectoryName(game.Data)!, "waiting");
        string release = Path.Combine(Path.GetDirectoryName(game.Data)!, "release");
        string steps = $"""
            io.open([[{waiting}]], "w"):close()
            while not io.open([[{release}]]) do end
            """;
        Task<(int ExitCode, string Said)> first = Task.Run(() => game.Attempt(steps));
        try
        {
            Eventually.Holds(() => File.Exists(waiting));

            (int exitCode, string said) = game.Attempt();

            Assert.True(exitCode == 1, $"Exit code {exitCode}. The second copy said:\n{said}");
            Assert.Equal(
                $"Lanes is already running on {game.Data}",
                said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
            );
        }
        finally
        {
            File.WriteAllText(release, "");
        }
        (int runningExit, string runningSaid) = await first;
        Assert.True(runningExit == 0, $"Exit code {runningExit}. It said:\n{runningSaid}");
        Assert.Contains("STARTED one", runningSaid);
        Assert.True(File.Exists(Path.Combine(game.Data, Unpacked)));
    }

    // Held by the system's own tool, as any other program that takes the lock would hold it. A holder that shares it
    // is refused as well, so that a copy that took a shared lock would not stand beside another.
    [Theory]
    [InlineData(false, "--exclusive")]
    [InlineData(true, "--exclusive")]
    [InlineData(false, "--shared")]
    public void ASecondCopySaysSoAndChangesNothing(bool window, string holding)
    {
        using var data = new TempFolder();
        using Process holder = Process.Start("flock", [holding, data.PathOf("lanes.lock"), "sleep", "600"]);
        Eventually.Holds(() => !Succeeds("flock", "--exclusive", "--nonblock", data.PathOf("lanes.lock"), "true"));

        GameRun run = GameRun.Start(new TestContent(), window ? "second-copy" : null, data.Root, "--frames", "5");
        holder.Kill();

        Assert.True(run.ExitCode != 0, run.Said);
        Assert.Equal($"Lanes is already running on {data.Root}", run.Said.Trim());
        Assert.Equal([data.PathOf("lanes.lock")], Directory.GetFileSystemEntries(data.Root));
        Assert.Equal(window, run.Picture is not null);
    }

    // In a folder that the game may write, a lock that it cannot take is no reason to run without one: a second copy
    // would find nothing held either. A device there is no lock either: opening it would open what it drives, and a
    // terminal's line, say, would hold the start until it answered. Nor is a pipe, which another program may hold open
    // at its other end. Nor is a folder left where the game tries whether the data folder takes files: the data folder
    // still takes them, and a try of an earlier start that was killed before it cleared its file goes.
    [Theory]
    [InlineData("a folder", false)]
    [InlineData("a folder", true)]
    [InlineData("a folder, and one where the game tries its writes", false)]
    [InlineData("another user's file", false)]
    [InlineData("a link to nothing", false)]
    [InlineData("a socket", false)]
    [InlineData("a device", false)]
    [InlineData("a pipe", false)]
    public void ALockThatCannotBeTakenEndsTheStartWithItsNameAndReason(string blocker, bool window)
    {
        using var game = new Installation("never");
        string lockFile = Path.Combine(game.Data, "lanes.lock");
        string outside = Path.Combine(Path.GetDirectoryName(game.Data)!, "outside.lock");
        string probe = Path.Combine(game.Data, ".write-probe");
        string reason;
        if (blocker.StartsWith("a folder", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(lockFile);
            if (blocker != "a folder")
            {
                Directory.CreateDirectory(probe);
                File.WriteAllText($"{probe}-{Guid.NewGuid():N}", "");
            }
            reason = "Is a directory";
        }
        else if (blocker == "a link to nothing")
        {
            Directory.CreateDirectory(game.Data);
            File.CreateSymbolicLink(lockFile, outside);
            reason = "It is a link";
        }
        else if (blocker == "a socket")
        {
            Directory.CreateDirectory(game.Data);
            string bind = $"import socket; socket.socket(socket.AF_UNIX).bind('{lockFile}')";
            Assert.True(Succeeds("python3", "-c", bind));
            reason = "Is a socket, not a file";
        }
        else if (blocker == "a device")
        {
            Directory.CreateDirectory(game.Data);
            // The system's endless source of nothing, made here as a node of its own rather than a link to it.
            Assert.True(Succeeds("mknod", lockFile, "c", "1", "5"));
            reason = "Is a device, not a file";
        }
        else if (blocker == "a pipe")
        {
            Directory.CreateDirectory(game.Data);
            Assert.True(Succeeds("mkfifo", lockFile));
            reason = "Is a pipe, not a file";
        }
        else
        {
            Directory.CreateDirectory(game.Data);
            File.WriteAllText(lockFile, "");
            Assert.True(
                Succeeds("chmod", "600", lockFile) && Succeeds("chown", $"{AnotherUser}:{AnotherUser}", lockFile)
            );
            game.AsAnotherUser = true;
            reason = "Permission denied";
        }
        string picture = Pictures.PathOf("lock-not-taken");
        if (File.Exists(picture))
            File.Delete(picture);

        (int exitCode, string said) = game.Attempt(
            window: window,
            switches: window ? ["--frames", "5", "--screenshot", picture] : []
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal($"The game did not start: The lock {lockFile} cannot be taken: {reason}.", lines[^1]);
        Assert.Equal(
            Directory.Exists(probe) ? [probe, lockFile] : [lockFile],
            Directory.GetFileSystemEntries(game.Data).Order(StringComparer.Ordinal)
        );
        Assert.False(File.Exists(outside));
        Assert.Equal(window, File.Exists(picture));
    }

    // The system lets a lock go with its holder, however it ended: held while the copy runs, free once it is killed.
    [Fact]
    public void AKilledCopyLeavesTheFolderFree()
    {
        using var game = new Installation("one");
        string lockFile = Path.Combine(game.Data, "lanes.lock");

        Assert.True(
            game.KillOnceHolds(() =>
                File.Exists(Path.Combine(game.Data, Downloaded))
                && !Succeeds("flock", "--shared", "--nonblock", lockFile, "true")
            ),
            "The copy ended before it was seen holding the lock."
        );

        Assert.True(Succeeds("flock", "--exclusive", "--nonblock", lockFile, "true"));
        Assert.Contains("STARTED one", game.Run());
    }

    // A lock file that the game may read but not write, as one copied from a disk that takes no writes or left by
    // another user, is a lock all the same: the system's lock needs no write into the file, and none is made.
    [Fact]
    public void ALockFileThatMayOnlyBeReadIsHeldAllTheSame()
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        string lockFile = Path.Combine(game.Data, "lanes.lock");
        File.Delete(Path.Combine(game.Data, Downloaded));
        Assert.True(Succeeds("chmod", "644", lockFile) && Succeeds("chown", $"{AnotherUser}:{AnotherUser}", lockFile));
        game.AsAnotherUser = true;

        Assert.Contains("STARTED one", game.Run());
        File.Delete(Path.Combine(game.Data, Downloaded));
        Assert.True(
            game.KillOnceHolds(() =>
                File.Exists(Path.Combine(game.Data, Downloaded))
                && !Succeeds("flock", "--shared", "--nonblock", lockFile, "true")
            ),
            "The copy ended before it was seen holding the lock."
        );
        Assert.Equal(0, new FileInfo(lockFile).Length);
    }

    private const int AnotherUser = 4321;

    private static byte[] Garbage => [.. Enumerable.Range(0, 999).Select(i => (byte)i)];

    private static (int, string, double) Timed(Func<(int ExitCode, string Said)> run)
    {
        var clock = Stopwatch.StartNew();
        (int exitCode, string said) = run();
        return (exitCode, said, clock.Elapsed.TotalSeconds);
    }

    private static bool Succeeds(string program, params string[] arguments)
    {
        using Process run = Process.Start(program, arguments);
        run.WaitForExit();
        return run.ExitCode == 0;
    }

    private static Dictionary<string, byte[]> PreferenceFiles(Installation game) =>
        Directory
            .GetFileSystemEntries(game.Data, "preferences*")
            .ToDictionary(
                name => name,
                name =>
                    new FileInfo(name).LinkTarget is { } target ? Encoding.UTF8.GetBytes(target)
                    : File.Exists(name) ? File.ReadAllBytes(name)
                    : []
            );

    private static string PreferencesPath(Installation game) => Path.Combine(game.Data, "preferences.json");

    // Without the checks that the game writes with them, which would vouch for the entries as they were.
    private static Dictionary<string, string> Preferences(Installation game) =>
        JsonSerializer
            .Deserialize<Dictionary<string, string>>(File.ReadAllBytes(PreferencesPath(game)))!
            .Where(entry => entry.Key != "~checks")
            .ToDictionary();

    // In the form that an earlier game wrote, without checks, so that a changed entry reads as it stands.
    private static void WritePreferences(Installation game, Dictionary<string, string> entries) =>
        File.WriteAllBytes(PreferencesPath(game), JsonSerializer.SerializeToUtf8Bytes(entries));
}
