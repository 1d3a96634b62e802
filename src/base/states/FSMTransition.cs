/*
 * Ties a condition to a change of state: the source state asks it on update, and once the
 * condition holds the machine has already changed to dest when true is returned.
 */
namespace Lanes.Base;

public delegate bool ConditionCallback();

/// <summary>A change of state that fires when its condition holds.</summary>
public sealed class FSMTransition(FSMachine stateMachine, int source, int dest, ConditionCallback condition)
{
    private readonly FSMachine m_stateMachine = stateMachine;
    private readonly ConditionCallback m_transCondition = condition;

    public int source { get; } = source;

    public int dest { get; } = dest;

    public int tag => TagOf(source, dest);

    /// <summary>
    /// From 1 to 2 gives 65538; ids of 0 to 65535 keep tags distinct.
    /// </summary>
    public static int TagOf(int source, int dest) => (source << 16) + dest;

    public bool TrySwitch()
    {
        if (!m_transCondition())
            return false;

        m_stateMachine.ChangeState(dest);
        return true;
    }
}
