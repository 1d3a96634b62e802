namespace BattleManager;

public enum eBounceBulletState
{
    Fly = 0,
    Waitting = 1,
}

/// <summary>A projectile that, after each hit, lets its bounce skill pick another target.</summary>
public sealed class BounceBulletComponent(DataProjectile config) : NormalBulletComponent(config)
{
    private int _hitCount = config.TargCount;
    private BulletBase? _bounceSkill;
    private eBounceBulletState _bulletState;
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
        if (NeedMove)
            UpdateImp(deltaTime);
        else if (CurrentTarget is not null)
            OnHitTarget(CurrentTarget);
    }

    /// <summary>Called at the hit, and again at every step of the wait that follows it.</summary>
    public override void OnHitTarget(Actor target)
    {
        if (_bulletState == eBounceBulletState.Fly)
        {
            Hit(target);
            _bulletState = eBounceBulletState.Waitting;
            _bulletWaitTime = _hitCount > 0 ? Config.DelayTime : 0;
        }

        if (_bulletWaitTime > 0)
            _bulletWaitTime -= FiniteStateMachine.StepMilliseconds;
        else
            Bounce(target);
    }

    private void Bounce(Actor from)
    {
        _bulletState = eBounceBulletState.Fly;

        // A skill of another kind may cast, but cannot send the projectile on.
        if (_hitCount-- > 0)
            _bounceSkill?.CheckCondition(from.ActorID);
        if (!NeedMove)
            Arrived();
    }
}
