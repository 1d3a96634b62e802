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

    private Vector2 FreeAxes => new(Horizontal ? 1 : 0, Vertical ? 1 : 0);

    /// <summary>How far content follows when it is pulled that far past its end: never by a whole view.</summary>
    public static float Stretch(float pull, float viewLength) =>
        pull == 0
            ? 0
            : float.CopySign(viewLength - viewLength / (Math.Abs(pull) * StretchResistance / viewLength + 1), pull);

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
        Vector2 move = _contentStart + local - _pointerStart - Content.AnchoredPosition;
        Vector2 back = WayBack(move);
        if (Limit == ScrollLimit.Elastic)
            back -= new Vector2(Stretch(back.X, View.Size.X), Stretch(back.Y, View.Size.Y));
        MoveBy(move + back);
    }

    public virtual void OnDragEnd(PointerEvent pointer) => _dragging &= !pointer.IsPrimary;

    public virtual void OnWheel(PointerEvent pointer)
    {
        // A view with one axis follows the wheel whichever way it is turned.
        Vector2 turn = pointer.Wheel;
        Vector2 move =
            (Horizontal == Vertical ? turn : new Vector2(turn.X + turn.Y)) * new Vector2(WheelStep, -WheelStep);
        StopMovement();
        MoveBy(move + WayBack(move));
    }

    private void MoveBy(Vector2 move) => Content.OrNull()?.AnchoredPosition += move * FreeAxes;

    /// <summary>What would bring the content back inside its limits after a move.</summary>
    private Vector2 WayBack(Vector2 move)
    {
        if (Limit == ScrollLimit.None)
            return Vector2.Zero;
        Rect view = View.Rect;
        Rect content = ContentArea;
        Vector2 back =
            Vector2.Min(view.Min - content.Min - move, Vector2.Zero)
            + Vector2.Max(view.Max - content.Max - move, Vector2.Zero);
        return back.Length() < Negligible ? Vector2.Zero : back * FreeAxes;
    }

    private void Glide(float seconds)
    {
        if (seconds <= 0 || !Content)
            return;
        if (_dragging)
        {
            Vector2 speed = (Content.AnchoredPosition - _reportedPosition) / seconds;
            Velocity = Velocity.LerpTo(speed, seconds * SpeedSamplesPerSecond);
            return;
        }

        Vector2 back = WayBack(default);
        var (move, velocity) = (Vector2.Zero, Velocity);
        for (int axis = 0; axis < 2; axis++)
        {
            float speed = velocity[axis];
            if (Limit == ScrollLimit.Elastic && Math.Abs(back[axis]) > Negligible)
                move[axis] = Maths.SmoothDamp(0, back[axis], ref speed, Elasticity, seconds);
            else
            {
                speed *= MathF.Pow(Inertia, seconds);
                move[axis] = speed * seconds;
            }
            velocity[axis] = Math.Abs(speed) < SlowestSpeed ? 0 : speed;
        }
        Velocity = velocity;
        MoveBy(Limit == ScrollLimit.Clamped ? move + WayBack(move) : move);
    }
}
