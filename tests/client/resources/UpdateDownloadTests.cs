using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>Updates of many files, or of names that an address would read otherwise, which the launcher fetches.</summary>
public sealed class UpdateDownloadTests : IDisposable
{
    private const int Files = 120;
    private const int Folders = 12;

    private readonly TempFolder files = new();
    private readonly GameServices server = new() { DataVersion = 2 };

    [Fact]
    public void EachFileOfManyFoldersArrivesOnceThoughSomeFailAtFirst()
    {
        string[] names = [.. Enumerable.Range(0, Files).Select(i => $"Bulk/d{i % Folders}/f{i}.txt")];
        WriteList(names, Content);
        // Every tenth file fails twice: by turns with a changed byte, which the digest finds, and cut short.
        string[] failing = [.. names.Where((_, i) => i % 10 == 0)];
        for (int i = 0; i < failing.Length; i++)
            server.Fail(GameServices.FilesPath + failing[i], i % 2 == 0 ? Fault.Corrupt : Fault.Cut, times: 2);
        using TestClient client = Launched();

        Assert.Equal(2, Preferences.GetInt("LOCAL_VER_KEY"));
        Assert.All(names, name => Assert.Equal(Content(name), File.ReadAllText(AppConst.HotfixDir + name)));
        Assert.Equal(names.Order(), File.ReadAllLines(AppConst.LocalSandBoxResPath).Where(IsBulk).Order());
        Assert.Equal(
            names.Select(name => (name, failing.Contains(name) ? 3 : 1)).Order(),
            server.FilesAskedFor.Where(IsBulk).CountBy(name => name).Select(asked => (asked.Key, asked.Value)).Order()
        );
        // The list came through the folder of downloads in progress, which nothing uses once it is done.
        Assert.False(Directory.Exists(DownloadsInProgress.Folder));
    }

    // A space, an escape of one, a question mark, a hash, a plus, an ampersand, a semicolon, escaped dots and letters
    // beyond ASCII: a server takes each as the address's own syntax unless it is escaped.
    [Fact]
    public void NamesThatAnAddressWouldReadOtherwiseAreEachFetchedAsNamed()
    {
        string[] names =
        [
            "LuaCode/Extra/sp ace%20q?x#y.byte",
            "Bulk/a+b&c=d;e.txt",
            "Bulk/%2e%2e/up.txt",
            "Bulk/数据 图/图.txt",
        ];
        WriteList(names, Content);
        using TestClient client = Launched();

        Assert.Equal(2, Preferences.GetInt("LOCAL_VER_KEY"));
        Assert.All(names, name => Assert.Equal(Content(name), File.ReadAllText(AppConst.HotfixDir + name)));
        Assert.Equal(
            names.Order(),
            server
                .FilesAskedFor.Where(name => !name.StartsWith(AppConst.HotfixFileName, StringComparison.Ordinal))
                .Order()
        );
    }

    // Every file's bytes are on the screen at the end, and the bar is full: the last batch's bytes come with the list's
    // end, before its counters go. One long frame, as on a busy machine, lets every file arrive before the launcher
    // sees the first, so that they all come in one batch.
    [Fact]
    public void TheLastProgressShowsTheWholeSizeOnAFullBar()
    {
        string[] names = [.. Enumerable.Range(0, 41).Select(i => $"Bulk/f{i}.txt")];
        long total = WriteList(names, name => Content(name) + new string('x', 1900));
        using var client = Online();
        (string? shown, float? bar, bool isHeld) = (null, null, false);

        client
            .Launch()
            .StepUntil(() =>
            {
                if (!isHeld && server.FilesAskedFor.Any(IsBulk))
                {
                    isHeld = true;
                    Thread.Sleep(2000);
                }
                if (GameLauncher.Instance?.panel is { m_progress: { } slider })
                    (shown, bar) = (SceneObject.Find("txt_bytes")?.GetComponent<Text>()?.Content, slider.Value);
                return GameEngine.Instance.mIsRunning;
            });

        string size = LaunchPanel.GetMemoryString(total);
        Assert.Equal($"Downloading {size} of {size}", shown);
        Assert.Equal(1f, bar);
    }

