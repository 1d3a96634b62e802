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
    /// no such state, is dead, or lies dying without hit points.
    /// </summary>
    /// <param name="sync">Whether the players are told.</param>
    public void SetActiveState<TState>(bool sync)
        where TState : FSMState => SetActiveState(typeof(TState), sync);

    public void SetActiveState(Type type, bool sync)
    {
        if (_stateDict.TryGetValue(type, out FSMState? state))
            SetActiveState(state, sync);
    }

    public void SetActiveState(FSMState state, bool sync)
    {
        if (Owner.Dead || (ActiveState is DeadState && HasNoHitPoints))
            return;

        ActiveState?.OnExit();

        // Leaving the dead state a second time is final.
        if (Owner.Dead)
            return;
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
        if (!Owner.Dead && FinishBirth())
            ActiveState?.OnUpdate();
    }

    /// <summary>Counts the born delay down; a death cuts it short. False while the states must still wait.</summary>
    private bool FinishBirth()
    {
        if (InitState is not { } first)
            return true;
        if (ActiveState is DeadState)
        {
            InitState = null;
            return true;
        }

        _bornTime -= StepMilliseconds;
        if (_bornTime > 0)
        {
            if (HasNoHitPoints)
                SetActiveState<DeadState>(sync: true);
            return false;
        }
        InitState = null;
        SetActiveState(first, sync: true);
        return true;
    }
}
