/*
 * Turns a Lua function into .NET delegates of any type asked for. As returns the delegate already
 * made for that type, or runs a factory that is compiled once per delegate type and shared by all
 * sources. The delegate captures its source, checks IsDead on each call, and otherwise enters the
 * interpreter through BeginCall, pushes its arguments and calls. ReferenceStore holds a source
 * only weakly, so it is the delegates in use that keep it and its function alive.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanes.Scripting;

/// <summary>A Lua function with the delegates that were made of it. Each of them keeps its source alive.</summary>
internal sealed class DelegateSource(LuaFunction function)
{
    private static readonly ConcurrentDictionary<Type, Func<DelegateSource, Delegate>> Factories = new();
    /// <summary>
    /// Leads from a delegate back to its function without keeping the delegate alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> Origins = new();

    private readonly Dictionary<Type, Delegate> _delegates = [];

    public bool IsDead => function.Env.IsDisposed;

    /// <summary>
    /// A type without an Invoke method, such as Delegate itself, gives false.
    /// </summary>
    public static bool CanMake(Type delegateType) =>
        delegateType.GetMethod(nameof(Action.Invoke)) is { } signature
        && AccessPolicy.CanCross(signature.ReturnType)
        && signature.GetParameters().All(parameter => AccessPolicy.CanCross(parameter.ParameterType));

    public static LuaFunction? OriginOf(Delegate handler) =>
        Origins.TryGetValue(handler, out var origin) ? origin : null;

    public Delegate As(Type delegateType)
    {
        if (_delegates.TryGetValue(delegateType, out Delegate? made))
            return made;
        // The factory takes the source as a parameter, so the compiled code is tied to no
        // particular function.
        made = _delegates[delegateType] = Factories.GetOrAdd(delegateType, CompileFactory)(this);
        Origins.Add(made, function);
        return made;
    }

    /// <summary>
    /// Leaves the function on the stack, so the arguments must be pushed next, in order. The
    /// compiled delegates call this by name.
    /// </summary>
    public StackScope BeginCall(int arguments) => function.Enter(arguments);

    // source => (a, b) =>
    // {
    //     if (source.IsDead) return default;
    //     using var scope = source.BeginCall(2);
    //     scope.Stack.Push(a); scope.Stack.Push(b);
    //     return scope.CallFor<TResult>();
    // }
    private static Func<DelegateSource, Delegate> CompileFactory(Type delegateType)
    {
        MethodInfo signature = delegateType.GetMethods().First(method => method.Name == nameof(Action.Invoke));
        Type result = signature.ReturnType;
        ParameterExpression source = Expression.Parameter(typeof(DelegateSource));
        ParameterExpression scope = Expression.Variable(typeof(StackScope));
        ParameterExpression[] arguments =
        [
            .. signature.GetParameters().Select(p => Expression.Parameter(p.ParameterType)),
        ];

        Expression stack = Expression.Property(scope, nameof(StackScope.Stack));
        IEnumerable<Expression> pushes = arguments.Select(a =>
            Expression.Call(stack, nameof(LuaStack.Push), [a.Type], a)
        );
        // For Func<int, string> the calls are BeginCall(1), Push<int> and CallFor<string>.
        Expression call =
            result == typeof(void)
                ? Expression.Call(scope, nameof(StackScope.Call), null, Expression.Constant(0))
                : Expression.Call(scope, nameof(StackScope.CallFor), [result]);
        // The finally part disposes the scope even when a push or the call throws. BeginCall stays
        // outside the try, since there is no scope to dispose until it returns.
        Expression visit = Expression.Block(
            [scope],
            Expression.Assign(
                scope,
                Expression.Call(source, nameof(BeginCall), null, Expression.Constant(arguments.Length))
            ),
            Expression.TryFinally(
                Expression.Block(pushes.Append(call)),
                Expression.Call(scope, nameof(StackScope.Dispose), null)
            )
        );
        // Both branches must have the delegate's result type, which for void is an empty
        // expression.
        Expression body = Expression.Condition(
            Expression.Property(source, nameof(IsDead)),
            Expression.Default(result),
            visit
        );
        return Expression
            .Lambda<Func<DelegateSource, Delegate>>(Expression.Lambda(delegateType, body, arguments), source)
            .Compile();
    }
}
