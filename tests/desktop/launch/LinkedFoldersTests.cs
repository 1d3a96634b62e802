using Lanes.Base;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Links that a hand or another program planted in the data folder. Those in the launcher's own folders lead nowhere:
/// what lies elsewhere stays as it was, and the update takes. A folder of the game's files that the player moved
/// elsewhere on purpose is updated where it lies.
/// </summary>
public sealed class LinkedFoldersTests : IDisposable
{
    private const string Main = "LuaCode/Main.byte";
    private const string Old = "STARTED old scripts:old";
    private const string New = "STARTED new scripts:new";

    private readonly GameServices server = new() { DataVersion = 2 };
    private readonly TempFolder elsewhere = new();

    public LinkedFoldersTests()
    {
        // The player's own files, among them some under the names of the update's.
        elsewhere.Write("photo.jpg", "the player's photo");
        elsewhere.Write(Main, "the player's notes");
        elsewhere.Write("Replaced/" + Main, "more of the player's notes");
    }

    // Each a link, at a place under the launcher's folder, to a folder of the player's or to one of their files; the
    // last one a second name of the player's file.
    [Theory]
    [InlineData("Down/Staged", "")]
    [InlineData("Down/Staged/LuaCode", "LuaCode")]
    [InlineData("Down/Staged/" + Main, Main)]
    [InlineData("Down/Partial", "")]
    [InlineData("Down/Undo", "")]
    [InlineData("Down/Undo.new", "")]
    [InlineData("Down/Undo.old", "")]
    [InlineData("Down/Staged", "nothing there")]
    [InlineData("Down/commit.txt", Main)]
    [InlineData("Down/commit.txt", "")]
    [InlineData("Down/down_success.txt", Main)]
    [InlineData("Down", "")]
    [InlineData("Down/Staged/" + Main, Main, true)]
    public void ALinkInTheLaunchersFoldersLeadsNowhere(string link, string target, bool isHard = false)
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(Old, Installation.StartedLine(game.Run()));
        server.Heal();
        string planted = Path.Combine(game.Data, link);
        if (Directory.Exists(planted))
            Directory.Delete(planted, recursive: true);
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        if (isHard)
            Assert.True(Succeeds("ln", elsewhere.PathOf(target), planted));
        else
            File.CreateSymbolicLink(planted, elsewhere.PathOf(target));
        Dictionary<string, byte[]> before = Contents(elsewhere.Root);

        Assert.Equal(New, Installation.StartedLine(game.Run()));

        Assert.Equal(before, Contents(elsewhere.Root));
        Assert.Null(new FileInfo(Path.Combine(game.Assets, Main)).LinkTarget);
        Assert.Equal(New, Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
        Assert.Equal(before, Contents(elsewhere.Root));
    }

    // A folder, with a file in it, where one of the launcher's own files belongs: it is taken away, as nothing of the
    // player's belongs there, and the update takes.
    [Theory]
    [InlineData("Down/commit.txt")]
    [InlineData("Down/hotfix_ver.txt")]
    [InlineData("Down/down_success.txt")]
    public void AFolderInThePlaceOfALaunchersFileIsTakenAway(string place)
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(Old, Installation.StartedLine(game.Run()));
        server.Heal();
        Directory.CreateDirectory(Path.Combine(game.Data, place, "x"));

        string said = game.Run();

        Assert.Equal(New, Installation.StartedLine(said));
        Assert.DoesNotContain("Exception", said);
        Assert.Equal(New, Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // The launcher's folder belongs to another user, who let nobody else change it: the game runs as a user to whom that
    // owner is foreign. Going on would follow the link.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinkThatCannotBeRemovedEndsTheStartWithItsName(bool window)
    {
        using var game = new Installation("old");
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        string down = Path.Combine(game.Data, "Down");
        string planted = Path.Combine(down, "Staged");
        Directory.CreateDirectory(down);
        File.CreateSymbolicLink(planted, elsewhere.Root);
        Assert.True(Succeeds("chown", "--no-dereference", "4321:4321", down, planted));
        Dictionary<string, byte[]> before = Contents(elsewhere.Root);
        game.AsAnotherUser = true;

        (int exitCode, string said) = game.Attempt(window ? "readDialog() press('bntCancel')" : "", window: window);

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal(
            $"The game did not start: The link {planted} in the launcher's folder cannot be removed: Permission denied.",
            lines[^1]
        );
        // The box names the link from the data folder, and the reason in plain words.
        if (window)
            Assert.Contains(
                lines,
                line =>
                    line.EndsWith(
                        "The link Down/Staged in the game's data folder cannot be removed: "
                            + "the game is not allowed to use it.",
                        StringComparison.Ordinal
                    )
            );
        Assert.Equal(elsewhere.Root, new FileInfo(planted).LinkTarget);
        Assert.Equal(before, Contents(elsewhere.Root));
    }

    // The player keeps the scripts on another disk: the update is put in place there, and the link stays.
    [Fact]
    public void AFolderOfTheGamesFilesLinkedElsewhereIsUpdatedWhereItLies()
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(Old, Installation.StartedLine(game.Run()));
        server.Heal();
        string scripts = Path.Combine(game.Assets, "LuaCode");
        string moved = elsewhere.PathOf("Scripts");
        FileUtil.CopyDictionary(scripts, moved);
        Directory.Delete(scripts, recursive: true);
        File.CreateSymbolicLink(scripts, moved);

        Assert.Equal(New, Installation.StartedLine(game.Run()));

        Assert.Equal(moved, new DirectoryInfo(scripts).LinkTarget);
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(server.FilesFolder, Main)),
            File.ReadAllBytes(Path.Combine(moved, "Main.byte"))
        );
        Assert.Equal(New, Installation.StartedLine(game.Run()));
    }

    public void Dispose()
    {
        server.Dispose();
        elsewhere.Dispose();
    }

    private static bool Succeeds(string program, params string[] arguments)
    {
        using var run = System.Diagnostics.Process.Start(program, arguments);
        run.WaitForExit();
        return run.ExitCode == 0;
    }

    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory
            .GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(file => Path.GetRelativePath(folder, file), File.ReadAllBytes);
}
