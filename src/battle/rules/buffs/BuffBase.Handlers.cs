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

    /// <summary>The holder's event that a kind answers, and its handler; none for kinds that answer none.</summary>
    protected virtual (eBuffType Event, BuffEventHandler Handler)? Answers => null;

    /// <summary>Answers the kind's event of the holder with the element's priority.</summary>
    protected void Answer()
    {
        if (_answer is not null || Answers is not (var buffEvent, var handler))
            return;

        _answer = handler;
        _eventBuffType = buffEvent;
        DealPriorityOnApply(Element.Priority, Collection.ID, handler, buffEvent);
    }

    // An element that never answered withdraws all the same: its end takes its priority out of the ranking, which
    // a peer's holder does too, since it knows priorities and not whose handler holds them.
    private void StopAnswering()
    {
        if (_answer is not null)
            DealPriorityOnBuffVanish(Element.Priority, _answer, _eventBuffType);
        else if (Answers is (var buffEvent, var handler))
            DealPriorityOnBuffVanish(Element.Priority, handler, buffEvent);
        _answer = null;
    }

    // A delete or a dispel ends an ended element too. Its undo does not run twice, but its kind withdraws once more, as
    // a peer's does: whatever handler now holds its priority leaves the ranking, and the next one wakes.
    protected virtual void OnVanishAgain() => StopAnswering();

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

        // The ranking is by priority alone: the end of a handler that lost a tie, or never answered, unranks the
        // handler that holds its priority, which stays active until its own end.
        if (priority != 0)
        {
            ranked.Remove(priority);
            int top = TopPriority(ranked);
            // Nothing wakes; and the handler is taken out all the same, as an ended element must not answer: one that
            // was ranked is asleep here already, but the loser of a tie stays awake when a higher priority comes.
            if (top >= priority)
            {
                active[buffType] -= buffEvent;
                return;
            }
            // Woken once: after a tie the next handler can already be awake, and a second copy would outlive it.
            if (top > 0 && !IsActive(active[buffType], ranked[top]))
                active[buffType] += ranked[top];
        }

        active[buffType] -= buffEvent;
    }

    private static bool IsActive(BuffEventHandler? active, BuffEventHandler handler) =>
        active is not null && Array.IndexOf(active.GetInvocationList(), handler) >= 0;

    private static int TopPriority(Dictionary<int, BuffEventHandler> ranked)
    {
        int top = 0;
        foreach (int priority in ranked.Keys)
            top = Math.Max(top, priority);
        return top;
    }
}
