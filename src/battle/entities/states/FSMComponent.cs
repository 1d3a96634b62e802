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
        FSM = new FiniteStateMachine(_actor);
        if (_actor.BuildingData is { } row && (eActorSrvFsmFlag)row.SrvFsmFlag == eActorSrvFsmFlag.LoopSkill)
            InitLoopSkillActorFsm(FSM);
        else
            InitNormalActorFsm(FSM);
    }

    public override void Update(float deltaTime) => FSM?.Update();

    public void WaitingForCollision(float deltaTime)
    {
        _wait.WaitTime = deltaTime;
        FSM?.HandlerMessage(_wait);
    }

    private static void InitNormalActorFsm(FiniteStateMachine fsm) => InitActorFsm(fsm);

    private static void InitLoopSkillActorFsm(FiniteStateMachine fsm)
    {
        InitActorFsm(fsm);
        fsm.AddState(new LoopSkillState());
    }

    private static void InitActorFsm(FiniteStateMachine fsm)
    {
        var move = new MoveState();
        fsm.SetGlobalState(new GlobalState());
        fsm.AddState(move);
        fsm.AddState(new IdleState());
        fsm.AddState(new AttackState());
        fsm.AddState(new WaitingState());
        fsm.AddState(new DeadState());
        fsm.Init(move);
    }
}
