using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

public partial class LoopScrollView : ILayoutArranger
{
    private bool m_HasRebuiltLayout;

    /// <summary>A new bar, viewport or visibility rule has the next layout pass tell the bars where the list is.</summary>
    private bool _barsAwaitLayout;
    private ViewportFit _lastFit;

    public enum ScrollbarVisibility
    {
        Permanent,
        AutoHide,

        /// <summary>The viewport takes the hidden bar's room. It and the bars must be children of the list.</summary>
        AutoHideAndExpandViewport,
    }

    public ScrollBar? horizontalScrollbar
    {
        get;
        set
        {
            ScrollBar.Connect(ref field, value, SetHorizontalNormalizedPosition);
            _barsAwaitLayout = true;
        }
    }
    public ScrollBar? verticalScrollbar
    {
        get;
        set
        {
            ScrollBar.Connect(ref field, value, SetVerticalNormalizedPosition);
            _barsAwaitLayout = true;
        }
    }
    public ScrollbarVisibility horizontalScrollbarVisibility
    {
        get;
        set => (field, _barsAwaitLayout) = (value, true);
    }
    public ScrollbarVisibility verticalScrollbarVisibility
    {
        get;
        set => (field, _barsAwaitLayout) = (value, true);
    }
    public float horizontalScrollbarSpacing { get; set; }
    public float verticalScrollbarSpacing { get; set; }

    /// <summary>The width that the vertical bar takes from the viewport while it shows; null if it takes none.</summary>
    private float? VerticalBarRoom =>
        MakesRoomFor(verticalScrollbar, verticalScrollbarVisibility)
            ? verticalScrollbar?.RectTransform.Size.X + verticalScrollbarSpacing
            : null;

    private float? HorizontalBarRoom =>
        MakesRoomFor(horizontalScrollbar, horizontalScrollbarVisibility)
            ? horizontalScrollbar?.RectTransform.Size.Y + horizontalScrollbarSpacing
            : null;

    private ViewportFit CurrentFit =>
        new(viewRect, rectTransform.Size, content.OrNull()?.Size, VerticalBarRoom, HorizontalBarRoom);

    public virtual void Arrange(Axis axis)
    {
        if (!content)
            return;
        if (axis == Axis.Horizontal)
        {
            FitViewport();
            return;
        }

        FitBar(horizontalScrollbar, Axis.Horizontal, VerticalBarRoom, IsScrollingNeeded(Axis.Vertical));
        FitBar(verticalScrollbar, Axis.Vertical, HorizontalBarRoom, IsScrollingNeeded(Axis.Horizontal));
        if (m_HasRebuiltLayout && !_barsAwaitLayout)
            return;
        Remeasure();
        UpdateScrollbars(Vector2.Zero, updateItem: false);
        RememberReport();
        (m_HasRebuiltLayout, _barsAwaitLayout) = (true, false);
    }

    // Bars that came from a template have not been through the setters.
    protected override void OnEnabled() =>
        (horizontalScrollbar, verticalScrollbar) = (horizontalScrollbar, verticalScrollbar);

    protected override void OnDisabled()
    {
        horizontalScrollbar?.Changed.RemoveListener(SetHorizontalNormalizedPosition);
        verticalScrollbar?.Changed.RemoveListener(SetVerticalNormalizedPosition);

        // A disabled list does not hear the end of a drag.
        (m_HasRebuiltLayout, m_Dragging, velocity) = (false, false, Vector2.Zero);
    }

    private void EnsureLayoutHasRebuilt()
    {
        if (!m_HasRebuiltLayout)
            Layout.UpdateNow();
    }

    private void UpdateScrollbars(Vector2 offset, bool updateItem)
    {
        UpdateBar(horizontalScrollbar, Axis.Horizontal);
        UpdateBar(verticalScrollbar, Axis.Vertical);

        void UpdateBar(ScrollBar? bar, Axis axis)
        {
            if (!bar)
                return;
            float length = m_ContentBounds.Size.Along(axis);
            float share = length > 0 ? (m_ViewBounds.Size - Vector2.Abs(offset)).Along(axis) / length : 1;
            bar.Show(ReadNormalizedPosition(axis, updateItem), share);
        }
    }

    private void UpdateScrollbarVisibility()
    {
        ShowOrHide(verticalScrollbar, Axis.Vertical, verticalScrollbarVisibility);
        ShowOrHide(horizontalScrollbar, Axis.Horizontal, horizontalScrollbarVisibility);

        void ShowOrHide(ScrollBar? bar, Axis axis, ScrollbarVisibility rule)
        {
            bool shown = rule == ScrollbarVisibility.Permanent ? axis == ScrollAxis : IsScrollingNeeded(axis);
            if (bar && bar.SceneObject.ActiveSelf != shown)
                bar.SceneObject.SetActive(shown);
        }
    }

    private bool MakesRoomFor(ScrollBar? bar, ScrollbarVisibility rule)
    {
        return bar
            && rule == ScrollbarVisibility.AutoHideAndExpandViewport
            && IsChildOrMissing(viewRect)
            && IsChildOrMissing(horizontalScrollbar)
            && IsChildOrMissing(verticalScrollbar);

        bool IsChildOrMissing(Component? part) => !part || part.Transform.Parent == Transform;
    }

    private void FitViewport()
    {
        // Fitting lays the content out at two widths, which is too dear for every frame.
        ViewportFit fit = CurrentFit;
        if (fit == _lastFit || fit is { Width: null, Height: null })
            return;

        viewRect.Stretch();
        Remeasure();
        GiveWay(Axis.Horizontal, fit.Width, IsScrollingNeeded(Axis.Vertical));
        GiveWay(Axis.Vertical, fit.Height, IsScrollingNeeded(Axis.Horizontal));

        // The horizontal bar may have taken just the height that the content needed.
        GiveWay(Axis.Horizontal, fit.Width, IsScrollingNeeded(Axis.Vertical));
        _lastFit = CurrentFit;
    }

    private void GiveWay(Axis axis, float? room, bool barShows)
    {
        if (room is not { } length || !barShows || viewRect.SizeDelta.Along(axis) != 0)
            return;
        viewRect.SizeDelta = viewRect.SizeDelta.With(axis, -length);
        Remeasure();
    }

    /// <summary>Stretches a bar along its edge, short of the corner where the other one shows.</summary>
    private static void FitBar(ScrollBar? bar, Axis axis, float? otherRoom, bool otherShows)
    {
        if (!bar || otherRoom is not { } corner)
            return;
        RectTransform rect = bar.RectTransform;
        (rect.AnchorMin, rect.AnchorMax) = (rect.AnchorMin.With(axis, 0), rect.AnchorMax.With(axis, 1));
        rect.AnchoredPosition = rect.AnchoredPosition.With(axis, 0);
        rect.SizeDelta = rect.SizeDelta.With(axis, otherShows ? -corner : 0);
    }

    private void Remeasure()
    {
        LayOutContent();
        UpdateBounds(updateItem: false);
    }

    /// <summary>Everything that the viewport's size depends on. Width and height are the room that the bars take.</summary>
    private readonly record struct ViewportFit(
        RectTransform View,
        Vector2 ListSize,
        Vector2? ContentSize,
        float? Width,
        float? Height
    );
}
