using System.Text.RegularExpressions;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A start that fails says why where the player looks: on the launch screen, in a box that stays until the player
/// answers, and on the last line. Quitting from it is a failure.
/// </summary>
public sealed class StartFailureTests
{
    // What the launch screen shows, on one line: the text under the bar, the bar, the box and its buttons.
    internal const string LookAtTheScreen = """
        local function look()
            local function text(path) return find(path):GetComponent("Text").Content:gsub("%s+", " ") end
            print(("SCREEN %s | %.4f | %s | %s | %s"):format(
                text("desc/txt_desc"),
                Client.GameLauncher.Instance.panel.m_progress.Value,
                text("dialog/nod_frame/txtContent"),
                text("dialog/btnList/btnOK/txt_confirm_"),
                find("dialog/btnList/bntCancel").ActiveSelf and text("dialog/btnList/bntCancel/txt_cancel_") or "-"
            ))
        end
        local function shoot(file) wait() Client.Graphics.SaveScreenshot(file) wait(2) end
        """;

    // The box's text is blanked before a try, so that only the try's own failure fills it again.
    private const string Blank = "find('dialog/nod_frame/txtContent'):GetComponent('Text').Content = ''";
    private const string UntilTold =
        "while find('dialog/nod_frame/txtContent'):GetComponent('Text').Content == '' do wait() end";

    // The last line keeps the system's words, which are for us; the box tells the reason in the player's.
    [Theory]
    [InlineData("read-only", true, "Read-only file system", "the disk it is on is read-only")]
    [InlineData("a file", true, "already exists", "something else is in its place")]
    [InlineData("read-only", false, "Read-only file system", "")]
    public void AnUnwritableDataFolderIsNamedWithItsReasonAndQuitFails(
        string folder,
        bool window,
        string reason,
        string told
    )
    {
        using var game = new Installation("never") { DataReadOnly = folder == "read-only" };
        if (folder == "a file")
            File.WriteAllText(game.Data, "");

        // Without a window nobody could answer the notice, so the run ends by itself.
        (int exitCode, string said) = game.Attempt(window ? "readDialog() press('bntCancel')" : "", window: window);

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Matches($"^The game did not start: .*{Regex.Escape(game.Data)}.*{reason}", lines[^1]);
        if (window)
        {
            string box = Assert.Single(lines, line => line.Contains("DIALOG ", StringComparison.Ordinal));
            Assert.Contains($"the game's data folder, {game.Data}", box);
            Assert.Contains($"({told})", box);
            Assert.DoesNotContain(reason, box);
        }
        Assert.DoesNotContain("STARTED", said);
    }

