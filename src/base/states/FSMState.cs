using System.Buffers;

namespace Lanes.Base;

/// <summary>
/// One state of an <see cref="FSMachine"/>, with the transitions that leave it. They are asked in the order of every map
/// keyed by id: the order of adding, where one added after a removal takes the place of the one removed last.
/// </summary>
public abstract class FSMState
{
    private readonly Dictionary<int, FSMTransition> mTransDic = [];

    public int stateId { get; init; }

    public FSMachine? StateMachine { get; internal set; }

    public abstract void OnEnter();

    public abstract void OnExit();

    public abstract void OnUpdate(float deltaTime);

    /// <summary>Fires the earliest added transition whose condition holds; false when there is none.</summary>
    /// <remarks>
    /// A condition may add or delete transitions. Those that stood when the look began are asked in their order, less
    /// any deleted meanwhile; one added meanwhile is first asked in the next update.
    /// </remarks>
    public bool TrySwitch()
    {
        int count = mTransDic.Count;
        if (count == 0)
            return false;

        FSMTransition[] standing = ArrayPool<FSMTransition>.Shared.Rent(count);
        try
        {
            mTransDic.Values.CopyTo(standing, 0);
            for (int i = 0; i < count; i++)
            {
                FSMTransition transition = standing[i];
                if (mTransDic.GetValueOrDefault(transition.tag) == transition && transition.TrySwitch())
                    return true;
            }
            return false;
        }
        finally
        {
            ArrayPool<FSMTransition>.Shared.Return(standing, clearArray: true);
        }
    }

    public void AddTransition(FSMTransition trans) => mTransDic.TryAdd(trans.tag, trans);

    public void RemoveTransition(int transTag) => mTransDic.Remove(transTag);

    public bool ContainsTrans(int transTag) => mTransDic.ContainsKey(transTag);
}
