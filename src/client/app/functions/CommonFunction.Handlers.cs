/*
 * Attaches script functions to scene objects by way of handler components, which hold them as
 * callbacks. The Add functions get or create the component and then overwrite its callbacks, so a
 * second call replaces the first instead of adding to it. Most Remove functions destroy the whole
 * component through RemoveHandler, and with it every callback it holds.
 */
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

public static partial class CommonFunction
{
    /// <summary>
    /// Click and mouse-up share one LuaClickHandler, so setting one leaves the other in place. A
    /// null function clears the callback but keeps the component.
    /// </summary>
    public static void Add3DClickHandler(SceneObject go, LuaFunction? function) =>
        go.GetOrAddComponent<LuaClickHandler>().ClickCallback = function;

    /// <summary>
    /// Asking also adds the handler when there is none, and then gives its initial callback.
    /// </summary>
    public static LuaFunction? Get3DClickHandler(SceneObject go) =>
        go.GetOrAddComponent<LuaClickHandler>().ClickCallback;

    /// <summary>The mouse-up function goes with it.</summary>
    public static void Remove3DClickHandler(SceneObject go) => RemoveHandler<LuaClickHandler>(go);

    public static void AddMouseUpHandler(SceneObject go, LuaFunction? function) =>
        go.GetOrAddComponent<LuaClickHandler>().MouseUpCallback = function;

    /// <summary>The 3D click function goes with it.</summary>
    public static void RemoveMouseUpHandler(SceneObject go) => RemoveHandler<LuaClickHandler>(go);

    /// <summary>Makes the object a <see cref="UIScaleButton"/> if it is none yet.</summary>
    public static void AddClickHandler(SceneObject go, LuaFunction? function) =>
        go.GetOrAddComponent<UIScaleButton>().SetClickEvent(function);

    /// <summary>
    /// Like the 3D getter, this creates the component if it is missing, so a mere query can turn
    /// the object into a button.
    /// </summary>
    public static LuaFunction? GetClickHandler(SceneObject go) => go.GetOrAddComponent<UIScaleButton>().GetClickEvent();

    /// <summary>
    /// The button stays on the object; only its click event is removed, unlike the handlers that
    /// RemoveHandler destroys.
    /// </summary>
    public static void RemoveClickHandler(SceneObject go) => go.RequireComponent<UIScaleButton>().RemoveClickEvent();

    public static void AddSliderHandler(SceneObject go, LuaFunction? function) =>
        go.GetOrAddComponent<LuaSliderHandler>().ValueChangedCallback = function;

    /// <summary>
    /// Adds a slider handler too when the object has none.
    /// </summary>
    public static LuaFunction? GetSliderHandler(SceneObject go) =>
        go.GetOrAddComponent<LuaSliderHandler>().ValueChangedCallback;

    public static void RemoveSliderHandler(SceneObject go) => RemoveHandler<LuaSliderHandler>(go);

    public static void AddDragHandler(
        SceneObject go,
        LuaFunction? click,
        LuaFunction? press,
        LuaFunction? release,
        LuaFunction? startDrag,
        LuaFunction? drag,
        LuaFunction? endDrag
    )
    {
        // All six callbacks are written together, so a null argument clears what an earlier call
        // had set for that event.
        LuaDragHandler handler = go.GetOrAddComponent<LuaDragHandler>();
        (handler.ClickCallback, handler.PressCallback, handler.ReleaseCallback) = (click, press, release);
        (handler.StartDragCallback, handler.OnDragCallback, handler.EndDragCallback) = (startDrag, drag, endDrag);
    }

    /// <summary>The six functions, in the order of <see cref="AddDragHandler"/>.</summary>
    public static LuaFunction?[]? GetDragHandler(SceneObject go)
    {
        // Unlike the other getters, this one does not create the handler: its absence is logged
        // and null is returned, so callers must check before indexing.
        if (go.GetComponent<LuaDragHandler>() is not { } handler)
        {
            EngineLog.Error($"{go.Name} DragHandler is null");
            return null;
        }
        // Scripts rely on position: 0 to 2 are click, press and release, 3 to 5 are start, drag
        // and end. Single entries may be null.
        return
        [
            handler.ClickCallback,
            handler.PressCallback,
            handler.ReleaseCallback,
            handler.StartDragCallback,
            handler.OnDragCallback,
            handler.EndDragCallback,
        ];
    }

    public static void RemoveDragHandler(SceneObject go) => RemoveHandler<LuaDragHandler>(go);

    public static void AddTriggerHandler(SceneObject go, LuaFunction? enter, LuaFunction? stay, LuaFunction? exit)
    {
        // The three callbacks are replaced as a set, so a null one clears that event.
        LuaTriggerHandler handler = go.GetOrAddComponent<LuaTriggerHandler>();
        (handler.EnterCallback, handler.StayCallback, handler.ExitCallback) = (enter, stay, exit);
    }

    public static void RegistLuaDragoutOrDoubleClickEvent(
        SceneObject go,
        RectTransform dragContainer,
        RectTransform dragInRect,
        LuaFunction? luaCallback
    ) => Dragout(go).RegistEvent(dragContainer, dragInRect, luaCallback, drag: true, doubleClick: true);

    /// <summary>
    /// No rectangles are given, since dragging is switched off here.
    /// </summary>
    public static void RegistLuaDoubleClickEvent(SceneObject go, LuaFunction? luaCallback) =>
        Dragout(go).RegistEvent(null, null, luaCallback, drag: false, doubleClick: true);

    public static void RegistLuaDragoutEvent(
        SceneObject go,
        RectTransform dragContainer,
        RectTransform dragInRect,
        LuaFunction? luaCallback
    ) => Dragout(go).RegistEvent(dragContainer, dragInRect, luaCallback, drag: true, doubleClick: false);

    /// <summary>
    /// The three registrations above share this one component, so a later one on the same object
    /// goes to the handler that an earlier one used.
    /// </summary>
    private static LuaDragoutOrDoubleClickHandler Dragout(SceneObject go) =>
        go.GetOrAddComponent<LuaDragoutOrDoubleClickHandler>();

    // At once: a handler that is added again in the same frame must not be the one that is about to go.
    private static void RemoveHandler<T>(SceneObject go)
        where T : Component => go.GetComponent<T>()?.DestroyNow();
}
