using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lanes.Peers;

/// <summary>
/// A game server on a loopback port. It names a new key to each connection and answers heartbeats; anything more,
/// such as a login or a battle, is added with <see cref="Handle"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    private const int StaticKeyRow = 1;

    private readonly IReadOnlyDictionary<int, byte[]> keys;
    private readonly ConcurrentDictionary<int, Action<GameSession, byte[]>> handlers = [];
    private readonly ConcurrentQueue<GameSession> sessions = [];
    private readonly BlockingCollection<GameSession> arrivals = [];
    private IPEndPoint address;
    private Socket listener;
    private Thread? acceptor;

    /// <param name="keys">The rows of the key sheet, numbered from 1 without gaps.</param>
    /// <param name="port">0 takes a free one.</param>
    public GameServer(IReadOnlyDictionary<int, byte[]> keys, IPAddress? host = null, int port = 0)
    {
        this.keys = keys;
        listener = Reserve(new IPEndPoint(host ?? IPAddress.Loopback, port));
        address = (IPEndPoint)listener.LocalEndPoint!;
        Start();
    }

    public string Host => address.Address.ToString();

    public int Port => address.Port;

    /// <summary>Connections accepted so far.</summary>
    public int Connections => sessions.Count;

    public bool SendsKey { get; set; } = true;

    /// <summary>When off, heartbeats go to the session's inbox.</summary>
    public bool AnswersHeartbeats { get; set; } = true;

    /// <summary>The handler runs on the session's own thread, one message after another.</summary>
    public void Handle(int id, Action<GameSession, byte[]> handler) => handlers[id] = handler;

    /// <summary>Waits for the next connection that has not been given out yet.</summary>
    public GameSession Accept() =>
        arrivals.TryTake(out GameSession? session, TimeSpan.FromMinutes(1))
            ? session
            : throw new TimeoutException("No client connected.");

    /// <summary>Drops every client and refuses new ones, keeping the port for <see cref="Start"/>.</summary>
    public void Kill()
    {
        Dispose();
        listener = Reserve(address);
    }

    /// <summary>Drops every client and takes new ones at another address on the same port, as a server that has moved.</summary>
    public void MoveTo(IPAddress host)
    {
        Dispose();
        address = new IPEndPoint(host, address.Port);
        listener = Reserve(address);
        Start();
    }

    public void Start()
    {
        listener.Listen();
        acceptor = RunInBackground(AcceptClients);
    }

    public void Dispose()
    {
        listener.Dispose();
        acceptor?.Join();
        foreach (GameSession session in sessions)
            session.Drop();
    }

    private static Socket Reserve(IPEndPoint at)
    {
        var socket = new Socket(at.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(at);
        return socket;
    }

    private static Thread RunInBackground(ThreadStart work)
    {
        var thread = new Thread(work) { IsBackground = true, Name = nameof(GameServer) };
        thread.Start();
        return thread;
    }

    private void AcceptClients()
    {
        try
        {
            while (true)
                Welcome(listener.Accept());
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // The listener was closed.
        }
    }

    private void Welcome(Socket client)
    {
        int keyId = StaticKeyRow + 1 + sessions.Count % (keys.Count - 1);
        var session = new GameSession(client, keyId, new Wire(keys[StaticKeyRow], keys[keyId]));
        sessions.Enqueue(session);
        if (SendsKey)
            session.SendKey();
        RunInBackground(() => session.Serve(Route));
        arrivals.Add(session);
    }

    private void Route(GameSession session, GameMessage message)
    {
        if (handlers.TryGetValue(message.Id, out var handler))
            handler(session, message.Body);
        else if (message.Id == Wire.Heartbeat && AnswersHeartbeats)
            session.Send(Wire.Heartbeat, message.Body);
        else
            session.Inbox.Enqueue(message);
    }
}
