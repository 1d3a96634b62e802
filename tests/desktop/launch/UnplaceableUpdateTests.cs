using System.Security.Cryptography;
using System.Text;
using Lanes.Base;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

/// <summary>
/// Updates whose list, names or journal cannot be taken as they stand. Each start runs on one release's files, and the
/// next honest update takes.
/// </summary>
public sealed class UnplaceableUpdateTests : IDisposable
{
    private const string List = "hotfix_ver.txt";
    private const string Main = "LuaCode/Main.byte";
    private const int Scripts = 6;
    private const string Old = "STARTED old scripts:old";
    private const string New = "STARTED new scripts:new";

    private readonly GameServices server = new() { DataVersion = 2 };

    // A list whose every name is honest, but one of them is a file's name with the suffix of a download in progress,
    // listed before that file.
    [Theory]
    [InlineData("a name listed twice", Old)]
    [InlineData("a name spelled two ways", Old)]
    [InlineData("a name that leads out of the folder", Old)]
    [InlineData("a folder's name", Old)]
    [InlineData("a name that ends in a slash", Old)]
    [InlineData("a file in the place of its folder", Old)]
    [InlineData("a name longer than the file system takes", Old)]
    [InlineData("a name that ends as a download in progress does", New)]
    public void AnUpdateThatCannotBePlacedAsListedLeavesOneReleaseAndTheHonestOneTakes(string trouble, string first)
    {
        using var game = new Installation("old", $"ams_url={server.Url}", Scripts);
        server.FilesFolder = game.Publish("new", Scripts);
        string list = Path.Combine(server.FilesFolder, List);
        string honest = FileUtil.DecryptToString(File.ReadAllBytes(list));
        ServedList.Write(list, Spoil(game, trouble, honest));

        Assert.Equal(first, Installation.StartedLine(game.Run()));
        Assert.Equal(first == Old ? 1 : 2, game.StoredVersion());
        Assert.Empty(Directory.GetFiles(game.Data, "escape*"));

        ServedList.Write(list, trouble.Contains("progress") ? Spoil(game, trouble, honest) : honest);
        if (File.Exists(Path.Combine(game.Assets, "Bulk")))
            File.Delete(Path.Combine(game.Assets, "Bulk"));
        Assert.Equal(New, Installation.StartedLine(game.Run()));
        Assert.Equal(New, Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // What an earlier update left staged, here a file where the folder of the new scripts goes, is no obstacle.
    [Fact]
    public void WhatAnEarlierUpdateLeftStagedStandsInNoWay()
    {
        using var game = new Installation("old", $"ams_url={server.Url}", Scripts);
        server.FilesFolder = game.Publish("new", Scripts);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(Old, Installation.StartedLine(game.Run()));
        server.Heal();

        string left = Path.Combine(game.Data, "Down/Staged/LuaCode/Extra");
        FileUtil.CreateFolderOf(left);
        File.WriteAllText(left, "left by an update that was kept out");

        Assert.Equal(New, Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // The commit is killed once its first file is in place, and then its journal is damaged, or a staged file taken
    // away, or the journal written anew for its first file alone, with a proof of its own. The start after, without the
    // version service, runs on the old files; the one after that, with it, takes the update. Its scripts replace the
    // old release's, or are new, which the undo record keeps apart.
    [Theory]
    [InlineData("garbage", 400)]
    [InlineData("cut to its first entry", 400)]
    [InlineData("garbage", 0)]
    [InlineData("a staged file taken away", 400)]
    [InlineData("a staged file taken away", 0)]
    [InlineData("written anew for its first entry", 400)]
    [InlineData("written anew for its first entry", 0)]
    public void ADamagedJournalIsNotAdoptedAndTheStartRunsOnOneRelease(string damage, int oldScripts)
    {
        const int scripts = 400;
        using var game = new Installation("old", $"ams_url={server.Url}", oldScripts);
        server.FilesFolder = game.Publish("new", scripts);
        string journal = Path.Combine(game.Data, "Down/commit.txt");
        string staged = Path.Combine(game.Data, "Down/Staged");
        string first = Installation.ExtraScript(0);

        // Inside the commit while some of the update's scripts are still staged. A kill that lands once the last of
        // them has moved finds the staging folder gone, and is made again.
        game.KillInsideTheCommit(
            server.FilesFolder,
            () =>
                Directory.Exists(staged)
                && Directory.EnumerateFiles(staged, "*.byte", SearchOption.AllDirectories).Any()
        );

        string[] lines = File.ReadAllText(journal).Split('\n');
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(journal, "\u0001\u00ffno journal at all\n");
                break;
            case "cut to its first entry":
                File.WriteAllText(journal, string.Join('\n', lines[..2]) + "\n");
                break;
            case "a staged file taken away":
                File.Delete(Directory.EnumerateFiles(staged, "*.byte", SearchOption.AllDirectories).First());
                break;
            default:
                string body = string.Join('\n', lines[..2]) + "\n";
                string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
                File.WriteAllText(journal, $"{body}1|{digest}\n");
                break;
        }

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(oldScripts > 0 ? Old : "STARTED old scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(1, game.StoredVersion());
        Assert.False(game.HasArrived(server.FilesFolder, first));
        server.Heal();

        Assert.Equal(New, Installation.StartedLine(game.Run()));
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal(New, Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    public void Dispose() => server.Dispose();

    private string Spoil(Installation game, string trouble, string honest)
    {
        string[] lines = honest.Split('\n');
        switch (trouble)
        {
            case "a name listed twice":
            {
                // The old release's entry first, the new one's later.
                string oldMain = OldMain(game);
                return string.Join('\n', [lines[0], oldMain, .. lines[1..]]);
            }
            case "a name spelled two ways":
            {
                // The old release's entry under the plain name, the new one's under a doubled slash.
                string oldMain = OldMain(game);
                string[] respelled =
                [
                    .. lines.Select(line =>
                        line.StartsWith(Main + "|", StringComparison.Ordinal)
                            ? "LuaCode//Main.byte" + line[Main.Length..]
                            : line
                    ),
                ];
                return string.Join('\n', [respelled[0], oldMain, .. respelled[1..]]);
            }
            case "a name that leads out of the folder":
                return honest + Served("../escape.txt", "outside");
            case "a folder's name":
                return honest + Served("Configs", "not a folder");
            case "a name that ends in a slash":
                return honest + Served("LuaCode/Extra/New/", "no file's name");
            case "a file in the place of its folder":
            {
                // Unpacked first, with the version service away, so that the file stands in a folder the game owns.
                server.Fail(GameServices.VersionPath, Fault.NotFound);
                Assert.Equal(Old, Installation.StartedLine(game.Run()));
                server.Heal();
                File.WriteAllText(Path.Combine(game.Assets, "Bulk"), "");
                return honest + Served("Bulk/y.txt", "in a folder");
            }
            case "a name longer than the file system takes":
                return honest + Served($"Bulk/{new string('x', 300)}.txt", "long");
            default:
                Directory.CreateDirectory(Path.Combine(server.FilesFolder!, "Bulk"));
                File.WriteAllText(Path.Combine(server.FilesFolder!, "Bulk/x.txt.temp"), "the listed one");
                File.WriteAllText(Path.Combine(server.FilesFolder!, "Bulk/x.txt"), "the other one, longer");
                return honest + Entry("Bulk/x.txt.temp") + Entry("Bulk/x.txt");
        }
    }

    // The packaged release's entry for the main script.
    private static string OldMain(Installation game) =>
        FileUtil
            .DecryptToString(File.ReadAllBytes(Path.Combine(game.Package, List)))
            .Split('\n')
            .Single(line => line.StartsWith(Main + "|", StringComparison.Ordinal));

    // An entry for a file that only the server's route knows, since no folder could hold it.
    private string Served(string name, string content)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(content);
        server.Map(GameServices.FilesPath + name, _ => new Reply(bytes));
        return Line(name, bytes);
    }

    private string Entry(string name) => Line(name, File.ReadAllBytes(Path.Combine(server.FilesFolder!, name)));

    private static string Line(string name, byte[] bytes) =>
        $"{name}|{Convert.ToHexStringLower(MD5.HashData(bytes))}@={bytes.Length}\n";
}
