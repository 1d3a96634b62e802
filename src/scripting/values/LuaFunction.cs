namespace Lanes.Scripting;

/// <summary>A Lua function. An error inside it is thrown as a <see cref="LuaException"/>.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaStack stack, int index)
        : base(stack, index) { }

    /// <summary>
    /// Gives every result: null, bool, long, double, string, <see cref="LuaTable"/>, <see cref="LuaFunction"/> or a
    /// host object.
    /// </summary>
    public object?[] Call(params object?[]? args)
    {
        if (Env.IsDisposed)
            return [];
        args ??= [];
        using StackScope scope = Enter(args.Length);
        foreach (object? argument in args)
            scope.Stack.PushAny(argument);
        return scope.CallForAll();
    }

    /// <summary>Calls for the effect alone. Unlike <see cref="Call"/> it allocates nothing.</summary>
    public void Invoke()
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Call(results: 0);
    }

    public void Invoke<T1>(T1 a)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a);
        scope.Call(results: 0);
    }

    public void Invoke<T1, T2>(T1 a, T2 b)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a).Push(b);
        scope.Call(results: 0);
    }

    public void Invoke<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a).Push(b).Push(c);
        scope.Call(results: 0);
    }

    public void Invoke<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a).Push(b).Push(c).Push(d);
        scope.Call(results: 0);
    }

    public void Invoke<T1, T2, T3, T4, T5>(T1 a, T2 b, T3 c, T4 d, T5 e)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a).Push(b).Push(c).Push(d).Push(e);
        scope.Call(results: 0);
    }

    public void Invoke<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(a).Push(b).Push(c).Push(d).Push(e).Push(f);
        scope.Call(results: 0);
    }

    /// <summary>The function as a delegate: the way to get a typed result without allocating.</summary>
    public TDelegate As<TDelegate>()
        where TDelegate : Delegate
    {
        using StackScope scope = Enter();
        return scope.Stack.ReadChecked<TDelegate>(-1);
    }
}
