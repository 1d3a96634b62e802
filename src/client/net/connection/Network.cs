using System.Net.Sockets;

namespace NetworkLib;

/// <summary>A server's address and the current connection to it; each attempt makes a new connection.</summary>
public sealed class Network(string? ip, int port)
{
    private Connect? conn;

    /// <summary>Uses the stored address, unless both halves of a new one are given.</summary>
    public bool Connect(string? ipNew = null, int portNew = 0)
    {
        if (portNew != 0 && !string.IsNullOrEmpty(ipNew))
            (ip, port) = (ipNew, portNew);

        conn = new Connect();
        return conn.ConnectTo(ip, port);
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
}