    // A file server that is not secure is refused before anything is sent. The steps that still run after that, the
    // unpacking and the wait for a list that never comes, neither cover the reason nor move the bar. Trying again
    // cannot help, so the box offers only to quit.
    [Fact]
    public void AnInsecureFileServerIsToldInTheWindowUntilThePlayerQuits()
    {
        using var server = new GameServices { DataVersion = 2, Cdn = "http://example.org/" };
        using var game = new Installation("never", $"ams_url={server.Url}");
        string picture = Picture("insecure-file-server");

        (int exitCode, string said) = game.Attempt(
            LookAtTheScreen + $" readDialog() look() wait(90) look() shoot([[{picture}]]) press('btnOK')",
            window: true
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.StartsWith("The game did not start: The file server must be reached over https", lines[^1]);
        string[] screens = Screens(lines);
        Assert.Equal(2, screens.Length);
        Assert.Equal(screens[0], screens[1]);
        Assert.Matches(
            "^The game could not start.* \\| .* \\| The game will not fetch its updates over a connection that is not "
                + "secure: http://example.org/ .* \\| Quit \\| -$",
            screens[0]
        );
        Assert.Empty(server.FilesAskedFor);
        Assert.DoesNotContain("STARTED", said);
        Assert.True(File.Exists(picture));
    }

    // The disk refuses the update's moves: the start stops with the journal in place. The box says so, and trying
    // again finishes the journal as the next start would; here the disk still refuses, and the player quits. Once it
    // takes files, the next start runs the new release.
    [Fact]
    public void AnUpdateThatStopsHalfInPlaceIsToldTriedAgainOnTheWordAndQuitFails()
    {
        using var server = new GameServices { DataVersion = 2 };
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        server.Fail(GameServices.VersionPath, Fault.NotFound, times: 6);
        Assert.Contains("STARTED old", game.Run());
        game.ReadOnlyFolder = "GameAssets/LuaCode";
        string picture = Picture("update-stopped-halfway");

        (int exitCode, string said) = game.Attempt(
            LookAtTheScreen
                + $" readDialog() look() shoot([[{picture}]]) {Blank} press('btnOK') {UntilTold} look() press('bntCancel')",
            window: true
        );

        AssertToldHalfwayAndQuit(exitCode, said);

        // The next start finishes the journal before anything is loaded: the disk still refuses, so the launch screen,
        // which loads nothing of the update's, says so, tries again on the word, and a quit fails.
        string before = Picture("update-still-halfway");
        (exitCode, said) = game.Attempt(
            LookAtTheScreen
                + $" readDialog() look() shoot([[{before}]]) {Blank} press('btnOK') {UntilTold} look() press('bntCancel')",
            window: true
        );
        AssertToldHalfwayAndQuit(exitCode, said);

        // Once the disk takes files, trying again finishes the journal, and the start goes on to the new release.
        said = game.Run(
            LookAtTheScreen + " readDialog() look() press('btnOK')",
            onDialog: game.LetTheReadOnlyFolderTakeFiles,
            window: true
        );
        Assert.Contains("STARTED new", said);
        game.ReadOnlyFolder = null;
        game.AssertHasExactly(server.FilesFolder);
        Assert.True(File.Exists(before));
    }

    // With no journal, no update is half in place: the undo record of one that was whole is only a leftover, and a
    // start on a disk that refuses to take it away goes on, saying so in the log.
    [Fact]
    public void AnUndoRecordThatADiskKeepsAfterAWholeUpdateStopsNoStart()
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        Directory.CreateDirectory(Path.Combine(game.Data, "Down", "Undo"));
        game.ReadOnlyFolder = "Down";

        string said = game.Run(window: true);

        Assert.Equal("STARTED one scripts:", Installation.StartedLine(said));
        Assert.Contains("no longer needed, cannot be moved away: Read-only file system", said);
        Assert.DoesNotContain("DIALOG ", said);
    }

    // Told on the launch screen, twice (the failure, then again on Try again), and the quit fails with the reason.
    private static void AssertToldHalfwayAndQuit(int exitCode, string said)
    {
        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Matches(
            "^The game did not start: The update stopped half in place at .*Read-only file system",
            lines[^1]
        );
        Assert.Equal(2, Screens(lines).Length);
        // In the player's words: the place from the data folder, the reason in plain words.
        Assert.All(
            Screens(lines),
            screen =>
                Assert.Matches(
                    "^The game could not start.* \\| The update could not be put in place: The game cannot use the "
                        + "(file|folder) GameAssets/LuaCode[^ ]* in the game's data folder: the disk it is on is "
                        + "read-only\\. Let the disk take files, or move the game to one that does, and try again\\. "
                        + "\\| Try again \\| Quit$",
                    screen
                )
        );
        Assert.All(Screens(lines), screen => Assert.DoesNotContain(" : '", screen));
        Assert.DoesNotContain("STARTED", said);
    }

    internal static string[] Screens(string[] lines) =>
        [
            .. lines
                .Where(line => line.Contains("SCREEN ", StringComparison.Ordinal))
                .Select(line => line[(line.IndexOf("SCREEN ", StringComparison.Ordinal) + 7)..].Trim()),
        ];

    private static string Picture(string name)
    {
        DirectoryInfo folder = Directory.CreateDirectory(Checkout.PathOf("artifacts/screenshots"));
        string file = Path.Combine(folder.FullName, $"launch-failed-{name}.png");
        File.Delete(file);
        return file;
    }
}
