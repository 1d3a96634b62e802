using System.Numerics;
using Lanes.Runtime;

namespace Engine;

/// <summary>Turns its object. It blends angles, not rotations, so from 0 to 360 is a full circle.</summary>
public class RotationTween : MysticalTween
{
    public Space referSpace;
    public Vector3 from;
    public Vector3 to;

    public enum Space
    {
        World,
        Self,
    }

    public void DoRotate(Quaternion quat)
    {
        if (referSpace == Space.World)
            transformCache.Rotation = quat;
        else if (referSpace == Space.Self)
            transformCache.LocalRotation = quat;
    }

    protected override void BeforePlay() => DoRotate(Quaternion.Euler(from));

    protected override void Tweening(float animValue) => DoRotate(Quaternion.Euler(from.LerpTo(to, animValue)));
}
