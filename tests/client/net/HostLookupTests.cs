using System.Net;
using System.Net.Sockets;
using Lanes.Peers;
using NetworkLib;

namespace Lanes.Client.Tests;

/// <summary>A game server named by a name that a resolver of the test's answers, when the test says.</summary>
public sealed class HostLookupTests : IDisposable
{
    private const string ServerName = "game.lanes.test";

    private readonly NetworkWorld client = new();
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> systemLookup = HostName.Lookup;
    private readonly TimeSpan systemPatience = HostName.Patience;
    private readonly List<string> asked = [];
    private readonly List<Socket> silenced = [];
    private TaskCompletionSource<IPAddress[]> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HostLookupTests()
    {
        HostName.Lookup = (name, stop) =>
        {
            lock (asked)
                asked.Add(name);
            // Where a frame waited for the answer, the test would stand still: this ends it with a failure instead.
            return answer.Task.WaitAsync(TimeSpan.FromSeconds(20), stop);
        };
        client.Run($"Client.GameIPAddress.gameSocketIP = '{ServerName}'");
    }

    public void Dispose()
    {
        (HostName.Lookup, HostName.Patience) = (systemLookup, systemPatience);
        client.Dispose();
        foreach (Socket socket in silenced)
            socket.Dispose();
    }

    // Until the server has said a word on a line, each connect looks the name up anew; from then on the connects go to
    // the address that it spoke from, which the name need not give again.
    [Fact]
    public void TheFramesGoOnWhileTheServersNameIsLookedUpAndEachConnectLooksItUpAnewUntilTheServerSpeaks()
    {
        client.Run("net:Connect()");
        client.Step(60);

        Assert.Equal([ServerName], asked);
        Assert.Empty(client.Events);
        Assert.False(NetworkMgr.Instance.IsConnected);
        Assert.Equal("no_connection", client.Eval<string>("net:SendBytesMsg(5000, 'early')"));

        Answer();
        client.FramesUntil("ConnectSuccess");
        GameSession first = client.Accept();

        Stall();
        first.Drop();
        client.FramesUntil("BeginReconnect");
        client.Step(120);
        Assert.Equal(2, asked.Count);
        Assert.Equal(["ConnectSuccess", "BeginReconnect"], client.Events);

        Answer();
        client.FramesUntil("ReconnectSuccess");
        GameSession second = client.Accept();
        client.ExpectEcho();

        Stall();
        second.Drop();
        client.Reconnect();
        client.ExpectEcho();
        Assert.Equal(2, asked.Count);
    }

    // Once the server has spoken, a connect that it does not take makes the next one ask the name whether it still gives
    // the server's address. A resolver that does not answer says nothing of it: the server is tried where it was.
    [Fact]
    public void AServerThatHasSpokenAndTakesNoConnectionIsTriedWhereItWasWhenItsNameHasNoAnswer()
    {
        HostName.Patience = TimeSpan.FromMilliseconds(200);
        client.Run("net:Connect()");
        Answer();
        client.FramesUntil("ConnectSuccess");
        client.Accept();
        client.ExpectEcho();

        Stall();
        client.Server.Kill();
        client.FramesUntil("BeginReconnect");
        client.FramesUntil("ReconnectFaile");
        Assert.Single(asked);

        client.Server.Start();
        client.FramesUntil("ReconnectSuccess");
        Assert.Equal(2, asked.Count);
        Assert.Contains("IPAddress fail : no answer for game.lanes.test within 0.2 s", client.Log);
        client.Accept();
        client.ExpectEcho();
    }

    [Fact]
    public void ALookupThatNeverAnswersIsAServerThatCannotBeReached()
    {
        HostName.Patience = TimeSpan.FromMilliseconds(200);

        client.Run("net:Connect()");
        client.FramesUntil("BeginReconnect");
        Assert.Contains("IPAddress fail : no answer for game.lanes.test within 0.2 s", client.Log);

        // The next attempt asks again, as the back-off has it.
        client.FramesUntil("ReconnectFaile");
        Assert.Equal(2, asked.Count);
        Answer();
        client.FramesUntil("ReconnectSuccess");
        client.Accept();
        client.ExpectEcho();
    }

    [Fact]
    public void ADisconnectWhileTheNameIsLookedUpLeavesNoConnectToCome()
    {
        client.Run("net:Connect()");
        client.Step(5);
        client.Run("net:DropConnection(); net:Disconnect()");

        Answer();
        client.Step(90);
        Assert.Empty(client.Events);
        Assert.Null(NetworkMgr.Instance.network);
        Assert.Equal(0, client.Server.Connections);
    }

    // A name may have an address for each family, or one for each of several machines, and a server that listens on
    // only some of them: the first that takes the connection is the server's, also after one that never answers.
    [Theory]
    [InlineData("::1", false)]
    [InlineData("127.0.0.2", false)]
    [InlineData("127.0.0.2", true)]
    public void ANameWhoseFirstAddressTakesNoConnectionIsReachedAtItsNext(string dead, bool neverAnswers)
    {
        IPAddress first = neverAnswers ? Silent(dead) : IPAddress.Parse(dead);

        client.Run("net:Connect()");
        answer.TrySetResult([first, IPAddress.Parse(client.Server.Host)]);

        client.FramesUntil("ConnectSuccess");
        client.Accept();
        client.ExpectEcho();
    }

