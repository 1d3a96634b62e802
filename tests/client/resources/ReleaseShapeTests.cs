using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Base;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// Releases that drop files, or turn a file into a folder or a folder into a file, and commits that meet what is no file
/// among their staged ones or a version that cannot be stored.
/// </summary>
public sealed class ReleaseShapeTests : IDisposable
{
    private const string List = "hotfix_ver.txt";
    private const string Header = "dataTime=0,version=2,svn=0\n";

    private readonly TempFolder files = new();
    private readonly TempFolder data = new();
    private readonly GameServices server = new() { DataVersion = 2 };
    private TestClient client;

    public ReleaseShapeTests()
    {
        server.FilesFolder = files.Root;
        // A first start, without the version service, unpacks the package.
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        client = Client();
        Run();
        server.Heal();
        Restart();
    }

    private static string Placed(string name) => AppConst.HotfixDir + name;

    private static int StoredVersion => Preferences.GetInt("LOCAL_VER_KEY", -1);

    private static string Entry(string name, string content) =>
        $"{name}|{Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)))}@={content.Length}\n";

    // A start of its own on the same data folder, as the next start of the game.
    private TestClient Client(string? folder = null, string main = "") =>
        new(new TestContent().WithMain(main).With("game_config.txt", $"ams_url={server.Url}"), folder ?? data.Root);

    private void Restart()
    {
        client.Dispose();
        client = Client();
    }