    // A file that keeps failing is asked for again only when its wait is over, on the launcher's clock: a second, then
    // twice as long each time, up to eight. The real time between the steps lets a retry that does not wait show.
    [Fact]
    public void AFailedTryWaitsLongerEachTimeUpToEightSeconds()
    {
        const string news = "Bulk/news.txt";
        WriteList([news], Content);
        server.Fail(GameServices.FilesPath + news, Fault.NotFound, times: 5);
        var clock = new SteppedClock();
        using var client = Online();
        DownloadManager.Instance.Clock = clock;
        client.Launch();
        int Asked() => server.FilesAskedFor.Count(name => name == news);
        DownloadFailure? seen = null;

        foreach (double seconds in (double[])[1, 2, 4, 8, 8])
        {
            client.StepUntil(() => DownloadManager.Instance.LastFailure is { } last && !ReferenceEquals(last, seen));
            seen = DownloadManager.Instance.LastFailure;
            int asked = Asked();
            clock.Advance(TimeSpan.FromSeconds(seconds - 0.1));
            StepForAWhile(client);
            Assert.Equal(asked, Asked());

            clock.Advance(TimeSpan.FromSeconds(0.1));
            client.StepUntil(() => Asked() == asked + 1);
        }
        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(6, Asked());
        Assert.Equal(Content(news), File.ReadAllText(AppConst.HotfixDir + news));
    }

    // The wait is on the time that passes: a clock set back by a day or on by a year while a retry waits neither holds
    // it for that long nor lets it go early.
    [Theory]
    [InlineData(-24 * 3600)]
    [InlineData(365 * 24 * 3600)]
    public void AFailedTryWaitsItsSecondHoweverTheClockIsSet(int bySeconds)
    {
        const string news = "Bulk/news.txt";
        WriteList([news], Content);
        server.Fail(GameServices.FilesPath + news, Fault.NotFound, times: 1);
        var clock = new SteppedClock();
        using var client = Online();
        DownloadManager.Instance.Clock = clock;
        client.Launch();
        int Asked() => server.FilesAskedFor.Count(name => name == news);

        client.StepUntil(() => DownloadManager.Instance.LastFailure is not null);
        clock.SetTimeOfDay(TimeSpan.FromSeconds(bySeconds));
        clock.Advance(TimeSpan.FromSeconds(0.9));
        StepForAWhile(client);
        Assert.Equal(1, Asked());

        clock.Advance(TimeSpan.FromSeconds(0.1));
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal(2, Asked());
    }

    // The release after one with LF line ends is written with CRLF: the lists still name the same files, and only the
    // changed one is fetched.
    [Fact]
    public void AListWithCrlfLineEndsFetchesOnlyWhatChanged()
    {
        string[] names = [.. Enumerable.Range(0, 12).Select(i => $"Bulk/d{i % 3}/f{i}.txt")];
        string changed = names[5];
        using var data = new TempFolder();
        Publish(names, "\n");
        Start(data.Root).Dispose();
        int asked = server.FilesAskedFor.Count();

        server.DataVersion = 3;
        Publish(names, "\r\n", changed);
        using TestClient client = Start(data.Root);

        Assert.Equal([AppConst.HotfixFileName, ServedList.Signature, changed], server.FilesAskedFor.Skip(asked));
        Assert.Equal(Content(changed) + "!", File.ReadAllText(AppConst.HotfixDir + changed));
        Assert.Equal(3, Preferences.GetInt("LOCAL_VER_KEY"));
    }

    // A launcher from before journals carried their proof wrote its journal, and no undo record, and was killed before
    // the file moved. The journal tells what is on the disk, so the next start finishes it, as that launcher would
    // have, and asks for nothing.
    [Fact]
    public void AJournalOfAnOlderLauncherThatTellsTheDiskIsFinished()
    {
        using var data = new TempFolder();
        Publish(["old.txt"], "\n");
        Start(data.Root).Dispose();
        int asked = server.FilesAskedFor.Count();

        server.DataVersion = 3;
        Publish(["old.txt", "news.txt"], "\n");
        string down = Path.Combine(data.Root, "Down");
        ServedList.Copy(files.PathOf(AppConst.HotfixFileName), Path.Combine(down, AppConst.HotfixFileName));
        Directory.CreateDirectory(Path.Combine(down, "Staged"));
        File.WriteAllText(Path.Combine(down, "Staged", "news.txt"), Content("news.txt"));
        File.WriteAllText(Path.Combine(down, "commit.txt"), "3\nnews.txt\n");
        using TestClient client = Start(data.Root);

        Assert.Empty(server.FilesAskedFor.Skip(asked));
        Assert.Equal(Content("news.txt"), File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.Equal(3, Preferences.GetInt("LOCAL_VER_KEY"));
    }

    private void Publish(string[] names, string lineEnd, string? changed = null)
    {
        var list = new StringBuilder($"dataTime=0,version={server.DataVersion},svn=0{lineEnd}");
        foreach (string name in names)
        {
            string content = name == changed ? Content(name) + "!" : Content(name);
            files.Write(name, content);
            list.Append(Line(name, content)).Append(lineEnd);
        }
        ServedList.Write(files, list.ToString());
        server.FilesFolder = files.Root;
    }

    private TestClient Start(string dataFolder)
    {
        var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
            dataFolder
        );
        Preferences.SetInt("local_game_ver", 1);
        if (server.FilesFolder is { } served)
            ReleaseList.KeepPackaged(Path.Combine(served, AppConst.HotfixFileName));
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        // The update in place, and the drops of its undo record and journal after it.
        UpdateCommit.Settle();
        return client;
    }

