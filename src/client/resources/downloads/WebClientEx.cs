using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Engine.ThreadModule;

/// <summary>Downloads one file in the background. A failure is never thrown: it is the status that comes back.</summary>
internal sealed class WebClientEx
{
    private const int BlockSize = 16 * 1024;

    private static readonly HttpClient Client = new(
        new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All }
    )
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Milliseconds that the server has to begin its answer.</summary>
    public required int Timeout { get; init; }

    public required RateLimiter Limiter { get; init; }

    /// <summary>The most bytes that the file may have, which may be 0; null for no limit. Nothing beyond it is written.</summary>
    public long? MaxBytes { get; init; }

    /// <summary>Gets the bytes received and the reply's size, 0 when unknown. Runs on a pool thread.</summary>
    public required Action<long, long> ProgressChanged { get; init; }

    /// <summary>The length and the MD5 digest of what was written, once the whole answer has been.</summary>
    public (long Length, string Digest)? Written { get; private set; }

    public async Task<WebExceptionStatus> DownloadFileAsync(string url, string path, CancellationToken cancel)
    {
        try
        {
            using var answerLimit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            answerLimit.CancelAfter(Timeout);
            using HttpResponseMessage reply = await Client.GetAsync(
                url,
                HttpCompletionOption.ResponseHeadersRead,
                answerLimit.Token
            );
            if (!reply.IsSuccessStatusCode)
                return WebExceptionStatus.ProtocolError;
            if (reply.Content.Headers.ContentLength is { } stated && IsTooLong(stated))
                return WebExceptionStatus.MessageLengthLimitExceeded;

            long? length = await Save(reply.Content, path, cancel);
            if (length is null)
                return WebExceptionStatus.MessageLengthLimitExceeded;
            return HasLength(reply.Content.Headers, length.Value)
                ? WebExceptionStatus.Success
                : WebExceptionStatus.PipelineFailure;
        }
        catch (Exception error)
        {
            return cancel.IsCancellationRequested ? WebExceptionStatus.RequestCanceled : StatusOf(error);
        }
    }

    private static bool HasLength(HttpHeaders headers, long length) =>
        !headers.NonValidated.TryGetValues("Content-Length", out HeaderStringValues header)
        || header.ToString() is var text
            && (
                text.Length == 0
                || long.TryParse(text, CultureInfo.InvariantCulture, out long stated) && stated == length
            );

    private static WebExceptionStatus StatusOf(Exception error) =>
        error switch
        {
            OperationCanceledException => WebExceptionStatus.Timeout,
            HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } =>
                WebExceptionStatus.NameResolutionFailure,
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } =>
                WebExceptionStatus.ConnectFailure,
            HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } =>
                WebExceptionStatus.ReceiveFailure,
            HttpIOException or IOException { InnerException: System.Net.Sockets.SocketException } =>
                WebExceptionStatus.ReceiveFailure,
            _ => WebExceptionStatus.UnknownError,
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
