using System.Security.Cryptography;
using System.Text;
using Lanes.Base;
using Lanes.Builder;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Whoever can change what a file server holds must not run code on the players' machines: only a list that the
/// package's key proves is taken, and anything else leaves the player's release as it was.
/// </summary>
public sealed class SignedUpdateTests : IDisposable
{
    private const string List = ServedList.Name;
    private const string Signature = ServedList.Signature;
    private const string Refused = "The file server's list";

    private readonly GameServices server = new() { DataVersion = 2 };

    private string Online => $"ams_url={server.Url}";

    public static TheoryData<string> Hostile =>
        [
            "one byte changed after signing",
            "one line added after signing",
            "no signature",
            "an empty signature",
            "a signature that is not one",
            "signed with another key",
            "a release built with another key",
        ];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AListThatThePublisherDidNotSignIsRefusedAndTheOldReleaseRunsUntilAnHonestOneTakes(string hostile)
    {
        using var game = new Installation("old", Online);
        using PublisherKey stranger = PublisherKey.Create();
        server.FilesFolder = game.Publish("new", key: hostile.Contains("release") ? stranger : null);
        string list = Path.Combine(server.FilesFolder, List);
        byte[] honest = File.ReadAllBytes(list);
        Spoil(list, hostile, stranger);

        string said = game.Run();

        Assert.Equal("STARTED old scripts:", Installation.StartedLine(said));
        Assert.Contains($"{Refused} {server.Cdn}{List} is refused, and the game starts on what it has:", said);
        Assert.Equal([List, Signature], server.FilesAskedFor);
        Assert.Equal(1, game.StoredVersion());
        Assert.Empty(Directory.GetFiles(Path.Combine(game.Data, "Down"), "*", SearchOption.AllDirectories));
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(game.Package, List)),
            File.ReadAllBytes(Path.Combine(game.Data, List))
        );

        File.WriteAllBytes(list, honest);
        ServedList.Sign(list);
        File.Delete(Path.Combine(server.FilesFolder, "LuaCode/Evil.byte"));
        Assert.Equal("STARTED new scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // The signature costs one request and one check of one file, however many files the list names: a thousand come
    // once each, after the list and its signature, and the signature is kept beside the player's list.
    [Fact]
    public void AnHonestSignedUpdateOfAThousandFilesTakesWhole()
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new", extraScripts: 1000);

        Assert.StartsWith("STARTED new scripts:", Installation.StartedLine(game.Run()));

        game.AssertHasExactly(server.FilesFolder);
        string[] asked = server.FilesAskedFor;
        Assert.Equal([List, Signature], asked[..2]);
        Assert.Equal(1000, asked.Count(name => name.StartsWith("LuaCode/Extra/", StringComparison.Ordinal)));
        Assert.Equal(asked.Length, asked.Distinct().Count());
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(server.FilesFolder, Signature)),
            File.ReadAllBytes(Path.Combine(game.Data, Signature))
        );
    }

    // In a window the notice over the screen says it, as the game starts on the release the player has.
    [Fact]
    public void InAWindowTheRefusalIsToldOverTheGame()
    {
        using var game = new Installation("old", Online);
        using PublisherKey stranger = PublisherKey.Create();
        server.FilesFolder = game.Publish("new");
        Spoil(Path.Combine(server.FilesFolder, List), "signed with another key", stranger);
        string picture = Pictures.PathOf("update-refused");
        if (File.Exists(picture))
            File.Delete(picture);

        (int exitCode, string said) = game.Attempt(window: true, switches: ["--screenshot", picture]);

        Assert.True(exitCode == 0, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(said));
        Assert.True(File.Exists(picture));
    }

    // What the package carries is checked at its first unpacking as a served list is: it decides what is run until the
    // first update.
    [Theory]
    [InlineData("one byte changed after signing")]
    [InlineData("no signature")]
    [InlineData("signed with another key")]
    public void APackageWhoseListItsKeyDoesNotProveIsNotUnpacked(string hostile)
    {
        using var game = new Installation("old");
        using PublisherKey stranger = PublisherKey.Create();
        Spoil(Path.Combine(game.Package, List), hostile, stranger);

        (int exitCode, string said) = game.Attempt();

        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.DoesNotContain("STARTED", said);
        Assert.Contains($"The file list {game.Package}/{List} is refused:", said);
        Assert.False(File.Exists(Path.Combine(game.Data, List)));
    }

    // A list in the data folder that was changed by hand is damage, as one that cannot be read: the package is
    // unpacked again, and the game runs on its files.
    [Fact]
    public void AnInstalledListChangedByHandIsUnpackedAgain()
    {
        using var game = new Installation("old");
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        string installed = Path.Combine(game.Data, List);
        string[] lines = FileUtil.DecryptToString(File.ReadAllBytes(installed)).Split('\n');
        int main = Array.FindIndex(lines, line => line.StartsWith("LuaCode/Main.byte|", StringComparison.Ordinal));
        lines[main] = "LuaCode/Main.byte|0123456789abcdef0123456789abcdef@=3";
        File.WriteAllText(installed, string.Join('\n', lines));

        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(game.Package, List)),
            File.ReadAllBytes(Path.Combine(game.Data, List))
        );
    }

    public void Dispose() => server.Dispose();

    private static void Spoil(string list, string how, PublisherKey stranger)
    {
        string signature = list + ".sig";
        switch (how)
        {
            case "one byte changed after signing":
                byte[] bytes = File.ReadAllBytes(list);
                bytes[bytes.Length / 2] ^= 0x01;
                File.WriteAllBytes(list, bytes);
                break;
            // A file that is there as the line gives it, so that only the signature keeps it out.
            case "one line added after signing":
                byte[] evil = Encoding.UTF8.GetBytes("print('EVIL')");
                File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(list)!, "LuaCode/Evil.byte"), evil);
                string text = FileUtil.DecryptToString(File.ReadAllBytes(list));
                string line = $"LuaCode/Evil.byte|{Convert.ToHexStringLower(MD5.HashData(evil))}@={evil.Length}";
                File.WriteAllText(list, $"{text.TrimEnd('\n')}\n{line}\n");
                break;
            case "no signature":
                File.Delete(signature);
                break;
            case "an empty signature":
                File.WriteAllText(signature, "");
                break;
            case "a signature that is not one":
                File.WriteAllText(signature, "not base64 at all\n");
                break;
            case "signed with another key":
                ServedList.Sign(list, stranger);
                break;
            case "a release built with another key":
                break;
            default:
                throw new ArgumentException(how);
        }
    }
}
