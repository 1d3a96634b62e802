/*
 * Turns control events into Lua calls. RegisterUIEvents stores the table and its functions, then
 * has the wiring attach the public On... methods to the controls. When a control fires, its method
 * hands the matching function and the event's arguments to Route, which decides whether Lua is
 * called. Functions and table are read from the fields at that moment, so registering another
 * table redirects controls that are already wired.
 */
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Engine.UIFrame;

/// <summary>
/// Passes the events of the controls at and below its object to the functions of a screen's Lua table, which get
/// the table as their first argument. Of nested catchers, the one that registered last owns a control.
/// </summary>
public partial class UIEventCatcher : UIBase
{
    /// <summary>
    /// Checked at each event rather than when wiring, so changing it takes effect at once and needs
    /// no new wiring. Events that arrive while it is false are dropped, not kept for later.
    /// </summary>
    public bool interactable = true;

    public LuaFunction? onLuaButtonClick;
    public LuaFunction? onLuaToggleChange;
    public LuaFunction? onLuaClick;
    public LuaFunction? onLuaPointEnter;
    public LuaFunction? onLuaPointExit;
    public LuaFunction? onLuaSelect;
    public LuaFunction? onLuaUpdateSelect;
    public LuaFunction? onLuaPointDown;
    public LuaFunction? onLuaPointUp;
    public LuaFunction? onLuaBeginDrag;
    public LuaFunction? onLuaDraging;
    public LuaFunction? onLuaDrop;
    public LuaFunction? onLuaEndDrag;

    private LuaTable? luaTable;

    /// <summary>Takes the table's functions, each of them optional, and wires the controls that exist now.</summary>
    public void RegisterUIEvents(LuaTable luaTable)
    {
        // The functions are looked up once, here. If the script later puts another function under
        // one of these names, the catcher goes on calling the old one until the table is
        // registered again.
        this.luaTable = luaTable;
        onLuaButtonClick = luaTable.Function("OnButtonClick");
        onLuaToggleChange = luaTable.Function("OnToggleChange");
        onLuaClick = luaTable.Function("OnClick");
        onLuaPointEnter = luaTable.Function("OnPointEnter");
        onLuaPointExit = luaTable.Function("OnPointExit");
        onLuaSelect = luaTable.Function("OnSelect");
        onLuaUpdateSelect = luaTable.Function("OnUpdateSelect");
        onLuaPointDown = luaTable.Function("OnPointDown");
        onLuaPointUp = luaTable.Function("OnPointUp");
        onLuaBeginDrag = luaTable.Function("OnBeginDrag");
        onLuaDraging = luaTable.Function("OnDraging");
        onLuaDrop = luaTable.Function("OnDrop");
        onLuaEndDrag = luaTable.Function("OnEndDrag");
        ReInitEvent();
    }

    public void OnClickButton(Button button) => Route(onLuaButtonClick, button);

    public void OnToggleChange(Toggle toggle, bool isOn) => Route(onLuaToggleChange, toggle, isOn);

    public void OnClick(SceneObject? go) => Route(onLuaClick, go);

    public void OnPointEnter(SceneObject? go) => Route(onLuaPointEnter, go);

    public void OnPointExit(SceneObject? go) => Route(onLuaPointExit, go);

    public void OnSelect(SceneObject? go) => Route(onLuaSelect, go);

    public void OnUpdateSelect(SceneObject? go) => Route(onLuaUpdateSelect, go);

    public void OnPointDown(SceneObject go, PointerEvent eventData) => Route(onLuaPointDown, go, eventData);

    public void OnPointUp(SceneObject go, PointerEvent eventData) => Route(onLuaPointUp, go, eventData);

    public void OnBeginDrag(SceneObject go, PointerEvent eventData) => Route(onLuaBeginDrag, go, eventData);

    public void OnDraging(SceneObject go, PointerEvent eventData) => Route(onLuaDraging, go, eventData);

    public void OnDrop(SceneObject go, PointerEvent eventData) => Route(onLuaDrop, go, eventData);

    public void OnEndDrag(SceneObject go, PointerEvent eventData) => Route(onLuaEndDrag, go, eventData);

    /// <summary>
    /// A null function means that the table does not handle this event, and the call is skipped
    /// without an error.
    /// </summary>
    private void Route<T>(LuaFunction? function, T source)
    {
        if (interactable)
            function?.Invoke(luaTable, source);
    }

    /// <summary>
    /// Chosen when an event has a second value: switching a toggle on calls the Lua function with
    /// the table, the toggle and true.
    /// </summary>
    private void Route<T, TDetail>(LuaFunction? function, T source, TDetail detail)
    {
        if (interactable)
            function?.Invoke(luaTable, source, detail);
    }
}
