using System.Net;
using System.Text;

namespace Lanes.Runtime;

/// <summary>
/// One HTTP request, or the reading of one file by its URL or full path, running in the background from
/// <see cref="Send"/> on. Poll <see cref="IsDone"/> or yield it; a failure is never thrown, but left in <see cref="Error"/>.
/// </summary>
public sealed partial class WebCall(string url, HttpContent? body = null) : IPending, IDisposable
{
    // Redirects are not followed: a hop could lead anywhere, and the caller checked only the address it gave.
    private static readonly HttpClient Client = new(
        new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
            SslOptions = UntrustedCertificateException.Checked,
        }
    )
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private Task? _work;
    private volatile float _progress;
    private long _received;

    public string Url => url;

    /// <summary>For the whole call, on the wall clock, however steadily the answer trickles in; zero is none.</summary>
    public TimeSpan Timeout { get; set; }

    /// <summary>
    /// The most bytes of an answer whose caller names no limit. The services answer in kilobytes; without a limit an
    /// answer without end, or a small packed one that unpacks to gigabytes, would be kept in memory until it ran out.
    /// </summary>
    public const long DefaultMaxBytes = 16 << 20;

    /// <summary>
    /// The most bytes that the answer may have, counted unpacked, which may be 0; null for no limit. A larger one is an
    /// error, found from its stated length before its body is read, or else as soon as it passes the limit. A file read
    /// by its path or URL has the limit of <see cref="KeptFile"/> instead.
    /// </summary>
    public long? MaxBytes { get; set; } = DefaultMaxBytes;

    public Dictionary<string, string> RequestHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);
    public Dictionary<string, string> ResponseHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool IsDone => _work?.IsCompleted ?? false;

    /// <summary>The share of the answer that has arrived, when its length is known.</summary>
    public float Progress => IsDone ? 1 : _progress;

    /// <summary>The bytes of the answer's body that have arrived so far.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>0 until a server has answered.</summary>
    public int StatusCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// The server answered, but not with what was asked for: an error, a redirect, which is not followed, a part of the
    /// answer where no range was asked, or a switch of protocol, which no call asks for.
    /// </summary>
    public bool IsHttpError => StatusCode >= 300 || _notAsked;

    private bool _notAsked;
    public bool IsNetworkError => Error is not null && !IsHttpError;

    /// <summary>The connection ended before the answer's body reached the length that its server stated.</summary>
    public bool IsCutShort { get; private set; }

    /// <summary>The answer was larger than <see cref="MaxBytes"/>, by its stated length or by what came.</summary>
    public bool IsTooLarge { get; private set; }

    public byte[] Bytes { get; private set; } = [];
    public string Text => TextAsset.Decode(Bytes);

    public static WebCall Get(string url) => new(url);

    public static WebCall PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(url, new FormUrlEncodedContent(fields));

    /// <summary>
    /// The type goes exactly as "application/json;charset=utf-8": a service may compare its text as it stands, and the
    /// framework's own writing of it would add a space after the semicolon.
    /// </summary>
    public static WebCall PostJson(string url, string json)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
        content.Headers.TryAddWithoutValidation("Content-Type", JsonType);
        return new(url, content);
    }

    private const string JsonType = "application/json;charset=utf-8";

    public WebCall Send()
    {
        _work ??= Task.Run(Run);
        return this;
    }

    /// <summary>Aborts the call if it still runs.</summary>
    public void Dispose() => _abort.Cancel();

    private async Task Run()
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        if (Timeout > TimeSpan.Zero)
            limit.CancelAfter(Timeout);
        try
        {
            if (Path.IsPathFullyQualified(url))
                await ReadFile(url, limit.Token);
            else if (new Uri(url) is { IsFile: true } file)
                await ReadFile(file.LocalPath, limit.Token);
            else
                await Exchange(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Error = _abort.IsCancellationRequested ? "Request aborted" : "Request timeout";
        }
        catch (Exception exception)
        {
            Error = Reason(exception);
        }
    }

    // The framework's outer message often only points at its cause ("see inner exception"), so the causes are given too,
    // each once.
    private static string Reason(Exception failure)
    {
        if (UntrustedCertificateException.Among(failure) is { } untrusted)
            return untrusted.Message;

        string reason = failure.Message;
        for (Exception? cause = failure.InnerException; cause is not null; cause = cause.InnerException)
        {
            if (!reason.Contains(cause.Message, StringComparison.Ordinal))
                reason += " " + cause.Message;
        }
        return reason;
    }

    // On the judge of what is at a name, since a packaged file may be anything that a hand put there: a pipe gives what
    // it holds now rather than keeping the call open for ever, and a device is no file.
    private Task ReadFile(string path, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        FileFound found = KeptFile.Read(path);
        if (found.Unreadable is { } reason)
            throw new IOException($"{path}: {reason}.", found.Failure);
        if (found.TooLarge)
            throw new IOException($"{path}: the file is too large to be read.");
        Bytes = found.Bytes ?? throw new FileNotFoundException($"Could not find file '{path}'.", path);
        StatusCode = (int)HttpStatusCode.OK;
        return Task.CompletedTask;
    }

    private async Task Exchange(CancellationToken token)
    {
        using var reading = CancellationTokenSource.CreateLinkedTokenSource(token);
        Task floor = WatchFloor(reading);
        try
        {
            await Ask(reading.Token);
        }
        catch (OperationCanceledException) when (_belowFloor && !token.IsCancellationRequested)
        {
            throw TooSlow();
        }
        finally
        {
            await reading.CancelAsync();
            await floor;
        }
    }

    // Ended by the floor's watch, through the token, as well as by the caller's abort and time-out.
    private async Task Ask(CancellationToken token)
    {
        using var request = new HttpRequestMessage(body is null ? HttpMethod.Get : HttpMethod.Post, url)
        {
            Content = body,
        };
        foreach (var (name, value) in RequestHeaders)
        {
            if (request.Headers.TryAddWithoutValidation(name, value))
                continue;
            body?.Headers.Remove(name);
            body?.Headers.Add(name, value);
        }

        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        OpenFloorWindow();
        StatusCode = (int)response.StatusCode;
        _notAsked =
            StatusCode < 200
            || StatusCode == (int)HttpStatusCode.PartialContent && !RequestHeaders.ContainsKey("Range");
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            ResponseHeaders[name] = string.Join(", ", values);
        // After a switch of protocol the connection itself would be read as the body, for as long as it stayed open.
        if (StatusCode >= 200)
            Bytes = await Receive(response.Content, token);
        if (IsHttpError)
            Error = $"HTTP/{response.Version} {StatusCode} {response.ReasonPhrase}{Redirection(response)}";
    }

    // Without its query, which may carry what the caller sent: an address is never logged whole.
    private static string Redirection(HttpResponseMessage response) =>
        response.Headers.Location is { } location && response.RequestMessage?.RequestUri is { } from
            ? $": redirected to {new Uri(from, location).GetLeftPart(UriPartial.Path)}, and redirects are not followed"
            : "";

    private async Task<byte[]> Receive(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBytes)
            throw TooLarge();

        await using var stream = await content.ReadAsStreamAsync(token);
        using var received = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            while (await stream.ReadAsync(buffer, token) is > 0 and var count)
            {
                if (received.Length + count > MaxBytes)
                    throw TooLarge();
                received.Write(buffer, 0, count);
                Interlocked.Exchange(ref _received, received.Length);
                _progress = (float)received.Length / content.Headers.ContentLength ?? 0;
                if (FellBelowFloor())
                    throw TooSlow();
            }
        }
        catch (HttpIOException ended) when (ended.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            IsCutShort = true;
            throw;
        }
        return received.ToArray();
    }

    private InvalidDataException TooLarge()
    {
        IsTooLarge = true;
        return new($"The answer is larger than {MaxBytes} bytes.");
    }
}
