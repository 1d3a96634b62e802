using System.Numerics;
using Lanes.Runtime;

namespace Game.Component;

/// <summary>Spins its object about its own z axis.</summary>
public sealed class UIRotate : Lanes.Runtime.Component
{
    /// <summary>In degrees a second.</summary>
    public int RotateSpeed = -20;

    public static UIRotate? Get(SceneObject? go) => go.OrNull()?.GetOrAddComponent<UIRotate>();

    protected override void OnFrame() => Transform.Rotate(new Vector3(0, 0, FrameTime.Delta * RotateSpeed));
}
