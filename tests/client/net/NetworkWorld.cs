/*
 * Joins a loopback game server to a Lua world whose script records each event and packet that the
 * client hands it. The constructor gives both sides the same key sheet and points the client at
 * the server's address, so a test need only call Connect. Checks then step the world's frames
 * until the script's tables show what is expected. The receiver is a single shared instance, and
 * what it holds outlasts a connection unless the client clears it.
 */
using System.Net;
using System.Text;
using Engine.Config;
using Engine.ThreadModule;
using Lanes.Builder;
using Lanes.Peers;

namespace Lanes.Client.Tests;

/// <summary>A loopback game server, and a script's network table that notes all it hears.</summary>
internal sealed class NetworkWorld : LuaWorld
{
    private static readonly string KeySheet = Checkout.PathOf("content/sheets/code_list.csv");

    public NetworkWorld(IPAddress? host = null)
    {
        Server = new GameServer(Wire.ReadKeys(KeySheet), host);
        // The key sheet is served whatever configuration is asked for, so the client looks its key
        // up in the rows that the server uses.
        ConfigManager.Instance.ByteSource = _ => CsvSheet.ReadFile(KeySheet).ToDataEntryBytes();
        // A packet is noted before onPacket is called, so it counts even when a test's hook fails.
        Run(
            $$"""
            net = Client.NetworkMgr.Instance
            Network = { events = {}, packets = {} }
            function Network:HandleNetPacket(id, body)
                table.insert(self.packets, { id = id, body = body })
                if onPacket then onPacket(id, body) end
            end
            for _, name in ipairs { "ConnectSuccess", "BeginReconnect", "ReconnectSuccess", "ReconnectFaile", "ReconnectFaileNoNet" } do
                Network["On" .. name] = function(self) table.insert(self.events, name) end
            end
            Client.MsgProcessor.Instance:RegistLuaEventFun(Network)
            Client.GameIPAddress.gameSocketIP = "{{Server.Host}}"
            Client.GameIPAddress.gameSocketPort = {{Server.Port}}
            """
        );
    }

    public GameServer Server { get; }

    public ThreadNetWorkEventMediator Receiver => ThreadNetWorkEventMediator.Instance;

    public string[] Events => Eval<string[]>("Network.events");

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public GameSession Connect()
    {
        Run("net:Connect()");
        return Accept();
    }

    /// <summary>The server's side of the newest connection, once the client has its key.</summary>
    public GameSession Accept()
    {
        GameSession session = Server.Accept();
        // Id 0 is not one of the static key's, so its body can be scrambled only once the
        // connection's key is there. A message sent earlier would be refused for want of a key.
        Eventually.Holds(() => !Server.SendsKey || Receiver.EncryptBody(0, new byte[8]) is not null);
        return session;
    }

    /// <summary>Steps until the script hears of the event, which must be the next; gives the frames that took.</summary>
    public int FramesUntil(string name)
    {
        int before = Eval<int>("#Network.events");
        int frames = -1;
        // The count starts at -1, so the first check is frame 0 and never succeeds. An event seen
        // at the third check gives 2.
        StepUntil(() => ++frames > 0 && Eval<int>("#Network.events") > before);
        Assert.Equal(name, Events[before]);
        return frames;
    }

    /// <summary>
    /// Each wait takes the very next event, so another one before or between these two fails the
    /// test.
    /// </summary>
    public GameSession Reconnect()
    {
        FramesUntil("BeginReconnect");
        FramesUntil("ReconnectSuccess");
        return Accept();
    }

    /// <summary>Waits for exactly these messages to reach the script, and forgets them.</summary>
    public void ExpectPackets(params GameMessage[] expected)
    {
        // The wait is for at least this many, and the check after it fails on one too many.
        StepUntil($"#Network.packets >= {expected.Length}");
        Assert.Equal(expected.Length, Eval<int>("#Network.packets"));
        foreach (var (index, message) in expected.Index())
        {
            Assert.Equal(message.Id, Eval<int>($"Network.packets[{index + 1}].id"));
            Assert.Equal(message.Body, Eval<byte[]>($"Network.packets[{index + 1}].body"));
        }
        // The next call counts from zero again.
        Run("Network.packets = {}");
    }

    /// <summary>Shows that both sides scramble alike.</summary>
    public void ExpectEcho()
    {
        // 5000 and 5001 go under the connection's key, and a body longer than the key makes both
        // sides begin the key again.
        Server.Handle(5000, (session, body) => session.Send(5001, [.. body, .. "!"u8]));
        Run("net:SendBytesMsg(5000, 'a body that is longer than any of the keys')");
        ExpectPackets(new GameMessage(5001, Bytes("a body that is longer than any of the keys!")));
    }

    /// <summary>
    /// Counts the whole process's sockets, the server's among them, by the links that Linux keeps
    /// for open descriptors.
    /// </summary>
    public static int OpenSockets() =>
        Count("/proc/self/fd", entry => new FileInfo(entry).LinkTarget?.Contains("socket:") == true);

    /// <summary>
    /// Begins the whole count again when an entry vanishes midway. If the folder itself is gone,
    /// the exception goes to the caller.
    /// </summary>
    public static int Count(string folder, Func<string, bool> matches)
    {
        try
        {
            return Directory.GetFileSystemEntries(folder).Count(matches);
        }
        catch (IOException) when (Directory.Exists(folder))
        {
            // An entry went away while it was being read.
            return Count(folder, matches);
        }
    }

    public override void Dispose()
    {
        // The client ends first, while its server is still there, so it does not see the line lost
        // during its own teardown.
        base.Dispose();
        Server.Dispose();
    }
}