    // A size past what 32 bits hold is a size like any other: the file is asked for, and an update whose file never
    // arrives whole (here the server gives 4 bytes, not the listed 2.2 GB) is never recorded as done.
    [Fact]
    public void AFileOfMoreThanTwoGibibytesIsAskedForAndItsUpdateWaitsForIt()
    {
        const string huge = "Common/video_huge.bin";
        files.Write(huge, "tiny");
        files.Write("news.txt", "news");
        ServedList.Write(
            files,
            $"dataTime=0,version=2,svn=0\n{Line("news.txt", "news")}\n{huge}|{new string('0', 32)}@=2200000000\n"
        );
        server.FilesFolder = files.Root;
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}")
        ).AllowError("失败次数:10");
        ServedList.Write(FileLists.LocalPath, "");
        Preferences.SetInt("local_game_ver", 1);
        // It counts ten failed tries, which need not wait for each other here.
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;

        client
            .Launch()
            .StepUntil(() =>
            {
                DownloadManager.Instance.BlockHotifxTime = int.MaxValue;
                return SceneObject.Find("btnOK") is not null || GameEngine.Instance.mIsRunning;
            });

        Assert.Contains(huge, server.FilesAskedFor);
        Assert.False(GameEngine.Instance.mIsRunning);
        Assert.NotEqual(2, Preferences.GetInt("LOCAL_VER_KEY", -1));
        Assert.False(File.Exists(UpdateCommit.JournalPath));
        Assert.DoesNotContain(huge, File.ReadAllText(FileLists.LocalPath));
    }

    private static string Line(string name, string content) =>
        $"{name}|{Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)))}@={Encoding.UTF8.GetByteCount(content)}";

    public void Dispose()
    {
        server.Dispose();
        files.Dispose();
    }

    // Each file a script that compiles, since the update's scripts are compiled before they are placed.
    private static string Content(string name) => $"return 'the file {name}'";

    private static void StepForAWhile(TestClient client)
    {
        DateTime end = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < end)
        {
            client.Step();
            Thread.Sleep(5);
        }
    }

    // A first package whose folder holds no list yet, against a server that has a newer one.
    private TestClient Online()
    {
        var client = new TestClient(new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"));
        ServedList.Write(FileLists.LocalPath, "");
        Preferences.SetInt("local_game_ver", 1);
        ReleaseList.KeepPackaged(files.PathOf(AppConst.HotfixFileName));
        return client;
    }

    private TestClient Launched()
    {
        TestClient client = Online();
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        // The update in place, and the drops of its undo record and journal after it.
        UpdateCommit.Settle();
        return client;
    }

    // Gives the bytes of all the files.
    private long WriteList(string[] names, Func<string, string> content)
    {
        var list = new StringBuilder("dataTime=0,version=2,svn=0\n");
        long total = 0;
        foreach (string name in names)
        {
            byte[] body = Encoding.UTF8.GetBytes(content(name));
            files.Write(name, body);
            list.Append($"{name}|{Convert.ToHexStringLower(MD5.HashData(body))}@={body.Length}\n");
            total += body.Length;
        }
        ServedList.Write(files, list.ToString());
        server.FilesFolder = files.Root;
        return total;
    }

    private static bool IsBulk(string name) => name.StartsWith("Bulk/", StringComparison.Ordinal);
}
