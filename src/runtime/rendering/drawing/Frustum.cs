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
        // Endless before it is normalised: a turned view of no angle has sides of endless parts alone, which the
        // normalising takes to no plane at all, and that plane would let everything through.
        _empty |= !float.IsFinite(side.X + side.Y + side.Z + side.W);
        Plane plane = Plane.Normalize(new Plane(side));
        _empty |= !float.IsFinite(plane.D) || !float.IsFinite(plane.Normal.LengthSquared());
        _sides[index] = plane;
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
