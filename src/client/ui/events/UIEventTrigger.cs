/*
 * Overrides the event methods of EventTrigger and forwards each to one delegate field, which does
 * nothing while it is null. The callbacks receive the object that holds this component, and those
 * for presses, drags and drops receive the pointer event too. The fields are public because the
 * catcher's wiring replaces or extends them by reference.
 */
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>Offers the pointer events of its object as callbacks, which a <see cref="UIEventCatcher"/> above it takes.</summary>
public sealed class UIEventTrigger : EventTrigger
{
    public VoidDelegate? onClick;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public EventDelegate? onPointerDown;
    public EventDelegate? onPointerUp;
    public EventDelegate? onBeginDrag;
    public EventDelegate? onDraging;
    public EventDelegate? onEndDrag;
    public EventDelegate? onDrop;

    /// <summary>
    /// Adding a trigger does not connect it to a catcher. Call this before the catcher registers or
    /// wires its events, or wire again afterwards.
    /// </summary>
    public static UIEventTrigger Get(SceneObject go) => go.EnsureComponent<UIEventTrigger>();

    public override void OnPointerClick(PointerEvent pointer) => onClick?.Invoke(SceneObject);

    public override void OnPointerEnter(PointerEvent pointer) => onEnter?.Invoke(SceneObject);

    public override void OnPointerExit(PointerEvent pointer) => onExit?.Invoke(SceneObject);

    public override void OnSelect(PointerEvent pointer) => onSelect?.Invoke(SceneObject);

    /// <summary>
    /// Goes to onUpdateSelect, separately from the onSelect callback, and leaves the pointer event
    /// out.
    /// </summary>
    public override void OnSelectedFrame(PointerEvent pointer) => onUpdateSelect?.Invoke(SceneObject);

    public override void OnPointerDown(PointerEvent pointer) => onPointerDown?.Invoke(SceneObject, pointer);

    public override void OnPointerUp(PointerEvent pointer) => onPointerUp?.Invoke(SceneObject, pointer);

    public override void OnDragBegin(PointerEvent pointer) => onBeginDrag?.Invoke(SceneObject, pointer);

    public override void OnDrag(PointerEvent pointer) => onDraging?.Invoke(SceneObject, pointer);

    public override void OnDragEnd(PointerEvent pointer) => onEndDrag?.Invoke(SceneObject, pointer);

    public override void OnDrop(PointerEvent pointer) => onDrop?.Invoke(SceneObject, pointer);
}
