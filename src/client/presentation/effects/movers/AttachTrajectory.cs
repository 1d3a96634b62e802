using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Keeps an effect on a target, without its turning or scale, until the target is gone or back in its pool.</summary>
public sealed class AttachTrajectory : EffectMover
{
    public Vector3 mOffset;

    private FollowedTarget mTarget;

    public static AttachTrajectory Add(EffectObject effectObject, Transform? target)
    {
        var attachment = Attach<AttachTrajectory>(effectObject);
        attachment.mTarget = new FollowedTarget(target);
        return attachment;
    }

    public void Begin() => Enabled = true;

    protected override void OnLateFrame()
    {
        if (mTarget.Present is { } target)
            Transform.Position = target.Position + mOffset;
        else
            Stop();
    }
}
