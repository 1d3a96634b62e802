namespace BattleManager;

// The hooks of walking, turning and changing line or side.
public partial class Actor
{
    /// <summary>The actor wants to walk to a point and stop the given distance short of it.</summary>
    public event Action<Vector3, float>? ActorMovementEvent;
    public event Action? ActorStopMoveEvent;
    public event Action<MovingState>? ActorMoveStateChangeEvent;
    public event Action<Vector3>? ActorSetWayPointEvent;

    /// <summary>The actor turned noticeably, towards the actor with this id.</summary>
    public event Action<int>? ActorLookAtTargetEvent;

    /// <summary>The actor reached the enemy's end of its lane.</summary>
    public event Action? ActorBreakoutEvent;

    /// <summary>The actor reached the far end of a god area whose god has fallen.</summary>
    public event Action? ActorChangeGodAreaEvent;
    public event Action? ActorChangeBattleLineEvent;
    public event Action? ActorChangeGroupEvent;

    /// <summary>A unit in a loop skill starts (1) or stops (0) moving.</summary>
    public event Action<int, int>? LoopSkillMoveStateEvent;

    public void OnActorMovementEvent(Vector3 targetPos, float space) => ActorMovementEvent?.Invoke(targetPos, space);

    public void OnActorStopMoveEvent() => ActorStopMoveEvent?.Invoke();

    public void OnActorMoveStateChange(MovingState movingState) => ActorMoveStateChangeEvent?.Invoke(movingState);

    public void OnActorWaypointEvent(Vector3 waypoint) => ActorSetWayPointEvent?.Invoke(waypoint);

    public void OnActorLookAtTargetEvent(int actorID) => ActorLookAtTargetEvent?.Invoke(actorID);

    public void OnActorChangeGodAreaEvent() => ActorChangeGodAreaEvent?.Invoke();

    public void OnActorChangeBattleLine() => ActorChangeBattleLineEvent?.Invoke();

    public void OnActorChangeGroup() => ActorChangeGroupEvent?.Invoke();

    public void OnLoopSkillMoveStateEvent(int actorID, int state) => LoopSkillMoveStateEvent?.Invoke(actorID, state);

    /// <summary>The lane is asked first: its traps may take the actor before it gets through.</summary>
    public void OnActorBreakoutEvent()
    {
        (MyBattleLine as NormalLine)?.OnActorBeforeBreakout(this);
        if (!Dead)
            ActorBreakoutEvent?.Invoke();
    }
}
