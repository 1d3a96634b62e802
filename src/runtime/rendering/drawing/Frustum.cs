namespace Lanes.Runtime;

/// <summary>The space that a camera sees.</summary>
internal sealed class Frustum
{
    private readonly Plane[] _sides = new Plane[6];

    // A view without width, height or depth, or with no angle, shows no pixel: nothing is in it.
    private bool _empty;

    public void Set(Matrix4x4 viewProjection, bool showsPixels = true)
    {
        Matrix4x4 columns = Matrix4x4.Transpose(viewProjection);
        _empty = !showsPixels;
        for (int axis = 0; axis < 3; axis++)
        {
            SetSide(2 * axis, columns.W + columns[axis]);
            SetSide(2 * axis + 1, columns.W - columns[axis]);
        }
    }

    private void SetSide(int index, Vector4 side)
    {
        // Endless before it is measured: a turned view of no angle has sides of endless parts alone, which the
        // measuring takes to no plane at all, and that plane would let everything through.
        _empty |= !(
            float.IsFinite(side.X) && float.IsFinite(side.Y) && float.IsFinite(side.Z) && float.IsFinite(side.W)
        );
        Plane plane = new(side);
        plane = float.IsNormal(plane.Normal.LengthSquared()) ? Plane.Normalize(plane) : NormalizeWide(side);
        _empty |= !float.IsFinite(plane.D) || !float.IsFinite(plane.Normal.LengthSquared());
        _sides[index] = plane;
    }

    // In double precision: the squares of a hairline view's parts pass the largest float, and a boundless view's fall
    // below the smallest, where a float's measure would take a sound side to no plane, or to one that nothing is in.
    private static Plane NormalizeWide(Vector4 side)
    {
        double length = Math.Sqrt((double)side.X * side.X + (double)side.Y * side.Y + (double)side.Z * side.Z);
        return new Plane(
            (float)(side.X / length),
            (float)(side.Y / length),
            (float)(side.Z / length),
            (float)(side.W / length)
        );
    }

    public bool Touches(Vector3 center, float radius)
    {
        if (_empty)
            return false;

        foreach (Plane side in _sides)
        {
            // Also false for a center that is not a number.
            if (!(Plane.DotCoordinate(side, center) >= -radius))
                return false;
        }
        return true;
    }
}
