using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanes.Client.Tests;

/// <summary>
/// A server that writes, for each request it reads, exactly the bytes that its script gives: answers that are cut,
/// doubled, endless or never sent, which a well-behaved server library could not be made to write.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<int, string, Func<Stream, CancellationToken, Task>> script;
    private int requests;

    /// <param name="script">For the request's number (from 1) and its first line, what to write.</param>
    public ScriptedHttpServer(Func<int, string, Func<Stream, CancellationToken, Task>> script)
    {
        this.script = script;
        listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public int Requests => Volatile.Read(ref requests);

    public static Func<Stream, CancellationToken, Task> Write(string bytes) =>
        (stream, token) => stream.WriteAsync(Encoding.UTF8.GetBytes(bytes), token).AsTask();

    public static string Answer(string body, string status = "200 OK", string headers = "") =>
        $"HTTP/1.1 {status}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{headers}\r\n{body}";

    /// <summary>Writes the bytes and closes the connection, whatever they promised.</summary>
    public static Func<Stream, CancellationToken, Task> Cut(string bytes) =>
        async (stream, token) =>
        {
            await Write(bytes)(stream, token);
            stream.Close();
        };

    /// <summary>Writes nothing and keeps the connection open until the server stops.</summary>
    public static Func<Stream, CancellationToken, Task> Silence => (_, token) => Task.Delay(Timeout.Infinite, token);

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
    }

    private async Task AcceptAll()
    {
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
            _ = Task.Run(() => Serve(connection));
        }
    }

    // Keeps the connection for further requests, as a server that allows them does, until its script closes it.
    private async Task Serve(TcpClient connection)
    {
        using (connection)
        {
            try
            {
                Stream stream = connection.GetStream();
                while (await ReadHead(stream) is { } firstLine)
                {
                    int number = Interlocked.Increment(ref requests);
                    await script(number, firstLine)(stream, stop.Token);
                    await stream.FlushAsync(stop.Token);
                }
            }
            catch (Exception) { }
        }
    }

    private async Task<string?> ReadHead(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            head.Append((char)one[0]);
        }
        return head.ToString().Split("\r\n")[0];
    }
}
