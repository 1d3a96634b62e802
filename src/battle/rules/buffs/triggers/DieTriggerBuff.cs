namespace BattleManager;

/// <summary>Makes the enemy creature that kills the owner cast the row's skill.</summary>
public sealed class DieTriggerBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        AddEventHandler();
    }

    protected override void Subscribe() => Owner.ActorDeadBeforeEvent += ActorKilledEventHandler;

    protected override void Unsubscribe() => Owner.ActorDeadBeforeEvent -= ActorKilledEventHandler;

    private void ActorKilledEventHandler(Actor? killer)
    {
        if (
            killer is { Dead: false, ActorType: ActorType.Creature }
            && killer.MyGroup != Owner.MyGroup
            && !killer.Stats.IsStun()
        )
            killer.CastOnce(Row.AddSkillID, GetRealAtker());
    }
}
