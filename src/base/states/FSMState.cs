namespace Lanes.Base;

/// <summary>One state of an <see cref="FSMachine"/>, with the transitions that leave it.</summary>
public abstract class FSMState
{
    private readonly OrderedDictionary<int, FSMTransition> mTransDic = [];

    public int stateId { get; init; }

    public FSMachine? StateMachine { get; internal set; }

    public abstract void OnEnter();

    public abstract void OnExit();

    public abstract void OnUpdate(float deltaTime);

    /// <summary>Fires the earliest added transition whose condition holds; false when there is none.</summary>
    public bool TrySwitch()
    {
        for (int i = 0; i < mTransDic.Count; i++)
        {
            if (mTransDic.GetAt(i).Value.TrySwitch())
                return true;
        }
        return false;
    }

    public void AddTransition(FSMTransition trans) => mTransDic.TryAdd(trans.tag, trans);

    public void RemoveTransition(int transTag) => mTransDic.Remove(transTag);

    public bool ContainsTrans(int transTag) => mTransDic.ContainsKey(transTag);
}
