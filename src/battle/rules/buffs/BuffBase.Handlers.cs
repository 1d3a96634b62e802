namespace BattleManager;

// A kind listens in two ways: on its owner's hooks, and on the events of its owner's buff holder.
// Either is taken up once, however often the element is applied, and ends when the element does.
public abstract partial class BuffBase
{
    private bool _isAddhandler;
    private BuffEventHandler? _answer;
    private eBuffType _eventBuffType;

    /// <summary>Joins the owner's hooks. Called through <see cref="AddEventHandler"/>.</summary>
    protected virtual void Subscribe() { }

    protected virtual void Unsubscribe() { }

    protected void AddEventHandler()
    {
        if (_isAddhandler)
            return;

        _isAddhandler = true;
        Subscribe();
    }

    protected void RemoveEventHandler()
    {
        if (!_isAddhandler)
            return;

        _isAddhandler = false;
        Unsubscribe();
    }

    /// <summary>Answers one of the holder's events with the element's priority.</summary>
    protected void Answer(eBuffType buffEvent, BuffEventHandler handler)
    {
        if (_answer is not null)
            return;

        _answer = handler;
        _eventBuffType = buffEvent;
        DealPriorityOnApply(Element.Priority, Collection.ID, handler, buffEvent);
    }

    private void StopAnswering()
    {
        if (_answer is not null)
            DealPriorityOnBuffVanish(Element.Priority, _answer, _eventBuffType);
        _answer = null;
    }

    /// <summary>Handlers of priority 0 are always active; of the others, only the highest is.</summary>
    private void DealPriorityOnApply(int priority, int buffID, BuffEventHandler buffEvent, eBuffType buffType)
    {
        var active = Collection.BuffComponent.BuffEventFunc;
        var ranked = Collection.BuffComponent.BuffEventPriority[buffType];
        if (ranked.ContainsKey(priority))
        {
            BuffCollection.LogSamePriority(buffID);
        }
        else if (priority != 0)
        {
            int top = TopPriority(ranked);
            ranked[priority] = buffEvent;
            if (top >= priority)
                return;
            if (top > 0)
                active[buffType] -= ranked[top];
        }

        active[buffType] += buffEvent;
    }

    private void DealPriorityOnBuffVanish(int priority, BuffEventHandler buffEvent, eBuffType buffType)
    {
        var active = Collection.BuffComponent.BuffEventFunc;
        var ranked = Collection.BuffComponent.BuffEventPriority[buffType];

        // A handler that lost a tie was never ranked and must leave the winner's entry alone.
        if (ranked.GetValueOrDefault(priority) == buffEvent)
        {
            ranked.Remove(priority);
            int top = TopPriority(ranked);
            if (top >= priority)
                return;
            if (top > 0)
                active[buffType] += ranked[top];
        }

        active[buffType] -= buffEvent;
    }

    private static int TopPriority(Dictionary<int, BuffEventHandler> ranked)
    {
        int top = 0;
        foreach (int priority in ranked.Keys)
            top = Math.Max(top, priority);
        return top;
    }
}
