/*
 * Checks single, fixed cases of starting, running and quitting the game. Most tests build a
 * TestContent, often with a main script of their own, launch a TestClient on it, step frames and
 * then read the client's log and errors, the engine's singletons or values from Lua. Errors
 * provoked on purpose are announced with AllowError beforehand. The later tests cover settings
 * read at the start: the video filter, the log mask, section timing and the server choice.
 */
using Engine;
using Engine.Asset;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class StartUpTests
{
    [Fact]
    public void TheSampleGameStartsAndTheLaunchScreenGoes()
    {
        using var client = TestClient.Start();
        client.Step(10);

        Assert.Null(GameLauncher.Instance);
        Assert.Equal(1, Preferences.GetInt("IsFirstPlay"));
    }

    /// <summary>
    /// Each entry is a name and the frames since "Init". "Start" replaces the global "Update" with
    /// a version that notes "late", yet "update2" is expected, so the host must already hold the
    /// first function. The focus call comes from outside the loop, within frame 2, and so reads
    /// "false2".
    /// </summary>
    [Fact]
    public void TheEntryFunctionsRunAFrameApartAndUpdateIsFetchedOnce()
    {
        using var client = TestClient.StartBare(
            """
            calls = {}
            local function note(name) calls[#calls + 1] = name .. (Client.FrameTime.FrameCount - first) end
            function Init() first = Client.FrameTime.FrameCount note("init") end
            function Start() note("start") Update = function() note("late") end end
            function Update() note("update") end
            function OnApplicationFocus(focused) note(tostring(focused)) end
            """
        );
        World.NotifyFocus(false);

        Assert.Equal("init0 start1 update2 false2", client.Eval<string>("table.concat(calls, ' ')"));
    }

    [Fact]
    public void AnErrorInUpdateReachesTheGamesLogWithItsTracebackAndIsCountedThere()
    {
        using var client = new TestClient(
            new TestContent().WithMain(
                """
                updates = 0
                local function advance() error('the clock has stopped') end
                function Update() updates = updates + 1 advance() end
                """
            )
        );
        client.AllowError("the clock has stopped").Boot();
        // Booting may already have run some updates, so the count is compared with this value.
        // Growing by exactly 120 shows that an error does not keep later frames from calling
        // "Update".
        int before = client.Eval<int>("updates");

        client.Step(120);

        Assert.Equal(before + 120, client.Eval<int>("updates"));
        string folder = Path.Combine(client.DataFolder, "Log");
        // Without a log folder the text is empty, so the test fails on the number of entries and
        // not on a missing directory.
        string log = string.Concat(Directory.Exists(folder) ? Directory.GetFiles(folder).Select(File.ReadAllText) : []);
        // Every entry opens with this bracket, so the first piece of the split is whatever
        // precedes the first entry and is dropped.
        string[] entries = log.Split("【")[1..].Where(entry => entry.Contains("the clock has stopped")).ToArray();
        // A recurring error is written the first, the tenth and the hundredth time.
        Assert.Equal(3, entries.Length);
        Assert.Contains("stack traceback:", entries[0]);
        Assert.Contains("'advance'", entries[0]);
        // It names what it came from, as the console does.
        Assert.Contains("(LuaHostManager): ", entries[0]);
        Assert.Contains("]次数：10  [LOG][E]:", entries[1]);
        Assert.Contains("]次数：100  [LOG][E]:", entries[2]);
    }

    [Fact]
    public void AnErrorInInitIsReportedAndTheLaunchScreenStays()
    {
        using var client = new TestClient(new TestContent().WithMain("function Init() error('no maps') end"));
        // Waits for the failure and then runs ten more frames, so that a second report or a late
        // start would show up in the checks below.
        client.AllowError("no maps").Launch().StepUntil(() => client.Errors.Length > 0);
        client.Step(10);

        Assert.Contains("Main", Assert.Single(client.Errors));
        Assert.True(GameLauncher.Instance);
        Assert.False(GameEngine.Instance.mIsRunning || LuaHostManager.Instance.HasGameStart);
    }

    [Fact]
    public void ShutdownGoesInOrderAndOutlastsAFailingDestroy()
    {
        // "Destroy" calls the probe before it fails, so the snapshot is taken in the middle of the
        // shutdown. The error that follows must not stop the rest of it.
        using var client = TestClient.StartBare("function Destroy() probe() error('stuck') end").AllowError("stuck");
        bool[] alive = [];
        LuaHostManager
            .Instance.GetLuaEnv()!
            .Global.Set<Action>(
                "probe",
                () => alive = [SDKProxy.Existing, AudioManager.Existing, AssetManager.Existing]
            );

        client.Lua("Client.GameEngine.Instance:QuitGame()");

        // When the scripts' "Destroy" runs, the SDK and sound managers are gone and the asset
        // manager still exists. If the probe were never called, the empty array would fail here.
        Assert.Equal([false, false, true], alive);
        Assert.Single(client.Errors);
        Assert.True(App.QuitRequested);
        // After the quit the two that outlived the others are gone as well, in spite of the error
        // in "Destroy".
        Assert.False(AssetManager.Existing || LuaHostManager.Existing);
    }

    [Fact]
    public void AFailingSubscriberCostsTheLaterOnesOnlyThatFrame()
    {
        using var client = TestClient.StartBare().AllowError("once");
        int first = 0,
            second = 0;
        // Throws on its first call only. In frame 1 the second subscriber is skipped, and in
        // frames 2 and 3 both run, which gives 3 calls, 2 calls and 1 error.
        Updater.Instance.AddUpdate(() => _ = ++first == 1 ? throw new InvalidOperationException("once") : 0);
        Updater.Instance.AddUpdate(() => second++);

        client.Step(3);

        Assert.Equal((3, 2, 1), (first, second, client.Errors.Length));
    }

    // Whichever script fails as the game starts, the reason why it did not start names the script. (One that does not
    // compile stops the build, and an update that brings one is kept out.)
    [Theory]
    [InlineData("Main", "error('no maps')")]
    [InlineData("Rules/Broken", "error('no rules')")]
    public void AScriptThatFailsToLoadAtTheStartIsNamed(string name, string source)
    {
        // The last content given for a path has to win: in the first case the failing source
        // replaces Main itself, in the second the harmless Rules/Broken that Main requires.
        using var client = new TestClient(
            new TestContent()
                .WithMain("require('Rules/Broken')")
                .With("lua/Rules/Broken.lua", "return {}")
                .With($"lua/{name}.lua", source)
        );
        client.AllowError(name).Launch().StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(2);

        Assert.False(GameEngine.Instance.mIsRunning);
        // Both cases begin with Main, the script the host loads. The position inside the message
        // then tells the real culprit, for example " Rules/Broken:1: ".
        Assert.StartsWith("The script Main could not be loaded: ", GameEngine.Instance.StartupFailure);
        Assert.Contains($" {name}:1: ", GameEngine.Instance.StartupFailure);
    }

    [Fact]
    public void AFilteredDeviceSkipsTheVideoWithoutStartingTwice()
    {
        // The model set below differs from its entry in case, and the entry is the second of two
        // lines with Windows line ends, so the match has to cope with both.
        TestContent content = new TestContent().WithMain().With("launch/MediaFilter.txt", "OTHER\r\nslow phone\r\n");
        using var client = new TestClient(content);
        client.Device.Model = "Slow Phone";
        client.Launch().Step(2);
        // Asked while the launch screen still exists, because the component sits on it and goes
        // with it.
        Assert.True(GameLauncher.Instance!.RequireComponent<UICGStart>().CheckFilter());

        client.StepUntil(() => GameEngine.Instance.mIsRunning);

        Assert.Single(client.Log, line => line.Contains("StartGame()"));
    }

    [Fact]
    public void TheRootComponentLetsTheFourLevelsOfTheLogThrough()
    {
        using var client = new TestClient(new TestContent().WithMain());

        Template.Parse("""{ "GameEngine": { "RunsLauncher": false } }""").Instantiate();

        // 15 is 1 + 2 + 4 + 8, the four lowest bits of the mask.
        Assert.Equal(15, (int)Debuger.LogMask);
    }

    [Fact]
    public void TheFirstSceneLetsTheFourLevelsOfTheLogThroughWhateverWakesLast()
    {
        using var client = new TestClient(new TestContent().WithMain());

        client.Launch();

        // The switch is checked along with the mask, since both have to agree once every object of
        // the scene has woken.
        Assert.True(GameEngine.Instance.GMTools.DebugLog);
        Assert.Equal(15, (int)Debuger.LogMask);
    }

    // The switch leaves the mask at the four levels: a script's own flag beyond them reaches nobody, not even the
    // listeners.
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 15)]
    public void TheDevelopersSwitchHasTheLastWordOnTheLogMask(bool debugLog, int mask)
    {
        using var client = new TestClient(new TestContent().WithMain());

        Template
            .Parse(
                $$"""{ "GameEngine": { "RunsLauncher": false }, "GMTools": { "DebugLog": {{(debugLog ? "true" : "false")}} } }"""
            )
            .Instantiate();
        var heard = new List<string>();
        // A named local function, so that the same listener can be removed again. The delegate is
        // static and would otherwise keep it beyond this test.
        void Listen(string line) => heard.Add(line);
        Debuger.LogDelegate += Listen;
        try
        {
            // The value 16 is the bit just above the four levels. It shares no bit with 4 or 15,
            // so neither mask lets it through.
            Debuger.LogFlag((LogFlag)16, "a flag of the script's own");
        }
        finally
        {
            Debuger.LogDelegate -= Listen;
        }

        Assert.Equal((LogFlag)mask, Debuger.LogMask);
        Assert.Empty(heard);
    }

    [Fact]
    public void SectionTimesReachTheLogFileOnlyWhileTheTimingIsOpen()
    {
        using var world = new LuaWorld();
        // The open round comes first and the closed one last, which also leaves the static switch
        // closed for whatever runs afterwards.
        foreach (var (section, isOpen) in new[] { ("measured", true), ("ignored", false) })
        {
            MonitorConsumeTime.isOpen = isOpen;
            MonitorConsumeTime.Start();
            MonitorConsumeTime.Begin(section);
            MonitorConsumeTime.End(section);
            MonitorConsumeTime.End("never begun");
            MonitorConsumeTime.Save();
        }

        // The line of dashes must follow the measured row directly, so a row for the section that
        // was ended without a beginning would break the match.
        Assert.Matches(@"总耗时ms\r\nmeasured\t[\d.E-]+\r\n-{44}\r\n", world.LogFile);
        Assert.DoesNotContain("ignored", world.LogFile);
    }

    /// <summary>
    /// 16 is a known choice and is kept with its port, while 17 is unknown and becomes 1 with port
    /// 12040.
    /// </summary>
    [Theory]
    [InlineData(16, 16, 10010)]
    [InlineData(17, 1, 12040)]
    public void AnUnknownServerChoiceFallsBackToTheTrunk(int configured, int chosen, int port)
    {
        using var client = TestClient.Start(
            new TestContent().WithMain().With("game_config.txt", $"server_IP_type={configured}")
        );

        // The script returns two values, which arrive as an array of long, hence the casts on the
        // expected side.
        Assert.Equal(
            [(long)chosen, (long)port],
            client.Lua("local gm = Client.GameEngine.Instance.GMTools return gm.ip, gm.port")
        );
    }
}
