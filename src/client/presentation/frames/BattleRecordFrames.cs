using System.IO.Compression;
using Engine;
using Game.Launcher;
using MsgDef;
using NetworkLib;

namespace Lanes.Client;

/// <summary>Downloads the frames of a finished battle and gives them out one by one.</summary>
public sealed class BattleRecordFrames(int battleID)
{
    /// <summary>Many times the longest battle. A body that inflates to more is not a recording.</summary>
    public const int MaxRecordingBytes = 128 << 20;

    /// <summary>
    /// The longest download that can hold a recording: deflate's worst case, stored blocks, adds 5 bytes a 64 KB block.
    /// A server that sends more, or without end, is given up as it passes this length, not once memory runs out.
    /// </summary>
    public const long MaxDownloadBytes = MaxRecordingBytes + MaxRecordingBytes / 1024;

    /// <summary>As an update's files: a download that brings fewer bytes than this in 10 s will not bring a recording.</summary>
    public const long FloorBytes = 1024;

    /// <summary>
    /// The most frames, events and receivers together that a recording may hold: nearly eight times as many as the
    /// largest battle played, one of three lanes over 17 rounds, held (1.08 million, at four bytes each). A frame or
    /// an event costs the decoder about a hundred bytes and a receiver up to eight, so a body of empty ones, a byte or
    /// a few each, would otherwise take gigabytes from a download of a few hundred kilobytes.
    /// </summary>
    public const int MaxRecordedItems = MaxRecordingBytes / 16;

    /// <summary>
    /// What a frame or an event that holds fields of another version costs beyond itself, counted in items: the decoder
    /// keeps those fields beside it in a store of some four hundred bytes.
    /// </summary>
    private const int UnknownFieldsCost = 4;

    /// <summary>
    /// The most bytes that the decoder may copy to keep the fields of another version that a recording holds. It
    /// keeps those of one message in one store, which it copies anew for each field that it adds, so that many such
    /// fields take it a time that grows as their number squared: 160 thousand in one event, 1.4 KB as it travels,
    /// took 6 s.
    /// </summary>
    public const long MostCopiedUnknownBytes = 8L * MaxRecordingBytes;

    private const int BlockSize = 1024;
    private const int FramesField = 1;
    private const int EventsField = 2;
    private const int ReceiversField = 3;
    private const int FightIDField = 1;
    private const int EventTypeField = 1;
    private const int DataField = 2;
    private const int LengthDelimited = 2;

    private readonly Queue<SyncFrameEventData> mBattleFrameQueue = [];
    private TesselWebRequestData? download;

    /// <summary>The recorded battle's id.</summary>
    public int battleID { get; } = battleID;

    public string Url { get; private set; } = "";

    /// <summary>The whole recording. Still empty once <see cref="Inited"/>, it tells a script that the loading failed.</summary>
    public IReadOnlyList<SyncFrameEventData> mSyncFrameEventDatas { get; private set; } = [];

    /// <summary>The download has ended, with or without frames.</summary>
    public bool Inited { get; set; }

    /// <summary>Stops the feed.</summary>
    public bool IsExitBattle { get; set; }

    public void DownloadBattleFrames()
    {
        Inited = false;
        Url = FormattableString.Invariant($"{VerDataManager.VideoUrl}/req_fight_video?fight_id={battleID}");
        Debuger.Log("DownloadBattleFrames()");
        download = new TesselWebRequestData(Url) { maxBytes = MaxDownloadBytes, floorBytes = FloorBytes };
        WebRequest.Instance.SendMessage(download, OnGetResponse, OnRequestError);
    }

    /// <summary>
    /// Lets go of a download still under way, for a replay that is left before its recording has come: it would go on
    /// taking up to the whole recording, and tell a battle that is gone how it ended.
    /// </summary>
    public void CancelDownload()
    {
        if (download is not null && !Inited)
            WebRequest.Existing?.ReleaseTesselWebRequest(download);
        download = null;
    }

    public void OnGetResponse(byte[] bytes)
    {
        List<SyncFrameEventData>? frames = Decode(bytes);
        // As a live battle's frame, one of another battle tells nothing of this one.
        if (frames?.Find(frame => frame.fight_id != battleID) is { } stranger)
        {
            Debuger.LogError(
                "The recording of battle {0} is not this battle's, {1}, and is dropped.",
                stranger.fight_id,
                battleID
            );
            Inited = true;
            return;
        }
        if (frames is { Count: > 0 })
        {
            mBattleFrameQueue.Clear();
            mSyncFrameEventDatas = frames;
            frames.ForEach(mBattleFrameQueue.Enqueue);
            Debuger.Log("OnGetResponse(): 下载录像数据成功...");
        }
        else
            Debuger.LogError("OnGetResponse(): 序列化FightOutputList失败 ! url = {0} ! ", Url);
        Inited = true;
    }

    public void OnRequestError(string errorMsg)
    {
        Debuger.LogError("OnRequestError(): errorMsg = {0} ! url = {1} ! ", errorMsg, Url);
        Inited = true;
    }

