using System.Net;
using System.Net.Sockets;
using BattleManager;

namespace NetworkLib;

/// <summary>One TCP connection and the frames waiting to leave on it. Main thread only, and never reused.</summary>
public sealed class Connect
{
    public const int _sendTimeout = 1000;
    private const int _revBufSize = 16 * 1024;

    // The frame waits for the connect, so a server that never answers must not hold it for the system's two minutes. A
    // server that is there answers within a second or two, a lost first packet included.
    private const int ConnectTimeoutSeconds = 3;

    private readonly Queue<MsgPacket> sendMsgQueue = new();
    private Socket? socket;
    private eSocketStatus status;

    public bool IsConnected() => status == eSocketStatus.Connected;

    public Socket? GetSocket() => socket;

    /// <summary>The address that the connection was made to; kept after the connection is lost.</summary>
    internal IPAddress? Peer { get; private set; }

    /// <summary>Blocks while it resolves and connects. A failure is logged.</summary>
    public bool ConnectTo(string? address, int port) => ConnectTo(address, port, null);

    /// <summary>Blocks while it connects, and while it resolves the address unless <paramref name="lookup"/> has.</summary>
    internal bool ConnectTo(string? address, int port, HostLookup? lookup)
    {
        VNLog.Log("连接地址------->" + address);
        if (socket is { Connected: true })
            return true;

        if (port <= 0 || string.IsNullOrEmpty(address))
        {
            VNLog.Error("illegal ip(%s) or port(%d) : " + address);
            return false;
        }
        return (lookup ?? new HostLookup(address)).Addresses() is { } hosts
            && Open(UnheardAddresses.InOrder(address, port, hosts), port);
    }

    public void SendMsg(MsgPacket packet) => sendMsgQueue.Enqueue(packet);

    /// <summary>False when a send failed, which closes the connection.</summary>
    public bool SendAllMsg()
    {
        try
        {
            while (socket is { Connected: true } && sendMsgQueue.TryDequeue(out MsgPacket? packet))
                socket.SendFrame(packet);
            return true;
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            VNLog.Error("Send all msg Exception:" + error.Message);
            VNLog.Error(error.Source ?? "");
            VNLog.Error(error.StackTrace ?? "");
            Disconnect();
            return false;
        }
    }

    public void ClearMsgList() => sendMsgQueue.Clear();

    /// <summary>Drops the frames that have not left yet.</summary>
    public void Disconnect()
    {
        status = eSocketStatus.Disconnected;
        VNLog.Log("关闭连接");
        ClearMsgList();
        CloseSocket();
    }

    private bool Open(IPAddress[] hosts, int port)
    {
        try
        {
            status = eSocketStatus.Connecting;
            using var unanswered = new CancellationTokenSource(TimeSpan.FromSeconds(ConnectTimeoutSeconds));
            (socket, Peer) = Dialing.FirstOf(hosts, port, NewSocket, unanswered.Token).GetAwaiter().GetResult();
        }
        catch (Exception error) when (error is SocketException or ArgumentException or OperationCanceledException)
        {
            string reason =
                error is OperationCanceledException
                    ? $"no answer within {ConnectTimeoutSeconds} s {string.Join(", ", hosts.Select(host => $"{host}:{port}"))}"
                    : error.Message;
            VNLog.Error("CONNECTION_ATTEMPT_FAILED:" + reason);
            CloseSocket();
            return false;
        }

        VNLog.Log("CONNECTION_SEVER_SUCCESSFULLY!");
        status = eSocketStatus.Connected;
        return true;
    }

    private static Socket NewSocket(IPAddress host) =>
        new(host.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveBufferSize = _revBufSize,
        };

    private void CloseSocket()
    {
        socket?.HangUp();
        socket = null;
    }
}
