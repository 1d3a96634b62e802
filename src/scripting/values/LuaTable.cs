using System.Diagnostics.CodeAnalysis;

namespace Lanes.Scripting;

/// <summary>A Lua table. Reads and writes honour its metatable, as a script's would.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaStack stack, int index)
        : base(stack, index) { }

    /// <summary>The length of the sequence that starts at key 1.</summary>
    public int Length
    {
        get
        {
            if (Env.IsDisposed)
                return 0;
            using StackScope scope = Enter();
            return scope.Stack.Length(-1);
        }
    }

    public object? this[object key]
    {
        get => Read<object, object>(key);
        set => Write(key, value);
    }

    /// <summary>The default for nil. A value that is no <typeparamref name="T"/> throws a <see cref="LuaException"/>.</summary>
    public T? Get<T>(string key) => Read<string, T>(key);

    public T? Get<T>(long key) => Read<long, T>(key);

    /// <summary>False for nil and for a value that is no <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (Env.IsDisposed)
            return false;
        using StackScope scope = Enter();
        PushField(scope.Stack, key);
        if (scope.Stack.IsNil(-1) || !scope.Stack.Fits<T>(-1))
            return false;
        value = scope.Stack.Read<T>(-1);
        return value is not null;
    }

    public void Set<T>(string key, T value) => Write(key, value);

    public void Set<T>(long key, T value) => Write(key, value);

    /// <summary>A copy of the table's own entries, in no particular order.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        List<KeyValuePair<object, object?>> pairs = [];
        if (Env.IsDisposed)
            return pairs;
        using StackScope scope = Enter();
        LuaStack stack = scope.Stack;
        for (stack.PushNil(); stack.Next(-2); stack.Pop())
        {
            if (stack.ReadAny(-2) is { } key)
                pairs.Add(new(key, stack.ReadAny(-1)));
        }
        return pairs;
    }

    public void SetMetatable(LuaTable? metatable)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        scope.Stack.Push(metatable).SetMetatable(-2);
    }

    internal T Expect<T>(string key)
        where T : LuaReference => Get<T>(key) ?? throw new LuaException($"'{key}' is missing");

    /// <summary>Keeps a field's value in the registry for the environment's whole life.</summary>
    internal int Pin(string key)
    {
        using StackScope scope = Enter();
        PushField(scope.Stack, key);
        return scope.Stack.Pin();
    }

    private TValue? Read<TKey, TValue>(TKey key)
    {
        if (Env.IsDisposed)
            return default;
        using StackScope scope = Enter();
        PushField(scope.Stack, key);
        return scope.Stack.ReadOrDefault<TValue>(-1);
    }

    private void PushField<TKey>(LuaStack stack, TKey key)
    {
        if (stack.Push(key).RawGet(-2) != LuaType.Nil || !stack.HasMetatable(-2))
            return;
        stack.Push(Env.Index).Push(this).Push(key);
        Env.Call(stack, arguments: 2, results: 1);
    }

    private void Write<TKey, TValue>(TKey key, TValue value)
    {
        if (Env.IsDisposed)
            return;
        using StackScope scope = Enter();
        LuaStack stack = scope.Stack;

        // Any other key might be nil or NaN, for which Lua raises an error.
        if (key is string or long && !stack.HasMetatable(-1))
        {
            stack.Push(key).Push(value).RawSet(-3);
            return;
        }
        stack.Push(Env.Assign).Push(this).Push(key).Push(value);
        Env.Call(stack, arguments: 3, results: 0);
    }
}
