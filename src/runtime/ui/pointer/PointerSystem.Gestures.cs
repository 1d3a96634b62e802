/*
 * Carries one pointer through hover, press, drag and release, and calls the listeners of each
 * stage. The callers first store the frame's position, movement and hit in the PointerEvent, then
 * call Hover where it applies, then Advance, which chooses among Press, Move and Release. All
 * progress between frames lives in that event, so each finger or button advances on its own.
 */
using static Lanes.Runtime.UI.PointerDispatch;

namespace Lanes.Runtime.UI;

public sealed partial class PointerSystem
{
    private void Advance(PointerEvent pointer, bool wentDown, bool held)
    {
        if (wentDown)
            Press(pointer);
        else if (pointer.IsDown && pointer.Delta != Vector2.Zero)
            Move(pointer);
        // Not an else: a tap that begins and ends within one frame is pressed above and released
        // here.
        if (pointer.IsDown && !held)
            Release(pointer);
    }

    private static void Hover(PointerEvent pointer, SceneObject? target)
    {
        List<SceneObject> hovered = pointer.Hovered;
        // The list runs from outermost to innermost, so walking it backwards sends exits from the
        // inside out and keeps the remaining indexes valid.
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            SceneObject old = hovered[i];
            if (old && target && target.Transform.IsWithin(old.Transform))
                continue;
            hovered.RemoveAt(i);
            Send<IPointerExit>(old, pointer, static (to, e) => to.OnPointerExit(e));
        }

        pointer.Entered = target;
        // Only shared ancestors remain, and each insertion here pushes the previous one inwards:
        // from [A, B], entering D in C in B gives [A, B, D], then [A, B, C, D].
        int innermost = hovered.Count;
        for (Transform? node = target.OrNull()?.Transform; node is not null; node = node.Parent)
        {
            if (hovered.Contains(node.SceneObject))
                continue;
            hovered.Insert(innermost, node.SceneObject);
            Send<IPointerEnter>(node.SceneObject, pointer, static (to, e) => to.OnPointerEnter(e));
        }
    }

    private void Press(PointerEvent pointer)
    {
        SceneObject? hit = pointer.Hit.Object;
        (pointer.PressHit, pointer.PressPosition, pointer.Delta) = (pointer.Hit, pointer.Position, Vector2.Zero);
        (pointer.IsDown, pointer.CanClick, pointer.IsCanceled) = (true, true, false);

        Select(ListenerOf<ISelect>(hit), pointer);
        // A listener to down wins even if it is an ancestor of one that listens to click.
        pointer.Pressed =
            SendUpwards<IPointerDown>(hit, pointer, static (to, e) => to.OnPointerDown(e))
            ?? ListenerOf<IPointerClick>(hit);
        pointer.Dragged = ListenerOf<IDrag>(hit);
        Send<IDragReady>(pointer.Dragged, pointer, static (to, e) => to.OnDragReady(e));
    }

    private void Move(PointerEvent pointer)
    {
        if (!pointer.Dragged)
            return;
        if (!pointer.IsDragging)
        {
            // With a threshold of 10, a move of (6, 8) starts the drag, and (6, 7) does not.
            if (!pointer.DragsAtOnce && Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold)
                return;
            pointer.IsDragging = true;
            Send<IDragBegin>(pointer.Dragged, pointer, static (to, e) => to.OnDragBegin(e));

            // A button in a list lets go once the list scrolls.
            if (pointer.Pressed != pointer.Dragged)
            {
                Send<IPointerUp>(pointer.Pressed, pointer, static (to, e) => to.OnPointerUp(e));
                (pointer.Pressed, pointer.CanClick) = (null, false);
            }
        }
        Send<IDrag>(pointer.Dragged, pointer, static (to, e) => to.OnDrag(e));
    }

    private static void Release(PointerEvent pointer)
    {
        // Cleared before any listener runs, so one that disables the system does not cause a
        // second release.
        pointer.IsDown = false;
        SceneObject? clicked = ListenerOf<IPointerClick>(pointer.Hit.Object);
        // An object that is both pressed and dragged can still be clicked, and then no drop is
        // sent.
        bool clicks = pointer.CanClick && !pointer.IsCanceled && clicked && clicked == pointer.Pressed;

        Send<IPointerUp>(pointer.Pressed, pointer, static (to, e) => to.OnPointerUp(e));
        if (clicks)
            Send<IPointerClick>(clicked, pointer, static (to, e) => to.OnPointerClick(e));
        else if (pointer.IsDragging && !pointer.IsCanceled)
            SendUpwards<IDrop>(pointer.Hit.Object, pointer, static (to, e) => to.OnDrop(e));
        // A cancelled drag ends here too, so every begin gets its end.
        if (pointer.IsDragging)
            Send<IDragEnd>(pointer.Dragged, pointer, static (to, e) => to.OnDragEnd(e));
        (pointer.Pressed, pointer.Dragged, pointer.IsDragging, pointer.DragsAtOnce) = (null, null, false, false);
    }
}
