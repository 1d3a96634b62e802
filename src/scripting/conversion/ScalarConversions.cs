/*
 * Converts booleans, numbers, text and bytes. Each converter pairs a Cost that ranks the match
 * with a Read that relies on Cost having accepted the value. Small ranks added to the cost levels
 * settle ties between related types: the integer 5 costs 0 as int, 1 as long and 10 as double.
 */
using System.Globalization;

namespace Lanes.Scripting;

/// <summary>
/// Nil or a missing argument is taken as false at cost 40. Numbers and strings are refused,
/// although Lua itself would treat them as true.
/// </summary>
internal sealed class BooleanConversion : Conversion
{
    public override int Cost(LuaStack stack, int index) =>
        stack.TypeAt(index) switch
        {
            LuaType.Boolean => Exact,
            <= LuaType.Nil => Coerced,
            _ => Impossible,
        };

    public override object Read(LuaStack stack, int index) => stack.ToBoolean(index);
}

/// <summary>Integers and enumerations. A number that would lose its fraction or its high bits does not fit.</summary>
internal sealed class IntegerConversion(Type type) : Conversion
{
    /// <summary>
    /// Rank breaks ties between integer types, and Min and Max bound what fits: 300 is above 255,
    /// so byte refuses it. The last arm is left for sbyte.
    /// </summary>
    private readonly (int Rank, long Min, long Max) _kind = Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 => (0, int.MinValue, int.MaxValue),
        TypeCode.Int64 => (1, long.MinValue, long.MaxValue),
        TypeCode.UInt32 => (2, 0, uint.MaxValue),
        // Lua has no unsigned integers: the upper half travels as negative numbers.
        TypeCode.UInt64 => (3, long.MinValue, long.MaxValue),
        TypeCode.Int16 => (4, short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (5, 0, ushort.MaxValue),
        TypeCode.Byte => (6, 0, byte.MaxValue),
        _ => (7, sbyte.MinValue, sbyte.MaxValue),
    };
    /// <summary>
    /// With 8, an enumeration over int comes after the costliest plain integer, sbyte at 7, but
    /// before double at 10.
    /// </summary>
    private readonly int _enumCost = type.IsEnum ? Close - 2 : 0;

    public override int Cost(LuaStack stack, int index)
    {
        if (!stack.TryInteger(index, out long value) || value < _kind.Min || value > _kind.Max)
            return Impossible;
        int cost = _kind.Rank + _enumCost;
        if (stack.IsInteger(index))
            return cost;
        // A float with a whole value, such as 3.0, costs 20 for int, and the string "3" costs 40.
        return cost + (stack.TypeAt(index) == LuaType.Number ? Loose : Coerced);
    }

    public override object Read(LuaStack stack, int index)
    {
        long value = stack.ToInteger(index);
        if (type.IsEnum)
            return Enum.ToObject(type, value);
        // ChangeType would throw for a negative long, so ulong is cast instead: -1 becomes
        // 18446744073709551615.
        return type == typeof(ulong) ? (ulong)value : Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }
}

internal sealed class RealConversion(Type type) : Conversion
{
    /// <summary>
    /// Puts double, which holds a Lua number exactly, before float and decimal.
    /// </summary>
    private readonly int _rank = type == typeof(double) ? 0 : 1;

    public override int Cost(LuaStack stack, int index)
    {
        // An integer costs 10 more than a fraction, so 2 prefers an integer parameter and 2.5 a
        // real one.
        if (stack.TypeAt(index) == LuaType.Number)
            return _rank + (stack.IsInteger(index) ? Close : Exact);
        // A numeric string costs 50 for double, behind the 40 it costs for int, so "5" goes to
        // int.
        return stack.TryNumber(index, out _) ? _rank + Coerced + Close : Impossible;
    }

    public override object Read(LuaStack stack, int index) =>
        Convert.ChangeType(stack.ToNumber(index), type, CultureInfo.InvariantCulture);
}

/// <summary>
/// A number is accepted as text at 40, which leaves numeric overloads ahead.
/// </summary>
internal sealed class TextConversion : Conversion
{
    public override int Cost(LuaStack stack, int index) =>
        stack.TypeAt(index) switch
        {
            LuaType.String => Exact,
            LuaType.Number => Coerced,
            _ => Impossible,
        };

    public override object Read(LuaStack stack, int index) => stack.ToText(index);
}

/// <summary>
/// Length counts UTF-16 units, so a character outside the basic plane, which takes two, is refused.
/// At 10, a string parameter at 0 is preferred.
/// </summary>
internal sealed class CharConversion : Conversion
{
    public override int Cost(LuaStack stack, int index) =>
        stack.TypeAt(index) == LuaType.String && stack.ToText(index).Length == 1 ? Close : Impossible;

    public override object Read(LuaStack stack, int index) => stack.ToText(index)[0];
}

/// <summary>A Lua string is any run of bytes. One that is not UTF-8 prefers a byte array, where it stays whole.</summary>
internal sealed class BytesConversion : Conversion
{
    public override int Cost(LuaStack stack, int index)
    {
        if (stack.TypeAt(index) != LuaType.String)
            return Impossible;
        // Text costs 0 as a string, so valid UTF-8 at 1 goes to string and invalid at -1 to the
        // byte array.
        return System.Text.Unicode.Utf8.IsValid(stack.ToBytes(index)) ? Exact + 1 : Exact - 1;
    }

    /// <summary>
    /// The copy gives the host an array that does not depend on Lua's own memory for the string.
    /// </summary>
    public override object Read(LuaStack stack, int index) => stack.ToBytes(index).ToArray();
}
