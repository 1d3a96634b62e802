using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.ThreadModule;

namespace Lanes.Client.Tests;

/// <summary>
/// Answers that break HTTP itself, from a server that writes its bytes by hand: each fails the download with its reason
/// in words, so that what arrived is discarded and the file is asked for again.
/// </summary>
public sealed class ConnectionFaultTests : IDisposable
{
    private const string Body = "12345";

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly TempFolder folder = new();
    private byte[] answer = [];

    public ConnectionFaultTests()
    {
        listener.Start();
        _ = Serve();
    }

    public static TheoryData<string, WebExceptionStatus, string> Answers =>
        new()
        {
            {
                $"HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\n{Body}",
                WebExceptionStatus.MessageLengthLimitExceeded,
                "passed its limit of 5 bytes"
            },
            {
                $"HTTP/1.1 200 OK\r\nContent-Length: 5\r\nContent-Length: 3\r\n\r\n{Body}",
                WebExceptionStatus.PipelineFailure,
                "not the one that the server stated"
            },
            // Closed by the server before the length that it stated: a file that did not arrive whole, which counts
            // as a failure of the file, where a broken connection would not.
            {
                "HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\n123",
                WebExceptionStatus.PipelineFailure,
                "not the one that the server stated"
            },
            // The same from a server that packs its answer, whose stated length the unpacking takes out of the headers.
            { "cut gzip", WebExceptionStatus.PipelineFailure, "not the one that the server stated" },
            { $"NONSENSE \x01\r\n\r\n{Body}", WebExceptionStatus.ServerProtocolViolation, "not valid HTTP" },
            {
                $"HTTP/1.1 200 OK\r\nX-Filler: {new string('a', 1 << 20)}\r\nContent-Length: 5\r\n\r\n{Body}",
                WebExceptionStatus.UnknownError,
                "headers length exceeded"
            },
            {
                $"HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\nffffffffffff\r\n{Body}",
                WebExceptionStatus.ReceiveFailure,
                "closed before the whole answer"
            },
            {
                $"HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n{new string('f', 24)}\r\n{Body}",
                WebExceptionStatus.ServerProtocolViolation,
                "not valid HTTP"
            },
            {
                "HTTP/1.1 302 Found\r\nLocation: https://elsewhere.invalid/f.bin\r\nContent-Length: 0\r\n\r\n",
                WebExceptionStatus.ProtocolError,
                "redirected to https://elsewhere.invalid/f.bin, and redirects are not followed"
            },
            { "gzip", WebExceptionStatus.MessageLengthLimitExceeded, "passed its limit of 5 bytes" },
            // No download asks for a range: a part is not the file, and a file without a listed digest, as the list
            // itself, would be taken as the whole of it. After a switch of protocol the connection is no body.
            {
                $"HTTP/1.1 206 Partial Content\r\nContent-Range: bytes 0-4/10\r\nContent-Length: 5\r\n\r\n{Body}",
                WebExceptionStatus.ProtocolError,
                "HTTP 206 Partial Content"
            },
            {
                $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: x\r\nConnection: upgrade\r\n\r\n{Body}",
                WebExceptionStatus.ProtocolError,
                "HTTP 101 Switching Protocols"
            },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task AnAnswerThatBreaksHttpFailsTheDownload(string served, WebExceptionStatus status, string reason)
    {
        answer = served switch
        {
            "gzip" => Inflating(),
            "cut gzip" => CutPacked(),
            _ => Encoding.Latin1.GetBytes(served),
        };

        (WebExceptionStatus given, string? told) = await Download(maxBytes: Body.Length);

        Assert.Equal(status, given);
        Assert.Contains(reason, told);
        // The question that tells it puts its own full stop after the reason.
        Assert.DoesNotMatch(@"\.$", told);
    }

    // A file server's address left empty in a release's settings makes every file's address a bare name.
    [Fact]
    public async Task AnAddressThatIsNoWholeOneFailsWithAReasonWithoutAStopOfItsOwn()
    {
        (WebExceptionStatus given, string? told) = await Download(url: "f.bin");

        Assert.Equal(WebExceptionStatus.UnknownError, given);
        Assert.Contains("BaseAddress must be set", told);
        Assert.DoesNotMatch(@"\.$", told);
    }

    // What the server says goes into the question that the player answers: a status line may carry tens of kilobytes
    // of phrase, and a redirect's address may be as long, which would spill over the question's buttons, and control
    // characters show as boxes.
    [Theory]
    [InlineData(
        "503 Down\u0001for\u001b[31m\t\u000b\u000b now\u007f {0}",
        "",
        "HTTP 503 Down for [31m now WWW",
        "W…",
        100,
        120
    )]
    [InlineData(
        "302 Found",
        "Location: https://elsewhere.invalid/{0}\r\n",
        "HTTP 302 Found: the server redirected to https://elsewhere.invalid/WWW",
        "W…, and redirects are not followed",
        200,
        300
    )]
    public async Task WhatAServerSaysIsToldShortAndWithoutControlCharacters(
        string status,
        string header,
        string start,
        string end,
        int least,
        int most
    )
    {
        string words = new('W', 60_000);
        answer = Encoding.Latin1.GetBytes(
            $"HTTP/1.1 {string.Format(status, words)}\r\n{string.Format(header, words)}Content-Length: 0\r\n\r\n"
        );

        (WebExceptionStatus given, string? told) = await Download();

        Assert.Equal(WebExceptionStatus.ProtocolError, given);
        Assert.StartsWith(start, told);
        Assert.EndsWith(end, told);
        Assert.InRange(told!.Length, least, most);
    }

    // One download of f.bin from the server above: what the client gave back, and the reason it tells.
    private async Task<(WebExceptionStatus, string?)> Download(long? maxBytes = null, string? url = null)
    {
        var client = new WebClientEx
        {
            Timeout = 10_000,
            Limiter = new RateLimiter(TimeProvider.System),
            MaxBytes = maxBytes,
            ProgressChanged = (_, _) => { },
        };
        url ??= $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/f.bin";
        WebExceptionStatus status = await client.DownloadFileAsync(url, folder.PathOf("f.bin"), CancellationToken.None);
        return (status, client.Reason);
    }

    // A few hundred kilobytes that unpack to a gigabyte.
    private static byte[] Inflating()
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(new byte[64 << 20]);
        byte[] member = packed.ToArray();
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {member.Length * 16}\r\n\r\n"
        );
        return [.. head, .. Enumerable.Repeat(member, 16).SelectMany(bytes => bytes)];
    }

    // The body packed whole, its whole length stated, and only its first half sent.
    private static byte[] CutPacked()
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.ASCII.GetBytes(Body));
        byte[] member = packed.ToArray();
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {member.Length}\r\n\r\n"
        );
        return [.. head, .. member[..(member.Length / 2)]];
    }

    private async Task Serve()
    {
        while (true)
        {
            TcpClient peer;
            try
            {
                peer = await listener.AcceptTcpClientAsync();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(peer));
        }
    }

    // Reads the request's head, answers, and closes.
    private async Task Answer(TcpClient peer)
    {
        using (peer)
        {
            try
            {
                NetworkStream stream = peer.GetStream();
                var head = new StringBuilder();
                var block = new byte[4096];
                while (!head.ToString().Contains("\r\n\r\n") && await stream.ReadAsync(block) is > 0 and int count)
                    head.Append(Encoding.Latin1.GetString(block, 0, count));
                await stream.WriteAsync(answer);
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        folder.Dispose();
    }
}
