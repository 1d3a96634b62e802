/*
 * Moves values between host code and slots of a Lua stack. On the way in, Push handles common
 * value types directly and hands the rest to PushOwned, which picks the Lua form by runtime type
 * and leaves objects without one to Env.Objects. On the way out, Fits asks the shared Conversion
 * for T whether the value can be taken, and Read produces it, again with direct branches for
 * common types. Read expects that test to have been made; ReadChecked makes it and throws on a
 * mismatch.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lanes.Scripting;

// Host values to and from the stack. The tests on T are decided when the method is compiled for a value type,
// so the common numbers, booleans and enumerations cross without boxing.
internal readonly partial struct LuaStack
{
    public LuaStack Push<T>(T value)
    {
        // Unsafe.As reinterprets the storage without converting, which is valid only because each
        // test has proved the exact type. Value types not listed are boxed; that box is already a
        // fresh copy, so they go to PushOwned and not through PushAny, which would copy again.
        if (typeof(T) == typeof(int) || IsIntEnum<T>())
            PushInteger(Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long))
            PushInteger(Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(byte))
            PushInteger(Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(short))
            PushInteger(Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(float))
            PushNumber(Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double))
            PushNumber(Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool))
            PushBoolean(Unsafe.As<T, bool>(ref value));
        else if (typeof(T).IsValueType)
            PushOwned(value);
        else
            PushAny(value);
        return this;
    }

    /// <summary>A boxed struct is copied, so that the script cannot change the host's box.</summary>
    public void PushAny(object? value) => PushOwned(value is ValueType ? RuntimeHelpers.GetObjectValue(value) : value);

    /// <summary>
    /// The index is made absolute because a conversion may push values of its own, which would
    /// shift an index counted from the top.
    /// </summary>
    public bool Fits<T>(int index) => Conversion.Of<T>.Instance.Cost(this, Absolute(index)) < Conversion.Impossible;

    /// <summary>The value must fit.</summary>
    public T Read<T>(int index)
    {
        // The narrowing cast relies on Fits having checked the range. An enumeration value need
        // not be a named member.
        if (typeof(T) == typeof(int) || IsIntEnum<T>())
            return Unsafe.BitCast<int, T>((int)ToInteger(index));
        if (typeof(T) == typeof(long))
            return Unsafe.BitCast<long, T>(ToInteger(index));
        if (typeof(T) == typeof(float))
            return Unsafe.BitCast<float, T>((float)ToNumber(index));
        if (typeof(T) == typeof(double))
            return Unsafe.BitCast<double, T>(ToNumber(index));
        if (typeof(T) == typeof(bool))
            return Unsafe.BitCast<bool, T>(ToBoolean(index));

        // Null only where T admits it: nil fits no other type.
        return (T)Conversion.Of<T>.Instance.Read(this, Absolute(index))!;
    }

    /// <summary>
    /// Fits runs the whole Cost, so a table is walked once to be tested and again to be read.
    /// </summary>
    public T ReadChecked<T>(int index) => Fits<T>(index) ? Read<T>(index) : throw Mismatch(index, typeof(T));

    /// <summary>
    /// Only nil gives the default, such as 0 for int. A value of the wrong type still throws.
    /// </summary>
    public T? ReadOrDefault<T>(int index) => IsNil(index) ? default : ReadChecked<T>(index);

    /// <summary>The value as its most natural host type. Coroutines and files have none and read as null.</summary>
    public object? ReadAny(int index) =>
        TypeAt(index) switch
        {
            LuaType.Boolean => ToBoolean(index),
            LuaType.Number when IsInteger(index) => ToInteger(index),
            LuaType.Number => ToNumber(index),
            LuaType.String => ToText(index),
            LuaType.Table => new LuaTable(this, index),
            LuaType.Function => new LuaFunction(this, index),
            LuaType.Userdata => ToObject(index),
            _ => null,
        };

    /// <summary>The host object at the index; null for any other value and for a destroyed object.</summary>
    public object? ToObject(int index) => Env.Objects.Get(this, index);

    /// <summary>Nil, nothing, or an object that was destroyed.</summary>
    public bool IsAbsent(int index) => IsNil(index) || (ObjectStore.IsHandle(this, index) && ToObject(index) is null);

    /// <summary>
    /// Builds the exception and leaves the throw to the caller. Reading 1.5 as int gives "Int32
    /// expected, got number 1.5".
    /// </summary>
    public LuaException Mismatch(int index, Type expected) => new($"{expected.Name} expected, got {Describe(index)}");

    /// <summary>
    /// The first arm also covers None, which sorts below Nil. The destroyed-object arm must precede
    /// the one that names the target's type; userdata that is no host object falls to the last arm.
    /// </summary>
    public string Describe(int index) =>
        TypeAt(index) switch
        {
            <= LuaType.Nil => "nil",
            LuaType.Number => string.Create(CultureInfo.InvariantCulture, $"number {ReadAny(index)}"),
            LuaType.Userdata when IsAbsent(index) => "a destroyed object",
            LuaType.Userdata when ToObject(index) is { } target => target.GetType().Name,
            LuaType type => type.ToString().ToLowerInvariant(),
        };

    /// <summary>
    /// Such an enumeration has the same layout as int, so its bits can be reinterpreted. Those over
    /// other types take the slower path through boxing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsIntEnum<T>() => typeof(T).IsEnum && typeof(T).GetEnumUnderlyingType() == typeof(int);

    /// <summary>
    /// Does not copy a boxed struct, so the caller must pass a box that nobody else holds.
    /// </summary>
    private void PushOwned(object? value)
    {
        switch (value)
        {
            case null:
                PushNil();
                break;
            case string text:
                PushText(text);
                break;
            case LuaReference reference:
                reference.Push(this);
                break;
            case byte[] bytes:
                PushBytes(bytes);
                break;
            case ReadOnlyMemory<byte> bytes:
                PushBytes(bytes.Span);
                break;
            // The range shuts out DateTime, which is also IConvertible and goes to the object
            // store. Enumerations report their underlying type and cross as integers.
            case IConvertible scalar when scalar.GetTypeCode() is >= TypeCode.Boolean and <= TypeCode.Decimal:
                PushScalar(scalar);
                break;
            // A delegate made from a function of this environment goes back as that function. One
            // from another environment is pushed as a host object, since its function belongs to a
            // different Lua state.
            case Delegate handler when DelegateSource.OriginOf(handler) is { } function && function.Env == Env:
                function.Push(this);
                break;
            default:
                Env.Objects.Push(this, value);
                break;
        }
    }

    private void PushScalar(IConvertible value)
    {
        CultureInfo culture = CultureInfo.InvariantCulture;
        switch (value.GetTypeCode())
        {
            case TypeCode.Boolean:
                PushBoolean(value.ToBoolean(culture));
                break;
            case TypeCode.Char:
                PushText(value.ToString(culture));
                break;
            case TypeCode.UInt64:
                // Keeps the bits: ulong.MaxValue becomes -1, which IntegerConversion turns back
                // into the same ulong.
                PushInteger((long)value.ToUInt64(culture));
                break;
            // Lua's floats are doubles, so a decimal may lose digits here.
            case TypeCode.Single or TypeCode.Double or TypeCode.Decimal:
                PushNumber(value.ToDouble(culture));
                break;
            // The integer types left over all fit in a long.
            default:
                PushInteger(value.ToInt64(culture));
                break;
        }
    }
}
