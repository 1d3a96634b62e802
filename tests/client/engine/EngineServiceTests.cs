/*
 * Checks the engine's services in a headless world: singletons, timers, waits, settings, clocks,
 * dates, tree searches, quality, the on-screen log and mesh helpers. A test sets something up,
 * moves the world on by frames or seconds, then compares recorded calls, stored preferences, log
 * lines or world errors. Much of what is tested sits behind static members, so the world is built
 * with each test instance and disposed after it. The small nested classes at the end record the
 * callbacks they receive.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class EngineServiceTests : IDisposable
{
    /// <summary>
    /// Three ways to move time appear below: world.Step counts frames, World.Step takes the length
    /// of one frame in seconds, and world.Run takes a span in seconds.
    /// </summary>
    private readonly HeadlessWorld world = new();
    private readonly LogCapture log = new();

    [Fact]
    public void ASingletonOutlivesARivalAndComesBackAfterItsEnd()
    {
        Manager first = Manager.Instance;
        Assert.Equal("MonoSinglton_Root/Manager", first.Transform.Path);

        // A second component made while an instance lives must stay outside: it gets no init and
        // no end, and destroying it leaves the first in place.
        var rival = new SceneObject().AddComponent<Manager>();
        rival.SceneObject.DestroyNow();
        Assert.Same(first, Manager.Instance);

        first.DestroySelf();
        Manager second = Manager.Instance;
        // The frame after the first one's end must not disturb the second, which is still the
        // existing instance below.
        world.Step();
        Assert.Equal(("init end dispose ", "", "init "), (first.Calls, rival.Calls, second.Calls));
        Assert.Same(second, Manager.Existing);
    }

    [Fact]
    public void ManagersOfTwoTypesShareOneRootAndASecondCreationMakesNothing()
    {
        Manager manager = Manager.Instance;
        // False means that nothing was made; the single "init " at the end confirms that the
        // manager was not set up again.
        Assert.False(Manager.CreateInstance());
        Other other = Other.Instance;

        Transform root = manager.Transform.Parent!;
        Assert.Same(root, other.Transform.Parent);
        Assert.Equal(("MonoSinglton_Root", 2), (root.SceneObject.Name, root.ChildCount));
        Assert.Equal("init ", manager.Calls);
    }

    [Theory]
    [InlineData(0.75f, true, 0, 0.25f, new[] { 0.75f, 0.75f })]
    [InlineData(0.375f, true, 0, 0.25f, new[] { 0.5f, 0.25f, 0.5f, 0.25f, 0.5f })]
    [InlineData(1, false, 0.5f, 0.25f, new[] { 0.5f, 1 })]
    public void ATimerCarriesItsOvershoot(float duration, bool loop, float delay, float frame, float[] expected)
    {
        List<float> calls = [];
        TimerManager.DoTimer(calls.Add, duration, loop, delay);

        // With period 0.375 and frames of 0.25, the second frame reaches 0.5 and calls, leaving
        // 0.125; the third reaches 0.375 and calls after only 0.25. That is why the expected times
        // alternate.
        for (int i = 0; i < 8; i++)
            World.Step(frame);

        // Exact comparison works because these times are sums of powers of two, which floats add
        // without rounding.
        Assert.Equal(expected, calls);
        Assert.Equal(loop ? 1 : 0, TimerManager.Instance.Total);
    }

    [Theory]
    [InlineData(false, "a!aaaaaa", 1)]
    [InlineData(true, "a!a!a!a!", 2)]
    public void AFailingHandlerSpendsItsCallAndTheOlderTimersGoOnInTheNextFrame(bool loop, string expected, int left)
    {
        string calls = "";
        // This older timer runs after the failing one, since the walk goes from the newest to the
        // oldest. When the newer one throws in the second frame, this one loses its turn for that
        // frame only.
        TimerManager.DoTimer(_ => calls += "a", 0, loop: true);
        TimerManager.DoTimer(
            _ =>
            {
                calls += "!";
                throw new InvalidOperationException("out of gold");
            },
            0.5f,
            loop
        );

        for (int i = 0; i < 8; i++)
            World.Step(0.25f);

        Assert.Equal(expected, calls);
        // A one-off timer is gone even though its handler threw; a looping one stays and throws
        // again every second frame.
        Assert.Equal(left, TimerManager.Instance.Total);
        Assert.Equal(expected.Count(call => call == '!'), world.Errors.Count(error => error.Contains("out of gold")));
    }

    [Fact]
    public void AHandlerMayKillAnotherTimer()
    {
        string calls = "";
        // Being the oldest, it would run last, so the newest timer kills it before its first turn.
        // The frames then give "cb" and "b".
        var doomed = TimerManager.DoTimer(_ => calls += "a", 0, loop: true);
        TimerManager.DoTimer(_ => calls += "b", 0, loop: true);
        TimerManager.DoTimer(
            _ =>
            {
                calls += "c";
                TimerManager.KillTimer(doomed);
            },
            0
        );

        world.Step(2);

        Assert.Equal("cbb", calls);
    }

    // The engine lets no frame be longer than a third of a second, so the long frame here is a quarter.
    [Fact]
    public void APausedTimerStandsStillAndALongFrameIsCaughtUpOneCallAFrame()
    {
        List<float> calls = [];
        Engine.Timer timer = TimerManager.DoTimer(calls.Add, 0.0625f, loop: true);

        // The frame holds four periods but makes one call, leaving 0.1875. The short frames that
        // follow use this up with three more calls, and the fourth of them makes none.
        World.Step(0.25f);
        Assert.Single(calls);
        for (int i = 0; i < 4; i++)
            World.Step(0.001f);
        Assert.Equal(4, calls.Count);

        timer.Pause();
        // This quarter second must count for nothing. After resuming, 0.004 + 0.06 passes 0.0625,
        // and the handler gets the time since its last call, 0.001 + 0.06 = 0.061.
        World.Step(0.25f);
        timer.Resume();
        World.Step(0.06f);
        Assert.Equal([0.25f, 0.001f, 0.001f, 0.001f, 0.061f], calls, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void ATimerAddedByAHandlerWaitsForTheNextFrameAndOnlyAnUnfinishedKillWarns()
    {
        int added = 0;
        Engine.Timer once = TimerManager.DoTimer(_ => TimerManager.DoTimer(_ => added++, 0, loop: true), 0);

        World.Step(0.01f);
        // The first timer has finished, but the one its handler added has not yet run, although
        // its duration is 0.
        Assert.Equal((0, true), (added, once.killed));
        World.Step(0.01f);
        Assert.Equal(1, added);

        // This timer has already run out, so killing it is silent; the unfinished one below gives
        // the only warning.
        TimerManager.KillTimer(once);
        Assert.Empty(log.Heard);
        Engine.Timer running = TimerManager.DoTimer(null, 1);
        TimerManager.KillTimer(running);
        Assert.Equal(["[LOG][W]:kill a not finished timer !"], log.Heard);
        // What remains is the looping timer added by the handler.
        Assert.Equal(1, TimerManager.Instance.Total);
    }

    [Fact]
    public void WaitsOfOneLengthAreShared()
    {
        Assert.Same(Yielder.GetWaitSeconds(1), Yielder.GetWaitSeconds(1));
        // Lengths as close as 1 and 1.0001 must not be merged into one wait.
        Assert.NotSame(Yielder.GetWaitSeconds(1), Yielder.GetWaitSeconds(1.0001f));
    }

    [Fact]
    public void SettingsStoreWhatTheyAnswer()
    {
        using var culture = new CommaCulture();
        Preferences.SetString("broken", "abc");
        Preferences.SetString("flag", "true");

        // A missing key gives its default and stores it. Text that is no number gives 0, not the
        // default 5, and the 0 replaces it. A readable flag is written back in the form "True".
        Assert.Equal(
            (0.5f, 0, true),
            (Settings.GetValue("new", 0.5f), Settings.GetValue("broken", 5), Settings.GetValue("flag", false))
        );
        Assert.Equal(
            ["0.5", "0", "True"],
            ((string[])["new", "broken", "flag"]).Select(key => Preferences.GetString(key))
        );

        var saved = new SettingData("deck");
        var loaded = new SettingData("deck");
        Assert.False(Settings.GetValue(ref loaded));
        saved.SetValue("speed", 4.5f);
        Settings.SetValue(saved);
        Assert.True(Settings.GetValue(ref loaded));
        // Reading a float entry as an int does not convert it: the answer is 0, and the error line
        // checked next comes from this read.
        Assert.Equal((4.5f, 0), (loaded.GetFloat("speed"), loaded.GetInt("speed")));
        Assert.Equal(["[LOG][E]:not correct type !"], log.Heard);
    }

    [Fact]
    public void ATextReadStoresOnlyWhatWasMissing()
    {
        Preferences.SetString("name", " kept as it is ");

        // Only the absent key takes its default; the text already stored keeps its outer spaces,
        // both in the answer and in the store.
        Assert.Equal(
            ("NONE", " kept as it is "),
            (Settings.GetValue("absent", "NONE"), Settings.GetLuaValue("name", "x"))
        );
        Assert.Equal(("NONE", " kept as it is "), (Preferences.GetString("absent"), Preferences.GetString("name")));

        // Without a name, the data is kept under the full name of its type. The read reports
        // false, yet the key exists afterwards.
        var unnamed = new SettingData();
        Assert.False(Settings.GetValue(ref unnamed));
        Assert.Equal((true, ""), (Preferences.Has("Engine.SettingData"), Preferences.GetString("Engine.SettingData")));
    }

    // As written by hand, or by a program that wrote numbers in the format of a culture with a decimal comma. Nothing
    // ever writes a thousands separator here, so a comma is never one.
    [Theory]
    [InlineData("0,5", 0.5f)]
    [InlineData("0.25", 0.25f)]
    [InlineData(" 1,0 ", 1f)]
    public void AStoredFractionIsReadWithItsDecimalPointOrComma(string stored, float read)
    {
        Preferences.SetString("level", stored);

        // The default 0.75 differs from all the stored values, so falling back to it would show.
        // The read also writes the number back in a form the invariant culture can parse.
        Assert.Equal(read, Settings.GetValue("level", 0.75f));
        Assert.Equal(
            read,
            float.Parse(Preferences.GetString("level"), System.Globalization.CultureInfo.InvariantCulture)
        );
    }

    [Fact]
    public void ServerClocksRunOnFromTheirLastSynchronisation()
    {
        // This clock is set in milliseconds and the date manager's in seconds.
        ServerTime.SetServerTime(50_000);
        DateManager.Instance.SyncServerTime(1000, 3);

        world.Run(2.9f);

        // The clock stands at 52.9 seconds: 7.1 are left until 60, cut to 7, and a moment already
        // past gives 0 instead of wrapping below zero.
        Assert.Equal((7ul, 0ul), (ServerTime.GetLeftSeconds(60_000), ServerTime.GetLeftSeconds(52_000)));
        Assert.Equal(1002, DateManager.Instance.GetCurrentTimeStamp());
        // The stamp 1000 shows as shortly after 08:16, although 3 was passed as the zone.
        Assert.Equal(8, DateManager.Instance.GetServerTime().Hour);
        // 1 June 2024 is a Saturday and the 2nd a Sunday, so the week turns between them and runs
        // through Saturday the 8th.
        Assert.False(DateManager.Instance.IsOnSameWeek(new(2024, 6, 1), new(2024, 6, 2)));
        Assert.True(DateManager.Instance.IsOnSameWeek(new(2024, 6, 2, 23, 0, 0), new(2024, 6, 8)));
    }

    // The frame clocks stand while the machine sleeps, but the server's runs on: an hour's sleep must not leave every
    // countdown an hour behind.
    [Fact]
    public void ServerClocksCountTheTimeTheMachineSlept()
    {
        double slept = 0;
        // The function reads the variable at each call, so changing it later stands for sleep
        // between two runs of the world.
        FrameTime.Slept = () => slept;
        ServerTime.SetServerTime(50_000);
        DateManager.Instance.SyncServerTime(1000, 8);
        world.Run(1);

        slept = 3600;
        world.Run(1);

        // 50 + 1 + 3600 + 1 gives 3652, and the other clock likewise gains 3602 over its 1000.
        Assert.Equal(
            (3652ul, 1000 + 3602L),
            (ServerTime.curServerTimeSeconds, DateManager.Instance.GetCurrentTimeStamp())
        );
        Assert.Equal(
            new DateTime(1970, 1, 1, 9, 16, 42),
            DateManager.Instance.GetServerTime(),
            TimeSpan.FromSeconds(0.1)
        );
    }

    [Fact]
    public void ASynchronisationBeyondTheCalendarIsRefusedAndChangesNothing()
    {
        DateManager.Instance.SyncServerTime(1000, 8);
        world.Run(1.5f);

        // A stamp in milliseconds where seconds belong lies some 50,000 years ahead.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateManager.Instance.SyncServerTime(1_700_000_000_000, 3));
        world.Run(1);

        // 1000 + 1.5 + 1 is 1002.5, cut to 1002. The offset still belongs to zone 8, so the
        // refused call left neither a new stamp nor its zone 3 behind.
        Assert.Equal(
            (1002, 8 * 3600),
            (DateManager.Instance.GetCurrentTimeStamp(), DateManager.Instance.mLocalTimeOffsetUtc)
        );
        Assert.Equal(
            new DateTime(1970, 1, 1, 8, 16, 42, 500),
            DateManager.Instance.GetServerTime(),
            TimeSpan.FromSeconds(0.1)
        );
    }

    // The last second of the calendar is a date a server may send; the clock then stops at the calendar's end instead
    // of failing every later read.
    [Fact]
    public void AClockSynchronisedAtTheCalendarsLastSecondStopsAtItsEnd()
    {
        DateTime lastSecond = new(9999, 12, 31, 23, 59, 59);
        // Counted from 08:00 because that is what this clock shows for stamp 0; the subtraction
        // gives the stamp whose shown time is the last second.
        long stamp = (long)(lastSecond - new DateTime(1970, 1, 1, 8, 0, 0)).TotalSeconds;
        DateManager.Instance.SyncServerTime(stamp, 8);
        world.Run(0.5f);
        Assert.Equal(lastSecond.AddSeconds(0.5), DateManager.Instance.GetServerTime(), TimeSpan.FromSeconds(0.1));

        world.Run(1);

        // After 1.5 seconds the shown date is held at the maximum, while the stamp, a plain count
        // of seconds, goes on by one.
        Assert.Equal(
            (DateTime.MaxValue, stamp + 1),
            (DateManager.Instance.GetServerTime(), DateManager.Instance.GetCurrentTimeStamp())
        );
    }

    // Dates are written as the player's culture writes them, but always counted in the common era: a system set to a
    // culture whose own calendar counts its years otherwise (Thai) or has other months (Saudi, Persian) reads the same day.
    [Theory]
    [InlineData("th-TH", "2026-12-31 23:59:59")]
    [InlineData("ar-SA", "2026-12-31 23:59:59")]
    [InlineData("fa-IR", "2026-12-31 23:59:59")]
    [InlineData("de-DE", "31.12.2026 23:59:59")]
    [InlineData("en-US", "12/31/2026 11:59:59 PM")]
    public void ADateIsReadInTheCommonEraWhateverTheCulture(string culture, string text)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), DateUtil.ParseDate(text));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is put
            // back even when the assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheEdgesOfARangeAreOutsideItAndStampsCountFromTheUniversalEpoch()
    {
        DateTime start = new(2024, 6, 1),
            end = new(2024, 6, 2);
        // Both bounds are exclusive; a single tick after the start is already inside.
        Assert.Equal(
            (false, false, true),
            (
                DateUtil.IsInDate(start, end, start),
                DateUtil.IsInDate(start, end, end),
                DateUtil.IsInDate(start, end, start.AddTicks(1))
            )
        );

        var secondDay = new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(
            (86400L, 86_400_000L),
            (DateUtil.DateTimeToTimeStamp(secondDay), DateUtil.DateTimeToLongTimeStamp(secondDay))
        );
        DateTime back = DateUtil.TimeStampToDateTime(86400);
        // The result is in local time, so it is compared after conversion to universal time and
        // holds in any time zone.
        Assert.Equal((DateTimeKind.Local, secondDay), (back.Kind, back.ToUniversalTime()));
    }

    /// <summary>
    /// Hours become milliseconds, and the refresh is at 05:00, given in seconds. From 4.5 to 28,
    /// which is 04:00 the next day, yesterday's refresh was passed but today's has not come, so the
    /// answer is false; at 30, 06:00, it has.
    /// </summary>
    [Theory]
    [InlineData(4, 6, true)]
    [InlineData(6, 28, false)]
    [InlineData(4.5, 28, false)]
    [InlineData(6, 30, true)]
    public void OnlyTheCurrentDaysRefreshCounts(double lastHour, double currentHour, bool refreshed) =>
        Assert.Equal(refreshed, DateUtil.InRangeDateTime(lastHour * 3.6e6, currentHour * 3.6e6, 5 * 3600));

    [Fact]
    public void TreesAreWalkedChildrenFirstThenFromTheLastSubtree()
    {
        SceneObject root = Template
            .Parse(
                """{ "children": [{ "name": "A", "children": [{ "name": "A1" }] }, { "name": "B", "children": [{ "name": "B1" }] }] }"""
            )
            .Instantiate();

        // Direct children come first, A and B, then the contents of B, and only then those of A.
        Assert.Equal(["A", "B", "B1", "A1"], root.Where().Select(found => found.Name));
        // Rejecting B also leaves out its child, though B1 itself would pass the test.
        Assert.Equal(["A", "A1"], root.WhereTree(found => found.Name != "B").Select(found => found.Name));
        // The path is split at dots and matched without regard to case.
        Assert.Equal("B1", root.FindGameObject2("b.b1")?.Name);
        Assert.Null(root.FindGameObject2("c.b1"));
    }

    [Fact]
    public void QualityIsClampedSavedAndToldOnlyWhenItChanges()
    {
        var agent = new SceneObject().AddComponent<Agent>();

        RenderManagement.Instance.SetQuality((RENDER_QALITY)9);
        RenderManagement.Instance.SetQuality(0);
        RenderManagement.Instance.SetQualityLevel((RENDER_QALITY)4);

        // The out-of-range 9 ends as HIGH and 0 as LOW. Only the first notice is forced, and the
        // last call adds none.
        Assert.Equal([(RENDER_QALITY.HIGH, true), (RENDER_QALITY.LOW, false)], agent.Shown);
        Assert.Equal(
            (1, 100, "1"),
            (Quality.Level, Quality.ShaderDetail, Preferences.GetString("_game_quality_level_"))
        );
    }

    [Fact]
    public void TheOnScreenLogKeepsTheLatestLinesAndOpensFromItsButton()
    {
        var tools = new SceneObject().AddComponent<GMTools>();
        tools.DebugGUI = true;
        // This logs 1001 lines, 0 to 1000; the text then starts at 1, so 1000 lines are kept and
        // the oldest is dropped.
        for (int line = 0; line <= 1000; line++)
            Debuger.Log("{0}", line);
        var list = tools.RequireComponent<DebugReporter>();
        Assert.StartsWith("[LOG][I]:1\n", list.GetLogContent());
        Assert.False(list.Enabled);

        Input.Queue.Click(Screen.Size - new Vector2(50, 30));
        // The queued click takes effect only as frames run.
        world.Step(3);

        Assert.True(list.Enabled);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ALineLoggedOnAnotherThreadWhileTheListIsReadIsShownAtTheNextLook()
    {
        var list = new SceneObject().AddComponent<DebugReporter>();
        for (int line = 0; line < 500; line++)
            list.Log($"line {line}");

        // Each time a line comes while the list's text is being joined, or not: the race is tried often enough to meet it.
        for (int round = 0; round < 2000; round++)
        {
            var writer = new Thread(() => list.Log($"last {round}"));
            writer.Start();
            // Reading throughout the writer's life gives the two a chance to overlap, and the
            // loop's end guarantees that the line has been logged before the check. Text joined
            // too early and then kept as current would lack it.
            while (writer.IsAlive)
                list.GetLogContent();
            Assert.EndsWith($"last {round}\n", list.GetLogContent());
        }
    }

    [Fact]
    public void StatisticsComeInOrderOfPriority()
    {
        var stats = new ReporterStats();
        stats.Reporter(() => "a longer line", 7);
        stats.Reporter(() => "fps", 0);

        // The entries were added in reverse, so the order comes from the priority. The size covers
        // the heading too: 3 rows, and 13 columns for the longest line.
        Assert.Equal(("tool_stats\nfps\na longer line\n", 3, 13), (stats.GetStats(), stats.row, stats.colu));
    }

    [Fact]
    public void DashesContinueAndGridsAreWoundAlike()
    {
        // One cell has four corners and two triangles, which share the edge from 1 to 2 and turn
        // the same way.
        Assert.Equal([0, 1, 2, 1, 3, 2], MeshUtil.GenerateMesh(null, 1, 1, 2, 1, 1).Mesh!.Indices.ToArray());

        var line = new DrawBeeline(null, 0);
        var curve = new DrawCurve(line, Color.Red, real: 1, imaginary: 3);
        Assert.Equal((Color.Red, Color.Clear), (curve.texture.GetPixel(64, 9), curve.texture.GetPixel(65, 9)));
        Assert.Equal(0.5f, line.Draw(Vector3.Zero, new Vector3(3, 0, 0), 1, 1, 0));
        // Halfway between -2 and -1 the noise is the mean of both hashes, which checks that the
        // lower neighbour is found correctly below zero.
        Assert.Equal((NoiseUtil.Hash(-2, 5) + NoiseUtil.Hash(-1, 5)) / 2, NoiseUtil.GetValue(-1.5f, 5), 1e-6f);
    }

    /// <summary>
    /// These sizes defeat a check done in 32 bits: 65536 squared wraps to 0, int.MaxValue times -2
    /// wraps to 2, and int.MaxValue + 1 turns negative.
    /// </summary>
    [Theory]
    [InlineData(1 << 16, 1 << 16)]
    [InlineData(int.MaxValue, 1)]
    [InlineData(1, int.MaxValue)]
    [InlineData(int.MaxValue, -2)]
    public void AGridTooLargeToDrawIsRefusedBeforeItIsMade(int rows, int columns)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshUtil.GenerateMesh(null, rows, columns, 1, 1, 1));
        Assert.Equal(1024 * 1024 * 6, MeshUtil.GenerateMesh(null, 1024, 1024, 1, 1, 1).Mesh!.Indices.Length);
    }

    // The bound is on the whole grid: a long strip of few vertices is made as it was asked for.
    [Theory]
    [InlineData(1, 100_000)]
    [InlineData(2048, 2048)]
    public void ALongOrLargeGridWithinTheBoundIsMade(int rows, int columns)
    {
        Mesh mesh = MeshUtil.GenerateMesh(null, rows, columns, 1, 1, 1).Mesh!;
        // Each direction has one more line of vertices than cells: 2048 by 2048 cells need 2049
        // squared, 4,198,401 vertices.
        Assert.Equal((rows + 1) * (columns + 1), mesh.Vertices.Length);
        Assert.Equal(rows * columns * 6, mesh.Indices.Length);
    }

    public void Dispose()
    {
        world.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Each hook adds its own word, so the string shows the order of a life, init, end, dispose, as
    /// well as any hook run twice or not at all.
    /// </summary>
    private sealed class Manager : MonoSingleton<Manager>
    {
        public string Calls { get; private set; } = "";

        public override void Dispose() => Calls += "dispose ";

        protected override void OnInit() => Calls += "init ";

        protected override void BeforeDestroy() => Calls += "end ";
    }

    private sealed class Other : MonoSingleton<Other>;

    /// <summary>
    /// Notes the quality in force at the moment of each notice, with the force flag, so that
    /// missing or extra notices show up in the list.
    /// </summary>
    private sealed class Agent : RenderAgent
    {
        public List<(RENDER_QALITY, bool)> Shown { get; } = [];

        public override void UpdateQuality(bool force) => Shown.Add((quality, force));

        public override void SetVisiable(bool visible) { }
    }
}
