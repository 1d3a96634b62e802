using System.Buffers.Binary;

namespace Lanes.Peers;

public sealed record GameMessage(int Id, byte[] Body);

/// <summary>
/// The server's own framing and scrambling. It shares no code with the client's, so that neither can hide a mistake
/// of the other.
/// </summary>
public sealed class Wire(byte[] staticKey, byte[] connectionKey)
{
    public const int KeyMessage = 980;
    public const int Heartbeat = 1003;

    private const int HeaderSize = 8;
    private const int LargestFrame = 131072;

    private static readonly int[] StaticIds = [KeyMessage, 1000, 1001, Heartbeat, 11000, 11001];

    private readonly int idMask = BinaryPrimitives.ReadInt32LittleEndian(staticKey);

    /// <summary>The keys of a sheet source by row, read without the client's tools.</summary>
    public static Dictionary<int, byte[]> ReadKeys(string csvFile) =>
        File.ReadLines(csvFile)
            .Where(line => line is [>= '0' and <= '9', ..])
            .Select(line => line.Split(',', '|').Select(int.Parse).ToArray())
            .ToDictionary(cells => cells[0], cells => cells[1..].SelectMany(LittleEndian).ToArray());

    /// <param name="statedLength">A length field other than the true one.</param>
    public byte[] Frame(int id, byte[] body, int? statedLength = null) =>
        [.. LittleEndian(id ^ idMask), .. LittleEndian(statedLength ?? HeaderSize + body.Length), .. Mask(id, body)];

    /// <summary>The next message; throws <see cref="InvalidDataException"/> when its length cannot be a frame's.</summary>
    public GameMessage Read(Stream stream)
    {
        var header = new byte[HeaderSize];
        stream.ReadExactly(header);
        int id = BinaryPrimitives.ReadInt32LittleEndian(header) ^ idMask;
        int length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(sizeof(int)));
        if (length is < HeaderSize or > LargestFrame)
            throw new InvalidDataException($"The client sent a frame of {length} bytes.");

        var body = new byte[length - HeaderSize];
        stream.ReadExactly(body);
        return new(id, Mask(id, body));
    }

    private static byte[] LittleEndian(int number)
    {
        var bytes = new byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, number);
        return bytes;
    }

    private byte[] Mask(int id, byte[] body)
    {
        byte[] key = StaticIds.Contains(id) ? staticKey : connectionKey;
        return [.. body.Select((value, at) => (byte)(value ^ key[at % key.Length]))];
    }
}
