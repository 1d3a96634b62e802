using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Keeps its object at a fixed offset from another.</summary>
public sealed class FollowTarget : Component
{
    private Transform? target;
    private Vector3 offset;

    public void SetTarget(Transform? target, Vector3 offset) => (this.target, this.offset) = (target, offset);

    protected override void OnLateFrame()
    {
        if (target)
            Transform.Position = target.Position + offset;
    }
}
