using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Game.Launcher;
using Lanes.Base;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>
/// What the launcher refuses of an update server, too much, and plain HTTP from elsewhere, and how it tells the player
/// why.
/// </summary>
public sealed class UpdateRefusalTests : IDisposable
{
    private const string List = "hotfix_ver.txt";
    private const string News = "news.txt";

    // What the loopback's socket buffers may hold beyond what the client read, however it is tuned.
    private const long BufferSlack = 16L << 20;

    // A documentation address: no test may ever reach it, and nothing here listens there.
    private const string Elsewhere = "192.0.2.1";

    private readonly TempFolder files = new();
    private readonly TempFolder data = new();
    private readonly GameServices server = new() { DataVersion = 2 };

    public UpdateRefusalTests()
    {
        server.FilesFolder = files.Root;
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line(News, "news")}\n");
        files.Write(News, "news");
    }

    private static int StoredVersion => Preferences.GetInt("LOCAL_VER_KEY", -1);

    // The start unpacks the package again, over the list of its own releases: the record of the package's version
    // that it unpacked stays, and the one of the content is lost.
    private static void ForgetTheUnpackedContent()
    {
        Assert.Equal(1, Preferences.GetInt(Uncompress.GAME_VER_KEY, -1));
        Preferences.Delete(Uncompress.ContentDigestKey);
    }

    // The window's notice says it in the player's words; the log and the console with the address and the reason.
    [Theory]
    [InlineData("signed with another key", "its signature is not the publisher's")]
    [InlineData("no signature", "it comes with no signature")]
    [InlineData("a signature that is no base64", "its signature is not one")]
    public void AListThatThePublisherDidNotSignIsToldToThePlayerAndNothingOfItIsFetched(string how, string reason)
    {
        if (how == "no signature")
            File.Delete(files.PathOf(ServedList.Signature));
        else if (how == "a signature that is no base64")
            files.Write(ServedList.Signature, "signed: the publisher!\n");
        else
            ServedList.Sign(files.PathOf(List), Builder.PublisherKey.Create());
        using var client = Client("")
            .AllowError("is refused, and the game starts on what it has")
            .AllowError("解析fotfix文件");

        // The frames run on in steps of their own while the workers fetch and unpack, so a busy machine can see the
        // notice's seconds pass before the game runs: it is read as it goes up.
        client.Launch().StepUntil(() => PlayerNotice.Showing is not null || GameEngine.Instance.mIsRunning);
        Assert.Equal([DownHotfix.RefusedInPlayersWords.English], PlayerNotice.Showing?.Lines);
        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Contains(
            client.Errors,
            error =>
                error.Contains($"{server.Cdn}{List} is refused", StringComparison.Ordinal) && error.Contains(reason)
        );
        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor);
        Assert.False(File.Exists(FileLists.ServerPath));
        Assert.False(File.Exists(AppConst.HotfixDir + News));
        Assert.Equal(1, StoredVersion);
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // Release 2 was installed by an update, and the service then serves a release 3 that its publisher did not sign:
    // the refusal keeps release 2 whole, its news.txt, its list and its stored version, where nothing of it may go.
    [Fact]
    public void AnUnsignedListRefusedOverAnInstalledUpdateKeepsThatUpdate()
    {
        using (var first = Client(""))
        {
            first.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            UpdateCommit.Settle();
            Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + News));
            Assert.Equal(2, StoredVersion);
        }
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}\n"),
            data.Root
        )
            .AllowError("is refused, and the game starts on what it has")
            .AllowError("解析fotfix文件");
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
        server.DataVersion = 3;
        ServedList.Write(files, $"dataTime=0,version=3,svn=0\n{ServedList.Line(News, "evil")}\n");
        files.Write(News, "evil");
        File.Delete(files.PathOf(ServedList.Signature));

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Contains(client.Errors, error => error.Contains($"{server.Cdn}{List} is refused"));
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + News));
        Assert.Contains(News, FileLists.Read(FileLists.LocalPath)!.Value.List.All.Keys);
        Assert.Equal(2, StoredVersion);
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // A player who chose Chinese reads the refusal in Chinese as soon as the band goes up, before the game's texts are,
    // and still once they are up, as the band is written again then.
    [Fact]
    public void TheRefusedUpdateIsToldInThePlayersLanguage()
    {
        File.Delete(files.PathOf(ServedList.Signature));
        using var client = Client("", main: "GetString = require('Framework/Texts').get")
            .AllowError("is refused, and the game starts on what it has")
            .AllowError("解析fotfix文件");
        VerDataManager.Instance.SetLanguageType(LanguageType.SimplifiedChinese);

        client.Launch().StepUntil(() => PlayerNotice.Showing is not null || GameEngine.Instance.mIsRunning);
        Assert.False(CommonFunction.HasTexts);
        var beforeTexts = Shown();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        client.Step();

        string Chinese(string key) => client.Eval<string>($"require('Texts/Chinese').{key}");
        Assert.Equal((Chinese("update_title"), Chinese("update_unsigned")), beforeTexts);
        Assert.Equal((Chinese("update_title"), Chinese("update_unsigned")), Shown());
        Assert.DoesNotMatch("[A-Za-z]", string.Concat(Shown()));

        static (string, string) Shown() => (PlayerNotice.Showing!.Title, Assert.Single(PlayerNotice.Showing.Lines));
    }

    // A signed list of release 2, served to a player who has release 3. The refusal is a refused update as the unsigned
    // one is, so the window tells it too; the stored version, which the player's file gives, is not raised by it.
    [Fact]
    public void AListOfAnOlderReleaseThanTheOneInstalledIsToldToThePlayerAndNothingOfItIsFetched()
    {
        using var client = Client("").AllowError("older than the 3 already installed: it is refused");
        File.WriteAllText(FileLists.HighestPath, "3\ngame_ver=1\n");

        client.Launch().StepUntil(() => PlayerNotice.Showing is not null || GameEngine.Instance.mIsRunning);
        Assert.Equal([ContrastHotfix.RolledBackInPlayersWords.English], PlayerNotice.Showing?.Lines);
        Assert.Equal(PlayerNotice.UpdateTitle.English, PlayerNotice.Showing?.Title);
        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Contains(
            client.Errors,
            error => error.Contains("The file server's list is of data version 2, older than the 3 already installed")
        );
        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor);
        Assert.False(File.Exists(AppConst.HotfixDir + News));
        Assert.Equal(1, StoredVersion);
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // Release 2's signed list, its version written in any way that a list's header may give it, as a number with more
    // parts among them (a build's stamp for one, too long for a 32-bit number), served to a player who has release 3: nothing of it is taken. A list of release 3 or after so
    // written is taken.
    [Theory]
    [InlineData("version=02", "2", false)]
    [InlineData(" Version = 2 ", "2", false)]
    [InlineData("version=2.0", "2.0", false)]
    [InlineData("version=02.00.00", "2.0.0", false)]
    [InlineData("version= 2.9 ", "2.9", false)]
    [InlineData("version=2.20270102175156", "2.20270102175156", false)]
    [InlineData("version=3.0", "", true)]
    [InlineData("version=3.1.4", "", true)]
    public void AnOlderReleaseIsRefusedHoweverItsListWritesItsVersion(string version, string told, bool taken)
    {
        ServedList.Write(files, $"dataTime=0,{version},svn=0\n{ServedList.Line(News, "news")}\n");
        using var client = Client("").AllowError("older than the 3 already installed: it is refused");
        File.WriteAllText(FileLists.HighestPath, "3\ngame_ver=1\n");

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        UpdateCommit.Settle();

        Assert.Equal(taken, File.Exists(AppConst.HotfixDir + News));
        if (!taken)
            Assert.Contains(
                client.Errors,
                error => error.Contains($"is of data version {told}, older than the 3 already installed")
            );
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // The package's archive is unpacked again over release 3, as when the record of the content that it unpacked was
    // lost from the preferences, and the record of the highest release is lost as well: the player's list, as its
    // publisher signed it, is the last witness of release 3, and the unpacking puts the package's list in its place. A
    // service that then names release 2 is refused all the same.
    [Fact]
    public void AnOlderReleaseIsRefusedAfterThePackageIsUnpackedAgainOverTheInstalledList()
    {
        using var client = Client("").AllowError("older than the 3 already installed: it is refused");
        string installed = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath));
        Assert.Contains("version=1,", installed);
        ServedList.Write(FileLists.LocalPath, installed.Replace("version=1,", "version=3,"));
        ForgetTheUnpackedContent();
        Assert.False(File.Exists(FileLists.HighestPath));

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal([List, ServedList.Signature], server.FilesAskedFor);
        Assert.False(File.Exists(AppConst.HotfixDir + News));
        Assert.Equal(3, FileLists.HighestInstalled());
        Assert.Contains(client.Errors, error => error.Contains("older than the 3 already installed: it is refused"));
    }

    // The same unpacking over release 3, killed after any step of it: the record raised, the preferences' record of
    // the unpacking forgotten, the package's list put in place, its files unpacked, its version stored. The start after
    // each kill runs on the package's files, and still refuses the service's release 2. The killed start has no
    // server, so that only the unpacking writes; of its files' steps, alike for this, the first and the folders' flushes
    // are kept.
    [Fact]
    public void AKillAtAnyStepOfAnUnpackingAgainOverTheInstalledListStillRefusesAnOlderRelease()
    {
        const string Refused = "older than the 3 already installed: it is refused";
        using var client = Client("", withServer: false).AllowError(Refused);
        string installed = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath));
        ServedList.Write(FileLists.LocalPath, installed.Replace("version=1,", "version=3,"));
        ForgetTheUnpackedContent();
        Preferences.SaveNow();
        using var kills = new TempFolder();
        List<(string Step, string Folder)> left = [];
        void Killed(string step)
        {
            lock (left)
            {
                string folder = kills.PathOf($"{left.Count}");
                KilledFolder.Copy(client.DataFolder, folder);
                left.Add((step, folder));
            }
        }
        bool unpacking = false;
        void Unpacked(string step)
        {
            lock (left)
            {
                if (unpacking && !Directory.Exists(step[(step.IndexOf(' ') + 1)..]))
                    return;
                unpacking = true;
                Killed(step);
            }
        }
        (KeptFile.Stepped, ZipFiles.Stepped) = (Killed, Unpacked);
        try
        {
            client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        }
        finally
        {
            (KeptFile.Stepped, ZipFiles.Stepped) = (null, null);
        }
        Assert.Contains(left, kill => kill.Step == "rename " + FileLists.HighestPath);
        Assert.Contains(left, kill => kill.Step == "rename " + FileLists.LocalPath);

        foreach ((string step, string folder) in left)
        {
            using var again = new TestClient(
                new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
                folder
            ).AllowError(Refused);
            again.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            Assert.Null(GameEngine.Instance.StartupFailure);
            Assert.False(File.Exists(AppConst.HotfixDir + News), $"After a kill at {step}, release 2 was taken.");
            Assert.True(
                again.Errors.Any(error => error.Contains(Refused)),
                $"After a kill at {step}, release 2 was not refused."
            );
        }
    }

    // The same unpacking over release 3 on a disk that is full: neither the record nor the package's list can be
    // written, so the unpacking fails and the player's list stays. The player frees some space and tries again, and the
    // unpacking that then replaces his list still raises the record to its release first.
    [Fact]
    public void AnUnpackingAgainTriedAgainAfterAFullDiskStillHoldsThePlayerAtHisRelease()
    {
        const string Refused = "older than the 3 already installed: it is refused";
        using var client = Client("", withServer: false)
            .AllowError(Refused)
            .AllowError("No space left on device")
            .AllowError("cannot be raised to 3")
            .AllowError("could not be unpacked");
        string installed = FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath));
        ServedList.Write(FileLists.LocalPath, installed.Replace("version=1,", "version=3,"));
        ForgetTheUnpackedContent();
        Preferences.SaveNow();
        const int NoRoom = 28;
        KeptFile.FlushFailing = _ => NoRoom;
        try
        {
            client.Launch().StepUntil(() => SceneObject.Find("btnOK") is not null);
        }
        finally
        {
            KeptFile.FlushFailing = null;
        }
        Assert.Contains(client.Errors, error => error.Contains("cannot be raised to 3"));
        Assert.Contains("version=3,", FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath)));

        GameLauncher.Instance?.panel?.OnClickMsgBoxOKBtn();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal(3, FileLists.HighestInstalled());

        using var again = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}"),
            client.DataFolder
        ).AllowError(Refused);
        again.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.False(File.Exists(AppConst.HotfixDir + News));
        Assert.Contains(again.Errors, error => error.Contains(Refused));
    }

    // The signature proves the list, and the list proves a file only by its digest: an entry that gives a size alone
    // would let the file server choose the bytes, so such an update is kept out before anything of it is fetched.
    [Theory]
    [InlineData("@=4")]
    [InlineData("=4")]
    public void AFileThatItsSignedListGivesNoDigestIsNotFetchedAndTheUpdateKeptOut(string checkField)
    {
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{News}|{checkField}\n");
        files.Write(News, "evil");
        using var client = Client("").AllowError("The update was kept out");

        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Contains(
            client.Errors,
            error => error.Contains($"{News} cannot be put in place: its list gives no digest of its bytes")
        );
        Assert.DoesNotContain(News, server.FilesAskedFor);
        Assert.False(File.Exists(AppConst.HotfixDir + News));
        Assert.Equal(1, StoredVersion);
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // The size as the list gives it: a zero, or a number that is not written as plain digits, limits as well.
    [Theory]
    [InlineData(Fault.Flood, "4", "news")]
    [InlineData(Fault.Overstate, "4", "news")]
    [InlineData(Fault.Flood, "0", "")]
    [InlineData(Fault.Flood, "+4", "news")]
    [InlineData(Fault.Flood, "4\r", "news")]
    public void AFileThatWouldPassItsListedSizeFailsUnwrittenAndTheRetrySucceeds(
        Fault fault,
        string listedSize,
        string content
    )
    {
        string digest = ServedList.Line(News, content).Split('|')[1].Split('@')[0];
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{News}|{digest}@={listedSize}\n");
        files.Write(News, content);
        server.Fail(GameServices.FilesPath + News, fault);
        using var client = Client("").AllowError("失败次数:10").Launch();

        // Refused attempts bring no bytes, so on a slow machine the stall watch would ask first.
        client.StepUntil(() =>
        {
            DownloadManager.Instance.BlockHotifxTime = int.MaxValue;
            return client.Errors.Any(error => error.Contains("失败次数:10")) && SceneObject.Find("btnOK") is not null;
        });

        int attempts = server.FilesAskedFor.Count(name => name == News);
        Assert.InRange(server.SentTo(GameServices.FilesPath + News), 0, attempts * BufferSlack);
        Assert.True(attempts >= 10, $"{attempts} attempts");
        Assert.False(File.Exists(DownloadsInProgress.PathFor(Path.GetFullPath(StagingFolder.Dir + News))));

        server.Heal();
        GameLauncher.Instance?.panel?.OnClickMsgBoxOKBtn();
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal(content, File.ReadAllText(AppConst.HotfixDir + News));
        Assert.Equal(2, StoredVersion);
    }

    // An answer too large counts as a broken one: the game starts with what it has, and asks again next time.
    [Theory]
    [InlineData(GameServices.FilesPath + List, ConfigKeys.FileListLimit)]
    [InlineData(GameServices.VersionPath, ConfigKeys.VersionReplyLimit)]
    public void AnEndlessAnswerIsCutAtItsLimitAndTheGameStartsAsItIs(string path, string setting)
    {
        const long limit = 256 * 1024;
        server.Fail(path, Fault.Flood);
        using var client = Client($"{setting}={limit}\n").AllowError("fotfix").Launch();

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        int answers = server.Requests.Count(request => request.Path == path);
        Assert.InRange(server.SentTo(path), 1, answers * (limit + BufferSlack));
        Assert.Equal(1, StoredVersion);
        Assert.DoesNotContain(server.FilesAskedFor, name => !name.StartsWith(List, StringComparison.Ordinal));
        Assert.False(Directory.Exists(AppConst.LocalDownPath) && Directory.GetFiles(AppConst.LocalDownPath).Length > 0);
    }

    // A byte every two seconds is far below the floor rate: each try is cut, as a silent one is, until the player is asked.
    [Fact]
    public void ATrickledFileIsCutAtItsFloorRateAndTriedAgain()
    {
        var clock = new SteppedClock();
        server.Fail(GameServices.FilesPath + List, Fault.Trickle);
        using var client = Client("").AllowError("失败次数:10");
        DownloadManager.Instance.Clock = clock;
        client.Launch();

        // The clock moves past the floor's window only once the server has the try's request, so that a busy machine
        // cannot cut a try before it reaches the server.
        int seen = 0;
        client.StepUntil(() =>
        {
            DownloadManager.Instance.BlockHotifxTime = int.MaxValue;
            int asked = server.FilesAskedFor.Count(name => name == List);
            if (asked > seen)
            {
                seen = asked;
                clock.Advance(TimeSpan.FromSeconds(11));
            }
            return SceneObject.Find("btnOK") is not null;
        });

        Assert.Equal(10, server.FilesAskedFor.Count(name => name == List));
        Assert.EndsWith(
            $"{List} from {server.Cdn}{List} failed (fewer than 1024 bytes in 10 s).",
            GameEngine.Instance.StartupFailure
        );
        // A try that the worker cut is a cancelled download, as the failure's code tells in the log.
        Assert.Contains(client.Errors, line => line.Contains("错误码：RequestCanceled，失败次数:10"));
    }

    // A trickle that the floor rate lets through, as the watch's clock stands still here, still ends each try at the
    // list's deadline, as a silent server does.
    [Fact]
    public void ATrickledListThatPassesTheFloorRateEndsAtItsDeadline()
    {
        server.Fail(GameServices.FilesPath + List, Fault.Trickle);
        using var client = Client($"{ConfigKeys.FileListDeadline}=1").AllowError("失败次数:10");
        DownloadManager.Instance.Clock = new SteppedClock();
        client.Launch();

        client.StepUntil(() => SceneObject.Find("btnOK") is not null, timeoutSeconds: 120);

        Assert.Equal(10, server.FilesAskedFor.Count(name => name == List));
        Assert.EndsWith(
            $"{List} from {server.Cdn}{List} failed (no whole answer within 1 s).",
            GameEngine.Instance.StartupFailure
        );
    }

    // The defaults that the docs give: 64 MiB for a file list, 1 MiB for a version answer. A setting is taken only as
    // plain digits above zero; a missing line is null here.
    [Theory]
    [InlineData("-5", "4096", 64L << 20, 4096L)]
    [InlineData("0", "+4", 64L << 20, 1L << 20)]
    [InlineData("lots", "4 KB", 64L << 20, 1L << 20)]
    [InlineData("8388608", null, 8L << 20, 1L << 20)]
    public void TheLimitsTakeOnlyPlainPositiveNumbersAndOtherwiseKeepTheirDefaults(
        string? fileList,
        string? versionReply,
        long fileListBytes,
        long versionReplyBytes
    )
    {
        string Line(string key, string? value) => value is null ? "" : $"{key}={value}\n";
        using var client = Client(
            Line(ConfigKeys.FileListLimit, fileList) + Line(ConfigKeys.VersionReplyLimit, versionReply)
        );
        client.Boot();

        Assert.Equal((fileListBytes, versionReplyBytes), (UpdateLimits.FileListBytes, UpdateLimits.VersionReplyBytes));
    }

    [Theory]
    [InlineData("https://updates.example.org/files/", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://127.200.3.4/", true)]
    [InlineData("http://LocalHost:9/", true)]
    [InlineData("http://[::1]:9/", true)]
    [InlineData("http://" + Elsewhere + "/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://[::ffff:192.0.2.1]/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("http://updates.example.org/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/", false)]
    public void OnlyHttpsOrALoopbackHostIsTaken(string url, bool taken) =>
        Assert.Equal(taken, UpdateChannel.Refusal(UpdateChannel.FileServer, url) is null);

    [Theory]
    [InlineData("version service", "")]
    [InlineData("version service", "LuaLaunch.InitTree = nil")]
    [InlineData("file server", "")]
    public void PlainHttpElsewhereEndsTheStartBeforeAnyConnection(string service, string lua)
    {
        string refused = $"http://{Elsewhere}:{server.Port}";
        string amsUrl = service == "version service" ? refused : server.Url;
        if (service == "file server")
            server.Cdn = refused + GameServices.FilesPath;
        using var connections = new ConnectionWatch();
        using var client = Client($"ams_url={amsUrl}\n", withServer: false).Launch();
        client.Lua(lua);

        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(30);

        Assert.Equal(
            $"The {service} must be reached over https, not plain http: \"{refused}{(service == "file server" ? GameServices.FilesPath : "")}\".",
            GameEngine.Instance.StartupFailure
        );
        Assert.DoesNotContain(connections.Addresses, address => address.Contains(Elsewhere.Replace('.', ',')));
        if (service == "file server")
            Assert.Contains(connections.Addresses, address => address.Contains("127,0,0,1"));
        Assert.Empty(server.FilesAskedFor);
        Assert.False(GameEngine.Instance.mIsRunning);
    }

    // Redirects are not followed, so no hop is ever connected: the second server counts every connection it is offered,
    // and the watch sees every connection begun. The documentation address is tried only once redirects are refused.
    [Theory]
    [InlineData(GameServices.VersionPath, false)]
    [InlineData(GameServices.FilesPath + List, false)]
    [InlineData(GameServices.VersionPath, true)]
    [InlineData(GameServices.FilesPath + List, true)]
    public void ARedirectIsNotFollowedAndSaysSo(string path, bool elsewhere)
    {
        using var hop = new WebServer();
        string target = (elsewhere ? $"http://{Elsewhere}" : hop.Url) + path;
        server.Map(path, _ => Reply.Redirect(target));
        using var connections = new ConnectionWatch();
        using var client = Client("").AllowError("失败次数:10").Launch();

        client.StepUntil(() =>
        {
            DownloadManager.Instance.BlockHotifxTime = int.MaxValue;
            return GameEngine.Instance.mIsRunning || SceneObject.Find("btnOK") is not null;
        });

        Assert.Equal(0, hop.Connections);
        Assert.DoesNotContain(connections.Addresses, address => address.Contains(Elsewhere.Replace('.', ',')));
        // A failed version request goes to the log file, and the game starts as it is; a failed list asks the player.
        bool isVersion = path == GameServices.VersionPath;
        Assert.Equal(isVersion, GameEngine.Instance.mIsRunning);
        string why = isVersion ? LogFiles(client) : GameEngine.Instance.StartupFailure!;
        Assert.Contains($"redirected to {target}, and redirects are not followed", why);
    }

    // The player is told what went wrong in words, never by a code name, with the file and its address. The question
    // that shows it comes once a first try has failed: from the stall watch, whose clock moves then, or after ten
    // failures. A name too long for the file
    // system never reaches a download: the update is kept out before it, with that reason (the placing tests show it).
    [Theory]
    [InlineData("an untrusted certificate", "the server's certificate is not trusted: ")]
    [InlineData("a server that does not speak TLS", "no secure connection: ")]
    [InlineData("a dead port", "no connection: Connection refused")]
    [InlineData("a file above its listed size", "the answer passed its limit of 4 bytes")]
    [InlineData("a damaged file", "its size or digest is not the listed one")]
    [InlineData("a cut answer", "the answer's length is not the one that the server stated")]
    [InlineData("a silent server", "no answer within 10 s")]
    public void EachFailureReachesThePlayerAsAReasonInWords(string failure, string reason)
    {
        using var other = new WebServer(selfSigned: true);
        using var plain = new PlainAnswers();
        using var connections = new ConnectionWatch();
        Func<int> tries = () => other.Connections;
        switch (failure)
        {
            case "an untrusted certificate":
                server.Cdn = other.Url + GameServices.FilesPath;
                break;
            case "a server that does not speak TLS":
                server.Cdn = $"https://127.0.0.1:{plain.Port}{GameServices.FilesPath}";
                tries = () => plain.Connections;
                break;
            case "a dead port":
                server.Cdn = WebServer.DeadUrl + GameServices.FilesPath;
                tries = () => connections.To(1);
                break;
            default:
                Fault fault = failure switch
                {
                    "a file above its listed size" => Fault.Flood,
                    "a damaged file" => Fault.Corrupt,
                    "a cut answer" => Fault.Cut,
                    _ => Fault.Silence,
                };
                server.Fail(GameServices.FilesPath + News, fault);
                ServedList.Write(
                    files,
                    $"dataTime=0,version=2,svn=0\n{News}|{Convert.ToHexStringLower(MD5.HashData("news"u8))}@=4\n"
                );
                tries = () => server.FilesAskedFor.Count(name => name == News);
                break;
        }
        var clock = new SteppedClock();
        using var client = Client("").AllowError("失败次数:10");
        DownloadManager.Instance.Clock = clock;
        client.Launch();

        bool isStalled = false;
        client.StepUntil(() =>
        {
            // Two files may be on their way at once, so a second connection does not yet mean that a try has failed.
            // The clock moves only once no attempt is under way: moved past the floor rate's window, it would end one
            // that a loaded machine is still connecting as too slow, and that would be the last failure told.
            if (
                !isStalled
                && tries() >= 2
                && DownloadManager.Instance.LastFailure is not null
                && DownloadManager.Instance.InFlight == 0
            )
            {
                clock.Advance(TimeSpan.FromSeconds(DownloadManager.Instance.BlockHotifxTime + 1));
                isStalled = true;
            }
            return SceneObject.Find("btnOK") is not null;
        });

        string shown = GameEngine.Instance.StartupFailure!;
        Assert.Contains($" failed ({reason}", shown);
        string asked = SceneObject.Find("txtContent")!.GetComponent<Text>()!.Content;
        Assert.StartsWith("The download is not getting through.\nWhat has arrived is kept.\n", asked);
        // Where the file server itself fails, its list is the file, or the list's signature, asked for while the list
        // waits for its next try.
        Assert.Matches(
            $"({Regex.Escape(ServedList.Signature)}|{List}|{News}) from {Regex.Escape(server.Cdn)}\\1 failed: {Regex.Escape(reason)}",
            asked
        );
        Assert.DoesNotContain(Enum.GetNames<WebExceptionStatus>(), name => shown.Contains($"({name})"));
        if (failure == "a server that does not speak TLS")
            Assert.DoesNotContain("certificate", shown);
    }

    // Each try of the version request is counted in the log, with the reason that the handshake gave.
    [Fact]
    public void AnUntrustedVersionServiceIsLoggedTryByTryWithItsReason()
    {
        using var secure = new WebServer(selfSigned: true);
        using var client = Client($"ams_url={secure.Url}\n", withServer: false).Launch();

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        string[] failures =
        [
            .. LogFiles(client).Split('\n').Where(line => line.Contains("!接收http失败>", StringComparison.Ordinal)),
        ];
        Assert.Equal(6, failures.Length);
        for (int i = 0; i < failures.Length; i++)
        {
            Assert.Contains($"次数：{i + 1},", failures[i]);
            Assert.Contains("the server's certificate is not trusted: ", failures[i]);
        }
    }

    [Theory]
    [InlineData("honest sizes that do not fit on the disk", false)]
    [InlineData("an entry that unpacks to more than it declares", true)]
    public void AnArchiveThatWouldExpandPastItsDeclaredSizesIsRefused(string trouble, bool firstIsWritten)
    {
        using var package = new TempFolder();
        using var client = new TestClient(new TestContent().WithMain()).AllowError("could not be unpacked");
        FileUtil.CopyDictionary(App.PackagePath, package.Root);
        App.PackagePath = package.Root;
        long free = new DriveInfo(client.DataFolder).AvailableFreeSpace;
        File.WriteAllBytes(package.PathOf("asset.zip"), firstIsWritten ? Understated() : Overwhelming(free));

        client.Launch().StepUntil(() => SceneObject.Find("btnOK") is not null);

        Assert.True(File.Exists(AppConst.HotfixDir + "Configs/first.byte") == firstIsWritten, trouble);
        string[] written = Directory.GetFiles(AppConst.HotfixDir, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(
            written,
            file => file.Contains("big") || file.EndsWith(".unfinished", StringComparison.Ordinal)
        );
        Assert.All(written, file => Assert.InRange(new FileInfo(file).Length, 0, 64 * 1024));
        Assert.Contains(client.Errors, error => error.Contains(firstIsWritten ? "damaged" : "free on the disk"));
    }

    public void Dispose()
    {
        server.Dispose();
        files.Dispose();
        data.Dispose();
    }

    // Many entries, each of them declaring nearly 4 GB, enough to fill the disk; each really holds one byte.
    private static byte[] Overwhelming(long free)
    {
        int entries = (int)(free / uint.MaxValue) + 2;
        return Archive(
            Enumerable.Range(0, entries).Select(number => ($"Configs/big{number}.byte", new byte[1], uint.MaxValue - 1))
        );
    }

    // A megabyte of zeros that declares a kilobyte.
    private static byte[] Understated() => Archive([("Configs/big.byte", new byte[1 << 20], 1024u)]);

    private static byte[] Archive(IEnumerable<(string Name, byte[] Content, uint Declared)> forged)
    {
        using var bytes = new MemoryStream();
        List<(string, uint)> lies = [];
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (
                (string name, byte[] content, uint declared) in forged.Prepend(
                    ("Configs/first.byte", "1"u8.ToArray(), 1u)
                )
            )
            {
                using (Stream entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open())
                    entry.Write(content);
                lies.Add((name, declared));
            }
        }
        byte[] archive = bytes.ToArray();
        foreach ((string name, uint declared) in lies)
            DeclareSize(archive, name, declared);
        return archive;
    }

    // Rewrites the size that the archive's directory gives for an entry, which is the one that readers go by.
    private static void DeclareSize(byte[] archive, string name, uint size)
    {
        byte[] signature = [0x50, 0x4b, 0x01, 0x02];
        for (
            int at = 0;
            (at = archive.AsSpan(at).IndexOf(signature) is var found and >= 0 ? at + found : -1) >= 0;
            at++
        )
        {
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(at + 28));
            if (System.Text.Encoding.UTF8.GetString(archive, at + 46, nameLength) != name)
                continue;
            BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(at + 24), size);
            return;
        }
        throw new InvalidOperationException($"No directory entry for {name}.");
    }

    private static string LogFiles(TestClient client) =>
        string.Concat(
            Directory
                .GetFiles(Path.Combine(client.DataFolder, "Log"), "*", SearchOption.AllDirectories)
                .Select(File.ReadAllText)
        );

    // The start of a test, on a folder that this package has filled: a first start of the same scripts and sheets,
    // with no version service to ask, unpacks it and keeps the records of its unpacking, so that the test's start is
    // the next one on that folder and unpacks nothing over what the test put in place.
    private TestClient Client(string config, bool withServer = true, string main = "")
    {
        using (var first = new TestClient(new TestContent().WithMain(main), data.Root))
        {
            first.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
            UpdateCommit.Settle();
        }
        string settings = (withServer ? $"ams_url={server.Url}\n" : "") + config;
        var client = new TestClient(new TestContent().WithMain(main).With("game_config.txt", settings), data.Root);

        // These tests are about what is refused and how the player is told, and many count ten failed tries.
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
        ReleaseList.KeepPackaged(files.PathOf(List));
        return client;
    }

    /// <summary>The address of every connection that this process begins while it watches.</summary>
    private sealed class ConnectionWatch : EventListener
    {
        private readonly ConcurrentQueue<string> addresses = [];

        public string[] Addresses => [.. addresses];

        /// <summary>Connections begun to a port of the loopback.</summary>
        public int To(int port) =>
            addresses.Count(address => address.Contains($"{{{port >> 8},{port & 0xff},", StringComparison.Ordinal));

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "System.Net.Sockets")
                EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs written)
        {
            if (written.EventName == "ConnectStart" && written.Payload is [var address, ..])
                addresses.Enqueue($"{address}");
        }
    }

    /// <summary>A plain HTTP server that answers whatever it gets, a greeting of the secure protocol too, with 400.</summary>
    private sealed class PlainAnswers : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private int connections;

        public PlainAnswers()
        {
            listener.Start();
            _ = Task.Run(Answer);
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        public int Connections => connections;

        public void Dispose() => listener.Dispose();

        // Ends with the listener's disposal.
        private async Task Answer()
        {
            while (true)
            {
                using TcpClient client = await listener.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
                await client
                    .GetStream()
                    .WriteAsync(
                        "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray()
                    );
            }
        }
    }
}
