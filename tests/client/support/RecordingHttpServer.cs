/*
 * Listens on a free port and serves each connection in a task of its own: read one request, record
 * it, let the script write the answer, close. A request is recorded before its script runs, so a
 * client that has any of its answer can already find it in Heard. An exception while serving ends
 * that connection alone. One cancellation token goes to the accept loop, the reads and the
 * scripts, and Dispose cancels it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanes.Client.Tests;

/// <summary>
/// A server that keeps every request it reads whole, its head and the body that its length names, and answers each
/// with the bytes its script writes, on a connection of its own that it closes after the answer.
/// </summary>
internal sealed class RecordingHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly Func<int, string, Func<Stream, CancellationToken, Task>> script;
    private readonly List<(string Head, byte[] Body)> heard = [];

    /// <param name="script">For the request's number (from 1) and its target, what to write.</param>
    public RecordingHttpServer(
        Func<int, string, Func<Stream, CancellationToken, Task>> script,
        string host = "127.0.0.1"
    )
    {
        this.script = script;
        listener = new(IPAddress.Parse(host), 0);
        listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public string Url => $"http://127.0.0.1:{Port}";

    public List<(string Head, byte[] Body)> Heard
    {
        get
        {
            // Copied under the lock, as serving tasks may add requests while a test goes through
            // the list.
            lock (heard)
                return [.. heard];
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
    }

    private async Task AcceptAll()
    {
        int number = 0;
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Not awaited, so a script that stays silent on one connection does not keep the next
            // from being accepted.
            _ = Task.Run(() => Serve(connection, () => Interlocked.Increment(ref number)));
        }
    }

    private async Task Serve(TcpClient connection, Func<int> next)
    {
        using (connection)
        {
            try
            {
                Stream stream = connection.GetStream();
                if (await ReadRequest(stream) is not var (head, body))
                    return;
                int number;
                // Adding and numbering under one lock keeps them in step: request number 3 is the
                // entry at index 2, even when connections overlap.
                lock (heard)
                {
                    heard.Add((head, body));
                    number = next();
                }
                // From "POST /a?b=1 HTTP/1.1" the script gets "/a?b=1", query included.
                string target = head.Split("\r\n")[0].Split(' ')[1];
                await script(number, target)(stream, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { }
        }
    }

    private async Task<(string, byte[])?> ReadRequest(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading byte by byte stops right after the blank line, which leaves the whole body in
        // the stream.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            head.Append((char)one[0]);
        }
        // Without a length header the body is empty. A body that ends early makes the exact read
        // throw, so Serve does not record that request.
        int length = 0;
        foreach (string line in head.ToString().Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = int.Parse(
                    line["Content-Length:".Length..].Trim(),
                    System.Globalization.CultureInfo.InvariantCulture
                );
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, stop.Token);
        return (head.ToString(), body);
    }
}
