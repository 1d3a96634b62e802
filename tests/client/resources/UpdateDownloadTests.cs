using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;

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
        Publish(names);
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
        Publish(names);
        using TestClient client = Launched();

        Assert.Equal(2, Preferences.GetInt("LOCAL_VER_KEY"));
        Assert.All(names, name => Assert.Equal(Content(name), File.ReadAllText(AppConst.HotfixDir + name)));
        Assert.Equal(names.Order(), server.FilesAskedFor.Where(name => name != AppConst.HotfixFileName).Order());
    }

    public void Dispose()
    {
        server.Dispose();
        files.Dispose();
    }

    // Each file a script that compiles, since the update's scripts are compiled before they are placed.
    private static string Content(string name) => $"return 'the file {name}'";

    private void Publish(string[] names)
    {
        var list = new StringBuilder("header\n");
        foreach (string name in names)
        {
            byte[] body = Encoding.UTF8.GetBytes(Content(name));
            files.Write(name, body);
            list.Append($"{name}|{Convert.ToHexStringLower(MD5.HashData(body))}@={body.Length}\n");
        }
        files.Write(AppConst.HotfixFileName, list.ToString());
        server.FilesFolder = files.Root;
    }

    private TestClient Launched()
    {
        var client = new TestClient(new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"));
        AssetFileIO.SafeWriteAllText(FileLists.LocalPath, "");
        Preferences.SetInt("local_game_ver", 1);
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        return client;
    }

    private static bool IsBulk(string name) => name.StartsWith("Bulk/", StringComparison.Ordinal);
}
