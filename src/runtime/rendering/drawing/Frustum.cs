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
            _sides[2 * axis] = Plane.Normalize(new Plane(columns.W + columns[axis]));
            _sides[2 * axis + 1] = Plane.Normalize(new Plane(columns.W - columns[axis]));
        }
        foreach (Plane side in _sides)
            _empty |= !float.IsFinite(side.D) || !float.IsFinite(side.Normal.LengthSquared());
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
