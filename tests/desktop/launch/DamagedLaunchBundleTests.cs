namespace Lanes.Desktop.Tests;

/// <summary>
/// The launch screen and its scripts come from a bundle of their own, read where it lies in the package: without it
/// whole the start ends naming the file, rather than a script or a template that the bundle lacks.
/// </summary>
public sealed class DamagedLaunchBundleTests
{
    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("one byte changed", "is damaged")]
    [InlineData("a pipe", "cannot be read: Is a pipe, not a file")]
    [InlineData("a folder", "cannot be read: Is a directory")]
    public void ALaunchBundleNotWholeEndsTheStartNamingItsFile(string how, string told)
    {
        using var game = new Installation("one");
        string bundle = Path.Combine(game.Package, "GameAssets/Launch/all");
        byte[] honest = File.ReadAllBytes(bundle);
        File.Delete(bundle);
        if (how is "a pipe" or "a folder")
            PackageFilesInTheWayTests.Put(bundle, how);
        else if (how != "missing")
        {
            byte[] changed = [.. honest];
            changed[changed.Length / 2] ^= 0x20;
            File.WriteAllBytes(bundle, changed);
        }

        (int exitCode, string said) = game.Attempt();

        string last = said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal($"The game did not start: The game's file {bundle} {told}.", last);

        if (Directory.Exists(bundle))
            Directory.Delete(bundle);
        File.Delete(bundle);
        File.WriteAllBytes(bundle, honest);
        Assert.Equal("STARTED one scripts:", Installation.StartedLine(game.Run()));
    }
}
