/*
 * Lets a script pass a Lua table where the host wants a dictionary with string keys. ValueTypeOf
 * tells whether a type qualifies, Cost walks the table to rank it, and Read walks it again to fill
 * a new Dictionary. A value that is not a table is left to the base class.
 */
using System.Collections;

namespace Lanes.Scripting;

/// <summary>A dictionary with text keys: the host's own, or a new one filled from a Lua table.</summary>
internal sealed class DictionaryConversion(Type type, Type valueType) : ObjectConversion(type)
{
    private readonly Conversion _value = To(valueType);

    /// <summary>
    /// IDictionary&lt;string, int&gt; gives int; Dictionary&lt;int, int&gt; gives null, as a
    /// string-keyed dictionary cannot be assigned to it.
    /// </summary>
    public static Type? ValueTypeOf(Type type) =>
        type.GenericTypeArguments is [_, Type value]
        && AccessPolicy.CanCross(value)
        && type.IsAssignableFrom(DictionaryOf(value))
            ? value
            : null;

    public override int Cost(LuaStack stack, int index)
    {
        if (stack.TypeAt(index) != LuaType.Table)
            return base.Cost(stack, index);

        stack.Reserve(4);
        int worst = Exact;
        // Next leaves the key at -2 and the value on top. Pop must remove just the value, since
        // Next continues from the key. One key that is not a string rules out the table.
        for (stack.PushNil(); stack.Next(index); stack.Pop())
            worst = Math.Max(worst, stack.TypeAt(-2) == LuaType.String ? _value.Cost(stack, stack.Top) : Impossible);
        return Close + worst;
    }

    public override object? Read(LuaStack stack, int index)
    {
        if (stack.TypeAt(index) != LuaType.Table)
            return base.Read(stack, index);

        var entries = (IDictionary)Activator.CreateInstance(DictionaryOf(valueType))!;
        for (stack.PushNil(); stack.Next(index); stack.Pop())
            entries[stack.ToText(-2)] = _value.Read(stack, stack.Top);
        return entries;
    }

    private static Type DictionaryOf(Type value) => typeof(Dictionary<,>).MakeGenericType(typeof(string), value);
}
