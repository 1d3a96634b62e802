using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>
/// Downloads one file in the background. A failure is never thrown: it is the status that comes back, with its
/// <see cref="Reason"/>.
/// </summary>
internal sealed class WebClientEx
{
    private const int BlockSize = 16 * 1024;

    /// <summary>The most of a server's reason phrase that a failure tells.</summary>
    private const int ShownPhraseLength = 100;

    /// <summary>The most of a redirect's address that a failure tells: its path may be long, and names the file.</summary>
    private const int ShownAddressLength = 200;

    private const string LengthNotStated = "the answer's length is not the one that the server stated";

    // Redirects are not followed: the file server's address was checked, a hop could lead anywhere.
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

    /// <summary>A "not found" writes an empty file and succeeds, for a file whose absence is itself an answer.</summary>
    public bool MissingIsEmpty { get; init; }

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
        bool isLengthStated = false;
        try
        {
            using var answerLimit = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token);
            answerLimit.CancelAfter(Timeout);
            using HttpResponseMessage reply = await Client.GetAsync(
                url,
                HttpCompletionOption.ResponseHeadersRead,
                answerLimit.Token
            );
            if (MissingIsEmpty && reply.StatusCode == HttpStatusCode.NotFound)
            {
                await Save(new ByteArrayContent([]), path, deadline.Token);
                return WebExceptionStatus.Success;
            }
            // No download asks for a range, so a part is refused as an error is: one of a file whose digest is not
            // listed, as the file list's, would otherwise be taken as the whole.
            if (!reply.IsSuccessStatusCode || reply.StatusCode == HttpStatusCode.PartialContent)
            {
                Reason = RefusalOf(reply, url);
                return WebExceptionStatus.ProtocolError;
            }
            // Unpacking takes the stated length out of the headers. A body that is not chunked ends at its stated
            // length or at the close, and a close ends it without a failure, so one that ends early had a length.
            isLengthStated = reply.Headers.TransferEncodingChunked != true;
            long? length =
                reply.Content.Headers.ContentLength is { } stated && IsTooLong(stated)
                    ? null
                    : await Save(reply.Content, path, deadline.Token);
            if (length is null)
            {
                Reason = $"the answer passed its limit of {MaxBytes} bytes";
                return WebExceptionStatus.MessageLengthLimitExceeded;
            }
            if (!HasLength(reply.Content.Headers, length.Value))
            {
                Reason = LengthNotStated;
                return WebExceptionStatus.PipelineFailure;
            }
            return WebExceptionStatus.Success;
        }
        catch (Exception error)
        {
            if (cancel.IsCancellationRequested)
                return WebExceptionStatus.RequestCanceled;
            // The server closed the answer before the length that it stated: the file is not whole, a failure of the
            // file that counts towards the player's question, where a broken connection does not.
            if (isLengthStated && IsClosedEarly(error))
            {
                Reason = LengthNotStated;
                return WebExceptionStatus.PipelineFailure;
            }
            (WebExceptionStatus status, Reason) = StatusOf(error);
            if (deadline.IsCancellationRequested && Deadline is { } limit)
                Reason = $"no whole answer within {limit.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s";
            return status;
        }
    }

    private static string RefusalOf(HttpResponseMessage reply, string url)
    {
        string status = $"HTTP {(int)reply.StatusCode} {Phrase(reply.ReasonPhrase)}";
        if (reply.Headers.Location is not { } location)
            return status;

        string target = Cut(new Uri(new Uri(url), location).GetLeftPart(UriPartial.Path), ShownAddressLength);
        return $"{status}: the server redirected to {target}, and redirects are not followed";
    }

    // The server's own words go into the question that the player answers. A status line may carry tens of kilobytes
    // of them, which would spill over the question and its buttons, and control characters show as boxes: each run of
    // them and of spaces is told as one space.
    private static string Phrase(string? phrase)
    {
        var plain = new StringBuilder();
        foreach (char letter in phrase ?? "")
        {
            bool blank = char.IsControl(letter) || letter == ' ';
            if (!blank)
                plain.Append(letter);
            else if (plain.Length > 0 && plain[^1] != ' ')
                plain.Append(' ');
        }
        return Cut(plain.ToString(), ShownPhraseLength);
    }

    // At most the given characters, and "…" where it was cut, which never splits a surrogate pair.
    private static string Cut(string text, int most)
    {
        if (text.Length <= most)
            return text.TrimEnd();
        int cut = char.IsHighSurrogate(text[most - 1]) ? most - 1 : most;
        return text[..cut].TrimEnd() + "…";
    }

    private static bool IsClosedEarly(Exception error) =>
        error is HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded } && SocketErrorOf(error) is null;

    private static bool HasLength(HttpHeaders headers, long length) =>
        !headers.NonValidated.TryGetValues("Content-Length", out HeaderStringValues header)
        || header.ToString() is var text
            && (
                text.Length == 0
                || long.TryParse(text, CultureInfo.InvariantCulture, out long stated) && stated == length
            );

    // In words for the player, with the system's own where it has some: the status alone would leave them guessing.
    private (WebExceptionStatus, string) StatusOf(Exception error) =>
        error switch
        {
            OperationCanceledException => (
                WebExceptionStatus.Timeout,
                $"no answer within {(Timeout / 1000.0).ToString("0.#", CultureInfo.InvariantCulture)} s"
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => (
                WebExceptionStatus.NameResolutionFailure,
                $"the server's name is not known: {SystemText(error)}"
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => (
                WebExceptionStatus.ConnectFailure,
                $"no connection: {SystemText(error)}"
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded }
            or HttpIOException { HttpRequestError: HttpRequestError.ResponseEnded } => (
                WebExceptionStatus.ReceiveFailure,
                "the connection closed before the whole answer arrived"
            ),
            // Only what the certificate check itself refused is named as the certificate: a server that does not speak
            // the secure protocol fails the handshake too.
            _ when UntrustedCertificateException.Among(error) is { } untrusted => (
                WebExceptionStatus.TrustFailure,
                untrusted.Message
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => (
                WebExceptionStatus.SecureChannelFailure,
                $"no secure connection: {(error.InnerException ?? error).Message.TrimEnd('.')}"
            ),
            HttpRequestException { HttpRequestError: HttpRequestError.InvalidResponse }
            or HttpIOException { HttpRequestError: HttpRequestError.InvalidResponse } => (
                WebExceptionStatus.ServerProtocolViolation,
                "the server's answer is not valid HTTP"
            ),
            IOException when SocketErrorOf(error) is { } socket => (
                WebExceptionStatus.ReceiveFailure,
                $"the connection broke: {socket.Message}"
            ),
            HttpIOException => (WebExceptionStatus.ReceiveFailure, "the connection broke"),
            PathTooLongException => (WebExceptionStatus.UnknownError, "its name is too long for this file system"),
            // The question that tells the reason ends it with its own full stop.
            _ => (WebExceptionStatus.UnknownError, error.Message.TrimEnd('.')),
        };

    // The socket's reason ("Connection refused"), without the address that the framework adds to it.
    private static string SystemText(Exception error) =>
        SocketErrorOf(error)?.Message ?? (error.InnerException ?? error).Message.TrimEnd('.');

    private static SocketException? SocketErrorOf(Exception error)
    {
        for (Exception? cause = error; cause is not null; cause = cause.InnerException)
        {
            if (cause is SocketException socket)
                return socket;
        }
        return null;
    }

    private bool IsTooLong(long length) => MaxBytes is { } most && length > most;

    // Null when the file would pass its limit: the reading stops there, and the caller removes what was written.
    private async Task<long?> Save(HttpContent content, string path, CancellationToken cancel)
    {
        await using Stream source = await content.ReadAsStreamAsync(cancel);
        // Written as it comes, straight to the system: an asynchronous write would hand each block to another thread,
        // which cost a small file more than its transfer.
        // The digest is taken as the blocks go by, so that checking the file does not read it again.
        // A file of its own: whatever stands at the name, a link or a second name of a file elsewhere, is removed, never
        // written through.
        File.Delete(path);
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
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
