using System.Numerics;
using System.Runtime.InteropServices;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Carries an effect along a Bézier curve in a given time, and ends it there.</summary>
public sealed class CurveTrajectory : EffectMover
{
    private const float ShortestDuration = 0.001f;

    private readonly List<Vector3> points = [];
    private Vector3[] mWaypoints = [];
    private Transform? mTarget;
    private Vector3 mOffset;
    private float mDuration;
    private float mElapsed;

    public static CurveTrajectory Add(EffectObject effectObject, float duration, Vector3[] points) =>
        Add(effectObject, target: null, Vector3.Zero, duration, points);

    /// <param name="target">With the offset, a last control point that may move.</param>
    public static CurveTrajectory Add(
        EffectObject effectObject,
        Transform? target,
        Vector3 offset,
        float duration,
        Vector3[] points
    )
    {
        var curve = Attach<CurveTrajectory>(effectObject);
        (curve.mTarget, curve.mOffset, curve.mDuration, curve.mWaypoints) = (target, offset, duration, points);
        curve.Begin();
        return curve;
    }

    /// <remarks>A time that is no number is the shortest too: the curve would put the effect nowhere and never end.</remarks>
    public void Begin() =>
        (Enabled, mDuration, mElapsed) = (true, mDuration > ShortestDuration ? mDuration : ShortestDuration, 0);

    protected override void OnFrame()
    {
        mElapsed += FrameTime.Delta;
        float t = Maths.Clamp01(mElapsed / mDuration);
        Vector3 next = PointAt(t);
        Vector3 step = next - Transform.Position;
        Transform.Position = next;
        Transform.LookAt(next + step);
        if (t >= 1)
            Stop();
    }

    private Vector3 PointAt(float t)
    {
        points.Clear();
        points.AddRange(mWaypoints);
        if (mTarget)
            points.Add(mTarget.Position + mOffset);

        return points.Count > 0 ? Bezier.PointAt(CollectionsMarshal.AsSpan(points), t) : Transform.Position;
    }
}
