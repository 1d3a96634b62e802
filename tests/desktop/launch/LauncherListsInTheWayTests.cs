using System.Diagnostics;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Something other than a file where the launcher keeps the lists of what the folder holds: a start mends what it
/// can by unpacking again, and names what it cannot, but never waits for good nor ends with the system's own words.
/// </summary>
public sealed class LauncherListsInTheWayTests
{
    private const string List = "hotfix_ver.txt";
    private const string Signature = "hotfix_ver.txt.sig";
    private const string Forgotten = "hotfix_ver.txt.forgotten";
    private const string Downloaded = "res_list";
    private const string Journal = "Down/commit.txt";
    private const string AnotherUser = "4321";

    // A pipe reads as what it holds, which is nothing: the list is damaged, and unpacking again replaces it. So does
    // an empty folder, which holds nothing of anybody's; one where the names taken out of the list belong just goes.
    // A link that leads back to itself leads to no list, as one to nothing does.
    [Theory]
    [InlineData(List, "a pipe")]
    [InlineData(Downloaded, "a pipe")]
    [InlineData(List, "an empty folder")]
    [InlineData(Downloaded, "an empty folder")]
    [InlineData(Signature, "a pipe")]
    [InlineData(Signature, "an empty folder")]
    [InlineData(Forgotten, "an empty folder")]
    [InlineData(List, "a link that leads back to itself")]
    [InlineData(Downloaded, "a link that leads back to itself")]
    public void AListThatIsNoFileIsUnpackedAgainAndTheWinsStay(string list, string what)
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        string path = Path.Combine(game.Data, list);
        File.Delete(path);
        if (what == "a pipe")
            Assert.True(Succeeds("mkfifo", path));
        else if (what == "a link that leads back to itself")
            File.CreateSymbolicLink(path, Path.GetFileName(path));
        else
            Directory.CreateDirectory(path);

        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains("STARTED one", said);
        Assert.DoesNotContain("DIALOG", said);
        // Told as what stands there, not as a list that its signature does not prove.
        if (what == "a pipe" && list is List or Signature)
        {
            Assert.Contains($"{path} cannot be read: Is a pipe, not a file", said);
            Assert.DoesNotContain("is refused", said);
        }
        Assert.False(Directory.Exists(path), said);
        if (list != Forgotten)
            Assert.True(new FileInfo(path) is { Exists: true, LinkTarget: null }, $"Not a list again: {said}");
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
        Assert.Contains("STARTED one", game.Run());
    }

    // Longer than any text that the game can hold, but shorter than a file that it will not read: damaged, like any
    // list that cannot be read, and unpacked again. Sparse, so that it costs no disk.
    [Theory]
    [InlineData(List)]
    [InlineData(Downloaded)]
    [InlineData(Journal)]
    public void AListTooLongForTheGameIsDamageAndTheWinsStay(string list)
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        string path = Path.Combine(game.Data, list);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var stream = new FileStream(path, FileMode.Create))
            stream.SetLength(1L << 30);

        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains("STARTED one", said);
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
        // A list is unpacked again; a journal that proves nothing is no update to finish.
        if (list != Journal)
            Assert.True(new FileInfo(path).Length < 1 << 20, $"Not a list again: {said}");
        Assert.Contains("STARTED one", game.Run());
    }

    // What the game must not take away: a folder that holds a file, or another user's list that only they may read.
    // The start names it and what to do, without a window and in the launch screen's box, whose Quit fails. The box
    // names the file from the data folder and the reason in plain words; where it offers to try again, which can help
    // once the file is readable, it says so.
    [Theory]
    [InlineData(List, "a folder holding a file", false, "Is a directory", "")]
    [InlineData(List, "a folder holding a file", true, "Is a directory", "a folder is in its place")]
    [InlineData(Signature, "a folder holding a file", false, "Is a directory", "")]
    [InlineData(Signature, "a folder holding a file", true, "Is a directory", "a folder is in its place")]
    [InlineData(Downloaded, "another user's file", false, "Permission denied", "")]
    [InlineData(Downloaded, "another user's file", true, "Permission denied", "the game is not allowed to use it")]
    [InlineData(Journal, "another user's file", true, "Permission denied", "the game is not allowed to use it")]
    public void AListThatCannotBeReadNorReplacedIsNamed(
        string list,
        string what,
        bool window,
        string reason,
        string plain
    )
    {
        using var game = new Installation("never");
        Assert.Contains("STARTED never", game.Run("Client.Preferences.SetInt('won_Tutorial', 1)"));
        string path = Path.Combine(game.Data, list);
        string kept = Path.Combine(path, "mine.txt");
        if (what == "a folder holding a file")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
            File.WriteAllText(kept, "the player's");
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, "");
            Assert.True(Succeeds("chmod", "600", path) && Succeeds("chown", $"{AnotherUser}:{AnotherUser}", path));
            game.AsAnotherUser = true;
        }

        string picture = Pictures.PathOf($"launcher-list-in-the-way-{Path.GetFileName(list)}");
        string steps = $"readDialog() wait() Client.Graphics.SaveScreenshot([[{picture}]]) wait(2) press('bntCancel')";

        (int exitCode, string said) = game.Attempt(window ? steps : "", window: window);

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode != 0, $"Exit code {exitCode}. The game said:\n{said}");
        string told = $"The game did not start: The game's file {path} cannot be read: {reason}.";
        Assert.StartsWith(told, lines[^1]);
        if (window)
        {
            // The journal's failure is a step's before the launch screen, which trying again runs again.
            string then = list == Journal ? "try again" : "start the game again";
            string box = Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal));
            Assert.Contains(
                $"The game's file {list} in the game's data folder cannot be read: {plain}. Move it out of the way, or "
                    + $"let the game read it, and {then}.",
                box
            );
            Assert.DoesNotContain(game.Data, box);
            Assert.True(File.Exists(picture));
        }
        Assert.DoesNotContain("STARTED", said);
        Assert.DoesNotContain(lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        if (what == "a folder holding a file")
            Assert.Equal("the player's", File.ReadAllText(kept));
        Assert.Equal("1", Preferences(game)["won_Tutorial"]);
    }

    // The record of what an update has fetched lies under Down/ while it downloads: a pipe there is read as nothing
    // fetched, is not written into, and the update comes whole; a folder there, in the launcher's own place, goes.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a folder holding a file")]
    public void WhatCannotBeTheDownloadRecordIsReadAsNothingFetched(string what)
    {
        using var server = new GameServices { DataVersion = 2 };
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        // Installed first, so that the start keeps the folder's records and reads the pipe.
        server.Fail(GameServices.VersionPath, Fault.NotFound, times: 6);
        Assert.Contains("STARTED old", game.Run());
        server.Heal();
        string record = Path.Combine(game.Data, "Down", "down_success.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        if (what == "a pipe")
            Assert.True(Succeeds("mkfifo", record));
        else
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(record).FullName, "x.txt"), "x");

        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Contains("STARTED new", said);
        Assert.DoesNotContain("Exception", said);
        game.AssertHasExactly(server.FilesFolder);
    }

    private static bool Succeeds(string program, params string[] arguments)
    {
        using Process run = Process.Start(program, arguments);
        run.WaitForExit();
        return run.ExitCode == 0;
    }

    private static Dictionary<string, string> Preferences(Installation game) =>
        new PreferenceFile(Path.Combine(game.Data, "preferences.json")).Read();
}
