namespace Lanes.Scripting;

/// <summary>Everything that answers to one name. A call goes to the overload that suits its arguments best.</summary>
internal sealed class OverloadSet
{
    private readonly string _name;
    private readonly Overload[] _overloads;

    private OverloadSet(string name, Overload[] overloads) => (_name, _overloads) = (name, overloads);

    /// <summary>Null when nothing is callable. Of two equally good overloads the earlier wins.</summary>
    public static OverloadSet? Of(string name, params IEnumerable<Overload?> overloads) =>
        overloads.OfType<Overload>().ToArray() is { Length: > 0 } callable ? new OverloadSet(name, callable) : null;

    public int Call(LuaStack stack) => (Choose(stack) ?? throw NoMatch(stack)).Call(stack);

    public Overload? Choose(LuaStack stack)
    {
        int count = stack.Top;
        int lowest = Conversion.Impossible / 2;
        Overload? best = null;
        foreach (Overload overload in _overloads)
        {
            int cost = overload.Cost(stack, count);
            if (cost < lowest)
                (best, lowest) = (overload, cost);
        }
        return best;
    }

    private LuaException NoMatch(LuaStack stack)
    {
        string given = string.Join(", ", Enumerable.Range(1, stack.Top).Select(stack.Describe));
        return new LuaException($"{_name} takes {string.Join(" or ", _overloads.AsEnumerable())}, but got ({given})");
    }
}
