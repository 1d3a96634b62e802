/*
 * Decodes a payload that carries no type tags, so the caller must ask for the types in the order
 * in which PayloadWriter wrote them. Each read goes through Take, which checks the length and
 * moves the position on. MsgFormat.BytesToNetList drives Read over a list of types and collects
 * the results.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lanes.Messages;

/// <summary>
/// Reads the untagged little-endian values of a payload in order. A read past the end throws
/// <see cref="InvalidDataException"/>.
/// </summary>
public ref struct PayloadReader(ReadOnlySpan<byte> payload)
{
    private ReadOnlySpan<byte> _rest = payload;

    public readonly int BytesLeft => _rest.Length;

    /// <summary>An unknown type takes no bytes and gives <see cref="NetVariant.None"/>.</summary>
    public NetVariant Read(DataType type) =>
        type switch
        {
            DataType.Byte => new NetVariant(ReadByte()),
            DataType.Int16 => new NetVariant(ReadInt16()),
            DataType.Int => new NetVariant(ReadInt32()),
            DataType.Int64 => new NetVariant(ReadInt64()),
            DataType.Float => new NetVariant(ReadFloat()),
            DataType.Double => new NetVariant(ReadDouble()),
            DataType.String => new NetVariant(ReadString()),
            DataType.Vector3 => new NetVariant(ReadVector3()),
            _ => NetVariant.None,
        };

    public byte ReadByte() => Take(sizeof(byte))[0];

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(sizeof(short)));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(sizeof(int)));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(sizeof(long)));

    public float ReadFloat() => BitConverter.Int32BitsToSingle(ReadInt32());

    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadInt64());

    /// <summary>
    /// The int32 prefix counts UTF-8 bytes, not characters: "é" is 02 00 00 00 C3 A9.
    /// </summary>
    public string ReadString() => Encoding.UTF8.GetString(Take(ReadInt32()));

    /// <summary>
    /// Arguments are evaluated left to right, which yields x, y, z from twelve bytes.
    /// </summary>
    public NetVector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    private ReadOnlySpan<byte> Take(int count)
    {
        // A string's length comes from the payload and may be negative. Testing it before slicing
        // gives the one exception type on which BytesToNetList returns its list to the pool.
        if (count < 0 || count > _rest.Length)
            throw new InvalidDataException(
                $"Malformed payload: a value of {count} bytes where {_rest.Length} are left."
            );
        ReadOnlySpan<byte> taken = _rest[..count];
        _rest = _rest[count..];
        return taken;
    }
}
