using MsgDef;
using NetworkLib;
using ProtoBuf;

namespace Lanes.Client;

// Reading a recording: what it would hold, walked before it is decoded, and its decoding a run of fields at a time.
public sealed partial class BattleRecordFrames
{
    // What the decoder keeps of each, in bytes of a 64-bit process, a little above what recordings of each kind alone
    // were measured to hold: a frame with its list of events, room for four, and its place in the recording's, 138; an
    // event with its list of receivers and its place in its frame's, 88; the receivers of an event, an array with room
    // for four, 40, and each past them 4, or 8 while a list doubles; a payload, its bytes rounded up to 8 and an array's
    // 24; a store of fields of another version, the fields and some 330 more.
    private const int FrameBytes = 144;
    private const int EventBytes = 96;
    private const int ReceiversBytes = 40;
    private const int ReceiverBytes = 8;
    private const int PayloadBytes = 24;
    private const int StoreBytes = 400;

    /// <summary>
    /// The most frames, events or receivers of one message that the decoder is given at once, give or take one run's
    /// worth. It reads each run of a repeated field into a buffer that it takes from the runtime's shared pool and gives
    /// back: given a recording whole, a recording of four million frames left a buffer of 64 MiB in the pool, a
    /// recording that failed as well as one that loaded, for as long as the pool cared to keep it.
    /// </summary>
    private const int RunLength = 1024;

    private const int StartGroup = 3;

    /// <summary>What a recording would hold once decoded, walked without decoding it.</summary>
    private struct RecordingSize
    {
        /// <summary>Frames, events and receivers, and the fields of another version that one holds, as items.</summary>
        public long Items;

        /// <summary>The bytes that keeping the fields of another version copies.</summary>
        public long Copied;

        /// <summary>The bytes that the decoder would keep.</summary>
        public long Held;

        public int Frames;
    }

    /// <summary>
    /// Walks a recording's frames, the events of each and the receivers of each event, without decoding them, for what
    /// they would take. Damage that the walk cannot pass ends it: the decoder then tells what is wrong.
    /// </summary>
    private static RecordingSize Measure(ReadOnlySpan<byte> recording)
    {
        var size = new RecordingSize();
        long strangers = 0;
        for (
            ReadOnlySpan<byte> rest = recording;
            NextField(ref rest, out int number, out _, out ReadOnlySpan<byte> frame);
            recording = rest
        )
            if (number == FramesField)
            {
                size.Frames++;
                size.Items++;
                size.Held += FrameBytes;
                MeasureFrame(frame, ref size);
            }
            else
                Keep(ref strangers, recording.Length - rest.Length, ref size.Copied);
        // The list itself is let go once its frames are taken, but holds its store until then.
        size.Held += Store(strangers);
        return size;
    }

    private static void MeasureFrame(ReadOnlySpan<byte> frame, ref RecordingSize size)
    {
        long strangers = 0;
        for (
            ReadOnlySpan<byte> rest = frame;
            NextField(ref rest, out int number, out _, out ReadOnlySpan<byte> battleEvent);
            frame = rest
        )
            if (number == EventsField)
                MeasureEvent(battleEvent, ref size);
            else if (number != FightIDField)
                Keep(ref strangers, frame.Length - rest.Length, ref size.Copied);
        AddStore(strangers, ref size);
    }

    /// <summary>An event and the receivers that it names: one a field, or, packed, one for each varint.</summary>
    private static void MeasureEvent(ReadOnlySpan<byte> battleEvent, ref RecordingSize size)
    {
        size.Items++;
        size.Held += EventBytes;
        long strangers = 0;
        long receivers = 0;
        for (
            ReadOnlySpan<byte> rest = battleEvent;
            NextField(ref rest, out int number, out int wireType, out ReadOnlySpan<byte> value);
            battleEvent = rest
        )
            switch (number)
            {
                case ReceiversField:
                    receivers += wireType == LengthDelimited ? CountVarints(value) : 1;
                    break;
                // Each payload met is read, though only the last is kept.
                case DataField when wireType == LengthDelimited:
                    size.Held += PayloadBytes + ((value.Length + 7L) & ~7L);
                    break;
                case EventTypeField or DataField:
                    break;
                default:
                    Keep(ref strangers, battleEvent.Length - rest.Length, ref size.Copied);
                    break;
            }
        size.Items += receivers;
        if (receivers > 0)
            size.Held += ReceiversBytes + receivers * ReceiverBytes;
        AddStore(strangers, ref size);
    }

    /// <summary>A frame or an event that holds fields of another version keeps them beside it.</summary>
    private static void AddStore(long strangers, ref RecordingSize size)
    {
        if (strangers == 0)
            return;
        size.Items += UnknownFieldsCost;
        size.Held += Store(strangers);
    }

    private static long Store(long strangers) => strangers > 0 ? StoreBytes + strangers : 0;

