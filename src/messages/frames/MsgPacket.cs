using System.Buffers.Binary;

namespace NetworkLib;

/// <summary>
/// The buffer of one frame: message id, total length (both little-endian int32), then the body.
/// A packet from the pool may be longer than the frame that it holds.
/// </summary>
public sealed class MsgPacket(int size)
{
    public const int IdOffset = 0;
    public const int SizeOffset = 4;
    public const int MsgHeadSize = 8;
    public const int MaxMsgSize = 128 * 1024;

    private readonly byte[] _bytes = new byte[size];

    public int Size => _bytes.Length;

    /// <summary>The unscrambled id, set by the receiving side.</summary>
    public int MsgID { get; set; }

    /// <summary>Exactly the frame's body, for as long as the packet is not given back to the pool.</summary>
    public ReadOnlyMemory<byte> Body => _bytes.AsMemory(MsgHeadSize..DecodeMsgSize(_bytes));

    public static int DecodeMsgID(ReadOnlySpan<byte> bytes) =>
        BinaryPrimitives.ReadInt32LittleEndian(bytes[IdOffset..]);

    public static int DecodeMsgSize(ReadOnlySpan<byte> bytes) =>
        BinaryPrimitives.ReadInt32LittleEndian(bytes[SizeOffset..]);

    public byte[] GetBuffer() => _bytes;

    /// <summary>The id as it stands in the buffer, scrambled or not.</summary>
    public int GetMsgID() => DecodeMsgID(_bytes);

    public void WriteInt(int number, int index) =>
        BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(index), number);

    /// <summary>Fills the buffer from <paramref name="index"/> to its end with the start of <paramref name="src"/>.</summary>
    public void WriteData(ReadOnlySpan<byte> src, int index) => src[..(Size - index)].CopyTo(_bytes.AsSpan(index));
}
