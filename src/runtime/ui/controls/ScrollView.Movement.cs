namespace Lanes.Runtime.UI;

public partial class ScrollView
{
    private const float Negligible = 0.01f;
    private const float SlowestSpeed = 1;
    private const float StretchResistance = 0.55f;
    private const float SpeedSamplesPerSecond = 10;

    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;

    public ScrollLimit Limit { get; set; } = ScrollLimit.Elastic;

    /// <summary>About the seconds that springing back takes.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>The share of the speed that is left a second after letting go; 0 stops at once.</summary>
    public float Inertia { get; set; } = 0.135f;

    /// <summary>UI units to a notch of the wheel.</summary>
    public float WheelStep { get; set; } = 60;

    [NotSerialized]
    public Vector2 Velocity { get; set; }

    /// <summary>How far content follows when it is pulled that far past its end: never by a whole view.</summary>
    public static float Stretch(float pull, float viewLength) =>
        (1 - 1 / (Math.Abs(pull) * StretchResistance / viewLength + 1)) * viewLength * Math.Sign(pull);

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnDragReady(PointerEvent pointer)
    {
        if (pointer.IsPrimary)
            StopMovement();
    }

    public virtual void OnDragBegin(PointerEvent pointer)
    {
        if (!pointer.IsPrimary || !Content || !IsActiveAndEnabled)
            return;
        _dragging = View.ScreenToLocal(pointer.Position, pointer.PressCamera, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (
            !_dragging
            || !pointer.IsPrimary
            || !Content
            || !View.ScreenToLocal(pointer.Position, pointer.PressCamera, out Vector2 local)
        )
            return;
        // The pointer's way since the grab is taken first, so that the content keeps to the finger to the float.
        Vector2 place = _contentStart + (local - _pointerStart);
        Vector2 back = WayBack(place - Content.AnchoredPosition);
        place += back;
        if (Limit == ScrollLimit.Elastic)
            place -= new Vector2(Stretch(back.X, View.Size.X), Stretch(back.Y, View.Size.Y));
        MoveTo(place);
    }

    public virtual void OnDragEnd(PointerEvent pointer) => _dragging &= !pointer.IsPrimary;

    public virtual void OnWheel(PointerEvent pointer)
    {
        if (!Content || !IsActiveAndEnabled)
            return;
        // A view with one axis follows the wheel turned either way, whichever way it turned further; the view's own
        // axis wins a tie. Turning away from the player moves the content down, and so, on a view that moves only
        // sideways, to the left.
        var turn = new Vector2(pointer.Wheel.X, -pointer.Wheel.Y);
        if (Vertical && !Horizontal)
            turn = new Vector2(0, Math.Abs(turn.X) > Math.Abs(turn.Y) ? turn.X : turn.Y);
        if (Horizontal && !Vertical)
            turn = new Vector2(Math.Abs(turn.Y) > Math.Abs(turn.X) ? turn.Y : turn.X, 0);
        Vector2 place = Content.AnchoredPosition + turn * WheelStep;
        if (Limit == ScrollLimit.Clamped)
            place += WayBack(place - Content.AnchoredPosition);
        MoveTo(place);
    }

    /// <summary>Only the axes that the view moves along are taken, and only when they are numbers.</summary>
    private void MoveTo(Vector2 place)
    {
        if (!Content)
            return;
        Vector2 now = Content.AnchoredPosition;
        place = new Vector2(Horizontal ? place.X : now.X, Vertical ? place.Y : now.Y);
        // A place past the largest float or no number, as a wheel step beyond reason gives, would lose the content for
        // good: it stays where it is.
        if (float.IsFinite(place.X) && float.IsFinite(place.Y) && place != now)
            Content.AnchoredPosition = place;
    }

    /// <summary>What would bring the content back inside its limits after a move.</summary>
    private Vector2 WayBack(Vector2 move)
    {
        if (Limit == ScrollLimit.None)
            return Vector2.Zero;
        Rect view = View.Rect;
        Rect content = ContentArea;
        Vector2 min = content.Min + move,
            max = content.Max + move;
        // The start edge is tried first, so that a content shorter than the view keeps to its left or top.
        var back = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.Min.X)
                back.X = view.Min.X - min.X;
            else if (max.X < view.Max.X)
                back.X = view.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < view.Max.Y)
                back.Y = view.Max.Y - max.Y;
            else if (min.Y > view.Min.Y)
                back.Y = view.Min.Y - min.Y;
        }
        // Measuring through the transforms leaves a trace of an offset at an edge, which must not keep the spring alive.
        return back.Length() < Negligible ? Vector2.Zero : back;
    }

    /// <summary>Springs back or coasts for a frame, and gives the offset that the bars are to show.</summary>
    private Vector2 Glide(float seconds)
    {
        // Rows that a script gave the content in this frame are laid out only as the frame is drawn, after this step.
        // Measured without them, a content that grows under a glide that has just overtaken its end would spring back
        // from there and lose the glide's speed, though it now reaches on past the view.
        if (Content && !_dragging && Velocity != Vector2.Zero)
            Layout.Rebuild(Content);
        Vector2 back = WayBack(default);
        if (!Content)
            return back;
        if (_dragging)
        {
            // A frame of no length tells nothing of the finger's speed.
            if (seconds <= 0)
                return back;
            Vector2 speed = (Content.AnchoredPosition - _reportedPosition) / seconds;
            Velocity = Velocity.LerpTo(speed, seconds * SpeedSamplesPerSecond);
            return back;
        }
        if (back == Vector2.Zero && Velocity == Vector2.Zero)
            return back;

        var (move, velocity) = (Vector2.Zero, Velocity);
        for (int axis = 0; axis < 2; axis++)
        {
            float speed = velocity[axis];
            if (Limit == ScrollLimit.Elastic && back[axis] != 0)
                move[axis] = Maths.SmoothDamp(0, back[axis], ref speed, Elasticity, seconds);
            else
            {
                speed = StopIfSlow(speed * MathF.Pow(Inertia, seconds));
                move[axis] = speed * seconds;
            }
            velocity[axis] = StopIfSlow(speed);
        }
        Velocity = velocity;
        if (Limit == ScrollLimit.Clamped)
        {
            back = WayBack(move);
            move += back;
        }
        Vector2 place = Content.AnchoredPosition + move;
        // A place past the largest float, which a speed that grows (an inertia above one) reaches in time, would lose
        // the content for good: it stops where it is.
        if (float.IsFinite(place.X) && float.IsFinite(place.Y))
            MoveTo(place);
        else
            StopMovement();
        return back;

        // A speed that is no number, as an inertia below none gives, or endless, stops too.
        static float StopIfSlow(float speed) => float.IsFinite(speed) && Math.Abs(speed) >= SlowestSpeed ? speed : 0;
    }
}
