using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Engine.UIFrame;

/// <summary>
/// Hangs a tip from a corner of its target, and moves it to another corner when it would leave the limit (by
/// default, this object's parent). Its object needs a canvas group.
/// </summary>
public sealed class UIRectAdapte : Component
{
    private const float SettledSquared = 0.001f;

    private static readonly Corner[] Preferred =
    [
        Corner.RightBotton,
        Corner.LeftBotton,
        Corner.RightTop,
        Corner.LeftTop,
    ];

    private Corner mCorner = Corner.RightBotton;
    private RectTransform? mInnerRect;
    private float mPadding;
    private RectTransform? mTargetRect;
    private RectTransform? mAdaptingRect;

    /// <summary>Numbered like <see cref="RectTransform.WorldCorner"/>.</summary>
    public enum Corner
    {
        LeftBotton,
        LeftTop,
        RightTop,
        RightBotton,
    }

    private CanvasGroup mCanvasGroup => field ??= RequireComponent<CanvasGroup>();

    /// <summary>Without either rectangle the tip is hidden.</summary>
    public void SetAdapteUI(RectTransform? targetRect, RectTransform? adaptingRect, Corner corner)
    {
        (mTargetRect, mAdaptingRect) = (targetRect, adaptingRect);
        mCorner = (Corner)Math.Clamp((int)corner, (int)Corner.LeftBotton, (int)Corner.RightBotton);
        mCanvasGroup.Alpha = 0;
        if (!targetRect || !adaptingRect)
            return;
        adaptingRect.Pivot = PivotAt(mCorner);
        Update();
        mCanvasGroup.Alpha = 1;
    }

    public void SetInnerRect(RectTransform? innerRect, float padding) => (mInnerRect, mPadding) = (innerRect, padding);

    /// <summary>The target's corner that is in use.</summary>
    public Corner GetCorner() => mCorner;

    /// <summary>The tip's own corner that touches the target: the opposite one.</summary>
    public Corner GetAdapteCorner() => (Corner)(((int)mCorner + 2) % 4);

    /// <summary>Places the tip now, as every frame does.</summary>
    public void Update()
    {
        mInnerRect = mInnerRect.OrNull() ?? Transform.Parent as RectTransform;
        if (mAdaptingRect.OrNull() is not { } tip || mTargetRect.OrNull() is not { } target)
            return;
        if (Maths.Approximately(tip.WorldScale.X * tip.WorldScale.Y, 0))
            return;

        if (mInnerRect && !Fits(tip, target, mInnerRect, mCorner))
            Flip(tip, target, mInnerRect);

        Vector3 place = target.WorldCorner((int)mCorner);
        if (Vector3.DistanceSquared(tip.Position, place) > SettledSquared)
            tip.Position = place;
    }

    protected override void OnFrame() => Update();

    /// <summary>The pivot with which the tip extends away from that corner of the target.</summary>
    private static Vector2 PivotAt(Corner corner) =>
        new(
            corner is Corner.LeftBotton or Corner.LeftTop ? 1 : 0,
            corner is Corner.LeftBotton or Corner.RightBotton ? 1 : 0
        );

    private static Rect WorldRect(RectTransform rect) =>
        Rect.FromCorners(rect.WorldCorner((int)Corner.LeftBotton).XY, rect.WorldCorner((int)Corner.RightTop).XY);

    private void Flip(RectTransform tip, RectTransform target, RectTransform limit)
    {
        foreach (Corner corner in Preferred)
        {
            if (!Fits(tip, target, limit, corner))
                continue;
            (mCorner, tip.Pivot) = (corner, PivotAt(corner));
            return;
        }
    }

    private bool Fits(RectTransform tip, RectTransform target, RectTransform limit, Corner corner)
    {
        Vector2 size = WorldRect(tip).Size;
        Vector2 min = target.WorldCorner((int)corner).XY - size * PivotAt(corner);
        Vector2 inset = limit.WorldScale.XY * mPadding;
        Rect allowed = WorldRect(limit);
        return Vector2.GreaterThanOrEqualAll(min, allowed.Min + inset)
            && Vector2.LessThanOrEqualAll(min + size, allowed.Max - inset);
    }
}
