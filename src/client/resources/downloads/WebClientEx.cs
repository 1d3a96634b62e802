using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Authentication;
using System.Security.Cryptography;

namespace Engine.ThreadModule;

/// <summary>
/// Downloads one file in the background. A failure is never thrown: it is the status that comes back, with its
/// <see cref="Reason"/>.
/// </summary>
internal sealed class WebClientEx
{
    private const int BlockSize = 16 * 1024;

    // Redirects are not followed: the file server's address was checked, a hop could lead anywhere.
    private static readonly HttpClient Client = new(
        new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, AllowAutoRedirect = false }
    )
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Milliseconds that the server has to begin its answer.</summary>
    public required int Timeout { get; init; }

    public required RateLimiter Limiter { get; init; }

    /// <summary>
    /// The most that the whole attempt may take, answer and body, in real time; null for none. A trickle that the floor
    /// rate lets through still ends there, as a silent server does.
    /// </summary>
    public TimeSpan? Deadline { get; init; }

    /// <summary>The most bytes that the file may have, which may be 0; null for no limit. Nothing beyond it is written.</summary>
    public long? MaxBytes { get; init; }

    /// <summary>Gets the bytes received and the reply's size, 0 when unknown. Runs on a pool thread.</summary>
    public required Action<long, long> ProgressChanged { get; init; }

    /// <summary>What went wrong, in words for the player, once a download has failed; null when the status says it all.</summary>
    public string? Reason { get; private set; }

    /// <summary>The length and the MD5 digest of what was written, once the whole answer has been.</summary>
    public (long Length, string Digest)? Written { get; private set; }

    public async Task<WebExceptionStatus> DownloadFileAsync(string url, string path, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (Deadline is { } most)
            deadline.CancelAfter(most);
        try
        {
            using var answerLimit = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
            answerLimit.CancelAfter(Timeout);
            using HttpResponseMessage reply = await Client.GetAsync(
                url,
                HttpCompletionOption.ResponseHeadersRead,
                answerLimit.Token
            );
            if (!reply.IsSuccessStatusCode)
            {
                Reason = RefusalOf(reply, url);
                return WebExceptionStatus.ProtocolError;
            }
            if (reply.Content.Headers.ContentLength is { } stated && IsTooLong(stated))
                return WebExceptionStatus.MessageLengthLimitExceeded;

            long? length = await Save(reply.Content, path, deadline.Token);
            if (length is null)
                return WebExceptionStatus.MessageLengthLimitExceeded;
            return HasLength(reply.Content.Headers, length.Value)
                ? WebExceptionStatus.Success
                : WebExceptionStatus.PipelineFailure;
        }
        catch (Exception error)
        {
            if (cancel.IsCancellationRequested)
                return WebExceptionStatus.RequestCanceled;
            (WebExceptionStatus status, Reason) = StatusOf(error);
            if (deadline.IsCancellationRequested && Deadline is { } limit)
                Reason = $"no whole answer within {limit.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s";
            return status;
        }
    }

    private static string RefusalOf(HttpResponseMessage reply, string url)
    {
        string status = $"HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}";
        if (reply.Headers.Location is not { } location)
            return status;

        string target = new Uri(new Uri(url), location).GetLeftPart(UriPartial.Path);
        return $"{status}: the server redirected to {target}, and redirects are not followed";
    }

    private static bool HasLength(HttpHeaders headers, long length) =>
        !headers.NonValidated.TryGetValues("Content-Length", out HeaderStringValues header)
        || header.ToString() is var text
            && (
                text.Length == 0
                || long.TryParse(text, CultureInfo.InvariantCulture, out long stated) && stated == length
            );

    // The reason is given where the status alone would leave the player guessing.
    private static (WebExceptionStatus, string?) StatusOf(Exception error) =>
        error switch
        {
            OperationCanceledException => (WebExceptionStatus.Timeout, null),
            HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => (
                WebExceptionStatus.NameResolutionFailure,
                null
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => (
                WebExceptionStatus.ConnectFailure,
                null
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } => (
                WebExceptionStatus.ReceiveFailure,
                null
            ),
            HttpRequestException { InnerException: AuthenticationException refused } => (
                WebExceptionStatus.TrustFailure,
                $"the server's certificate is not trusted: {refused.Message}"
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => (
                WebExceptionStatus.SecureChannelFailure,
                $"no secure connection: {error.Message}"
            ),
            HttpIOException or IOException { InnerException: System.Net.Sockets.SocketException } => (
                WebExceptionStatus.ReceiveFailure,
                null
            ),
            PathTooLongException => (WebExceptionStatus.UnknownError, "its name is too long for this file system"),
            _ => (WebExceptionStatus.UnknownError, error.Message),
        };

    private bool IsTooLong(long length) => MaxBytes is { } most && length > most;

    // Null when the file would pass its limit: the reading stops there, and the caller removes what was written.
    private async Task<long?> Save(HttpContent content, string path, CancellationToken cancel)
    {
        await using Stream source = await content.ReadAsStreamAsync(cancel);
        // Written as it comes, straight to the system: an asynchronous write would hand each block to another thread,
        // which cost a small file more than its transfer.
        // The digest is taken as the blocks go by, so that checking the file does not read it again.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        byte[] block = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            while (await source.ReadAsync(block, cancel) is > 0 and int count)
            {
                if (IsTooLong(file.Position + count))
                    return null;
                file.Write(block, 0, count);
                digest.AppendData(block, 0, count);
                ProgressChanged(file.Position, content.Headers.ContentLength ?? 0);
                await Task.Delay(Limiter.PauseAfter(count), cancel);
            }
            Written = (file.Position, Convert.ToHexString(digest.GetHashAndReset()));
            return file.Position;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }
}
