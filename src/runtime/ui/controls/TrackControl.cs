namespace Lanes.Runtime.UI;

/// <summary>A control whose handle is dragged along a track: the handle's parent.</summary>
public abstract class TrackControl : Control, IDragReady, IDrag, ILayoutArranger
{
    private float _grabOffset;

    public Axis Axis { get; set; }

    /// <summary>Values grow to the right or upwards, unless reversed.</summary>
    public bool Reversed { get; set; }
    public RectTransform? Handle { get; set; }
    public BoundEvent<float> Changed { get; } = new();

    /// <summary>The value as a share of its range.</summary>
    protected abstract float Share { get; set; }

    /// <summary>The share of the track that the handle takes up.</summary>
    protected virtual float HandleShare => 0;

    protected virtual RectTransform Track => Handle.OrNull()?.Parent as RectTransform ?? RectTransform;

    private float HandleStart => Directed(Share) * (1 - HandleShare);

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (!Answers(pointer) || PlaceOf(pointer) is not { } place)
            return;

        // A handle that is grabbed stays put; a press beside it fetches it.
        bool grabbed = Handle && Handle.ContainsScreenPoint(pointer.Position, pointer.PressCamera);
        _grabOffset = grabbed ? place - HandleStart : HandleShare / 2;
        if (!grabbed)
            OnDrag(pointer);
    }

    public void OnDragReady(PointerEvent pointer) => pointer.DragsAtOnce = true;

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (Answers(pointer) && HandleShare < 1 && PlaceOf(pointer) is { } place)
            Share = Directed(Maths.Clamp01((place - _grabOffset) / (1 - HandleShare)));
    }

    public virtual void Arrange(Axis axis)
    {
        if (axis == Axis && Handle)
            Span(Handle, HandleStart, HandleStart + HandleShare);
    }

    protected float Directed(float share) => Reversed ? 1 - share : share;

    protected void Span(RectTransform part, float from, float to) =>
        (part.AnchorMin, part.AnchorMax) = (part.AnchorMin.With(Axis, from), part.AnchorMax.With(Axis, to));

    // As a share of the track.
    private float? PlaceOf(PointerEvent pointer)
    {
        Rect track = Track.Rect;
        return
            track.Size.Along(Axis) > 0 && Track.ScreenToLocal(pointer.Position, pointer.PressCamera, out Vector2 local)
            ? (local - track.Min).Along(Axis) / track.Size.Along(Axis)
            : null;
    }
}
