/*
 * Plays a seeded duel out on autopilot, then opens its replay from the menu and measures what
 * client steps allocate once the loading notice has gone.
 */
using BattleManager;
using Lanes.Bench;
using NetworkLib;
using Xunit.Abstractions;
using static Lanes.Client.Tests.OnlineGame;

namespace Lanes.Client.Tests;

/// <summary>A replay's frames, counted by bytes as a battle's are: those between the recorded frames allocate little.</summary>
public sealed class ReplayFrameGarbageTests(ITestOutputHelper output) : IDisposable
{
    private readonly OnlineGame game = new();
    /// <summary>
    /// The value of Executed when the measurement last stored it.
    /// </summary>
    private int executed;

    [Fact]
    public void A_replays_frames_between_the_recorded_ones_allocate_little()
    {
        CommonDef.Seed(1);
        game.Join(ShortDuel);
        var pilot = new Autopilot(game.Battle.Holder, game.Player);
        while (game.Battle.Report is null)
        {
            pilot.Act();
            game.Host.Step();
        }
        game.Await("result_panel");
        game.Until(() => NetworkMgr.Instance.network is null);
        game.Click("result_panel/window/menu");
        game.Await("menu_panel");
        game.Click("extras/online", "online_panel/window/battles/replay");
        game.Await("hud_panel");
        game.Until(() => Notice is null);

        // The condition tells steps that played no recorded frame: with executed at 40, a step
        // that takes Executed to 41 makes it false until the last callback stores 41.
        using var bytes = new FrameBytes().Measure(
            150,
            450,
            () => game.Client.Step(),
            () => Executed == executed,
            () => executed = Executed
        );
        // Written before the assertions, so a failing run still shows its figures.
        output.WriteLine($"replay: {bytes}; ended {game.Client.Eval<bool>("State.outcome ~= nil")}");
        Assert.False(game.Client.Eval<bool>("State.outcome ~= nil"), "The replay ended while its frames were counted.");
        bytes.AssertAtMost(1536);
    }

    /// <summary>
    /// Throws until the battle field and its Frames exist, so read it only once the replay is up.
    /// </summary>
    private static int Executed => BattleField.Instance!.Frames!.ServerFramesExecuted;

    public void Dispose() => game.Dispose();
}
