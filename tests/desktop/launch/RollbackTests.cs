using Lanes.Base;
using Lanes.Builder;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Desktop.Tests;

/// <summary>
/// The version service's answer is not signed, so whoever answers for it may name an older release, whose list and
/// signature are still as the publisher made them. The player never goes below the highest release installed.
/// </summary>
public sealed class RollbackTests : IDisposable
{
    private const string List = ServedList.Name;

    private readonly GameServices server = new();

    // A file of each release that its main script does not need, so that a start without it still runs.
    private static Dictionary<string, string> Notes(string word) => new() { ["lua/Notes.lua"] = $"return '{word}'" };

    // The record of the highest release, damaged or taken away by hand, is not the only witness: the installed list,
    // kept as its publisher signed it, gives its version too.
    [Theory]
    [InlineData("as written")]
    [InlineData("damaged")]
    [InlineData("taken away")]
    public void AnOlderSignedReleaseIsRefusedAfterALostDownloadForgotTheStoredVersion(string record)
    {
        using var game = new Installation("one", $"ams_url={server.Url}", files: Notes("one"));
        string two = game.Publish("two", dataVersion: 2, files: Notes("two"));
        string three = game.Publish("three", dataVersion: 3, files: Notes("three"));
        (server.DataVersion, server.FilesFolder) = (3, three);
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(three, dataVersion: 3);

        File.Delete(Path.Combine(game.Assets, "LuaCode/Notes.byte"));
        string highest = Path.Combine(game.Data, List + ".highest");
        if (record == "damaged")
            File.WriteAllText(highest, "-");
        else if (record == "taken away")
            File.Delete(highest);
        (server.DataVersion, server.FilesFolder) = (2, two);
        int asked = server.FilesAskedFor.Length;
        string said = game.Run();

        Assert.Equal("STARTED three scripts:", Installation.StartedLine(said));
        Assert.Contains("older than the 3 already installed: it is refused", said);
        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor[asked..]);
        Assert.Equal(File.ReadAllBytes(Path.Combine(three, List)), File.ReadAllBytes(Path.Combine(game.Data, List)));
        Assert.Equal(
            File.ReadAllBytes(Path.Combine(three, "LuaCode/Main.byte")),
            File.ReadAllBytes(Path.Combine(game.Assets, "LuaCode/Main.byte"))
        );
        Assert.Equal(-1, game.StoredVersion());

