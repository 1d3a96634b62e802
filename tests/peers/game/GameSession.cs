using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Lanes.Peers;

/// <summary>One client's connection to the <see cref="GameServer"/>. Any thread may send.</summary>
public sealed class GameSession
{
    private const byte KeyFieldTag = 0x08;

    private readonly NetworkStream stream;
    private readonly Lock sending = new();
    private readonly TaskCompletionSource ended = new();

    internal GameSession(Socket socket, int keyId, Wire wire)
    {
        socket.NoDelay = true;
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

    /// <summary>What is sent to a client that has gone is lost, as on a real line.</summary>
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

    public void Drop() => stream.Dispose();

    internal void Serve(Action<GameSession, GameMessage> route)
    {
        try
        {
            while (true)
                route(this, Wire.Read(stream));
        }
        catch (Exception error) when (error is IOException or ObjectDisposedException or InvalidDataException)
        {
            // A bad frame ends the connection, as on a real server, rather than the process that hosts it.
            Drop();
            ended.SetResult();
        }
    }
}
