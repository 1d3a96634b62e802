using Lanes.Client;
using Lanes.Scripting;

namespace Game.Launcher;

/// <summary>
/// A step whose behaviour is a table of the launch script: its functions "Begin", "Reconnect" and "InvokWaiteComp", and
/// its table "Data". Without a table the step completes as it begins.
/// </summary>
public sealed class LuaLauncherNode(int type, LuaTable? luaLaunchNode = null) : LauncherNodeBase, IVersionStep
{
    public override int Type => type;

    private LuaTable? luaData => field ??= luaLaunchNode?["Data"] as LuaTable;

    public override void Begin()
    {
        base.Begin();
        if (luaLaunchNode is null)
            Comp();
        else
            Run(nameof(Begin));
    }

    public override void Reconnect()
    {
        base.Reconnect();
        Run(nameof(Reconnect));
    }

    /// <summary>The script is not told which step completed: it asks the manager.</summary>
    public override void InvokWaiteComp(int compType) => Run(nameof(InvokWaiteComp));

    public void LuaExecuting() => Executing();

    public void LuaDisconnect(bool showUIRotate) => Disconnect(showUIRotate);

    public void LuaComp() => Comp();

    public T? GetData<T>(string field) => luaData is { } data ? data.Get<T>(field) : default;

    public void SetData<T>(string field, T value) => luaData?.Set(field, value);

    int IVersionStep.GetVersion(string field) => GetData<int>(field);

    void IVersionStep.SetVersion(string field, int value) => SetData(field, value);

    private void Run(string function) => luaLaunchNode?.Function(function)?.Invoke();
}
