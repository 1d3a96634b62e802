using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The package's configuration gives its version and its services, so a start without it whole can decide nothing: it
/// ends naming the file, before anything of the data folder is touched, and never takes the player's downloads for
/// another package's.
/// </summary>
public sealed class DamagedGameConfigTests : IDisposable
{
    private readonly GameServices server = new() { DataVersion = 2 };

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("a folder")]
    [InlineData("one byte changed")]
    [InlineData("cut short")]
    public void ADamagedConfigurationEndsTheStartAndLeavesTheDataFolderAsItWas(string how)
    {
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        Dictionary<string, byte[]> before = PackageKeyTests.Launcher(game);
        string config = Path.Combine(game.Package, "game_config.txt");
        byte[] honest = File.ReadAllBytes(config);
        Damage(config, honest, how);

        (int exitCode, string said) = game.Attempt();

        string last = said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.StartsWith($"The game did not start: The game's file {config} ", last);
        Assert.DoesNotContain("another package", said);
        Assert.Equal(before, PackageKeyTests.Launcher(game));

        if (Directory.Exists(config))
            Directory.Delete(config);
        File.WriteAllBytes(config, honest);
        int asked = server.FilesAskedFor.Length;
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        Assert.Empty(server.FilesAskedFor[asked..]);
        game.AssertHasExactly(server.FilesFolder);
    }

    public void Dispose() => server.Dispose();

    private static void Damage(string config, byte[] honest, string how)
    {
        switch (how)
        {
            case "missing":
                File.Delete(config);
                break;
            case "empty":
                File.WriteAllBytes(config, []);
                break;
            case "a folder":
                File.Delete(config);
                Directory.CreateDirectory(config);
                break;
            case "one byte changed":
                // In the scrambled part, where the versions lie.
                byte[] changed = [.. honest];
                changed[^(honest.Length / 2)] ^= 0x04;
                File.WriteAllBytes(config, changed);
                break;
            default:
                File.WriteAllBytes(config, honest[..(honest.Length / 2)]);
                break;
        }
    }
}