    /// <summary>The frames not yet handed on.</summary>
    public int RemainingFrames => mBattleFrameQueue.Count;

    public SyncFrameEventData? DequeueFrameData() =>
        !IsExitBattle && mBattleFrameQueue.TryDequeue(out SyncFrameEventData? frame) ? frame : null;

    /// <exception cref="InvalidDataException">It is no gzip, is cut short, or holds more than <see cref="MaxRecordingBytes"/>.</exception>
    public static MemoryStream GZipDecompressData(byte[] bytes)
    {
        if (bytes.Length == 0)
            throw new InvalidDataException("The recording is empty.");

        // The inflater takes a cut-off body for a short one, and stops without a word at bytes after a whole member.
        // A member of our own follows the body: the inflater reaches it, and gives its plain bytes, only when the body
        // ends where its last member does, every member's checksum and length checked on the way.
        using var gzip = new GZipStream(new EndMarkedStream(bytes), CompressionMode.Decompress);
        var inflated = new MemoryStream();
        Span<byte> block = stackalloc byte[BlockSize];
        for (int read; (read = gzip.Read(block)) > 0; inflated.Write(block[..read]))
            if (inflated.Length + read > MaxRecordingBytes + EndMarkedStream.Mark.Length)
                throw new InvalidDataException("The recording is too large.");

        if (!inflated.GetBuffer().AsSpan(0, (int)inflated.Length).EndsWith(EndMarkedStream.Mark))
            throw new InvalidDataException("The recording is incomplete.");
        inflated.SetLength(inflated.Length - EndMarkedStream.Mark.Length);
        return inflated;
    }

    /// <summary>
    /// Counts the frames of a recording, the events of each and the receivers of each event, without decoding them, and
    /// what the fields of another version that they hold cost: in items, and in the bytes that keeping them copies.
    /// Damage that the walk cannot pass ends the count: the decoder then tells what is wrong.
    /// </summary>
    private static long CountItems(ReadOnlySpan<byte> recording, out long copied)
    {
        long count = 0;
        copied = 0;
        long strangers = 0;
        for (
            ReadOnlySpan<byte> rest = recording;
            NextField(ref rest, out int number, out _, out ReadOnlySpan<byte> frame);
            recording = rest
        )
            if (number == FramesField)
                count += 1 + CountFrame(frame, ref copied);
            else
                Keep(ref strangers, recording.Length - rest.Length, ref copied);
        return count;
    }

    /// <summary>The events of a frame, and what fields of another version in it cost beyond the frame itself.</summary>
    private static long CountFrame(ReadOnlySpan<byte> frame, ref long copied)
    {
        long count = 0;
        long strangers = 0;
        for (
            ReadOnlySpan<byte> rest = frame;
            NextField(ref rest, out int number, out _, out ReadOnlySpan<byte> battleEvent);
            frame = rest
        )
            if (number == EventsField)
                count += CountEvent(battleEvent, ref copied);
            else if (number != FightIDField)
                Keep(ref strangers, frame.Length - rest.Length, ref copied);
        return strangers > 0 ? count + UnknownFieldsCost : count;
    }

    /// <summary>
    /// An event and the receivers that it names: one a field, or, packed, one for each varint's last byte, which is the
    /// only byte of a varint below 0x80.
    /// </summary>
    private static long CountEvent(ReadOnlySpan<byte> battleEvent, ref long copied)
    {
        long count = 1;
        long strangers = 0;
        for (
            ReadOnlySpan<byte> rest = battleEvent;
            NextField(ref rest, out int number, out int wireType, out ReadOnlySpan<byte> receivers);
            battleEvent = rest
        )
            if (number != ReceiversField)
            {
                if (number is not (EventTypeField or DataField))
                    Keep(ref strangers, battleEvent.Length - rest.Length, ref copied);
            }
            else if (wireType != LengthDelimited)
                count++;
            else
                foreach (byte b in receivers)
                    if (b < 0x80)
                        count++;
        return strangers > 0 ? count + UnknownFieldsCost : count;
    }

    /// <summary>
    /// Adds a field of another version to the store of its message, as the decoder does: the store, this field with
    /// it, is copied anew.
    /// </summary>
    private static void Keep(ref long store, int fieldLength, ref long copied)
    {
        store += fieldLength;
        copied += store;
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

    private static List<SyncFrameEventData>? Decode(byte[] bytes)
    {
        try
        {
            using MemoryStream inflated = GZipDecompressData(bytes);
            ReadOnlySpan<byte> body = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
            if (CountItems(body, out long copied) > MaxRecordedItems)
                throw new InvalidDataException("The recording holds more frames and events than any battle.");
            if (copied > MostCopiedUnknownBytes)
                throw new InvalidDataException("The recording holds more fields of another version than can be kept.");
            return MsgFormat.Deserialize<FightOutputList>(body).eventList;
        }
        catch (Exception exception)
        {
            // The decoder throws many kinds of exception at hostile bytes.
            Debuger.LogWarning("OnGetResponse(): {0}", exception.Message);
            return null;
        }
    }
}
