using System.Net;
using System.Net.Sockets;

namespace NetworkLib;

/// <summary>A server's address and the current connection to it; each attempt makes a new connection.</summary>
public sealed class Network(string? ip, int port)
{
    private Connect? conn;
    private HostLookup? lookup;

    // The address of the server that has spoken on a connection: what the player has there, a login, a seat or a
    // battle, is held by that server alone, and the name's other addresses may be other servers, which know nothing of
    // it. Every connect after it goes there, until a new address is given, or until it takes no connection while the
    // name no longer gives it: the server has moved, and is looked for where the name now points.
    private IPAddress? server;

    // Whether the last connect to the server's address failed, so that the next asks the name whether it still gives it.
    private bool isServerInDoubt;

    /// <summary>
    /// Whether the stored address is still being looked up, beside the frame; asking starts a lookup when there is none.
    /// The next connect takes its answer, and one that comes before the answer waits for it.
    /// </summary>
    public bool IsLookingUp()
    {
        if ((server is not null && !isServerInDoubt) || port <= 0 || string.IsNullOrEmpty(ip))
            return false;
        lookup ??= new HostLookup(ip);
        return !lookup.IsDone;
    }

    /// <summary>
    /// Uses the stored address, unless both halves of a new one are given: the server that has spoken on a connection,
    /// or else whichever of the name's addresses takes the connection.
    /// </summary>
    public bool Connect(string? ipNew = null, int portNew = 0)
    {
        if (portNew != 0 && !string.IsNullOrEmpty(ipNew))
            (ip, port, lookup, server) = (ipNew, portNew, null, null);

        conn = new Connect();
        // Until a server has spoken, each connect looks the name up anew: its addresses may change between two attempts.
        HostLookup? found = lookup;
        lookup = null;
        if (server is { } heard && (found is null || !HasMoved(heard, found)))
            found = new HostLookup(heard);
        else
            server = null;

        bool isConnected = conn.ConnectTo(ip, port, found);
        isServerInDoubt = server is not null && !isConnected;
        return isConnected;
    }

    /// <summary>
    /// Whether the name's answer no longer gives the server's address. A name that has no answer says nothing of it.
    /// </summary>
    private static bool HasMoved(IPAddress heard, HostLookup found) =>
        found.Addresses() is { } addresses && !addresses.Contains(heard);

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

    /// <summary>The server has said something on the connection: the connects that follow go to it.</summary>
    internal void Heard()
    {
        if (ip is null || conn?.Peer is not { } address)
            return;
        server = address;
        UnheardAddresses.Heard(ip, port, address);
    }
}
