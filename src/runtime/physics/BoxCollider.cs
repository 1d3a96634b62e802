namespace Lanes.Runtime;

/// <summary>A box that turns and stretches with its object. One side may be zero, for a floor.</summary>
public sealed class BoxCollider : Collider
{
    private const int Dimensions = 3;

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds WorldBounds => new Bounds(Center, Vector3.Abs(Size)).Transformed(Transform.LocalToWorld);

    private Vector3 HalfSize => Vector3.Abs(Size * Transform.WorldScale) / 2;

    public override Vector3 ClosestPoint(Vector3 point) =>
        WorldCenter + Transform.TransformDirection(Vector3.Clamp(AlongOwnAxes(point), -HalfSize, HalfSize));

    public override bool Raycast(Ray ray, out RayHit hit)
    {
        hit = default;
        var (origin, direction, half) = (
            AlongOwnAxes(ray.Origin),
            Transform.InverseTransformDirection(ray.Direction),
            HalfSize
        );
        var (enter, leave, normal) = (float.NegativeInfinity, float.PositiveInfinity, Vector3.Zero);
        for (var axis = 0; axis < Dimensions; axis++)
        {
            if (direction[axis] == 0)
            {
                if (MathF.Abs(origin[axis]) > half[axis])
                    return false;
                continue;
            }
            var side = -float.CopySign(1, direction[axis]);
            var near = (side * half[axis] - origin[axis]) / direction[axis];
            leave = MathF.Min(leave, (-side * half[axis] - origin[axis]) / direction[axis]);
            if (near > enter)
                (enter, normal) = (near, Axis(axis) * side);
        }
        if (enter < 0 || enter > leave)
            return false;
        hit = new(this, ray.PointAt(enter), normal, enter);
        return true;
    }

    /// <summary>Two boxes are apart exactly when their shadows part on a face normal, or across two edges.</summary>
    internal bool OverlapsBox(BoxCollider other)
    {
        var offset = other.WorldCenter - WorldCenter;
        for (var i = 0; i < Dimensions; i++)
        {
            if (Parts(Axis(i)) || Parts(other.Axis(i)))
                return false;
            for (var j = 0; j < Dimensions; j++)
                if (Parts(Vector3.Cross(Axis(i), other.Axis(j)).Normalized))
                    return false;
        }
        return true;

        bool Parts(Vector3 line) => MathF.Abs(Vector3.Dot(offset, line)) > HalfShadow(line) + other.HalfShadow(line);
    }

    // Picked, not made by setting one element: optimized, this runtime's compiler can set the first element of a
    // three-element vector in a loop whatever the index says.
    private Vector3 Axis(int index) =>
        Transform.TransformDirection(
            index switch
            {
                0 => Vector3.UnitX,
                1 => Vector3.UnitY,
                _ => Vector3.UnitZ,
            }
        );

    private float HalfShadow(Vector3 line) =>
        Vector3.Dot(Vector3.Abs(Transform.InverseTransformDirection(line)), HalfSize);

    private Vector3 AlongOwnAxes(Vector3 point) => Transform.InverseTransformDirection(point - WorldCenter);
}
