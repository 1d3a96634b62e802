namespace Lanes.Runtime;

/// <summary>A shape that rays hit and triggers notice. Nothing is ever pushed by it.</summary>
public abstract class Collider : Component
{
    /// <summary>In the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Overlaps with a trigger are told to the <see cref="ITriggerListener"/>s of both objects.</summary>
    public bool IsTrigger { get; set; }

    public abstract Bounds WorldBounds { get; }

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The nearest point of the solid shape, in world space.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>A ray that starts inside the shape does not hit it.</summary>
    public abstract bool Raycast(Ray ray, out RayHit hit);

    public bool Overlaps(Collider other) =>
        (this, other) switch
        {
            (SphereCollider sphere, _) => sphere.Reaches(other),
            (_, SphereCollider sphere) => sphere.Reaches(this),
            (BoxCollider one, BoxCollider two) => one.OverlapsBox(two),
            _ => WorldBounds.Intersects(other.WorldBounds),
        };

    protected override void OnEnabled() => Physics.Colliders.Add(this);

    protected override void OnDisabled() => Physics.Colliders.Remove(this);
}
