using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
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

    private const int FloodBlock = 64 * 1024;

    private readonly Dictionary<string, (Fault Kind, int Times)> faults = [];
    private readonly ConcurrentDictionary<string, long> sent = [];
    private TaskCompletionSource healed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="port">0 takes a free one.</param>
    public WebServer(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    /// <summary>Without a closing slash.</summary>
    public string Url => $"http://127.0.0.1:{Port}";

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
            Fault.Flood => "",
            Fault.Overstate => $"Content-Length: {reply.Body.Length + (1L << 40)}\r\n",
            _ => $"Content-Length: {reply.Body.Length}\r\n",
        };
        byte[] head = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {reply.Status} {(HttpStatusCode)reply.Status}\r\n{length}Connection: close\r\n\r\n"
        );
        return fault switch
        {
            Fault.Silence => [],
            Fault.Cut or Fault.Stall => [.. head, .. reply.Body[..(reply.Body.Length / 2)]],
            Fault.Corrupt => [.. head, .. reply.Body[..^1], (byte)~reply.Body[^1]],
            _ => [.. head, .. reply.Body],
        };
    }

    private async Task Accept()
    {
        // Ends with the listener's disposal.
        while (true)
            _ = Serve(await listener.AcceptTcpClientAsync());
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            if (await Read(client.GetStream()) is not { } request)
                return;

            (Fault fault, Task untilHealed) = TakeFault(request.Path);
            requests.Enqueue(request);
            byte[] answer = Bytes(fault == Fault.NotFound ? Reply.NotFound : Answer(request), fault);
            await client.GetStream().WriteAsync(answer);
            sent.AddOrUpdate(request.Path, answer.Length, (_, before) => before + answer.Length);
            if (fault is Fault.Flood or Fault.Overstate)
                await Flood(client.GetStream(), request.Path);
            if (fault is Fault.Stall or Fault.Silence)
                await untilHealed;
        }
    }

    // Ends when the client closes the connection, or at the bound.
    private async Task Flood(NetworkStream stream, string path)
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
