using System.Net.Sockets;

namespace NetworkLib;

/// <summary>A server's address and the current connection to it; each attempt makes a new connection.</summary>
public sealed class Network(string? ip, int port)
{
    private Connect? conn;
    private HostLookup? lookup;

    /// <summary>
    /// Whether the stored address is still being looked up, beside the frame; asking starts a lookup when there is none.
    /// The next connect takes its answer, and one that comes before the answer waits for it.
    /// </summary>
    public bool IsLookingUp()
    {
        if (port <= 0 || string.IsNullOrEmpty(ip))
            return false;
        lookup ??= new HostLookup(ip);
        return !lookup.IsDone;
    }

    /// <summary>Uses the stored address, unless both halves of a new one are given.</summary>
    public bool Connect(string? ipNew = null, int portNew = 0)
    {
        if (portNew != 0 && !string.IsNullOrEmpty(ipNew))
            (ip, port, lookup) = (ipNew, portNew, null);

        conn = new Connect();
        // Each connect looks the name up anew: a server may move between two attempts.
        HostLookup? found = lookup;
        lookup = null;
        return conn.ConnectTo(ip, port, found);
    }

    public bool Reconnect(string? ipNew = null, int portNew = 0)
    {
        Disconnect();
        return Connect(ipNew, portNew);
    }

    /// <summary>Queues a frame that is already scrambled, and gives its length.</summary>
    public int SendMsg(MsgPacket packet)
    {
        conn?.SendMsg(packet);
        return packet.Size;
    }

    /// <inheritdoc cref="NetworkLib.Connect.SendAllMsg"/>
    public bool SendAllMsg() => conn?.SendAllMsg() ?? true;

    public void Disconnect() => conn?.Disconnect();

    public bool IsConnected() => conn?.IsConnected() ?? false;

    public Socket? GetSocket() => conn?.GetSocket();

    /// <summary>The connection was lost before the server said anything: the next connect tries its address last.</summary>
    internal void LostUnheard()
    {
        if (ip is not null && conn?.Peer is { } address)
            UnheardAddresses.LostUnheard(ip, port, address);
    }

    /// <summary>The server has said something on the connection.</summary>
    internal void Heard()
    {
        if (ip is not null && conn?.Peer is { } address)
            UnheardAddresses.Heard(ip, port, address);
    }
}
