using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Turns a camera toward one point, wherever the camera is put.</summary>
public sealed class KeepInView : Component
{
    public Vector3 point;

    protected override void OnLateFrame() => Transform.LookAt(point);
}
