namespace Lanes.Runtime.UI;

// A component hears a pointer event by implementing its interface. Enter and exit reach the object under
// the pointer and all its ancestors; the others go to the nearest object, from the hit upwards, that listens.

public interface IPointerEnter
{
    void OnPointerEnter(PointerEvent pointer);
}

public interface IPointerExit
{
    void OnPointerExit(PointerEvent pointer);
}

public interface IPointerDown
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>Reaches the pressed object (the one that listens to down, or else to click) wherever the pointer is.</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>Follows the up when the pointer is let go on the pressed object and no other one took the drag.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>The pointer went down on something that it would drag if it moved.</summary>
public interface IDragReady
{
    void OnDragReady(PointerEvent pointer);
}

public interface IDragBegin
{
    void OnDragBegin(PointerEvent pointer);
}

/// <summary>Makes an object draggable; only such an object hears ready, begin and end.</summary>
public interface IDrag
{
    void OnDrag(PointerEvent pointer);
}

public interface IDragEnd
{
    void OnDragEnd(PointerEvent pointer);
}

/// <summary>A drag was let go over this object.</summary>
public interface IDrop
{
    void OnDrop(PointerEvent pointer);
}

public interface IWheel
{
    void OnWheel(PointerEvent pointer);
}

/// <summary>A press selects the nearest object that listens to this, and deselects the one before.</summary>
public interface ISelect
{
    void OnSelect(PointerEvent pointer);
}

public interface IDeselect
{
    void OnDeselect(PointerEvent pointer);
}

/// <summary>Every frame while the object is the selected one.</summary>
public interface ISelectedFrame
{
    void OnSelectedFrame(PointerEvent pointer);
}

/// <summary>Lets a component beside a graphic refuse points of its rectangle.</summary>
public interface IHitFilter
{
    /// <param name="localPoint">In the rectangle's own space.</param>
    bool AcceptsHit(Vector2 localPoint);
}
