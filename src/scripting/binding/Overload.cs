/*
 * Wraps a host member as a list of parameters and a function that builds the expression calling
 * it. The Of, Reading and Writing factories supply both, with the receiver as first parameter for
 * an instance member. OverloadSet compares overloads by Cost and then uses Call on the cheapest.
 * Cost and Compile walk the parameters in the same order and must agree on which of them take a
 * stack value.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Lanes.Scripting;

/// <summary>
/// One way to call into the host: a method, a constructor or an access to a field. It is compiled on its first call
/// into code that moves the values straight between the stack and the member.
/// </summary>
internal sealed class Overload(Parameter[] parameters, Func<Expression[], Expression> makeCall)
{
    /// <summary>
    /// Counts the receiver but not out parameters, which scripts do not pass: an instance method
    /// with (int a, out int b) takes at most 2.
    /// </summary>
    private readonly int _maxArguments = parameters is [.., { Kind: ParameterKind.Rest }]
        ? int.MaxValue
        : parameters.Count(p => p.Kind != ParameterKind.Out);
    private HostFunction? _compiled;

    /// <summary>Null for a method that no script can call.</summary>
    public static Overload? Of(MethodInfo method)
    {
        if (
            method.ContainsGenericParameters
            || !AccessPolicy.CanCross(method.ReturnType)
            || ParametersOf(method) is not { } own
        )
            return null;
        if (method.IsStatic)
            return new Overload(own, values => Expression.Call(method, Adapt(values, method)));
        // The receiver is split off before Adapt, which pairs the values with the method's
        // declared parameters by position.
        return new Overload(
            [ReceiverOf(method), .. own],
            values => Expression.Call(values[0], method, Adapt(values[1..], method))
        );
    }

    public static Overload? Of(ConstructorInfo constructor) =>
        ParametersOf(constructor) is { } own
            ? new Overload(own, values => Expression.New(constructor, Adapt(values, constructor)))
            : null;

    public static Overload Reading(FieldInfo field) =>
        field.IsStatic
            ? new Overload([], _ => Expression.Field(null, field))
            : new Overload([ReceiverOf(field)], values => Expression.Field(values[0], field));

    public static Overload Writing(FieldInfo field)
    {
        var value = new Parameter(field.FieldType);
        // An assignment expression has a value of its own, which Compile would push as a result;
        // the void block makes a write return 0 values.
        return new Overload(
            field.IsStatic ? [value] : [ReceiverOf(field), value],
            values =>
                Expression.Block(
                    typeof(void),
                    Expression.Assign(Expression.Field(field.IsStatic ? null : values[0], field), values[^1])
                )
        );
    }

    /// <summary>How badly the <paramref name="count"/> values on the stack suit this overload.</summary>
    public int Cost(LuaStack stack, int count)
    {
        if (count > _maxArguments)
            return Conversion.Impossible;
        int cost = 0;
        int index = 1;
        foreach (Parameter parameter in parameters)
        {
            // An out parameter uses up no stack value, so index stays put. Its cost of 1 makes
            // F(int) beat F(int, out string) when the rest costs the same.
            cost += parameter.Kind == ParameterKind.Out ? 1 : parameter.Cost(stack, index++, count);
            if (cost >= Conversion.Impossible)
                break;
        }
        return cost;
    }

    public int Call(LuaStack stack) => (_compiled ??= Compile())(stack);

    public override string ToString() => $"({string.Join(", ", parameters.Where(p => p.Kind != ParameterKind.Out))})";

    private static Parameter ReceiverOf(MemberInfo member) =>
        new(member.DeclaringType ?? typeof(object), ParameterKind.Receiver);

    private static Parameter[]? ParametersOf(MethodBase method)
    {
        ParameterInfo[] declared = method.GetParameters();
        // OfType drops the nulls from Parameter.Of, so a shorter array means that at least one
        // parameter is unusable, and the whole method is then given up.
        Parameter[] usable = [.. declared.Select(Parameter.Of).OfType<Parameter>()];
        return usable.Length == declared.Length ? usable : null;
    }

    /// <summary>Turns the arrays that stand in for spans into spans.</summary>
    private static IEnumerable<Expression> Adapt(Expression[] values, MethodBase method) =>
        values.Zip(
            method.GetParameters(),
            (value, info) => info.ParameterType.IsByRefLike ? Expression.Convert(value, info.ParameterType) : value
        );

    private HostFunction Compile()
    {
        ParameterExpression stack = Expression.Parameter(typeof(LuaStack));
        List<ParameterExpression> handedBack = [];
        List<Expression> steps = [];
        List<Expression> values = [];
        int index = 1;
        foreach (Parameter parameter in parameters)
        {
            // Ref and out arguments need a variable that the call can write to and that is pushed
            // afterwards; a ref one is filled from the stack first.
            if (parameter.Kind is not (ParameterKind.Ref or ParameterKind.Out))
            {
                values.Add(parameter.Read(stack, index++));
                continue;
            }
            ParameterExpression variable = Expression.Variable(parameter.Type);
            if (parameter.Kind == ParameterKind.Ref)
                steps.Add(Expression.Assign(variable, parameter.Read(stack, index++)));
            handedBack.Add(variable);
            values.Add(variable);
        }

        Expression call = makeCall([.. values]);
        bool hasResult = call.Type != typeof(void);
        // The member's own result goes first, then the variables in parameter order. For a static
        // bool TryGet(string key, out int value) the code reads position 1, pushes the bool and
        // the int, and returns 2, the value of the block's last expression.
        steps.Add(hasResult ? Push(call) : call);
        steps.AddRange(handedBack.Select(Push));
        steps.Add(Expression.Constant(handedBack.Count + (hasResult ? 1 : 0)));
        return Expression.Lambda<HostFunction>(Expression.Block(handedBack, steps), stack).Compile();

        Expression Push(Expression value) => Expression.Call(stack, nameof(LuaStack.Push), [value.Type], value);
    }
}
