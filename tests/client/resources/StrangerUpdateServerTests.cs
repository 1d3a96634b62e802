using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// An update server written by someone who knows only how a version reply, a file list and its files are laid out, and
/// our publisher's key: it answers the version request with its own JSON, serves the list as the launcher reads it,
/// not as our builder happens to write it, and the files under their names.
/// </summary>
public sealed class StrangerUpdateServerTests : IDisposable
{
    private const string List = "hotfix_ver.txt";
    private const string News = "news.txt";
    private const string NewsText = "news of release 2";

    private readonly TempFolder signing = new();
    private readonly StrangerServer server = new();

    private static int StoredVersion => Preferences.GetInt("LOCAL_VER_KEY", -1);

    // Header and lines in shapes that the list's layout allows and that our builder never writes: the pieces of the
    // header in another order, a piece more, a release number with leading zeros, a package index and fields after it.
    [Theory]
    [InlineData("dataTime=20260101120000,version=2,svn=0", "|0")]
    [InlineData("svn=0,version=2,dataTime=20260101120000", "")]
    [InlineData("dataTime=20260101120000,version=2,svn=0,branch=live", "|0|spare|fields")]
    [InlineData("dataTime=20260101120000,version=0002,svn=0", "")]
    public void AStrangersHonestReleaseIsTakenWhole(string header, string lineTail)
    {
        server.DataVersion = "\"2\"";
        server.Publish(header, [(News, Encoding.UTF8.GetBytes(NewsText), lineTail)], signing);
        using var client = Client();

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(NewsText, File.ReadAllText(AppConst.HotfixDir + News));
        Assert.Equal(2, StoredVersion);
        Assert.Null(GameEngine.Instance.StartupFailure);
        Assert.Contains($"/files/{News}", server.Asked);
    }

    // Numbers at their edges, in the version reply and in the list's header. A reply that names no whole release above
    // the player's asks for no list, and one that names a release that the list does not reach takes nothing of it; a
    // header whose number is past every release that a data version can be is newer than any, so its files are placed,
    // and the number, which no release reaches, is not stored. One that gives a sign, letters or nothing after
    // "version=" names no release that it could be told older or newer by: it is refused, and nothing of it is taken.
    [Theory]
    [InlineData("0", "version=2", 1, false)]
    [InlineData("-1", "version=2", 1, false)]
    [InlineData("null", "version=2", 1, false)]
    [InlineData("2.5", "version=2", 1, false)]
    [InlineData("2147483648", "version=2", 1, false)]
    [InlineData("2147483647", "version=2", 1, false)]
    [InlineData("\" 0002\"", "version=2", 2, true)]
    [InlineData("2", "version=2147483648", 1, true)]
    [InlineData("2", "version=4294967296.1", 1, true)]
    [InlineData("2", "version=-1", 1, false)]
    [InlineData("2", "version=+2", 1, false)]
    [InlineData("2", "version=\u0662", 1, false)]
    [InlineData("2", "version=", 1, false)]
    [InlineData("2", "version= ", 1, false)]
    [InlineData("2", "version=v2", 1, false)]
    [InlineData("2", "version=2b", 1, false)]
    [InlineData("2", "version=2.x", 1, false)]
    [InlineData("2", "version=2..0", 1, false)]
    [InlineData("2", "version=latest", 1, false)]
    public void NumbersAtTheirEdgesStoreNoReleaseThatTheListDoesNotProve(
        string replied,
        string listed,
        int stored,
        bool placed
    )
    {
        server.DataVersion = replied;
        server.Publish($"dataTime=1,{listed},svn=0", [(News, Encoding.UTF8.GetBytes(NewsText), "")], signing);
        using var client = Client().AllowError("names no release");
        IReadOnlyList<string>? told = null;

        client
            .Launch()
            .StepUntil(() =>
            {
                told ??= PlayerNotice.Showing?.Lines;
                return GameEngine.Instance.mIsRunning;
            });

        Assert.Equal(stored, StoredVersion);
        Assert.Equal(placed, File.Exists(AppConst.HotfixDir + News));
        Assert.Null(GameEngine.Instance.StartupFailure);
        string[] refusals = [.. client.Errors.Where(line => line.Contains("names no release"))];
        bool refused = replied == "2" && !placed;
        Assert.Equal(refused ? 1 : 0, refusals.Length);
        if (refused)
        {
            string version = listed["version=".Length..];
            Assert.Contains($"\"{version}\"", refusals[0]);
            Assert.Equal([DownDiffFile.KeptOutInPlayersWords.English], told);
        }
        else
            Assert.Null(told);
    }

