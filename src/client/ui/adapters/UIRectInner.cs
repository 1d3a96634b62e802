using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// A box that wraps its children, hangs from a corner of its target and turns its pivot to stay inside a limit,
/// whose own pivot must be in its middle. Its object needs a canvas group.
/// </summary>
public sealed class UIRectInner : UIComponent
{
    private const float SettledSquared = 0.1f;
    private const float PivotTolerance = 0.01f;

    private static readonly Vector2 EmptySize = new(100);

    public RectTransform? innerRect;
    public float padding = 10;

    private RectTransform? mTargetUI;

    private CanvasGroup mCanvasGroup => field ??= RequireComponent<CanvasGroup>();

    private RectTransform mRectTrans => field ??= SetUp(RectTransform);

    public void SetInnerRect(RectTransform? innerRect, float padding)
    {
        (this.innerRect, this.padding) = (innerRect, padding);
        Update();
    }

    /// <summary>Without a target the box is hidden.</summary>
    public void SetTarget(RectTransform? target)
    {
        mCanvasGroup.Alpha = 0;
        mTargetUI = target;
        if (!target)
            return;

        // Resizing the box moves the children that are anchored to it: the second pass takes that up.
        Update();
        mCanvasGroup.Alpha = 1;
        Update();
    }

    /// <summary>The world corner at which the box has its pivot; 0 when that is at none.</summary>
    public int GetCornerIndex() => CornerOf(mRectTrans.Pivot) ?? 0;

    /// <summary>Wraps and places the box now, as every frame does.</summary>
    public void Update()
    {
        Wrap(mRectTrans);
        PlaceFor(Vector2.Round(mRectTrans.Pivot));
        if (innerRect)
            KeepInside(innerRect);
    }

    protected override void OnFrame() => Update();

    private static RectTransform SetUp(RectTransform box)
    {
        (box.AnchorMin, box.AnchorMax, box.Pivot) = (new Vector2(0.5f), new Vector2(0.5f), Vector2.One);
        return box;
    }

    private static int? CornerOf(Vector2 pivot) =>
        (pivot.X, pivot.Y) switch
        {
            (< PivotTolerance, < PivotTolerance) => 0,
            (< PivotTolerance, > 1 - PivotTolerance) => 1,
            (> 1 - PivotTolerance, > 1 - PivotTolerance) => 2,
            (> 1 - PivotTolerance, < PivotTolerance) => 3,
            _ => null,
        };

    private static void Wrap(RectTransform box)
    {
        if (box.WorldScale.X <= 0 || box.WorldScale.Y <= 0 || box.ChildCount == 0)
            return;

        (Vector2 min, Vector2 max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (Transform child in box.Children)
        {
            if (child is not RectTransform { SceneObject.ActiveSelf: true } rect)
                continue;
            Bounds bounds = rect.TreeBoundsIn(box);
            (min, max) = (Vector2.Min(min, bounds.Min.XY), Vector2.Max(max, bounds.Max.XY));
        }
        if (!Vector2.LessThanAll(min, max))
        {
            box.SizeDelta = EmptySize;
            return;
        }

        Vector2 shift = min + (max - min) * box.Pivot;
        box.SizeDelta = max - min;
        foreach (Transform child in box.Children)
            (child as RectTransform)?.AnchoredPosition -= shift;
        box.AnchoredPosition += shift;
    }

    /// <summary>Puts the box at the target's corner opposite to that pivot.</summary>
    private void PlaceFor(Vector2 pivot)
    {
        if (!mTargetUI)
            return;
        Vector3 place = mTargetUI.WorldCorner((CornerOf(pivot) + 2) % 4 ?? 0);
        if (Vector3.DistanceSquared(mRectTrans.Position, place) > SettledSquared)
            mRectTrans.Position = place;
    }

    private void KeepInside(RectTransform limit)
    {
        Vector2 reach = limit.Size * 0.5f - new Vector2(padding);
        Bounds bounds = mRectTrans.TreeBoundsIn(limit);
        Vector2 pivot = mRectTrans.Pivot;
        foreach (Axis axis in (ReadOnlySpan<Axis>)[Axis.Horizontal, Axis.Vertical])
        {
            bool tooLow = bounds.Min.XY.Along(axis) < -reach.Along(axis);
            if (!tooLow && bounds.Max.XY.Along(axis) <= reach.Along(axis))
                continue;
            pivot = pivot.With(axis, tooLow ? 0 : 1);
            if (TryPivot(pivot, limit, reach))
                return;
        }
    }

    private bool TryPivot(Vector2 trial, RectTransform limit, Vector2 reach)
    {
        RectTransform box = mRectTrans;
        (Vector2 pivot, Vector3 position) = (box.Pivot, box.LocalPosition);
        PlaceFor(trial);
        box.Pivot = trial;

        Bounds bounds = box.TreeBoundsIn(limit);
        if (Vector2.LessThanAny(limit.Size, bounds.Size.XY + new Vector2(padding)))
            EngineLog.Error("UIRectInner的内容超出了限定的Rect大小！");
        else if (
            Vector2.GreaterThanOrEqualAll(bounds.Min.XY, -reach) && Vector2.LessThanOrEqualAll(bounds.Max.XY, reach)
        )
            return true;

        (box.Pivot, box.LocalPosition) = (pivot, position);
        return false;
    }
}