    /// <summary>
    /// Adds a field of another version to the store of its message, as the decoder does: the store, this field with
    /// it, is copied anew.
    /// </summary>
    private static void Keep(ref long store, int fieldLength, ref long copied)
    {
        store += fieldLength;
        copied += store;
    }

    /// <summary>The varints of a packed field: one for each last byte, which is the only byte of a varint below 0x80.</summary>
    private static int CountVarints(ReadOnlySpan<byte> packed)
    {
        int count = 0;
        foreach (byte b in packed)
            if (b < 0x80)
                count++;
        return count;
    }

    /// <summary>
    /// Decodes the frames of a recording that has been measured. The decoder is given the list a run of frames at a
    /// time, and a frame of more events, or with an event of more receivers, than a run holds is decoded on its own,
    /// so that no buffer of the decoder's is larger than a run, and every frame still comes in its place.
    /// </summary>
    private static List<SyncFrameEventData> DecodeFrames(ReadOnlySpan<byte> recording, int frames)
    {
        var list = new FightOutputList();
        list.eventList.Capacity = frames;
        var runs = new Runs<FightOutputList>(recording, list);
        for (ReadOnlySpan<byte> rest = recording; ; )
        {
            int at = recording.Length - rest.Length;
            if (!NextField(ref rest, out int number, out int wireType, out ReadOnlySpan<byte> frame))
                break;
            int end = recording.Length - rest.Length;
            if (number != FramesField || !IsMessage(wireType))
                continue;
            if (CountEvents(frame, out int mostReceivers) <= RunLength && mostReceivers <= RunLength)
                runs.Count(1, end);
            else
            {
                runs.Flush(at, end);
                list.eventList.Add(DecodeFrame(frame));
            }
        }
        // The rest, damage and all: the decoder tells what is wrong.
        runs.Finish();
        return list.eventList;
    }

    private static SyncFrameEventData DecodeFrame(ReadOnlySpan<byte> frame)
    {
        var decoded = new SyncFrameEventData();
        decoded.events.Capacity = CountEvents(frame, out _);
        var runs = new Runs<SyncFrameEventData>(frame, decoded);
        for (ReadOnlySpan<byte> rest = frame; ; )
        {
            int at = frame.Length - rest.Length;
            if (!NextField(ref rest, out int number, out int wireType, out ReadOnlySpan<byte> battleEvent))
                break;
            int end = frame.Length - rest.Length;
            if (number != EventsField || !IsMessage(wireType))
                continue;
            int receivers = CountReceivers(battleEvent);
            if (receivers <= RunLength)
                runs.Count(1, end);
            else
            {
                runs.Flush(at, end);
                decoded.events.Add(DecodeEvent(battleEvent, receivers));
            }
        }
        runs.Finish();
        return decoded;
    }

    /// <summary>An event of more receivers than a run holds. A packed field of so many goes to the decoder in pieces.</summary>
    private static SyncEvent DecodeEvent(ReadOnlySpan<byte> battleEvent, int receivers)
    {
        var decoded = new SyncEvent();
        decoded.player_id_list.Capacity = receivers;
        var runs = new Runs<SyncEvent>(battleEvent, decoded);
        byte[] piece = [];
        for (ReadOnlySpan<byte> rest = battleEvent; ; )
        {
            int at = battleEvent.Length - rest.Length;
            if (!NextField(ref rest, out int number, out int wireType, out ReadOnlySpan<byte> packed))
                break;
            int end = battleEvent.Length - rest.Length;
            if (number != ReceiversField)
                continue;
            int count = wireType == LengthDelimited ? CountVarints(packed) : 1;
            if (count <= RunLength)
            {
                runs.Count(count, end);
                continue;
            }
            runs.Flush(at, end);
            while (!packed.IsEmpty)
            {
                int length = LengthOfVarints(packed, RunLength);
                int header = 1 + VarintLength((ulong)length);
                if (piece.Length < header + length)
                    piece = new byte[header + Math.Max(length, RunLength * MaxVarintLength)];
                piece[0] = (ReceiversField << 3) | LengthDelimited;
                WriteVarint(piece.AsSpan(1), (ulong)length);
                packed[..length].CopyTo(piece.AsSpan(header));
                MsgFormat.Merge(piece.AsSpan(0, header + length), decoded);
                packed = packed[length..];
            }
        }
        runs.Finish();
        return decoded;
    }

    private const int MaxVarintLength = 10;

    private static bool IsMessage(int wireType) => wireType is LengthDelimited or StartGroup;

    /// <summary>The events of a frame, and the most receivers that one of them names.</summary>
    private static int CountEvents(ReadOnlySpan<byte> frame, out int mostReceivers)
    {
        int count = 0;
        mostReceivers = 0;
        while (NextField(ref frame, out int number, out int wireType, out ReadOnlySpan<byte> battleEvent))
            if (number == EventsField && IsMessage(wireType))
            {
                count++;
                mostReceivers = Math.Max(mostReceivers, CountReceivers(battleEvent));
            }
        return count;
    }

