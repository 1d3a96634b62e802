namespace BattleManager;

/// <summary>One thing that a unit can be doing. Each unit has its own state objects, and keeps them for life.</summary>
public abstract class FSMState
{
    private FiniteStateMachine? _fsm;

    public Actor Owner => Machine.Owner;

    protected FiniteStateMachine Machine =>
        _fsm ?? throw new InvalidOperationException("The state has not been added to a machine.");
    protected AttriComponent Attributes => Owner.Attri ?? throw Lacks("attributes");
    protected AttackComponent Weapon => Owner.Attack ?? throw Lacks("an attack");
    protected MovementComponent Mover => Owner.Movement ?? throw Lacks("movement");
    protected SkillComponent Skills => Owner.Skills ?? throw Lacks("skills");

    /// <summary>A unit in its dead delay counts as dead.</summary>
    public static bool IsActorDead(Actor actor) =>
        actor.Dead || (actor.Attri?.Get(AttriType.curHp) <= 0 && actor.BuildingData?.DeadDelayTime > 0);

    public void SetFSM(FiniteStateMachine fsm) => _fsm = fsm;

    /// <param name="sync">Whether the players are told of the new state.</param>
    public virtual void OnEnter(bool sync) { }

    public virtual void OnUpdate() { }

    public virtual void OnExit() { }

    /// <summary>True when the state takes the message.</summary>
    public virtual bool OnMessage(FSMMessage message) => false;

    /// <summary>Cancels and forgets a timer; true when there was one.</summary>
    protected static bool Cancel(ref Timer? timer)
    {
        if (timer is null)
            return false;
        timer.DeposeTimer();
        timer = null;
        return true;
    }

    private InvalidOperationException Lacks(string what) => new($"Actor {Owner.ActorID} cannot act without {what}.");
}
