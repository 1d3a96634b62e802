namespace Lanes.Scripting;

/// <summary>One visit of the host to the interpreter. Whatever it leaves on the stack is dropped when it ends.</summary>
internal readonly struct StackScope(LuaEnv env, LuaStack stack, int floor) : IDisposable
{
    public LuaStack Stack => stack;

    /// <summary>Calls the first value pushed in this scope with the others as its arguments.</summary>
    public void Call(int results) => env.Call(stack, stack.Top - floor - 1, results);

    public T? CallFor<T>()
    {
        Call(results: 1);
        return stack.ReadOrDefault<T>(-1);
    }

    public object?[] CallForAll()
    {
        Call(LuaEnv.AllResults);
        int count = stack.Top - floor;
        if (count == 0)
            return [];

        stack.Reserve(2);
        var results = new object?[count];
        for (int i = 0; i < count; i++)
            results[i] = stack.ReadAny(floor + 1 + i);
        return results;
    }

    public void Dispose()
    {
        stack.Top = floor;
        env.Leave();
    }
}
