namespace Lanes.Runtime.UI;

public enum ScrollLimit
{
    None,

    /// <summary>The content can be pulled past its ends, and springs back.</summary>
    Elastic,
    Clamped,
}

/// <summary>Moves its content by drag, wheel and scroll bars. A clip mask on the viewport hides the rest.</summary>
public partial class ScrollView : UIComponent, IDragReady, IDragBegin, IDrag, IDragEnd, IWheel
{
    private Action<float>? _barListenerX;
    private Action<float>? _barListenerY;
    private Vector2 _reportedPosition;
    private Vector2 _reportedRange;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    public ScrollBar? HorizontalBar
    {
        get;
        set => ScrollBar.Connect(ref field, value, BarListenerX);
    }
    public ScrollBar? VerticalBar
    {
        get;
        set => ScrollBar.Connect(ref field, value, BarListenerY);
    }

    /// <summary>Whether a bar is hidden while everything is in view.</summary>
    public bool AutoHideBars { get; set; } = true;

    /// <summary>Raised with the normalized position.</summary>
    public BoundEvent<Vector2> Changed { get; } = new();

    /// <summary>From (0, 0), with the content's bottom left corner in view, to (1, 1).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            Vector2 range = Range;
            Vector2 passed = View.Rect.Min - ContentArea.Min;
            return new Vector2(range.X > 0 ? passed.X / range.X : 0, range.Y > 0 ? passed.Y / range.Y : 1);
        }
        set
        {
            if (Content)
                Layout.Rebuild(Transform);
            StopMovement();
            MoveBy((NormalizedPosition - value) * Range);
        }
    }

    private RectTransform View => Viewport.OrNull() ?? RectTransform;

    private Action<float> BarListenerX => _barListenerX ??= x => NormalizedPosition = NormalizedPosition with { X = x };
    private Action<float> BarListenerY => _barListenerY ??= y => NormalizedPosition = NormalizedPosition with { Y = y };

    /// <summary>How far the content can travel.</summary>
    private Vector2 Range => ContentArea.Size - View.Size;

    /// <summary>The content in the view's space, widened round its pivot to at least the view's size.</summary>
    private Rect ContentArea
    {
        get
        {
            if (!Content)
                return View.Rect;
            Bounds box = Content.BoundsIn(View);
            Vector2 size = Vector2.Max(box.Size.XY, View.Size);
            return new Rect(box.Min.XY - (size - box.Size.XY) * Content.Pivot, size);
        }
    }

    protected override void OnEnabled()
    {
        // Bars that came from a template have not been through the setters.
        (HorizontalBar, VerticalBar) = (HorizontalBar, VerticalBar);
    }

    protected override void OnDisabled() => (_dragging, Velocity) = (false, default);

    protected override void OnDestroyed() => HorizontalBar = VerticalBar = null;

    protected override void OnLateFrame()
    {
        if (!Content)
            return;
        Glide(FrameTime.UnscaledDelta);

        Vector2 normalized = NormalizedPosition;
        ShowBar(HorizontalBar, Axis.Horizontal, normalized);
        ShowBar(VerticalBar, Axis.Vertical, normalized);
        if (_reportedPosition == Content.AnchoredPosition && Vector2.Distance(_reportedRange, Range) < Negligible)
            return;
        (_reportedPosition, _reportedRange) = (Content.AnchoredPosition, Range);
        Changed.Invoke(normalized);
    }

    private void ShowBar(ScrollBar? bar, Axis axis, Vector2 normalized)
    {
        if (!bar)
            return;
        float length = Math.Max(Negligible, ContentArea.Size.Along(axis));
        bar.Show(normalized.Along(axis), (View.Size - Vector2.Abs(WayBack(default))).Along(axis) / length);
        if (AutoHideBars && bar.SceneObject.ActiveSelf != Range.Along(axis) > Negligible)
            bar.SceneObject.SetActive(!bar.SceneObject.ActiveSelf);
    }
}
