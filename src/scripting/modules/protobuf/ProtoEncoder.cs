/*
 * Writes a Lua table in the protocol-buffers wire format, driven by the fields of the message type
 * and not by the keys of the table. WriteFields pushes each field's value, WriteField writes its
 * key, and WriteValue writes the payload, going back to WriteFields for a nested message. They
 * share one growing byte list and expect the current value at stack index -1. An encoder serves a
 * single Encode call, since nothing empties the list afterwards.
 */
using System.Runtime.InteropServices;
using static Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace Lanes.Scripting;

/// <summary>Encodes a Lua table as a message. Keys that name no field are ignored; a value that does not fit is an error.</summary>
internal sealed class ProtoEncoder(LuaStack stack)
{
    /// <summary>
    /// A varint byte carries seven bits, so 64 bits need ten bytes.
    /// </summary>
    private const int MaxVarintSize = 10;

    private readonly List<byte> _bytes = [];
    private int _depth;

    /// <summary>Encodes the table on top of the stack.</summary>
    public ReadOnlySpan<byte> Encode(ProtoMessageType type)
    {
        if (stack.TypeAt(-1) != LuaType.Table)
            throw new LuaException($"{type.Name} needs a table, got {stack.Describe(-1)}");
        WriteFields(type);
        // The span views the list's own storage, so it holds only until the list is next written
        // to.
        return CollectionsMarshal.AsSpan(_bytes);
    }

    private void WriteFields(ProtoMessageType type)
    {
        // The outermost message counts as level 1, so 64 levels pass and the 65th throws.
        if (++_depth > ProtoModule.MaxDepth)
            throw new LuaException("the table is nested too deeply or contains itself");
        stack.Reserve(4);

        foreach (ProtoField field in type.Fields)
        {
            // RawGet swaps the pushed name for its value, nil included, so the one Pop below
            // balances both outcomes.
            if (stack.Push(field.Name).RawGet(-2) != LuaType.Nil)
                WriteField(field);
            else if (field.IsRequired)
                throw new LuaException($"the required field {field} is not set");
            stack.Pop();
        }
        _depth--;
    }

    private void WriteField(ProtoField field)
    {
        if (!field.IsRepeated)
        {
            WriteKey(field, field.WireType);
            WriteValue(field);
            return;
        }

        Expect(field, stack.TypeAt(-1) == LuaType.Table);
        int count = stack.Length(-1);
        // An empty packed field writes nothing at all, not even a key with length 0.
        bool packed = field.IsPacked && count > 0;
        if (packed)
            WriteKey(field, WireType.Delimited);
        // Taken after the key, so that the length lands between key and elements: 3 and 270 in
        // packed int32 field 4 become 22, 03, 03 8E 02 in hex.
        int start = _bytes.Count;
        for (int key = 1; key <= count; key++)
        {
            if (!packed)
                WriteKey(field, field.WireType);
            stack.RawGet(-1, key);
            WriteValue(field);
            stack.Pop();
        }
        if (packed)
            InsertLength(start);
    }

    private void WriteValue(ProtoField field)
    {
        int start = _bytes.Count;
        switch (field.WireType)
        {
            case WireType.Delimited when field.Type == TypeMessage:
                Expect(field, stack.TypeAt(-1) == LuaType.Table);
                WriteFields(field.MessageType);
                InsertLength(start);
                break;
            case WireType.Delimited:
                Expect(field, stack.TypeAt(-1) is LuaType.String or LuaType.Number);
                _bytes.AddRange(stack.ToBytes(-1));
                InsertLength(start);
                break;
            case WireType.Varint:
                // Nothing was written since start was taken, so this insertion appends.
                InsertVarint(start, BitsOf(field));
                break;
            default:
                WriteFixed(BitsOf(field), field.WireType == WireType.Fixed32 ? sizeof(uint) : sizeof(ulong));
                break;
        }
    }

    /// <summary>
    /// Signed 32-bit values are sign-extended, so an int32 of -1 takes ten varint bytes, while
    /// WriteFixed keeps just the low four for sfixed32. An enum name that is not known falls
    /// through to the integer case.
    /// </summary>
    private ulong BitsOf(ProtoField field) =>
        field.Type switch
        {
            TypeBool => Read<bool>(field) ? 1UL : 0UL,
            TypeFloat => BitConverter.SingleToUInt32Bits(Read<float>(field)),
            TypeDouble => BitConverter.DoubleToUInt64Bits(Read<double>(field)),
            TypeEnum
                when stack.TypeAt(-1) == LuaType.String
                    && field.EnumValues.TryGetValue(stack.ToText(-1), out int named) => (ulong)named,
            TypeInt32 or TypeSfixed32 or TypeEnum => (ulong)Read<int>(field),
            TypeUint32 or TypeFixed32 => Read<uint>(field),
            TypeSint32 => ZigZag(Read<int>(field)),
            TypeSint64 => ZigZag(Read<long>(field)),
            _ => (ulong)Read<long>(field),
        };

    /// <summary>
    /// Interleaves the signs so that small negatives stay short: 0, -1, 1, -2 become 0, 1, 2, 3.
    /// </summary>
    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private T Read<T>(ProtoField field)
    {
        Expect(field, stack.Fits<T>(-1));
        return stack.Read<T>(-1);
    }

    private void Expect(ProtoField field, bool fits)
    {
        if (!fits)
            throw new LuaException($"the field {field} cannot hold {stack.Describe(-1)}");
    }

    private void WriteKey(ProtoField field, WireType wireType) =>
        InsertVarint(_bytes.Count, ((ulong)field.Tag << 3) | (uint)wireType);

    private void WriteFixed(ulong bits, int size)
    {
        for (int i = 0; i < size; i++)
            _bytes.Add((byte)(bits >> (8 * i)));
    }

    /// <summary>A length precedes its bytes but is known only after them.</summary>
    private void InsertLength(int start) => InsertVarint(start, (ulong)(_bytes.Count - start));

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on all but the last byte:
    /// 300 becomes AC 02, and 0 a single 00. Inserting shifts only later bytes, so the start
    /// positions that enclosing messages remember stay valid.
    /// </summary>
    private void InsertVarint(int position, ulong value)
    {
        Span<byte> varint = stackalloc byte[MaxVarintSize];
        int size = 0;
        for (; value >= 0x80; value >>= 7)
            varint[size++] = (byte)(value | 0x80);
        varint[size++] = (byte)value;
        _bytes.InsertRange(position, varint[..size]);
    }
}
