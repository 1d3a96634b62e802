using Lanes.Runtime;
using Lanes.Scripting;

namespace Game.Component;

/// <summary>Tells a script when its object is enabled or disabled. Each function gets the object.</summary>
public sealed class CheckGoEnable : Lanes.Runtime.Component
{
    private LuaFunction? funcEnable;
    private LuaFunction? funcDisable;

    public static CheckGoEnable Get(SceneObject go) => go.GetOrAddComponent<CheckGoEnable>();

    public void SetEnableFunc(LuaFunction? funcEnable) => this.funcEnable = funcEnable;

    public void SetDisable(LuaFunction? funcDisable) => this.funcDisable = funcDisable;

    protected override void OnEnabled() => funcEnable?.Invoke(SceneObject);

    protected override void OnDisabled() => funcDisable?.Invoke(SceneObject);
}
