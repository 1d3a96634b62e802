using Engine;

namespace Game.Launcher;

/// <summary>One step of the launch. It begins when the step before it completes, and may wait for others.</summary>
public abstract class LauncherNodeBase
{
    protected const string LogTag = "登录流程";

    private readonly Dictionary<int, Action> listWaiteCompAction = [];

    public eLauncherNodeState State { get; set; }

    /// <summary>The step's <see cref="eLauncherNodeType"/>.</summary>
    public abstract int Type { get; }

    protected static LauncherNodeManager Launcher => LauncherNodeManager.Instance;

    protected static VerDataManager Versions => VerDataManager.Instance;

    public virtual void Begin() => SetState(eLauncherNodeState.Begin);

    public virtual void Executing() => SetState(eLauncherNodeState.Executing);

    /// <summary>Has the launch panel call <see cref="Reconnect"/> when the network is back.</summary>
    public virtual void Disconnect(bool showUIRotate)
    {
        SetState(eLauncherNodeState.Disconnect);
        LaunchCommands.AwaitNetwork(showUIRotate, () => LauncherNodeManager.Guarded(Reconnect));
    }

    public virtual void Reconnect() => SetState(eLauncherNodeState.Reconnect);

    /// <summary>The next steps begin before the waiting ones are told.</summary>
    public virtual void Comp()
    {
        SetState(eLauncherNodeState.Comp);
        Launcher.NextNode(Type);
        Launcher.CompCheck(Type);
    }

    public virtual void InvokWaiteComp(int compType)
    {
        if (!listWaiteCompAction.TryGetValue(compType, out Action? action))
            return;

        Debuger.AddCacheLog($"执行等待完成的Node，curtype={Type},compType={compType}");
        action();
    }

    public void SetState(eLauncherNodeState state)
    {
        State = state;
        Debuger.AddCacheLog($"当前登录结点 type = {Type}, state = {state}", LogTag);
    }

    /// <summary>Runs the action when that step completes, or now if it has. The wait tree must list this step under it.</summary>
    public void AddWaiteEvent(int type, Action? action)
    {
        if (action is null)
            return;

        var awaited = (eLauncherNodeType)type;
        if (IsComplete(awaited))
        {
            action();
            return;
        }
        if (!listWaiteCompAction.TryAdd(type, action))
            Debuger.LogError("重复添加登录结点,type={0},waiteType={1}", Type, awaited);
        Debuger.AddCacheLog($"当前登录结点 type = {Type}, listenType={awaited}, state = {State}", LogTag);
    }

    protected static bool IsComplete(eLauncherNodeType step) =>
        Launcher.GetNodeState((int)step) == eLauncherNodeState.Comp;

    protected void WaitFor(eLauncherNodeType step, Action action) => AddWaiteEvent((int)step, action);
}
