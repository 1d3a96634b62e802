namespace BattleManager;

/// <summary>The <c>SrvFsmFlag</c> column of a building row: which set of states its unit has.</summary>
public enum eActorSrvFsmFlag
{
    Normal = 0,
    LoopSkill = 1,
}

/// <summary>Gives an actor its state machine.</summary>
public sealed class FSMComponent : ActorComponent
{
    // Units in a crowd wait every few steps, and no state keeps the message.
    private readonly WaitMessage _wait = new();

    /// <summary>Null until the actor is initialised.</summary>
    public FiniteStateMachine? FSM { get; private set; }

    public override void Init()
    {
        var move = new MoveState(_actor);
        FSM = new FiniteStateMachine(_actor, new GlobalState(_actor), move);
        FSM.AddState(move);
        FSM.AddState(new IdleState(_actor));
        FSM.AddState(new AttackState(_actor));
        FSM.AddState(new WaitingState(_actor));
        FSM.AddState(new DeadState(_actor));
        if (_actor.BuildingData is { } row && (eActorSrvFsmFlag)row.SrvFsmFlag == eActorSrvFsmFlag.LoopSkill)
            FSM.AddState(new LoopSkillState(_actor));
    }

    public override void Update(float deltaTime) => FSM?.Update();

    public void WaitingForCollision(float deltaTime)
    {
        _wait.WaitTime = deltaTime;
        FSM?.HandlerMessage(_wait);
    }
}
