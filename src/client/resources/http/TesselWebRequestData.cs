using Lanes.Runtime;

namespace Lanes.Client;

public delegate void OnGetResponse(byte[] body);

public delegate void OnRequestError(string error);

/// <summary>The fields of a form: each key has its value at the same index.</summary>
public sealed record WWWFormData(string[] arrayKey, string?[] arrayValue)
{
    internal IEnumerable<KeyValuePair<string, string>> Fields =>
        arrayKey.Length == arrayValue.Length
            ? arrayKey.Zip(arrayValue, (key, value) => KeyValuePair.Create(key, value ?? ""))
            : throw new ArgumentException("A form needs one value for each key.");
}

/// <summary>One request, through all its tries. Its address may hold an account's secrets, so it is never logged.</summary>
public sealed class TesselWebRequestData(string url, int maxFailCount = 0, bool reconnect = false, int timeout = -1)
{
    /// <summary>How long a host may stay silent when the caller names no limit.</summary>
    private const int DefaultTimeoutSeconds = 15;

    /// <summary>The most bytes of an answer whose caller names no limit: that of <see cref="WebCall"/>.</summary>
    public const long DefaultMaxBytes = WebCall.DefaultMaxBytes;

    /// <summary>The window of <see cref="floorBytes"/> when the caller names none.</summary>
    public const int FloorSeconds = 10;

    private float lastProgress;
    private long lastReceived;
    private long lastHeard;
    private long? floorWindowStart;
    private long receivedBeforeWindow;

    public string url { get; } = url;

    /// <summary>Null when the request could not be built.</summary>
    public WebCall? webRequest { get; private set; }

    /// <summary>A form is sent at most this often.</summary>
    public int maxFailCount { get; init; } = maxFailCount;
    public int curFailCount { get; internal set; }

    /// <summary>A network error of this request holds back all answers until the network is reachable.</summary>
    public bool reconnecting { get; init; } = reconnect;

    /// <summary>Seconds that the host may stay silent; below 1 for the default.</summary>
    public int timeout { get; init; } = timeout;

    /// <summary>
    /// The most bytes that the answer may have, or null for <see cref="DefaultMaxBytes"/>. A larger one fails the try
    /// unread, or as soon as it passes the limit.
    /// </summary>
    public long? maxBytes { get; init; }

    /// <summary>
    /// Seconds that a try may take in all, or null for no limit. The silence timer alone would let an answer that trickles
    /// in, a byte now and then, hold the try for good.
    /// </summary>
    public int? deadline { get; init; }

    /// <summary>
    /// The floor rate, or null for none: a try whose answer brings fewer bytes than this in any
    /// <see cref="FloorSeconds"/> fails, so that a trickle too slow to ever bring its answer does not hold the try for as
    /// long as the bytes keep coming. Unlike <see cref="deadline"/>, it lets a large answer take as long as it needs.
    /// </summary>
    public long? floorBytes { get; init; }

    /// <summary>The window of <see cref="floorBytes"/>, in seconds.</summary>
    public int floorSeconds { get; init; } = FloorSeconds;

    public WWWFormData? data { get; init; }
    public string? json { get; init; }
    public OnGetResponse? response { get; internal set; }
    public OnRequestError? error { get; internal set; }

    /// <summary>Why the current try failed, once it is over.</summary>
    internal string? Failure { get; private set; }

    internal bool IsNetworkError => Failure is not null && webRequest is { IsHttpError: false };

    internal void Send(TimeProvider clock)
    {
        (webRequest, Failure, lastProgress, lastReceived, lastHeard) = (null, null, 0, 0, clock.GetTimestamp());
        (floorWindowStart, receivedBeforeWindow) = (null, 0);
        try
        {
            WebCall call = Build();
            call.MaxBytes = maxBytes ?? DefaultMaxBytes;
            // The request watches its own floor, on the clock of the requests' watches, or none where it names none.
            call.FloorBytes = null;
            if (deadline is { } seconds)
                call.Timeout = TimeSpan.FromSeconds(seconds);
            webRequest = call.Send();
        }
        catch (ArgumentException mistake)
        {
            Failure = mistake.Message;
        }
    }

    internal bool CheckOver(TimeProvider clock)
    {
        if (webRequest is null)
            return true;
        if (webRequest.IsDone)
        {
            Failure = webRequest.Error;
            return true;
        }

        // The bytes too: an answer that states no length has no share to show, however fast it comes.
        if (webRequest.Progress != lastProgress || webRequest.Received != lastReceived)
            (lastProgress, lastReceived, lastHeard) = (webRequest.Progress, webRequest.Received, clock.GetTimestamp());
        else if (clock.GetElapsedTime(lastHeard) > TimeSpan.FromSeconds(SilenceSeconds(timeout)))
            Failure = "Request timeout";
        if (Failure is null && floorBytes is { } floor)
            WatchFloor(clock, floor);
        return Failure is not null;
    }

    // On the clock's time passed, not by frames, so that a slow frame does not stretch the window. The first window
    // opens with the first byte: until then the silence watch, which allows a server longer to begin, is the judge.
    private void WatchFloor(TimeProvider clock, long floor)
    {
        long received = webRequest!.Received;
        if (floorWindowStart is null)
        {
            if (received > 0)
                floorWindowStart = clock.GetTimestamp();
            return;
        }
        if (clock.GetElapsedTime(floorWindowStart.Value) < TimeSpan.FromSeconds(floorSeconds))
            return;

        if (received - receivedBeforeWindow < floor)
            Failure = WebCall.TooSlowReason(floor, floorSeconds);
        (floorWindowStart, receivedBeforeWindow) = (clock.GetTimestamp(), received);
    }

    /// <summary>How long a host may stay silent under a caller's time-out, which is below 1 for the default.</summary>
    internal static int SilenceSeconds(int timeout) => timeout > 0 ? timeout : DefaultTimeoutSeconds;

    private WebCall Build()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || address.Scheme is not ("http" or "https"))
            throw new ArgumentException("The address is not a web address.");
        if (data is not null)
            return WebCall.PostForm(url, data.Fields);
        return json is null ? WebCall.Get(url) : WebCall.PostJson(url, json);
    }
}
