using System.Collections.Concurrent;

namespace Lanes.Scripting;

/// <summary>Keeps the Lua values that the host holds alive, and lets go of them on the interpreter's own thread.</summary>
internal sealed class ReferenceStore
{
    private const int GlobalsReference = 2;

    private readonly ConcurrentQueue<(int Reference, nint Identity)> _dropped = new();
    private readonly Dictionary<nint, WeakReference<DelegateSource>> _delegateSources = [];

    public int Count { get; private set; }

    public static LuaTable Globals(LuaStack stack)
    {
        stack.PushReference(GlobalsReference);
        var globals = new LuaTable(stack, -1);
        stack.Pop();
        return globals;
    }

    public int Hold(LuaStack stack, int index)
    {
        // Also here, since an environment is not ticked while the game starts.
        ReleaseDropped(stack);
        stack.PushCopy(index);
        Count++;
        return stack.Pin();
    }

    /// <summary>Only queues, so a finalizer may call it.</summary>
    public void Drop(int reference, nint identity) => _dropped.Enqueue((reference, identity));

    public void ReleaseDropped(LuaStack stack)
    {
        while (_dropped.TryDequeue(out var dropped))
        {
            stack.Unpin(dropped.Reference);
            Count--;
            if (_delegateSources.TryGetValue(dropped.Identity, out var source) && !source.TryGetTarget(out _))
                _delegateSources.Remove(dropped.Identity);
        }
    }

    /// <summary>One function gives the same delegate for as long as anybody holds it, so a handler can be removed again.</summary>
    public Delegate DelegateFor(LuaStack stack, int index, Type delegateType)
    {
        nint identity = stack.IdentityOf(index);
        if (!_delegateSources.TryGetValue(identity, out var known) || !known.TryGetTarget(out DelegateSource? source))
        {
            source = new DelegateSource(new LuaFunction(stack, index));
            _delegateSources[identity] = new WeakReference<DelegateSource>(source);
        }
        return source.As(delegateType);
    }
}
