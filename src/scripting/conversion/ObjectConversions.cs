/*
 * Converts what is not a plain scalar: values of any kind, Lua tables and functions, host objects,
 * delegates and sequences. ObjectConversion accepts a host object that the script already holds.
 * The delegate and sequence converters derive from it: they handle a Lua function or table
 * themselves and pass other values to the base. Cost leaves the stack as it found it, so it can be
 * asked for many overloads in turn.
 */
using System.Collections;

namespace Lanes.Scripting;

/// <summary>To <see cref="object"/>: takes anything, and so yields to every overload that names a type.</summary>
internal sealed class AnyConversion : Conversion
{
    /// <summary>
    /// At 30 this still beats a Coerced 40: the number 5 goes to an object parameter before a
    /// string one.
    /// </summary>
    public override int Cost(LuaStack stack, int index) => Untyped;

    public override object? Read(LuaStack stack, int index) => stack.ReadAny(index);
}

internal sealed class LuaValueConversion(LuaType kind) : Conversion
{
    /// <summary>
    /// Only the one kind passes, so ReadAny is sure to return the matching LuaTable or LuaFunction.
    /// </summary>
    public override int Cost(LuaStack stack, int index) => stack.TypeAt(index) == kind ? Exact : Impossible;

    public override object? Read(LuaStack stack, int index) => stack.ReadAny(index);
}

/// <summary>A host object coming back. The nearer the wanted type is to its own, the better.</summary>
internal class ObjectConversion(Type type) : Conversion
{
    public override int Cost(LuaStack stack, int index)
    {
        object? target = stack.ToObject(index);
        // Null is an instance of no type, so nil, plain Lua values and destroyed objects all end
        // here.
        if (!type.IsInstanceOfType(target))
            return Impossible;
        int distance = Exact;
        // Counts the steps up the base classes: with B derived from A, a B costs 0 as B and 1 as
        // A. An interface is not in that chain, so the walk runs out and the cost is Loose.
        for (Type? own = target.GetType(); own != type; own = own.BaseType, distance++)
        {
            if (own is null)
                return Loose;
        }
        return distance;
    }

    public override object? Read(LuaStack stack, int index) => stack.ToObject(index);
}

internal sealed class DelegateConversion(Type type) : ObjectConversion(type)
{
    private readonly Type _type = type;

    /// <summary>
    /// A Lua function costs 10, so a host delegate of the exact type, at 0, is the better match.
    /// </summary>
    public override int Cost(LuaStack stack, int index) =>
        stack.TypeAt(index) == LuaType.Function ? Close : base.Cost(stack, index);

    public override object? Read(LuaStack stack, int index) =>
        stack.TypeAt(index) == LuaType.Function
            ? stack.Env.References.DelegateFor(stack, index, _type)
            : base.Read(stack, index);
}

/// <summary>An array or list: the host's own, or a new one filled from a Lua sequence.</summary>
internal sealed class SequenceConversion(Type type, Type elementType) : ObjectConversion(type)
{
    private readonly Conversion _element = To(elementType);
    private readonly bool _isArray = type.IsArray;

    public static Type? ElementTypeOf(Type type)
    {
        // Only one-dimensional arrays based at zero qualify. Other types must accept a List:
        // IEnumerable<int> gives int, HashSet<int> gives null.
        if (type.IsSZArray)
            return type.GetElementType();
        return
            type.GenericTypeArguments is [Type element]
            && AccessPolicy.CanCross(element)
            && type.IsAssignableFrom(ListOf(element))
            ? element
            : null;
    }

    public override int Cost(LuaStack stack, int index)
    {
        if (stack.TypeAt(index) != LuaType.Table)
            return base.Cost(stack, index);

        stack.Reserve(4);
        int worst = Exact;
        // The worst element sets the cost, whatever the length. For List<int>, {1, 2.0} costs 10 +
        // 20 = 30, and an empty table costs 10.
        for (int key = stack.Length(index); key >= 1 && worst < Impossible; key--)
        {
            stack.RawGet(index, key);
            worst = Math.Max(worst, _element.Cost(stack, stack.Top));
            stack.Pop();
        }
        return Close + worst;
    }

    public override object? Read(LuaStack stack, int index)
    {
        if (stack.TypeAt(index) != LuaType.Table)
            return base.Read(stack, index);

        IList elements = Array.CreateInstance(elementType, stack.Length(index));
        for (int i = 0; i < elements.Count; i++)
        {
            // Lua sequences start at 1, host arrays at 0.
            stack.RawGet(index, i + 1);
            elements[i] = _element.Read(stack, stack.Top);
            stack.Pop();
        }
        // The brackets pass the array as the single constructor argument, from which the list
        // copies its elements.
        return _isArray ? elements : Activator.CreateInstance(ListOf(elementType), [elements]);
    }

    private static Type ListOf(Type element) => typeof(List<>).MakeGenericType(element);
}
