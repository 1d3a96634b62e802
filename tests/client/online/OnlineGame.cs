using BattleManager;
using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>The sample game at its menu, configured for a battle host whose clock the test turns.</summary>
internal sealed class OnlineGame : IDisposable
{
    public const int ShortDuel = 91;
    public const int ShortThreeLanes = 92;
    public const int ShortDiamondDuel = 93;

    /// <summary>A short duel in which nobody has any gold before the first salary.</summary>
    public const int PennilessDuel = 94;

    private const int UnhurriedAfterFrames = 40;

    /// <summary>Three quick rounds with gold to spare.</summary>
    private const string Pace = "1000,4,10,3,500,20,,,1,50,0,99,1,0,0";
    private const string PennilessPace = "0,4,10,3,500,20,,,1,50,0,99,1,0,0";

    private static readonly TestContent Content = new TestContent().Append(
        "sheets/battle_cfg.csv",
        $"{ShortDuel},Short,1,{Pace}\n{ShortThreeLanes},Short,2,{Pace}\n{ShortDiamondDuel},Short,9,{Pace}\n"
            + $"{PennilessDuel},Penniless,1,{PennilessPace}"
    );

    private readonly Random previousRandom = CommonDef.Random;

    public OnlineGame()
    {
        Client = TestClient.Start(Content);
        Client.Lua("State = require('GameLogic/FightLogic/State')");
        Await("menu_panel");
        Assert.Null(SceneObject.Find("extras/online"));

        VerDataManager.Instance.SetGameConfigData(
            Host.GameConfig.Split('\n').Select(line => line.Split('=')).ToDictionary(pair => pair[0], pair => pair[1])
        );
        Client.Lua("require('Screens/Menu'):close(); require('Screens/Menu'):open()");
        Client.Step(2);

        // A line may break between a message and its answer.
        Client.AllowError("there is no connection");
    }

    public TestClient Client { get; }

    public BattleHost Host { get; set; } = new();

    /// <summary>A second host that <see cref="Until"/> lets answer too, as where the server's name has two.</summary>
    public BattleHost? Other { get; set; }

    public HostedBattle Battle => Host.Latest!;

    public Guest Guest => Battle.Guests[0];

    public Player Player => Battle.Simulation.GetPlayer(Guest.PlayerID)!;

    /// <summary>The title of the open notice.</summary>
    public static string? Notice => SceneObject.Find("notice_panel/window/ribbon/title")?.GetComponent<Text>()!.Content;

    public static string? NoticeText => SceneObject.Find("notice_panel/window/text")?.GetComponent<Text>()!.Content;

    /// <summary>The outcome that the battle's winner means for the guest.</summary>
    public string Outcome =>
        Battle.Report!.winner == (int)Player.MyGroup ? "victory"
        : Battle.Report.winner == (int)Player.EnemyGroup ? "defeat"
        : "draw";

    /// <summary>Runs the client and lets the host answer, while no battle time passes.</summary>
    public void Until(Func<bool> condition)
    {
        int frames = 0;
        Client.StepUntil(() =>
        {
            // The heartbeat counts frame time, which in a long wait must not outrun the sockets.
            if (++frames > UnhurriedAfterFrames)
                Thread.Sleep(5);
            Host.Listen();
            Other?.Listen();
            return condition();
        });
    }

    public void Await(string path)
    {
        Until(() => SceneObject.Find(path) is not null);
        Until(() => SceneObject.Find("curtain") is null);
    }

    public void Click(params string[] paths)
    {
        foreach (string path in paths)
        {
            Client.Run(0.3f);
            Client.Click(path);
        }
    }

    /// <summary>Asks for a battle against the computer, and waits until its first frame can be sent.</summary>
    public void Join(int battleID) =>
        Enter(() =>
            Client.Lua(
                $$"""
                local wish = { name = "duel", battleID = {{battleID}}, againstComputer = true }
                require("Online/Session").join(require("GameLogic/Battles").setup(wish))
                """
            )
        );

    public void Enter(Action ask)
    {
        HostedBattle? before = Host.Latest;
        ask();
        Until(() => Host.Latest != before);
        Until(() =>
        {
            Host.Step();
            return Battle.Simulation.FrameCount > 0;
        });
        Await("hud_panel");
    }

    /// <summary>Waits until the client shows the frame that the host is at.</summary>
    // The clock alone stands still while the battle prepares, so the client must also have executed every frame that
    // the server has made.
    public void CatchUp()
    {
        int frames = Battle.Simulation.FrameCount;
        int steps = Math.Max(frames - Battle.Simulation.PrepareTime * 10, 0);
        Until(() =>
            Battle.Report is null
                ? Notice is null
                    && BattleField.Instance?.Frames is { HasExecutedAll: true } taken
                    && taken.NewestFrame == frames
                    && Client.Eval<int>("math.floor(State.time * 10 + 0.5)") == steps
                : Client.Eval<bool>("State.outcome ~= nil")
        );
    }

    public void Dispose()
    {
        (CommonDef.Random, VerDataManager.VideoUrl) = (previousRandom, "");
        Host.Dispose();
        Other?.Dispose();
        Client.Dispose();
    }
}
