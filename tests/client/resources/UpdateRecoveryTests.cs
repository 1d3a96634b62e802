using System.Globalization;
using Engine;
using Engine.Config.ExcelTranslator;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Base;
using Lanes.Peers;
using Lanes.Runtime;
using ValueType = Engine.Config.ExcelTranslator.ValueType;

namespace Lanes.Client.Tests;

/// <summary>Launches that meet two troubles at once, or what an earlier launch left behind.</summary>
public sealed class UpdateRecoveryTests : IDisposable
{
    private const string List = "hotfix_ver.txt";

    private readonly TempFolder files = new();
    private readonly TempFolder data = new();
    private readonly GameServices server = new() { DataVersion = 2 };
    private TestClient client;

    public UpdateRecoveryTests()
    {
        server.FilesFolder = files.Root;

        // A folder that this package has filled: a first start, without the version service, unpacks it and keeps
        // the records of its unpacking, so that each test's start is the next one on that folder.
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        client = Client();
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();
        server.Heal();
        client.Dispose();
        client = Client();

        Publish($"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        files.Write("news.txt", "news");
    }

    // A start of its own on the same data folder, as the next start of the game.
    private TestClient Client() =>
        new(new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"), data.Root);

    // As a release lists it: with the packaged files that it keeps.
    private void Publish(string list)
    {
        ServedList.Write(files, list);
        ReleaseList.KeepPackaged(files.PathOf(List));
    }

    // The packaged release's list with these entries after its own: an installed release.
    private static string PackagedWith(params string[] entries) =>
        FileUtil.DecryptToString(File.ReadAllBytes(FileLists.PackagedPath)).TrimEnd('\n', '\0', ' ')
        + string.Concat(entries.Select(entry => $"\n{entry}"))
        + "\n";

    private static int StoredVersion => Preferences.GetInt("LOCAL_VER_KEY");

    // The files that the update has fetched whole so far.
    private static string Recorded => LoadDownSuccessFile.filePath;

    private static string Entry(string name, string content) =>
        $"{name}|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(content)))}@={content.Length}";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenUnpackingAndTheListBothFailNeitherQuestionIsLost(bool unpackingFailsLast)
    {
        // The record of the unpacking is lost, so the start unpacks the package again, and a file stands in the place
        // of one of its folders.
        Preferences.Delete(Uncompress.GAME_VER_KEY);
        Preferences.Save();
        string obstacle = AppConst.HotfixDir + "Configs";
        Directory.Delete(obstacle, recursive: true);
        AssetFileIO.SafeWriteAllText(obstacle, "");
        server.Fail(GameServices.FilesPath + List, Fault.NotFound);
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
        client.AllowError("could not be unpacked").AllowError("失败次数:10").Launch();
        client.StepUntil(() => DownloadManager.Instance.Pause);
        if (unpackingFailsLast)
            LaunchCommands.Ask(LaunchBoxKind.UnpackFailed, LauncherNodeManager.Instance.GetNode(5)!.Executing);
        File.Delete(obstacle);
        server.Heal();

        client.StepUntil(() =>
        {
            if (SceneObject.Find("btnOK") is not null)
                GameLauncher.Instance?.panel?.OnClickMsgBoxOKBtn();
            return GameEngine.Instance.mIsRunning;
        });

        Assert.Equal(2, StoredVersion);
    }

    // The packaged release's files under the header of release 2 or 3 take the version service's 2; under the
    // package's own header, as a file server's cache still gives it, the list is not yet published. A header without a
    // version proves none: its list is in force, and the stored version stays.
    [Theory]
    [InlineData(",version=2", 2)]
    [InlineData(",version=3", 2)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void AnUpdateThatLacksNoFileStillTakesTheVersionOnceItsListIsPublished(string? header, int stored)
    {
        string packaged = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.PackagedPath));
        string[] headerAndEntries = packaged.Split('\n', 2);
        Assert.Contains(",version=1,", headerAndEntries[0]);
        string served = header is null
            ? packaged
            : $"{headerAndEntries[0].Replace(",version=1", header)}\n{headerAndEntries[1]}";
        ServedList.Write(files, served);

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor);
        Assert.Equal(stored, StoredVersion);
        Assert.Equal(
            header is null ? packaged : served,
            FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath))
        );
        // The list, the last download, came through the folder of downloads in progress, which it leaves behind.
        Assert.False(Directory.Exists(DownloadsInProgress.Folder));
    }

    [Fact]
    public void AReplyThatIsNoListReplacesNothing()
    {
        ServedList.Write(files, "<html>\nPlease log in to the hotspot\n</html>");

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal(File.ReadAllBytes(FileLists.PackagedPath), File.ReadAllBytes(FileLists.LocalPath));
        Assert.Equal(1, StoredVersion);
    }

    [Fact]
    public void UnpackingAgainDropsDownloadsThatWouldHideTheShippedBundles()
    {
        string[] downloaded = ["Common/Common", "ActivityRes/event"];
        foreach (string name in downloaded)
            AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + name, "stale");
        File.WriteAllText(AppConst.LocalSandBoxResPath, string.Join('\n', downloaded));
        // The record of the unpacking is lost, as with the preferences file, so the start unpacks the package again.
        Preferences.Delete(Uncompress.GAME_VER_KEY);
        Preferences.Save();
        server.DataVersion = 1;

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal(["ActivityRes/event"], File.ReadAllLines(AppConst.LocalSandBoxResPath).Intersect(downloaded));
        Assert.Equal(["ActivityRes/event"], downloaded.Where(name => File.Exists(AppConst.HotfixDir + name)));
    }

    [Theory]
    [InlineData("LuaCode/Extra.byte", "return function(")]
    [InlineData("Configs/Item.byte", "\r\0\0\0 a count with nothing behind it")]
    public void AnUpdateWithAFileThatCannotBeReadIsKeptOutAndNamed(string name, string content)
    {
        Publish(
            $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n{ServedList.Line(name, content)}\n"
        );
        files.Write(name, content);
        client.AllowError(name).Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Contains(client.Errors, line => line.Contains("kept out") && line.Contains($"{name} could not be read"));
        Assert.Equal(1, StoredVersion);
        Assert.Equal(File.ReadAllBytes(FileLists.PackagedPath), File.ReadAllBytes(FileLists.LocalPath));
        Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"));
        string placed = AppConst.HotfixDir + name;
        Assert.False(File.Exists(placed) && File.ReadAllText(placed) == content);
        Assert.DoesNotContain("news.txt", File.ReadAllText(AppConst.LocalSandBoxResPath));
    }

    // The last cell of the sheet is a text of nine line feeds, the bytes that descrambling leaves after a payload. The
    // update's check reads a staged sheet as a load will: a scrambled one without those line feeds, so that they never
    // stand in for the cells of a file cut short, and one that was not scrambled whole, whatever it ends in.
    [Theory]
    [InlineData("not scrambled", 0, true)]
    [InlineData("not scrambled", 3, false)]
    [InlineData("scrambled by us", 0, true)]
    [InlineData("scrambled by us", 3, false)]
    [InlineData("scrambled by another tool", 0, true)]
    [InlineData("scrambled by another tool", 3, false)]
    public void AStagedSheetEndingInLineFeedsIsTakenWholeAndACutOneKeptOut(string how, int cut, bool taken)
    {
        const string name = "Configs/strange_cfg.byte";
        byte[] sheet = new TranslatorTable(
            "strange_cfg",
            [new("ID", ValueType.String), new("Text", ValueType.String)],
            [
                ["a", new string('\n', 9)],
            ]
        ).ToDataEntryBytes();
        byte[] file = how switch
        {
            "not scrambled" => sheet,
            "scrambled by us" => FileUtil.Scramble(sheet),
            _ => StrangersBuild.Scramble(sheet),
        };
        file = file[..^cut];
        Publish($"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n{ServedList.Line(name, file)}\n");
        files.Write(name, file);
        client.AllowError(name).Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal(taken ? 2 : 1, StoredVersion);
        Assert.Equal(
            taken,
            File.Exists(AppConst.HotfixDir + name) && File.ReadAllBytes(AppConst.HotfixDir + name).SequenceEqual(file)
        );
        Assert.Equal(taken, File.Exists(AppConst.HotfixDir + "news.txt"));
        if (!taken)
            Assert.Contains(
                client.Errors,
                line => line.Contains("kept out") && line.Contains($"{name} could not be read")
            );
    }

    // A commit was killed before it moved anything, in an update that brings a file in folders of its own, and its
    // journal was then damaged. Undoing it finds nothing to put back for that file, whose folders were never made, and
    // the start after takes the update.
    [Fact]
    public void AnUndoLeavesAloneTheFilesThatNeverMoved()
    {
        const string added = "new/deep/extra.txt";
        Publish($"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry(added, "extra")}\n");
        files.Write(added, "extra");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + added, "extra");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", added]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt", added]));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");

        client.AllowError("not whole").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal("extra", File.ReadAllText(AppConst.HotfixDir + added));
        Assert.Equal(2, StoredVersion);
    }

    // A commit was killed, its journal written anew for the one file that it had moved, with a proof of its own, and the
    // other file's staged copy taken away. The undo record still names both, so the journal is not finished but undone,
    // and the update takes whole.
    [Fact]
    public void AJournalThatNamesOtherFilesThanItsUndoRecordIsUndone()
    {
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        files.Write("other.txt", "other");
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt", "news");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"]));

        client.AllowError("cannot be finished").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Contains(client.Errors, line => line.Contains("undone: its undo record names other files"));
        Assert.Equal("other", File.ReadAllText(AppConst.HotfixDir + "other.txt"));
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(2, StoredVersion);
    }

    // A commit was killed before anything moved, and its journal and undo record then written anew for one of its two
    // staged files, each with a proof of its own: only the other file, staged and listed but not journaled, tells. The
    // journal is not finished but undone: a start without the version service runs on the old release, not on the new
    // news.txt beside the old other.txt, and a start with it takes the update whole.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStagedFileThatTheJournalDoesNotNameHasItUndone(bool serverThere)
    {
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        files.Write("other.txt", "other");
        ServedList.Write(FileLists.LocalPath, PackagedWith(Entry("other.txt", "old other")));
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "other.txt\n");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "old other");
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "version", Proven([], version: 1));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"]));
        if (!serverThere)
            server.Fail(GameServices.VersionPath, Fault.NotFound);

        client.AllowError("cannot be finished").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Contains(
            client.Errors,
            line => line.Contains("undone: other.txt is staged for it, but its journal does not name it")
        );
        Assert.Equal(serverThere, File.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(serverThere ? "other" : "old other", File.ReadAllText(AppConst.HotfixDir + "other.txt"));
        Assert.Equal(serverThere ? 2 : 1, StoredVersion);
    }

    // A commit was killed once both files had moved in, and its journal then damaged. One of them had a file in its
    // place as the commit began, which a hand took away before it moved, so the record holds no copy of it, and gives
    // it among the added names as the commit wrote them when it found nothing there. The undo puts the other's old file
    // back and takes the new one away, and the start runs on the old release.
    [Fact]
    public void AnUndoTakesAwayTheNewFileWhoseOldOneAHandTookAway()
    {
        files.Write("other.txt", "other");
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "Replaced/other.txt", "old other");
        AssetFileIO.SafeWriteAllText(undo + "version", Proven([], version: 1));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        client.AllowError("not whole").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("old other", File.ReadAllText(AppConst.HotfixDir + "other.txt"));
        Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(1, StoredVersion);
        Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));
    }

    // A commit was killed once both files had moved in, its journal then damaged, and the undo that the next start made
    // killed in its turn once it had taken both new files back to the staging folder and put the old other.txt back in
    // place. The start after undoes again by the same record: the old file that stands there is the old release's, and
    // stays, neither taken for a new one nor deleted.
    [Fact]
    public void AnUndoDoneAgainAfterASecondKillLeavesTheOldFileThatTheFirstPutBack()
    {
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        files.Write("other.txt", "other");
        string old = PackagedWith(Entry("other.txt", "old other"));
        ServedList.Write(FileLists.LocalPath, old);
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "other.txt\n");
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "old other");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        ServedList.Write(undo + "hotfix_ver.txt", old);
        File.Copy(AppConst.LocalSandBoxResPath, undo + Path.GetFileName(AppConst.LocalSandBoxResPath));
        AssetFileIO.SafeWriteAllText(undo + "version", Proven([], version: 1));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        client.AllowError("cannot be finished").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("old other", File.ReadAllText(AppConst.HotfixDir + "other.txt"));
        Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(1, StoredVersion);
        Assert.DoesNotContain(client.Errors, line => line.Contains("differ from the list"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));
    }

    // The same commit cut short, its journal damaged, on a folder whose undo record's copy of the record of downloaded
    // files, or of the names that left the list, holds any bytes: each byte of a whole one changed, the copy cut at
    // every length, and random bytes. Every next start runs, on the whole of release 1 (less what the names that left
    // it take out, to be fetched again) or, where the copy cannot be read as a record of downloads, on a folder begun
    // afresh; never on a file in place that is not the one that its list gives.
    [Theory]
    [InlineData("res_list")]
    [InlineData("hotfix_ver.txt.forgotten")]
    public void AnUndoByARecordWhoseCopyOfAListOfNamesHoldsAnyBytesLeavesOneRelease(string copy)
    {
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        files.Write("other.txt", "other");
        string old = PackagedWith(Entry("other.txt", "old other"));
        ServedList.Write(FileLists.LocalPath, old);
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "other.txt\n");
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "old other");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        ServedList.Write(undo + "hotfix_ver.txt", old);
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
        Preferences.SaveNow();
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        client.Dispose();

        byte[] whole = "other.txt\n"u8.ToArray();
        List<byte[]> copies = [];
        for (int at = 0; at < whole.Length; at++)
        {
            copies.Add(whole[..at]);
            foreach (byte other in "\0\n/.X\\"u8.ToArray().Append((byte)0xff))
                copies.Add([.. whole[..at], other, .. whole[(at + 1)..]]);
        }
        var random = new Random(20250611);
        for (int count = 0; count < 20; count++)
        {
            byte[] bytes = new byte[random.Next(1, 24)];
            random.NextBytes(bytes);
            copies.Add(bytes);
        }

        using var folders = new TempFolder();
        var failures = new System.Text.StringBuilder();
        (int putBack, int afresh) = (0, 0);
        for (int number = 0; number < copies.Count; number++)
        {
            string folder = folders.PathOf(number.ToString(CultureInfo.InvariantCulture));
            KilledFolder.Copy(data.Root, folder);
            File.WriteAllBytes(Path.Combine(folder, "Down/Undo", copy), copies[number]);
            client = new TestClient(
                new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
                folder
            )
                .AllowError("cannot be finished")
                .AllowError("differ from the list");
            client
                .Launch()
                .StepUntil(() => GameEngine.Instance.mIsRunning || GameEngine.Instance.StartupFailure is not null);
            UpdateCommit.Settle();
            string? why = GameEngine.Instance.StartupFailure ?? WhyNotOneRelease();
            if (why is not null)
                failures.AppendLine($"{Convert.ToHexString(copies[number])}: {why}");
            if (File.ReadAllBytes(AppConst.LocalDataPath + copy).AsSpan().SequenceEqual(copies[number]))
                putBack++;
            if (FileLists.Read(FileLists.LocalPath)?.List.All.ContainsKey("other.txt") is not true)
                afresh++;
            client.Dispose();
        }
        client = Client();
        Assert.True(failures.Length == 0, failures.ToString());
        // The copies were put back, and the record of downloads that could not be read began the folder afresh.
        Assert.True(putBack > 0 && (afresh > 0 || copy != "res_list"), $"{putBack} put back, {afresh} begun afresh");
    }

    // Null when each file that the list names is in place as it gives it, or in the package where nothing is in its place.
    private static string? NotInPlace(FileList list)
    {
        string[] notInPlace =
        [
            .. list
                .All.Values.Where(entry =>
                {
                    string placed = AppConst.HotfixDir + entry.file;
                    return !CheckField.IsMatchedAt(
                        entry.md5,
                        File.Exists(placed) ? placed : AppConst.StreamingResDir + entry.file
                    );
                })
                .Select(entry => entry.file),
        ];
        return notInPlace.Length > 0
            ? $"the list names {string.Join(", ", notInPlace)}, not in place as it gives them"
            : null;
    }

    // Null when each file that the list in force names is in place as it gives it, or in the package where nothing is
    // in its place, and release 2's news.txt is nowhere.
    private static string? WhyNotOneRelease()
    {
        if (FileLists.Read(FileLists.LocalPath) is not var (_, list))
            return "the local list cannot be read";
        if (NotInPlace(list) is { } notInPlace)
            return notInPlace;
        return File.Exists(AppConst.HotfixDir + "news.txt") ? "release 2's news.txt is in place" : null;
    }

    // The same commit cut short, its journal reached through a link that a hand planted in its place, on release 1
    // with other.txt installed by an update: the start takes the link away and undoes the commit. A kill after any
    // step that it reports, the link's removal, each rename, flush and move of the undo and the undo record's drop,
    // must leave the next start on the whole of release 1, as the link's journal would have had it: its list proven,
    // each file that it names in place as listed, the old other.txt, no news.txt and the version 1; never the new
    // news.txt beside the old other.txt, nor a folder begun afresh without the other.txt that the update brought.
    [Fact]
    public void AKillAtAnyStepOfAnUndoThroughALinkInTheJournalsPlaceLeavesTheOldRelease()
    {
        string list = $"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        Publish(list);
        Assert.Equal(1, StoredVersion);
        string old = PackagedWith(Entry("other.txt", "old other"));
        ServedList.Write(FileLists.LocalPath, old);
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "other.txt\n");
        ServedList.Write(FileLists.ServerPath, list);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "old other");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        ServedList.Copy(FileLists.LocalPath, undo + List);
        File.Copy(AppConst.LocalSandBoxResPath, undo + Path.GetFileName(AppConst.LocalSandBoxResPath));
        AssetFileIO.SafeWriteAllText(undo + "version", Proven([], version: 1));
        using var elsewhere = new TempFolder();
        File.CreateSymbolicLink(UpdateCommit.JournalPath, elsewhere.Write("commit.txt", Proven(["news.txt"])));
        Preferences.SaveNow();
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = KilledFolder.AtEveryStep(
            client.DataFolder,
            kills,
            () =>
            {
                client.AllowError("cannot be finished").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
                UpdateCommit.Settle();
            }
        );
        Assert.Null(WhyNotReleaseOne());
        Assert.Contains(left, kill => kill.Step.Contains("held a link", StringComparison.Ordinal));
        Assert.Contains(left, kill => kill.Step == $"the step at {FileLists.LocalPath}");
        Assert.Contains(left, kill => kill.Step.StartsWith("rename ", StringComparison.Ordinal));
        client.Dispose();

        var failures = new System.Text.StringBuilder();
        foreach ((string step, string folder) in left)
        {
            client = new TestClient(
                new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
                folder
            ).AllowError("cannot be finished");
            client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            UpdateCommit.Settle();
            if (WhyNotReleaseOne() is { } why)
                failures.AppendLine($"killed after {step}: {why}");
            client.Dispose();
        }
        client = Client();
        Assert.True(failures.Length == 0, failures.ToString());
    }

    // Null when the start runs on the whole of release 1 with the old other.txt that an update brought: the local list
    // proves itself and names that other.txt, each file that it names is in place as it gives it (one that the package
    // holds and no update brought, in the package), news.txt is nowhere, and the stored version is 1.
    private static string? WhyNotReleaseOne()
    {
        if (FileLists.Read(FileLists.LocalPath) is not var (_, list))
            return "the local list cannot be read";
        if (NotInPlace(list) is { } notInPlace)
            return notInPlace;
        if (!list.All.ContainsKey("other.txt"))
            return "the list does not name other.txt";
        if (
            File.Exists(AppConst.HotfixDir + "other.txt")
            && File.ReadAllText(AppConst.HotfixDir + "other.txt") != "old other"
        )
            return "other.txt is release 2's";
        if (File.Exists(AppConst.HotfixDir + "news.txt"))
            return "release 2's news.txt is in place";
        return StoredVersion == 1 ? null : $"the stored version is {StoredVersion}";
    }

    // A commit of one new file, news.txt, killed once its journal and undo record were written and before its file moved.
    // Gives the undo record's folder.
    private static string LeaveACommitKilledBeforeItsMove(string[] added)
    {
        ServedList.Write(FileLists.ServerPath, $"header\n{Entry("news.txt", "news")}\n");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(added));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"]));
        return undo;
    }

    // A commit was killed before anything moved, and a hand then took away the file that one of its files replaces.
    // Finishing it finds nothing to keep a copy of, so the record gives that name among the added ones before its file
    // moves in; the list then cannot be moved into its place, which stops the finish with the record still there.
    [Fact]
    public void AFileThatAHandTookAwayDuringTheCommitIsRecordedAsAdded()
    {
        string undo = LeaveACommitKilledBeforeItsMove(added: []);
        File.Delete(FileLists.LocalPath);
        Directory.CreateDirectory(FileLists.LocalPath);

        client.AllowError("stopped half in place").Launch();
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);

        Assert.Contains("stopped half in place", GameEngine.Instance.StartupFailure);
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(Proven(["news.txt"]), File.ReadAllText(undo + "added.txt"));
        Assert.True(File.Exists(UpdateCommit.JournalPath));
    }

    // A commit was killed before anything moved, and a hand then put a folder where one of its files goes. The record of
    // downloaded files, written while the files move, is given up with the move that fails: it names no file that is
    // not in place, and leaves nothing of itself beside its file.
    [Fact]
    public void AMoveThatFailsLeavesTheRecordOfDownloadedFilesAsItWas()
    {
        LeaveACommitKilledBeforeItsMove(added: ["news.txt"]);
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt/held.txt", "the player's");

        client.AllowError("stopped half in place").Launch();
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);

        Assert.Contains("stopped half in place at news.txt", GameEngine.Instance.StartupFailure);
        Assert.Equal("", File.ReadAllText(AppConst.LocalSandBoxResPath));
        Assert.Equal(["res_list"], Directory.GetFiles(AppConst.LocalDataPath, "res_list*").Select(Path.GetFileName));
        Assert.True(File.Exists(UpdateCommit.JournalPath));
    }

    // A commit was killed once both files had moved in, a hand then deleted one of the copies that its undo record
    // kept, and the journal was damaged. An undo by that record would take the new file away with nothing to put in
    // its place, so nothing of it is put back: the files in place stay, and leave the list in force, which names
    // others, so that the next update fetches them.
    [Fact]
    public void AnUndoRecordThatLostACopyRemovesNoFile()
    {
        string list = $"header\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n";
        ServedList.Write(FileLists.ServerPath, list);
        ServedList.Write(
            FileLists.LocalPath,
            PackagedWith(Entry("news.txt", "old news"), Entry("other.txt", "old other"))
        );
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "news.txt\nother.txt\n");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt", "news");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "other.txt", "other");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven([]));
        AssetFileIO.SafeWriteAllText(undo + "Replaced/other.txt", "old other");
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        client.AllowError("not whole").AllowError("differ from the list").Launch();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal("other", File.ReadAllText(AppConst.HotfixDir + "other.txt"));
        // The list stays as its publisher signed it; the names that it no longer holds are kept beside it.
        var inForce = FileLists.Read(FileLists.LocalPath)!.Value.List.All;
        Assert.DoesNotContain("news.txt", inForce.Keys);
        Assert.DoesNotContain("other.txt", inForce.Keys);
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));
    }

    // Names as the launcher's journals and undo records give them: the data version, a line a name, and the count and
    // the SHA-256 of the lines before.
    private static string Proven(string[] names, int version = 2)
    {
        string body = $"{version}\n" + string.Concat(names.Select(name => name + "\n"));
        string digest = Convert.ToHexStringLower(
            System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(body))
        );
        return $"{body}{names.Length}|{digest}\n";
    }

    // A start that finishes a commit cut short runs before the launcher has read its records, so the preferences may
    // still give a package that the launcher then forgets: no whole number, or another number changed by hand in the
    // file, which its checks do not vouch for. The record of the highest release that the finish raises counts for
    // this package all the same: once the folder that those preferences no longer vouch for is unpacked afresh, it is
    // all that holds the player at the release, and a service that names the one before is refused.
    [Theory]
    [InlineData("no whole number")]
    [InlineData("changed by hand")]
    public void ARecordRaisedByAFinishBeforeThePackageIsReadStillHoldsTheRelease(string package)
    {
        ServedList.Write(FileLists.ServerPath, $"dataTime=0,version=3,svn=0\n{Entry("news.txt", "news")}\n");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "news.txt", "news");
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt"], version: 3));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven([], version: 3));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"], version: 3));
        if (package == "no whole number")
            Preferences.SetString("local_game_ver", "1.0");
        else
        {
            Preferences.SaveNow();
            string file = Path.Combine(client.DataFolder, "preferences.json");
            string saved = File.ReadAllText(file);
            File.WriteAllText(file, saved.Replace("\"local_game_ver\":\"1\"", "\"local_game_ver\":\"7\""));
            Assert.NotEqual(saved, File.ReadAllText(file));
            File.Delete(file + ".bak");
            Preferences.Store = new PreferenceFile(file);
            Assert.True(Preferences.IsUnproven("local_game_ver"));
        }

        client.AllowError("older than the 3 already installed").Launch();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(3, FileLists.HighestInstalled());
        Assert.Contains(client.Errors, line => line.Contains("older than the 3 already installed: it is refused"));
        Assert.NotEqual(2, StoredVersion);
    }

    // The undo record cannot be written, as on a full disk: a file stands where it is built. Nothing has moved yet, so
    // the update is kept out and named, and the game starts on its old files.
    [Fact]
    public void ACommitThatCannotBeginIsKeptOutAndTheGameStarts()
    {
        AssetFileIO.SafeWriteAllText(AppConst.LocalDownPath + "Undo.new", "in the way");

        client.AllowError("could not be put in place").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Contains(client.Errors, line => line.Contains("kept out") && line.Contains("could not be put in place"));
        Assert.Equal(1, StoredVersion);
        Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.True(File.Exists(StagingFolder.Dir + "news.txt"));
    }

    // A disk that fails the flush of the undo record's files, which are written side by side, or of the journal's draft:
    // nothing has moved yet, so the update is kept out with the disk's reason, and the game starts on its old files.
    [Theory]
    [InlineData("Undo.new/", 5, "Input/output error")]
    [InlineData("commit.txt.", 28, "No space left on device")]
    public void ACommitWhoseRecordTheDiskFailsToFlushIsKeptOutAndTheGameStarts(string failing, int error, string reason)
    {
        string down = Path.GetFullPath(AppConst.LocalDownPath);
        KeptFile.FlushFailing = path => path.StartsWith(down + failing, StringComparison.Ordinal) ? error : 0;
        try
        {
            client.AllowError("could not be put in place").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            UpdateCommit.Settle();
        }
        finally
        {
            KeptFile.FlushFailing = null;
        }

        Assert.Contains(
            client.Errors,
            line => line.Contains("kept out") && line.Contains($"could not be flushed to the disk: {reason}")
        );
        Assert.Equal(1, StoredVersion);
        Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.True(File.Exists(StagingFolder.Dir + "news.txt"));
    }

    // A disk with room for the files but not for what the commit writes besides: the update is kept out before its
    // journal, which could not be finished until the disk had room again, and the next start with room takes it.
    [Fact]
    public void ACommitWithoutRoomOnTheDiskIsKeptOutBeforeItsJournal()
    {
        UpdateCommit.FreeBytes = () => 4096;

        client.AllowError("could not be put in place").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Contains(
            client.Errors,
            line => line.Contains("kept out") && line.Contains("the disk has 4096 bytes free")
        );
        Assert.Equal(1, StoredVersion);
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.True(File.Exists(StagingFolder.Dir + "news.txt"));
    }

    // The first file is staged, and changed by something else, while the second is still arriving.
    [Fact]
    public void AStagedFileThatChangedSinceItArrivedIsFetchedAgainNotCommitted()
    {
        files.Write("other.txt", "other");
        Publish($"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry("other.txt", "other")}\n");
        server.Fail(GameServices.FilesPath + "other.txt", Fault.Stall);
        client.Launch().StepUntil(() => File.Exists(Recorded) && File.ReadAllText(Recorded).Contains("news.txt"));

        File.WriteAllText(StagingFolder.Dir + "news.txt", "evil");
        server.Heal();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(2, server.FilesAskedFor.Count(name => name == "news.txt"));
        Assert.Equal(2, StoredVersion);
    }

    // While the second file is still arriving, a hand makes a folder where the first goes, or a file where the second's
    // folder goes. A journal written now could never be finished, so the update is kept out before it, and named.
    [Theory]
    [InlineData("news.txt", true)]
    [InlineData("other", false)]
    public void WhatAHandPutInAFilesPlaceDuringTheDownloadKeepsTheUpdateOutBeforeItsJournal(
        string obstacle,
        bool isFolder
    )
    {
        const string other = "other/deep.txt";
        files.Write(other, "other");
        Publish($"dataTime=0,version=2,svn=0\n{Entry("news.txt", "news")}\n{Entry(other, "other")}\n");
        server.Fail(GameServices.FilesPath + other, Fault.Stall);
        client
            .AllowError("cannot be put in place")
            .Launch()
            .StepUntil(() => File.Exists(Recorded) && File.ReadAllText(Recorded).Contains("news.txt"));

        if (isFolder)
            Directory.CreateDirectory(AppConst.HotfixDir + obstacle);
        else
            AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + obstacle, "a hand's");
        server.Heal();
        client.StepUntil(() => GameEngine.Instance.mIsRunning || GameEngine.Instance.StartupFailure is not null);

        Assert.True(GameEngine.Instance.mIsRunning, GameEngine.Instance.StartupFailure);
        Assert.Contains(client.Errors, line => line.Contains("kept out") && line.Contains("cannot be put in place"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal(1, StoredVersion);
        Assert.False(File.Exists(AppConst.HotfixDir + other));
    }

    // Without the proof of its last line nothing tells which update a journal was, or all of it: empty, a blank line,
    // a version alone, a wrong digest.
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("2\n")]
    [InlineData("2\nnews.txt\n1|0123456789abcdef\n")]
    public void AJournalThatIsNotWholeIsNotFinishedAndTheUpdateTakes(string journal)
    {
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, journal);

        client.AllowError("not whole").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(2, StoredVersion);
    }

    // A commit that had put everything in place was killed while its undo record was being removed, and its journal
    // was then damaged: the half-removed record still holds an old file, but none of the old lists or the version. It
    // cannot be trusted, so nothing of it is put back, and the start runs on the files that the list in force names
    // (an error would be logged for any that differed from it).
    [Fact]
    public void AnUndoRecordThatIsNotWholeIsNotApplied()
    {
        ServedList.Write(FileLists.LocalPath, PackagedWith(Entry("news.txt", "news")));
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "news.txt\n");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "news.txt", "news");
        Preferences.SetInt("LOCAL_VER_KEY", 2);
        Preferences.Save();
        AssetFileIO.SafeWriteAllText(AppConst.LocalDownPath + "Undo/Replaced/news.txt", "old news");
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        client.AllowError("not whole").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));
    }

    // A start that finds a downloaded file gone takes it out of the list and forgets the stored version. A kill after
    // any step of that leaves a folder from which the next start that reaches the server, whose version is the one
    // stored, fetches the file again: the list that leaves it out never stands beside the version that it lacks. So
    // does the folder as the step leaves it, once an empty folder in the file's place is swept away.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKillAtAnyStepOfForgettingASpoiledDownloadLeavesItFetchedAgain(bool emptyFolderInItsPlace)
    {
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();
        Assert.Equal(2, StoredVersion);
        File.Delete(AppConst.HotfixDir + "news.txt");
        if (emptyFolderInItsPlace)
            Directory.CreateDirectory(AppConst.HotfixDir + "news.txt");
        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = [];
        KeptFile.Stepped = step =>
        {
            lock (left)
            {
                string folder = kills.PathOf($"{left.Count}");
                KilledFolder.Copy(client.DataFolder, folder);
                left.Add((step, folder));
            }
        };
        try
        {
            SpoiledDownloads.Forget();
        }
        finally
        {
            KeptFile.Stepped = null;
        }
        Assert.True(File.Exists(FileLists.ForgottenPath));
        Assert.False(Directory.Exists(AppConst.HotfixDir + "news.txt"));
        Assert.NotEmpty(left);
        KilledFolder.Copy(client.DataFolder, kills.PathOf("end"));
        left.Add(("the end of the step", kills.PathOf("end")));

        foreach ((string step, string folder) in left)
        {
            using var again = new TestClient(
                new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
                folder
            );
            again.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            UpdateCommit.Settle();
            string placed = AppConst.HotfixDir + "news.txt";
            Assert.True(File.Exists(placed), $"After a kill at {step}, news.txt was not fetched again.");
            Assert.Equal("news", File.ReadAllText(placed));
        }
    }

    // A start that finds a downloaded file gone without the server still plays on what it has. On a disk that takes no
    // preferences the update cannot store its version and tells so, offering to try again; the list still names the
    // file there, so that no version is left beside a list without it. Either way the start after it, with the server
    // and a disk that takes them, fetches the file again.
    [Theory]
    [InlineData("full disk")]
    [InlineData("no server")]
    public void ASpoiledDownloadFoundByAStartThatCannotStoreOrFetchComesAtTheNext(string trouble)
    {
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();
        Assert.Equal(2, StoredVersion);
        string placed = AppConst.HotfixDir + "news.txt";
        File.Delete(placed);

        var online = new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}");
        using (var troubled = new TestClient(online, client.DataFolder))
        {
            DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
            if (trouble == "full disk")
            {
                Preferences.Store = new RefusingStore(
                    new PreferenceFile(Path.Combine(client.DataFolder, "preferences.json"))
                );
                client.AllowError("No space left on device");
                troubled.AllowError("No space left on device").Launch();
                troubled.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
                Assert.Contains("No space left on device", GameEngine.Instance.StartupFailure);
                Assert.False(GameEngine.Instance.mIsRunning);
                Assert.False(File.Exists(FileLists.ForgottenPath));
            }
            else
            {
                server.Fail(GameServices.VersionPath, Fault.NotFound);
                troubled.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            }
            UpdateCommit.Settle();
            Assert.False(File.Exists(placed));
        }
        server.Heal();

        using var later = new TestClient(online, client.DataFolder);
        later.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();
        Assert.Equal("news", File.ReadAllText(placed));
    }

    // The undo record's copy of the stored version, as a disk or a hand may leave it: every byte of the copy as the
    // commit writes it changed three ways, cut at every length, the bare number that an earlier build kept, and random
    // bytes. The undo puts back the version that the copy held only where the copy is whole, and otherwise forgets it,
    // so that the next start that reaches the server fetches the update: a changed number stored as the player's would
    // leave him on the old files, for good where it passes for the update's own.
    [Fact]
    public void AnUndoPutsBackTheStoredVersionOnlyFromAWholeCopy()
    {
        byte[] whole = System.Text.Encoding.UTF8.GetBytes(Proven([], version: 1));
        var random = new Random(20260415);
        List<byte[]> copies = [whole, "1"u8.ToArray(), "2"u8.ToArray(), "9"u8.ToArray(), "2\n"u8.ToArray()];
        for (int at = 0; at < whole.Length; at++)
        {
            foreach (byte change in new byte[] { 0x01, 0x08, 0x20 })
            {
                byte[] changed = [.. whole];
                changed[at] ^= change;
                copies.Add(changed);
            }
            copies.Add(whole[..at]);
        }
        for (int made = 0; made < 40; made++)
        {
            byte[] bytes = new byte[random.Next(1, 80)];
            random.NextBytes(bytes);
            copies.Add(bytes);
        }

        client.AllowError("not whole");
        foreach (byte[] copy in copies)
        {
            Preferences.SetInt("LOCAL_VER_KEY", 7);
            string undo = LeaveACommitKilledBeforeItsMove(added: ["news.txt"]);
            File.WriteAllBytes(undo + "version", copy);
            AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");

            UpdateCommit.FinishInterrupted();
            UpdateCommit.Settle();

            string told = Convert.ToHexString(copy);
            Assert.False(File.Exists(UpdateCommit.JournalPath), told);
            Assert.False(File.Exists(AppConst.HotfixDir + "news.txt"), told);
            if (copy.AsSpan().SequenceEqual(whole))
                Assert.Equal(1, StoredVersion);
            else
                Assert.False(Preferences.Has("LOCAL_VER_KEY"), $"{told} was stored as {StoredVersion}");
        }
    }

    // A start after such an undo fetches the update that the damaged copy's number would have passed for.
    [Theory]
    [InlineData("2")]
    [InlineData("9")]
    public void AStartAfterAnUndoByADamagedCopyOfTheVersionTakesTheUpdate(string copy)
    {
        string undo = LeaveACommitKilledBeforeItsMove(added: ["news.txt"]);
        AssetFileIO.SafeWriteAllText(undo + "version", copy);
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");

        client.AllowError("not whole").Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(2, StoredVersion);
    }

    // A folder in the place of one of the undo record's own files, as a hand may leave one there: a start that met it
    // stopped, and so did every start after, since the record is read before anything else. It is taken away as a
    // folder in the journal's place is, and the record is then read as one that lacks that file: the start runs on the
    // old release and takes the update from the service, fetching its list and the one file that it lacks.
    [Theory]
    [InlineData("version")]
    [InlineData("names.txt")]
    [InlineData("added.txt")]
    public void AFolderInThePlaceOfAFileOfTheUndoRecordStopsNoStart(string name)
    {
        string undo = LeaveACommitKilledBeforeItsMove(added: ["news.txt"]);
        File.Delete(undo + name);
        AssetFileIO.SafeWriteAllText(undo + name + "/held.txt", "1");
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");

        client.AllowError("not whole").AllowError("cannot be finished").Launch();
        client.StepUntil(() => GameEngine.Instance.mIsRunning || GameEngine.Instance.StartupFailure is not null);
        UpdateCommit.Settle();

        Assert.Null(GameEngine.Instance.StartupFailure);
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Equal(2, StoredVersion);
        Assert.Equal([List, ServedList.Signature, "news.txt"], server.FilesAskedFor);
        Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));
    }

    public void Dispose()
    {
        UpdateCommit.FreeBytes = UpdateCommit.FreeBytesOfTheDataFolder;
        client.Dispose();
        server.Dispose();
        files.Dispose();
        data.Dispose();
    }
}
