namespace BattleManager;

/// <summary>A subscriber may change the damage that is about to be taken.</summary>
public delegate void BeforeHurtHandler(ref float damage, DamageSource dmg);

// The hooks of striking and being struck.
public partial class Actor
{
    public event Action? ActorBeforeSwingEvent;

    /// <summary>A melee attack starts on the actor with this id.</summary>
    public event Action<int>? ActorStartAttackEvent;

    /// <summary>Carries the projectile's actor id and row id, then the ids of launcher and target.</summary>
    public event Action<int, int, int, int>? ActorCreateBulletEvent;
    public event Action<Actor>? AttackSameTargetEvent;
    public event Action<Actor>? StopAttackSameTargetEvent;

    /// <summary>This actor's normal or ball attack has landed.</summary>
    public event Action? ActorAfterApplyDamageEvent;

    /// <summary>This actor's normal attack has landed on the given one.</summary>
    public event Action<Actor>? ActorNormalAtkDamEvent;

    /// <summary>Raised twice for a victim: at the deadly hit and again at its final death.</summary>
    public event Action<Actor>? ActorKillEvent;

    /// <summary>Raised once for a victim, at its final death.</summary>
    public event Action<Actor>? ActorFinalKillEvent;

    /// <summary>The one way to deliver a hit to this actor.</summary>
    public event Action<DamageSource>? ActorUnderAttackEvent;
    public event Action? ActorDamageProcessBeforeEvent;
    public event BeforeHurtHandler? ActorBeforeHurtEvent;

    /// <summary>This actor was hit with the normal attack type, by the given one.</summary>
    public event Action<Actor>? ActorAfterNormalAtkEvent;
    public event Action<DamageSource>? ActorAfterHurtEvent;

    public void OnActorBeforeSwingEvent() => ActorBeforeSwingEvent?.Invoke();

    public void OnActorStartAttackEvent(int actorID) => ActorStartAttackEvent?.Invoke(actorID);

    public void OnActorCreateBulletEvent(int bulletActorID, int dataID, int atkerID, int defID) =>
        ActorCreateBulletEvent?.Invoke(bulletActorID, dataID, atkerID, defID);

    public void OnAttackSameTargetEvent(Actor atker) => AttackSameTargetEvent?.Invoke(atker);

    public void OnStopAttackSameTargetEvent(Actor atker) => StopAttackSameTargetEvent?.Invoke(atker);

    public void OnActorAfterApplyDamageEvent() => ActorAfterApplyDamageEvent?.Invoke();

    public void OnActorNormalAtkDamEvent(Actor actor) => ActorNormalAtkDamEvent?.Invoke(actor);

    public void OnActorKillEvent(Actor target) => ActorKillEvent?.Invoke(target);

    public void OnActorFinalKillEvent(Actor target) => ActorFinalKillEvent?.Invoke(target);

    public void OnActorUnderAttackEvent(DamageSource source) => ActorUnderAttackEvent?.Invoke(source);

    public void OnActorDamageProcessBeforeEvent() => ActorDamageProcessBeforeEvent?.Invoke();

    public void OnActorBeforeHurtEvent(ref float damage, DamageSource dmg) =>
        ActorBeforeHurtEvent?.Invoke(ref damage, dmg);

    public void OnActorAfterNormalAtkEvent(Actor atker) => ActorAfterNormalAtkEvent?.Invoke(atker);

    public void OnActorAfterHurtEvent(DamageSource source) => ActorAfterHurtEvent?.Invoke(source);
}
