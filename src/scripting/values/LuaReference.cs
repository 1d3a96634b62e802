namespace Lanes.Scripting;

/// <summary>
/// The host's hold on a Lua value. Disposing it is optional and ends only this hold; two holds on one value are equal.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private const int Released = 0;

    private readonly nint _identity;
    private int _reference;

    private protected LuaReference(LuaStack stack, int index)
    {
        Env = stack.Env;
        _identity = stack.IdentityOf(index);
        _reference = Env.References.Hold(stack, index);
    }

    ~LuaReference() => Release();

    public LuaEnv Env { get; }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    public override bool Equals(object? obj) =>
        obj is LuaReference other && other._identity == _identity && other.Env == Env;

    public override int GetHashCode() => _identity.GetHashCode();

    internal void Push(LuaStack stack)
    {
        ObjectDisposedException.ThrowIf(_reference == Released, this);
        if (stack.Env != Env)
            throw new LuaException("a Lua value cannot move to another environment");
        stack.PushReference(_reference);
    }

    /// <summary>Begins a visit to the interpreter with this value on the stack.</summary>
    internal StackScope Enter(int arguments = 0)
    {
        ObjectDisposedException.ThrowIf(_reference == Released, this);
        StackScope scope = Env.Enter(arguments);
        scope.Stack.PushReference(_reference);
        return scope;
    }

    private void Release()
    {
        if (_reference != Released)
            Env.References.Drop(_reference, _identity);
        _reference = Released;
    }
}
