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
    /// The most frames, events and receivers together that a recording may hold: as many as
    /// <see cref="MaxRecordingBytes"/> of a played battle hold, which average 16 bytes each. A frame or an event costs
    /// the decoder about a hundred bytes and a receiver up to eight, so a body of empty ones, a byte or a few each,
    /// would otherwise take gigabytes from a download of a few hundred kilobytes.
    /// </summary>
    public const int MaxRecordedItems = MaxRecordingBytes / 16;

    /// <summary>
    /// What a frame or an event that holds fields of another version costs beyond itself, counted in items: the decoder
    /// keeps those fields beside it in a store of some four hundred bytes.
    /// </summary>
    private const int UnknownFieldsCost = 4;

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
    /// what the fields of another version that they hold cost. Damage that the walk cannot pass ends the count: the
    /// decoder then tells what is wrong.
    /// </summary>
    private static long CountItems(ReadOnlySpan<byte> recording)
    {
        long count = 0;
        while (NextField(ref recording, out int number, out _, out ReadOnlySpan<byte> frame))
        {
            if (number != FramesField)
                continue;
            count++;
            bool unknown = false;
            while (NextField(ref frame, out int inner, out _, out ReadOnlySpan<byte> battleEvent))
                if (inner == EventsField)
                    count += CountEvent(battleEvent);
                else
                    unknown |= inner != FightIDField;
            if (unknown)
                count += UnknownFieldsCost;
        }
        return count;
    }

    /// <summary>
    /// An event and the receivers that it names: one a field, or, packed, one for each varint's last byte, which is the
    /// only byte of a varint below 0x80.
    /// </summary>
    private static long CountEvent(ReadOnlySpan<byte> battleEvent)
    {
        long count = 1;
        bool unknown = false;
        while (NextField(ref battleEvent, out int number, out int wireType, out ReadOnlySpan<byte> receivers))
        {
            if (number != ReceiversField)
                unknown |= number is not (EventTypeField or DataField);
            else if (wireType != LengthDelimited)
                count++;
            else
                foreach (byte b in receivers)
                    if (b < 0x80)
                        count++;
        }
        return unknown ? count + UnknownFieldsCost : count;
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
            if (CountItems(body) > MaxRecordedItems)
                throw new InvalidDataException("The recording holds more frames and events than any battle.");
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
