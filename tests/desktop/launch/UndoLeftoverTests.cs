using System.Diagnostics;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// An undo record or staged files that are no longer needed and cannot be deleted, as what a start as administrator
/// left another user's, are set aside where nothing reads them: no start fails for them, and the next update takes.
/// </summary>
public sealed class UndoLeftoverTests : IDisposable
{
    private const int AnotherUser = 4321;

    private readonly GameServices server = new() { DataVersion = 2 };

    [Theory]
    [InlineData("Undo.old")]
    [InlineData("Undo")]
    [InlineData("Undo.new")]
    public void AnUndoRecordThatCannotBeDeletedStandsInTheWayOfNoStart(string record)
    {
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        // What a commit of the last release replaced, in a folder of another user's, which the game cannot empty.
        string held = Path.Combine(game.Data, "Down", record, "Replaced/LuaCode");
        Directory.CreateDirectory(held);
        File.WriteAllText(Path.Combine(held, "Main.byte"), "print('older')");
        Assert.True(Succeeds("chown", "-R", $"{AnotherUser}:{AnotherUser}", held));
        game.AsAnotherUser = true;

        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        server.FilesFolder = game.Publish("newer", dataVersion: 3);
        server.DataVersion = 3;
        string said = game.Run();

        Assert.Equal("STARTED newer scripts:", Installation.StartedLine(said));
        Assert.Equal(3, game.StoredVersion());
        string down = Path.Combine(game.Data, "Down");
        string aside = Assert.Single(Directory.GetDirectories(down));
        Assert.StartsWith("Undo.left-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(
            [Path.Combine(aside, "Replaced/LuaCode/Main.byte")],
            Directory.GetFiles(down, "*", SearchOption.AllDirectories)
        );
    }

    // The staged files of an update, once it is in place, are no more needed than its undo record: a folder among them
    // that the game cannot empty is set aside too, whether a commit that a kill cut short finishes with it there or the
    // next update finds it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStagingFolderThatCannotBeEmptiedStandsInTheWayOfNoStartNorUpdate(bool inTheCommit)
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 1);
        server.FilesFolder = game.Publish("new", extraScripts: 1);
        if (inTheCommit)
            game.KillInsideTheCommit(server.FilesFolder);
        else
            Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        string held = Path.Combine(game.Data, "Down/Staged/LuaCode/Held");
        Directory.CreateDirectory(held);
        File.WriteAllText(Path.Combine(held, "Main.byte"), "print('older')");
        Assert.True(Succeeds("chown", "-R", $"{AnotherUser}:{AnotherUser}", held));
        game.AsAnotherUser = true;

        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        Assert.Equal(2, game.StoredVersion());
        server.FilesFolder = game.Publish("newer", extraScripts: 1, dataVersion: 3);
        server.DataVersion = 3;
        Assert.Equal("STARTED newer scripts:newer", Installation.StartedLine(game.Run()));
        Assert.Equal(3, game.StoredVersion());
        string down = Path.Combine(game.Data, "Down");
        string aside = Assert.Single(Directory.GetDirectories(down));
        Assert.StartsWith("Staged.left-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(
            [Path.Combine(aside, "LuaCode/Held/Main.byte")],
            Directory.GetFiles(down, "*", SearchOption.AllDirectories)
        );
    }

    // The folder of downloads in progress, left another user's by a start as administrator that was cut short while it
    // fetched the list: every later list would be written there and fail, so no update could ever be fetched.
    [Fact]
    public void AFolderOfDownloadsInProgressThatCannotBeEmptiedStandsInTheWayOfNoUpdate()
    {
        using var game = new Installation("old", $"ams_url={server.Url}", extraScripts: 1);
        server.FilesFolder = game.Publish("new", extraScripts: 1);
        string partial = Path.Combine(game.Data, "Down/Partial");
        Directory.CreateDirectory(partial);
        File.WriteAllText(Path.Combine(partial, "hotfix_ver.txt-left.temp"), "half a list");
        Assert.True(Succeeds("chown", "-R", $"{AnotherUser}:{AnotherUser}", partial));
        game.AsAnotherUser = true;

        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        Assert.Equal(2, game.StoredVersion());
        string down = Path.Combine(game.Data, "Down");
        string aside = Assert.Single(Directory.GetDirectories(down));
        Assert.StartsWith("Partial.left-", Path.GetFileName(aside), StringComparison.Ordinal);
        Assert.Equal(
            [Path.Combine(aside, "hotfix_ver.txt-left.temp")],
            Directory.GetFiles(down, "*", SearchOption.AllDirectories)
        );
    }

    public void Dispose() => server.Dispose();

    private static bool Succeeds(string program, params string[] arguments)
    {
        using Process run = Process.Start(program, arguments);
        run.WaitForExit();
        return run.ExitCode == 0;
    }
}
