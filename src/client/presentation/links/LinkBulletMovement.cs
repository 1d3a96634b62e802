using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>An unseen head that hops from target to target and draws a beam behind each hop. It lives until stopped.</summary>
public sealed class LinkBulletMovement : Component
{
    /// <summary>How long a finished hop stays.</summary>
    private const float LingerSeconds = 1;

    private string effect_id = "";
    private EffectHandle mCurEffectObject;
    private LinkDoubleUnit? mCurLinkUnit;
    private FollowedTarget mTargetTran;

    /// <summary>Where the head stood when its target went: the end of that hop and the start of the next.</summary>
    private SceneObject? mLostAt;

    public float speed { get; set; }

    public static LinkBulletMovement Add(string effect_id, Transform start, Transform? target, float speed)
    {
        var head = new SceneObject("link_bullet_temp").AddComponent<LinkBulletMovement>();
        (head.effect_id, head.mTargetTran, head.speed) = (effect_id, new FollowedTarget(target), speed);
        head.Transform.Position = start.Position;
        return head;
    }

    public void ChangeMoveTarget(Transform? newTarget, float speed)
    {
        Transform? reached = Reached();
        if (mCurEffectObject.Playing() is { } finished)
        {
            mCurLinkUnit?.SetDestLink(reached);
            finished.controller.Play(LingerSeconds);
        }
        if (!newTarget)
        {
            this.LogError(BulletMovement.NoTarget);
            return;
        }

        this.speed = speed;
        EffectObject? beam = EffectManager.Instance.Spawn(effect_id, newTarget.Position);
        mCurEffectObject = beam?.Handle ?? default;
        if (beam is null)
            return;

        // Placed first, since the fog decides by its position whether it shows.
        beam.transform.Position = Transform.Position;
        beam.Show(duration: 0);
        mCurLinkUnit = LinkDoubleUnit.Add(beam, reached, Transform);
        mTargetTran = new FollowedTarget(newTarget);
    }

    public void Stop()
    {
        (mTargetTran, Enabled) = (default, false);
        mCurEffectObject.Stop();
        mCurEffectObject = default;
        mLostAt?.DestroyNow();
        SceneObject.DestroyNow();
    }

    // A target back in its pool may be standing in for the next actor already, which the hop never reached.
    private Transform? Reached()
    {
        if (mTargetTran.Transform is null || mTargetTran.Present is { })
            return mTargetTran.Transform;
        mLostAt?.DestroyNow();
        mLostAt = new SceneObject("link_bullet_lost");
        mLostAt.Transform.Position = Transform.Position;
        return mLostAt.Transform;
    }

    protected override void OnFrame()
    {
        // It would carry its beam off to where the pool keeps its units, and then on to the target's next life.
        if (mTargetTran.Present is { } target)
            Transform.Position = Flight.Toward(Transform.Position, target.Position, speed);
    }
}
