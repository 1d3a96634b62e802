/*
 * Passes pointer events on by name: every handler calls Raise with its own name, which looks up
 * the entry in Events and invokes it with the same PointerEvent. Because the handlers are virtual,
 * a subclass can react in code; an override that does not call the base method keeps that event
 * from being raised.
 */
namespace Lanes.Runtime.UI;

/// <summary>Takes every pointer event for its object, and raises an event that a template can bind for each.</summary>
public class EventTrigger
    : Component,
        IPointerEnter,
        IPointerExit,
        IPointerDown,
        IPointerUp,
        IPointerClick,
        IDragReady,
        IDragBegin,
        IDrag,
        IDragEnd,
        IDrop,
        IWheel,
        ISelect,
        IDeselect,
        ISelectedFrame
{
    /// <summary>By the name of the handler without its "On": "PointerClick", "DragBegin" and so on.</summary>
    public Dictionary<string, BoundEvent<PointerEvent>> Events { get; set; } = [];

    public virtual void OnPointerEnter(PointerEvent pointer) => Raise("PointerEnter", pointer);

    public virtual void OnPointerExit(PointerEvent pointer) => Raise("PointerExit", pointer);

    public virtual void OnPointerDown(PointerEvent pointer) => Raise("PointerDown", pointer);

    public virtual void OnPointerUp(PointerEvent pointer) => Raise("PointerUp", pointer);

    public virtual void OnPointerClick(PointerEvent pointer) => Raise("PointerClick", pointer);

    public virtual void OnDragReady(PointerEvent pointer) => Raise("DragReady", pointer);

    public virtual void OnDragBegin(PointerEvent pointer) => Raise("DragBegin", pointer);

    public virtual void OnDrag(PointerEvent pointer) => Raise("Drag", pointer);

    public virtual void OnDragEnd(PointerEvent pointer) => Raise("DragEnd", pointer);

    public virtual void OnDrop(PointerEvent pointer) => Raise("Drop", pointer);

    public virtual void OnWheel(PointerEvent pointer) => Raise("Wheel", pointer);

    public virtual void OnSelect(PointerEvent pointer) => Raise("Select", pointer);

    public virtual void OnDeselect(PointerEvent pointer) => Raise("Deselect", pointer);

    public virtual void OnSelectedFrame(PointerEvent pointer) => Raise("SelectedFrame", pointer);

    /// <summary>
    /// A name without an entry does nothing, so Events needs only the ones in use. The initial
    /// dictionary compares names exactly: an entry "pointerClick" is not found by OnPointerClick,
    /// which looks for "PointerClick".
    /// </summary>
    private void Raise(string name, PointerEvent pointer) => Events.GetValueOrDefault(name)?.Invoke(pointer);
}
