namespace BattleManager;

/// <summary>A second life, used up when it brings the dying owner back at full hit points.</summary>
public sealed class ReliveBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        Answer(eBuffType.ReliveBuff, ReliveBuffEvent);
    }

    private void ReliveBuffEvent(BuffEventArgs args)
    {
        if (Owner.CurrentState != ActorState.Dying)
            return;

        OwnerAttri.SetHp(OwnerAttri.MaxHp);
        Owner.OnActorBeforeReliveEvent();
        Owner.FSM?.HandlerMessage(new ReliveMessage());
        Vanish();
    }
}
