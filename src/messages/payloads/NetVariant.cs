/*
 * Holds one payload value as a type tag plus a field for each kind of storage: integers share
 * m_LValue, reals share m_DValue, and texts and vectors have their own. The constructors set the
 * tag and the matching field together, and the getters go through Expect, which warns on a
 * mismatch before the value is converted. PayloadReader creates these values, NetList stores them,
 * and PayloadWriter reads them back through the list.
 */
using System.Globalization;
using Engine;

namespace Lanes.Messages;

/// <summary>One tagged value of a payload. Reading it as another type logs a warning and converts.</summary>
public struct NetVariant
{
    /// <summary>
    /// The tag decides which field below counts; change one without the other and the getters read
    /// the wrong storage.
    /// </summary>
    public DataType type;
    public long m_LValue;
    public double m_DValue;
    public string? m_StrValue;
    public NetVector3 m_Vector;

    public NetVariant(byte value) => (type, m_LValue) = (DataType.Byte, value);

    public NetVariant(short value) => (type, m_LValue) = (DataType.Int16, value);

    public NetVariant(int value) => (type, m_LValue) = (DataType.Int, value);

    public NetVariant(long value) => (type, m_LValue) = (DataType.Int64, value);

    /// <summary>
    /// Widening a float to a double is exact, so GetFloat's cast back gives the same number.
    /// </summary>
    public NetVariant(float value) => (type, m_DValue) = (DataType.Float, value);

    public NetVariant(double value) => (type, m_DValue) = (DataType.Double, value);

    public NetVariant(string? value) => (type, m_StrValue) = (DataType.String, value ?? "");

    public NetVariant(NetVector3 value) => (type, m_Vector) = (DataType.Vector3, value);

    public NetVariant(float x, float y, float z)
        : this(new NetVector3(x, y, z)) { }

    /// <summary>
    /// The default tag is Invalid (0), so IsValid is false and number reads give 0 after a warning.
    /// </summary>
    public static NetVariant None => default;

    public void Reset() => Set(None);

    public void SetByte(byte value) => Set(new NetVariant(value));

    public void SetInt16(short value) => Set(new NetVariant(value));

    public void SetInt32(int value) => Set(new NetVariant(value));

    public void SetInt64(long value) => Set(new NetVariant(value));

    public void SetFloat(float value) => Set(new NetVariant(value));

    public void SetDouble(double value) => Set(new NetVariant(value));

    public void SetString(string? value) => Set(new NetVariant(value));

    public void SetNetVector3(NetVector3 value) => Set(new NetVariant(value));

    public readonly bool IsValid() => type != DataType.Invalid;

    /// <summary>
    /// Relies on the order of DataType, where Byte to Int64 are 1 to 4; a member inserted among
    /// them would count as an integer.
    /// </summary>
    public readonly bool IsInt() => type is >= DataType.Byte and <= DataType.Int64;

    public readonly bool IsInt32() => type is >= DataType.Byte and <= DataType.Int;

    public readonly bool IsInt64() => type == DataType.Int64;

    public readonly bool IsNumber() => IsInt() || IsFloatNumber();

    public readonly bool IsFloatNumber() => type is DataType.Float or DataType.Double;

    public readonly bool IsNetVecotr3() => type == DataType.Vector3;

    /// <summary>
    /// The cast keeps the low eight bits, so an Int of 300 reads as 44.
    /// </summary>
    public readonly byte GetByte() => (byte)ReadInteger(DataType.Byte);

    public readonly short GetInt16() => (short)ReadInteger(DataType.Int16);

    public readonly int GetInt32() => (int)ReadInteger(DataType.Int);

    public readonly long GetInt64() => ReadInteger(DataType.Int64);

    public readonly float GetFloat()
    {
        if (!IsInt())
            return (float)ReadReal(DataType.Float);
        // Straight to a float: by way of a double, a wide integer would be rounded twice.
        _ = Expect(DataType.Float);
        return m_LValue;
    }

    public readonly double GetDouble() => ReadReal(DataType.Double);

    /// <summary>Null only for a null that was added to a <see cref="NetList"/>.</summary>
    public readonly string? GetString()
    {
        if (Expect(DataType.String))
            return m_StrValue;
        // A vector reads as its type's name, not its coordinates, and an Invalid value as an empty
        // text.
        return IsNetVecotr3() ? nameof(NetVector3) : ToString();
    }

    public readonly NetVector3 GetNetVector3() => Expect(DataType.Vector3) ? m_Vector : default;

    public override readonly string ToString()
    {
        if (IsInt())
            return m_LValue.ToString(CultureInfo.InvariantCulture);
        // The invariant culture keeps the decimal point the same on every machine, whatever its
        // locale.
        if (IsFloatNumber())
            return m_DValue.ToString(CultureInfo.InvariantCulture);
        return type == DataType.String ? m_StrValue ?? "" : "";
    }

    /// <summary>
    /// Replaces the whole struct, so nothing of the former type lingers, and turns a null text into
    /// an empty one.
    /// </summary>
    private void Set(NetVariant value) => this = value with { m_StrValue = value.m_StrValue ?? "" };

    private readonly long ReadInteger(DataType wanted)
    {
        // Expect comes first so that a read at another width still warns; the value is then taken
        // from m_LValue all the same.
        if (Expect(wanted) || IsInt())
            return m_LValue;
        // The cast cuts towards zero: 2.9 gives 2 and -2.9 gives -2.
        if (IsFloatNumber())
            return (long)m_DValue;
        // A text is parsed as a 32-bit number for every width, the 64-bit one included.
        return type == DataType.String ? NetConvert.IntConvert(m_StrValue, 0) : 0;
    }

    private readonly double ReadReal(DataType wanted)
    {
        if (Expect(wanted) || IsFloatNumber())
            return m_DValue;
        if (IsInt())
            return m_LValue;
        if (type != DataType.String)
            return 0;
        return wanted == DataType.Float
            ? NetConvert.FloatConvert(m_StrValue, 0)
            : NetConvert.DoubleConvert(m_StrValue, 0);
    }

    private readonly bool Expect(DataType wanted)
    {
        if (type == wanted)
            return true;
        Debuger.LogWarning($"the data type is {type} rather than {wanted}, will be forcibly converted");
        return false;
    }
}
