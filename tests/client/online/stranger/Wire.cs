using System.Buffers.Binary;

namespace Lanes.Client.Tests.Stranger;

/// <summary>
/// Protocol-buffers bodies written and read field by field, by the standard's rules: a required field is always
/// written, a repeated one once per element, and a reader skips what it does not know.
/// </summary>
internal sealed class Body
{
    private readonly MemoryStream bytes = new();

    public Body Int(int tag, long value)
    {
        Key(tag, 0);
        Varint((ulong)value);
        return this;
    }

    public Body Bool(int tag, bool value) => Int(tag, value ? 1 : 0);

    public Body Float(int tag, float value)
    {
        Key(tag, 5);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(four, value);
        bytes.Write(four);
        return this;
    }

    public Body Bytes(int tag, ReadOnlySpan<byte> value)
    {
        Key(tag, 2);
        Varint((ulong)value.Length);
        bytes.Write(value);
        return this;
    }

    public Body Text(int tag, string value) => Bytes(tag, System.Text.Encoding.UTF8.GetBytes(value));

    public Body Message(int tag, Body value) => Bytes(tag, value.ToArray());

    public byte[] ToArray() => bytes.ToArray();

    private void Key(int tag, int wireType) => Varint((ulong)(tag << 3 | wireType));

    private void Varint(ulong value)
    {
        do
        {
            byte low = (byte)(value & 0x7F);
            value >>= 7;
            bytes.WriteByte(value == 0 ? low : (byte)(low | 0x80));
        } while (value != 0);
    }

    /// <summary>Every field of a body, in order: numbers as they were read, length-delimited ones as their bytes.</summary>
    public static List<(int Tag, long Number, byte[]? Bytes)> Read(ReadOnlySpan<byte> body)
    {
        var fields = new List<(int, long, byte[]?)>();
        int at = 0;
        while (at < body.Length)
        {
            ulong key = ReadVarint(body, ref at);
            int tag = (int)(key >> 3);
            switch ((int)(key & 7))
            {
                case 0:
                    fields.Add((tag, (long)ReadVarint(body, ref at), null));
                    break;
                case 1:
                    fields.Add((tag, BinaryPrimitives.ReadInt64LittleEndian(body[at..]), null));
                    at += 8;
                    break;
                case 2:
                    int length = (int)ReadVarint(body, ref at);
                    fields.Add((tag, 0, body.Slice(at, length).ToArray()));
                    at += length;
                    break;
                case 5:
                    fields.Add((tag, BinaryPrimitives.ReadInt32LittleEndian(body[at..]), null));
                    at += 4;
                    break;
                default:
                    throw new InvalidDataException($"wire type {key & 7}");
            }
        }
        return fields;
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> body, ref int at)
    {
        ulong value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte next = body[at++];
            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
                return value;
        }
    }
}
