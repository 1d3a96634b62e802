using System.IO.Compression;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

public sealed class LauncherTests : IDisposable
{
    private const string Confirm = "btnOK";
    private const string Cancel = "bntCancel";

    private readonly GameServices server = new();

    private TestContent Online => new TestContent().WithMain().With("game_config.txt", $"ams_url={server.Url}");

    [Fact]
    public void TheComparisonTrustsTheRecordBeforeTheLocalList()
    {
        using var client = TestClient.StartBare();
        static FileList List(string lines) =>
            new("a|header@=1\n" + lines.Replace(' ', '\n'), entry => entry.packageIndex <= 1);
        FileList local = List(
            "same|a@=1 resized|a@=1 fetched|a@=1 rolledBack|a@=1 onlyMine|a@=1 placed|a@=1 vanished|a@=1"
        );
        FileList served = List(
            "same|a@=1|x resized|a@=2 fetched|b@=1 rolledBack|a@=1 added|c@=5|1 later|d@=1|2 bare |a@=1 sizeless|a bad|a@=x placed|@=1 vanished|@=1"
        );
        // Staged copies count as they are; a file that an older launcher moved into place counts while it matches.
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "fetched", "b");
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "rolledBack", "b");
        AssetFileIO.SafeWriteAllText(AppConst.HotfixDir + "placed", "p");

        var differing = ThreadContrastHotfixEvent.Contrast(
            local,
            served,
            new()
            {
                ["fetched"] = "b@=1",
                ["rolledBack"] = "b@=1",
                ["placed"] = "@=1",
                ["vanished"] = "@=1",
            }
        );

        Assert.Equal(
            [("resized", 2), ("added", 5), ("vanished", 1)],
            differing.Select(entry => (entry.file, entry.bytes))
        );
        Assert.Equal("later", Assert.Single(served.Surplus[2]).file);
    }

    // The whole check field is what is compared, as its text: a digest in other letters, or a size written otherwise,
    // differs from the local list's and from the record's, and the file is fetched.
    [Theory]
    [InlineData("ab@=1", "AB@=1")]
    [InlineData("ab@=1", "ab@=01")]
    [InlineData("ab@=1", "ab@= 1")]
    public void ACheckFieldWrittenOtherwiseIsADifference(string listed, string served)
    {
        using var client = TestClient.StartBare();
        static FileList List(string line) => new("header\n" + line, _ => true);
        AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "recorded", "b");

        var differing = ThreadContrastHotfixEvent.Contrast(
            List($"local|{listed}\nrecorded|cd@=9"),
            List($"local|{served}\nrecorded|{served}"),
            new() { ["recorded"] = listed }
        );

        Assert.Equal(["local", "recorded"], differing.Select(entry => entry.file));
    }

    // While the server's list is on its way nothing can be measured: from 0.3 the comparison's bar creeps by 0.001 a
    // frame, and stops once the comparison is done, also in the frame that it is done in.
    [Fact]
    public void TheComparisonsBarCreepsEachFrameUntilItIsDone()
    {
        using var client = new TestClient().AllowError("解析fotfix文件");
        VerDataManager.Instance.SetGameConfigData([]);
        List<float> shown = [];
        CommandCenter.Instance.RegisterGameCommand(
            GameCommand.LauncherProgress,
            args =>
            {
                if (args!.ReadInt32(1) == (int)eLauncherNodeType.ContrastHotfix)
                    shown.Add(args.ReadFloat(0));
            }
        );
        var step = new ContrastHotfix();
        // Ahead of the creep in the frame's list, as the comparison's own poll is.
        bool compared = false;
        Updater.Instance.AddUpdate(() =>
        {
            if (compared && step.State != eLauncherNodeState.Comp)
                step.CompContrast(0, []);
        });

        step.CompUncompress();
        for (int frame = 0; frame < 3; frame++)
            Updater.Instance.OnUpdate();
        compared = true;
        Updater.Instance.OnUpdate();
        Updater.Instance.OnUpdate();
        ThreadContrastHotfixEventMediator.Instance.Remove();

        Assert.Equal([0.301f, 0.302f, 0.303f], shown, (one, other) => Math.Abs(one - other) < 1e-6f);
    }

    // A later package index is another entry too; the same line twice is one entry. A name is read as the place it
    // leads to, so two spellings of one place are one name.
    [Theory]
    [InlineData("a|x@=1 b|y@=2 a|x@=1", null)]
    [InlineData("a|x@=1 b|y@=2 a|z@=1", "a")]
    [InlineData("a|x@=1 b|y@=2 b|y@=2|3", "b")]
    [InlineData("a|x@=1 b|y@=2 ./a|x@=1", null)]
    [InlineData("a|x@=1 b|y@=2 x/../a|z@=1", "a")]
    [InlineData(@"d/a|x@=1 b|y@=2 d//a|z@=1", "d/a")]
    [InlineData(@"d/a|x@=1 b|y@=2 d\a|z@=1", "d/a")]
    public void AListThatNamesAFileTwiceWithDifferentEntriesNamesNoFile(string lines, string? doubled)
    {
        string text = "header\n" + lines.Replace(' ', '\n');
        var list = new FileList(text, _ => true);

        Assert.Equal(doubled, list.DoubledName);
        Assert.Equal(doubled is null, FileList.NamesAFile(text));
        Assert.Equal(doubled is null ? ["a", "b"] : [], list.All.Keys.Order());
        Assert.Equal(list.All.Keys.Order(), list.Compared.Keys.Order());
    }

    // Only the header tells the release, in any order of its pieces, in any case, with spaces about its pieces,
    // either line end, and after the mark of UTF-8 that an editor may put first; an entry cannot. A header written by
    // hand as "Version = 2" names release 2 all the same, and a list of it must not pass for one that names no
    // release, which would let an older release back in.
    [Theory]
    [InlineData("dataTime=2026-12-29,version=3,svn=0\na|x@=1", 3)]
    [InlineData("dataTime=2026-12-29,Version=2,svn=0\na|x@=1", 2)]
    [InlineData("DATATIME=X, VERSION = 2 , SVN=0\na|x@=1", 2)]
    [InlineData("dataTime=x,version=\t5\t,svn=0\na|x@=1", 5)]
    [InlineData("\uFEFFversion=6,dataTime=x,svn=0\r\na|x@=1", 6)]
    [InlineData("dataTime=x,versions=4,svn=0\na|x@=1", null)]
    [InlineData("dataTime=x,version=2 3,svn=0\na|x@=1", null)]
    [InlineData("dataTime=2026-12-29,version=3,svn=0\r\na|x@=1", 3)]
    [InlineData("svn=0,version=12,dataTime=x", 12)]
    [InlineData("header\na|x@=1\nversion=3|y@=1", null)]
    [InlineData("header\nold,version=3,copy.txt|y@=1", null)]
    [InlineData("dataTime=x,version=,svn=0\na|x@=1", null)]
    [InlineData("dataTime=x,version=-2,svn=0\na|x@=1", null)]
    [InlineData("dataTime=x,version=4294967296,svn=0\na|x@=1", null)]
    public void AListTellsItsReleaseByItsHeader(string text, int? version) =>
        Assert.Equal(version, new FileList(text, _ => true).Version);

    // Releases in parts are ordered part by part as numbers, a missing part as 0, however long a later part is; a text
    // that is not whole numbers joined by dots, the first one of 32 bits, is no release.
    [Theory]
    [InlineData("2.0", "2", 0)]
    [InlineData("02.00.00", "2", 0)]
    [InlineData("2.10", "2.9", 1)]
    [InlineData("2.9", "3", -1)]
    [InlineData("2.99999999999", "3", -1)]
    [InlineData("2.99999999999", "2.099999999998", 1)]
    [InlineData("2.0000000000000000000001", "2.1", 0)]
    [InlineData("2147483647.0", "2147483647", 0)]
    [InlineData("2..0", null, 0)]
    [InlineData(".2", null, 0)]
    [InlineData("2.", null, 0)]
    [InlineData("2.0a", null, 0)]
    [InlineData("2.+1", null, 0)]
    [InlineData("2.\u0662", null, 0)]
    [InlineData("2147483648.0", null, 0)]
    public void ReleasesInPartsAreOrderedAsNumbers(string one, string? other, int order)
    {
        ListRelease? read = ListRelease.Parse(System.Text.RegularExpressions.Regex.Unescape(one));
        if (other is null)
            Assert.Null(read);
        else
            Assert.Equal(order, Math.Sign(Assert.IsType<ListRelease>(read).CompareTo(ListRelease.Parse(other))));
    }

    [Fact]
    public void TheConfigurationFollowsItsRules()
    {
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", "a=1\r\na=x=y\n=z\npackage_type=7")
        );
        client.Boot();
        VerDataManager versions = VerDataManager.Instance;

        Assert.Equal(
            ("x=y", 0, -1),
            (versions.GetStringByConfig("a"), versions.GetIntByConfig("a"), versions.GetIntByConfig(""))
        );
        Assert.Equal((1, ePackageType.FullPackage), (versions.GetIntByConfig("game_ver"), versions.PackageType));
    }

    // The package's configuration made by another builder, whose key part is not the digest of what it scrambles, and
    // which knows nothing of the digest of the listed files that ours writes beside the versions: the game starts on
    // it, while one that gives no version still ends the start.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AConfigurationScrambledWithAnotherKeyPartIsRead(bool givesItsVersion)
    {
        using var package = new TempFolder();
        using var client = new TestClient(new TestContent().WithMain().With("game_config.txt", "a=stranger"));
        Base.FileUtil.CopyDictionary(App.PackagePath, package.PathOf("app"));
        App.PackagePath = package.PathOf("app");
        string config = package.PathOf("app/game_config.txt");
        byte[] ours = File.ReadAllBytes(config);
        int bodyStart = Array.IndexOf(ours, (byte)'@') + 1;
        string text = System.Text.Encoding.UTF8.GetString(Base.FileUtil.DecryptToBytes(ours[bodyStart..])[..^8]);
        string[] left = givesItsVersion ? ["content_md5="] : ["content_md5=", "game_ver="];
        text = string.Join(
            '\n',
            text.Split('\n').Where(line => !left.Any(key => line.StartsWith(key, StringComparison.Ordinal)))
        );
        byte[] strangers = StrangersBuild.Scramble(System.Text.Encoding.UTF8.GetBytes(text));
        File.WriteAllBytes(config, [.. ours[..bodyStart], .. strangers]);

        client.AllowError("GameConfig").Launch();
        client.StepUntil(() => GameEngine.Instance.mIsRunning || GameEngine.Instance.StartupFailure is not null);

        Assert.Equal(givesItsVersion, GameEngine.Instance.mIsRunning);
        if (givesItsVersion)
            Assert.Equal("stranger", VerDataManager.Instance.GetStringByConfig("a"));
        else
            Assert.Contains("is damaged: it gives no game_ver", GameEngine.Instance.StartupFailure);
    }

    [Theory]
    [InlineData("zh-CN", null, "重试")]
    [InlineData("zh-Hant-HK", null, "重試")]
    [InlineData("de-DE", null, "Try again")]
    [InlineData("zh-CN", LanguageType.English, "Try again")]
    public void TheLaunchScreenSpeaksTheStoredLanguageOrTheDevices(string culture, LanguageType? stored, string text)
    {
        using var client = new TestClient(new TestContent().WithMain());
        client.Device.Language = new(culture);
        if (stored is not null)
            Preferences.SetInt("LocalLANGUANGE", (int)stored);

        client.Launch().Step(2);

        Assert.Equal(text, GameLauncher.Instance?.panel?.GetDescribe("msg_box_ok_try_again"));
    }

    // A number written by hand or by another build, or the language that has pictures but no texts: the launch screen
    // and the game would otherwise fall back to different languages, Chinese and English.
    [Theory]
    [InlineData("de-DE", 9, "Try again")]
    [InlineData("de-DE", 0, "Try again")]
    [InlineData("de-DE", (int)LanguageType.Janpanses, "Try again")]
    [InlineData("zh-Hant-HK", -3, "重試")]
    public void AStoredLanguageWithoutTextsGivesWayToTheDevices(string culture, int stored, string text)
    {
        using var client = new TestClient(new TestContent().WithMain());
        client.Device.Language = new(culture);
        Preferences.SetInt("LocalLANGUANGE", stored);

        client.Launch().Step(2);

        Assert.Equal(text, GameLauncher.Instance?.panel?.GetDescribe("msg_box_ok_try_again"));
        LanguageType device = culture == "de-DE" ? LanguageType.English : LanguageType.TraditionalChinese;
        Assert.Equal(device, VerDataManager.Instance.GetLanguageType());
    }

    [Fact]
    public void AnErrorInInitIsShownOnTheLaunchScreenWhichStays()
    {
        using var client = new TestClient(new TestContent().WithMain("function Init() error('no maps') end"));

        client.AllowError("no maps").Launch().StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(5);

        Assert.False(GameEngine.Instance.mIsRunning);
        Assert.StartsWith("The game could not start", SceneObject.Find("txt_desc")?.GetComponent<Text>()?.Content);
    }

    // A script's traceback is for us: the launch screen tells the player what happened, in the player's language, and
    // the log keeps it whole.
    [Theory]
    [InlineData(LanguageType.English, "The game's files could not start. The log has the details.")]
    [InlineData(LanguageType.SimplifiedChinese, "游戏文件无法启动，详情请查看日志。")]
    [InlineData(LanguageType.TraditionalChinese, "遊戲檔案無法啟動，詳情請查看記錄檔。")]
    public void AScriptThatFailsAsTheGameStartsIsToldInThePlayersWordsAndItsTracebackLogged(
        LanguageType language,
        string line
    )
    {
        using var client = new TestClient(new TestContent().WithMain("function Start() local t = nil; return t.x end"));
        Preferences.SetInt("LocalLANGUANGE", (int)language);

        client.AllowError("attempt to index").Launch().StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(5);

        string told = SceneObject.Find("txtContent")!.GetComponent<Text>()!.Content;
        Assert.Contains(line, told.Split('\n'));
        Assert.DoesNotContain("attempt to index", told);
        Assert.DoesNotContain("traceback", told);
        Assert.Contains(client.Log, line => line.Contains("attempt to index a nil value"));
    }

    // A downloaded script taken away or damaged by hand, on a start that fetches nothing to mend it: the box names the
    // file from the data folder and what is wrong with it, in the player's language, as the log does with its whole
    // name.
    [Theory]
    [InlineData("missing", LanguageType.English, "The game file GameAssets/LuaCode/Main.byte is missing.")]
    [InlineData("damaged", LanguageType.English, "The game file GameAssets/LuaCode/Main.byte is damaged.")]
    [InlineData("missing", LanguageType.SimplifiedChinese, "游戏文件 GameAssets/LuaCode/Main.byte 缺失。")]
    [InlineData("damaged", LanguageType.TraditionalChinese, "遊戲檔案 GameAssets/LuaCode/Main.byte 已損毀。")]
    public void ALostDownloadedScriptIsNamedInTheBox(string how, LanguageType language, string line)
    {
        using var data = new TempFolder();
        string folder = data.Root;
        new TestClient(new TestContent().WithMain(), folder).Boot().Dispose();
        string main = Path.Combine(folder, "GameAssets/LuaCode/Main.byte");
        byte[] bytes = File.ReadAllBytes(main);
        // The list of downloads names it, so no start puts it back from the package.
        File.WriteAllText(Path.Combine(folder, "res_list"), "LuaCode/Main.byte\n");
        if (how == "missing")
            File.Delete(Path.Combine(folder, "GameAssets/LuaCode/Main.byte"));
        else
        {
            bytes[bytes.Length / 2] ^= 0x20;
            File.WriteAllBytes(Path.Combine(folder, "GameAssets/LuaCode/Main.byte"), bytes);
        }
        using var client = new TestClient(new TestContent().WithMain(), folder);
        Preferences.SetInt("LocalLANGUANGE", (int)language);

        client
            .AllowError("could not be loaded")
            .AllowError("differ from the list")
            .AllowError("is damaged")
            .AllowError("加载文件")
            .Launch()
            .StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(5);

        Assert.Contains($"the game file {main} is {how}", GameEngine.Instance.StartupFailure);
        string told = SceneObject.Find("txtContent")!.GetComponent<Text>()!.Content;
        Assert.Contains(line, told.Split('\n'));
    }

    private const string Key = "start_fail_scripts";
    private const string StartFailed = "The game could not start. The log has the details.";

    // A launch text file that arrives by update may give a text as null, or as a value that is no text: that text is
    // missing, and the others stay, so that the failed start is told in their words for one. A number stands for its
    // digits, as the stall watch's numbers may well be written.
    [Theory]
    [InlineData("null", StartFailed)]
    [InlineData("{}", StartFailed)]
    [InlineData("[1, 2]", StartFailed)]
    [InlineData("true", StartFailed)]
    [InlineData("5", "5")]
    public void ALaunchTextGivenAsNoTextIsMissingAndTheFailedStartIsStillTold(string value, string shown)
    {
        var texts = JsonNode.Parse(File.ReadAllText(Checkout.PathOf("content/launch/launchdesc_en.json")))!.AsObject();
        texts[Key] = JsonNode.Parse(value);
        texts["block_hotfix_time"] = 45;
        using var client = new TestClient(
            new TestContent()
                .WithMain("function Init() error('no maps') end")
                .With("launch/launchdesc_en.json", texts.ToJsonString())
        );
        Preferences.SetInt("LocalLANGUANGE", (int)LanguageType.English);

        client.AllowError("no maps").Launch().StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(5);

        Assert.Equal(
            (shown, "Notice", 45),
            (TextOf("nod_frame/txtContent"), TextOf("nod_frame/txtTitle"), DownloadManager.Instance.BlockHotifxTime)
        );

        static string? TextOf(string path) => SceneObject.Find(path)?.GetComponent<Text>()?.Content;
    }

    // The launch texts may be an earlier release's, from a launch bundle downloaded before this package came: a box
    // whose words they do not have says what those texts say of a failed unpacking, never the words' key.
    [Theory]
    [InlineData(
        true,
        "The game's files could not be unpacked:\nThe game's file {0} is damaged: it is not a whole archive. Install the game again."
    )]
    [InlineData(false, "The game's files could not be unpacked.\nFree some disk space, or install the game again.")]
    public void AnArchiveThatIsNoneIsToldInTheBoxInTheWordsThatTheTextsHave(bool textsKnowTheReason, string told)
    {
        var texts = JsonNode.Parse(File.ReadAllText(Checkout.PathOf("content/launch/launchdesc_en.json")))!.AsObject();
        if (!textsKnowTheReason)
            texts.Remove("uncompress_fail_because");
        using var package = new TempFolder();
        using var client = new TestClient(
            new TestContent().WithMain().With("launch/launchdesc_en.json", texts.ToJsonString())
        );
        // A package folder whose name looks like a text's places and tags, and is long, is named as it is.
        string folder = package.PathOf($"{{0}} {{x <b>{new string('n', 180)}");
        Base.FileUtil.CopyDictionary(App.PackagePath, folder);
        App.PackagePath = folder;
        File.WriteAllBytes(Path.Combine(folder, "asset.zip"), "PK\u0003\u0004 cut"u8.ToArray());
        Preferences.SetInt("LocalLANGUANGE", (int)LanguageType.English);

        client.AllowError("could not be unpacked").Launch().StepUntil(() => SceneObject.Find(Confirm) is not null);
        client.Step(2);

        Assert.Equal(
            string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                told,
                Text.Literal(AppConst.streamingPath + "asset.zip")
            ),
            SceneObject.Find("nod_frame/txtContent")?.GetComponent<Text>()?.Content
        );
    }

    // A reason names whole paths, which a player's data folder makes long, in English or in Chinese: every line of it
    // stays inside the box's text, clear of the ribbon above and the buttons below.
    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.SimplifiedChinese)]
    public void AFailedStartsLongReasonStaysInsideItsBox(LanguageType language)
    {
        using var client = new TestClient(new TestContent().WithMain("function Init() error('no maps') end"));
        Preferences.SetInt("LocalLANGUANGE", (int)language);
        client.AllowError("no maps").Launch().StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        const string Placed = "/home/a-player/.local/share/Lanes/GameAssets/LuaCode/GameLogic/Battle/LaneHud.byte";
        LaunchCommands.TellStartFailed(
            LaunchCommands.UpdateStoppedHalfway,
            [
                $"The update stopped half in place at LuaCode/GameLogic/Battle/LaneHud.byte: No space left on device : '{Placed}'",
            ],
            null
        );
        client.Step(2);

        Text text = SceneObject.Find("txtContent")!.GetComponent<Text>()!;
        Assert.Contains(Placed, text.Content);
        Vector2[] corners = [.. text.Mesh.Vertices.ToArray().Select(vertex => vertex.Position)];
        Rect area = text.RectTransform.Rect;
        Assert.InRange(corners.Min(corner => corner.Y), area.Y - 1, area.YMax);
        Assert.InRange(corners.Max(corner => corner.Y), area.Y, area.YMax + 1);
    }

    [Theory]
    [InlineData(0, "0K")]
    [InlineData(1023, "1K")]
    [InlineData(1024, "1K")]
    [InlineData(1048575, "1023K")]
    [InlineData(1048576, "1M")]
    [InlineData(1572864, "1.5M")]
    [InlineData(3145728, "3M")]
    public void SizesAreShownShort(long bytes, string shown) => Assert.Equal(shown, LaunchPanel.GetMemoryString(bytes));

    [Theory]
    [InlineData("1.2.3", "1.2.10", true)]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("1.2.3", "1.2.3.9", false)]
    [InlineData("1.2", "1.2.9", false)]
    [InlineData("", "1.2.9", true)]
    [InlineData("1.2.3", null, false)]
    [InlineData("1.2.a", "1.2.9", false)]
    public void AVersionIsNewerByItsFirstThreeNumbers(string source, string? target, bool newer) =>
        Assert.Equal(newer, BuildUtils.CheckIsNewVersion(source, target));

    // A trickle, which would take more than half an hour, ends as a failure does: each try has its deadline, here 1 s.
    [Theory]
    [InlineData(Fault.NotFound, "")]
    [InlineData(Fault.NotFound, "LuaLaunch.InitTree = nil")]
    [InlineData(Fault.Trickle, "")]
    [InlineData(Fault.Trickle, "LuaLaunch.InitTree = nil")]
    public void AfterSixFailedVersionRequestsTheGameStartsAsItIs(Fault fault, string lua)
    {
        server.Fail(GameServices.VersionPath, fault);
        using var client = new TestClient(Online.Append("game_config.txt", "max_request_seconds=1")).Launch();
        client.Lua(lua);

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Equal(
            Enumerable.Repeat("/server_version.get?pf=android&data_ver=1&game_ver=1&channel_no=000000&son_channel=", 6),
            server.Requests.Select(request => request.Target)
        );
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // A script that keeps its own data versions in the built-in step stores the local one for the next start, as the
    // step does with the version it finds stored.
    [Fact]
    public void ALocalDataVersionSetOnTheVersionStepIsStored()
    {
        using var client = TestClient.StartBare();
        var step = new RequestVer();

        step.SetDataVer(eDataVerType.local, 7);
        step.SetDataVer(eDataVerType.svr, 9);
        var next = new RequestVer();
        next.InitLocalVer();

        Assert.Equal(
            (7, 9, 7, -1),
            (
                Preferences.GetInt("LOCAL_VER_KEY", -1),
                step.GetDataVer(eDataVerType.svr),
                next.GetDataVer(eDataVerType.local),
                next.GetDataVer(eDataVerType.svr)
            )
        );
    }

    // The package is as new as the server, so its own files suffice: the list is neither asked for nor missed.
    [Theory]
    [InlineData("")]
    [InlineData("LuaLaunch.InitTree = nil")]
    public void AFirstStartAgainstAServerWithoutAListStarts(string lua)
    {
        using var client = new TestClient(Online).Launch();
        client.Lua(lua);

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Empty(server.FilesAskedFor);
        Assert.Null(GameEngine.Instance.StartupFailure);
        Assert.True(File.Exists(AppConst.HotfixDir + "LuaCode/Main.byte"));
    }

    [Theory]
    [InlineData(1, Cancel, "https://store.invalid/", false, 0)]
    [InlineData(2, Cancel, "https://store.invalid/", true, 0)]
    [InlineData(2, Confirm, "market://details?id=lanes", true, 1)]
    [InlineData(1, Confirm, "file:///bin/sh", true, 0)]
    public void ANewerPackageIsRequiredOrSuggested(int required, string button, string store, bool quits, int opened)
    {
        (server.GameVersion, server.SuggestedGameVersion, server.StoreUrl) = (required, 2, store);
        using var client = new TestClient(Online).AllowError("was not opened").Launch();

        Answer(client, button);

        client.StepUntil(() => App.QuitRequested || GameEngine.Instance.mIsRunning);
        Assert.Equal((quits, opened), (App.QuitRequested, client.Device.Opened.Count));
        // A quit from either question is a start that failed, and says why; going on takes the reason back.
        if (quits)
            Assert.EndsWith(
                $"the game is version 1, and the server {(required == 2 ? "requires" : "suggests")} 2 or newer.",
                GameEngine.Instance.StartupFailure
            );
        else
            Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // The version service's words for the new package fill the question whole: thousands of them, one word without
    // spaces or a hundred lines stay inside the box's text, clear of its buttons, and end where they were cut.
    [Theory]
    [InlineData("words")]
    [InlineData("one word")]
    [InlineData("lines")]
    [InlineData("Chinese")]
    public void TheVersionServicesLongWordsStayInsideTheQuestion(string kind)
    {
        server.GameVersion = 2;
        server.StoreText = kind switch
        {
            "words" => string.Concat(Enumerable.Repeat("Lanes 2 brings new maps and heroes. ", 200)),
            "one word" => new string('W', 5000),
            "Chinese" => string.Concat(Enumerable.Repeat("新版本带来了新的地图和英雄。\n", 60)),
            _ => string.Concat(Enumerable.Range(1, 100).Select(line => $"Line {line}\n")),
        };
        using var client = new TestClient(Online).Launch();
        client.StepUntil(() => SceneObject.Find(Confirm) is not null);
        client.Step(2);

        Text text = SceneObject.Find("txtContent")!.GetComponent<Text>()!;
        TextOnScreen.AssertInsideItsBox(text, "The new package's description");
        Assert.StartsWith(server.StoreText[..20], text.Content);
        Assert.EndsWith("…", text.Content);
    }

    // What follows the words is nothing to read, but blank lines and spaces still take the question's room.
    [Theory]
    [InlineData("\n", 100)]
    [InlineData("\r\n", 100)]
    [InlineData(" ", 2000)]
    public void BlankLinesAfterTheVersionServicesWordsStayInsideTheQuestion(string blank, int blanks)
    {
        server.GameVersion = 2;
        server.StoreText = "New maps and heroes." + string.Concat(Enumerable.Repeat(blank, blanks));
        using var client = new TestClient(Online).Launch();
        client.StepUntil(() => SceneObject.Find(Confirm) is not null);
        client.Step(2);

        Text text = SceneObject.Find("txtContent")!.GetComponent<Text>()!;
        TextOnScreen.AssertInsideItsBox(text, "The new package's description");
        Assert.Equal("New maps and heroes.", text.Content.TrimEnd());
    }

    // Ten seconds of real time from when the spinner shows, a day and a month into the run as well: it gives up on the
    // first frame past them, where three hundred frames of a thirtieth make ten seconds and no more.
    [Theory]
    [InlineData(0)]
    [InlineData(24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void WithoutANetworkTheSpinnerWaitsTenSecondsHoweverLongTheGameHasRun(int uptime)
    {
        using var files = new TempFolder();
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        files.Write("news.txt", "news");
        (server.DataVersion, server.FilesFolder) = (2, files.Root);
        using var client = new TestClient(Online);
        ReleaseList.KeepPackaged(files.PathOf("hotfix_ver.txt"));
        client.Device.Reachability = Reachability.None;
        World.Step(uptime);

        client.Launch().StepUntil(() => GameLauncher.Instance?.panel?.m_reconnect?.ActiveSelf == true);
        double shown = FrameTime.PreciseRealNow;
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);

        Assert.Equal("There was no network for 10 s.", GameEngine.Instance.StartupFailure);
        Assert.InRange(
            FrameTime.PreciseRealNow - shown,
            10 + FrameTime.Tolerance,
            10 + HeadlessWorld.FrameLength + FrameTime.Tolerance
        );
    }

    [Fact]
    public void WithoutANetworkItWaitsAndOnMobileDataItAsks()
    {
        using var files = new TempFolder();
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        files.Write("news.txt", "news");
        (server.DataVersion, server.FilesFolder) = (2, files.Root);
        using var client = new TestClient(Online);
        ReleaseList.KeepPackaged(files.PathOf("hotfix_ver.txt"));
        client.Device.Reachability = Reachability.None;
        client.Launch().StepUntil(() => SceneObject.Find(Confirm) is not null);
        DownloadManager.Instance.BlockHotifxTime = int.MaxValue;
        Assert.Equal("There was no network for 10 s.", GameEngine.Instance.StartupFailure);

        client.Device.Reachability = Reachability.Carrier;
        client.Step(5);
        Assert.Empty(server.Requests);
        Answer(client, Confirm);
        client.StepUntil(() => SceneObject.Find("btn_ok") is not null);
        Assert.Equal([ServedList.Name, ServedList.Signature], server.FilesAskedFor);
        Assert.Contains("4 bytes waits for the player's consent", GameEngine.Instance.StartupFailure);

        Answer(client, "btn_ok");
        client.StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    [Fact]
    public void ANewPackageWipesTheOldOnesDownloadsAndRecordsKeepsThePlayersOwnAndQuits()
    {
        using var client = new TestClient(new TestContent().WithMain());
        string[] old = [AppConst.HotfixDir + "old.txt", LoadDownSuccessFile.filePath];
        foreach (string file in old.Append(AppConst.LocalSandBoxResPath))
            AssetFileIO.SafeWriteAllText(file, "old");
        ServedList.Copy(FileLists.PackagedPath, FileLists.LocalPath);
        Preferences.SetInt("local_game_ver", 0);
        Preferences.SetInt("DownFaileCount", 3);
        Preferences.SetInt("won_Tutorial", 1);

        Answer(client.Launch(), Confirm);

        client.StepUntil(() => App.QuitRequested);
        Assert.Contains("another package's files", GameEngine.Instance.StartupFailure);
        Assert.DoesNotContain(old, File.Exists);
        Assert.Equal("", File.ReadAllText(AppConst.LocalSandBoxResPath));
        Assert.Equal(
            (1, false, 1),
            (
                Preferences.GetInt("local_game_ver"),
                Preferences.Has("DownFaileCount"),
                Preferences.GetInt("won_Tutorial")
            )
        );
    }

    // The old package's releases are numbered on their own, so its record of the highest one installed goes with them;
    // a folder in the record's place, which reads as no record, stops no change of package, which would else be asked
    // about at every start.
    [Theory]
    [InlineData("a record")]
    [InlineData("a folder that holds a file")]
    public void ANewPackageTakesAwayTheOldOnesHighestRelease(string what)
    {
        using var client = new TestClient(new TestContent().WithMain());
        if (what == "a record")
            AssetFileIO.SafeWriteAllText(FileLists.HighestPath, "7\n");
        else
            AssetFileIO.SafeWriteAllText(FileLists.HighestPath + "/note.txt", "mine");
        AssetFileIO.SafeWriteAllText(AppConst.LocalSandBoxResPath, "old");
        ServedList.Copy(FileLists.PackagedPath, FileLists.LocalPath);
        Preferences.SetInt("local_game_ver", 0);

        Answer(client.Launch(), Confirm);

        client.StepUntil(() => App.QuitRequested);
        Assert.Equal(1, Preferences.GetInt("local_game_ver"));
        Assert.Equal(0, FileLists.HighestInstalled());
        Assert.Equal(what != "a record", File.Exists(FileLists.HighestPath + "/note.txt"));
    }

    // A start that unpacks, downloads an update and counts a failed download, as the launch screen does: every record
    // that it keeps is the launcher's to forget, and nothing it keeps for the player is.
    [Fact]
    public void ClearingForgetsTheLaunchersRecordsAndKeepsThePlayersOwn()
    {
        using var files = new TempFolder();
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        files.Write("news.txt", "news");
        (server.DataVersion, server.FilesFolder) = (2, files.Root);
        using var client = new TestClient(Online);
        ReleaseList.KeepPackaged(files.PathOf("hotfix_ver.txt"));
        Preferences.SetInt("won_Tutorial", 1);
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        VerDataManager.Instance.AddFailCount();
        Assert.Equal("news", File.ReadAllText(AppConst.HotfixDir + "news.txt"));
        Dictionary<string, string> kept = Stored();

        GameEngine.Instance.ClearOldRes();

        Dictionary<string, string> left = Stored();
        Assert.Equal(
            ["IsFirstPlay", "LocalLANGUANGE", "___QRB_MusicVolume", "___QRB_SoundVolume", "won_Tutorial"],
            left.Keys.Order(StringComparer.Ordinal)
        );
        Assert.All(left, entry => Assert.Equal(kept[entry.Key], entry.Value));
        Assert.Contains("DownFaileCount", kept.Keys);
        Assert.False(Directory.Exists(AppConst.HotfixDir));
    }

    // A clearing that the disk stops half-way (a list made immutable, a game file in a folder that may not be changed)
    // had taken the game's files away and kept the records that they were unpacked: the next start took the folder for
    // whole and ended on a missing sheet, where it unpacks again and says what stands in the way.
    [Theory]
    [MemberData(nameof(Undeletables))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AClearingThatCannotTakeEverythingAwayStillForgetsWhatWasUnpacked(string what)
    {
        using var client = new TestClient(new TestContent().WithMain());
        client.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.True(Preferences.Has("game_ver_key"));
        string stuck = what == "the list" ? FileLists.LocalPath : AppConst.HotfixDir + "LuaCode";

        using (new Undeletable(stuck))
            Assert.ThrowsAny<Exception>(GameEngine.Instance.ClearOldRes);

        Assert.False(Preferences.Has("game_ver_key"));
        Assert.False(Stored().ContainsKey("game_ver_key"));
    }

    // A package's change whose clearing the disk stops forgets, as every clearing does, which package filled the
    // folder, so the next start asks no more: the old package's record of its highest release must go all the same,
    // or one written before records named their package holds the new package below a release of the old one.
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APackageChangeThatTheDiskStopsStillTakesAwayTheOldHighestRelease()
    {
        using var data = new TempFolder();
        new TestClient(new TestContent().WithMain(), data.Root).Boot().Dispose();
        using (var client = new TestClient(new TestContent().WithMain(), data.Root))
        {
            AssetFileIO.SafeWriteAllText(FileLists.HighestPath, "7\n");
            Preferences.SetInt("local_game_ver", 0);
            using (new Undeletable(AppConst.HotfixDir + "LuaCode"))
            {
                Answer(client.Launch(), Confirm);
                client.StepUntil(() => App.QuitRequested);
            }
        }

        using var again = new TestClient(new TestContent().WithMain(), data.Root);
        again.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal(1, Preferences.GetInt("local_game_ver"));
        Assert.Equal(0, FileLists.HighestInstalled());
    }

    // So it must when the game is killed once the old lists are gone: the next start finds none, clears the folder and
    // forgets which package filled it, and asks nothing. The kill comes as the clearing sets aside the staged files,
    // which a folder that may not be changed keeps, since they go after the lists.
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AKillOnceTheOldListsAreGoneLeavesNoHighestReleaseOfTheOldPackage()
    {
        using var data = new TempFolder();
        using var kills = new TempFolder();
        string killed = kills.PathOf("killed");
        new TestClient(new TestContent().WithMain(), data.Root).Boot().Dispose();
        using (var client = new TestClient(new TestContent().WithMain(), data.Root))
        {
            AssetFileIO.SafeWriteAllText(FileLists.HighestPath, "7\n");
            AssetFileIO.SafeWriteAllText(StagingFolder.Dir + "kept/old.txt", "old");
            Preferences.SetInt("local_game_ver", 0);
            Preferences.Save();
            string staged = Path.TrimEndingDirectorySeparator(Path.GetFullPath(StagingFolder.Dir));
            void Kill(string message)
            {
                if (message.Contains(staged, StringComparison.Ordinal) && !Directory.Exists(killed))
                    KilledFolder.Copy(data.Root, killed);
            }
            Debuger.LogDelegate += Kill;
            try
            {
                _ = new Undeletable(StagingFolder.Dir + "kept");
                Answer(client.Launch(), Confirm);
                client.StepUntil(() => App.QuitRequested);
            }
            finally
            {
                Debuger.LogDelegate -= Kill;
                // Set aside whole by the clearing, under a name of its own.
                foreach (string aside in Directory.GetDirectories(AppConst.LocalDownPath, "Staged*"))
                    Undeletable.Release(aside + "/kept");
            }
        }
        Assert.True(Directory.Exists(killed));
        Assert.False(File.Exists(Path.Combine(killed, Path.GetRelativePath(data.Root, FileLists.LocalPath))));

        using var again = new TestClient(new TestContent().WithMain(), killed);
        again.Launch().StepUntil(() => GameEngine.Instance.mIsRunning);
        Assert.Equal(1, Preferences.GetInt("local_game_ver"));
        Assert.Equal(0, FileLists.HighestInstalled());
    }

    // A file that the owner may not take away needs rights that only an administrator has.
    public static TheoryData<string> Undeletables() =>
        Environment.IsPrivilegedProcess ? ["the list", "a game file"] : ["a game file"];

    // A folder where a newer package's file belongs (left by an older package's folder entry, or by hand) stood in the
    // way of every unpacking of it, so that no start could get past it. An empty one holds nothing of anybody's and goes;
    // one that holds anything is kept, and the unpacking fails, naming it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderWhereAnUnpackedFileBelongsGivesWayOnlyWhenEmpty(bool holdsAFile)
    {
        using var data = new TempFolder();
        string main = Path.Combine(data.Root, "GameAssets/LuaCode/Main.byte");
        using (new TestClient(new TestContent().WithMain(), data.Root).Boot())
        {
            File.Delete(main);
            Directory.CreateDirectory(main);
            if (holdsAFile)
                File.WriteAllText(main + "/mine.txt", "mine");
        }

        using var newer = new TestClient(new TestContent().WithMain("-- newer"), data.Root).AllowError(
            "could not be unpacked"
        );
        newer.Launch().StepUntil(() => GameEngine.Instance.mIsRunning || SceneObject.Find(Confirm) is not null);

        Assert.Equal(!holdsAFile, GameEngine.Instance.mIsRunning);
        Assert.Equal(!holdsAFile, File.Exists(main));
        if (holdsAFile)
        {
            Assert.Equal("mine", File.ReadAllText(main + "/mine.txt"));
            Assert.Contains(newer.Errors, error => error.Contains("could not be unpacked") && error.Contains(main));
        }
    }

    [Fact]
    public void TheExpansionFilesArchivesAreUnpackedInOrder()
    {
        byte[][] parts = [Archive("a/first.txt", "1"), Archive("last.txt", "2"), Archive("last.txt", "3")];
        string config = $"isObbMode=1\nzipOffset={string.Join('|', parts.Select(part => part.Length))}";
        using var package = new TempFolder();
        using var client = new TestClient(new TestContent().WithMain().With("game_config.txt", config));
        Base.FileUtil.CopyDictionary(App.PackagePath, package.PathOf("obb"));
        package.Write("obb/main.1.lanes.obb", [.. parts.SelectMany(part => part)]);
        App.PackagePath = package.PathOf("obb");
        client.Launch();
        GameEngine.Instance.GMTools.UseGameLaunch = true;

        client.StepUntil(() => LauncherNodeManager.Instance.GetNodeState(5) == eLauncherNodeState.Comp);

        Assert.Equal(
            "13",
            File.ReadAllText(AppConst.HotfixDir + "a/first.txt") + File.ReadAllText(AppConst.HotfixDir + "last.txt")
        );
        Assert.True(File.Exists(AppConst.HotfixDir + "LuaCode/Main.byte"));
    }

    // The sizes of the expansion file's parts are read from the package's configuration, and a part was allocated at
    // its size before the file was read: one beyond the bytes left took 2 GB for a file of a few, or was too large for
    // any array and ended the start with an error that the unpacking did not tell. Either is told as damage.
    [Theory]
    [InlineData("2000000000")]
    [InlineData("2147483600")]
    public void AnExpansionPartLargerThanWhatIsLeftOfTheFileIsToldAsDamage(string size)
    {
        byte[] part = Archive("first.txt", "1");
        using var package = new TempFolder();
        using var client = new TestClient(
            new TestContent().WithMain().With("game_config.txt", $"isObbMode=1\nzipOffset={part.Length}|{size}")
        ).AllowError("could not be unpacked");
        Base.FileUtil.CopyDictionary(App.PackagePath, package.PathOf("obb"));
        package.Write("obb/main.1.lanes.obb", part);
        App.PackagePath = package.PathOf("obb");
        long before = GC.GetTotalAllocatedBytes();

        client.Launch().StepUntil(() => SceneObject.Find(Confirm) is not null);

        Assert.InRange(GC.GetTotalAllocatedBytes() - before, 0, 256 << 20);
        Assert.Contains(client.Errors, error => error.Contains("could not be unpacked") && error.Contains("expansion"));
    }

    [Fact]
    public void AListCompletesOnlyWhenEachFileIsInPlace()
    {
        server.Map("/", request => Reply.Text(request.Path));
        server.Fail("/hanging", Fault.Stall);
        using var client = TestClient.StartBare().AllowError("失败次数:10");
        DownloadManager.Instance.RetryWait = _ => TimeSpan.Zero;
        VerDataManager.CdnUrl = server.Url + "/";
        DirectoryInfo obstacle = Directory.CreateDirectory(StagingFolder.Dir + "b");
        List<string> events = [];
        Action? retry = null;
        DownloadManager downloads = DownloadManager.Instance;
        downloads.SetCallBack(() => events.Add("done"), job => events.Add(job.file), null);
        downloads.SetFailCallBack(null, action => retry = action);

        downloads.Execute([new("hanging", "", 0)], eDownloadType.downDiff, 1);
        client.StepUntil(() => File.Exists(StagingFolder.Dir + "hanging"));
        downloads.Execute([new("a", "", 0), new("b", "", 0), new("a", "", 0)], eDownloadType.downDiff, 3);
        client.StepUntil(() => retry is not null);
        Assert.DoesNotContain("done", events);

        obstacle.Delete();
        retry!();
        client.StepUntil(() => events.Contains("done"));
        Assert.Equal(["a", "b", "done"], events.Order());
    }

    // The stall watch reads its own clock, here the test's; a download that is cancelled no longer halts the start.
    [Fact]
    public void ACancelledDownloadTakesBackItsStallQuestion()
    {
        using var files = new TempFolder();
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        (server.DataVersion, server.FilesFolder) = (2, files.Root);
        server.Fail(GameServices.FilesPath + "hotfix_ver.txt", Fault.Stall);
        var clock = new SteppedClock();
        using var client = new TestClient(Online);
        DownloadManager.Instance.Clock = clock;
        client.Launch().StepUntil(() => server.FilesAskedFor.Contains("hotfix_ver.txt"));

        client.Run(60);
        Assert.Null(GameEngine.Instance.StartupFailure);
        LetTheSignatureThrough(client, clock);
        clock.Advance(TimeSpan.FromSeconds(DownloadManager.Instance.BlockHotifxTime + 1));
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        Assert.StartsWith("The download is not getting through: fewer than", GameEngine.Instance.StartupFailure);

        DownloadManager.Instance.Cancel();
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // The watch counts the time that passes: a clock set on by a year does not make a stall of a moment, nor one set
    // back by a day keep a stall from being told.
    [Theory]
    [InlineData(-24 * 3600)]
    [InlineData(365 * 24 * 3600)]
    public void AStallIsToldAfterItsSecondsHoweverTheClockIsSet(int bySeconds)
    {
        using var files = new TempFolder();
        ServedList.Write(files, $"dataTime=0,version=2,svn=0\n{ServedList.Line("news.txt", "news")}\n");
        (server.DataVersion, server.FilesFolder) = (2, files.Root);
        server.Fail(GameServices.FilesPath + "hotfix_ver.txt", Fault.Stall);
        var clock = new SteppedClock();
        using var client = new TestClient(Online);
        DownloadManager.Instance.Clock = clock;
        client.Launch().StepUntil(() => server.FilesAskedFor.Contains("hotfix_ver.txt"));

        clock.SetTimeOfDay(TimeSpan.FromSeconds(bySeconds));
        client.Run(60);
        Assert.Null(GameEngine.Instance.StartupFailure);
        LetTheSignatureThrough(client, clock);

        clock.Advance(TimeSpan.FromSeconds(DownloadManager.Instance.BlockHotifxTime + 1));
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        Assert.StartsWith("The download is not getting through: fewer than", GameEngine.Instance.StartupFailure);
    }

    [Fact]
    public void AQuestionLeftOpenAsksNothingOfAGameThatRuns()
    {
        using var client = new TestClient(new TestContent().WithMain()).Launch();
        GameEngine.Instance.StartupHalted(this, "A question nobody answered.");
        Assert.NotNull(GameEngine.Instance.StartupFailure);

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    // A step that waits for the network says whether the spinner shows; the panel keeps its action either way and runs it
    // once when the network is there.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStepThatWaitsForTheNetworkShowsTheSpinnerOnlyWhenItAsks(bool showSpinner)
    {
        server.Fail(GameServices.VersionPath, Fault.Late);
        using var client = new TestClient(Online).Launch();
        client.StepUntil(() => server.Requests.Length > 0);
        client.Device.Reachability = Reachability.None;
        int reconnected = 0;

        LaunchCommands.AwaitNetwork(showSpinner, () => reconnected++);
        client.Step(3);
        Assert.Equal(showSpinner, SceneObject.Find("reconnect")?.ActiveSelf ?? false);

        client.Device.Reachability = Reachability.LocalNetwork;
        client.Step(3);
        Assert.Equal((1, false), (reconnected, SceneObject.Find("reconnect")?.ActiveSelf ?? false));
        server.Heal();
    }

    // The built-in version step comes before the unpacking, whose progress it would wait behind: it asks for the
    // spinner, so that the wait ends in the question after its seconds.
    [Fact]
    public void TheBuiltInVersionStepWithoutANetworkShowsTheSpinner()
    {
        using var client = new TestClient(Online);
        client.Device.Reachability = Reachability.None;
        client.Launch().Lua("LuaLaunch.InitTree = nil");
        client.StepUntil(() => SceneObject.Find("reconnect")?.ActiveSelf ?? false);
        Assert.Empty(server.Requests);
    }

    public void Dispose() => server.Dispose();

    // The list's one worker comes to the signature only once its floor rate has cut the stalled list, and a file that
    // arrives starts the stall watch's window again. Were both due at one step of the clock, the signature could
    // arrive before the watch looked, and the stalled window would start over: so the signature comes first, inside
    // the watch's window. Asked for and no longer in flight, it has been reported; the next frame takes it up.
    private void LetTheSignatureThrough(TestClient client, SteppedClock clock)
    {
        clock.Advance(ThreadDownEvent.FloorWindow);
        client.StepUntil(() =>
            server.FilesAskedFor.Contains(ServedList.Signature) && DownloadManager.Instance.InFlight == 0
        );
        client.Step();
        Assert.Null(GameEngine.Instance.StartupFailure);
    }

    private static void Answer(TestClient client, string button)
    {
        client.StepUntil(() => SceneObject.Find(button) is not null);
        client.Step();
        client.Click(button);
    }

    private static Dictionary<string, string> Stored()
    {
        Preferences.Save();
        return Preferences.Store.Read();
    }

    private static byte[] Archive(string name, string text)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry(name).Open()))
            writer.Write(text);
        return bytes.ToArray();
    }
}
