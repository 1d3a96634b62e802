using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class LoopScrollView : IDragReady, IDragBegin, IDrag, IDragEnd, IWheel
{
    private const float SlowestSpeed = 1;
    private const float SpeedSamplesPerSecond = 10;

    /// <summary>Given a drag's latest step; the list stands still for as long as it answers false.</summary>
    public Func<Vector2, bool>? canDrag;

    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    private bool m_Dragging;

    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>About the seconds that springing back takes.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;

    /// <summary>The share of the speed that is left a second after letting go.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>UI units to a notch of the wheel.</summary>
    public float scrollSensitivity { get; set; } = 1;

    [NotSerialized]
    public Vector2 velocity { get; set; }

    private Vector2 ContentPosition => content ? content.AnchoredPosition : default;

    public bool IsActive() => IsActiveAndEnabled && content;

    public virtual void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnDragReady(PointerEvent pointer)
    {
        if (pointer.IsPrimary)
            velocity = Vector2.Zero;
    }

    public virtual void OnDragBegin(PointerEvent pointer)
    {
        if (!pointer.IsPrimary || !IsActive())
            return;
        UpdateBounds();
        Grab(pointer);
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (!pointer.IsPrimary || !IsActive())
            return;
        if (canDrag?.Invoke(pointer.Delta) == false)
        {
            Grab(pointer);
            return;
        }
        if (!viewRect.ScreenToLocal(pointer.Position, pointer.PressCamera, out Vector2 cursor))
            return;

        // The pointer's way first, exact in whole pixels, where adding it to the content's start first rounds it with that.
        Vector2 way = cursor - m_PointerStartLocalCursor;
        FillView();
        Vector2 position = m_ContentStartPosition + way;
        Vector2 offset = CalculateOffset(position - ContentPosition);
        // One move of the pointer may pass many rows. Measured by the rows that it held before the move, the content
        // seems to end short of the pointer and counts as pulled past its end: it would fall behind the finger, the more
        // the faster the finger went. Where the list goes on past the rows that it holds, the content goes to the pointer
        // first and is given every row that it passes there, and only then is it held to its limits. The rows placed or
        // dropped at the start move the drag's start with them, so the place is taken afresh.
        if (HasRowsBeyond(offset))
        {
            SetContentAnchoredPosition(position);
            FillView();
            position = m_ContentStartPosition + way;
            offset = CalculateOffset(position - ContentPosition);
        }
        if (movementType == MovementType.Elastic)
            offset -= RubberDelta(offset, m_ViewBounds.Size);
        SetContentAnchoredPosition(position + offset);
        FillView();
    }

    public virtual void OnDragEnd(PointerEvent pointer) => m_Dragging &= !pointer.IsPrimary;

    public virtual void OnWheel(PointerEvent pointer)
    {
        if (!IsActive())
            return;
        EnsureLayoutHasRebuilt();
        // The wheel moves the content by all its notches at once. Measured by the rows that it holds before the move, or
        // by those that the move's own pass places, the content would fall short of its view: it would spring back, and
        // once the rows came the spring's speed would carry it on back, as far as where three notches had started.
        FillView();

        // Whichever way the wheel turned further moves the list; a tie goes to the list's own axis.
        var turn = new Vector2(pointer.Wheel.X, -pointer.Wheel.Y);
        var (along, across) = IsVertical ? (turn.Y, turn.X) : (turn.X, turn.Y);
        var move = new Vector2((Math.Abs(across) > Math.Abs(along) ? across : along) * scrollSensitivity);
        if (movementType == MovementType.Clamped)
        {
            Vector2 offset = ClampedOffset(ref move);
            move += offset;
        }
        SetContentAnchoredPosition(ContentPosition + move);
        FillView();
    }

    /// <summary>Only the coordinate on the list's axis is taken, and only when it is a number.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        position = ContentPosition.With(ScrollAxis, position.Along(ScrollAxis));
        // A place past the largest float or no number, as a wheel factor beyond reason gives, would lose the content for
        // good with every row: it stays where it is.
        if (!content || position == ContentPosition || !float.IsFinite(position.Along(ScrollAxis)))
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    protected override void OnLateFrame()
    {
        if (!itemPool || !content || !initInStart || totalCount < 1)
            return;
        EnsureLayoutHasRebuilt();
        // A pass places a row at each end, and a list that is still being placed, or that a glide or a script has taken
        // past the rows that it holds, would be measured short of its view: it would spring back from there as from its
        // end, and a fling over it would stop dead. A glide, or a place given to the content since the last frame,
        // therefore places every row that its place needs before its ends are measured; a list at rest goes on placing
        // a row a pass.
        if (!m_Dragging && (velocity != Vector2.Zero || ContentPosition != m_PrevPosition))
            FillView();
        else
            UpdateBounds();

        float seconds = FrameTime.UnscaledDelta;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            offset = Glide(offset, seconds);
        if (m_Dragging && inertia && seconds > 0)
            velocity = velocity.LerpTo((ContentPosition - m_PrevPosition) / seconds, seconds * SpeedSamplesPerSecond);

        ReportChange(offset);
        UpdateScrollbarVisibility();
    }

    /// <summary>Whether the list has rows past the end of its content that the offset would bring back.</summary>
    private bool HasRowsBeyond(Vector2 offset)
    {
        float along = offset.Along(ScrollAxis);
        if (along == 0)
            return false;
        // The start is the top, which a vertical offset upwards brings back, or the left, which one to the left does.
        bool atStart = IsVertical ? along > 0 : along < 0;
        return !IsFinite || (atStart ? m_StartIndex >= contentConstraintCount : !IsFull);
    }

    /// <summary>
    /// What holds a clamped list, moved by the move, to its limits. Such a list holds rows only as far as its view's
    /// edges, so measured by them alone a move of more than the rest of its last row would stop there as at the list's
    /// end. Where the list has rows beyond, the content takes the move first and is given its rows there; the move is
    /// then done, and what is left is the offset from there.
    /// </summary>
    private Vector2 ClampedOffset(ref Vector2 move)
    {
        Vector2 offset = CalculateOffset(move);
        Vector2 place = ContentPosition + move;
        if (!HasRowsBeyond(offset) || !float.IsFinite(place.X) || !float.IsFinite(place.Y))
            return offset;
        SetContentAnchoredPosition(place);
        FillView();
        move = Vector2.Zero;
        return CalculateOffset(Vector2.Zero);
    }

    private static Vector2 RubberDelta(Vector2 overStretching, Vector2 viewSize) =>
        new(ScrollView.Stretch(overStretching.X, viewSize.X), ScrollView.Stretch(overStretching.Y, viewSize.Y));

    private void Grab(PointerEvent pointer)
    {
        viewRect.ScreenToLocal(pointer.Position, pointer.PressCamera, out m_PointerStartLocalCursor);
        m_ContentStartPosition = ContentPosition;
    }

    /// <summary>Springs back or coasts for a frame, and gives the offset that the bars are to show.</summary>
    private Vector2 Glide(Vector2 offset, float seconds)
    {
        Vector2 move = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float speed = velocity[axis];
            if (movementType == MovementType.Elastic && offset[axis] != 0)
                move[axis] = Maths.SmoothDamp(0, offset[axis], ref speed, elasticity, seconds);
            else
            {
                speed = inertia ? StopIfSlow(speed * MathF.Pow(decelerationRate, seconds)) : 0;
                move[axis] = speed * seconds;
            }
            velocity = velocity.WithElement(axis, StopIfSlow(speed));
        }

        if (movementType == MovementType.Clamped)
        {
            offset = ClampedOffset(ref move);
            move += offset;
        }
        // A place past the largest float, which a speed that grows (a deceleration above one) reaches in time, or one
        // that is no number, would lose the content for good: the content stops where it is.
        Vector2 place = ContentPosition + move;
        if (float.IsFinite(place.X) && float.IsFinite(place.Y))
        {
            SetContentAnchoredPosition(place);
            // The frame is drawn with the rows that the move brought into view.
            FillView();
        }
        else
            StopMovement();
        return offset;

        // A speed that is no number, as a deceleration below none gives, or endless, stops too.
        static float StopIfSlow(float speed) => float.IsFinite(speed) && Math.Abs(speed) >= SlowestSpeed ? speed : 0;
    }
}
