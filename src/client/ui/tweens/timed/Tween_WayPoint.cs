/*
 * Leads a transform along a chain of points, with time shared out by distance, not by point.
 * InitlizeWayPoints measures the way, and UpdateValue turns the share of the time into a distance
 * and looks up its place.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>Moves a transform from point to point at an even speed.</summary>
public class Tween_WayPoint : TweenBasic
{
    public Transform? target;

    protected readonly List<Vector3> wayPoint = [];

    /// <summary>The length of the way from the first point to each point.</summary>
    private readonly List<float> wayLenth = [];
    private float totalLenth;

    public static Tween_WayPoint DoWaypoint(Transform root, float duration, Vector3[] points)
    {
        var tween = Reuse<Tween_WayPoint>(root, duration);
        tween.target = root;
        tween.InitlizeWayPoints(points);
        return tween;
    }

    public void InitlizeWayPoints(Vector3[] points)
    {
        wayPoint.Clear();
        wayPoint.AddRange(points);
        wayLenth.Clear();
        // Keeps one length per point: (0,0,0), (3,0,0) and (3,4,0) give 0, 3 and 7.
        wayLenth.Add(totalLenth = 0);
        for (int i = 1; i < points.Length; i++)
            wayLenth.Add(totalLenth += Vector3.Distance(points[i - 1], points[i]));
    }

    public override void Play()
    {
        // Without points there is nothing to travel, but End still runs the finish action.
        if (wayPoint.Count > 0)
            base.Play();
        else
            End();
    }

    protected override void UpdateValue(float value)
    {
        if (target && wayPoint.Count > 0)
            target.Position = PointAfter(totalLenth * Maths.Clamp01(value));
    }

    private Vector3 PointAfter(float current)
    {
        for (int i = 0; i + 1 < wayPoint.Count; i++)
        {
            var (rangeMin, rangeMax) = (wayLenth[i], wayLenth[i + 1]);
            // Half of a way of 7 is 3.5, an eighth into the stretch from 3 to 7. The strict
            // comparison passes over repeated points, whose stretch has no length to divide by.
            if (current < rangeMax)
                return wayPoint[i].LerpTo(wayPoint[i + 1], Maths.InverseLerp(rangeMin, rangeMax, current));
        }
        return wayPoint[^1];
    }
}
