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

    public void Dispose()
    {
        server.Dispose();
        files.Dispose();
    }

    private static string Content(string name) => $"the file {name}";

    private static bool IsBulk(string name) => name.StartsWith("Bulk/", StringComparison.Ordinal);
}
