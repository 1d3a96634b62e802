namespace BattleManager;

/// <summary>A second life, used up when it brings the dying owner back at full hit points.</summary>
public sealed class ReliveBuff : BuffBase
{
    protected override (eBuffType Event, BuffEventHandler Handler)? Answers => (eBuffType.ReliveBuff, ReliveBuffEvent);

    public override void OnApply()
    {
        base.OnApply();
        Answer();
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
