// The state machine and the collections as their rules read, written without the code beside them.
namespace Lanes.Base.Tests;

/// <summary>
/// A map that enumerates in the order of adding, where the next added key takes the place of the most recently
/// removed one and the later places stay.
/// </summary>
internal sealed class RefOrderedMap<TKey, TValue>
    where TKey : notnull
{
    private readonly List<(bool Used, TKey Key, TValue Value)> slots = [];
    private readonly Stack<int> freed = new();

    public int Count => slots.Count(slot => slot.Used);

    public IEnumerable<(TKey Key, TValue Value)> Entries =>
        slots.Where(slot => slot.Used).Select(slot => (slot.Key, slot.Value));

    public IEnumerable<TKey> Keys => Entries.Select(entry => entry.Key);
    public IEnumerable<TValue> Values => Entries.Select(entry => entry.Value);

    public bool TryGet(TKey key, out TValue value)
    {
        int at = Find(key);
        value = at < 0 ? default! : slots[at].Value;
        return at >= 0;
    }

    public bool Contains(TKey key) => Find(key) >= 0;

    /// <summary>Sets the key's value; a new key takes the most recently freed place, or the end.</summary>
    public void Set(TKey key, TValue value)
    {
        int at = Find(key);
        if (at >= 0)
        {
            slots[at] = (true, key, value);
            return;
        }
        if (freed.Count > 0)
            slots[freed.Pop()] = (true, key, value);
        else
            slots.Add((true, key, value));
    }

    public bool Remove(TKey key)
    {
        int at = Find(key);
        if (at < 0)
            return false;
        slots[at] = (false, default!, default!);
        freed.Push(at);
        return true;
    }

    public void Clear()
    {
        slots.Clear();
        freed.Clear();
    }

    private int Find(TKey key) =>
        slots.FindIndex(slot => slot.Used && EqualityComparer<TKey>.Default.Equals(slot.Key, key));
}

internal sealed class RefState(int id)
{
    public int Id { get; } = id;
    public RefOrderedMap<int, RefTransition> Transitions { get; } = new();
}

internal sealed record RefTransition(int Tag, int Source, int Dest, int Condition);

/// <summary>The machine as its rules read. States call back through <see cref="Enter"/>, <see cref="Exit"/> and <see cref="Tick"/>.</summary>
internal sealed class RefMachine
{
    public RefOrderedMap<int, RefState> States { get; } = new();
    public RefOrderedMap<int, RefTransition> Transitions { get; } = new();
    public RefState? Current { get; private set; }
    public RefState? Default { get; private set; }

    public required Action<RefState> Enter { get; init; }
    public required Action<RefState> Exit { get; init; }
    public required Action<RefState, float> Tick { get; init; }
    public required Func<int, bool> Holds { get; init; }

    public static int Key(int source, int dest) => source * 65536 + dest;

    /// <summary>Gives false where the id is already present, which the rules raise to the caller.</summary>
    public bool CreateState(RefState state)
    {
        if (States.Contains(state.Id))
            return false;
        States.Set(state.Id, state);
        Default ??= state;
        return true;
    }

    public void SetDefault(int id)
    {
        if (States.TryGet(id, out RefState state))
            Default = state;
    }

    public void DeleteState(int id)
    {
        if (!States.TryGet(id, out RefState state))
            return;
        States.Remove(id);
        if (Current == state)
            Current = Default;
    }

    // Where a state changes the state while it is being left, it is not left again and that change stands: taken
    // word for word, the state would be left once more for each change it asks, without end for one that always asks,
    // and the machine would enter the state asked for and then the first one, leaving neither.
    private RefState? leaving;
    private int changes;

    public void ChangeState(int id)
    {
        if (!States.TryGet(id, out RefState state))
            return;
        int change = ++changes;
        if (Current is { } current && current != leaving)
        {
            leaving = current;
            try
            {
                Exit(current);
            }
            finally
            {
                leaving = null;
            }
            if (change != changes)
                return;
        }
        Current = state;
        Enter(state);
    }

    public void UpdateState(float deltaTime)
    {
        if (Current is not { } current)
            return;
        if (TrySwitch(current))
            return;
        Tick(current, deltaTime);
    }

    private bool TrySwitch(RefState state)
    {
        foreach (RefTransition transition in state.Transitions.Values.ToList())
        {
            if (!Holds(transition.Condition))
                continue;
            ChangeState(transition.Dest);
            return true;
        }
        return false;
    }

    public void CreateTransition(int source, int dest, int condition)
    {
        if (condition < 0 || !States.TryGet(source, out RefState from) || !States.Contains(dest))
            return;
        int key = Key(source, dest);
        if (Transitions.Contains(key))
            return;
        var transition = new RefTransition(key, source, dest, condition);
        if (!from.Transitions.Contains(key))
            from.Transitions.Set(key, transition);
        Transitions.Set(key, transition);
    }

    public void DeleteTransition(int tag)
    {
        if (!Transitions.Contains(tag))
            return;
        Transitions.Remove(tag);
        if (States.TryGet(tag >> 16, out RefState source))
            source.Transitions.Remove(tag);
    }
}

/// <summary>A key's values as linked lists in flat arrays, newest first.</summary>
internal sealed class RefLinkList<TKey>
    where TKey : notnull
{
    private readonly List<(TKey Key, int Value)> nodes = [];

    public void Add(TKey key, int value) => nodes.Add((key, value));

    public List<int> Walk(TKey key) =>
        [
            .. Enumerable
                .Range(0, nodes.Count)
                .Reverse()
                .Where(id => nodes[id].Key.Equals(key))
                .Select(id => nodes[id].Value),
        ];

    public int FirstId(TKey key) => nodes.FindLastIndex(node => node.Key.Equals(key));

    public int NextId(int id)
    {
        if (id < 0 || id >= nodes.Count)
            return -1;
        TKey key = nodes[id].Key;
        for (int older = id - 1; older >= 0; older--)
            if (nodes[older].Key.Equals(key))
                return older;
        return -1;
    }

    public (bool Found, int Value) ValueOf(int id) =>
        id < 0 || id >= nodes.Count ? (false, 0) : (true, nodes[id].Value);
}
