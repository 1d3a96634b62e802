/*
 * Consumes a span from the front: each read goes through Take, which checks the length and moves
 * _rest on. A caller reads a key, then passes its wire type to ReadNumber or Skip, or calls
 * ReadDelimited. The reader is a mutable struct, so a copy advances separately from the one it was
 * copied from.
 */
using System.Buffers.Binary;

namespace Lanes.Scripting;

/// <summary>How a value is laid out: the low three bits of its key.</summary>
internal enum WireType
{
    Varint = 0,
    Fixed64 = 1,
    Delimited = 2,
    GroupStart = 3,
    GroupEnd = 4,
    Fixed32 = 5,
}

/// <summary>Reads the protocol-buffers wire format. Malformed bytes throw <see cref="InvalidDataException"/>.</summary>
internal ref struct WireReader(ReadOnlySpan<byte> bytes)
{
    private ReadOnlySpan<byte> _rest = bytes;

    public readonly bool AtEnd => _rest.IsEmpty;

    /// <summary>
    /// The byte 1A, which is 26, gives tag 3 and type 2, Delimited. Types 6 and 7 have no name and
    /// pass through here; ReadNumber rejects them.
    /// </summary>
    public (long Tag, WireType Type) ReadKey()
    {
        ulong key = ReadVarint();
        return key >> 3 == 0
            ? throw new InvalidDataException("a field has the tag 0")
            : ((long)(key >> 3), (WireType)(key & 7));
    }

    /// <summary>The bits of a varint or fixed-size value.</summary>
    public ulong ReadNumber(WireType type) =>
        type switch
        {
            WireType.Varint => ReadVarint(),
            WireType.Fixed32 => BinaryPrimitives.ReadUInt32LittleEndian(Take(sizeof(uint))),
            WireType.Fixed64 => BinaryPrimitives.ReadUInt64LittleEndian(Take(sizeof(ulong))),
            _ => throw new InvalidDataException($"wire type {(int)type} is out of place"),
        };

    public ReadOnlySpan<byte> ReadDelimited() => Take(ReadVarint());

    /// <summary>
    /// Expects the key to be read already. A group is skipped key by key until the count of open
    /// groups is back at 0, without recursion; a GroupEnd with none open reaches ReadNumber and
    /// throws.
    /// </summary>
    public void Skip(WireType type)
    {
        for (int openGroups = 0; ; type = ReadKey().Type)
        {
            if (type == WireType.GroupStart)
                openGroups++;
            else if (type == WireType.GroupEnd && openGroups > 0)
                openGroups--;
            else if (type == WireType.Delimited)
                ReadDelimited();
            else
                ReadNumber(type);

            if (openGroups == 0)
                return;
        }
    }

    /// <summary>
    /// Gathers seven bits per byte, lowest first: AC 02 gives 44 + (2 &lt;&lt; 7) = 300.
    /// </summary>
    private ulong ReadVarint()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte next = Take(1)[0];
            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
                return value;
        }
        throw new InvalidDataException("a varint is longer than ten bytes");
    }

    private ReadOnlySpan<byte> Take(ulong count)
    {
        // Compared as ulong, so that a huge declared length fails here and the casts to int below
        // cannot overflow.
        if (count > (ulong)_rest.Length)
            throw new InvalidDataException("the bytes end inside a field");
        ReadOnlySpan<byte> taken = _rest[..(int)count];
        _rest = _rest[(int)count..];
        return taken;
    }
}
