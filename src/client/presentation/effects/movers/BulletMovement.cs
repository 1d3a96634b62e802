using System.Numerics;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

public enum BulletMoveType
{
    /// <summary>Sits on its target.</summary>
    Null = 0,
    Directional = 1,
    Parabola = 2,

    /// <summary>Stays where it is; its template does the circling.</summary>
    CircleRound = 3,
}

/// <summary>Flies an effect to a moving target. Arriving does not end it: its life time or <see cref="Stop"/> does.</summary>
public sealed class BulletMovement : EffectMover
{
    internal const string NoTarget = "BeginMove() , target is null !";

    /// <summary>A parabola's first upward speed, as a share of its speed over the ground.</summary>
    private const float gs = 0.8f;
    private const float ShortestFlight = 0.00001f;

    private FollowedTarget mTargetTran;
    private float offsetY;
    private Vector3 endPos;
    private float g = -98;
    private float mSpeedXZ;
    private float mSpeedY;

    public BulletMoveType type { get; set; }
    public float speed { get; set; }
    public Vector2 CurXZ => OnGround(Transform.Position);
    public Vector2 TarXZ => OnGround(Aim());

    public static BulletMovement Add(
        EffectObject effectObject,
        Vector3 start,
        Transform? target,
        float offsetY,
        int type,
        float speed,
        float rotateSpeed
    )
    {
        var bullet = Attach<BulletMovement>(effectObject);
        bullet.Transform.Position = start;
        bullet.BeginMove(target, offsetY, type, speed, rotateSpeed);
        return bullet;
    }

    /// <param name="rotateSpeed">No movement uses it.</param>
    public void BeginMove(Transform? target, float offsetY, int type, float speed, float rotateSpeed)
    {
        (mTargetTran, this.offsetY, this.speed) = (new FollowedTarget(target), offsetY, speed);
        // Not a number is no speed either, and would put the shot nowhere.
        this.type = speed > 0 ? (BulletMoveType)type : BulletMoveType.Null;
        if (!target)
        {
            this.LogError(NoTarget);
            return;
        }
        if (effectObject is { controller.isCollected: true })
            return;

        Transform.LookAt(Vector3.Zero);
        if (this.type == BulletMoveType.Parabola)
            Launch();
        else if (this.type != BulletMoveType.CircleRound)
            Transform.LookAt(target.Position);
        Enabled = true;
    }

    public void ChangeMoveTarget(Transform? target, float offsetY, int type, float speed, float rotateSpeed) =>
        BeginMove(target, offsetY, type, speed, rotateSpeed);

    public override void Stop()
    {
        mTargetTran = default;
        base.Stop();
    }

    protected override void OnFrame()
    {
        if (!mTargetTran.Transform)
            return;

        float dt = FrameTime.Delta;
        switch (type)
        {
            case BulletMoveType.Null:
                Transform.Position = Aim();
                break;
            case BulletMoveType.Directional:
                Vector3 aim = Aim();
                Transform.Position = Flight.Toward(Transform.Position, aim, speed);
                Transform.LookAt(aim);
                break;
            case BulletMoveType.Parabola:
                Transform.Position = NextOnParabola(dt);
                mSpeedY += g * dt;
                Transform.LookAt(NextOnParabola(dt));
                break;
        }
    }

    private static Vector2 OnGround(Vector3 point) => new(point.X, point.Z);

    /// <summary>
    /// A target that has left for another lane, or for the pool, is not followed: the shot lands where it last was. The
    /// last aim stays with the component from one shot to the next, and is the world's origin before the first.
    /// </summary>
    private Vector3 Aim()
    {
        if (mTargetTran.Present is { } target && !EffectManager.CheckOutRange(Transform.Position.Z, target.Position.Z))
            endPos = target.Position + Vector3.UnitY * offsetY;
        return endPos;
    }

    /// <summary>Chooses the gravity that brings the shot down to its aim just as it gets there.</summary>
    private void Launch()
    {
        (Vector3 start, Vector3 aim) = (Transform.Position, Aim());
        // A speed so small that the time overflows would make the fall of an endless flight no number.
        float mUseTime = Math.Clamp(Vector3.Distance(start, aim) / speed, ShortestFlight, float.MaxValue);
        mSpeedXZ = Vector2.Distance(OnGround(start), OnGround(aim)) / mUseTime;
        mSpeedY = mSpeedXZ * gs;
        g = (aim.Y - start.Y - mSpeedY * mUseTime) * 2 / (mUseTime * mUseTime);
    }

    private Vector3 NextOnParabola(float dt)
    {
        Vector2 ground = CurXZ.MoveTowards(TarXZ, mSpeedXZ * dt);
        return new Vector3(ground.X, Transform.Position.Y + mSpeedY * dt + 0.5f * g * dt * dt, ground.Y);
    }
}
