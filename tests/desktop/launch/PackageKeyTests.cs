using Lanes.Builder;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The package's key decides every list, so a start that cannot use it ends before anything of the data folder is
/// touched: the player's downloads, lists and version stay, and nothing is fetched again once the key is back.
/// </summary>
public sealed class PackageKeyTests : IDisposable
{
    private const string KeyFile = "publisher_key.pem";

    private readonly GameServices server = new() { DataVersion = 2 };

    public static TheoryData<string> Damaged =>
        ["missing", "empty", "damaged", "another publisher's", "of another curve"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedPackageKeyLeavesTheDataFolderAsItWas(string how)
    {
        using var game = new Installation("old", $"ams_url={server.Url}");
        server.FilesFolder = game.Publish("new");
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        Dictionary<string, byte[]> before = Launcher(game);
        string key = Path.Combine(game.Package, KeyFile);
        byte[] honest = File.ReadAllBytes(key);
        Damage(key, how);

        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.DoesNotContain("STARTED", said);
        Assert.Contains(key, said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal(before, Launcher(game));
        Assert.Equal(2, game.StoredVersion());

        File.WriteAllBytes(key, honest);
        int asked = server.FilesAskedFor.Length;
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        Assert.Empty(server.FilesAskedFor[asked..]);
        game.AssertHasExactly(server.FilesFolder);
    }

    // Anyone who has such a package can sign updates that it takes: the game says so, naming the file.
    [Fact]
    public void APackageKeyThatHoldsItsPrivateHalfIsWarnedAbout()
    {
        using var game = new Installation("old");
        string key = Path.Combine(game.Package, KeyFile);
        File.WriteAllText(key, File.ReadAllText(PublisherKey.DevelopmentPath));

        string said = game.Run();

        Assert.Equal("STARTED old scripts:", Installation.StartedLine(said));
        Assert.Contains($"The package's publisher key {key} holds the key's private half", said);
    }

    public void Dispose() => server.Dispose();

    // Every file of the data folder but the logs, with its bytes: the downloads, the lists and the records.
    internal static Dictionary<string, byte[]> Launcher(Installation game) =>
        Directory
            .GetFiles(game.Data, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(game.Data, file))
            .Where(name => !name.StartsWith("Log/", StringComparison.Ordinal))
            .ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(game.Data, name)));

    private static void Damage(string key, string how)
    {
        switch (how)
        {
            case "missing":
                File.Delete(key);
                break;
            case "empty":
                File.WriteAllText(key, "");
                break;
            case "damaged":
                string pem = File.ReadAllText(key);
                File.WriteAllText(key, pem.Replace(pem[40..48], "AAAAAAAA", StringComparison.Ordinal));
                break;
            case "another publisher's":
                using (PublisherKey other = PublisherKey.Create())
                    File.WriteAllText(key, other.PublicPem);
                break;
            case "of another curve":
                using (
                    var other = System.Security.Cryptography.ECDsa.Create(
                        System.Security.Cryptography.ECCurve.CreateFromFriendlyName("secp256k1")
                    )
                )
                    File.WriteAllText(key, other.ExportSubjectPublicKeyInfoPem());
                break;
            default:
                throw new ArgumentException(how);
        }
    }
}
