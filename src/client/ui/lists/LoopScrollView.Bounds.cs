using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class LoopScrollView
{
    private const float Negligible = 0.01f;
    private const int MostPassesToFill = 1000;

    // All in the view rectangle's own space.
    private Rect m_ViewBounds;
    private Rect m_ContentBounds;
    private Rect m_PrevViewBounds;
    private Rect m_PrevContentBounds;
    private Vector2 m_PrevPosition;

    /// <summary>The visible area; the list's own rectangle unless set.</summary>
    public RectTransform? viewport
    {
        get;
        set => (field, _barsAwaitLayout) = (value, true);
    }

    /// <summary>Raised with the normalized position.</summary>
    public ScrollRectEvent onValueChanged { get; set; } = new();

    public RectTransform rectTransform => RectTransform;
    public RectTransform viewRect => viewport.OrNull() ?? rectTransform;

    /// <summary>From 0 at the left or bottom to 1. It measures the rows that exist, not the whole list.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set => (horizontalNormalizedPosition, verticalNormalizedPosition) = (value.X, value.Y);
    }

    public float horizontalNormalizedPosition
    {
        get => ReadNormalizedPosition(Axis.Horizontal);
        set => SetHorizontalNormalizedPosition(value);
    }

    public float verticalNormalizedPosition
    {
        get => ReadNormalizedPosition(Axis.Vertical);
        set => SetVerticalNormalizedPosition(value);
    }

    /// <summary>How much longer the content is than the view.</summary>
    private Vector2 Hidden => m_ContentBounds.Size - m_ViewBounds.Size;

    public void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, Axis.Horizontal);

    public void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, Axis.Vertical);

    protected virtual void SetNormalizedPosition(float value, Axis axis)
    {
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float move = (m_ViewBounds.Min - value * Hidden - m_ContentBounds.Min).Along(axis);
        // An endless share, as a script that divides by no rows writes, would take the content to no number for good.
        if (!content || !float.IsFinite(move) || Math.Abs(move) <= Negligible)
            return;
        content.AnchoredPosition += Vector2.Zero.With(axis, move);
        velocity = velocity.With(axis, 0);
        UpdateBounds();
    }

    private float ReadNormalizedPosition(Axis axis, bool updateItem = true)
    {
        UpdateBounds(updateItem);
        float passed = (m_ViewBounds.Min - m_ContentBounds.Min).Along(axis);
        if (IsScrollingNeeded(axis))
            return passed / Hidden.Along(axis);
        return passed > Negligible ? 1 : 0;
    }

    private bool IsScrollingNeeded(Axis axis) => Hidden.Along(axis) > Negligible;

    /// <summary>Measures view and content, with a recycling pass in between, and tells whether the pass changed the rows.</summary>
    private bool UpdateBounds(bool updateItem = true)
    {
        (m_ViewBounds, m_ContentBounds) = (viewRect.Rect, GetBounds());
        if (!content)
            return false;
        bool changed = updateItem && UpdateItems(m_ViewBounds, m_ContentBounds);
        if (changed)
        {
            LayOutContent();
            m_ContentBounds = GetBounds();
        }

        // Content that is smaller than the view counts as filling it.
        Vector2 missing = Vector2.Max(-Hidden, Vector2.Zero);
        m_ContentBounds = new Rect(m_ContentBounds.Min - missing * content.Pivot, m_ContentBounds.Size + missing);
        return changed;
    }

    /// <summary>
    /// Runs passes until they leave the rows as they are. A pass places at most a row at each end, and a frame runs one:
    /// a list filled a moment ago holds only its first rows, and one just moved by more than a row or two holds too few
    /// past the move, so that measured then it falls short of its view. A move past every row held is given the rows
    /// where it lands in one pass, however far it went. A handler that gives its rows other sizes each time they are
    /// placed could keep the passes going, so they stop after far more rows than any view holds.
    /// </summary>
    private void FillView()
    {
        for (int pass = 0; pass < MostPassesToFill && UpdateBounds(); pass++) { }
    }

    private Rect GetBounds()
    {
        if (!content)
            return default;
        Bounds box = content.BoundsIn(viewRect);
        return new Rect(box.Min.XY, box.Size.XY);
    }

    /// <summary>What would bring the content back inside its limits after a move.</summary>
    private Vector2 CalculateOffset(Vector2 delta) =>
        InternalCalculateOffset(m_ViewBounds, m_ContentBounds, ScrollAxis, movementType, delta);

    private static Vector2 InternalCalculateOffset(Rect view, Rect content, Axis axis, MovementType type, Vector2 delta)
    {
        if (type == MovementType.Unrestricted)
            return Vector2.Zero;

        // The content is never shorter than the view, so at most one of its ends is inside.
        float offset =
            Math.Min(0, (view.Min - content.Min - delta).Along(axis))
            + Math.Max(0, (view.Max - content.Max - delta).Along(axis));

        // Rounding leaves a trace of an offset, which must not keep the spring alive.
        return Math.Abs(offset) < Negligible ? Vector2.Zero : Vector2.Zero.With(axis, offset);
    }

    private void ReportChange(Vector2 offset)
    {
        if (
            ContentPosition == m_PrevPosition
            && IsSame(m_ViewBounds, m_PrevViewBounds)
            && IsSame(m_ContentBounds, m_PrevContentBounds)
        )
            return;
        UpdateScrollbars(offset, updateItem: true);
        onValueChanged.Invoke(normalizedPosition);
        RememberReport();

        static bool IsSame(Rect a, Rect b) =>
            Vector2.Distance(a.Min, b.Min) < Negligible && Vector2.Distance(a.Max, b.Max) < Negligible;
    }

    private void RememberReport() =>
        (m_PrevPosition, m_PrevViewBounds, m_PrevContentBounds) = (ContentPosition, m_ViewBounds, m_ContentBounds);

    public sealed class ScrollRectEvent : BoundEvent<Vector2>;
}
