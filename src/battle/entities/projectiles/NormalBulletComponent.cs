/*
 * Launches a projectile at an actor and steers it there until it hits. InitProjectile sets the
 * target and starts the flight; Update then re-aims, moves and tests the distance. A hit goes
 * through OnHitTarget, which casts the bullet skill and ends the projectile. A later FireToTarget
 * sets a new target and resumes movement from the current position.
 */
namespace BattleManager;

/// <summary>A projectile that follows its target and ends when it hits.</summary>
public class NormalBulletComponent(DataProjectile config) : ProjectileComponent(config)
{
    /// <summary>
    /// Compared with a squared distance, so a hit counts within about 0.032 units, the root of
    /// 0.001.
    /// </summary>
    private const float HitDistanceSquared = 0.001f;

    private Vector3 _nextPosition;
    private float _impactY;

    public Actor? CurrentTarget { get; private set; }

    protected bool NeedMove { get; private set; }

    public override void InitProjectile(Actor caster, Actor target)
    {
        base.InitProjectile(caster, target);
        // Must come before AimPoint, which reads the impact height that this call sets.
        FireToTarget(target, caster);
        _nextPosition = AimPoint(target);
        Launch(caster, target.ActorID, new MovementArg(LaunchPoint(caster), _nextPosition, Config.Speed));
    }

    public override void FireToTarget(Actor target, Actor source)
    {
        CurrentTarget = target;
        NeedMove = true;
        _impactY = target.BuildingData?.Radius ?? 0;
    }

    public override void Update(float deltaTime)
    {
        if (NeedMove)
            UpdateImp(deltaTime);
    }

    protected void UpdateImp(float deltaTime)
    {
        if (Movement is not { } flight || CurrentTarget is not { } target)
            return;

        // A target that has left for another line is not followed there.
        if (target.MyBattleLine == Caster?.MyBattleLine)
            _nextPosition = AimPoint(target);
        flight.SetDestination(_nextPosition);
        Transform.Position = flight.Step(deltaTime);
        if (Vector3.DistanceSquared(Transform.Position, _nextPosition) > HitDistanceSquared)
            return;
        // Cleared before the hit, because a bounce skill cast from OnHitTarget may call
        // FireToTarget, which sets it again; clearing it afterwards would stop the new flight.
        NeedMove = false;
        OnHitTarget(target);
    }

    public override void OnHitTarget(Actor target)
    {
        Hit(target);
        Arrived();
    }

    protected void Hit(Actor target)
    {
        if (!target.Dead)
            BulletSkill?.CheckCondition(target);
    }

    private Vector3 AimPoint(Actor target) => target.Position + _impactY * Vector3.Up;

    private static Vector3 LaunchPoint(Actor caster)
    {
        if (caster.BuildingData is not { } row)
            return caster.Position;
        Vector2 ground = caster.Transform.LocalToWorld.TransformVector2Ds(new Vector2(row.LaunchX, row.LaunchZ));
        return new Vector3(ground.X, row.LaunchY, ground.Y);
    }
}
