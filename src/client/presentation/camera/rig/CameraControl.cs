using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A free-flying camera: the mouse turns it and the arrow keys move it.</summary>
public sealed class CameraControl : Component
{
    public float moveSensitivity = 10;
    public float rollSensitivity = 10;

    /// <summary>How far it may look up, and down, in degrees.</summary>
    public float elevation = 90;
    public float depression = 60;

    private float yaw;
    private float pitch;

    protected override void OnFrame()
    {
        yaw += Input.Axis("Mouse X") * rollSensitivity;
        pitch = Math.Clamp(pitch + Input.Axis("Mouse Y") * rollSensitivity, -depression, elevation);
        Transform.Rotation = Quaternion.Euler(-pitch, yaw, 0);
        Transform.Translate(new Vector3(Input.Axis("Horizontal"), 0, Input.Axis("Vertical")) * moveSensitivity);
    }
}
