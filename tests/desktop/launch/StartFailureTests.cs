using System.Text.RegularExpressions;

namespace Lanes.Desktop.Tests;

/// <summary>A data folder that takes no file: the launch screen and the last line say which and why, and it is a failure.</summary>
public sealed class StartFailureTests
{
    [Theory]
    [InlineData("read-only", true, "Read-only file system")]
    [InlineData("a file", true, "already exists")]
    [InlineData("read-only", false, "Read-only file system")]
    public void AnUnwritableDataFolderIsNamedWithItsReasonAndQuitFails(string folder, bool window, string reason)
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
            Assert.Contains(
                lines,
                line =>
                    line.Contains("DIALOG ", StringComparison.Ordinal)
                    && line.Contains(game.Data)
                    && line.Contains(reason)
            );
        Assert.DoesNotContain("STARTED", said);
    }
}
