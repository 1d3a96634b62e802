/*
 * Pairs an origin with a normalized direction, so that distances along the ray are true lengths,
 * and finds where it meets a plane.
 */
namespace Lanes.Runtime;

/// <summary>A half-line whose direction has length one.</summary>
public readonly struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 Origin { get; } = origin;
    public Vector3 Direction { get; } = direction.Normalized;

    public Vector3 PointAt(float distance) => Origin + Direction * distance;

    public bool Hits(Plane plane, out float distance)
    {
        distance = -Plane.DotCoordinate(plane, Origin) / Plane.DotNormal(plane, Direction);
        // A ray parallel to the plane divides by zero, hence the finite check.
        return float.IsFinite(distance) && distance >= 0;
    }
}
