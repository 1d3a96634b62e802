namespace BattleManager;

/// <summary>The base of kinds that answer a hit on their owner, once it has been taken.</summary>
public abstract class OwnerHurtBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorAfterHurtEvent += ActorAfterHurtEventHandler;

    protected override void Unsubscribe() => Owner.ActorAfterHurtEvent -= ActorAfterHurtEventHandler;

    protected abstract void ActorAfterHurtEventHandler(DamageSource hit);
}
