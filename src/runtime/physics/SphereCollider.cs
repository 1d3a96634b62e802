/*
 * Answers rays, nearest points and overlaps for a ball whose world radius is worked out anew from
 * the object's scale at each use.
 */
namespace Lanes.Runtime;

/// <summary>A ball, which grows with the largest of its object's scales.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public override Bounds WorldBounds => new(WorldCenter, new Vector3(2 * WorldRadius));

    private float WorldRadius
    {
        get
        {
            var scale = Vector3.Abs(Transform.WorldScale);
            return Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point) => WorldCenter.MoveTowards(point, WorldRadius);

    public override bool Raycast(Ray ray, out RayHit hit)
    {
        hit = default;
        var (toCenter, radius) = (WorldCenter - ray.Origin, WorldRadius);
        var nearest = Vector3.Dot(toCenter, ray.Direction);
        // For a direction of length one: with radius 1 and the center 5 ahead and 0.6 aside, this
        // is 1 - 0.36 = 0.64, so the ray enters at 5 - 0.8 = 4.2.
        var halfChordSquared = radius * radius - (toCenter - ray.Direction * nearest).LengthSquared();
        // The second test drops a ball that lies behind the ray or holds its start, where the
        // entry would be at a negative distance.
        if (halfChordSquared < 0 || nearest < MathF.Sqrt(halfChordSquared))
            return false;
        var distance = nearest - MathF.Sqrt(halfChordSquared);
        var point = ray.PointAt(distance);
        hit = new(this, point, (point - WorldCenter).Normalized, distance);
        return true;
    }

    internal bool Reaches(Collider other) =>
        Vector3.Distance(other.ClosestPoint(WorldCenter), WorldCenter) <= WorldRadius;
}
