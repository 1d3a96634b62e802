using System.Text;
using System.Text.RegularExpressions;

namespace Lanes.Desktop.Tests;

/// <summary>The run's log on a disk that fills up, and then has room again in the same run.</summary>
public sealed partial class LogOnAFullDiskTests
{
    // Errors that differ each time, more than the file's limit of them together, are refused by a disk with a few
    // pages left: the first of them takes what room there is and no more. Once the filler is gone the log goes on: the
    // refused entries were never in the file, so they take nothing from its limit, and no entry in it is cut short or
    // run into the next.
    [Fact]
    public void ALogThatTheDiskRefusedGoesOnWholeOnceThereIsRoom()
    {
        using var game = new Installation("logged");
        Assert.Contains("STARTED logged", game.Run());
        game.DataRoom = 64 << 10;
        string steps = $$"""
            local log = Client.Engine.Debuger
            local bulk = string.rep("x", 200 * 1024)
            for i = 1, 90 do
                log.LogError("refused " .. i .. " " .. bulk)
            end
            os.remove([[{{Path.Combine(game.Data, "fill")}}]])
            log.LogError("with room again")
            """;

        (_, string said) = game.Attempt(steps);

        string[] told =
        [
            .. said.Split('\n').Where(line => line.StartsWith("This run's log", StringComparison.Ordinal)),
        ];
        Assert.True(told.Length == 1, $"The game said:\n{Shortened(said)}");
        Assert.Contains("No space left on device", told[0]);
        string newest = Directory
            .GetFiles(Path.Combine(game.Data, "Log"))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .First();
        string text = File.ReadAllText(newest, Encoding.UTF8);
        Assert.Contains("[LOG][E]:with room again\r\n", text);
        Assert.DoesNotContain("The log file is full", text);
        Assert.Equal("", Entry().Replace(text, ""));
    }

    // A numbered entry, and the stack that an error is written with.
    [GeneratedRegex(@"【\d+】\.\[[^\]]*\][^\r\n【]*\r\n(\[C#堆栈\][^【]*\r\n)?")]
    private static partial Regex Entry();

    private static string Shortened(string said) =>
        string.Join('\n', said.Split('\n').Select(line => line.Length > 200 ? line[..200] + "…" : line));
}
