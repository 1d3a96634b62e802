using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lanes.Scripting;

internal enum ParameterKind
{
    Required,

    /// <summary>The object whose member is used. Never nil, and a struct is changed in place.</summary>
    Receiver,
    Optional,

    /// <summary>Passed in, and handed back as a further result.</summary>
    Ref,

    /// <summary>Not passed; handed back as a further result.</summary>
    Out,

    /// <summary>Takes all remaining arguments. The parameter's type is that of one of them.</summary>
    Rest,
}

/// <summary>One parameter of an <see cref="Overload"/>: what may be passed for it, and the code that reads it.</summary>
internal sealed class Parameter(Type type, ParameterKind kind = ParameterKind.Required, object? fallback = null)
{
    private readonly Conversion _conversion =
        kind == ParameterKind.Receiver ? new ObjectConversion(type) : Conversion.To(type);

    public Type Type => type;

    public ParameterKind Kind => kind;

    /// <summary>Null for a parameter that no script can supply. A span is served by an array.</summary>
    public static Parameter? Of(ParameterInfo info)
    {
        Type declared = info.ParameterType;
        Type type = declared.IsByRef ? declared.GetElementType()! : declared;
        if (!declared.IsByRef && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ReadOnlySpan<>))
            type = type.GenericTypeArguments[0].MakeArrayType();

        if (!AccessPolicy.CanCross(type))
            return null;
        if (declared.IsByRef && !info.IsIn)
            return new Parameter(type, info.IsOut ? ParameterKind.Out : ParameterKind.Ref);
        if (
            type.GetElementType() is { } element
            && (info.IsDefined(typeof(ParamArrayAttribute)) || info.IsDefined(typeof(ParamCollectionAttribute)))
        )
            return new Parameter(element, ParameterKind.Rest);
        return info.HasDefaultValue
            ? new Parameter(type, ParameterKind.Optional, info.DefaultValue)
            : new Parameter(type);
    }

    public int Cost(LuaStack stack, int index, int count)
    {
        if (kind == ParameterKind.Rest)
            return RestCost(stack, index, count);
        if (kind == ParameterKind.Optional && IsLeftOut(stack, index))
            return 1;
        // As for any Lua function, a missing argument is nil; but an overload that needs none is better.
        return _conversion.Cost(stack, index) + (index > count ? Conversion.Coerced : 0);
    }

    public Expression Read(Expression stack, int index)
    {
        Expression position = Expression.Constant(index);
        if (kind == ParameterKind.Rest)
            return Expression.Call(typeof(Parameter), nameof(ReadRest), [type], stack, position);
        if (kind == ParameterKind.Receiver)
        {
            Expression target = Expression.Call(stack, nameof(LuaStack.ToObject), null, position);
            return type.IsValueType ? Expression.Unbox(target, type) : Expression.Convert(target, type);
        }

        Expression value = Expression.Call(stack, nameof(LuaStack.Read), [type], position);
        if (kind != ParameterKind.Optional)
            return value;
        return Expression.Condition(
            Expression.Call(Expression.Constant(this), nameof(IsLeftOut), null, stack, position),
            fallback is null ? Expression.Default(type) : Expression.Convert(Expression.Constant(fallback), type),
            value
        );
    }

    /// <summary>An explicit nil asks for the default only where it cannot mean null.</summary>
    public bool IsLeftOut(LuaStack stack, int index) =>
        stack.TypeAt(index) switch
        {
            LuaType.None => true,
            LuaType.Nil => type.IsValueType && Nullable.GetUnderlyingType(type) is null,
            _ => false,
        };

    public override string ToString() =>
        kind switch
        {
            ParameterKind.Receiver => $"{type.Name} self",
            ParameterKind.Optional => $"[{type.Name}]",
            ParameterKind.Rest => $"{type.Name}...",
            _ => type.Name,
        };

    private static T[] ReadRest<T>(LuaStack stack, int first)
    {
        int count = stack.Top - first + 1;
        if (count <= 0)
            return [];
        if (count == 1 && stack.ToObject(first) is T[] whole)
            return whole;
        var values = new T[count];
        for (int i = 0; i < count; i++)
            values[i] = stack.Read<T>(first + i);
        return values;
    }

    private int RestCost(LuaStack stack, int first, int count)
    {
        if (first == count && stack.ToObject(first) is Array whole && type.MakeArrayType().IsInstanceOfType(whole))
            return Conversion.Exact;
        int cost = 1;
        for (int index = first; index <= count && cost < Conversion.Impossible; index++)
            cost += _conversion.Cost(stack, index);
        return cost;
    }
}
