/*
 * Flies towards an end point fixed at launch, and is ended by a timer, not by a hit or by reaching
 * that point.
 */
namespace BattleManager;

/// <summary>A projectile that flies a fixed distance along its launcher's heading and casts at every step.</summary>
public sealed class StraightBulletComponent(DataProjectile config) : ProjectileComponent(config)
{
    /// <summary>
    /// Seconds of flight: a range of 10 at speed 5 gives 2.
    /// </summary>
    private float _duration = config.FireRange / config.Speed;

    public override void InitProjectile(Actor caster, Actor target)
    {
        base.InitProjectile(caster, target);
        Vector3 end = caster.Position + caster.Transform.Heading * Config.FireRange;
        Launch(caster, targetID: 0, new MovementArg(caster.Position, end, Config.Speed, Config.FireRange));
    }

    public override void Update(float deltaTime)
    {
        if (Movement is null)
            return;

        // Time is taken off first, so the step that uses it up ends the projectile without a last
        // move or cast.
        _duration -= deltaTime;
        if (_duration <= 0)
        {
            Arrived();
            return;
        }
        Transform.Position = Movement.Step(deltaTime);
        BulletSkill?.CheckCondition();
    }

    protected override BulletBase CreateSkill(int skillID) => new StraightBullet();
}
