using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;

namespace Lanes.Peers;

/// <summary>One client's connection to the <see cref="GameServer"/>. Any thread may send.</summary>
public sealed class GameSession
{
    private const byte KeyFieldTag = 0x08;

    // How long a dropped line is read for the client's own close, at most.
    private static readonly TimeSpan Lingering = TimeSpan.FromSeconds(10);

    private readonly Socket socket;
    private readonly NetworkStream stream;
    private readonly Lock sending = new();
    private readonly TaskCompletionSource ended = new();
    private int dropped;

    internal GameSession(Socket socket, int keyId, Wire wire)
    {
        socket.NoDelay = true;
        this.socket = socket;
        stream = new NetworkStream(socket, ownsSocket: true);
        (KeyId, Wire) = (keyId, wire);
    }

    /// <summary>The row of the key sheet that this connection uses.</summary>
    public int KeyId { get; }

    public Wire Wire { get; }

    /// <summary>The messages that no handler took, unscrambled.</summary>
    public ConcurrentQueue<GameMessage> Inbox { get; } = [];

    /// <summary>Completes when either side has closed the connection.</summary>
    public Task Ended => ended.Task;

    public void SendKey() => Send(Wire.KeyMessage, [KeyFieldTag, (byte)KeyId]);

    public void Send(int id, byte[] body) => SendRaw(Wire.Frame(id, body));

    /// <summary>What is sent to a client that has gone, or after the drop, is lost, as on a real line.</summary>
    public void SendRaw(ReadOnlySpan<byte> bytes)
    {
        try
        {
            lock (sending)
                stream.Write(bytes);
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException)
        {
            Drop();
        }
    }

    /// <summary>
    /// Closes the line as a server does: what was written before still reaches the client, and then the end of the
    /// line. Nothing that the client sends after it is heard.
    /// </summary>
    public void Drop()
    {
        if (Interlocked.Exchange(ref dropped, 1) != 0)
            return;
        try
        {
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // The line is down already.
        }
        ended.TrySetResult();
    }

    internal void Serve(Action<GameSession, GameMessage> route)
    {
        try
        {
            while (true)
            {
                GameMessage message = Wire.Read(stream);
                if (Volatile.Read(ref dropped) != 0)
                    break;
                route(this, message);
            }
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException or InvalidDataException)
        {
            // A bad frame ends the connection, as on a real server, rather than the process that hosts it.
        }
        Drop();
        Close();
    }

    // A socket that is closed with bytes unread, or that bytes reach after its close, resets the line, and the reset
    // throws away what the client has yet to receive of it: a client that reads slowly and sends a heartbeat meanwhile
    // would lose the server's last words. So the line is read to the client's own close first, as a server lingers.
    private void Close()
    {
        var unheard = new byte[4096];
        var lingering = Stopwatch.StartNew();
        try
        {
            socket.ReceiveTimeout = (int)Lingering.TotalMilliseconds;
            while (lingering.Elapsed < Lingering && socket.Receive(unheard) > 0) { }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // The client has reset the line, or has not closed it in time.
        }
        stream.Dispose();
    }
}
