namespace Lanes.Base;

/// <summary>
/// A finite state machine whose transitions are tested on every update. State ids lie in 0 to 65535; operations on an
/// id without a state do nothing. There is no current state before the first <see cref="ChangeState"/>.
/// </summary>
public sealed class FSMachine(object? actor)
{
    private readonly Dictionary<int, FSMState> mStateDic = [];
    private readonly Dictionary<int, FSMTransition> mTransDic = [];
    private FSMState? mCurState;
    private FSMState? mDefaultState;
    private FSMState? mLeaving;
    private int mChanges;

    public object? Actor { get; } = actor;

    public T? GetCurState<T>()
        where T : FSMState => mCurState as T;

    /// <summary>The first state created is the default one.</summary>
    /// <exception cref="ArgumentException">The state's id is taken.</exception>
    public void CreateState(FSMState? state)
    {
        if (state is null)
            return;

        mStateDic.Add(state.stateId, state);
        state.StateMachine = this;
        mDefaultState ??= state;
    }

    public void SetDefaulState(int id) => mDefaultState = mStateDic.GetValueOrDefault(id) ?? mDefaultState;

    /// <summary>Deleting the current state makes the default one current, without an exit or an entry.</summary>
    public void DeleteState(int stateId)
    {
        if (mStateDic.Remove(stateId, out FSMState? state) && state == mCurState)
            mCurState = mDefaultState;
    }

    /// <summary>
    /// Changing to the current state leaves and enters it again. A state may change the state from its own entry or
    /// leaving: the latest change stands, and a state that is being left is not left again.
    /// </summary>
    public void ChangeState(int stateId)
    {
        if (!mStateDic.TryGetValue(stateId, out FSMState? state))
            return;

        int change = ++mChanges;
        if (mCurState is { } current && current != mLeaving)
        {
            mLeaving = current;
            try
            {
                current.OnExit();
            }
            finally
            {
                mLeaving = null;
            }
            // The state sent the machine elsewhere while it was being left; that change has been made whole.
            if (change != mChanges)
                return;
        }
        mCurState = state;
        state.OnEnter();
    }

    /// <summary>Either a transition fires or the current state is updated, never both.</summary>
    public void UpdateState(float deltaTime)
    {
        if (mCurState is { } state && !state.TrySwitch())
            state.OnUpdate(deltaTime);
    }

    /// <summary>There is at most one transition from one state to another: the first stays.</summary>
    public void CreateTransition(int source, int dest, ConditionCallback? transCallback)
    {
        if (transCallback is null || !mStateDic.TryGetValue(source, out FSMState? from) || !mStateDic.ContainsKey(dest))
            return;

        var transition = new FSMTransition(this, source, dest, transCallback);
        if (mTransDic.TryAdd(transition.tag, transition))
            from.AddTransition(transition);
    }

    public void DeleteTransition(int source, int dest) => DeleteTransition(FSMTransition.TagOf(source, dest));

    public void DeleteTransition(int tag)
    {
        if (mTransDic.Remove(tag, out FSMTransition? transition))
            mStateDic.GetValueOrDefault(transition.source)?.RemoveTransition(tag);
    }
}
