using System.Net.Sockets;
using NetworkLib;

namespace Engine.ThreadModule;

/// <summary>
/// The main thread's side of receiving: it hands the socket to the worker, holds what has arrived, owns the keys and
/// the heartbeat, and turns a lost connection into the command that starts a reconnect.
/// </summary>
public sealed partial class ThreadNetWorkEventMediator
    : BaseThreadEventMediator<ThreadNetWorkEvent, ThreadNetWorkEventMediator>
{
    private volatile Socket? socket;
    private volatile bool isChange;
    private volatile bool isReconnect;
    private bool isReconnecting;
    private ThreadNetWorkEvent? worker;

    /// <summary>A socket was handed over and the worker has not taken it yet.</summary>
    public bool SocketIsChange => isChange;

    /// <summary>Guards changes of the socket, its worker, its key and the two reconnect flags. Taken before any other lock.</summary>
    internal Lock ConnectionLock { get; } = new();

    private static ThreadEventMediatorManager Log => ThreadEventMediatorManager.Instance;

    public override void Register()
    {
        base.Register();
        lock (ConnectionLock)
            worker = listEvent[0];
    }

    /// <summary>Stops receiving without a reconnect. What has arrived stays queued.</summary>
    public override void Remove()
    {
        lock (ConnectionLock)
        {
            ForgetConnection();
            worker = null;
            isChange = isReconnect = isReconnecting = false;
        }
        outTimeCount = 0;
        RestartAverages();
        base.Remove();
    }

    public override bool OnUpdateCheck()
    {
        CheckReconnect();
        CheckPing();
        return true;
    }

    /// <summary>Hands a connected socket to the worker. Null counts as a lost connection.</summary>
    public void SetSocket(Socket? connected)
    {
        Log.AddLog("断线重连：重新设置Socket");
        InitEncryptInfo();
        lock (ConnectionLock)
        {
            (socket, isChange) = (connected, true);
            if (connected is null)
            {
                Disconnected();
                return;
            }
            connected.SendTimeout = Connect._sendTimeout;
            (isReconnecting, Ping) = (false, PING_MIN);
        }
    }

    /// <summary>For the worker: takes the socket that was handed over.</summary>
    public Socket? GetSocket()
    {
        lock (ConnectionLock)
        {
            isChange = false;
            Log.AddLog("断线重连：线程获取Socket");
            return socket;
        }
    }

    /// <summary>Declares the connection lost, from either thread. Further losses are ignored until it is back.</summary>
    public void Disconnected()
    {
        lock (ConnectionLock)
        {
            if (isReconnect || isReconnecting)
                return;

            Log.AddLog("断线重连：线程触发断开连接");
            ForgetConnection();
            Ping = PING_MAX;
            isReconnect = true;
        }
    }

    /// <summary>A loss that counts only while <paramref name="failed"/> is still the connection.</summary>
    internal void Disconnected(Socket failed)
    {
        lock (ConnectionLock)
        {
            if (IsCurrent(failed))
                Disconnected();
        }
    }

    internal bool IsCurrent(Socket candidate) => candidate == socket;

    /// <summary>A socket has been handed over and has not been found lost since.</summary>
    internal bool HasConnection => socket is not null && !isReconnect;

    /// <summary>A stopped worker finishes its pass, and must not take the socket that is meant for its successor.</summary>
    internal bool TryTakeSocket(ThreadNetWorkEvent asking, out Socket? handed)
    {
        lock (ConnectionLock)
        {
            bool waiting = isChange && asking == worker;
            handed = waiting ? GetSocket() : null;
            return waiting;
        }
    }

    private void CheckReconnect()
    {
        if (!isReconnect)
            return;

        lock (ConnectionLock)
        {
            Remove();
            isReconnecting = true;
        }
        Log.AddLog("断线重连：开始重连");
        CommandCenter.Instance.DispatchCommand(GameCommand.BeginConnectToServer);
    }

    private void ForgetConnection()
    {
        socket = null;
        ClearEncryptID();
        isWaitPing = CompRecvPing = false;
    }
}
