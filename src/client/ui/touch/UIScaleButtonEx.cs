using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>Tells a script when the pointer comes over its object and leaves it. It is no button itself.</summary>
public class UIScaleButtonEx : Component, IPointerEnter, IPointerExit
{
    public PointDelegate? onPointerEnter;
    public PointDelegate? onPointerExit;

    private LuaFunction? luaPointerEnter;
    private LuaFunction? luaPointerExit;

    /// <summary>The function gets the object under the pointer.</summary>
    public void SetLuaPointerEnter(LuaFunction? luaPointerEnter) => this.luaPointerEnter = luaPointerEnter;

    /// <summary>The function gets the selected object, not the one that was left.</summary>
    public void SetLuaPointerExit(LuaFunction? luaPointerExit) => this.luaPointerExit = luaPointerExit;

    public virtual void OnPointerEnter(PointerEvent? pointer)
    {
        onPointerEnter?.Invoke(pointer);
        luaPointerEnter?.Invoke(pointer?.Entered);
    }

    public virtual void OnPointerExit(PointerEvent? pointer)
    {
        onPointerExit?.Invoke(pointer);
        luaPointerExit?.Invoke(pointer?.Selected);
    }
}
