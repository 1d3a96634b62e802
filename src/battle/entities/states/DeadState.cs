namespace BattleManager;

/// <summary>
/// Dying. Most units die at their next update; one with a dead delay first lies off the field, and gets a chance to
/// relive one step before the end. A unit can come back only from its first death.
/// </summary>
public sealed class DeadState : FSMState
{
    private const int Step = FiniteStateMachine.StepMilliseconds;
    private const int ReliveStep = 2 * Step;
    private const int DelayEndStep = 3 * Step;
    private const float PositionSyncDelay = 0.2f;
    private const int On = 1;
    private const int Off = 0;

    private Timer? _startSyncPosTimer;
    private int _deadDelayTime;
    private bool _needRemoveBattle;
    private bool _isRemoved;
    private int _enterCount;

    /// <summary>How often the unit has entered the state. One that has left it alive may have no hit points.</summary>
    internal int EnterCount => _enterCount;

    private BattleSyncSystem Events => Owner.MyBattle.SyncSystem;

    public override void OnEnter(bool sync)
    {
        _enterCount++;
        int delay = (Owner.BuildingData?.DeadDelayTime ?? 0) / Step * Step;
        if (delay > 0 && _enterCount == 1 && Owner.IsDeadDelay)
            StartDeadDelay(delay);
        Owner.IsDeadDelay = true;
        Owner.ChgActorState(ActorState.Dying, sync);
        Owner.OnActorAfterDeadEvent();
    }

    public override void OnUpdate()
    {
        if (_needRemoveBattle)
        {
            _needRemoveBattle = false;
            _isRemoved = true;
            Owner.MyBattleLine.RemoveActor(Owner);
        }

        int remaining = _deadDelayTime;
        _deadDelayTime -= Step;
        if (remaining <= Step)
        {
            Cancel(ref _startSyncPosTimer);
            DieForGood();
        }
        else if (remaining == ReliveStep)
        {
            // Outlives the next update only if the unit relives now.
            _startSyncPosTimer = Owner.AddTimer(PositionSyncDelay, 1, ResumePositionSync);
            Caculate.CaculateRelive(Owner);
        }
        else if (remaining == DelayEndStep)
        {
            Events.ActorDeadDelayEvent(Owner.ActorID, Off);
            Owner.OnActorDeadDelayReliveEvent();
        }
    }

    public override bool OnMessage(FSMMessage message)
    {
        if (message.MessageType == FSMMessageType.Relive)
            Machine.SetActiveState<IdleState>(sync: true);
        return message.MessageType != FSMMessageType.ReSetAttackState;
    }

    public override void OnExit()
    {
        _deadDelayTime = 0;
        _needRemoveBattle = false;
        if (_isRemoved)
            ReturnToLine();
        DeadWorkRound();
    }

    // There is no coming back from a second death.
    private void DeadWorkRound()
    {
        if (_enterCount > 1 && !Owner.Dead)
            DieForGood();
    }

    private void StartDeadDelay(int delay)
    {
        // Even the shortest delay has room for its end and for the relive step.
        _deadDelayTime = delay > ReliveStep ? delay : delay + ReliveStep;
        _needRemoveBattle = true;
        Events.ActorDeadDelayEvent(Owner.ActorID, On);
        Events.StopSyncPosToClient(Owner.ActorID, On);
    }

    // A unit that never left its line is now listed twice, as on the server; the end-of-step sweep drops the rest.
    private void DieForGood()
    {
        ReturnToLine();
        Owner.ActorDead();
    }

    private void ReturnToLine()
    {
        _isRemoved = false;
        Owner.MyBattleLine.AddActor(Owner);
    }

    private void ResumePositionSync()
    {
        _startSyncPosTimer = null;
        Events.StopSyncPosToClient(Owner.ActorID, Off);
    }
}
