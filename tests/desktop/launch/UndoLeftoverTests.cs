using System.Diagnostics;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// An undo record that is no longer needed and cannot be deleted, as one that a start as administrator left another
/// user's, is set aside where nothing reads it: no start fails for it, and the next update takes.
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

    public void Dispose() => server.Dispose();

    private static bool Succeeds(string program, params string[] arguments)
    {
        using Process run = Process.Start(program, arguments);
        run.WaitForExit();
        return run.ExitCode == 0;
    }
}
