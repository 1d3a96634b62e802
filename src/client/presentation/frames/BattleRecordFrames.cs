using System.IO.Compression;
using Engine;
using Game.Launcher;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;

namespace Lanes.Client;

/// <summary>Downloads the frames of a finished battle and gives them out one by one.</summary>
public sealed partial class BattleRecordFrames(int battleID)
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

    /// <summary>
    /// The most memory that a decoded recording may hold, as the decoder's frames, events, receivers, payloads and
    /// stores of fields of another version take it: twice what the largest battle played takes, some 130 MB. Beside the
    /// body, of at most <see cref="MaxRecordingBytes"/>, and the download, a load so takes at most about half a
    /// gigabyte, where the limit on items alone let a recording of empty events hold a gigabyte from a download of
    /// 512 KB, and an allocation that failed on the way was told as a recording without frames.
    /// </summary>
    public const long MostHeldBytes = 256L << 20;

    /// <summary>The word of <see cref="Refusal"/> for a recording that cannot be read as one.</summary>
    public const string Damaged = "damaged";

    /// <summary>The word of <see cref="Refusal"/> for a recording that would take more than a replay may hold.</summary>
    public const string TooLarge = "too_large";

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

    /// <summary>
    /// Why the recording that came was refused: <see cref="Damaged"/> or <see cref="TooLarge"/>; so too for a download
    /// that stopped short of the length that its server gave, or that passed <see cref="MaxDownloadBytes"/>. Empty while
    /// none has come, for one that loaded, one that holds no frame and one of another battle, and when the download
    /// failed otherwise.
    /// </summary>
    public string Refusal { get; private set; } = "";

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
        // The request keeps the body that it brought, up to the whole download.
        download = null;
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
        Refusal = CutFor(download?.webRequest);
        download = null;
        Debuger.LogError("OnRequestError(): errorMsg = {0} ! url = {1} ! ", errorMsg, Url);
        Inited = true;
    }

    // Part of a recording is a damaged one, as a body cut short that came as the whole is; and no recording is longer
    // than the most that a download may bring. An answer of an error is the server's having none, whatever its body.
    private static string CutFor(WebCall? call) =>
        call switch
        {
            null or { IsHttpError: true } => "",
            { IsCutShort: true } => Damaged,
            { IsTooLarge: true } => TooLarge,
            _ => "",
        };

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
                throw TooLargeError("The recording is too large.");

        if (!inflated.GetBuffer().AsSpan(0, (int)inflated.Length).EndsWith(EndMarkedStream.Mark))
            throw new InvalidDataException("The recording is incomplete.");
        inflated.SetLength(inflated.Length - EndMarkedStream.Mark.Length);
        return inflated;
    }

    private List<SyncFrameEventData>? Decode(byte[] bytes)
    {
        try
        {
            using MemoryStream inflated = GZipDecompressData(bytes);
            ReadOnlySpan<byte> body = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
            RecordingSize size = Measure(body);
            if (size.Items > MaxRecordedItems)
                throw TooLargeError("The recording holds more frames and events than any battle.");
            if (size.Copied > MostCopiedUnknownBytes)
                throw TooLargeError("The recording holds more fields of another version than can be kept.");
            if (size.Held > MostHeldBytes)
                throw TooLargeError(
                    FormattableString.Invariant(
                        $"The recording would hold {size.Held} bytes once decoded, more than the {MostHeldBytes} that a replay may hold."
                    )
                );
            return DecodeFrames(body, size.Frames);
        }
        catch (OutOfMemoryException)
        {
            Refusal = TooLarge;
            Debuger.LogWarning("OnGetResponse(): There is not the memory to hold the recording.");
            return null;
        }
        catch (Exception exception)
        {
            // The decoder throws many kinds of exception at hostile bytes.
            Refusal = exception.Data.Contains(TooLarge) ? TooLarge : Damaged;
            Debuger.LogWarning("OnGetResponse(): {0}", exception.Message);
            return null;
        }
    }

    private static InvalidDataException TooLargeError(string message) => new(message) { Data = { [TooLarge] = true } };
}
