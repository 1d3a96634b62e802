namespace BattleManager;

/// <summary>
/// A blocked unit stands for a moment. Leaving the state does not cancel the wait: when it ends, the unit walks on
/// whatever it was doing.
/// </summary>
public sealed class WaitingState : FSMState
{
    private const float StepSeconds = FiniteStateMachine.StepMilliseconds / 1000f;

    private Timer? _waitingTimer;

    private OnTime WaitOverTask => field ??= WalkOn;
    private OnTime LookAgainTask => field ??= LookAgain;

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
        if (CheckActorDead())
            return;
        if (!CheckSpecialAttri())
            Machine.SetActiveState<MoveState>(sync: true);
        // Nothing else ends a wait, and the state has no update of its own: look again a step later.
        else if (Machine.ActiveState == this)
            _waitingTimer = Owner.MyBattle.TimerSystem.AddTimer(StepSeconds, 1, LookAgainTask, null);
    }

    // Unlike the wait itself, a second look moves only a unit that is still waiting.
    private void LookAgain()
    {
        if (Machine.ActiveState == this)
            WalkOn();
        else
            _waitingTimer = null;
    }

    private bool CheckActorDead() => IsActorDead(Owner);

    private bool CheckSpecialAttri() => Attributes.HasFilterSpecialAttri();
}
