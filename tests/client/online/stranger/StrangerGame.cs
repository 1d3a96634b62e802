using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// The game at its menu with a stranger server to play against: the server's settings taken, and the ways to join a
/// battle and to step the game while the server's answers reach it.
/// </summary>
internal sealed class StrangerGame : IDisposable
{
    public const int Duel = 91;
    public const int ThreeLanes = 92;
    private const string Pace = "1000,4,10,3,500,20,,,1,50,0,99,1,0,0";

    private static readonly TestContent Content = new TestContent().Append(
        "sheets/battle_cfg.csv",
        $"{Duel},Short,1,{Pace}\n{ThreeLanes},Short,2,{Pace}"
    );

    public StrangerGame()
    {
        Client = TestClient.Start(Content);
        Client.Lua("State = require('GameLogic/FightLogic/State')");
        Until(() => SceneObject.Find("menu_panel") is not null);
        VerDataManager.Instance.SetGameConfigData(
            Server.GameConfig.Split('\n').Select(line => line.Split('=')).ToDictionary(pair => pair[0], pair => pair[1])
        );
        Client.Lua("require('Screens/Menu'):close(); require('Screens/Menu'):open()");
        Client.Step(2);
        Client.AllowError("there is no connection");
    }

    public StrangerServer Server { get; } = new();

    public TestClient Client { get; }

    public void Ask(int battleID) =>
        Client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{battleID}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );

    public void Join(int battleID)
    {
        Ask(battleID);
        Until(() => Server.Asks > 0);
        Server.Step();
        Until(() => SceneObject.Find("hud_panel") is not null && SceneObject.Find("curtain") is null);
    }

    // The game's time here runs far ahead of real time: a second of it is thirty steps of a few milliseconds, and the
    // client's receiver is a thread of its own, which a busy machine may keep waiting longer. A heartbeat's answer is
    // therefore taken before the game goes on, as a line that answers within the second has it, or four missed in a row
    // would reconnect a client that the server answered. Whatever came before the answer is taken by then too.
    public void Pump()
    {
        int answered = Server.HeartbeatsAnswered;
        Server.Pump();
        if (Server.HeartbeatsAnswered == answered)
            return;
        var receiver = ThreadNetWorkEventMediator.Instance;
        Assert.True(
            SpinWait.SpinUntil(() => receiver.CompRecvPing || !receiver.HasConnection, TimeSpan.FromSeconds(60)),
            $"The heartbeat's answer was never taken; logins {Server.Logins}; log: {LogEnd()}"
        );
    }

    // What the server sent reaches the game only through the client's receiver: the line goes, or the game sleeps, once
    // every message is taken.
    public void UntilAllIsReceived()
    {
        var receiver = ThreadNetWorkEventMediator.Instance;
        Assert.True(
            SpinWait.SpinUntil(() => receiver.ReceivedBytes == Server.QueuedBytesSent, TimeSpan.FromSeconds(60)),
            $"received {receiver.ReceivedBytes} of {Server.QueuedBytesSent} bytes; logins {Server.Logins}; log: {LogEnd()}"
        );
    }

    public string LogEnd() => string.Join(" | ", Client.Log.TakeLast(15));

    /// <summary>Steps the game, answering the server as it goes, until the condition holds.</summary>
    public void Until(Func<bool> condition)
    {
        int frames = 0;
        Client.StepUntil(() =>
        {
            if (++frames > 40)
                Thread.Sleep(5);
            Pump();
            return condition();
        });
    }

    public void Dispose()
    {
        Server.Dispose();
        Client.Dispose();
    }
}
