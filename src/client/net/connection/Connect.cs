using System.Net;
using System.Net.Sockets;
using BattleManager;

namespace NetworkLib;

/// <summary>One TCP connection and the frames waiting to leave on it. Main thread only, and never reused.</summary>
public sealed class Connect
{
    public const int _sendTimeout = 1000;
    private const int _revBufSize = 16 * 1024;

    private readonly Queue<MsgPacket> sendMsgQueue = new();
    private Socket? socket;
    private eSocketStatus status;

    public bool IsConnected() => status == eSocketStatus.Connected;

    public Socket? GetSocket() => socket;

    /// <summary>Blocks while it resolves and connects. A failure is logged.</summary>
    public bool ConnectTo(string? address, int port)
    {
        VNLog.Log("连接地址------->" + address);
        if (socket is { Connected: true })
            return true;

        if (port <= 0 || string.IsNullOrEmpty(address))
        {
            VNLog.Error("illegal ip(%s) or port(%d) : " + address);
            return false;
        }
        return Resolve(address) is { } host && Open(host, port);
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

    private static IPAddress? Resolve(string address)
    {
        try
        {
            return HostName.Resolve(address);
        }
        catch (Exception error) when (error is SocketException or ArgumentException)
        {
            VNLog.Error("IPAddress fail : " + error.Message);
            return null;
        }
    }

    private bool Open(IPAddress host, int port)
    {
        try
        {
            status = eSocketStatus.Connecting;
            socket = new Socket(host.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.NoDelay = true;
            socket.ReceiveBufferSize = _revBufSize;
            socket.Connect(host, port);
        }
        catch (Exception error) when (error is SocketException or ArgumentException)
        {
            VNLog.Error("CONNECTION_ATTEMPT_FAILED:" + error.Message);
            CloseSocket();
            return false;
        }

        VNLog.Log("CONNECTION_SEVER_SUCCESSFULLY!");
        status = eSocketStatus.Connected;
        return true;
    }

    private void CloseSocket()
    {
        socket?.HangUp();
        socket = null;
    }
}