    // A name that would be written outside the game's folder keeps the whole update out before anything is fetched,
    // and the player, who sees no log in a window, is told that the update was not taken, as he is told of an unsigned
    // one.
    [Theory]
    [InlineData("../news.txt")]
    [InlineData("LuaCode/../../news.txt")]
    [InlineData("..\\news.txt")]
    [InlineData("OUTSIDE/news.txt")]
    public void AnUpdateWhoseNameLeadsOutOfTheFolderIsKeptOutAndThePlayerIsTold(string name)
    {
        using var outside = new TempFolder();
        name = name.Replace("OUTSIDE", outside.Root, StringComparison.Ordinal);
        server.Publish("dataTime=1,version=2,svn=0", [(name, Encoding.UTF8.GetBytes(NewsText), "")], signing);
        using var client = Client().AllowError("The update was kept out, and the game starts on its old files.");

        client.Launch().StepUntil(() => PlayerNotice.Showing is not null || GameEngine.Instance.mIsRunning);
        Assert.Equal([DownDiffFile.KeptOutInPlayersWords.English], PlayerNotice.Showing?.Lines);
        Assert.Equal(PlayerNotice.UpdateTitle.English, PlayerNotice.Showing?.Title);
        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(1, StoredVersion);
        Assert.Empty(Directory.GetFiles(outside.Root, "*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(client.DataFolder)!, News));
        Assert.DoesNotContain(server.Asked, asked => asked.EndsWith(News, StringComparison.Ordinal));
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // A link where an updated file goes is replaced by the file; what the link led to stays as it was.
    [Fact]
    public void ALinkWhereAnUpdatedFileGoesIsReplacedAndWhatItLedToStays()
    {
        using var outside = new TempFolder();
        server.Publish("dataTime=1,version=2,svn=0", [(News, Encoding.UTF8.GetBytes(NewsText), "")], signing);
        using var client = Client();
        File.WriteAllText(outside.PathOf("mine.txt"), "mine");
        Directory.CreateDirectory(AppConst.HotfixDir);
        File.CreateSymbolicLink(AppConst.HotfixDir + News, outside.PathOf("mine.txt"));

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Null(new FileInfo(AppConst.HotfixDir + News).LinkTarget);
        Assert.Equal(NewsText, File.ReadAllText(AppConst.HotfixDir + News));
        Assert.Equal("mine", File.ReadAllText(outside.PathOf("mine.txt")));
        Assert.Equal(2, StoredVersion);
    }

    public void Dispose()
    {
        server.Dispose();
        signing.Dispose();
    }

    private TestClient Client()
    {
        var client = new TestClient(new TestContent().With("game_config.txt", $"ams_url={server.Url}\n"));
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
        ServedList.Copy(FileLists.PackagedPath, FileLists.LocalPath);
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "");
        Preferences.SetInt("local_game_ver", 1);
        server.Packaged = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.PackagedPath));
        return client;
    }

    /// <summary>
    /// The stranger's server. The version reply names the game version 1, the data version as it is told, and the
    /// content server under "/files/"; the list names the files of the release and, since an update drops what its
    /// list does not name, the package's files as they shipped.
    /// </summary>
    private sealed class StrangerServer : IDisposable
    {
        private readonly ScriptedHttpServer http;
        private readonly Dictionary<string, byte[]> files = [];
        private readonly List<string> asked = [];
        private string header = "";
        private string lines = "";
        private TempFolder? signing;

        public StrangerServer() => http = new ScriptedHttpServer((_, firstLine) => Answer(firstLine));

        public string Url => http.Url;

        /// <summary>The data version of the version reply, as its JSON text.</summary>
        public string DataVersion { get; set; } = "2";

        /// <summary>The packaged list, whose entries the served one keeps.</summary>
        public string Packaged { get; set; } = "";

        public string[] Asked
        {
            get
            {
                lock (asked)
                    return [.. asked];
            }
        }

        /// <summary>Serves these files under a list of this header; each line is name, digest and size, then the tail.</summary>
        public void Publish(string header, (string Name, byte[] Content, string LineTail)[] release, TempFolder signing)
        {
            (this.header, this.signing) = (header, signing);
            var text = new StringBuilder();
            foreach ((string name, byte[] content, string tail) in release)
            {
                files[name] = content;
                text.Append(
                    CultureInvariant(
                        $"{name}|{Convert.ToHexStringLower(MD5.HashData(content))}@={content.Length}{tail}\n"
                    )
                );
            }
            lines = text.ToString();
        }

        public void Dispose() => http.Dispose();

        private static string CultureInvariant(FormattableString text) => FormattableString.Invariant(text);

        private (byte[] List, byte[] Signature) SignedList()
        {
            string packaged = string.Concat(
                Packaged.Split('\n').Skip(1).Where(line => line.Contains('|')).Select(line => line + "\n")
            );
            byte[] list = Encoding.UTF8.GetBytes($"{header}\n{packaged}{lines}");
            string path = signing!.PathOf(List);
            File.WriteAllBytes(path, list);
            ServedList.Sign(path);
            return (list, File.ReadAllBytes(path + ".sig"));
        }

        private Func<Stream, CancellationToken, Task> Answer(string firstLine)
        {
            string path = firstLine.Split(' ')[1];
            lock (asked)
                asked.Add(path);
            if (path.StartsWith("/server_version.get", StringComparison.Ordinal))
                return Body(
                    Encoding.UTF8.GetBytes(
                        $$$"""{"version":{"game_ver":1,"data_ver":{{{DataVersion}}},"cdn":"{{{Url}}}/files/","force_url":"","desc":""},"maintenance":{"on_off":0}}"""
                    )
                );
            if (path == "/files/" + List)
                return Body(SignedList().List);
            if (path == "/files/" + List + ".sig")
                return Body(SignedList().Signature);
            string name = Uri.UnescapeDataString(path["/files/".Length..]);
            return files.TryGetValue(name, out byte[]? content)
                ? Body(content)
                : ScriptedHttpServer.Write("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n");
        }

        private static Func<Stream, CancellationToken, Task> Body(byte[] body) =>
            async (stream, token) =>
            {
                await stream.WriteAsync(
                    Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"),
                    token
                );
                await stream.WriteAsync(body, token);
            };
    }
}
