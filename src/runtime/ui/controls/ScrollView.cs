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
    private Rect _reportedView;
    private Rect _reportedContent;
    private bool _barsToShow;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    public ScrollBar? HorizontalBar
    {
        get;
        set
        {
            ScrollBar.Connect(ref field, value, BarListenerX);
            _barsToShow = true;
        }
    }
    public ScrollBar? VerticalBar
    {
        get;
        set
        {
            ScrollBar.Connect(ref field, value, BarListenerY);
            _barsToShow = true;
        }
    }

    /// <summary>Whether a bar is hidden while everything is in view.</summary>
    public bool AutoHideBars { get; set; } = true;

    /// <summary>Raised with the normalized position.</summary>
    public BoundEvent<Vector2> Changed { get; } = new();

    /// <summary>
    /// From (0, 0), with the content's bottom left corner in view, to (1, 1). On an axis where the content is no longer
    /// than the view, 1 while the content stands past the view's bottom or left edge, else 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedAlong(Axis.Horizontal), NormalizedAlong(Axis.Vertical));
        set
        {
            SetNormalizedPosition(value.X, Axis.Horizontal);
            SetNormalizedPosition(value.Y, Axis.Vertical);
        }
    }

    private RectTransform View => Viewport.OrNull() ?? RectTransform;

    private Action<float> BarListenerX => _barListenerX ??= x => SetNormalizedPosition(x, Axis.Horizontal);
    private Action<float> BarListenerY => _barListenerY ??= y => SetNormalizedPosition(y, Axis.Vertical);

    /// <summary>How far the content can travel.</summary>
    private Vector2 Range => ContentArea.Size - View.Size;

    private float NormalizedAlong(Axis axis)
    {
        Rect content = ContentArea;
        float passed = (View.Rect.Min - content.Min).Along(axis);
        float range = (content.Size - View.Size).Along(axis);
        // Measuring through the transforms leaves traces of a hundredth of a unit, which count as none.
        if (range > Negligible)
            return passed / range;
        return passed > Negligible ? 1 : 0;
    }

    /// <summary>Moves the content on that axis alone, and stops it there; a move of a hundredth or less does nothing.</summary>
    private void SetNormalizedPosition(float value, Axis axis)
    {
        if (!Content)
            return;
        Layout.Rebuild(Transform);
        Rect view = View.Rect,
            content = ContentArea;
        float now = Content.AnchoredPosition.Along(axis);
        float place = now + (view.Min - value * (content.Size - view.Size)).Along(axis) - content.Min.Along(axis);
        // An endless share would take the content to no number for good.
        if (!float.IsFinite(place) || Math.Abs(place - now) <= Negligible)
            return;
        Content.AnchoredPosition = Content.AnchoredPosition.With(axis, place);
        Velocity = Velocity.With(axis, 0);
    }

    /// <summary>The content in the view's space, widened round its pivot to at least the view's size.</summary>
    private Rect ContentArea
    {
        get
        {
            if (!Content)
                return View.Rect;
            Bounds box = Content.BoundsIn(View);
            Vector2 view = View.Size,
                size = box.Size.XY,
                centre = box.Center.XY;
            // Where the view is longer by d, the content takes its length and its centre moves by -d (pivot - 1/2).
            for (int axis = 0; axis < 2; axis++)
            {
                float missing = view[axis] - size[axis];
                if (missing <= 0)
                    continue;
                centre[axis] -= missing * (Content.Pivot[axis] - 0.5f);
                size[axis] = view[axis];
            }
            return new Rect(centre - size * 0.5f, size);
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
        Vector2 offset = Glide(FrameTime.UnscaledDelta);

        Rect view = View.Rect,
            content = ContentArea;
        bool changed =
            _reportedPosition != Content.AnchoredPosition
            || Moved(view, _reportedView)
            || Moved(content, _reportedContent);
        // A bar given to a view that stands still would show nothing of it until the view next moved.
        if (changed || _barsToShow)
        {
            ShowBar(HorizontalBar, Axis.Horizontal, offset);
            ShowBar(VerticalBar, Axis.Vertical, offset);
            _barsToShow = false;
        }
        if (changed)
        {
            (_reportedPosition, _reportedView, _reportedContent) = (Content.AnchoredPosition, view, content);
            Changed.Invoke(NormalizedPosition);
        }
        ShowOrHide(HorizontalBar, Axis.Horizontal, Horizontal);
        ShowOrHide(VerticalBar, Axis.Vertical, Vertical);

        static bool Moved(Rect now, Rect then) =>
            Vector2.Distance(now.Min, then.Min) >= Negligible || Vector2.Distance(now.Max, then.Max) >= Negligible;
    }

    /// <summary>The bar's share leaves out what the content stands past its end.</summary>
    private void ShowBar(ScrollBar? bar, Axis axis, Vector2 offset)
    {
        if (!bar)
            return;
        float length = ContentArea.Size.Along(axis);
        float size = length > 0 ? (View.Size.Along(axis) - Math.Abs(offset.Along(axis))) / length : 1;
        bar.Show(NormalizedAlong(axis), size);
    }

    /// <summary>A bar that is not hidden by itself stands exactly on the axes that the view moves along.</summary>
    private void ShowOrHide(ScrollBar? bar, Axis axis, bool moves)
    {
        bool shown = AutoHideBars ? Range.Along(axis) > Negligible : moves;
        if (bar && bar.SceneObject.ActiveSelf != shown)
            bar.SceneObject.SetActive(shown);
    }
}
