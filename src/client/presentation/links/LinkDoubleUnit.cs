/*
 * Keeps a beam effect spanning two transforms by placing it at target, turning it toward dest and
 * scaling its z axis. SetDounbleLink measures the template and enables the component; Place then
 * uses that measure on each late frame and whenever one end is replaced. While an end is missing
 * or the effect is inactive, Place leaves the beam as it stands.
 */
using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Stretches an effect along its z axis from one transform to another.</summary>
public sealed class LinkDoubleUnit : EffectMover
{
    /// <summary>The beam's start and end inside its template, which give its length at scale one.</summary>
    public Transform? nodeCenter;
    public Transform? nodeTarget;

    /// <summary>
    /// One over the template's length at scale one: nodes 4 apart give 0.25, so ends 10 apart give
    /// a z scale of 2.5.
    /// </summary>
    private float mDefaultDeltaDev;
    private Vector3 mDefaultScale;

    public Transform? target { get; private set; }
    public Transform? dest { get; private set; }

    public static LinkDoubleUnit Add(EffectObject eff, Transform? target, Transform? dest)
    {
        var link = Attach<LinkDoubleUnit>(eff);
        link.SetDounbleLink(target, dest);
        return link;
    }

    public void SetDounbleLink(Transform? target, Transform? dest)
    {
        if (!nodeCenter)
            Debuger.LogError("链接特效{0}的nodeCenter为空! 清检查预制体的LinkDoubleUnit组件!", Name);
        if (!nodeTarget)
            Debuger.LogError("链接特效{0}的nodeTarget为空! 清检查预制体的LinkDoubleUnit组件!", Name);
        if (!nodeCenter || !nodeTarget)
            return;

        (this.target, this.dest) = (target, dest);
        (mDefaultScale, Transform.LocalScale) = (Transform.LocalScale, Vector3.One);
        // The scale must already be one here, or an earlier z stretch would distort the measured
        // length.
        mDefaultDeltaDev = 1 / Vector3.Distance(nodeTarget.Position, nodeCenter.Position);
        Enabled = true;
        Place();
    }

    public void SetTargetLink(Transform? target)
    {
        this.target = target;
        Place();
    }

    public void SetDestLink(Transform? dest)
    {
        this.dest = dest;
        Place();
    }

    // After the units have moved.
    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (effectObject is not { activeSelf: true } || !target || !dest)
            return;

        (Vector3 from, Vector3 to) = (target.Position, dest.Position);
        if (EffectManager.CheckOutRange(from.Z, to.Z))
        {
            (target, dest) = (null, null);
            // Both ends are dropped first, so later calls return at the guard above until both are
            // set again.
            Stop();
            return;
        }

        Transform.Position = from;
        Transform.LookAt(to);
        Transform.LocalScale = mDefaultScale with { Z = Vector3.Distance(from, to) * mDefaultDeltaDev };
    }
}
