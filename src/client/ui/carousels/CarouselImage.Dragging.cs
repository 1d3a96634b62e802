/*
 * Turns pointer drags into movement of the cells along the strip's axis: each event shifts them by
 * the travel since the last, and release starts a glide that OnFrame carries out.
 */
using System.Numerics;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class CarouselImage : IDragReady, IDragBegin, IDrag, IDragEnd
{
    public bool mDrag;

    /// <summary>On release, glides on in the drag's direction instead of to the nearest cell.</summary>
    public bool FollowDrugDir;

    private bool m_Dragging;
    private Vector2 m_PrePos;

    /// <summary>
    /// The cached flag is the latest result of ContentIsLongerThanRect, so a strip that fits its
    /// view ignores drags.
    /// </summary>
    private bool TakesDrags => mDrag && contentCheckCache;

    public virtual void OnDragReady(PointerEvent pointer) { }

    public virtual void OnDragBegin(PointerEvent pointer)
    {
        if (DragPoint(pointer) is { } point)
            (m_Dragging, m_PrePos) = (true, point);
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (DragPoint(pointer) is not { } point)
            return;
        StopGlide();
        SetContentPosition(OnAxis(point - m_PrePos));
        m_PrePos = point;
    }

    public virtual void OnDragEnd(PointerEvent pointer)
    {
        // Cleared before the early return, because EnsureListCanAdjust holds back glides and
        // automatic advances while it is set.
        m_Dragging = false;
        if (!TakesDrags)
            return;
        // Only the last event's movement counts: 0 along the axis settles on the nearest cell,
        // even with FollowDrugDir.
        int direction = Math.Sign(pointer.Delta.Along(Axis));
        StartGlide(FollowDrugDir && direction != 0 ? CalcDrugDeltaPos(direction) : CalcCorrectDeltaPos());
    }

    private Vector2? DragPoint(PointerEvent pointer) =>
        TakesDrags
        && pointer.IsPrimary
        && IsActiveAndEnabled
        && RectTransform.ScreenToLocal(pointer.Position, pointer.PressCamera, out Vector2 point)
            ? point
            : null;
}
