using Lanes.Runtime;
using Lanes.Scripting;

namespace Lanes.Client;

/// <summary>Tells a script when its scene object is enabled, disabled and destroyed. Each function gets this component.</summary>
public sealed class LuaComponent : Component
{
    private string _cname = "";
    private LuaFunction? _enableCall;
    private LuaFunction? _disableCall;
    private LuaFunction? _destroyCall;

    public void Init(string cname, LuaFunction? enableCall, LuaFunction? disableCall, LuaFunction? destroyCall) =>
        (_cname, _enableCall, _disableCall, _destroyCall) = (cname, enableCall, disableCall, destroyCall);

    public override string ToString() => $"{base.ToString()} {_cname}".TrimEnd();

    protected override void OnEnabled() => _enableCall?.Invoke(this);

    protected override void OnDisabled() => _disableCall?.Invoke(this);

    protected override void OnDestroyed() => _destroyCall?.Invoke(this);
}
