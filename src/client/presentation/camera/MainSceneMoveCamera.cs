using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Pans the camera of the main scene within fixed ranges.</summary>
public sealed class MainSceneMoveCamera : DraggedCamera
{
    public Transform? _cameraTrans;

    /// <summary>The least and greatest x, and y. An axis whose range is (0, 0) does not move.</summary>
    public Vector2 horizontal;
    public Vector2 vertical;

    /// <summary>World units per pixel.</summary>
    public float coefficient = 1;

    private protected override void Drag(Vector2 delta)
    {
        if (!_cameraTrans)
            return;

        Vector3 at = _cameraTrans.Position;
        _cameraTrans.Position = new Vector3(Pan(at.X, delta.X, horizontal), Pan(at.Y, delta.Y, vertical), at.Z);
    }

    private float Pan(float value, float pixels, Vector2 range) =>
        range == Vector2.Zero ? value : Limit(value - pixels * coefficient, range.X, range.Y);
}
