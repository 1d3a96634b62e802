namespace BattleManager;

/// <summary>A projectile that, after each hit, lets its bounce skill pick another target.</summary>
public sealed class BounceBulletComponent(DataProjectile config) : NormalBulletComponent(config)
{
    private int _hitCount = config.TargCount;
    private BulletBase? _bounceSkill;
    private int _bulletWaitTime;

    public override void InitBulletSkill()
    {
        base.InitBulletSkill();
        if (Config.BounceSkillID != 0)
            _bounceSkill = LoadSkill(Config.BounceSkillID);
        _bounceSkill?.SetDamageBullet(BulletSkill);
    }

    public override void Update(float deltaTime)
    {
        if (InFlight)
            base.Update(deltaTime);
        else if (CurrentTarget is not null)
            WaitThenBounce(CurrentTarget);
    }

    protected override void OnHitTarget(Actor target)
    {
        Hit(target);
        _bulletWaitTime = _hitCount > 0 ? Config.DelayTime : 0;
        WaitThenBounce(target);
    }

    private void WaitThenBounce(Actor from)
    {
        if (_bulletWaitTime > 0)
        {
            _bulletWaitTime -= FiniteStateMachine.StepMilliseconds;
            return;
        }

        // A skill of another kind may cast, but cannot send the projectile on.
        if (_hitCount-- > 0)
            _bounceSkill?.CheckCondition(from.ActorID);
        if (!InFlight)
            Arrived();
    }
}
