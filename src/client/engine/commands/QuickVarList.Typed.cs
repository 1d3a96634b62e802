/*
 * Typed front of the pooled argument list. The adders wrap a value in a Variant and pass it to
 * Append, which drops it when the list is recycled, and they return the list so that calls chain.
 * The readers take a copy through GetVariant and let the Variant convert it, so a bad index reads
 * Variant.None instead of throwing. Writer and reader must agree on position and width, since a
 * mismatch converts the value with a warning.
 */
using Lanes.Client;

namespace Engine;

// Scripts have one kind of number, so each width has an operation under its own name.
public sealed partial class QuickVarList
{
    public QuickVarList AddBool(bool value) => Append(new Variant(value));

    public QuickVarList AddInt8(sbyte value) => Append(new Variant(value));

    public QuickVarList AddInt16(short value) => Append(new Variant(value));

    public QuickVarList AddInt32(int value) => Append(new Variant(value));

    public QuickVarList AddInt64(long value) => Append(new Variant(value));

    public QuickVarList AddUInt8(byte value) => Append(new Variant(value));

    public QuickVarList AddUInt16(ushort value) => Append(new Variant(value));

    public QuickVarList AddUInt32(uint value) => Append(new Variant(value));

    public QuickVarList AddUInt64(ulong value) => Append(new Variant(value));

    public QuickVarList AddFloat(float value) => Append(new Variant(value));

    public QuickVarList AddDouble(double value) => Append(new Variant(value));

    public QuickVarList AddString(string? value) => Append(new Variant(value));

    public QuickVarList AddObject(object? value) => Append(new Variant(value));

    /// <summary>
    /// On a recycled list the error is logged here and again by Append.
    /// </summary>
    public QuickVarList AddInt(int value) => ReportIfRecycled().AddInt32(value);

    public QuickVarList AddLong(long value) => ReportIfRecycled().AddInt64(value);

    public QuickVarList AddByte(byte value) => ReportIfRecycled().AddUInt8(value);

    /// <summary>
    /// Overload resolution picks the stored width from the argument's static type: a char goes in
    /// as UInt16, an enum boxed as an object, and a bare null as a string.
    /// </summary>
    public QuickVarList Add(bool value) => AddBool(value);

    public QuickVarList Add(sbyte value) => AddInt8(value);

    public QuickVarList Add(short value) => AddInt16(value);

    public QuickVarList Add(int value) => AddInt(value);

    public QuickVarList Add(long value) => AddLong(value);

    public QuickVarList Add(byte value) => AddByte(value);

    public QuickVarList Add(ushort value) => AddUInt16(value);

    public QuickVarList Add(uint value) => AddUInt32(value);

    public QuickVarList Add(ulong value) => AddUInt64(value);

    public QuickVarList Add(float value) => AddFloat(value);

    public QuickVarList Add(double value) => AddDouble(value);

    public QuickVarList Add(string? value) => AddString(value);

    public QuickVarList Add(object? value) => AddObject(value);

    public bool ReadBool(int index) => GetVariant(index).GetBool();

    /// <summary>
    /// Keeps the low 8 bits of a wider integer: a stored Int32 of 200 reads as -56.
    /// </summary>
    public sbyte ReadInt8(int index) => GetVariant(index).GetInt8();

    public short ReadInt16(int index) => GetVariant(index).GetInt16();

    public int ReadInt32(int index) => GetVariant(index).GetInt32();

    public long ReadInt64(int index) => GetVariant(index).GetInt64();

    public byte ReadUInt8(int index) => GetVariant(index).GetUInt8();

    public ushort ReadUInt16(int index) => GetVariant(index).GetUInt16();

    /// <summary>
    /// Values above int.MaxValue survive, because the cast through int keeps all 32 bits:
    /// 4294967295 passes as -1 and returns unchanged.
    /// </summary>
    public uint ReadUInt32(int index) => GetVariant(index).GetUInt32();

    public ulong ReadUInt64(int index) => GetVariant(index).GetUInt64();

    public float ReadFloat(int index) => GetVariant(index).GetFloat();

    public double ReadDouble(int index) => GetVariant(index).GetDouble();

    public string ReadString(int index) => GetVariant(index).GetString();

    /// <summary>
    /// Numbers and text are not boxed here; they give null.
    /// </summary>
    public object? ReadObject(int index) => GetVariant(index).GetObject();
}
