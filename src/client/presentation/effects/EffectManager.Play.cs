using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

// A duration of 0 plays an effect as its template says; any other plays it once, for that long.
public sealed partial class EffectManager
{
    public EffectObject? PlayEffectOnVector3(string id, Vector3 target, float duration = 0) =>
        ShowAt(Spawn(id, target), target, duration);

    /// <param name="offset">How far above the target.</param>
    public EffectObject? PlayEffectOnTarget(string id, Transform? target, float duration = 0, float offset = 0)
    {
        if (!target || Spawn(id, target.Position) is not { } effect)
            return null;

        effect.transform.ResetParent(target);
        return ShowAt(effect, target.Position + Vector3.UnitY * offset, duration);
    }

    public EffectObject? PlayEffectWithTween(string id, float duration, Vector3 from, Vector3 to, int ease)
    {
        EffectObject? effect = ShowAt(Spawn(id, from, to), from, duration);
        effect?.transform.TweenPosition(to, duration).WithEase((Ease)ease);
        return effect;
    }

    /// <param name="duration">That of the flight; the effect itself plays as its template says.</param>
    public EffectObject? PlayEffectWithBezier(string id, float duration, Vector3[] points)
    {
        if (points.Length == 0 || Spawn(FindRow(id)) is not { } effect)
            return null;

        CurveTrajectory.Add(effect, duration, points);
        return ShowAt(effect, points[0], duration: 0);
    }

    /// <param name="points">x, y and z of each point in turn.</param>
    public EffectObject? PlayEffectWithBezier(string id, float duration, float[] points) =>
        PlayEffectWithBezier(
            id,
            duration,
            points.Chunk(3).Where(xyz => xyz.Length == 3).Select(xyz => new Vector3(xyz)).ToArray()
        );

    /// <param name="type">A <see cref="BulletMoveType"/>.</param>
    public BulletMovement? PlayBullet(
        string id,
        Vector3 start,
        Transform? target,
        float offsetY,
        int type,
        float speed,
        float rotateSpeed = 0
    )
    {
        if (!target || Spawn(id, start, target.Position) is not { } effect)
            return null;

        var bullet = BulletMovement.Add(effect, start, target, offsetY, type, speed, rotateSpeed);
        effect.Show(duration: 0);
        return bullet;
    }

    public LinkBulletMovement PlayLinkBullet(string id, Transform start, Transform? target, float speed) =>
        LinkBulletMovement.Add(id, start, target, speed);

    private static EffectObject? ShowAt(EffectObject? effect, Vector3 position, float duration)
    {
        effect?.transform.Position = position;
        effect?.Show(duration);
        return effect;
    }
}
