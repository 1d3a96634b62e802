namespace BattleManager;

/// <summary>The base of kinds that wait for their owner's death.</summary>
public abstract class OwnerDeathBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorDeadBeforeEvent += ActorKilledEventHandler;

    protected override void Unsubscribe() => Owner.ActorDeadBeforeEvent -= ActorKilledEventHandler;

    protected abstract void ActorKilledEventHandler(Actor? killer);
}
