/*
 * Checks the launcher's step graph by running small graphs and comparing what happened with an
 * expected sequence. The first test links recording steps through the shared node manager,
 * completes one, and reads the order from a list that the steps and their wait actions both write
 * to. The second builds its steps in Lua and looks at their states and data from C#. Steps must be
 * registered with the manager before they are linked or looked up.
 */
using Game.Launcher;

namespace Lanes.Client.Tests;

// The rules by which a launch script's graph of steps runs: the order in which a completion reaches the steps after it,
// and how a wait meets a step that completed before it, or is given twice.
public sealed class LauncherStepGraphTests
{
    private readonly List<string> heard = [];

    [Fact]
    public void ACompletionBeginsTheNextStepsBeforeItTellsTheWaitingOnes()
    {
        using var client = TestClient.StartBare().AllowError("重复添加登录结点");
        LauncherNodeManager manager = LauncherNodeManager.Instance;
        int first = AddStep(manager);
        int next = AddStep(manager);
        int waiting = AddStep(manager);
        int late = AddStep(manager);
        manager.BindNextNodeTree(first, next);
        manager.BindWaitNodeTree(first, waiting);
        manager.BindWaitNodeTree(first, late);
        // Begun before the first step completes, since a waiting step that has not begun is not
        // told.
        manager.GetNode(waiting)!.Begin();
        manager.GetNode(waiting)!.AddWaiteEvent(first, () => heard.Add("first action"));
        // A second action for the same awaited step is refused with an error: the expected list
        // holds only "first action".
        manager.GetNode(waiting)!.AddWaiteEvent(first, () => heard.Add("second action"));

        manager.GetNode(first)!.Begin();
        manager.GetNode(first)!.Comp();
        // A step that had not begun was passed over; its wait, once it has begun, is met at once and kept nowhere.
        manager.GetNode(late)!.Begin();
        manager.GetNode(late)!.AddWaiteEvent(first, () => heard.Add("late action"));
        // Telling the step by hand shows that the action was not stored: otherwise "late action"
        // would be heard a second time, after this call's own entry.
        manager.GetNode(late)!.InvokWaiteComp(first);

        Assert.Equal(
            [
                $"begins {waiting}",
                $"begins {first}",
                $"begins {next}",
                $"{waiting} told of {first}",
                "first action",
                $"begins {late}",
                "late action",
                $"{late} told of {first}",
            ],
            heard
        );
        Assert.Single(client.Errors, error => error.Contains($"重复添加登录结点,type={waiting},"));
    }

    [Fact]
    public void AScriptStepWithoutATableCompletesAsItBeginsAndOneWithoutBeginWaitsForTheScript()
    {
        using var client = TestClient.StartBare();
        // The steps are Lua globals, so the later call to LuaComp can still reach the quiet one.
        client.Lua(
            """
            local manager = Client.Game.Launcher.LauncherNodeManager.Instance
            bare = Client.Game.Launcher.LuaLauncherNode(11, nil)
            quiet = Client.Game.Launcher.LuaLauncherNode(12, { Data = { svrVer = 4 } })
            manager:AddListNode(bare)
            manager:AddListNode(quiet)
            bare:Begin()
            quiet:Begin()
            """
        );
        LauncherNodeManager manager = LauncherNodeManager.Instance;
        var quiet = (LuaLauncherNode)manager.GetNode(12)!;

        // A key missing from the script's Data, here localVer, reads as 0.
        Assert.Equal(
            (eLauncherNodeState.Comp, eLauncherNodeState.Begin, 4, 0),
            (manager.GetNodeState(11), quiet.State, quiet.GetData<int>("svrVer"), quiet.GetData<int>("localVer"))
        );
        client.Lua("quiet:LuaComp()");
        Assert.Equal(eLauncherNodeState.Comp, manager.GetNodeState(12));
        Assert.Equal((null, null), (manager.GetNode(13), manager.GetNode(-1)));
    }

    /// <summary>
    /// Registers the step before returning, so the next call finds that slot taken and picks
    /// another number.
    /// </summary>
    private int AddStep(LauncherNodeManager manager)
    {
        // The next free slot, after the game's own steps.
        int number = Enumerable.Range((int)eLauncherNodeType.Max, 100).First(slot => manager.GetNode(slot) is null);
        manager.AddListNode(new HeardStep(number, heard));
        return number;
    }

    private sealed class HeardStep(int number, List<string> heard) : LauncherNodeBase
    {
        public override int Type => number;

        public override void Begin()
        {
            heard.Add($"begins {number}");
            base.Begin();
        }

        public override void InvokWaiteComp(int compType)
        {
            // Recorded before the base call, which runs the stored action, so "told of" precedes
            // "first action".
            heard.Add($"{number} told of {compType}");
            base.InvokWaiteComp(compType);
        }
    }
}
