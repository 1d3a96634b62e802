using System.Collections.Frozen;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanes.Bench;

/// <summary>
/// A content server on a loopback port that answers from memory and keeps each connection open, so that what it costs
/// is the same small share of every client's time. It notes when the files below <see cref="Watched"/> were first asked
/// for and last answered.
/// </summary>
internal sealed class FileServer : IDisposable
{
    private const int MostHeadBytes = 16 * 1024;

    private static readonly byte[] NotFound = Encoding.ASCII.GetBytes(
        "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"
    );

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly FrozenDictionary<string, byte[]> answers;
    private readonly Stopwatch clock;
    private long firstAsked = long.MaxValue;
    private long lastAnswered;
    private int asked;

    /// <param name="answersAt">Gives the body of the answer to each path, from the server's address.</param>
    /// <param name="clock">The clock by which the times of the watched files are given.</param>
    public FileServer(Func<string, IReadOnlyDictionary<string, byte[]>> answersAt, string watched, Stopwatch clock)
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        answers = answersAt(Url).ToFrozenDictionary(pair => pair.Key, pair => Answer(pair.Value));
        Watched = watched;
        this.clock = clock;
        _ = Task.Run(Accept);
    }

    /// <summary>Without a closing slash.</summary>
    public string Url { get; }

    public string Watched { get; }

    /// <summary>The watched requests since the last <see cref="Forget"/>.</summary>
    public int Asked => Volatile.Read(ref asked);

    public TimeSpan FirstAsked => TimeSpan.FromTicks(Interlocked.Read(ref firstAsked));

    public TimeSpan LastAnswered => TimeSpan.FromTicks(Interlocked.Read(ref lastAnswered));

    public void Forget()
    {
        Interlocked.Exchange(ref firstAsked, long.MaxValue);
        Interlocked.Exchange(ref lastAnswered, 0);
        Interlocked.Exchange(ref asked, 0);
    }

    public void Dispose() => listener.Dispose();

    private static byte[] Answer(byte[] body) =>
        [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"), .. body];

    private async Task Accept()
    {
        try
        {
            while (true)
                _ = Serve(await listener.AcceptSocketAsync());
        }
        catch (Exception error) when (error is ObjectDisposedException or SocketException) { }
    }

    // One request after another on the connection, each a GET without a body, until the client closes it.
    private async Task Serve(Socket socket)
    {
        using (socket)
        {
            socket.NoDelay = true;
            byte[] head = new byte[MostHeadBytes];
            int held = 0;
            try
            {
                while (true)
                {
                    int end = IndexOfEnd(head.AsSpan(0, held));
                    if (end < 0)
                    {
                        int read = await socket.ReceiveAsync(head.AsMemory(held), SocketFlags.None);
                        if (read == 0 || (held += read) == head.Length)
                            return;
                        continue;
                    }

                    string target = Target(head.AsSpan(0, end));
                    bool isWatched = target.StartsWith(Watched, StringComparison.Ordinal);
                    if (isWatched)
                    {
                        Interlocked.Increment(ref asked);
                        Earliest(ref firstAsked, clock.Elapsed.Ticks);
                    }
                    await socket.SendAsync(answers.GetValueOrDefault(target, NotFound), SocketFlags.None);
                    if (isWatched)
                        Latest(ref lastAnswered, clock.Elapsed.Ticks);

                    held -= end;
                    head.AsSpan(end, held).CopyTo(head);
                }
            }
            catch (SocketException) { }
        }
    }

    // The index just past the blank line that ends a request's head, or -1.
    private static int IndexOfEnd(ReadOnlySpan<byte> bytes)
    {
        int at = bytes.IndexOf("\r\n\r\n"u8);
        return at < 0 ? -1 : at + 4;
    }

    // The path of "GET /path?query HTTP/1.1", without its query.
    private static string Target(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> line = head[..head.IndexOf("\r\n"u8)];
        ReadOnlySpan<byte> target = line[(line.IndexOf((byte)' ') + 1)..];
        target = target[..target.IndexOf((byte)' ')];
        int query = target.IndexOf((byte)'?');
        return Encoding.ASCII.GetString(query < 0 ? target : target[..query]);
    }

    private static void Earliest(ref long slot, long value)
    {
        for (long now = Interlocked.Read(ref slot); value < now; )
            now = Interlocked.CompareExchange(ref slot, value, now) is var seen && seen == now ? value : seen;
    }

    private static void Latest(ref long slot, long value)
    {
        for (long now = Interlocked.Read(ref slot); value > now; )
            now = Interlocked.CompareExchange(ref slot, value, now) is var seen && seen == now ? value : seen;
    }
}
