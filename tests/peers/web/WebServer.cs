using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Lanes.Peers;

/// <summary>An HTTP server on a loopback port. It writes its own bytes, so that it can misbehave on demand.</summary>
public class WebServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<string, Func<Request, Reply>> routes = [];
    private readonly ConcurrentQueue<Request> requests = [];

    /// <summary>A flood stops by itself here, had the client taken it all.</summary>
    public const long FloodBytes = 96L << 20;

    public const int TrickleLength = 1000;

    public static readonly TimeSpan TrickleInterval = TimeSpan.FromSeconds(2);

    public const int DribblePiece = 512;

    public static readonly TimeSpan DribbleInterval = TimeSpan.FromMilliseconds(20);

    private const int FloodBlock = 64 * 1024;

    private readonly X509Certificate2? certificate;

    private readonly Dictionary<string, (Fault Kind, int Times)> faults = [];
    private readonly ConcurrentDictionary<string, long> sent = [];
    private int connections;
    private TaskCompletionSource healed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="port">0 takes a free one.</param>
    /// <param name="selfSigned">Speak HTTPS, with a certificate that nobody vouches for.</param>
    public WebServer(int port = 0, bool selfSigned = false)
    {
        certificate = selfSigned ? SelfSigned() : null;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    /// <summary>Without a closing slash.</summary>
    public string Url => $"{(certificate is null ? "http" : "https")}://127.0.0.1:{Port}";

    /// <summary>Connections accepted so far, whether or not a request came over them.</summary>
    public int Connections => connections;

    /// <summary>All so far, oldest first.</summary>
    public Request[] Requests => [.. requests];

    /// <summary>An address that refuses connections: nothing listens on the first port.</summary>
    public static string DeadUrl => "http://127.0.0.1:1";

    /// <summary>The bytes of all answers to a path that the client took from the connection, or that fill its buffers.</summary>
    public long SentTo(string path) => sent.GetValueOrDefault(path);

    /// <summary>Answers a path, or with a closing slash everything below it. The handler runs on a pool thread.</summary>
    public void Map(string path, Func<Request, Reply> handler) => routes[path] = handler;

    public void Fail(string path, Fault fault, int times = int.MaxValue)
    {
        lock (faults)
            faults[path] = (fault, times);
    }

    /// <summary>Clears every fault, and closes the connections that were left hanging.</summary>
    public void Heal()
    {
        lock (faults)
        {
            faults.Clear();
            healed.SetResult();
            healed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public void Dispose()
    {
        listener.Dispose();
        certificate?.Dispose();
        Heal();
        GC.SuppressFinalize(this);
    }

    private static async Task<Request?> Read(Stream stream)
    {
        // Latin-1 keeps one character to a byte, which the length of the body relies on.
        using var reader = new StreamReader(stream, Encoding.Latin1, leaveOpen: true);
        if ((await reader.ReadLineAsync())?.Split(' ') is not [var method, var target, _])
            return null;

        Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
        while ((await reader.ReadLineAsync())?.Split(':', 2) is [var name, var value])
            headers[name] = value.Trim();
        char[] body = new char[int.Parse(headers.GetValueOrDefault("Content-Length", "0"))];
        if (body.Length > 0)
            await reader.ReadBlockAsync(body);
        return new Request(method, target, headers, Encoding.UTF8.GetString(Encoding.Latin1.GetBytes(body)));
    }

    private static byte[] Bytes(Reply reply, Fault fault)
    {
        string length = fault switch
        {
            Fault.Flood or Fault.Dribble => "",
            Fault.Overstate => $"Content-Length: {reply.Body.Length + (1L << 40)}\r\n",
            Fault.Trickle => $"Content-Length: {TrickleLength}\r\n",
            _ => $"Content-Length: {reply.Body.Length}\r\n",
        };
        string location = reply.Location is null ? "" : $"Location: {reply.Location}\r\n";
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {reply.Status} {(HttpStatusCode)reply.Status}\r\n{length}{location}Connection: close\r\n\r\n"
        );
        return fault switch
        {
            Fault.Silence => [],
            Fault.Trickle or Fault.Dribble => head,
            Fault.Cut or Fault.Stall => [.. head, .. reply.Body[..(reply.Body.Length / 2)]],
            Fault.Corrupt => [.. head, .. reply.Body[..^1], (byte)~reply.Body[^1]],
            _ => [.. head, .. reply.Body],
        };
    }

    private async Task Accept()
    {
        // Ends with the listener's disposal. Each connection is served on a pool thread of its own: a request that has
        // arrived whole is read without a pause, and a handler that holds its answer back must not hold the next accept.
        while (true)
        {
            TcpClient client = await listener.AcceptTcpClientAsync();
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        Interlocked.Increment(ref connections);
        using (client)
        {
            try
            {
                await using Stream stream = await Open(client);
                await Serve(stream);
            }
            catch (Exception error) when (error is IOException or AuthenticationException) { }
        }
    }

    private async Task Serve(Stream stream)
    {
        if (await Read(stream) is not { } request)
            return;

        (Fault fault, Task untilHealed) = TakeFault(request.Path);
        requests.Enqueue(request);
        if (fault is Fault.Late)
            await untilHealed;
        byte[] answer = Bytes(fault == Fault.NotFound ? Reply.NotFound : Answer(request), fault);
        await stream.WriteAsync(answer);
        sent.AddOrUpdate(request.Path, answer.Length, (_, before) => before + answer.Length);
        if (fault is Fault.Flood or Fault.Overstate)
            await Flood(stream, request.Path);
        if (fault is Fault.Trickle)
            await Trickle(stream, request.Path, untilHealed);
        if (fault is Fault.Dribble)
            await Dribble(stream, request.Path, Answer(request).Body);
        if (fault is Fault.Stall or Fault.Silence)
            await untilHealed;
    }

    private async Task<Stream> Open(TcpClient client)
    {
        if (certificate is null)
            return client.GetStream();

        var secure = new SslStream(client.GetStream());
        await secure.AuthenticateAsServerAsync(certificate);
        return secure;
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = ECDsa.Create();
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(
            DateTimeOffset.UtcNow.AddDays(-1),
            DateTimeOffset.UtcNow.AddDays(1)
        );
        // Servers need the key in a form that the platform's TLS can use.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    // Ends when the client closes the connection, when the faults are cleared, or when the stated length is sent.
    private async Task Trickle(Stream stream, string path, Task untilHealed)
    {
        for (int written = 0; written < TrickleLength; written++)
        {
            if (await Task.WhenAny(Task.Delay(TrickleInterval), untilHealed) == untilHealed)
                return;
            await stream.WriteAsync("x"u8.ToArray());
            await stream.FlushAsync();
            sent.AddOrUpdate(path, 1, (_, before) => before + 1);
        }
    }

    private async Task Dribble(Stream stream, string path, byte[] body)
    {
        for (int written = 0; written < body.Length; written += DribblePiece)
        {
            await Task.Delay(DribbleInterval);
            byte[] piece = body[written..Math.Min(written + DribblePiece, body.Length)];
            await stream.WriteAsync(piece);
            await stream.FlushAsync();
            sent.AddOrUpdate(path, piece.Length, (_, before) => before + piece.Length);
        }
    }

    // Ends when the client closes the connection, or at the bound.
    private async Task Flood(Stream stream, string path)
    {
        byte[] filler = new byte[FloodBlock];
        Array.Fill(filler, (byte)'x');
        try
        {
            for (long written = 0; written < FloodBytes; written += filler.Length)
            {
                await stream.WriteAsync(filler);
                sent.AddOrUpdate(path, filler.Length, (_, before) => before + filler.Length);
            }
        }
        catch (IOException) { }
    }

    private Reply Answer(Request request) =>
        (
            routes.GetValueOrDefault(request.Path)
            ?? routes
                .FirstOrDefault(route =>
                    route.Key.EndsWith('/') && request.Path.StartsWith(route.Key, StringComparison.Ordinal)
                )
                .Value
        )?.Invoke(request) ?? Reply.NotFound;

    private (Fault, Task) TakeFault(string path)
    {
        lock (faults)
        {
            (Fault kind, int times) = faults.GetValueOrDefault(path);
            if (times > 0)
                faults[path] = (kind, times - 1);
            return (times > 0 ? kind : Fault.None, healed.Task);
        }
    }
}
