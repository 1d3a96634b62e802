using System.Reflection;
using BattleManager;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Bench;
using Lanes.Client.Tests.Stranger;
using Lanes.Runtime;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The frames of a battle played from a server's frames, counted by bytes as the local battle's are: a frame between
/// two of the server's frames allocates at most 16 KB, and little comes back every frame.
/// </summary>
public sealed class OnlineFrameGarbageTests : IDisposable
{
    private const int ThreeLanes = 92;
    private const string Pace = "1000,4,10,3,500,20,,,1,50,0,99,1,0,0";
    private const int UnitsPerLane = 60;

    // The server sends a frame every tenth of a second, and the game draws thirty a second.
    private const int FramesAServerFrame = 3;

    private static readonly TestContent Content = new TestContent().Append(
        "sheets/battle_cfg.csv",
        $"{ThreeLanes},Short,2,{Pace}"
    );

    private static readonly FieldInfo LastExecuted = typeof(FrameSync).GetField(
        "_lastServerFrameEvent",
        BindingFlags.NonPublic | BindingFlags.Instance
    )!;

    private readonly ITestOutputHelper output;
    private readonly StrangerServer server = new();
    private readonly TestClient client;
    private int frame;

    public OnlineFrameGarbageTests(ITestOutputHelper output)
    {
        this.output = output;
        client = TestClient.Start(Content);
        client.Lua("State = require('GameLogic/FightLogic/State')");
        Until(() => SceneObject.Find("menu_panel") is not null);
        VerDataManager.Instance.SetGameConfigData(
            server.GameConfig.Split('\n').Select(line => line.Split('=')).ToDictionary(pair => pair[0], pair => pair[1])
        );
        client.Lua("require('Screens/Menu'):close(); require('Screens/Menu'):open()");
        client.Step(2);
        client.AllowError("there is no connection");
    }

    [Fact]
    public void A_crowded_battle_from_the_servers_frames_allocates_little_between_them_before_and_after_a_rejoin()
    {
        client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{ThreeLanes}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );
        Until(() => server.Asks > 0);
        server.Step();
        Until(() => SceneObject.Find("hud_panel") is not null && SceneObject.Find("curtain") is null);
        var crowd = new Crowd(server.Battle!.BattleManage, UnitsPerLane);

        using var live = new FrameBytes().Measure(600, 600, () => client.Step(), NoneExecuted, () => Send(crowd));
        output.WriteLine($"live: {live}; heartbeats {server.HeartbeatsAnswered}");

        server.Cut();
        Until(() => server.Logins == 2 && server.Asks == 2);
        Until(() => SceneObject.Find("notice_panel") is null);
        using var rejoined = new FrameBytes().Measure(300, 600, () => client.Step(), NoneExecuted, () => Send(crowd));
        output.WriteLine($"rejoined: {rejoined}; heartbeats {server.HeartbeatsAnswered}");

        Assert.Null(server.Report);
        live.AssertAtMost(1536);
        rejoined.AssertAtMost(1536);
    }

    private object? executed;

    /// <summary>One of the server's frames before every third of the game's.</summary>
    private void Send(Crowd crowd)
    {
        if (frame++ % FramesAServerFrame == 0)
        {
            crowd.TopUp();
            server.Step();
            Pump();
        }
        executed = LastExecuted.GetValue(BattleField.Instance!.Frames);
    }

    private bool NoneExecuted() => LastExecuted.GetValue(BattleField.Instance!.Frames) == executed;

    private void Pump()
    {
        int answered = server.HeartbeatsAnswered;
        server.Pump();
        if (server.HeartbeatsAnswered == answered)
            return;
        var receiver = ThreadNetWorkEventMediator.Instance;
        Assert.True(
            SpinWait.SpinUntil(() => receiver.CompRecvPing || !receiver.HasConnection, TimeSpan.FromSeconds(60)),
            "The heartbeat's answer was never taken."
        );
    }

    private void Until(Func<bool> condition)
    {
        int frames = 0;
        client.StepUntil(() =>
        {
            if (++frames > 40)
                Thread.Sleep(5);
            Pump();
            return condition();
        });
    }

    public void Dispose()
    {
        server.Dispose();
        client.Dispose();
    }
}
