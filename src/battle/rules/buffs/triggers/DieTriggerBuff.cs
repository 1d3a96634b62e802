namespace BattleManager;

/// <summary>Makes the enemy creature that kills the owner cast the row's skill.</summary>
public sealed class DieTriggerBuff : OwnerDeathBuff
{
    protected override void ActorKilledEventHandler(Actor? killer)
    {
        if (
            killer is { Dead: false, ActorType: ActorType.Creature }
            && killer.MyGroup != Owner.MyGroup
            && !killer.Stats.IsStun()
        )
            killer.CastOnce(Row.AddSkillID, GetRealAtker());
    }
}
