using Lanes.Base;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The package's configuration gives its version and its services, so a start without it whole can decide nothing: it
/// ends naming the file, before anything of the data folder is touched, and never takes the player's downloads for
/// another package's. Its scrambled part's key bytes prove nothing, as any producer may choose them: what is told is
/// what the file itself shows, such as a version that it no longer gives.
/// </summary>
public sealed class DamagedGameConfigTests : IDisposable
{
    private readonly GameServices server = new() { DataVersion = 2 };

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("a folder")]
    [InlineData("a byte of its version's name changed")]
    [InlineData("cut short before its version")]
    [InlineData("a byte of its service's address changed")]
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
            case "a byte of its version's name changed":
                byte[] changed = [.. honest];
                changed[AtItsVersion(honest) + 2] ^= 0x04;
                File.WriteAllBytes(config, changed);
                break;
            case "a byte of its service's address changed":
                // Still a file that gives its version, which only its key part, taken from its digest by our builder,
                // shows to be damaged.
                byte[] address = [.. honest];
                address[At(honest, "ams_url=") + "ams_url=http".Length] ^= 0x04;
                File.WriteAllBytes(config, address);
                break;
            default:
                File.WriteAllBytes(config, honest[..(AtItsVersion(honest) + 4)]);
                break;
        }
    }

    private static int AtItsVersion(byte[] honest) => At(honest, "game_ver=");

    // Where a line begins in the file's bytes: in the scrambled part, after the clear part and the header.
    private static int At(byte[] honest, string line)
    {
        int bodyStart = Array.IndexOf(honest, (byte)'@') + 1;
        string payload = System.Text.Encoding.UTF8.GetString(FileUtil.DecryptToBytes(honest[bodyStart..]));
        return bodyStart
            + 8
            + System.Text.Encoding.UTF8.GetByteCount(payload[..payload.IndexOf(line, StringComparison.Ordinal)]);
    }
}
