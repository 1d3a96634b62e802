namespace BattleManager;

/// <summary>
/// A blocked unit stands for a moment. Leaving the state does not cancel the wait: when it ends, the unit walks on
/// whatever it was doing. A wait that ends while a state holds the unit back leaves it where it is: it stays waiting
/// until a new wait or an outside change moves it, as every copy of the battle keeps it.
/// </summary>
public sealed class WaitingState : FSMState
{
    private Timer? _waitingTimer;

    private OnTime WaitOverTask => field ??= WalkOn;

    public override void OnEnter(bool sync) => Owner.ChgActorState(ActorState.Waiting, sync);

    public override bool OnMessage(FSMMessage message)
    {
        if (message is not WaitMessage wait)
            return false;

        Cancel(ref _waitingTimer);
        _waitingTimer = Owner.MyBattle.TimerSystem.AddTimer(wait.WaitTime, 1, WaitOverTask, null);
        return true;
    }

    private void WalkOn()
    {
        _waitingTimer = null;
        if (!CheckActorDead() && !CheckSpecialAttri())
            Machine.SetActiveState<MoveState>(sync: true);
    }

    private bool CheckActorDead() => IsActorDead(Owner);

    private bool CheckSpecialAttri() => Attributes.HasFilterSpecialAttri();
}
