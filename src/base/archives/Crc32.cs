/*
 * Computes CRC-32 a byte at a time from a table of 256 remainders.
 */
namespace Lanes.Base;

/// <summary>The checksum of zip entries.</summary>
internal static class Crc32
{
    private const uint Polynomial = 0xEDB88320;

    private static readonly uint[] table = [.. Enumerable.Range(0, 256).Select(value => RemainderOf((uint)value))];

    /// <summary>Continues a checksum, which starts at 0, over more bytes.</summary>
    public static uint Append(uint checksum, ReadOnlySpan<byte> bytes)
    {
        // Undoes the inversion that ended the previous call, so blocks appended in turn give the
        // checksum of the whole.
        uint register = ~checksum;
        foreach (byte value in bytes)
            register = table[(byte)(register ^ value)] ^ (register >> 8);
        return ~register;
    }

    private static uint RemainderOf(uint value)
    {
        // The polynomial is applied only when a 1 is shifted out: one step turns 2 into 1, but 1
        // into 0xEDB88320.
        for (int bit = 0; bit < 8; bit++)
            value = (value >> 1) ^ ((value & 1) * Polynomial);
        return value;
    }
}
