using System.Net;

namespace Engine.ThreadModule;

public delegate void OnUpdateCompEvent(List<DownloadData> batch, int totalFiles, int completedFiles);

public delegate void OnUpdateDownloadingProgress(long totalBytes, long completedBytes);

/// <summary>One file on its way from the content server, through all its attempts.</summary>
/// <param name="timeoutSeconds">Below 1 for the default.</param>
public sealed class DownloadData(
    string file,
    string url,
    string localfile,
    string md5,
    long totalbytes,
    int timeoutSeconds = -1
)
{
    private const int DefaultTimeoutMs = 10000;

    public string file { get; } = file;
    public string url { get; } = url;

    /// <summary>
    /// Where it is written until it is whole: a folder of its own, which no listed name reaches, or for an update's
    /// file its staged place, which only its own name reaches.
    /// </summary>
    public string localfile { get; } = localfile;

    /// <summary>Where it goes once it is whole and checked.</summary>
    internal string Destination { get; init; } = "";

    /// <summary>The list's check field, "digest@=size".</summary>
    public string md5 { get; } = md5;

    /// <summary>Milliseconds that the server has to begin its answer.</summary>
    public int timeout { get; } = timeoutSeconds < 1 ? DefaultTimeoutMs : timeoutSeconds * 1000;

    /// <summary>The list's size, or the reply's when the list gave none.</summary>
    public long totalbytes { get; set; } = totalbytes;
    public long downBytes { get; set; }

    /// <summary>How its last attempt ended.</summary>
    public WebExceptionStatus errorCode { get; set; }

    /// <summary>Why its last attempt failed, in words for the player, once one has.</summary>
    internal string? Reason { get; private set; }

    /// <summary>Failures in a row that were not the connection's.</summary>
    public int failNum { get; set; }

    /// <summary>Failures in a row of any kind since it was last asked about: each waits longer before the next try.</summary>
    internal int FailedInARow { get; set; }

    /// <summary>
    /// The size and the time of last writing of the file in its place, as it was when its download found it whole and
    /// checked; null until then. A later check that finds both unchanged need not read the file again.
    /// </summary>
    internal (long Length, DateTime Written)? Checked { get; set; }

    /// <summary>Keeps the finished file out of the list of downloaded files.</summary>
    public bool noSandBox { get; set; }

    /// <summary>
    /// Why its name or its server may not be used, if so: every attempt fails with it, and nothing is written.
    /// </summary>
    internal string? Refusal { get; init; }

    /// <summary>The most bytes that an attempt may bring, or null for no limit.</summary>
    internal long? SizeLimit { get; init; }

    /// <summary>The most that one attempt may take, or null for no deadline.</summary>
    internal TimeSpan? Deadline { get; init; }

    /// <summary>A "not found" is a whole answer of no bytes.</summary>
    internal bool MayBeMissing { get; init; }

    /// <summary>The limit is the list's size, so passing it is a wrong file, tried again like one.</summary>
    internal bool IsSizeListed { get; init; }

    internal void NoteFailure(WebExceptionStatus status, string? reason = null)
    {
        (errorCode, Reason) = (status, reason ?? InWords(status));
        FailedInARow++;
        bool connectionFailed =
            status
            is WebExceptionStatus.ConnectFailure
                or WebExceptionStatus.ReceiveFailure
                or WebExceptionStatus.SendFailure;
        failNum = connectionFailed ? 0 : failNum + 1;
    }

    // For a failure whose worker had nothing more to say: the player never reads a code's name.
    private static string InWords(WebExceptionStatus status) =>
        status switch
        {
            WebExceptionStatus.ProtocolError => "the server refused it",
            WebExceptionStatus.PipelineFailure => "it did not arrive whole",
            WebExceptionStatus.Timeout => "no answer in time",
            WebExceptionStatus.ConnectFailure => "no connection",
            WebExceptionStatus.ReceiveFailure => "the connection broke",
            WebExceptionStatus.SendFailure => "the request could not be sent",
            WebExceptionStatus.NameResolutionFailure => "the server's name is not known",
            WebExceptionStatus.TrustFailure => "the server's certificate is not trusted",
            WebExceptionStatus.SecureChannelFailure => "no secure connection",
            WebExceptionStatus.MessageLengthLimitExceeded => "the answer passed its limit",
            WebExceptionStatus.RequestCanceled => "the download was cancelled",
            _ => "it failed, and the system gave no reason",
        };
}
