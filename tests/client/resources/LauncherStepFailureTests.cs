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
}
