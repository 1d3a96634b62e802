using System.IO.Compression;
using Lanes.Base;
using Lanes.Peers;

namespace Lanes.Desktop.Tests;

public sealed class UpdateTests : IDisposable
{
    private const string List = ServedList.Name;
    private const string Signature = ServedList.Signature;
    private const string Main = "LuaCode/Main.byte";
    private const string DownloadFailed = "DIALOG The download is not getting through";
    private const string UnpackFailed = "DIALOG The game's files could not be unpacked";
    private const int Page = 4096;

    // Short of patience only until the first dialog, so that a slow machine meets no second one.
    private const string ReadDialogSoon = """
        local downloads = Client.Game.Launcher.DownloadManager.Instance
        wait(3) downloads.BlockHotifxTime = 1 readDialog() downloads.BlockHotifxTime = 600
        """;

    private readonly GameServices server = new() { DataVersion = 2 };

    private string Online => $"ams_url={server.Url}";

    [Fact]
    public void WithoutAServerTheFirstStartUnpacksAndOnlyAnEditUnpacksAgain()
    {
        using var game = new Installation("one");
        Assert.Contains("STARTED one", game.Run());
        Assert.False(game.Connected);

        Dictionary<string, DateTime> unpacked = WriteTimes(game.Assets);
        Assert.Contains(Main, unpacked.Keys);
        Assert.Contains("STARTED one", game.Run("Client.Preferences.SetInt('kept', 7)"));
        Assert.Equal(unpacked, WriteTimes(game.Assets));

        game.Build(game.Package, "edited");
        string said = game.Run("print('KEPT ' .. Client.Preferences.GetInt('kept'))");
        Assert.Contains("STARTED edited", said);
        Assert.Contains("KEPT 7", said);
    }

    [Theory]
    [InlineData("")]
    [InlineData("LuaLaunch.InitTree = nil")]
    public void AChangedScriptIsDownloadedOnceAndRuns(string steps)
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new");

        Assert.Contains("STARTED new", game.Run(steps));
        Assert.True(game.Connected);
        Assert.Contains("STARTED new", game.Run(steps));

