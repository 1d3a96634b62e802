using Game.Launcher;
using Lanes.Peers;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

// A launcher step that throws: the start ends on it and the launch screen says so, where it waited for good.
public sealed class LauncherStepFailureTests
{
    private const string Told = "The game's files could not start. The log has the details.";

    [Theory]
    [InlineData("as the graph is built", "LuaLaunch.lua", "manager:InitNodeTree()", "error('no tree')")]
    [InlineData("as it begins", "VersionStep.lua", "if Client.AppConst.AmsUrl", "error('no versions') if false")]
    [InlineData(
        "as the network comes back",
        "VersionStep.lua",
        "step.Reconnect = request",
        "function step.Reconnect() error('no versions') end"
    )]
    [InlineData(
        "as the version service answers",
        "VersionStep.lua",
        "local reply = json.decode(body)",
        "error('no versions')"
    )]
    public void AScriptStepThatThrowsEndsTheStartAndTheLaunchScreenSaysSo(
        string when,
        string script,
        string line,
        string replacement
    )
    {
        string path = $"launch/{script}";
        string text = File.ReadAllText(Checkout.PathOf($"content/{path}"));
        Assert.Contains(line, text);
        using var server = new GameServices();
        var content = new TestContent()
            .WithMain()
            .With(path, text.Replace(line, replacement))
            .With("game_config.txt", $"ams_url={server.Url}");
        using var client = new TestClient(content).AllowError("no ");
        client.Device.Reachability = Reachability.None;

        // The network comes back only once the version step waits for it, however long the start takes to get there.
        client.Launch();
        client.StepUntil(() =>
            GameEngine.Instance.StartupFailure is not null
            || LauncherNodeManager.Instance.GetNodeState((int)eLauncherNodeType.RequestVer)
                == eLauncherNodeState.Disconnect
        );
        client.Device.Reachability = Reachability.LocalNetwork;
        client.StepUntil(() => GameEngine.Instance.StartupFailure is not null);
        client.Step(5);

        Assert.False(GameEngine.Instance.mIsRunning, when);
        Assert.Contains(Told, SceneObject.Find("txtContent")!.GetComponent<Text>()!.Content.Split('\n'));
    }

    // A launch script of its own: the script's step in slot 1 completes and then throws, and the enter-game step that
    // follows it waits for the unpacking as well. Whether the unpacking begins after the script's step or before it,
    // and so whether the flow has handed over to the game before the error comes, is the row's.
    private const string CompletesAndThrows = """
        local Launcher = Client.Game.Launcher
        LuaLaunch = {}
        function LuaLaunch.InitTree()
            local manager = Launcher.LauncherNodeManager.Instance
            local step = {}
            local node = Launcher.LuaLauncherNode(1, step)
            function step.Begin()
                node:LuaComp()
                error('thrown after completing')
            end
            manager:AddListNode(nil)
            manager:AddListNode(node)
            manager:AddListNode(Launcher.GameConfig())
            manager:AddListNode(Launcher.LuaLauncherNode(3, nil))
            manager:AddListNode(Launcher.LuaLauncherNode(4, nil))
            manager:AddListNode(Launcher.Uncompress())
            for slot = 6, 9 do
                manager:AddListNode(Launcher.LuaLauncherNode(slot, nil))
            end
            manager:AddListNode(Launcher.EnterGame())
            manager:BindNextNodeTree(0, 2)
            ORDER
            manager:BindNextNodeTree(1, 10)
            manager:BindWaitNodeTree(1, 10)
            manager:BindWaitNodeTree(5, 10)
            manager:NextNode(0)
        end
        """;

    [Theory]
    [InlineData(
        "the game was handed over before the error",
        "manager:BindNextNodeTree(2, 5) manager:BindNextNodeTree(5, 1)",
        true
    )]
    [InlineData(
        "the error came before the hand-over",
        "manager:BindNextNodeTree(2, 1) manager:BindNextNodeTree(2, 5)",
        false
    )]
    public void AScriptStepThatCompletesAndThenThrowsEitherStartsTheGameOrStopsTheStartNeverBoth(
        string when,
        string order,
        bool gameStarts
    )
    {
        string script = CompletesAndThrows.Replace("ORDER", order);
        var content = new TestContent().WithMain().With("launch/LuaLaunch.lua", script);
        using var client = new TestClient(content).AllowError("thrown after completing");

        client.Launch();
        client.StepUntil(() =>
            LauncherNodeManager.Instance.GetNodeState((int)eLauncherNodeType.Uncompress) == eLauncherNodeState.Comp
        );
        // As long as a start takes to bring the game up once the launcher hands over.
        client.Run(5);

        Assert.True(gameStarts == GameEngine.Instance.mIsRunning, when);
        if (gameStarts)
        {
            // Nothing of the start is left to fail: a box would stand over a running game.
            Assert.Null(GameEngine.Instance.StartupFailure);
        }
        else
        {
            Assert.NotNull(GameEngine.Instance.StartupFailure);
            Assert.Contains(Told, SceneObject.Find("txtContent")!.GetComponent<Text>()!.Content.Split('\n'));
        }
    }
}
