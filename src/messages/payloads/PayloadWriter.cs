/*
 * Encodes the values of a NetList for MsgFormat.Encode, which clears the writer, calls Write once
 * per type and then takes Written. The list's getters convert a value whose own type differs from
 * the wanted one. The layout must mirror PayloadReader, as nothing in the bytes tells the types.
 */
using System.Buffers;
using System.Numerics;
using System.Text;

namespace Lanes.Messages;

/// <summary>Writes values back to back, little-endian, into a buffer that is reused from payload to payload.</summary>
internal sealed class PayloadWriter
{
    private readonly ArrayBufferWriter<byte> _bytes = new();

    /// <summary>
    /// Keeps the allocated buffer, so a span taken from Written earlier will show the next
    /// payload's bytes.
    /// </summary>
    public void Clear() => _bytes.ResetWrittenCount();

    public ReadOnlySpan<byte> Written => _bytes.WrittenSpan;

    /// <summary>Writes one value of the list as the given type. An unknown type writes nothing.</summary>
    public void Write(DataType type, NetList list, int index)
    {
        switch (type)
        {
            case DataType.Byte:
                WriteInteger(list.ReadByte(index));
                break;
            case DataType.Int16:
                WriteInteger(list.ReadInt16(index));
                break;
            case DataType.Int:
                WriteInteger(list.ReadInt32(index));
                break;
            case DataType.Int64:
                WriteInteger(list.ReadInt64(index));
                break;
            case DataType.Float:
                WriteFloat(list.ReadFloat(index));
                break;
            case DataType.Double:
                WriteInteger(BitConverter.DoubleToInt64Bits(list.ReadDouble(index)));
                break;
            case DataType.String:
                // A null text is written like an empty one, as a zero length alone.
                WriteString(list.ReadString(index) ?? "");
                break;
            case DataType.Vector3:
                NetVector3 vector = list.ReadNetVector3(index);
                WriteFloat(vector.x);
                WriteFloat(vector.y);
                WriteFloat(vector.z);
                break;
        }
    }

    private void WriteInteger<T>(T value)
        where T : IBinaryInteger<T>
    {
        // Room for eight bytes covers the widest type passed here; the width written follows T, so
        // a byte takes one and a short two.
        value.TryWriteLittleEndian(_bytes.GetSpan(sizeof(long)), out int written);
        _bytes.Advance(written);
    }

    private void WriteFloat(float value) => WriteInteger(BitConverter.SingleToInt32Bits(value));

    private void WriteString(string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        WriteInteger(length);
        // The span is requested only after the length is written, because that write may replace
        // the buffer.
        _bytes.Advance(Encoding.UTF8.GetBytes(text, _bytes.GetSpan(length)));
    }
}