        Assert.Equal([List, Signature, Main], server.FilesAskedFor);
        Assert.Equal(["1", "2"], server.Requests.Select(request => request["data_ver"]).OfType<string>());
        game.AssertHasExactly(server.FilesFolder);
    }

    // The version service names 3, or a number no release will reach, while the file server still gives release 2's list,
    // as its cache does for a while: nothing of release 2 is stored, nor the service's number, and release 3 takes once
    // the file server has it. Before that, a service that names 2 brings release 2.
    [Theory]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void AListOlderThanTheServiceNamesIsNotYetPublishedAndTheRealReleaseTakes(int named)
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("two", dataVersion: 2);

        server.DataVersion = named;
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(1, game.StoredVersion());
        Assert.Equal([List, Signature], server.FilesAskedFor);

        server.DataVersion = 2;
        Assert.Equal("STARTED two scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder, dataVersion: 2);

        server.DataVersion = named;
        Assert.Equal("STARTED two scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(2, game.StoredVersion());

        server.FilesFolder = game.Publish("three", dataVersion: 3);
        server.DataVersion = 3;
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder, dataVersion: 3);
    }

    // A list whose header gives no version proves none: its files are put in place, but the number that the service
    // names, here one that no release reaches, is not stored, so the real release 3 is fetched once it is out.
    [Fact]
    public void AListThatGivesNoVersionStoresNoneOfTheServiceAndTheNextReleaseTakes()
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("two", dataVersion: 2);
        string list = Path.Combine(server.FilesFolder, List);
        string[] headerAndEntries = FileUtil.DecryptToString(File.ReadAllBytes(list)).Split('\n', 2);
        Assert.Contains(",version=2,", headerAndEntries[0]);
        ServedList.Write(list, $"dataTime=20261229,svn=0\n{headerAndEntries[1]}");

        server.DataVersion = int.MaxValue;
        Assert.Equal("STARTED two scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(1, game.StoredVersion());
        Assert.Equal("STARTED two scripts:", Installation.StartedLine(game.Run()));
        Assert.Equal(1, game.StoredVersion());

        server.FilesFolder = game.Publish("three", dataVersion: 3);
        server.DataVersion = 3;
        Assert.Equal("STARTED three scripts:", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder, dataVersion: 3);
    }

    // A file that an update placed is taken away or cut short by hand: the next start with the server fetches it again.
    [Theory]
    [InlineData("taken away")]
    [InlineData("cut short")]
    public void AnUpdatedFileSpoiledByHandIsFetchedAgain(string damage)
    {
        using var game = new Installation("old", Online, extraScripts: 3);
        server.FilesFolder = game.Publish("new", extraScripts: 3);
        Assert.Contains("STARTED new", game.Run());

        string spoiled = Path.Combine(game.Assets, Installation.ExtraScript(1));
        if (damage == "taken away")
            File.Delete(spoiled);
        else
            File.WriteAllBytes(spoiled, File.ReadAllBytes(spoiled)[..^1]);

        Assert.Contains("STARTED new", game.Run());
        game.AssertHasExactly(server.FilesFolder);
        Assert.Equal(2, server.FilesAskedFor.Count(name => name == Installation.ExtraScript(1)));
    }

    [Fact]
    public void KilledWhileUnpackingItUnpacksAgain()
    {
        const int scripts = 3000;
        using var game = new Installation("old", Online, scripts);
        server.FilesFolder = game.Publish("old", scripts);

        game.KillWhen(() => File.Exists(Path.Combine(game.Data, "res_list")));
        game.KillWhen(() => File.Exists(Path.Combine(game.Assets, Installation.ExtraScript(100))));

        Assert.Contains("STARTED old", game.Run());
        Assert.Equal(scripts, Directory.GetFiles(Path.Combine(game.Assets, "LuaCode/Extra")).Length);
        Assert.Equal([List, Signature], server.FilesAskedFor.Distinct());
        game.AssertHasExactly(server.FilesFolder);
    }

    [Fact]
    public void KilledWhileDownloadingItFetchesOnlyWhatItLacks()
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new", extraScripts: 6);
        string[] extras = [.. Enumerable.Range(0, 6).Select(Installation.ExtraScript)];
        string record = Path.Combine(game.Data, "Down/down_success.txt");

        server.Fail(GameServices.FilesPath + List, Fault.Stall, times: 1);
        game.KillWhen(() => server.FilesAskedFor.Contains(List));
        // The files are fetched side by side: the first download is killed with two of them cut short and the others
        // recorded, the second with one of those two cut short again and the other recorded.
        const int first = 1,
            second = 4;
        server.Fail(GameServices.FilesPath + extras[first], Fault.Stall, times: 1);
        server.Fail(GameServices.FilesPath + extras[second], Fault.Stall, times: 2);
        string[] whole = [Main, .. extras.Where((_, number) => number is not (first or second))];
        game.KillWhen(() => IsCutShort(extras[first]) && IsCutShort(extras[second]) && IsRecorded(whole));
        game.KillWhen(() => IsCutShort(extras[second]) && IsRecorded([extras[first]]));

        // A start with the version service down must not lose the interrupted update's record.
        server.Fail(GameServices.VersionPath, Fault.NotFound, times: 6);
        game.Run();
        Assert.Equal(1, game.StoredVersion());

        Assert.Contains("STARTED new", game.Run());
        game.AssertHasExactly(server.FilesFolder);
        Assert.Equal(
            (
                (string[])[.. whole, extras[first], extras[first], extras[second], extras[second], extras[second]]
            ).Order(),
            server.FilesAskedFor.Where(name => name is not List and not Signature).Order()
        );

        bool IsCutShort(string name) => IsArriving(game, name);

        bool IsRecorded(string[] names) =>
            File.Exists(record) && File.ReadAllText(record) is var recorded && names.All(recorded.Contains);
    }

    // A kill inside the record's write, or a disk that fills up in it, leaves its last line without its end. That line's
    // file is fetched again, and no other: the next start's lines begin on a line of their own, so that none of them
    // is taken into the cut one and lost, which would have the start after fetch its whole staged file once more.
    [Fact]
    public void ARecordLineCutShortCostsOnlyItsOwnFile()
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new", extraScripts: 6);
        string[] extras = [.. Enumerable.Range(0, 6).Select(Installation.ExtraScript)];
        string record = Path.Combine(game.Data, "Down/down_success.txt");

        foreach (string held in extras[2..])
            server.Fail(GameServices.FilesPath + held, Fault.Stall, times: 1);
        server.Fail(GameServices.FilesPath + extras[5], Fault.Stall, times: 2);
        game.KillWhen(() => IsRecorded([Main, .. extras[..2]]) && extras[2..].All(name => IsArriving(game, name)));
        string kept = File.ReadAllText(record);
        string cut = kept.TrimEnd('\n').Split('\n')[^1].Split('|')[0];
        File.WriteAllText(record, kept[..^8]);

        // Held, so that the next start's first line is another file's.
        server.Fail(GameServices.FilesPath + cut, Fault.Stall, times: 1);
        game.KillWhen(() => IsRecorded(extras[2..5]) && IsArriving(game, extras[5]));
        string[] whole = [.. ((string[])[Main, .. extras[..5]]).Where(name => name != cut)];
        Assert.All(whole, name => Assert.True(IsStagedWhole(name), $"{name} is not staged whole."));
        int asked = server.FilesAskedFor.Length;

        Assert.Contains("STARTED new", game.Run());
        game.AssertHasExactly(server.FilesFolder);
        Assert.Empty(server.FilesAskedFor[asked..].Intersect(whole));

        bool IsRecorded(string[] names) =>
            File.Exists(record) && File.ReadAllText(record) is var recorded && names.All(recorded.Contains);

        bool IsStagedWhole(string name) =>
            File.ReadAllBytes(Path.Combine(game.Data, "Down/Staged", name))
                .AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(server.FilesFolder!, name)));
    }

    // Each trial starts from a fresh data folder, so that its first start unpacks and then downloads. The kill lands
    // at a random point of the unpacking, of the download or of the commit; the next start has no version service,
    // and the one after has it back. Each start must run on one release's scripts alone. Players of one package run
    // side by side, a round at a time, since the version service is down or up for all of them at once.
    [Fact]
    public void KilledAtAnyMomentEveryStartRunsOnOneReleasesFiles()
    {
        const int scripts = 400;
        const int players = 4;
        const int rounds = 8;
        using var game = new Installation("old", Online, scripts);
        server.FilesFolder = game.Publish("new", scripts);
        Installation[] side = [.. Enumerable.Range(0, players).Select(game.Player)];
        var random = new Random(21);
        List<string> starts = [];
        int killed = 0;
        int killedInCommit = 0;

        for (int round = 0; round < rounds; round++)
        {
            Func<bool>[] moments =
            [
                .. Enumerable
                    .Range(0, players)
                    .Select(player =>
                        Moment(side[player], (round * players + player) % 3, random.Next(scripts), random.Next(200_000))
                    ),
            ];
            (bool Killed, bool InCommit)[] kills = AllAtOnce(
                side,
                (player, number) =>
                {
                    if (Directory.Exists(player.Data))
                        Directory.Delete(player.Data, recursive: true);
                    bool held = player.KillOnceHolds(moments[number]);
                    return (held, File.Exists(Journal(player)));
                }
            );
            killed += kills.Count(kill => kill.Killed);
            killedInCommit += kills.Count(kill => kill.InCommit);

            server.Fail(GameServices.VersionPath, Fault.NotFound);
            starts.AddRange(AllAtOnce(side, (player, _) => Installation.StartedLine(player.Run())));
            server.Heal();
            Assert.All(
                AllAtOnce(side, (player, _) => Installation.StartedLine(player.Run())),
                line => Assert.Equal("STARTED new scripts:new", line)
            );
        }

        Assert.All(
            starts,
            line => Assert.Contains(line, (string[])["STARTED old scripts:old", "STARTED new scripts:new"])
        );
        Assert.True(
            killed == rounds * players,
            $"Only {killed} of {rounds * players} runs were killed before they ended."
        );
        Assert.True(killedInCommit > 0, "No kill landed inside a commit.");
    }

    // A disk that fills up early in the update's download, or half-way through it: the start runs on one release's
    // scripts, or ends telling why on its last line; and once the disk has room again, the next start takes the new
    // release whole, fetching what it lacks.
    [Theory]
    [InlineData(900 * 1024)]
    public void AFullDiskDuringAnUpdateLeavesOneReleaseAndTheNextStartTakesIt(int room)
    {
        const int scripts = 400;
        using var game = new Installation("old", Online, scripts);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal("STARTED old scripts:old", Installation.StartedLine(game.Run()));
        server.Heal();
        server.FilesFolder = game.Publish("new", scripts);

        game.DataRoom = room;
        (int exitCode, string said) = game.Attempt();
        game.DataRoom = null;
        string started = Installation.StartedLine(said);
        if (exitCode == 0)
            Assert.Contains(started, (string[])["STARTED old scripts:old", "STARTED new scripts:new"]);
        else
            Assert.Contains("No space left on device", said.TrimEnd().Split('\n')[^1]);

        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // The disk fills up inside the commit, once every file of the new release has arrived and been staged and the commit
    // has found room for what it writes, as another program takes the rest. The commit is the one to meet the full disk:
    // as its undo record is begun it keeps the update out, and the start runs on the old release; with the files and the
    // list in place it stops half in place, and the start ends telling why on its last line. The next start, while the
    // disk stays full, runs on one release's scripts or ends telling why; neither the list nor the stored version is
    // ever ahead of the files in place; and once the disk has room again, the next start takes the new release whole,
    // with the player's settings kept.
    [Theory]
    [InlineData("undo record", "The update was kept out, and the game starts on its old files.", 0)]
    [InlineData("list taken on", "The game did not start: The update stopped half in place", 1)]
    public void ADiskThatFillsInsideTheCommitLeavesOneReleaseAndTheNextStartTakesIt(
        string moment,
        string refusal,
        int exits
    )
    {
        const int scripts = 400;
        // A busy machine may let the commit write all that the moment was to refuse before the filler takes the room:
        // such a run, which shows the commit past the moment on the full disk, is run again from the start.
        const int runs = 5;
        string journal = Path.Combine("Down", "commit.txt");
        // As the undo record is begun, so that the commit cannot begin; or once the files and the list are in place, so
        // that it stops half in place, as the version is stored. Past the first once the undo record or the journal is
        // in place, and past either once the version is stored.
        Func<string, bool> holds = moment switch
        {
            "undo record" => data => Directory.Exists(Path.Combine(data, "Down/Undo.new")),
            _ => data => File.Exists(Path.Combine(data, journal)) && !File.Exists(Path.Combine(data, "Down", List)),
        };
        Func<string, bool> past = moment switch
        {
            "undo record" => data =>
                Directory.Exists(Path.Combine(data, "Down/Undo"))
                || File.Exists(Path.Combine(data, journal))
                || Installation.StoredVersionWhileRunning(data) == 2,
            _ => data => Installation.StoredVersionWhileRunning(data) == 2,
        };

        Installation? tried = null;
        byte[] served = [];
        (bool filled, bool late, int exitCode, string said) = (false, true, 0, "");
        for (int run = 0; run < runs && (!filled || late); run++)
        {
            tried?.Dispose();
            tried = new Installation("old", Online, scripts);
            server.Fail(GameServices.VersionPath, Fault.NotFound);
            Assert.Equal(
                "STARTED old scripts:old",
                Installation.StartedLine(tried.Run("Client.Preferences.SetInt('kept', 7)"))
            );
            server.Heal();
            server.FilesFolder = tried.Publish("new", scripts);
            served = File.ReadAllBytes(Path.Combine(server.FilesFolder, List));

            // Room for the staged files, a page or more each, and some to spare for the log and for what the commit
            // writes, which it checks before its journal: so little that it is taken away at once at the moment.
            long staged = Directory
                .GetFiles(server.FilesFolder, "*", SearchOption.AllDirectories)
                .Sum(file => (new FileInfo(file).Length + Page - 1) / Page * Page);
            tried.DataRoom = (int)staged + (1 << 20);
            (filled, late, exitCode, said) = tried.AttemptFillingTheDiskOnce(holds, past);
            tried.DataRoom = null;
        }
        using Installation game = tried!;
        Assert.True(filled, $"The run ended before the moment in each of {runs} runs. The game said:\n{said}");
        Assert.False(late, $"The disk filled up only after the moment in each of {runs} runs. The game said:\n{said}");
        // The disk refused the commit itself, rather than filling up once it was over: the first to meet the full disk
        // is the commit, which keeps the update out or stops it half in place, and says so with the disk's words.
        Assert.True(
            said.Split('\n').Any(line => line.Contains(refusal) && line.Contains("No space left on device")),
            $"The disk did not fill up inside the commit. The game said:\n{said}"
        );
        Assert.Equal(exits, exitCode);
        AssertOneReleaseOrWhy(exitCode, said);
        if (exitCode == 0)
            Assert.Equal("STARTED old scripts:old", Installation.StartedLine(said));
        AssertNotAheadOfTheFiles();

        // A start while the disk is still full finishes nothing that it cannot, and runs on nothing half in place.
        game.DataRoom = 0;
        (exitCode, said) = game.Attempt();
        game.DataRoom = null;
        AssertOneReleaseOrWhy(exitCode, said);
        AssertNotAheadOfTheFiles();

        said = game.Run("print('KEPT ' .. Client.Preferences.GetInt('kept'))");
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(said));
        Assert.Contains("KEPT 7", said);
        game.AssertHasExactly(server.FilesFolder!);

        static void AssertOneReleaseOrWhy(int exitCode, string said)
        {
            if (exitCode == 0)
                Assert.Contains(
                    Installation.StartedLine(said),
                    (string[])["STARTED old scripts:old", "STARTED new scripts:new"]
                );
            else
                Assert.Contains("No space left on device", said.TrimEnd().Split('\n')[^1]);
        }

        // Neither the list nor the stored version takes the new release before each of its files is in place.
        void AssertNotAheadOfTheFiles()
        {
            bool listIsNew = File.ReadAllBytes(Path.Combine(game.Data, List)).AsSpan().SequenceEqual(served);
            if (listIsNew || game.StoredVersion() == 2)
                Assert.All(
                    Enumerable.Range(0, scripts).Select(Installation.ExtraScript).Append(Main),
                    name => Assert.True(game.HasArrived(server.FilesFolder!, name), $"{name} is not the new one")
                );
        }
    }

    // The undo record is renamed before it is deleted: a kill while it goes leaves it where no start reads it, and the
    // next start, without the version service, runs on the new release, and leaves nothing of it behind.
    [Fact]
    public void AKillWhileTheUndoRecordIsDeletedLeavesItWhereNoStartReadsIt()
    {
        const int scripts = 400;
        using var game = new Installation("old", Online, scripts);
        server.FilesFolder = game.Publish("new", scripts);
        string dropping = Path.Combine(game.Data, "Down/Undo.old");
        bool killed = false;
        for (int trial = 0; trial < 20 && !killed; trial++)
        {
            if (Directory.Exists(game.Data))
                Directory.Delete(game.Data, recursive: true);
            killed = game.KillOnceHolds(() => Directory.Exists(dropping));
        }
        Assert.True(killed, "No kill landed while the undo record was deleted.");
        Assert.False(Directory.Exists(Path.Combine(game.Data, "Down/Undo")));

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    // A release that drops most of the scripts, killed inside its commit: each start runs on one release, and once the
    // update takes, neither it nor the release after it leaves a file that its list does not name.
    [Fact]
    public void AReleaseThatDropsFilesLeavesNoneOfThemAlsoAfterAKillInItsCommit()
    {
        using var game = new Installation("old", Online, 400);
        server.FilesFolder = game.Publish("new", 100);
        game.KillInsideTheCommit(server.FilesFolder);

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Contains(
            Installation.StartedLine(game.Run()),
            (string[])["STARTED old scripts:old", "STARTED new scripts:new"]
        );
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);

        server.DataVersion = 3;
        server.FilesFolder = game.Publish("third", 10, dataVersion: 3);
        Assert.Equal("STARTED third scripts:third", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder, dataVersion: 3);
    }

    // A script that becomes a folder of the same name, or the reverse, killed inside its commit, whose journal is then
    // damaged or not: the start without the version service runs on the old release, each file in its old shape, or on
    // the new one (a damaged journal is undone, unless the kill came once its undo record was gone), and the next start
    // with it takes the new release whole.
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void AFileThatBecomesAFolderOrTheReverseLeavesOneReleaseAfterAKillInItsCommit(
        bool fileToFolder,
        bool damaged
    )
    {
        const string shape = "LuaCode/Extra/Shape.byte";
        Dictionary<string, string> asFile = new() { ["lua/Extra/Shape.lua"] = "return 'a file'" };
        Dictionary<string, string> asFolder = new()
        {
            ["lua/Extra/Shape.byte/one.lua"] = "return 'one'",
            ["lua/Extra/Shape.byte/Deep/two.lua"] = "return 'two'",
        };
        using var game = new Installation("old", Online, 400, fileToFolder ? asFile : asFolder);
        server.FilesFolder = game.Publish("new", 100, files: fileToFolder ? asFolder : asFile);
        game.KillInsideTheCommit(server.FilesFolder);
        string journal = Path.Combine(game.Data, "Down/commit.txt");
        if (damaged)
            File.WriteAllText(journal, "\u0001\u00ffno journal at all\n");

        server.Fail(GameServices.VersionPath, Fault.NotFound);
        string started = Installation.StartedLine(game.Run());
        bool isOld = started == "STARTED old scripts:old";
        Assert.True(isOld || started == "STARTED new scripts:new", started);
        Assert.Equal(isOld == fileToFolder, File.Exists(Path.Combine(game.Assets, shape)));
        Assert.Equal(isOld != fileToFolder, Directory.Exists(Path.Combine(game.Assets, shape)));
        Assert.Equal(
            isOld ? 400 : 100,
            Directory.GetFiles(Path.Combine(game.Assets, "LuaCode/Extra"), "Script*").Length
        );
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    [Theory]
    [InlineData(Main, Fault.Corrupt)]
    [InlineData(Main, Fault.Cut)]
    [InlineData(Main, Fault.Stall)]
    [InlineData(Main, Fault.NotFound)]
    [InlineData(List, Fault.Cut)]
    public void AFailingDownloadAsksAndTheRetrySucceeds(string file, Fault fault)
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new");
        server.Fail(GameServices.FilesPath + file, fault);
        string steps = fault is Fault.Cut or Fault.Stall ? ReadDialogSoon : "readDialog()";

        // With a window, since a run without one ends at the first question. The retry takes the failure back.
        string said = game.Run(steps + " press('btnOK')", onDialog: server.Heal, window: true);

        Assert.Contains(DownloadFailed, said);
        Assert.Contains("STARTED new", said);
        game.AssertHasExactly(server.FilesFolder);
    }

    // A disk that fills up while the update's files arrive asks the player as any failing download does, stores no
    // version, and leaves the old release to run on; once there is room again the next start takes the update whole.
    [Fact]
    public void ADiskThatFillsDuringTheDownloadAsksAndTheNextStartTakesTheUpdate()
    {
        server.DataVersion = 1;
        using var game = new Installation("old", Online);
        Assert.Contains("STARTED old", game.Run());
        server.FilesFolder = game.Publish("new", extraScripts: 60);
        server.DataVersion = 2;

        game.DataRoom = 60 * 1024;
        (int exitCode, string said) = game.Attempt(ReadDialogSoon + " press('bntCancel')", window: true);
        game.DataRoom = null;

        Assert.Equal(1, exitCode);
        Assert.Contains(DownloadFailed, said);
        Assert.Contains("No space left on device", said.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        Assert.Equal(1, game.StoredVersion());
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        server.Heal();
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHopelessDownloadAsksAndCancelEndsTheProcess(bool window)
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new", extraScripts: 1);
        server.Cdn = WebServer.DeadUrl + "/";

        // Without a window nobody could answer the notice, so the run ends as soon as it is asked.
        (int exitCode, string said) = game.Attempt(
            window
                ? ReadDialogSoon + " press('bntCancel')"
                : "wait(3) Client.Game.Launcher.DownloadManager.Instance.BlockHotifxTime = 1",
            window: window
        );

        string[] lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(exitCode == 1, $"Exit code {exitCode}. The game said:\n{said}");
        Assert.StartsWith("The game did not start: ", lines[^1]);
        Assert.Contains("failed (no connection: Connection refused)", lines[^1]);
        if (window)
            Assert.Contains(DownloadFailed, said);
        Assert.DoesNotContain("STARTED", said);
        Assert.Equal(1, game.StoredVersion());
    }

    [Theory]
    [InlineData("cut archive")]
    [InlineData("escaping name")]
    [InlineData("unwritable folder")]
    [InlineData("full disk")]
    public void AFailedUnpackingAsksAndStoresNoVersion(string trouble)
    {
        using var game = new Installation("old");
        string archive = Path.Combine(game.Package, "asset.zip");
        byte[] sound = File.ReadAllBytes(archive);
        string? obstacle = trouble == "unwritable folder" ? Obstruct(game, "GameAssets/Configs") : null;
        if (trouble == "cut archive")
            File.WriteAllBytes(archive, sound[..^100]);
        if (trouble == "escaping name")
        {
            using ZipArchive zip = ZipFile.Open(archive, ZipArchiveMode.Update);
            zip.CreateEntry("../escaped.txt");
        }
        // Room for what the archive declares, which passes the check before the unpacking, but not for the blocks that
        // its many small files take up.
        if (trouble == "full disk")
        {
            using ZipArchive zip = ZipFile.OpenRead(archive);
            Directory.CreateDirectory(game.Data);
            game.DataRoom = (int)zip.Entries.Sum(entry => entry.Length) + (64 << 10);
        }

        // With a window, since a run without one that nobody can answer ends at the first question.
        (int exitCode, string said) = game.Attempt(
            "readDialog() press('btnOK') readDialog() press('bntCancel')",
            window: true
        );

        Assert.Equal(1, exitCode);
        Assert.Equal(2, said.Split('\n').Count(line => line.Contains(UnpackFailed)));
        Assert.DoesNotContain("STARTED", said);
        Assert.Empty(Directory.GetFiles(game.Data, "escaped*"));
        Assert.Empty(Directory.GetFiles(game.Data, "*.unfinished", SearchOption.AllDirectories));

        File.WriteAllBytes(archive, sound);
        game.DataRoom = null;
        if (obstacle is not null)
            File.Delete(obstacle);
        Assert.Contains("STARTED old", game.Run());
    }

    [Theory]
    [InlineData("en", 2)]
    [InlineData("zh", 1)]
    public void EveryStateOfTheLaunchScreenHasItsOwnPicture(string name, int language)
    {
        using var game = new Installation("old");
        DirectoryInfo folder = Directory.CreateDirectory(Checkout.PathOf("artifacts/screenshots"));
        Array.ForEach(folder.GetFiles($"launch-{name}-*"), old => old.Delete());
        string settings = $"local language, prefix = {language}, [[{folder.FullName}/launch-{name}-]] ";

        game.Run(settings + File.ReadAllText(Checkout.PathOf("tests/content/launch/gallery.lua")), window: true);

        Assert.Equal(
            14,
            folder.GetFiles($"launch-{name}-*").Select(shot => FileUtil.GetMD5(shot.FullName)).Distinct().Count()
        );
    }

    // A kill while the list or its signature arrives, the list in place without its signature in the second case: a
    // start whose service names no newer release runs on what it has, and the next one that does takes the update whole,
    // with nothing of the cut download left.
    [Theory]
    [InlineData(List)]
    [InlineData(Signature)]
    public void KilledWhileTheListArrivesTheNextStartTakesTheUpdate(string held)
    {
        using var game = new Installation("old", Online);
        server.FilesFolder = game.Publish("new", extraScripts: 2);
        string partial = Path.Combine(game.Data, "Down/Partial");
        server.Fail(GameServices.FilesPath + held, Fault.Stall, times: 1);
        game.KillWhen(() =>
            server.FilesAskedFor.Contains(held) && Directory.Exists(partial) && Directory.GetFiles(partial).Length > 0
        );

        server.DataVersion = 1;
        Assert.Equal("STARTED old scripts:", Installation.StartedLine(game.Run()));
        server.DataVersion = 2;
        Assert.Equal("STARTED new scripts:new", Installation.StartedLine(game.Run()));
        game.AssertHasExactly(server.FilesFolder);
    }

    public void Dispose() => server.Dispose();

    // A download in progress is written apart from every listed name, under its own name and a digest.
    // An update's file is written at its staged place, and recorded once it is whole.
    private static bool IsArriving(Installation game, string name)
    {
        string record = Path.Combine(game.Data, "Down/down_success.txt");
        return File.Exists(Path.Combine(game.Data, "Down/Staged", name))
            && !(File.Exists(record) && File.ReadAllText(record).Contains(name, StringComparison.Ordinal));
    }

    private static string Journal(Installation game) => Path.Combine(game.Data, "Down/commit.txt");

    // While the unpacking writes a given script, once that script of the new release begins to arrive or is in place,
    // or a moment into the commit.
    private Func<bool> Moment(Installation game, int kind, int scriptNumber, int spins)
    {
        string script = Installation.ExtraScript(scriptNumber);
        return kind switch
        {
            0 => () => File.Exists(Path.Combine(game.Assets, script)),
            1 => () =>
                File.Exists(Path.Combine(game.Data, "Down/Staged", script))
                || game.HasArrived(server.FilesFolder!, script),
            _ => () => File.Exists(Journal(game)) && SpinWait(spins),
        };
    }

    private static T[] AllAtOnce<T>(Installation[] players, Func<Installation, int, T> run)
    {
        Task<T>[] runs = [.. players.Select((player, number) => Task.Run(() => run(player, number)))];
        Task.WaitAll(runs);
        return [.. runs.Select(each => each.Result)];
    }

    // A few microseconds more, so that the kill lands anywhere inside the commit. Always true.
    private static bool SpinWait(int iterations)
    {
        Thread.SpinWait(iterations);
        return true;
    }

    private static Dictionary<string, DateTime> WriteTimes(string folder) =>
        Directory
            .GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(
                file => FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file)),
                File.GetLastWriteTimeUtc
            );

    // A file in the folder's place, which stops an administrator too. The list keeps the launcher from wiping it away.
    private static string Obstruct(Installation game, string folder)
    {
        string obstacle = Path.Combine(game.Data, folder);
        FileUtil.CreateFolderOf(obstacle);
        File.WriteAllText(obstacle, "");
        ServedList.Copy(Path.Combine(game.Package, List), Path.Combine(game.Data, List));
        return obstacle;
    }
}
