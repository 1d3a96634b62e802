using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>An update of many files, which the launcher fetches side by side.</summary>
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
        var list = new StringBuilder("header\n");
        foreach (string name in names)
        {
            byte[] body = Encoding.UTF8.GetBytes(Content(name));
            files.Write(name, body);
            list.Append($"{name}|{Convert.ToHexStringLower(MD5.HashData(body))}@={body.Length}\n");
        }
        files.Write(AppConst.HotfixFileName, list.ToString());
        server.FilesFolder = files.Root;
        // Every tenth file fails twice: by turns with a changed byte, which the digest finds, and cut short.
        string[] failing = [.. names.Where((_, i) => i % 10 == 0)];
        for (int i = 0; i < failing.Length; i++)
            server.Fail(GameServices.FilesPath + failing[i], i % 2 == 0 ? Fault.Corrupt : Fault.Cut, times: 2);
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}")
        );
        AssetFileIO.SafeWriteAllText(FileLists.LocalPath, "");
        Preferences.SetInt("local_game_ver", 1);

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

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

        Assert.Equal([AppConst.HotfixFileName, changed], server.FilesAskedFor.Skip(asked));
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
        File.Copy(files.PathOf(AppConst.HotfixFileName), Path.Combine(down, AppConst.HotfixFileName));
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
        files.Write(AppConst.HotfixFileName, list.ToString());
        server.FilesFolder = files.Root;
    }

    private TestClient Start(string dataFolder)
    {
        var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
            dataFolder
        );
        Preferences.SetInt("local_game_ver", 1);
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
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
        files.Write(AppConst.HotfixFileName, $"header\n{Line("news.txt", "news")}\n{huge}|@=2200000000\n");
        server.FilesFolder = files.Root;
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}")
        ).AllowError("失败次数:10");
        AssetFileIO.SafeWriteAllText(FileLists.LocalPath, "");
        Preferences.SetInt("local_game_ver", 1);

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

    private static string Content(string name) => $"the file {name}";

    private static bool IsBulk(string name) => name.StartsWith("Bulk/", StringComparison.Ordinal);
}
