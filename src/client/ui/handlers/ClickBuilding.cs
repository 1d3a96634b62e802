using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Tells a script of clicks on a building.</summary>
public sealed class ClickBuilding : Component, IPointerClick
{
    public LuaFunction? ClickCallback { get; set; }

    public void OnPointerClick(PointerEvent pointer) => ClickCallback?.Invoke();
}
