using Lanes.Bench;
using Lanes.Client.Tests.Stranger;
using Lanes.Runtime;
using Xunit.Abstractions;

namespace Lanes.Client.Tests;

/// <summary>
/// The frames of a battle played from a server's frames, counted by bytes as the local battle's are: a frame between
/// two of the server's frames allocates at most 16 KB, and little comes back every frame.
/// </summary>
public sealed class OnlineFrameGarbageTests(ITestOutputHelper output) : IDisposable
{
    private const int UnitsPerLane = 60;

    // The server sends a frame every tenth of a second, and the game draws thirty a second.
    private const int FramesAServerFrame = 3;

    private readonly StrangerGame game = new();
    private int frame;
    private int executed;

    [Fact]
    public void A_crowded_battle_from_the_servers_frames_allocates_little_between_them_before_and_after_a_rejoin()
    {
        StrangerServer server = game.Server;
        game.Join(StrangerGame.ThreeLanes);
        var crowd = new Crowd(server.Battle!.BattleManage, UnitsPerLane);

        using var live = new FrameBytes().Measure(600, 600, () => game.Client.Step(), NoneExecuted, () => Send(crowd));
        output.WriteLine($"live: {live}; heartbeats {server.HeartbeatsAnswered}");

        server.Cut();
        game.Until(() => server.Logins == 2 && server.Asks == 2);
        game.Until(() => SceneObject.Find("notice_panel") is null);
        using var rejoined = new FrameBytes().Measure(
            300,
            600,
            () => game.Client.Step(),
            NoneExecuted,
            () => Send(crowd)
        );
        output.WriteLine($"rejoined: {rejoined}; heartbeats {server.HeartbeatsAnswered}");

        Assert.Null(server.Report);
        live.AssertAtMost(1536);
        rejoined.AssertAtMost(1536);
    }

    private static int Executed => BattleField.Instance!.Frames!.ServerFramesExecuted;

    /// <summary>One of the server's frames before every third of the game's.</summary>
    private void Send(Crowd crowd)
    {
        if (frame++ % FramesAServerFrame == 0)
        {
            crowd.TopUp();
            game.Server.Step();
            game.Pump();
        }
        executed = Executed;
    }

    private bool NoneExecuted() => Executed == executed;

    public void Dispose() => game.Dispose();
}
