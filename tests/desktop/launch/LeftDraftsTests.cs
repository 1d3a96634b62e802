using System.Diagnostics;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A draft of the launcher's, written beside a file in its folder before the rename, that a kill left: the next start
/// takes it away. Nothing else goes: not a file that only looks like one, not a file of the update's or the player's
/// under a draft's name, not a link's target, and not the draft of a writer that is still running, as another copy of
/// the game may be.
/// </summary>
public sealed class LeftDraftsTests
{
    private const string Guid = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void ADraftThatAKillLeftIsSweptAtTheStartAndNothingElse()
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        int gone = GoneProcess();
        int running = Environment.ProcessId;
        string down = Path.Combine(game.Data, "Down");
        using var elsewhere = new TempFolder();
        string outside = elsewhere.Write($"commit.txt.{gone}-{Guid}.draft", "the player's");

        string[] swept = [$"commit.txt.{gone}-{Guid}.draft", $"Undo/added.txt.{gone}-{Guid}.draft"];
        string[] kept =
        [
            $"commit.txt.{running}-{Guid}.draft",
            // An update's or the player's file may have a draft's name: below the launcher's own places, it is theirs.
            $"Staged/GameVideo/clip.{gone}-{Guid}.draft",
            $"Partial/GameVideo/clip.{gone}-{Guid}.draft",
            "commit.txt.draft",
            $"commit.txt.{gone}.draft",
            $"commit.txt.{gone}-not-hex.draft",
            $"notes.{gone}-{Guid}.txt",
        ];
        foreach (string name in swept.Concat(kept))
            Write(Path.Combine(down, name));
        // A folder under a draft's name is not a draft.
        Directory.CreateDirectory(Path.Combine(down, $"hotfix_ver.txt.{gone}-{Guid}.draft"));
        // A link under a draft's name goes as every link there does, and what it leads to stays.
        File.CreateSymbolicLink(Path.Combine(down, $"res_list.{gone}-{Guid}.draft"), outside);

        Assert.Contains("STARTED one", game.Run());

        Assert.All(swept, name => Assert.False(File.Exists(Path.Combine(down, name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(down, name)), name));
        Assert.True(Directory.Exists(Path.Combine(down, $"hotfix_ver.txt.{gone}-{Guid}.draft")));
        Assert.Equal("the player's", File.ReadAllText(outside));
    }

    // The number of a process that has ended, so that no writer of that number runs now.
    private static int GoneProcess()
    {
        using Process done = Process.Start("true");
        done.WaitForExit();
        return done.Id;
    }

    private static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "a draft");
    }
}
