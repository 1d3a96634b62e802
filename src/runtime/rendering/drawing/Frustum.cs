namespace Lanes.Runtime;

/// <summary>The space that a camera sees.</summary>
internal sealed class Frustum
{
    private readonly Plane[] _sides = new Plane[6];

    public void Set(Matrix4x4 viewProjection)
    {
        Matrix4x4 columns = Matrix4x4.Transpose(viewProjection);
        for (int axis = 0; axis < 3; axis++)
        {
            _sides[2 * axis] = Plane.Normalize(new Plane(columns.W + columns[axis]));
            _sides[2 * axis + 1] = Plane.Normalize(new Plane(columns.W - columns[axis]));
        }
    }

    public bool Touches(Vector3 center, float radius)
    {
        foreach (Plane side in _sides)
        {
            if (Plane.DotCoordinate(side, center) < -radius)
                return false;
        }
        return true;
    }
}
