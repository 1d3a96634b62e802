using System.Buffers.Binary;

namespace Lanes.Client.Tests;

/// <summary>
/// The game server's wire read once more on its own, beside the client's own classes: the frame, the scramble of
/// each message, the receiver's split of the stream and its verdicts, and the heartbeat's clock.
/// </summary>
internal static class PlainWire
{
    public const int HeadSize = 8;
    public const int Largest = 131072;

    /// <summary>Messages scrambled with the static key: the key itself, the logins and their answers, the heartbeat.</summary>
    public static readonly int[] StaticIDs = [980, 1000, 1001, 1003, 11000, 11001];

    public static bool UsesStaticKey(int id) => StaticIDs.Contains(id);

    /// <summary>A key row's numbers, each as its four little-endian bytes; an empty row gives no key.</summary>
    public static byte[]? Key(IReadOnlyList<int> numbers)
    {
        if (numbers.Count == 0)
            return null;
        var key = new byte[numbers.Count * 4];
        for (int i = 0; i < numbers.Count; i++)
            BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(i * 4), numbers[i]);
        return key;
    }

    /// <summary>Id, then the length of the whole frame, then the body; nothing scrambled.</summary>
    public static byte[] Frame(int id, ReadOnlySpan<byte> body)
    {
        var frame = new byte[HeadSize + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, id);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), frame.Length);
        body.CopyTo(frame.AsSpan(HeadSize));
        return frame;
    }

    /// <summary>A plain frame as it goes on the wire: its id under the static key, its body under the id's key.</summary>
    public static byte[] Scramble(int id, ReadOnlySpan<byte> body, byte[] staticKey, byte[]? connectionKey)
    {
        byte[] frame = Frame(id, body);
        XorID(frame, staticKey);
        XorBody(frame, UsesStaticKey(id) ? staticKey : connectionKey!);
        return frame;
    }

    public static void XorID(Span<byte> frame, byte[] staticKey)
    {
        for (int i = 0; i < 4; i++)
            frame[i] ^= staticKey[i];
    }

    public static void XorBody(Span<byte> frame, byte[] key)
    {
        for (int i = HeadSize; i < frame.Length; i++)
            frame[i] ^= key[(i - HeadSize) % key.Length];
    }

    public enum Kind
    {
        Script,
        Frame,
        Snapshot,
    }

    public readonly record struct Item(Kind Kind, int ID, byte[] Body);

    /// <summary>
    /// The receiver of one connection. Bytes are taken as a receive would take them, at most the free part of its
    /// buffer at a time; each whole frame is split off, unscrambled and kept, handed over or consumed by its id.
    /// </summary>
    public sealed class Receiver(byte[] staticKey, Func<int, byte[]?> keyRow)
    {
        private readonly byte[] buffer = new byte[Largest];
        private int held;

        public List<Item> Items { get; } = [];

        public byte[]? ConnectionKey { get; private set; }

        /// <summary>The reason that the connection was found lost, or none while it holds.</summary>
        public string? Lost { get; private set; }

        public int Replies { get; private set; }

        public int UnreadKeys { get; private set; }

        public void Take(ReadOnlySpan<byte> bytes)
        {
            while (!bytes.IsEmpty && Lost is null)
            {
                int taken = Math.Min(bytes.Length, Largest - held);
                bytes[..taken].CopyTo(buffer.AsSpan(held));
                held += taken;
                bytes = bytes[taken..];
                while (held >= HeadSize && Lost is null && SplitOne()) { }
            }
        }

        /// <summary>The server ended the stream: a receive of nothing.</summary>
        public void Closed() => Lose("closed");

        private bool SplitOne()
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(4));
            if (length < HeadSize || length > Largest)
            {
                Lose("length " + length);
                return false;
            }
            if (held < length)
                return false;
            var frame = buffer.AsSpan(0, length).ToArray();
            XorID(frame, staticKey);
            int id = BinaryPrimitives.ReadInt32LittleEndian(frame);
            Consume(id, frame);
            if (Lost is not null)
                return false;
            buffer.AsSpan(length, held - length).CopyTo(buffer);
            held -= length;
            return true;
        }

        private void Consume(int id, byte[] frame)
        {
            if (id == 1003)
            {
                Replies++;
                return;
            }
            if (id == 980)
            {
                // Only the field's tag and a one-byte number are read.
                if (frame.Length >= HeadSize + 2)
                {
                    byte tag = (byte)(frame[8] ^ staticKey[0]);
                    byte number = (byte)(frame[9] ^ staticKey[1]);
                    if (tag == 0x08 && number < 0x80)
                    {
                        ConnectionKey = keyRow(number);
                        return;
                    }
                }
                UnreadKeys++;
                return;
            }
            byte[]? key = UsesStaticKey(id) ? staticKey : ConnectionKey;
            if (key is null)
            {
                Lose("no key for " + id);
                return;
            }
            XorBody(frame, key);
            byte[] body = frame[HeadSize..];
            Kind kind = id switch
            {
                802 => Kind.Frame,
                814 => Kind.Snapshot,
                _ => Kind.Script,
            };
            Items.Add(new Item(kind, id, body));
        }

        private void Lose(string reason)
        {
            Lost ??= reason;
            held = 0;
        }
    }

    /// <summary>
    /// The heartbeat's clock, looked at once a frame with the game time and the frame's length: a beat a second while
    /// replies come, a reply later than a second missed, and the fourth miss in a row a lost connection.
    /// </summary>
    public sealed class Heart
    {
        // Game time is a sum of float frame lengths, so a figure that is exact on paper arrives a hair off: thirty
        // frames of 1/30 s make one second, not more, and five of 0.02 s a tenth, not less.
        private const double Hair = 1e-6;

        private double sentAt;
        private int misses;

        public int Ping { get; private set; } = 15;

        /// <summary>The game times, in milliseconds, that the beats sent so far carry.</summary>
        public List<float> Beats { get; } = [];

        public bool Waiting { get; private set; }

        public bool Lost { get; private set; }

        /// <summary>One frame's look; <paramref name="replied"/> says that a reply has come since the last look.</summary>
        public void Look(double now, float frame, ref bool replied)
        {
            if (Lost)
                return;
            bool overdue = now - sentAt > 1.0 + Hair;
            if (Waiting)
            {
                if (replied)
                {
                    replied = false;
                    Waiting = false;
                    Ping = Math.Max(15, Math.Min(1000, (int)((now - sentAt - frame + Hair) * 0.5 * 1000)));
                    misses = 0;
                }
                else if (overdue)
                {
                    Waiting = false;
                    Ping = 1000;
                    if (++misses > 3)
                        Lost = true;
                }
                return;
            }
            if (sentAt == 0)
            {
                sentAt = now;
                return;
            }
            if (!overdue)
                return;
            sentAt = now;
            Waiting = true;
            Beats.Add((float)(now * 1000));
        }
    }
}
