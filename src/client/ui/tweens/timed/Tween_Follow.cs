using System.Numerics;
using Lanes.Runtime;

namespace Engine.CustomTween;

/// <summary>Keeps its object at an offset from a target, for as long as it plays.</summary>
public class Tween_Follow : Component
{
    public Transform? target;
    public Vector3 offset;
    public bool isPlaying;

    /// <summary>Whether it lags behind, closing <see cref="lerpFactor"/> times the gap in a second.</summary>
    public bool useLerp;
    public float lerpFactor = 5;

    /// <summary>Whether <see cref="fixedHeightValue"/> stands in for the target's height.</summary>
    public bool fixedHeight;
    public float fixedHeightValue;

    /// <summary>Neither starts nor stops the following.</summary>
    public static Tween_Follow DoFollow(
        Transform root,
        Transform? target,
        Vector3 offset,
        bool useLerp,
        float lerpFactor,
        bool fixedY,
        float targetFixedY
    )
    {
        var follow = root.SceneObject.GetOrAddComponent<Tween_Follow>();
        follow.Aim(target, offset, useLerp, lerpFactor, fixedY, targetFixedY);
        return follow;
    }

    public void Play() => isPlaying = true;

    public void Stop() => isPlaying = false;

    public void ReStart(
        Transform? target,
        Vector3 offset,
        bool useLerp,
        float lerpFactor,
        bool fixedY,
        float targetFixedY
    )
    {
        Aim(target, offset, useLerp, lerpFactor, fixedY, targetFixedY);
        Play();
    }

    protected override void OnFrame()
    {
        if (!isPlaying || !target)
            return;
        Vector3 goal = (fixedHeight ? target.Position with { Y = fixedHeightValue } : target.Position) + offset;
        Transform.Position = useLerp ? Transform.Position.LerpTo(goal, FrameTime.Delta * lerpFactor) : goal;
    }

    private void Aim(Transform? leader, Vector3 shift, bool lags, float factor, bool level, float height) =>
        (target, offset, useLerp, lerpFactor, fixedHeight, fixedHeightValue) = (
            leader,
            shift,
            lags,
            factor,
            level,
            height
        );
}
