using System.Globalization;
using Engine;
using Engine.Misc;

namespace Lanes.Client;

// A read of another kind than the stored one warns and converts. Integers are cut to the width asked for; floating
// values are truncated toward zero and saturate; text that does not parse gives zero.
public partial struct Variant
{
    private readonly bool IsText => type == VariantType.String;

    public readonly bool GetBool()
    {
        WarnUnless(VariantType.Bool);
        return IsText ? ConvertUtil.BoolConvert(m_StrValue) : m_LValue != 0 || m_DValue != 0;
    }

    public readonly sbyte GetInt8() => (sbyte)Read32(VariantType.Int8);

    public readonly short GetInt16() => (short)Read32(VariantType.Int16);

    public readonly int GetInt32() => Read32(VariantType.Int32);

    public readonly long GetInt64() => Read64(VariantType.Int64);

    public readonly byte GetUInt8() => (byte)Read32(VariantType.UInt8);

    public readonly byte GetByte() => GetUInt8();

    public readonly ushort GetUInt16() => (ushort)Read32(VariantType.UInt16);

    public readonly uint GetUInt32()
    {
        int signed = Read32(VariantType.UInt32);
        return m_DValue > 0 ? (uint)m_DValue : (uint)signed;
    }

    public readonly ulong GetUInt64()
    {
        long signed = Read64(VariantType.UInt64);
        return m_DValue > 0 ? (ulong)m_DValue : (ulong)signed;
    }

    public readonly float GetFloat()
    {
        WarnUnless(VariantType.Float);
        if (IsText)
            return ConvertUtil.FloatConvert(m_StrValue);
        return IsFloatNumber ? (float)m_DValue : m_LValue;
    }

    public readonly double GetDouble()
    {
        WarnUnless(VariantType.Double);
        if (IsText)
            return ConvertUtil.DoubleConvert(m_StrValue);
        return IsFloatNumber ? m_DValue : m_LValue;
    }

    public readonly string GetString()
    {
        WarnUnless(VariantType.String);
        return ToString();
    }

    /// <summary>Null for every other kind, without a warning.</summary>
    public readonly object? GetObject() => m_Object;

    public override readonly string ToString()
    {
        if (IsInt)
            return m_LValue.ToString(CultureInfo.InvariantCulture);
        return IsFloatNumber ? m_DValue.ToString("G15", CultureInfo.InvariantCulture) : m_StrValue ?? "";
    }

    private readonly int Read32(VariantType wanted)
    {
        WarnUnless(wanted);
        if (IsText)
            return ConvertUtil.IntConvert(m_StrValue);
        return IsFloatNumber ? (int)m_DValue : (int)m_LValue;
    }

    private readonly long Read64(VariantType wanted)
    {
        WarnUnless(wanted);
        // Text is read as a 32-bit number for the wide kinds too: one beyond that range gives 0.
        if (IsText)
            return ConvertUtil.IntConvert(m_StrValue);
        return IsFloatNumber ? (long)m_DValue : m_LValue;
    }

    private readonly void WarnUnless(VariantType wanted)
    {
        if (type != wanted)
            Debuger.LogWarning("the data type is {0} rather than {1}, will be forcibly converted", type, wanted);
    }
}
