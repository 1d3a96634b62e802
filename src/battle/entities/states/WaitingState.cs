namespace BattleManager;

/// <summary>
/// A blocked unit stands for a moment. Leaving the state does not cancel the wait: when it ends, the unit walks on
/// whatever it was doing.
/// </summary>
public sealed class WaitingState(Actor owner) : FSMState(owner)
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
        if (!IsActorDead(Owner) && Machine.ActiveState is not DeadState && !Attributes.HasFilterSpecialAttri())
            Machine.SetActiveState<MoveState>(sync: true);
    }
}
