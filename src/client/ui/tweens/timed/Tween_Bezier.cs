using System.Numerics;
using System.Runtime.InteropServices;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>Moves a transform along the Bézier curve that has the way points as its control points.</summary>
public class Tween_Bezier : Tween_WayPoint
{
    private const float LeastStepToTurn = 0.01f;

    /// <summary>Whether the target faces the way it moves.</summary>
    public bool forward;

    private Vector3 mLastPos;

    public static Tween_Bezier DoBezier(Transform root, float duration, Vector3[] points, bool forward)
    {
        var tween = Reuse<Tween_Bezier>(root, duration);
        (tween.target, tween.mLastPos, tween.forward) = (root, points.FirstOrDefault(), forward);
        tween.InitlizeWayPoints(points);
        return tween;
    }

    protected override void UpdateValue(float value)
    {
        if (!target || wayPoint.Count == 0)
            return;
        Vector3 position = target.Position = Bezier.PointAt(CollectionsMarshal.AsSpan(wayPoint), value);
        Vector3 step = position - mLastPos;
        if (!forward || step.Length() <= LeastStepToTurn)
            return;
        mLastPos = position;
        target.LookAt(position + step);
    }
}