    private static int CountReceivers(ReadOnlySpan<byte> battleEvent)
    {
        int count = 0;
        while (NextField(ref battleEvent, out int number, out int wireType, out ReadOnlySpan<byte> packed))
            if (number == ReceiversField)
                count += wireType == LengthDelimited ? CountVarints(packed) : 1;
        return count;
    }

    /// <summary>The bytes of the first <paramref name="most"/> varints of a packed field, or of all of them.</summary>
    private static int LengthOfVarints(ReadOnlySpan<byte> packed, int most)
    {
        for (int at = 0; at < packed.Length; at++)
            if (packed[at] < 0x80 && --most == 0)
                return at + 1;
        return packed.Length;
    }

    private static int VarintLength(ulong value)
    {
        int length = 1;
        for (; value >= 0x80; value >>= 7)
            length++;
        return length;
    }

    private static int WriteVarint(Span<byte> into, ulong value)
    {
        int at = 0;
        for (; value >= 0x80; value >>= 7)
            into[at++] = (byte)(value | 0x80);
        into[at++] = (byte)value;
        return at;
    }

    /// <summary>Gives the decoder a message a run of fields at a time, all into one message, as if it were given it whole.</summary>
    private ref struct Runs<T>
        where T : IExtensible
    {
        private readonly ReadOnlySpan<byte> message;
        private readonly T into;
        private int start;
        private int counted;

        public Runs(ReadOnlySpan<byte> message, T into)
        {
            this.message = message;
            this.into = into;
        }

        /// <summary>Counts values of a repeated field up to <paramref name="end"/>; a run that holds enough ends there.</summary>
        public void Count(int values, int end)
        {
            counted += values;
            if (counted >= RunLength)
                Flush(end, end);
        }

        /// <summary>Gives the decoder the run up to <paramref name="end"/>, and begins the next at <paramref name="next"/>.</summary>
        public void Flush(int end, int next)
        {
            if (end > start)
                MsgFormat.Merge(message[start..end], into);
            (start, counted) = (next, 0);
        }

        public void Finish() => Flush(message.Length, message.Length);
    }

    /// <summary>
    /// Takes one field off the front of a message; the value of a length-delimited one or the body of a group, else
    /// nothing. The decoder reads a frame or an event written as a group as it reads one written with its length.
    /// </summary>
    private static bool NextField(
        ref ReadOnlySpan<byte> message,
        out int number,
        out int wireType,
        out ReadOnlySpan<byte> value
    )
    {
        number = 0;
        wireType = 0;
        value = default;
        if (!TryReadVarint(ref message, out ulong tag))
            return false;
        number = (int)(tag >> 3);
        wireType = (int)(tag & 7);
        if (wireType == LengthDelimited)
        {
            if (!TryReadVarint(ref message, out ulong length) || length > (ulong)message.Length)
                return false;
            value = message[..(int)length];
            message = message[(int)length..];
            return true;
        }
        if ((tag & 7) != 3)
            return TrySkipValue(ref message, tag);
        ReadOnlySpan<byte> body = message;
        // Groups nest without a length: they are walked by their depth, not by recursion, which hostile bytes could
        // take past the stack.
        for (int depth = 1; depth > 0; )
        {
            int bodyLength = body.Length - message.Length;
            if (!TryReadVarint(ref message, out ulong inner))
                return false;
            switch (inner & 7)
            {
                case 3:
                    depth++;
                    break;
                case 4:
                    depth--;
                    value = body[..bodyLength];
                    // As the decoder, which takes a group ended by another field's end for damage.
                    if (depth == 0 && (int)(inner >> 3) != number)
                        return false;
                    break;
                default:
                    if (!TrySkipValue(ref message, inner))
                        return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>Skips the value of a field that is no group, and tells whether it was there whole.</summary>
    private static bool TrySkipValue(ref ReadOnlySpan<byte> message, ulong tag)
    {
        switch (tag & 7)
        {
            case 0:
                return TryReadVarint(ref message, out _);
            case 1:
                return TrySkip(ref message, sizeof(ulong));
            case 5:
                return TrySkip(ref message, sizeof(uint));
            case 2 when TryReadVarint(ref message, out ulong length) && length <= (ulong)message.Length:
                message = message[(int)length..];
                return true;
            default:
                return false;
        }
    }

    private static bool TrySkip(ref ReadOnlySpan<byte> message, int count)
    {
        if (message.Length < count)
            return false;
        message = message[count..];
        return true;
    }

    private static bool TryReadVarint(ref ReadOnlySpan<byte> message, out ulong value)
    {
        value = 0;
        for (int shift = 0, i = 0; i < message.Length && shift < 64; i++, shift += 7)
        {
            value |= (ulong)(message[i] & 0x7F) << shift;
            if (message[i] < 0x80)
            {
                message = message[(i + 1)..];
                return true;
            }
        }
        return false;
    }
}
