using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lanes.Scripting;

/// <summary>Host code that Lua calls: it finds its arguments on the stack and gives the number of results it pushed.</summary>
internal delegate int HostFunction(LuaStack stack);

// The two doors between the host and Lua. Each turns the other side's failures into its own kind.
public sealed partial class LuaEnv
{
    internal const int AllResults = -1;

    private const int WorkingSlots = 16;

    private readonly List<HostFunction> _hostFunctions = [];
    private readonly int _traceback;
    private readonly int _raiser;

    private int _depth;
    private (string Text, Exception Cause)? _lastFailure;

    /// <summary>The coroutine that is calling the host, or else the main thread.</summary>
    internal LuaStack Running { get; private set; }

    /// <summary>Reads a table's field with metamethods.</summary>
    internal LuaFunction Index { get; }

    /// <summary>Writes a table's field with metamethods.</summary>
    internal LuaFunction Assign { get; }

    internal StackScope Enter(int arguments = 0)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Running.Reserve(WorkingSlots + arguments);
        _depth++;
        return new StackScope(this, Running, Running.Top);
    }

    internal void Leave()
    {
        if (--_depth == 0 && IsDisposed)
            Close();
    }

    /// <summary>Replaces the function and the arguments on top of the stack by the results.</summary>
    internal void Call(LuaStack stack, int arguments, int results)
    {
        int handler = stack.Top - arguments;
        stack.PushReference(_traceback);
        stack.Insert(handler);
        if (LuaNative.lua_pcallk(stack.State, arguments, results, handler, 0, 0) != 0)
            throw Failure(stack.ToText(-1));
        stack.Remove(handler);
    }

    /// <summary>The function is kept for the environment's whole life, so make it once.</summary>
    internal unsafe void PushFunction(LuaStack stack, HostFunction function)
    {
        stack.PushInteger(_hostFunctions.Count);
        _hostFunctions.Add(function);
        LuaNative.lua_pushcclosure(stack.State, &Dispatch, 1);
    }

    internal LuaFunction NewFunction(HostFunction function)
    {
        using StackScope scope = Enter();
        PushFunction(scope.Stack, function);
        return new LuaFunction(scope.Stack, -1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(nint state)
    {
        var stack = new LuaStack(state);
        LuaEnv env = stack.Env;
        LuaStack caller = env.Running;
        env.Running = stack;
        try
        {
            return env._hostFunctions[(int)stack.ToInteger(LuaStack.FirstUpvalue)](stack);
        }
        catch (Exception exception)
        {
            env.RaiseOnReturn(stack, exception);
            return 0;
        }
        finally
        {
            env.Running = caller;
        }
    }

    /// <summary>
    /// Raising the error here would jump over this managed frame. Instead a to-be-closed value is left on the stack;
    /// Lua closes it after we have returned, and its metamethod raises the error. Successful calls pay nothing.
    /// </summary>
    private void RaiseOnReturn(LuaStack stack, Exception exception)
    {
        string text =
            exception is LuaException ? exception.Message : $"{exception.GetType().Name}: {exception.Message}";
        Exception? cause = exception is LuaException ? exception.InnerException : exception;
        _lastFailure = cause is null ? null : (text, cause);

        stack.Top = 0;
        stack.PushTable(elements: 1);
        stack.PushText(text);
        stack.RawSet(1, key: 1);
        stack.PushReference(_raiser);
        stack.SetMetatable(1);
        LuaNative.lua_toclose(stack.State, 1);
    }

    private LuaException Failure(string message)
    {
        // The script may have caught the host's last failure and gone on to fail for a reason of its own.
        Exception? cause =
            _lastFailure is var (text, last) && message.Contains(text, StringComparison.Ordinal) ? last : null;
        _lastFailure = null;
        return new LuaException(message, cause);
    }
}
