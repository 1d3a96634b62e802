namespace BattleManager;

/// <summary>
/// Decides what a unit does. A message goes to the active state first and to the global state when that declines;
/// until the born delay has passed no state is updated.
/// </summary>
public class FiniteStateMachine(Actor owner)
{
    /// <summary>What one update takes off a delay that a row gives in milliseconds.</summary>
    public const int StepMilliseconds = 100;

    private readonly Dictionary<Type, FSMState> _stateDict = [];
    private FSMState? _globalState;
    private int _bornTime;

    public Actor Owner { get; set; } = owner;
    public FSMState? ActiveState { get; private set; }

    /// <summary>Null once the born delay is over.</summary>
    public FSMState? InitState { get; private set; }
    public IReadOnlyDictionary<Type, FSMState> StateDict => _stateDict;

    private bool HasNoHitPoints => Owner.Attri?.Get(AttriType.curHp) <= 0;

    /// <summary>Starts the born delay, at whose end <paramref name="state"/> becomes active.</summary>
    public virtual void Init(FSMState state)
    {
        // A negative delay is none; counted down from the least int, it would wrap round to nearly the most.
        _bornTime = Math.Max(Owner.BuildingData?.BornTime ?? 0, 0);
        InitState = state;
    }

    public void AddState(FSMState state)
    {
        _stateDict[state.GetType()] = state;
        state.SetFSM(this);
    }

    public void SetGlobalState(FSMState state)
    {
        _globalState = state;
        AddState(state);
    }

    /// <summary>
    /// Leaves the active state and enters the given one, even when they are the same. Does nothing when the unit has
    /// no such state.
    /// </summary>
    /// <param name="sync">Whether the players are told.</param>
    public void SetActiveState<TState>(bool sync)
        where TState : FSMState => SetActiveState(typeof(TState), sync);

    public void SetActiveState(Type type, bool sync)
    {
        if (_stateDict.TryGetValue(type, out FSMState? state))
            SetActiveState(state, sync);
    }

    /// <remarks>
    /// Nothing holds a dying unit in the dead state: a change before its next update takes it out alive, without hit
    /// points, as every copy of the battle has it. Only a second death is final on the way out (see
    /// <see cref="DeadState"/>), and the next state is entered all the same.
    /// </remarks>
    public void SetActiveState(FSMState state, bool sync)
    {
        ActiveState?.OnExit();
        ActiveState = state;
        state.OnEnter(sync);
    }

    public virtual void HandlerMessage(FSMMessage message)
    {
        if (ActiveState?.OnMessage(message) != true)
            _globalState?.OnMessage(message);
    }

    public virtual void Update()
    {
        if (FinishBirth())
            ActiveState?.OnUpdate();
    }

    /// <summary>
    /// Counts the born delay down. False while the states must still wait: a unit that lies dying then enters the
    /// dead state once more and cuts the delay short, so that the first state, entered at the next update, ends the
    /// death.
    /// </summary>
    private bool FinishBirth()
    {
        if (InitState is not { } first)
            return true;

        _bornTime -= StepMilliseconds;
        if (_bornTime >= 1)
        {
            if (HasNoHitPoints || Owner.Dead || Owner.CurrentState == ActorState.Dying)
            {
                _bornTime = 0;
                SetActiveState<DeadState>(sync: true);
            }
            return false;
        }
        InitState = null;
        SetActiveState(first, sync: true);
        return true;
    }
}
