/*
 * Chooses, for each host type, the converter that ranks a Lua value and turns it into that type.
 * To builds a converter on first request and shares it from then on, which works because
 * converters hold only readonly state set at construction. A caller asks Cost first and calls Read
 * only when the cost is below Impossible; ReadChecked does both. Converters for sequences,
 * dictionaries and nullable types call To again for the type inside.
 */
using System.Collections.Concurrent;

namespace Lanes.Scripting;

/// <summary>How Lua values become one host type. Among overloads, the one whose arguments cost least wins.</summary>
internal abstract class Conversion
{
    // Costs are added up, and a conversion may add a little to rank itself among its kin.
    public const int Exact = 0;
    public const int Close = 10;
    public const int Loose = 20;
    public const int Untyped = 30;
    public const int Coerced = 40;
    /// <summary>
    /// Compare with &lt; rather than ==, because other costs are added on top: Close + Impossible
    /// is 1048586 and must still count as impossible.
    /// </summary>
    public const int Impossible = 1 << 20;

    private static readonly ConcurrentDictionary<Type, Conversion> Known = new();

    /// <summary>
    /// Threads that race may each run Create, but one result is kept, and the converters are
    /// interchangeable.
    /// </summary>
    public static Conversion To(Type type) => Known.GetOrAdd(type, Create);

    /// <param name="index">Counted from the bottom of the stack.</param>
    public abstract int Cost(LuaStack stack, int index);

    /// <summary>Only for a value whose cost is not <see cref="Impossible"/>.</summary>
    public abstract object? Read(LuaStack stack, int index);

    public object? ReadChecked(LuaStack stack, int index, Type type) =>
        Cost(stack, index) < Impossible ? Read(stack, index) : throw stack.Mismatch(index, type);

    private static Conversion Create(Type type)
    {
        // Nullable must be tested first, as it is a value type itself: int? becomes OrNull around
        // the converter for int.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return new OrNull(To(underlying));
        if (!type.IsValueType)
            return new OrNull(ForReference(type));
        // An enumeration has the type code of its underlying type, so it lands among the integers.
        // Other structs match no range and are taken only as host objects.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => new BooleanConversion(),
            TypeCode.Char => new CharConversion(),
            >= TypeCode.SByte and <= TypeCode.UInt64 => new IntegerConversion(type),
            >= TypeCode.Single and <= TypeCode.Decimal => new RealConversion(type),
            _ => new ObjectConversion(type),
        };
    }

    /// <summary>
    /// The order matters: byte[] is also an array, and would become a sequence of numbers if its
    /// test came after the sequence test.
    /// </summary>
    private static Conversion ForReference(Type type)
    {
        if (type == typeof(object))
            return new AnyConversion();
        if (type == typeof(string))
            return new TextConversion();
        if (type == typeof(byte[]))
            return new BytesConversion();
        if (type == typeof(LuaTable))
            return new LuaValueConversion(LuaType.Table);
        if (type == typeof(LuaFunction))
            return new LuaValueConversion(LuaType.Function);
        if (type.IsSubclassOf(typeof(Delegate)) && DelegateSource.CanMake(type))
            return new DelegateConversion(type);
        if (DictionaryConversion.ValueTypeOf(type) is { } value)
            return new DictionaryConversion(type, value);
        return SequenceConversion.ElementTypeOf(type) is { } element
            ? new SequenceConversion(type, element)
            : new ObjectConversion(type);
    }

    /// <summary>
    /// One static field per T, which spares a typed read the dictionary lookup.
    /// </summary>
    public static class Of<T>
    {
        public static readonly Conversion Instance = To(typeof(T));
    }

    /// <summary>
    /// Nil costs 10 here but 40 for a plain bool, so an overload that can take null wins. A
    /// destroyed object counts as nil.
    /// </summary>
    private sealed class OrNull(Conversion present) : Conversion
    {
        public override int Cost(LuaStack stack, int index) =>
            stack.IsAbsent(index) ? Close : present.Cost(stack, index);

        public override object? Read(LuaStack stack, int index) =>
            stack.IsAbsent(index) ? null : present.Read(stack, index);
    }
}
