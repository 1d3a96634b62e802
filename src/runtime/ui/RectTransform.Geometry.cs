namespace Lanes.Runtime.UI;

public sealed partial class RectTransform
{
    /// <summary>Corner 0 is bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    public Vector3 WorldCorner(int corner) => TransformPoint(Rect.Corner(corner).WithZ(0));

    public void GetWorldCorners(Span<Vector3> corners)
    {
        for (int corner = 0; corner < 4; corner++)
            corners[corner] = WorldCorner(corner);
    }

    /// <summary>The box around this rectangle alone, in another object's space.</summary>
    public Bounds BoundsIn(Transform space) => BoundsBy(LocalToWorld * space.WorldToLocal);

    /// <summary>The box around this rectangle and all active ones below it, in another object's space.</summary>
    public Bounds TreeBoundsIn(Transform space)
    {
        Bounds bounds = BoundsIn(space);
        foreach (Transform child in Children)
        {
            if (child is RectTransform { SceneObject.ActiveSelf: true } rect)
                bounds = bounds.Including(rect.TreeBoundsIn(space));
        }
        return bounds;
    }

    /// <summary>Where a screen pixel meets this rectangle's plane, inside the rectangle or not.</summary>
    /// <param name="camera">Null for a canvas that lies over the screen.</param>
    public bool ScreenToLocal(Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        Vector3 normal = DrawnNormal();
        var plane = Plane.Create(normal, -Vector3.Dot(normal, Position));
        bool meets = Matrix4x4.Invert(LocalToWorld, out Matrix4x4 toLocal);
        Vector3 hit;
        if (camera)
        {
            Ray ray = camera.ScreenToRay(screenPoint);
            meets &= ray.Hits(plane, out float distance);
            hit = ray.PointAt(distance);
        }
        else
        {
            // Over the screen the pointer is a line straight along the view: a turned rectangle meets it in front of
            // its pivot or behind it alike.
            var origin = screenPoint.WithZ(Position.Z);
            float depth = -Plane.DotCoordinate(plane, origin) / Plane.DotNormal(plane, Vector3.UnitZ);
            meets &= float.IsFinite(depth);
            hit = origin + depth * Vector3.UnitZ;
        }
        localPoint = meets ? Vector3.Transform(hit, toLocal).XY : Vector2.Zero;
        return meets;
    }

    // The turn's forward axis, unless a stretched parent tilts the plane the rectangle is drawn in away from it: the
    // forward axis keeps a rectangle turned a right angle exactly edge on, where the matrix's rounding would not.
    private Vector3 DrawnNormal()
    {
        Matrix4x4 toWorld = LocalToWorld;
        Vector3 spanned = Vector3.Normalize(
            Vector3.Cross(new(toWorld.M11, toWorld.M12, toWorld.M13), new(toWorld.M21, toWorld.M22, toWorld.M23))
        );
        Vector3 forward = Forward;
        return MathF.Abs(Vector3.Dot(spanned, forward)) >= 1 - 1e-6f ? forward : spanned;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        ScreenToLocal(screenPoint, camera, out Vector2 local) && Rect.Contains(local);

    internal Bounds BoundsBy(in Matrix4x4 matrix)
    {
        Rect rect = Rect;
        return new Bounds(rect.Center.WithZ(0), Vector2.Max(rect.Size, Vector2.Zero).WithZ(0)).Transformed(matrix);
    }
}