    // The addresses still waiting when another takes the connection are given up, and so are all of them when the time
    // for the connect runs out: neither leaves a socket behind.
    [Fact]
    public void TheAddressesThatDoNotTakeTheConnectionLeaveNoSocket()
    {
        IPAddress[] silent = [Silent("127.0.0.2"), Silent("127.0.0.3")];
        IPAddress[] withServer = [.. silent, IPAddress.Parse(client.Server.Host)];
        answer.TrySetResult(withServer);
        GameSession session = client.Connect();
        int sockets = NetworkWorld.OpenSockets();

        for (int i = 0; i < 4; i++)
        {
            session.Drop();
            session = client.Reconnect();
        }
        Stall();
        answer.TrySetResult(silent);
        session.Drop();
        client.FramesUntil("BeginReconnect");
        client.FramesUntil("ReconnectFaile");
        Assert.Contains("CONNECTION_ATTEMPT_FAILED:no answer within 3 s", client.Log);
        Stall();
        answer.TrySetResult(withServer);
        client.FramesUntil("ReconnectSuccess");
        client.Accept();

        client.ExpectEcho();
        Eventually.Holds(() => NetworkWorld.OpenSockets() <= sockets);
    }

    // An address may take the connection and lose it before its server says a word: a machine whose game has stopped
    // resets it, one that is going down closes it, and one whose game hangs keeps it without a welcome until the
    // scripts give it up. The next attempt of the back-off tries it after the others, so that the server of the name is
    // reached; each is kept once, in the resolver's order, and none leaves a socket open.
    [Theory]
    [InlineData("resets")]
    [InlineData("closes")]
    [InlineData("is mute")]
    [InlineData("resets,closes")]
    [InlineData("is mute,resets")]
    public void AnAddressThatLosesTheLineBeforeTheServerSpeaksIsTriedAfterTheOthers(string deadEnds)
    {
        using var dead = new DeadEnds(client.Server.Port, deadEnds.Split(','));
        int sockets = NetworkWorld.OpenSockets();
        IPAddress server = IPAddress.Parse(client.Server.Host);

        client.Run("net:Connect()");
        answer.TrySetResult([.. dead.Addresses, server]);
        client.FramesUntil("ConnectSuccess");
        foreach (var (end, address) in dead.Addresses.Index())
        {
            Assert.Equal(address, Kept());
            if (dead.IsMute(end))
            {
                // As the scripts do when no welcome comes.
                client.Step(10);
                client.Run("net:DropConnection()");
            }
            dead.Lose(end);
            client.FramesUntil("BeginReconnect");
            client.FramesUntil("ReconnectSuccess");
        }
        Assert.Equal(server, Kept());
        GameSession session = client.Accept();
        client.ExpectEcho();

        // The server was heard: a line of it that is lost comes back to it.
        session.Drop();
        client.Reconnect();
        Assert.Equal(server, Kept());
        client.ExpectEcho();
        Eventually.Holds(() => NetworkWorld.OpenSockets() <= sockets + 2);
    }

    private static IPAddress Kept() => ((IPEndPoint)NetworkMgr.Instance.network!.GetSocket()!.RemoteEndPoint!).Address;

    /// <summary>A listener on the server's port that accepts nothing and whose queue is full: a connect to it hears nothing.</summary>
    private IPAddress Silent(string host)
    {
        IPAddress address = IPAddress.Parse(host);
        var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        silenced.Add(listener);
        listener.Bind(new IPEndPoint(address, client.Server.Port));
        listener.Listen(0);
        for (int i = 0; i < 3; i++)
        {
            var waiting = new Socket(SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            silenced.Add(waiting);
            try
            {
                waiting.Connect(address, client.Server.Port);
            }
            catch (SocketException)
            {
                // Under way.
            }
        }
        Thread.Sleep(200);
        return address;
    }

    /// <summary>
    /// Listeners on the server's port at 127.0.0.2, 127.0.0.3 and on. Each lets the system take the connections, and
    /// loses them when told: it resets them, closes them, or, being mute, has said nothing and closes them once the
    /// client has given them up.
    /// </summary>
    private sealed class DeadEnds(int port, string[] hows) : IDisposable
    {
        private readonly Socket[] listeners =
        [
            .. hows.Select((_, at) => Listen(IPAddress.Parse($"127.0.0.{at + 2}"), port)),
        ];

        public IPAddress[] Addresses =>
            [.. listeners.Select(listener => ((IPEndPoint)listener.LocalEndPoint!).Address)];

        public bool IsMute(int at) => hows[at] == "is mute";

        /// <summary>Loses every connection that the end has taken.</summary>
        public void Lose(int at)
        {
            while (listeners[at].Poll(0, SelectMode.SelectRead))
            {
                using Socket line = listeners[at].Accept();
                if (hows[at] == "resets")
                    line.LingerState = new LingerOption(true, 0);
            }
        }

        public void Dispose()
        {
            foreach (Socket listener in listeners)
                listener.Dispose();
        }

        private static Socket Listen(IPAddress address, int port)
        {
            var listener = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(address, port));
            listener.Listen();
            return listener;
        }
    }

    private void Answer() => answer.TrySetResult([IPAddress.Parse(client.Server.Host)]);

    private void Stall() => answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
