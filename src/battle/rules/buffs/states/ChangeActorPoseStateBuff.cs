namespace BattleManager;

/// <summary>Shows the owner striking a pose. Its state machine carries on as before.</summary>
public sealed class ChangeActorPoseStateBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Owner.OnActorChangeStateEvent(ActorState.Pose);
    }
}