        // The real service again: only the lost file comes.
        (server.DataVersion, server.FilesFolder) = (3, three);
        asked = server.FilesAskedFor.Length;
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal([List, ServedList.Signature, "LuaCode/Notes.byte"], server.FilesAskedFor[asked..]);
        game.AssertHasExactly(three, dataVersion: 3);
    }

    // With the record of the highest release lost as well, a list of downloads lost or damaged by hand makes the
    // launcher begin the folder afresh, and the installed list, as its publisher signed it, is the last witness of the
    // release installed. The folder is cleared all the same, but what the list said holds the player.
    [Theory]
    [InlineData("taken away")]
    [InlineData("damaged")]
    public void AnOlderSignedReleaseIsRefusedOnceTheFolderIsBegunAfreshWithoutItsRecord(string downloads)
    {
        using var game = new Installation("one", $"ams_url={server.Url}", files: Notes("one"));
        string two = game.Publish("two", dataVersion: 2, files: Notes("two"));
        string three = game.Publish("three", dataVersion: 3, files: Notes("three"));
        (server.DataVersion, server.FilesFolder) = (3, three);
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));

        File.Delete(Path.Combine(game.Data, List + ".highest"));
        if (downloads == "taken away")
            File.Delete(Path.Combine(game.Data, "res_list"));
        else
            File.WriteAllBytes(Path.Combine(game.Data, "res_list"), [0xFF, 0x00, 0x0A]);
        (server.DataVersion, server.FilesFolder) = (2, two);
        int asked = server.FilesAskedFor.Length;
        string said = game.Run();

        Assert.Contains("older than the 3 already installed: it is refused", said);
        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor[asked..]);
        Assert.Equal("STARTED one scripts:", Installation.StartedLine(said));

        (server.DataVersion, server.FilesFolder) = (3, three);
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(three, dataVersion: 3);
    }

    // What begins the folder afresh leaves no witness that its publisher did not sign: a list changed after signing, or
    // a stranger's, and the stored version, which is the player's file, may give any release. Were the record raised
    // past every real one, no update would be taken again; the next release comes as before.
    [Theory]
    [InlineData("a stored version past every release")]
    [InlineData("a list of a later release changed after signing")]
    [InlineData("a list of a later release signed with another key")]
    [InlineData("no signature beside a list of a later release")]
    public void NothingThatItsPublisherDidNotSignRaisesTheRecordAsTheFolderIsBegunAfresh(string witness)
    {
        using var game = new Installation("one", $"ams_url={server.Url}", files: Notes("one"));
        (server.DataVersion, server.FilesFolder) = (3, game.Publish("three", dataVersion: 3, files: Notes("three")));
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));

        string list = Path.Combine(game.Data, List);
        string later = FileUtil.DecryptToString(File.ReadAllBytes(list)).Replace("version=3,", "version=999999,");
        Assert.Contains("version=999999,", later);
        using PublisherKey stranger = PublisherKey.Create();
        switch (witness)
        {
            case "a stored version past every release":
                var preferences = new PreferenceFile(Path.Combine(game.Data, "preferences.json"));
                Dictionary<string, string> values = preferences.Read();
                values["LOCAL_VER_KEY"] = "999999";
                preferences.Write(values);
                break;
            case "a list of a later release changed after signing":
                File.WriteAllText(list, later);
                break;
            case "a list of a later release signed with another key":
                File.WriteAllText(list, later);
                ServedList.Sign(list, stranger);
                break;
            default:
                File.WriteAllText(list, later);
                File.Delete(Path.Combine(game.Data, ServedList.Signature));
                break;
        }
        File.Delete(Path.Combine(game.Data, "res_list"));
        string four = game.Publish("four", dataVersion: 4, files: Notes("four"));
        (server.DataVersion, server.FilesFolder) = (4, four);
        string said = game.Run();

        Assert.Equal("STARTED four scripts:", Installation.StartedLine(said));
        Assert.DoesNotContain("already installed", said);
        Assert.Equal("4\ngame_ver=1\n", File.ReadAllText(Path.Combine(game.Data, List + ".highest")));
        game.AssertHasExactly(four, dataVersion: 4);
    }

    // A record that the disk will not let the game replace, as one made immutable or mounted read-only: the installed
    // list still holds the player at its release, so the update takes and tells it, rather than stopping every start.
    [Fact]
    public void ARecordOfTheHighestReleaseThatCannotBeReplacedStopsNoUpdate()
    {
        using var game = new Installation("one", $"ams_url={server.Url}");
        (server.DataVersion, server.FilesFolder) = (2, game.Publish("two", dataVersion: 2));
        Assert.Equal("STARTED two scripts:", Installation.StartedLine(game.Run()));
        string highest = Path.Combine(game.Data, List + ".highest");
        Assert.Equal("2\ngame_ver=1\n", File.ReadAllText(highest));
        string three = game.Publish("three", dataVersion: 3);
        (server.DataVersion, server.FilesFolder) = (3, three);
        game.ReadOnlyFolder = List + ".highest";

        string said = game.Run();

        Assert.Equal("STARTED three scripts:", Installation.StartedLine(said));
        Assert.Contains("The record of the highest release installed cannot be raised to 3", said);
        game.AssertHasExactly(three, dataVersion: 3);
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));

        // A service that names the release before, once a lost file forgot the stored version: the installed list
        // holds the player, though the record says 2.
        // With the lost file the main script, the start that goes on without it names the file, not only the module.
        (server.DataVersion, server.FilesFolder) = (2, game.Publish("two again", dataVersion: 2));
        string main = Path.Combine(game.Assets, "LuaCode/Main.byte");
        File.Delete(main);
        (int exitCode, string failed) = game.Attempt();
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{failed}");
        Assert.Contains("older than the 3 already installed: it is refused", failed);
        Assert.Equal(
            $"The game did not start: The script Main could not be loaded: the game file {main} is missing.",
            failed.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]
        );
    }

    // A new package's releases are numbered on their own: the old package's record does not hold for them, also when
    // it stayed, because the disk kept it through the change or because the preferences that would have told of the
    // change were lost with their backup.
    [Theory]
    [InlineData("the preferences lost")]
    [InlineData("the record kept by the disk")]
    public void ANewPackageTakesItsOwnReleasesWhereTheOldPackagesRecordStayed(string how)
    {
        using var game = new Installation("one", $"ams_url={server.Url}", files: Notes("one"));
        (server.DataVersion, server.FilesFolder) = (4, game.Publish("four", dataVersion: 4, files: Notes("four")));
        Assert.Equal("STARTED four scripts:", Installation.StartedLine(game.Run()));
        game.Build(game.Package, "new", $"ams_url={server.Url}\ngame_ver=2", files: Notes("new"));
        string two = game.Publish("new two", dataVersion: 2, files: Notes("new two"));
        (server.DataVersion, server.FilesFolder) = (2, two);
        if (how == "the preferences lost")
        {
            File.Delete(Path.Combine(game.Data, "preferences.json"));
            File.Delete(Path.Combine(game.Data, "preferences.json.bak"));
        }
        else
        {
            game.ReadOnlyFolder = List + ".highest";
            (int exitCode, string asked) = game.Attempt("readDialog() press('btnOK')", window: true);
            Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{asked}");
            Assert.Contains("cannot be taken away", asked);
            Assert.Contains("4", File.ReadAllText(Path.Combine(game.Data, List + ".highest")));
        }

        string said = game.Run();

        Assert.Equal("STARTED new two scripts:", Installation.StartedLine(said));
        Assert.DoesNotContain("already installed", said);
        game.AssertHasExactly(two, dataVersion: 2);
    }

    // Killed inside the commit of release 3, the player next meets a service that names an older release, or a newer
    // one, beside release 2's list as its publisher signed it: the start finishes the commit first, and the older list
    // moves nothing of it.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void AnOlderSignedListServedAfterAKillInsideACommitRollsNothingBack(int named)
    {
        using var game = new Installation("one", $"ams_url={server.Url}", extraScripts: 100);
        string two = game.Publish("two", extraScripts: 100, dataVersion: 2);
        string three = game.Publish("three", extraScripts: 100, dataVersion: 3);
        (server.DataVersion, server.FilesFolder) = (3, three);
        game.KillInsideTheCommit(three);

        (server.DataVersion, server.FilesFolder) = (named, two);
        int asked = server.FilesAskedFor.Length;
        string said = game.Run();

        Assert.Equal("STARTED three scripts:three", Installation.StartedLine(said));
        if (named > 3)
            Assert.Contains("older than the 4 that the version service names", said);
        Assert.DoesNotContain(
            server.FilesAskedFor[asked..],
            name => name.StartsWith("LuaCode/", StringComparison.Ordinal)
        );
        Assert.Equal(File.ReadAllBytes(Path.Combine(three, List)), File.ReadAllBytes(Path.Combine(game.Data, List)));
        Assert.StartsWith("3\n", File.ReadAllText(Path.Combine(game.Data, List + ".highest")));
        // Nothing of the commit is left: the served list that was not compared may lie in the downloads, which the
        // next start fetches anew.
        Assert.Empty(
            Directory
                .GetFiles(Path.Combine(game.Data, "Down"), "*", SearchOption.AllDirectories)
                .Select(Path.GetFileName)
                .Except([List, ServedList.Signature])
        );
        Assert.Equal(3, game.StoredVersion());
    }

    public void Dispose() => server.Dispose();
}