    // The packaged release and these files, as an update placed them.
    private static void Install(params (string Name, string Content)[] installed)
    {
        string packaged = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.PackagedPath)).TrimEnd('\n', '\0', ' ');
        string entries = string.Concat(installed.Select(file => Entry(file.Name, file.Content)));
        ServedList.Write(FileLists.LocalPath, $"{packaged}\n{entries}");
        foreach ((string name, string content) in installed)
            AssetFileIO.SafeWriteAllText(Placed(name), content);
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, string.Concat(installed.Select(f => f.Name + "\n")));
    }

    // The next release, whose list names the packaged files and these.
    private void Publish(params (string Name, string Content)[] released)
    {
        foreach ((string name, string content) in released)
            files.Write(name, content);
        ServedList.Write(files, Header + string.Concat(released.Select(file => Entry(file.Name, file.Content))));
        ReleaseList.KeepPackaged(files.PathOf(List));
    }

    // Until the game runs, and the update in place has reached the disk and dropped its undo record and journal.
    private void Run()
    {
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();
    }

    // From five extra files to one: the two dropped leave, and so does their folder, which only they filled. What no
    // list names stays, the player's file among the game's and the folder that the player made.
    [Fact]
    public void AReleaseThatDropsFilesLeavesNeitherAndTouchesNothingThatNoListNames()
    {
        Install(("Extra/kept.txt", "kept"), ("Extra/Gone/one.txt", "one"), ("Extra/Gone/two.txt", "two"));
        AssetFileIO.SafeWriteAllText(Placed("Extra/mine.txt"), "the player's");
        Directory.CreateDirectory(Placed("Mine"));
        Publish(("Extra/kept.txt", "kept"), ("news.txt", "news"));

        Run();

        Assert.Equal(2, StoredVersion);
        Assert.Equal("news", File.ReadAllText(Placed("news.txt")));
        Assert.False(File.Exists(Placed("Extra/Gone/one.txt")));
        Assert.False(File.Exists(Placed("Extra/Gone/two.txt")));
        Assert.False(Directory.Exists(Placed("Extra/Gone")));
        Assert.Equal(["kept", "the player's"], Directory.GetFiles(Placed("Extra")).Order().Select(File.ReadAllText));
        Assert.True(Directory.Exists(Placed("Mine")));
        Assert.DoesNotContain("Gone", File.ReadAllText(AppConst.LocalSandBoxResPath));
        Assert.DoesNotContain(VerDataManager.Instance.setResList, name => name.Contains("Gone"));
        AssertNothingLeftInDown();
    }

    // A file that becomes a folder of the same name, and a folder that becomes a file. The commit is also cut short
    // after its moves, where the version cannot be stored: the journal stays, and the next start finishes it; or its
    // journal is then damaged, and the start without the version service runs on the old release, and the next one
    // takes the new.
    [Theory]
    [InlineData(true, "whole")]
    [InlineData(false, "whole")]
    [InlineData(true, "cut short")]
    [InlineData(false, "cut short")]
    [InlineData(true, "cut short and damaged")]
    [InlineData(false, "cut short and damaged")]
    public void AFileThatBecomesAFolderOrTheReverseInstallsAlsoAfterACommitCutShort(bool fileToFolder, string how)
    {
        (string Name, string Content)[] old = fileToFolder
            ? [("Common/thing", "old file")]
            : [("Common/thing/inner", "old inner"), ("Common/thing/deep/more", "old more")];
        (string Name, string Content)[] next = fileToFolder
            ? [("Common/thing/inner", "new inner"), ("news.txt", "news")]
            : [("Common/thing", "new file"), ("news.txt", "news")];
        Install(old);
        Publish(next);

        if (how != "whole")
        {
            var refusing = new RefusingStore((PreferenceFile)Preferences.Store);
            Preferences.Store = refusing;
            client.AllowError("stopped half in place").AllowError("could not be written").Launch();
            client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
            Assert.Contains("stopped half in place", GameEngine.Instance.StartupFailure);
            Assert.True(File.Exists(UpdateCommit.JournalPath));
            Restart();
        }
        if (how == "cut short and damaged")
        {
            File.WriteAllText(UpdateCommit.JournalPath, "\u0001\u00ffno journal at all\n");
            server.Fail(GameServices.VersionPath, Fault.NotFound);
            client.AllowError("not whole").AllowError("cannot be finished");
            Run();
            Assert.All(old, file => Assert.Equal(file.Content, File.ReadAllText(Placed(file.Name))));
            Assert.False(File.Exists(Placed("news.txt")));
            Restart();
            server.Heal();
        }

        Run();

        Assert.Equal(2, StoredVersion);
        Assert.All(next, file => Assert.Equal(file.Content, File.ReadAllText(Placed(file.Name))));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        AssertNothingLeftInDown();
    }

    private static void AssertNothingLeftInDown() =>
        Assert.False(
            Directory.Exists(AppConst.LocalDownPath) && Directory.EnumerateDirectories(AppConst.LocalDownPath).Any()
        );

    // The save of the version fails as on a full disk: the commit is not done, so its journal stays and the start says
    // so; the next start finishes it and stores the version.
    [Fact]
    public void AVersionThatCannotBeStoredKeepsTheJournalAndTheNextStartFinishesTheCommit()
    {
        Publish(("news.txt", "news"));
        Preferences.Store = new RefusingStore((PreferenceFile)Preferences.Store);

        client.AllowError("stopped half in place").AllowError("could not be written").Launch();
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);

        Assert.Contains("could not be written: No space left on device", GameEngine.Instance.StartupFailure);
        Assert.True(File.Exists(UpdateCommit.JournalPath));
        Restart();
        Run();
        Assert.Equal(2, StoredVersion);
        Assert.False(File.Exists(UpdateCommit.JournalPath));
    }

    // Every file of the undo record reaches the disk before the folder is named, and the folder before the journal
    // that counts on it; and the files that the update puts in place reach it before that record goes, or a power cut
    // could leave them empty with nothing to put back.
    [Fact]
    public void TheUndoRecordIsFlushedBeforeItsJournalIsInPlaceAndGoesOnlyOnceThePlacedFilesAreFlushed()
    {
        Install(("old.txt", "old"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Publish(("old.txt", "new"), ("news.txt", "news"));
        List<string> flushed = [];
        string journalPlaced = "";
        List<string> flushedWithTheUndoRecord = [];
        KeptFile.Flushed = path =>
        {
            lock (flushed)
            {
                flushed.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
                if (Directory.Exists(AppConst.LocalDownPath + "Undo"))
                    flushedWithTheUndoRecord.Add(flushed[^1]);
                if (File.Exists(UpdateCommit.JournalPath) && journalPlaced == "")
                    journalPlaced = string.Join("\n", flushed);
            }
        };

        Run();

        string undo = Path.GetFullPath(AppConst.LocalDownPath + "Undo.new");
        string[] before = journalPlaced.Split('\n');
        foreach (string file in (string[])["hotfix_ver.txt", "res_list", "version", "names.txt", "added.txt"])
            Assert.Contains(Path.Combine(undo, file), before);
        Assert.Contains(undo, before);
        Assert.Contains(
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir)),
            flushedWithTheUndoRecord
        );
        Assert.Equal("new", File.ReadAllText(Placed("old.txt")));
    }

    // A folder of the game's that the player linked to another disk takes the update's files there: that disk is
    // flushed too before the record that could put back what they replaced goes.
    [Fact]
    public void AFolderLinkedToAnotherDiskIsFlushedBeforeTheUndoRecordGoes()
    {
        Install(("Common/kept.txt", "old"));
        string elsewhere = Path.Combine("/dev/shm", $"lanes-{Guid.NewGuid():N}");
        Assert.True(Directory.Exists("/dev/shm"), "No file system in memory to link to.");
        try
        {
            Directory.CreateDirectory(elsewhere);
            File.Move(Placed("Common/kept.txt"), Path.Combine(elsewhere, "kept.txt"));
            Directory.Delete(Placed("Common"));
            Directory.CreateSymbolicLink(Placed("Common"), elsewhere);
            Publish(("Common/kept.txt", "new"), ("news.txt", "news"));
            List<string> flushedWithTheUndoRecord = [];
            KeptFile.Flushed = path =>
            {
                lock (flushedWithTheUndoRecord)
                {
                    if (Directory.Exists(AppConst.LocalDownPath + "Undo"))
                        flushedWithTheUndoRecord.Add(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
                }
            };

            Run();

            Assert.Equal("new", File.ReadAllText(Path.Combine(elsewhere, "kept.txt")));
            Assert.Contains(Path.GetFullPath(Placed("Common")), flushedWithTheUndoRecord);
        }
        finally
        {
            if (Directory.Exists(elsewhere))
                Directory.Delete(elsewhere, recursive: true);
        }
    }

    // A disk that fails the flush of the update's files (a fault of its own, or no room for what was to reach it) may
    // have lost them: the undo record and the journal stay, and the failure is logged, not the update's reaching the
    // disk. The next start checks every file, flushes again and drops them. A file system that does not support the
    // flush of its whole self in one call has each file flushed instead, and the record goes.
    [Theory]
    [InlineData(5, "Input/output error")]
    [InlineData(28, "No space left on device")]
    [InlineData(22, null)]
    public void AFlushThatTheDiskFailsKeepsTheUndoRecordForTheNextStart(int error, string? reason)
    {
        Install(("old.txt", "old"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Publish(("old.txt", "new"), ("news.txt", "news"));
        string placed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir));
        KeptFile.FlushFailing = path => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) == placed ? error : 0;
        client.AllowError("its journal stays");

        Run();
        KeptFile.FlushFailing = null;

        Assert.Equal(("new", 2), (File.ReadAllText(Placed("old.txt")), StoredVersion));
        string[] told = client.Errors.Where(said => said.Contains("its journal stays")).ToArray();
        if (reason is null)
        {
            Assert.Empty(told);
            AssertNothingLeftInDown();
            return;
        }
        string said = Assert.Single(told);
        Assert.Contains(placed, said);
        Assert.Contains($"could not be flushed to the disk: {reason}", said);
        Assert.True(File.Exists(UpdateCommit.JournalPath));
        Assert.True(Directory.Exists(AppConst.LocalDownPath + "Undo"));
        Restart();
        Run();
        Assert.Equal(["new", "news"], [File.ReadAllText(Placed("old.txt")), File.ReadAllText(Placed("news.txt"))]);
        Assert.Equal(2, StoredVersion);
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        AssertNothingLeftInDown();
    }

    // The update is in place once its files have moved and its version is stored: the start goes on while they reach
    // the disk and its undo record and journal go after, and a quit waits for that.
    [Fact]
    public void TheStartGoesOnWhileTheUpdateReachesTheDiskAndAQuitWaitsForIt()
    {
        Install(("old.txt", "old"));
        Publish(("old.txt", "new"), ("news.txt", "news"));
        using var held = new ManualResetEventSlim();
        string placed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir));
        KeptFile.Flushed = path =>
        {
            if (Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) == placed)
                held.Wait(TimeSpan.FromSeconds(30));
        };

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal("new", File.ReadAllText(Placed("old.txt")));
        Assert.Equal(2, StoredVersion);
        Assert.True(File.Exists(UpdateCommit.JournalPath));
        Assert.True(Directory.Exists(AppConst.LocalDownPath + "Undo"));
        _ = Task.Delay(200).ContinueWith(_ => held.Set(), TaskScheduler.Default);
        Restart();
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        AssertNothingLeftInDown();
    }

    // A kill once the update is in place, as its files reach the disk or as its undo record goes, or a power cut before
    // then that leaves one of its files, or its list, empty: the next start, without the version service, checks every file that the
    // journal names, and runs on the new release after a kill, or on the old one, put back whole, where a file is not
    // as listed; it leaves nothing of the commit behind, and the start after, with the service, runs on the new one.
    [Theory]
    [InlineData(null)]
    [InlineData("GameAssets/old.txt")]
    [InlineData("GameAssets/news.txt")]
    [InlineData("hotfix_ver.txt")]
    public void AKillOrAPowerCutBeforeTheUndoRecordGoesLeavesOneWholeRelease(string? emptied)
    {
        Install(("old.txt", "old"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Publish(("old.txt", "new"), ("news.txt", "news"));
        using var kills = new TempFolder();
        List<string> left = [];
        void Killed()
        {
            lock (left)
            {
                left.Add(kills.PathOf($"{left.Count}"));
                KilledFolder.Copy(data.Root, left[^1]);
            }
        }
        KeptFile.Stepped = step =>
        {
            if (step.StartsWith("flush all below", StringComparison.Ordinal))
                Killed();
        };
        UpdateCommit.Dropping = _ => Killed();

        Run();
        KeptFile.Stepped = null;
        UpdateCommit.Dropping = null;

        Assert.Equal(2, left.Count);
        foreach (string folder in emptied is null ? left : left[..1])
        {
            if (emptied is not null)
                File.WriteAllBytes(Path.Combine(folder, emptied), []);
            bool isOld = emptied is not null;
            client.Dispose();
            client = Client(folder).AllowError("cannot be finished");
            server.Fail(GameServices.VersionPath, Fault.NotFound);
            Run();
            Assert.Equal(isOld ? "old" : "new", File.ReadAllText(Placed("old.txt")));
            Assert.Equal(!isOld, File.Exists(Placed("news.txt")));
            Assert.Equal(isOld ? 1 : 2, StoredVersion);
            Assert.False(File.Exists(UpdateCommit.JournalPath));
            // What the undo took back waits among the staged files for the next try.
            Assert.Empty(Directory.GetDirectories(AppConst.LocalDownPath, "Undo*"));

            client.Dispose();
            client = Client(folder);
            server.Heal();
            Run();
            Assert.Equal(["new", "news"], [File.ReadAllText(Placed("old.txt")), File.ReadAllText(Placed("news.txt"))]);
            Assert.Equal(2, StoredVersion);
            AssertNothingLeftInDown();
        }
        Restart();
    }

    // A release whose list gives the installed files' digests in capitals, as another publishing tool may write them,
    // is a change of every file, so each is fetched again, beside one changed and one new. A kill after any rename,
    // link, unlink or flush of that start, the preferences' save among them, leaves a folder from which the next start,
    // without the version service, runs on exactly the old release or exactly the new one; and the start after, with
    // it, on the new one, with nothing of the commit left behind. So it is when the server cuts two files short at
    // their first tries, which are fetched again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKillAtAnyStepOfAnUpdateInOtherLettersLeavesOneWholeRelease(bool cutShort)
    {
        Install(("old.txt", "old"), ("same.txt", "same"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Preferences.Save();
        (string Name, string Content)[] released = [("old.txt", "new"), ("same.txt", "same"), ("news.txt", "news")];
        foreach ((string name, string content) in released)
            files.Write(name, content);
        ServedList.Write(
            files,
            Header
                + string.Concat(
                    released.Select(file =>
                        $"{file.Name}|{Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(file.Content)))}@={file.Content.Length}\n"
                    )
                )
        );
        ReleaseList.KeepPackaged(files.PathOf(List));
        if (cutShort)
        {
            DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
            server.Fail(GameServices.FilesPath + "old.txt", Fault.Cut, times: 2);
            server.Fail(GameServices.FilesPath + "same.txt", Fault.Cut, times: 2);
        }
        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = [];
        string root = data.Root;
        KeptFile.Stepped = step =>
        {
            lock (left)
            {
                left.Add((step, kills.PathOf($"{left.Count}")));
                KilledFolder.CopyUnlocked(root, left[^1].Folder);
            }
        };
        try
        {
            Run();
        }
        finally
        {
            KeptFile.Stepped = null;
        }
        Assert.Equal(["new", "same", "news"], released.Select(file => File.ReadAllText(Placed(file.Name))));
        Assert.Equal(cutShort ? 3 : 1, server.FilesAskedFor.Count(name => name == "same.txt"));
        Assert.Contains(left, kill => kill.Step.StartsWith("rename ", StringComparison.Ordinal));

        foreach ((string step, string folder) in left)
        {
            client.Dispose();
            client = Client(folder).AllowError("cannot be finished").AllowError("not whole");
            server.Fail(GameServices.VersionPath, Fault.NotFound);
            Run();
            (int, string, bool, string) found = (
                StoredVersion,
                File.ReadAllText(Placed("old.txt")),
                File.Exists(Placed("news.txt")),
                File.ReadAllText(Placed("same.txt"))
            );
            Assert.True(
                found is (1, "old", false, "same") or (2, "new", true, "same"),
                $"After a kill at {step}, the start found {found}."
            );

            client.Dispose();
            client = Client(folder);
            server.Heal();
            Run();
            Assert.Equal(
                (2, "new", "news", "same"),
                (
                    StoredVersion,
                    File.ReadAllText(Placed("old.txt")),
                    File.ReadAllText(Placed("news.txt")),
                    File.ReadAllText(Placed("same.txt"))
                )
            );
            AssertNothingLeftInDown();
        }
        Restart();
    }

    // A release that changes a file, drops one with the folder that only it filled, and brings a folder of its own. A
    // kill after any step that the writers of files, the unpacking and the commit report, its finish and what it
    // leaves to reach the disk included, leaves a folder from which the next start, without the version service, runs
    // on exactly the old release or exactly the new one, with the player's settings as they were; and the start after,
    // with it, on the new one, with nothing of the commit left behind.
    [Fact]
    public void AKillAtAnyStepOfAnUpdateThatDropsAndBringsFoldersLeavesOneWholeRelease()
    {
        Install(("old.txt", "old"), ("Gone/one.txt", "one"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Preferences.SetString("___QRB_SoundVolume", "0.25");
        Preferences.Save();
        Publish(("old.txt", "new"), ("news.txt", "news"), ("New/a.txt", "a"), ("New/b.txt", "b"));

        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = KilledFolder.AtEveryStep(data.Root, kills, Run);
        Assert.Contains(left, kill => kill.Step.StartsWith("the step at ", StringComparison.Ordinal));
        // Between the two renames of old.txt's move: the old one is kept aside, and the new one is still staged.
        Assert.Contains(
            left,
            kill =>
                kill.Step.StartsWith("rename ", StringComparison.Ordinal)
                && kill.Step.EndsWith("Undo/Replaced/old.txt", StringComparison.Ordinal)
                && !File.Exists(Path.Combine(kill.Folder, "GameAssets", "old.txt"))
                && File.Exists(Path.Combine(kill.Folder, "Down", "Staged", "old.txt"))
        );
        // And while the undo record that could put the old files back is taken away, one name at a time.
        Assert.Contains(
            left,
            kill => kill.Step.StartsWith("unlink ", StringComparison.Ordinal) && kill.Step.Contains("Undo.old/Replaced")
        );

        var failures = new StringBuilder();
        foreach ((string step, string folder) in left)
        {
            client.Dispose();
            client = Client(folder).AllowError("cannot be finished").AllowError("not whole");
            server.Fail(GameServices.VersionPath, Fault.NotFound);
            Run();
            if (WhyNotOldOrNew() is { } why)
                failures.AppendLine($"After a kill at {step}, without the service: {why}");

            client.Dispose();
            client = Client(folder);
            server.Heal();
            Run();
            if (WhyNotOldOrNew() is { } notNew)
                failures.AppendLine($"After a kill at {step}, with the service: {notNew}");
            else if (StoredVersion != 2)
                failures.AppendLine($"After a kill at {step}, with the service: the old release stays");
            else if (
                Directory.Exists(AppConst.LocalDownPath) && Directory.EnumerateDirectories(AppConst.LocalDownPath).Any()
            )
                failures.AppendLine($"After a kill at {step}, with the service: the commit left a folder in Down/");
        }
        Assert.True(failures.Length == 0, failures.ToString());
        Restart();
    }

    // Null when the start runs on release 1 or release 2 whole, with the player's setting kept.
    private static string? WhyNotOldOrNew()
    {
        string Read(string name) => File.Exists(Placed(name)) ? File.ReadAllText(Placed(name)) : "-";
        string found =
            $"{StoredVersion} {Read("old.txt")} {Read("Gone/one.txt")} {Read("news.txt")} {Read("New/a.txt")} {Read("New/b.txt")}";
        if (found is not ("1 old one - - -" or "2 new - news a b"))
            return $"the files are {found}";
        if (Preferences.GetString("___QRB_SoundVolume") != "0.25")
            return "the player's setting is lost";
        if (FileLists.Read(FileLists.LocalPath) is not var (_, list))
            return "the local list cannot be read";
        bool isNew = found.StartsWith('2');
        if (list.All.ContainsKey("news.txt") != isNew || list.All.ContainsKey("Gone/one.txt") == isNew)
            return "the local list is of the other release";
        return null;
    }

    // Release 1 with other.txt installed, and the commit of release 2 cut short: once its news.txt had moved in and
    // before its other.txt did, or once both had and the list's signature or the list itself was taken on. Its journal
    // was then lost, as an empty file or a link to another's in its place. The start undoes the commit, and, where the
    // package is newer, unpacks it after. A kill after any step that it reports leaves the next start on one whole
    // release: the old one, or the newer package's, each file of its list in place as listed, and nothing of release 2.
    [Theory]
    [InlineData("a link", "", "before other.txt moved")]
    [InlineData("an empty journal", "", "before other.txt moved")]
    [InlineData("an empty journal", "-- the newer package", "before other.txt moved")]
    [InlineData("an empty journal", "", "once the list's signature was taken on")]
    [InlineData("an empty journal", "", "once the list was taken on")]
    public void AKillAtAnyStepOfAStartThatUndoesACommitLeavesOneWholeRelease(string journal, string main, string cut)
    {
        Install(("other.txt", "old other"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Publish(("news.txt", "news"), ("other.txt", "other"));
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt", "other.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "version", Proven([], version: 1));
        ServedList.Copy(FileLists.LocalPath, undo + List);
        File.Copy(AppConst.LocalSandBoxResPath, undo + Path.GetFileName(AppConst.LocalSandBoxResPath));
        ServedList.Copy(files.PathOf(List), FileLists.ServerPath);
        AssetFileIO.SafeWriteAllText(Placed("news.txt"), "news");
        if (cut == "before other.txt moved")
            AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "other.txt", "other");
        else
        {
            AssetFileIO.SafeWriteAllText(undo + "Replaced/other.txt", "old other");
            AssetFileIO.SafeWriteAllText(Placed("other.txt"), "other");
            AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "other.txt\nnews.txt\n");
            File.Copy(ListSignature.PathOf(FileLists.ServerPath), ListSignature.PathOf(FileLists.LocalPath), true);
            if (cut == "once the list was taken on")
                File.Move(FileLists.ServerPath, FileLists.LocalPath, overwrite: true);
        }
        using var elsewhere = new TempFolder();
        if (journal == "a link")
            File.CreateSymbolicLink(UpdateCommit.JournalPath, elsewhere.Write("commit.txt", Proven(["news.txt"])));
        else
            AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, "");
        Preferences.SaveNow();
        client.Dispose();
        client = Client(main: main).AllowError("cannot be finished");
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = KilledFolder.AtEveryStep(data.Root, kills, Run);
        Assert.Null(WhyNotOneWholeRelease());
        Assert.NotEmpty(left);

        var failures = new StringBuilder();
        foreach ((string step, string folder) in left)
        {
            client.Dispose();
            client = Client(folder, main).AllowError("cannot be finished");
            Run();
            if (WhyNotOneWholeRelease() is { } why)
                failures.AppendLine($"After a kill at {step}: {why}");
        }
        Assert.True(failures.Length == 0, failures.ToString());
        Restart();
    }

    // Null when the local list proves itself, each file that it names is in place as it gives it (a bundle that the
    // package holds and no update brought, in the package), other.txt the old one where it is named, release 2's
    // news.txt nowhere, and the stored version 1.
    private static string? WhyNotOneWholeRelease()
    {
        if (FileLists.Read(FileLists.LocalPath) is not var (_, list))
            return "the local list cannot be read";
        string[] notInPlace =
        [
            .. list
                .All.Values.Where(entry =>
                    !CheckField.IsMatchedAt(
                        entry.md5,
                        File.Exists(Placed(entry.file)) ? Placed(entry.file) : AppConst.StreamingResDir + entry.file
                    )
                )
                .Select(entry => entry.file),
        ];
        if (notInPlace.Length > 0)
            return $"the list names {string.Join(", ", notInPlace)}, not in place as it gives them";
        if (list.All.ContainsKey("other.txt") && File.ReadAllText(Placed("other.txt")) != "old other")
            return "other.txt is release 2's";
        if (File.Exists(Placed("news.txt")))
            return "release 2's news.txt is in place";
        return StoredVersion == 1 ? null : $"the stored version is {StoredVersion}";
    }

    // A start finishes a commit that a kill cut short, and the launcher goes on to the next release while that commit
    // still reaches the disk. Its journal stands until then, so the next release's list and files must not arrive
    // beside it: a kill at that moment would leave a start to finish the older commit with the newer files, under the
    // older version. Each start after the kill stores the version whose files are in place.
    [Fact]
    public void TheNextReleaseIsNotFetchedBesideTheJournalOfACommitThatStillReachesTheDisk()
    {
        CutShortTheCommitOfReleaseTwo();
        Restart();
        PublishReleaseThree();

        // The kill comes as the finished commit reaches the disk: once the next release's file is staged, or after a
        // while.
        using var kills = new TempFolder();
        string killed = kills.PathOf("killed");
        (string placed, string nextStaged, string root) = (
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir)),
            StagingFolder.Dir + "old.txt",
            data.Root
        );
        KeptFile.Flushed = path =>
        {
            if (Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) != placed || Directory.Exists(killed))
                return;
            _ = SpinWait.SpinUntil(() => File.Exists(nextStaged), TimeSpan.FromSeconds(2));
            KilledFolder.Copy(root, killed);
        };
        Run();
        KeptFile.Flushed = null;
        Assert.Equal((3, "three"), (StoredVersion, File.ReadAllText(Placed("old.txt"))));

        client.Dispose();
        client = Client(killed);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        Run();
        Assert.Equal(
            (2, "two", "news two"),
            (StoredVersion, File.ReadAllText(Placed("old.txt")), File.ReadAllText(Placed("news.txt")))
        );

        client.Dispose();
        client = Client(killed);
        server.Heal();
        Run();
        Assert.Equal((3, "three"), (StoredVersion, File.ReadAllText(Placed("old.txt"))));
        AssertNothingLeftInDown();
        Restart();
    }

    // So it is when the journal stands because the disk failed that commit's flush: the start runs on the update in
    // place and fetches nothing newer, since a kill during the next commit would leave a start to finish the older one
    // with the newer files. The next start finishes it, and then takes the next release.
    [Fact]
    public void TheNextReleaseIsNotFetchedBesideAJournalThatAFailedFlushLeft()
    {
        CutShortTheCommitOfReleaseTwo();
        Restart();
        PublishReleaseThree();
        string placed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir));
        KeptFile.FlushFailing = path => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) == placed ? 5 : 0;
        // The list that is not fetched counts as one that names no file.
        client.AllowError("its journal stays").AllowError("解析fotfix文件");

        Run();
        KeptFile.FlushFailing = null;

        Assert.Equal((2, "two"), (StoredVersion, File.ReadAllText(Placed("old.txt"))));
        Assert.True(File.Exists(UpdateCommit.JournalPath));
        Assert.False(File.Exists(FileLists.ServerPath));
        Assert.False(File.Exists(StagingFolder.Dir + "old.txt"));
        Restart();
        Run();
        Assert.Equal((3, "three"), (StoredVersion, File.ReadAllText(Placed("old.txt"))));
        AssertNothingLeftInDown();
    }

    // A start of a newer package finishes a commit that a kill cut short, and then unpacks the package's own files
    // and list while that commit still reaches the disk. A kill then would leave the older journal beside the newer
    // package's list and files: the start after it must run the newer package as the start before the kill did.
    [Fact]
    public void ANewerPackageIsNotUnpackedBesideTheJournalOfACommitThatStillReachesTheDisk()
    {
        CutShortTheCommitOfReleaseTwo();
        client.Dispose();
        const string Newer = "-- the newer package";
        client = Client(main: Newer);
        server.Fail(GameServices.VersionPath, Fault.NotFound);

        // The kill comes as the finished commit reaches the disk: once the start has gone on to run the game, or after
        // a while.
        using var kills = new TempFolder();
        string killed = kills.PathOf("killed");
        string root = data.Root;
        // Only the finished commit's flush flushes all below the folder; the unpacking flushes what it wrote.
        KeptFile.Stepped = step =>
        {
            if (!step.StartsWith("flush all below", StringComparison.Ordinal) || Directory.Exists(killed))
                return;
            _ = SpinWait.SpinUntil(() => GameEngine.Instance.mIsRunning, TimeSpan.FromSeconds(2));
            KilledFolder.Copy(root, killed);
        };
        Run();
        KeptFile.Stepped = null;
        (int, string, string) unkilled = (StoredVersion, LocalListed(), LocalList());
        Assert.Contains("LuaCode/Main.byte", unkilled.Item2);
        Assert.True(File.Exists(Path.Combine(killed, Path.GetRelativePath(root, UpdateCommit.JournalPath))));

        client.Dispose();
        client = Client(killed, Newer);
        Run();
        Assert.Equal(unkilled, (StoredVersion, LocalListed(), LocalList()));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Restart();
    }

    // So it is when the disk fails that commit's flush, and the journal stays for the next start: this one unpacks
    // nothing of the newer package beside it, says so, and runs on the release in place. The next start finishes the
    // commit, and then unpacks the newer package as a start without that failure would have.
    [Fact]
    public void ANewerPackageIsNotUnpackedBesideAJournalThatAFailedFlushLeft()
    {
        CutShortTheCommitOfReleaseTwo();
        client.Dispose();
        const string Newer = "-- the newer package";
        client = Client(main: Newer);
        server.Fail(GameServices.VersionPath, Fault.NotFound);
        string placed = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppConst.HotfixDir));
        KeptFile.FlushFailing = path => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) == placed ? 5 : 0;
        client.AllowError("its journal stays");
        string before = LocalList();

        Run();
        KeptFile.FlushFailing = null;

        Assert.True(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal((2, "two", before), (StoredVersion, File.ReadAllText(Placed("old.txt")), LocalList()));
        Assert.Contains("The newer package is not unpacked", LogFile());

        client.Dispose();
        client = Client(main: Newer);
        Run();
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal("two", File.ReadAllText(Placed("old.txt")));
        Assert.Contains("LuaCode/Main.byte", LocalListed());
        Assert.NotEqual(before, LocalList());
        Restart();
    }

    private string LogFile() =>
        string.Concat(
            Directory
                .GetFiles(data.Root, "*", SearchOption.AllDirectories)
                .Where(file => file.Contains("/Log/"))
                .Select(File.ReadAllText)
        );

    private static string LocalList() => FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath));

    // Each name of the local list whose file in place is the listed one.
    private static string LocalListed() =>
        string.Join(
            ",",
            FileLists
                .Read(FileLists.LocalPath)!
                .Value.List.All.Values.Where(entry => CheckField.IsMatchedAt(entry.md5, Placed(entry.file)))
                .Select(entry => entry.file)
                .Order(StringComparer.Ordinal)
        );

    // Release 1 installed, and the commit of release 2 cut short where its version is stored, as on a full disk: its
    // journal stands for the next start to finish.
    private void CutShortTheCommitOfReleaseTwo()
    {
        Install(("old.txt", "old"));
        Preferences.SetInt("LOCAL_VER_KEY", 1);
        Publish(("old.txt", "two"), ("news.txt", "news two"));
        Preferences.Store = new RefusingStore((PreferenceFile)Preferences.Store);
        client.AllowError("stopped half in place").AllowError("could not be written").Launch();
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
    }

    private void PublishReleaseThree()
    {
        files.Write("old.txt", "three");
        ServedList.Write(
            files,
            "dataTime=0,version=3,svn=0\n" + Entry("old.txt", "three") + Entry("news.txt", "news two")
        );
        ReleaseList.KeepPackaged(files.PathOf(List));
        server.DataVersion = 3;
    }

    // A commit was killed before its move, and a pipe then put where its staged file is. The check never waits on it:
    // the journal cannot be finished, so it is undone, and the pipe, no download, is fetched again.
    [Fact]
    public void APipeAmongTheStagedFilesOfAJournalEndsTheStartByItselfAndTheUpdateTakes()
    {
        Publish(("news.txt", "news"));
        string staged = StagingFolder.Dir + "news.txt";
        FileUtil.CreateFolderOf(staged);
        File.Copy(files.PathOf(List), FileLists.ServerPath, overwrite: true);
        Assert.Equal(0, MakePipe(staged, Convert.ToUInt32("600", 8)));
        string undo = AppConst.LocalDownPath + "Undo/";
        AssetFileIO.SafeWriteAllText(undo + "names.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(undo + "added.txt", Proven(["news.txt"]));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"]));
        using var watch = new PipeWatch(staged);

        client.AllowError("cannot be finished");
        Run();

        Assert.False(watch.FoundAReaderWaiting);
        Assert.Equal("news", File.ReadAllText(Placed("news.txt")));
        Assert.Equal(2, StoredVersion);
        Assert.False(File.Exists(UpdateCommit.JournalPath));
    }

    // A NUL cannot be in any file's name: that is the reason given, and the byte is shown escaped.
    [Fact]
    public void ANameWithANulIsRefusedForThatAndShownEscaped()
    {
        Publish(("news.txt", "news"));
        File.AppendAllText(files.PathOf(List), Entry("Common/a\0b.txt", "nul"));
        ServedList.Sign(files.PathOf(List));

        client.AllowError("kept out");
        Run();

        string refusal = Assert.Single(client.Errors, line => line.Contains("kept out"));
        Assert.Contains(
            @"Common/a\x00b.txt cannot be put in place: a file's name cannot hold a NUL character",
            refusal
        );
        Assert.DoesNotContain('\0', refusal);
        Assert.False(File.Exists(Placed("news.txt")));
    }

    // The names that a lost download took out of the player's list belong to that list: a list that replaces it, the
    // server's or the package's unpacked again, is read whole, or the file that it names would be fetched at every start.
    [Theory]
    [InlineData("a new list is taken")]
    [InlineData("the packaged list is unpacked again")]
    public void TheNamesTakenOutOfAListGoWithIt(string how)
    {
        string name;
        if (how == "a new list is taken")
        {
            Install(("news.txt", "old news"));
            Publish(("news.txt", "news"));
            name = "news.txt";
        }
        else
        {
            name = FileLists.Read(FileLists.PackagedPath)!.Value.List.All.Keys.First();
            Preferences.Delete(Uncompress.GAME_VER_KEY);
            Preferences.Save();
            server.Fail(GameServices.VersionPath, Fault.NotFound);
        }
        AssetFileIO.SafeWriteAllText(FileLists.ForgottenPath, name + "\n");

        Run();

        Assert.Contains(name, FileLists.Read(FileLists.LocalPath)!.Value.List.All.Keys);
    }

    // A kill after the update's list moved into place, before its signature beside it in the launcher's folder was
    // removed: the next start finishes the commit, and the signature goes with it.
    [Fact]
    public void AServedListsSignatureThatAKillLeftGoesAtTheNextStart()
    {
        Publish(("news.txt", "news"));
        Run();
        Restart();
        File.Copy(ListSignature.PathOf(FileLists.LocalPath), ListSignature.PathOf(FileLists.ServerPath));
        AssetFileIO.SafeWriteAllText(UpdateCommit.JournalPath, Proven(["news.txt"]));

        Run();

        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.False(File.Exists(ListSignature.PathOf(FileLists.ServerPath)));
        Assert.Equal(2, StoredVersion);
    }

    // A folder where the server's signature is written, holding a file, would keep every update out: it goes.
    [Fact]
    public void AFolderWhereTheServedSignatureBelongsIsRemovedAndTheUpdateTakes()
    {
        Publish(("news.txt", "news"));
        AssetFileIO.SafeWriteAllText(ListSignature.PathOf(FileLists.ServerPath) + "/inner", "in the way");

        Run();

        Assert.Equal("news", File.ReadAllText(Placed("news.txt")));
        Assert.Equal(2, StoredVersion);
        AssertNothingLeftInDown();
    }

    // A folder of the installed release that the player linked elsewhere, where the update puts a file: what the link
    // leads to is not the game's, so the update is kept out and the player's folder keeps its file.
    [Fact]
    public void ALinkedFolderInTheWayOfAFileKeepsTheUpdateOutAndLosesNothing()
    {
        Install(("Common/thing/inner", "old inner"));
        using var elsewhere = new TempFolder();
        Directory.Move(Placed("Common/thing"), elsewhere.PathOf("thing"));
        Directory.CreateSymbolicLink(Placed("Common/thing"), elsewhere.PathOf("thing"));
        Publish(("Common/thing", "new file"), ("news.txt", "news"));

        client.AllowError("cannot be put in place");
        Run();

        Assert.Contains(client.Errors, line => line.Contains("Common/thing cannot be put in place"));
        Assert.Equal("old inner", File.ReadAllText(elsewhere.PathOf("thing/inner")));
        Assert.NotNull(new DirectoryInfo(Placed("Common/thing")).LinkTarget);
        Assert.NotEqual(2, StoredVersion);
    }

    // The record of the highest release installed is raised as the commit ends: what stands at its name, and would make
    // the commit fail there at this start and every start after, goes when it is an empty folder, and else is told
    // and read as no record.
    [Theory]
    [InlineData("an empty folder")]
    [InlineData("a folder that holds a file")]
    public void AFolderWhereTheHighestReleaseIsRecordedStopsNoUpdate(string what)
    {
        Directory.CreateDirectory(FileLists.HighestPath);
        if (what == "a folder that holds a file")
            AssetFileIO.SafeWriteAllText(FileLists.HighestPath + "/note.txt", "mine");
        Publish(("news.txt", "news"));
        client.AllowError("cannot be raised to 2");

        Run();

        Assert.Equal("news", File.ReadAllText(Placed("news.txt")));
        Assert.Equal(2, StoredVersion);
        AssertNothingLeftInDown();
        Assert.Equal(what == "an empty folder" ? 2 : 0, FileLists.HighestInstalled());
    }

    // As the launcher proves its journals: the data version, a line a name, and the count and the SHA-256 of the lines.
    private static string Proven(string[] names, int version = 2)
    {
        string body = $"{version}\n" + string.Concat(names.Select(name => name + "\n"));
        return $"{body}{names.Length}|{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)))}\n";
    }

    public void Dispose()
    {
        KeptFile.Flushed = null;
        KeptFile.Stepped = null;
        KeptFile.FlushFailing = null;
        UpdateCommit.Dropping = null;
        UpdateCommit.Stepped = null;
        client.Dispose();
        server.Dispose();
        files.Dispose();
        data.Dispose();
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakePipe(string path, uint mode);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint Write(int handle, byte[] bytes, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int handle);

    // While a journal is there, opens the pipe's writing end whenever a reader holds the other, as a writer would. A
    // reader still there a while later is one that the start would wait on for good: it is noted, and let go.
    private sealed class PipeWatch : IDisposable
    {
        private const int WriteOnly = 1;
        private const int NonBlocking = 0x800;

        private readonly Thread watching;
        private volatile bool done;

        public PipeWatch(string pipe)
        {
            watching = new Thread(() => Watch(pipe)) { IsBackground = true };
            watching.Start();
        }

        public bool FoundAReaderWaiting { get; private set; }

        private void Watch(string pipe)
        {
            while (!done && File.Exists(UpdateCommit.JournalPath))
            {
                int writer = Open(pipe, WriteOnly | NonBlocking);
                if (writer >= 0)
                {
                    Thread.Sleep(300);
                    if (Write(writer, [(byte)'!'], 1) == 1)
                        FoundAReaderWaiting = true;
                    _ = Close(writer);
                }
                Thread.Sleep(10);
            }
        }

        public void Dispose()
        {
            done = true;
            watching.Join();
        }
    }
}
