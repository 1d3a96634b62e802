using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.ThreadModule;
using Engine.UIFrame;
using Game.Component;
using Game.Launcher;
using GameGuide;
using Lanes.Base;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client.Tests;

/// <summary>
/// What measures a span of real time by its start and the present: the frame rate's count, the guide's typing, the
/// line's traffic figures, the web requests' pause for the network, the download's speed and the statistics' memory line. A float of the seconds since start-up tells moments a day into the run apart only to 1/128 s,
/// and a month into it only to a quarter of a second, so none of them may take the span as a difference of two floats.
/// </summary>
public sealed class LongRunSpanTests : IDisposable
{
    private const float Frame = 1f / 60;
    private const float LettersPerSecond = 23.7f;
    private const long SentBytes = 3001;

    private readonly HeadlessWorld world = new();

    public LongRunSpanTests() => Singletons.ForgetAll();

    [Theory]
    [InlineData(0)]
    [InlineData(24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void SpansFollowTheTimeSinceTheyBeganHoweverLongTheGameHasRun(int uptime)
    {
        World.Step(uptime);
        World.Step(Frame);

        RenderManagement rendering = RenderManagement.Instance;
        rendering.ResetSettingParams();

        var line = new SceneObject("Line").AddComponent<Text>().SceneObject;
        var typing = new GuideTextAnimPlayableClip
        {
            mType = GuideTextAnimPlayableClip.eTextType.Dynamic,
            text = new string('x', 200),
            showCountByFram = LettersPerSecond,
            adaptive = false,
        }.CreateBehaviour();
        typing.OnFrame(line);

        ThreadNetWorkEventMediator traffic = ThreadNetWorkEventMediator.Instance;
        traffic.GetBytes();
        traffic.Send((int)SentBytes);

        // The frame rate is measured whenever a second has passed since its last measure, over the frames between; the
        // traffic once more than two have passed since it was first read.
        float fps = MathF.Round(rendering.fps, 3);
        (double measured, int counted, long sentPerSecond) = (0, 0, 0);
        for (int frame = 1; frame <= 150; frame++)
        {
            World.Step(Frame);
            typing.OnFrame(line);
            string figures = traffic.GetBytes();

            double since = frame * (double)Frame;
            counted++;
            if (since - measured + FrameTime.Tolerance >= 1)
                (fps, measured, counted) = (MathF.Round(counted / (float)(since - measured), 3), since, 0);
            if (sentPerSecond == 0 && since > 2 + FrameTime.Tolerance)
                sentPerSecond = (long)(SentBytes / since);
            Assert.Equal(
                ((int)((float)since * LettersPerSecond), fps, sentPerSecond),
                (line.GetComponent<Text>()!.Content.Length, MathF.Round(rendering.fps, 3), SentNow(figures))
            );
        }
    }

    public static TheoryData<string, int> GameTimeRows()
    {
        var rows = new TheoryData<string, int>();
        foreach (string what in (string[])["double click", "press", "effect", "corpse"])
        foreach (int uptime in (int[])[0, 24 * 3600, 30 * 24 * 3600])
            rows.Add(what, uptime);
        return rows;
    }

    // What waits on a span of game time from a moment it keeps: a second click within a second of the first is a double
    // click, a held card is pressed after 0.2 s, an effect of half a second ends after it, and a corpse lies for two.
    // Each is asked after every frame whether its span is over, a frame being a thirtieth of a second: thirty of them
    // make a second, not a float's sum of thirty thirtieths more, at the start of the run as after a month.
    [Theory]
    [MemberData(nameof(GameTimeRows))]
    public void GameTimeSpansFollowTheTimeSinceTheyBeganHoweverLongTheGameHasRun(string what, int uptime)
    {
        using var lua = new LuaEnv();
        LuaFunction Heard(string name) => (LuaFunction)lua.DoString($"return function() {name} = true end")[0]!;
        bool WasHeard(string name) => lua.DoString($"local heard = {name}; {name} = nil; return heard")[0] is true;

        using BattleScene? battle = what == "corpse" ? new BattleScene() : null;
        UnitRole? unit = battle?.Spawn(1, BattleScene.Us, 0);
        Action step = battle is null ? () => World.Step(HeadlessWorld.FrameLength) : () => battle.Client.Step();

        const int Frames = 75;
        var clicked = new LuaDragoutOrDoubleClickHandler[Frames + 1];
        for (int i = 0; i < clicked.Length && what == "double click"; i++)
        {
            clicked[i] = new SceneObject("Card").AddComponent<LuaDragoutOrDoubleClickHandler>();
            clicked[i].RegistEvent(null, null, Heard("taken"), drag: false, doubleClick: true);
        }
        LuaDragHandler held = new SceneObject("Spell").AddComponent<LuaDragHandler>();
        held.PressCallback = Heard("pressed");
        DestroyForTime effect = new SceneObject("Effect").AddComponent<DestroyForTime>();
        effect.time = float.PositiveInfinity;
        step();
        FrameTime.RunOn(uptime);
        step();

        double began = FrameTime.PreciseNow;
        bool ended = false;
        (double limit, bool atLimit) = what switch
        {
            "double click" => (1, false),
            "press" => (0.2, false),
            "effect" => (0.5, false),
            _ => (2d, true),
        };
        Func<int, bool> isOver = what switch
        {
            "double click" => frame =>
            {
                clicked[frame].OnPointerClick(new PointerEvent());
                return !WasHeard("taken");
            },
            "press" => _ => WasHeard("pressed"),
            "effect" => _ => ended,
            _ => _ => unit!.CanRecycled(),
        };
        foreach (LuaDragoutOrDoubleClickHandler first in clicked.Where(handler => handler is not null))
            first.OnPointerClick(new PointerEvent());
        held.OnPointerDown(new PointerEvent());
        effect.time = 0.5f;
        effect.Reset();
        effect.SetDestroyCallBack(_ => ended = true);
        unit?.OnDead();

        bool heard = false;
        for (int frame = 1; frame <= Frames && !heard; frame++)
        {
            step();
            double since = FrameTime.PreciseNow - began;
            heard = isOver(frame);
            bool over = atLimit ? since + FrameTime.Tolerance >= limit : since > limit + FrameTime.Tolerance;
            Assert.True(heard == over, $"{what} after {since:R} s: {heard}");
        }
        Assert.True(heard);
    }

    public static TheoryData<int> Uptimes() => [0, 24 * 3600, 30 * 24 * 3600];

    // A network error of a form that asks for it holds back every answer until the network is reachable, and the
    // network is looked at once a second has passed since the pause began: then the form is sent again.
    [Theory]
    [MemberData(nameof(Uptimes))]
    public void TheWebPauseLooksAtTheNetworkASecondOnHoweverLongTheGameHasRun(int uptime)
    {
        world.Step();
        FrameTime.RunOn(uptime);
        world.Step();

        double began = double.NaN;
        var report = new TesselWebRequestData(WebServer.DeadUrl, maxFailCount: 2, reconnect: true)
        {
            data = new WWWFormData([], []),
        };
        WebRequest.Instance.SendMessage(report, null, _ => began = FrameTime.PreciseRealNow);
        WebCall? failed = report.webRequest;

        // The refusal is awaited before the next frame, so that the pause begins on a frame known beforehand: where it
        // falls among the quarters of a second that a float tells a month into the run decides how early it would end.
        Assert.True(SpinWait.SpinUntil(() => failed?.IsDone != false, TimeSpan.FromSeconds(60)));
        world.Step();
        Assert.False(double.IsNaN(began));

        bool sentAgain = false;
        for (int frame = 1; frame <= 45 && !sentAgain; frame++)
        {
            world.Step();
            double since = FrameTime.PreciseRealNow - began;
            sentAgain = !ReferenceEquals(report.webRequest, failed);
            Assert.True(sentAgain == since + FrameTime.Tolerance >= 1, $"sent again after {since:R} s: {sentAgain}");
        }
        Assert.True(sentAgain);
    }

    // The download's speed is the bytes of its first frame over that frame's length, and then, once more than two
    // seconds have passed since the last measure, the bytes since then over the seconds since then.
    [Theory]
    [MemberData(nameof(Uptimes))]
    public void TheDownloadsSpeedIsTakenOverTheSecondsSinceItsLastMeasureHoweverLongTheGameHasRun(int uptime)
    {
        const long BytesAFrame = 1000;
        using var client = new TestClient();
        client.Step();
        FrameTime.RunOn(uptime);
        client.Step();
        List<long> shown = [];
        CommandCenter.Instance.RegisterGameCommand(GameCommand.LauncherProgress, args => shown.Add(args!.ReadInt64(6)));

        var step = new DownDiffFile();
        step.Executing();
        double measured = FrameTime.PreciseRealNow;
        (long counted, long speed) = (0, 0);
        for (int frame = 1; frame <= 150; frame++)
        {
            client.Step();
            step.Progress(0, frame * BytesAFrame);

            double since = FrameTime.PreciseRealNow - measured;
            counted += BytesAFrame;
            if (speed == 0)
                speed = (long)(counted / HeadlessWorld.FrameLength);
            if (since > 2 + FrameTime.Tolerance)
                (speed, counted, measured) = ((long)(counted / (float)since), 0, FrameTime.PreciseRealNow);
            Assert.Equal((frame, speed), (frame, shown[^1]));
        }
    }

    // The statistics' memory line is read again once two seconds have passed since it was last read, and each reading
    // asks the scripts for theirs, which a world without scripts tells as an error.
    [Theory]
    [MemberData(nameof(Uptimes))]
    public void TheMemoryLineIsReadEveryTwoSecondsHoweverLongTheGameHasRun(int uptime)
    {
        const string Read = "The scripts' memory cannot be read.";
        world.Step();
        FrameTime.RunOn(uptime);
        world.Step();
        int reads = 0;
        LogDelegate count = message => reads += message.Contains(Read) ? 1 : 0;
        Debuger.LogDelegate += count;
        try
        {
            // The last reading is taken as made at the start, so the first is two seconds into the run.
            (double measured, int expected) = (0, 0);
            for (int frame = 0; frame <= 150; frame++)
            {
                world.Step(frame == 0 ? 0 : 1);
                PerfData.Instance.GetMemeroy();
                double since = FrameTime.PreciseRealNow - measured;
                if (since + FrameTime.Tolerance >= 2)
                    (expected, measured) = (expected + 1, FrameTime.PreciseRealNow);
                Assert.True(expected == reads, $"{reads} readings after {since:R} s");
            }
        }
        finally
        {
            Debuger.LogDelegate -= count;
        }
    }

    // The scene rig throws a pan on at its end, unless a zoom of the wheel ended within a tenth of a second before: the
    // camera then stays where the mouse left it. The releases come one to six frames after a zoom's end, from before a
    // tenth to after it, fifteen times over, each round a frame later than the last, so that they fall at every place
    // among the sixteenths of a second that a float of the seconds tells apart a week into the run.
    [Theory]
    [InlineData(0)]
    [InlineData(7 * 24 * 3600)]
    [InlineData(30 * 24 * 3600)]
    public void APanGlidesOnlyPastATenthOfASecondAfterAZoomHoweverLongTheGameHasRun(int uptime)
    {
        TypeCatalog.Register(typeof(ControllerObject).Assembly);
        Transform rig = Template
            .Parse(
                """
                { "children": [
                  { "position": [0, 30, 0], "rotation": [90, 0, 0], "Camera": { "fieldOfView": 36 }, "MouseController": {},
                    "ControllerObject": { "platformController": "." } },
                  { "layer": "terrain", "BoxCollider": { "size": [2000, 0.01, 2000] } } ] }
                """
            )
            .Instantiate()
            .GetComponentInChildren<Camera>()!
            .Transform;
        var middle = new Vector2(600, 400);
        world.Step();
        FrameTime.RunOn(uptime);
        world.Step();

        for (int release = 0; release < 90; release++)
        {
            int frames = 1 + release % 6;
            if (frames == 1)
                world.Step();
            Input.Queue.MoveMouse(middle);
            Input.Queue.SetButton(MouseButton.Left, down: true);
            world.Step();
            for (int step = 1; step <= 2; step++)
            {
                Input.Queue.MoveMouse(middle + new Vector2(50 * step, 0));
                world.Step();
            }
            // A zoom stops the pan; the wheel is at rest again on the next frame, where the zoom ends.
            Input.Queue.Scroll(new(0, 1));
            world.Step(2);
            double zoomed = FrameTime.PreciseNow;
            world.Step(frames - 1);

            Vector3 held = rig.Position;
            Input.Queue.MoveMouse(middle + new Vector2(150, 0));
            Input.Queue.SetButton(MouseButton.Left, down: false);
            world.Step();
            double since = FrameTime.PreciseNow - zoomed;
            bool glided = rig.Position != held;
            Assert.True(glided == since > 0.1 + FrameTime.Tolerance, $"released {since:R} s after a zoom: {glided}");
        }
    }

    public void Dispose() => world.Dispose();

    private static long SentNow(string figures) =>
        long.Parse(Regex.Match(figures, @"S=(\d+)$").Groups[1].Value, CultureInfo.InvariantCulture);
}
