/*
 * Runs the game client against a battle server that the test scripts message by message, to see
 * that slow, silent, malformed or unasked answers end in the right notice, refusal or new
 * connection. The peer has no thread of its own: it accepts and reads only when Listen is called,
 * which Until does on every turn of the client's frames. A usual exchange is the login 1000, the
 * key 980 and the welcome 11000 in either order, the request 2001, the match 401 and the entry
 * 813. Tests therefore wait for a message to be counted before they send what follows it, and
 * check the notice, the log and the number of connections.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using NetworkLib;

namespace Lanes.Client.Tests;

/// <summary>A battle server with framing and scrambling of its own, which says only what the test tells it to.</summary>
internal sealed class HostilePeer : IDisposable
{
    /// <summary>
    /// The four numbers, written little-endian, make 16 key bytes, which serve both directions.
    /// </summary>
    private static readonly byte[] Key = KeyOf([-544121104, -1552461398, -2119845296, 11948934]);
    private readonly TcpListener listener;
    /// <summary>
    /// Every connection ever accepted, oldest first, and held until Dispose: the last is the one
    /// spoken on, and the count tells whether the client called again.
    /// </summary>
    private readonly List<Socket> lines = [];

    /// <summary>The id and the unscrambled body of every message received, in order.</summary>
    public List<(int ID, byte[] Body)> Heard { get; } = [];

    public HostilePeer(int backlog = 8)
    {
        // Port 0 lets the system pick a free one, which Port then reads back.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// Null until Listen has accepted a connection, and the newest one after a reconnect, so that
    /// later sends go there by themselves.
    /// </summary>
    public Socket? Line => lines.Count > 0 ? lines[^1] : null;

    public int Connections => lines.Count;

    /// <summary>Whether a heartbeat is answered, so that a line is kept for as long as the test needs it.</summary>
    public bool AnswersHeartbeats { get; set; }

    /// <summary>Takes new connections and reads what they sent, without blocking.</summary>
    public void Listen()
    {
        // AcceptSocket would block with nobody waiting, hence the question first.
        while (listener.Pending())
            lines.Add(listener.AcceptSocket());
        foreach (Socket line in lines)
        {
            // A message is begun only once its whole head of 8 bytes is in, so a partial head is
            // left for the next call.
            while (line.Connected && line.Available >= 8)
            {
                var head = new byte[8];
                line.Receive(head);
                // The length travels unscrambled and counts the head too: a stated 13 means 5
                // bytes of body.
                int size = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4));
                var body = new byte[size - 8];
                int got = 0;
                // The head may come ahead of its body, so this waits for the rest, however many
                // pieces it comes in.
                while (got < body.Length)
                    got += line.Receive(body, got, body.Length - got, SocketFlags.None);
                Xor(head.AsSpan(0, 4));
                Xor(body);
                Heard.Add((BinaryPrimitives.ReadInt32LittleEndian(head), body));
                // The reply goes out on the line that asked, which after a reconnect need not be
                // the newest.
                if (Heard[^1].ID == 1003 && AnswersHeartbeats)
                    line.Send(Frame(1003, []));
            }
        }
    }

    /// <summary>
    /// Builds a message as the wire has it: the id, the length of the whole, then the body, with
    /// all but the length scrambled. An empty body gives 8 bytes that state a length of 8.
    /// </summary>
    public static byte[] Frame(int id, byte[] body)
    {
        var frame = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, id);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), frame.Length);
        body.CopyTo(frame, 8);
        // Two calls rather than one, because the key starts again from its first byte at the body
        // and the length between them stays plain.
        Xor(frame.AsSpan(0, 4));
        Xor(frame.AsSpan(8));
        return frame;
    }

    /// <summary>
    /// Needs an accepted connection, so a test first waits until the login is counted.
    /// </summary>
    public void Send(byte[] bytes) => Line!.Send(bytes);

    public void Send(int id, params byte[] body) => Send(Frame(id, body));

    /// <summary>The key message naming row 1, so that one key serves every message.</summary>
    public void SendKey() => Send(980, 0x08, 0x01);

    public void Welcome() => Send(11000, 0x08, 0x00);

    /// <summary>
    /// A protobuf message nested in field 1, with the fight in its field 1 and the player in its
    /// field 2. Match(7, 11) gives 0A 04 08 07 10 0B. Both numbers must stay below 128, since the
    /// stated length of 4 leaves each a single byte.
    /// </summary>
    public static byte[] Match(int fightID, int playerID) => [0x0A, 0x04, 0x08, (byte)fightID, 0x10, (byte)playerID];

    public void Dispose()
    {
        foreach (Socket line in lines)
            line.Dispose();
        listener.Stop();
    }

    private static void Xor(Span<byte> bytes)
    {
        // Applying the same key twice restores the bytes, so this both scrambles and unscrambles.
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] ^= Key[i % Key.Length];
    }

    private static byte[] KeyOf(int[] numbers)
    {
        var bytes = new byte[numbers.Length * 4];
        for (int i = 0; i < numbers.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), numbers[i]);
        return bytes;
    }
}

/// <summary>
/// Each test gets a client and a peer of its own. Game time passes by stepped frames and may run
/// far ahead of the clock, so the tests tell seconds of frames from seconds of a Stopwatch.
/// </summary>
public sealed class HostilePeerTests : IDisposable
{
    private readonly TestClient client;
    private readonly HostilePeer peer;

    public HostilePeerTests()
    {
        // The two added battles differ only in their id and third column. The tests rely on 91
        // seating players 10 and 11, and on 92 having seats 0 and 21 as well.
        client = TestClient.Start(
            new TestContent().Append(
                "sheets/battle_cfg.csv",
                "91,Short,1,1000,4,10,3,500,20,,,1,50,0,99,1,0,0\n92,Short,2,1000,4,10,3,500,20,,,1,50,0,99,1,0,0"
            )
        );
        client.StepUntil(() => SceneObject.Find("menu_panel") is not null);
        // The smallest backlog lets a few unaccepted connections fill the queue, which the case of
        // a server that never takes the call depends on.
        peer = new HostilePeer(backlog: 0);
        client.AllowError("there is no connection");
    }

    public void Dispose()
    {
        client.Dispose();
        peer.Dispose();
    }

    /// <summary>
    /// Null while no notice panel is found, which the tests read as the notice having been closed.
    /// </summary>
    private static string? Notice =>
        SceneObject.Find("notice_panel/window/ribbon/title")?.GetComponent<Text>()!.Content;

    private void Configure(string address)
    {
        VerDataManager.Instance.SetGameConfigData(new Dictionary<string, string> { ["battle_server"] = address });
    }

    private void Join(int battleID = 91) =>
        client.Lua(
            $$"""
            local wish = { name = "duel", battleID = {{battleID}}, againstComputer = true }
            require("Online/Session").join(require("GameLogic/Battles").setup(wish))
            """
        );

    /// <summary>
    /// Brings the session to the point where it awaits a match. The wait for the login comes first
    /// because the peer has no line to send the key on before that.
    /// </summary>
    private void JoinUntilABattleIsAskedFor(int battleID = 91)
    {
        Configure($"127.0.0.1:{peer.Port}");
        Join(battleID);
        Until(() => Count(1000) == 1);
        peer.SendKey();
        peer.Welcome();
        Until(() => Count(2001) == 1);
    }

    /// <summary>
    /// Counts over all connections since the peer was made, so a second login after a reconnect
    /// shows as 2.
    /// </summary>
    private int Count(int id) => peer.Heard.Count(message => message.ID == id);

    /// <summary>
    /// Steps the client until the condition holds, serving the peer before each look. Frames run by
    /// client.Run alone leave the peer unread, so an Until that is true at once follows them to
    /// collect what was sent.
    /// </summary>
    private void Until(Func<bool> condition) =>
        client.StepUntil(() =>
        {
            // Sockets and the network thread need real time, which the stepped frames do not give
            // by themselves.
            Thread.Sleep(2);
            peer.Listen();
            return condition();
        });

    /// <summary>
    /// However the connect fails, the player must get the same notice, and closing it must leave no
    /// network object behind.
    /// </summary>
    [Theory]
    [InlineData("never takes it")]
    [InlineData("refuses it")]
    [InlineData("has a name that nothing resolves")]
    public void A_server_that_cannot_be_reached_holds_the_window_for_seconds_and_the_player_is_told(string server)
    {
        client.AllowError(
            server == "has a name that nothing resolves" ? "IPAddress fail" : "CONNECTION_ATTEMPT_FAILED"
        );
        var queued = new List<Socket>();
        if (server == "never takes it")
        {
            // Once the queue of a server that accepts nothing is full, its answers to a connect never come.
            for (int i = 0; i < 3; i++)
            {
                // Non-blocking, so that Connect returns at once with an exception while the
                // attempt goes on in the background.
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try
                {
                    socket.Connect(IPAddress.Loopback, peer.Port);
                }
                catch (SocketException)
                {
                    // Under way.
                }
                queued.Add(socket);
            }
            // Gives the attempts time to fill the queue before the client makes its own.
            Thread.Sleep(200);
        }
        try
        {
            Configure(
                server switch
                {
                    "never takes it" => $"127.0.0.1:{peer.Port}",
                    "refuses it" => $"127.0.0.1:{RefusedPort()}",
                    _ => "battle.invalid:7000",
                }
            );
            // Real time, taken around Join alone: it bounds how long the call may hold the game's
            // thread.
            var frame = Stopwatch.StartNew();
            Join();
            Assert.InRange(frame.Elapsed.TotalSeconds, 0, 10);

            client.StepUntil(() => Notice == "No answer");
            client.Run(0.3f);
            client.Click("notice_panel/window/button");
            client.StepUntil(() => Notice is null);
            Assert.Null(NetworkMgr.Instance.network);
        }
        finally
        {
            foreach (Socket socket in queued)
                socket.Dispose();
        }
    }

    /// <summary>
    /// Port 0 cannot be connected to, 65536 is one more than 16 bits hold, and the last value does
    /// not even fit an int.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("99999999999")]
    public void A_configured_port_that_no_connection_can_have_is_told_as_a_server_that_cannot_be_reached(string port)
    {
        client.AllowError("illegal ip");
        client.AllowError("CONNECTION_ATTEMPT_FAILED");
        Configure($"127.0.0.1:{port}");
        Join();

        client.StepUntil(() => Notice == "No answer");
        client.Run(0.3f);
        client.Click("notice_panel/window/button");
        client.StepUntil(() => Notice is null);
        Assert.Null(NetworkMgr.Instance.network);
    }

    /// <summary>
    /// A port that was just bound and released has nobody listening, so a connect to it is refused
    /// rather than left waiting.
    /// </summary>
    private static int RefusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The unasked answer is either a second match, sent once the first has been entered, or a
    /// second welcome. Neither may bring another request for a battle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_to_a_question_never_asked_asks_for_no_other_battle(bool matchTwice)
    {
        JoinUntilABattleIsAskedFor();
        if (matchTwice)
        {
            peer.Send(401, HostilePeer.Match(7, 11));
            Until(() => Count(813) == 1);
            peer.Send(401, HostilePeer.Match(8, 11));
        }
        else
        {
            peer.Welcome();
        }
        client.Run(2f);
        Until(() => true);
        client.Run(2f);
        Until(() => true);

        Assert.Equal(1, Count(2001));
        // The battle that the client attends is still the first match's.
        Assert.All(peer.Heard.Where(message => message.ID == 813), message => Assert.Equal(7, message.Body[1]));
        // Assert.All passes on an empty list, so this count is what shows that the first match was
        // entered at all.
        Assert.Equal(matchTwice ? 1 : 0, Count(813));
    }

    /// <summary>
    /// The reply to the command and the session's own messages share one line, and hearing the
    /// first must not cost the second.
    /// </summary>
    [Fact]
    public void The_reply_to_a_command_of_the_gm_line_is_heard_while_a_battle_is_searched_for()
    {
        JoinUntilABattleIsAskedFor();
        client.Lua("require('Network'):SendMsgGM('gold 100')");
        Until(() => Count(1900) == 1);

        peer.Send(11900, 0x0A, 0x02, (byte)'o', (byte)'k');
        Until(() => client.Log.Any(line => line.Contains("GM: ok")));
        // The session still hears its own messages.
        peer.Send(2002);
        Until(() => Notice == "Refused");
    }

    // The seats of a duel are on the centre lane alone: 10 and 11.
    [Theory]
    [InlineData("on a lane that the battle lacks", new byte[] { 0x08, 0x07, 0x10, 0x01 })]
    [InlineData("that names no player", new byte[] { 0x08, 0x07 })]
    [InlineData("past the battle's last lane", new byte[] { 0x08, 0x07, 0x10, 0x15 })]
    [InlineData(
        "below zero",
        new byte[] { 0x08, 0x07, 0x10, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }
    )]
    public void A_match_that_gives_no_seat_of_the_battle_is_refused_and_the_player_told(string seat, byte[] fields)
    {
        // The text only names the case in the test's output.
        _ = seat;
        // With heartbeats answered, missed ones cannot be what ends the connection, so its end
        // comes from the refusal.
        peer.AnswersHeartbeats = true;
        JoinUntilABattleIsAskedFor();

        // One byte is enough for the length: the longest case, a player of -1 as a ten-byte
        // varint, has 13 bytes.
        peer.Send(401, [0x0A, (byte)fields.Length, .. fields]);
        Until(() => Notice == "No seat");
        // Two more seconds give a wrongly accepted match time to open the battle or send its
        // entry.
        client.Run(2f);
        Until(() => true);

        Assert.Null(NetworkMgr.Instance.network);
        Assert.Null(SceneObject.Find("hud_panel"));
        Assert.Equal(0, Count(813));
        Assert.Contains(client.Log, line => line.Contains("gives no seat of battle"));
    }

    // A server that leaves out a field that holds 0, as most encoders do, seats the player on the upper lane's left.
    [Theory]
    [InlineData(91, new byte[] { 0x08, 0x07, 0x10, 0x0A })]
    [InlineData(92, new byte[] { 0x08, 0x07 })]
    [InlineData(92, new byte[] { 0x08, 0x07, 0x10, 0x15 })]
    public void A_match_to_a_seat_of_the_battle_is_entered(int battleID, byte[] fields)
    {
        peer.AnswersHeartbeats = true;
        JoinUntilABattleIsAskedFor(battleID);

        peer.Send(401, [0x0A, (byte)fields.Length, .. fields]);
        Until(() => Count(813) == 1);

        Assert.NotEqual("No seat", Notice);
        Assert.DoesNotContain(client.Log, line => line.Contains("gives no seat of battle"));
    }

    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { 0x08, 0x01, 0x12, 0x01, 0x61 })]
    [InlineData(new byte[] { 0x0A })]
    public void A_kick_whose_body_cannot_be_read_still_ends_the_session(byte[] body)
    {
        Configure($"127.0.0.1:{peer.Port}");
        Join();
        Until(() => Count(1000) == 1);
        peer.SendKey();
        peer.Send(201, body);
        // The line drops right behind the kick. Taken for an ordinary loss, it would make the
        // client call again.
        peer.Line!.Shutdown(SocketShutdown.Both);

        Until(() => Notice == "Playing elsewhere");
        var quiet = Stopwatch.StartNew();
        // Six seconds by the clock, with frames running and the peer accepting, so that a
        // reconnect would be counted.
        Until(() => quiet.Elapsed.TotalSeconds > 6);
        Assert.Equal((1, "Playing elsewhere"), (peer.Connections, Notice));
    }

    /// <summary>
    /// A login without both a readable welcome and a key must not wait forever: the client says so,
    /// connects again and logs in anew.
    /// </summary>
    [Theory]
    [InlineData("says nothing")]
    [InlineData("names a key and says nothing more")]
    [InlineData("welcomes in bytes that cannot be read")]
    [InlineData("welcomes and names no key")]
    public void A_server_that_takes_the_login_and_never_welcomes_it_is_given_up_and_called_again(string server)
    {
        client.AllowError("malformed online.Welcome");
        Configure($"127.0.0.1:{peer.Port}");
        Join();
        Until(() => Count(1000) == 1);
        if (server is "names a key and says nothing more" or "welcomes in bytes that cannot be read")
            peer.SendKey();
        if (server == "welcomes in bytes that cannot be read")
            peer.Send(11000, 0xFF);
        if (server == "welcomes and names no key")
        {
            // The line is kept alive here, so that only the missing key can be the reason for
            // giving it up.
            peer.AnswersHeartbeats = true;
            peer.Welcome();
        }

        var waited = Stopwatch.StartNew();
        Until(() => Notice == "No answer");
        Until(() => Count(1000) == 2);
        Assert.Equal(2, peer.Connections);

        // The next connection that is welcomed goes on to ask for a battle.
        peer.SendKey();
        peer.Welcome();
        Until(() => Count(2001) == 1);
        Assert.Equal("Searching", Notice);
        Assert.InRange(waited.Elapsed.TotalSeconds, 0, 30);
    }

    [Fact]
    public void A_key_that_comes_after_the_welcome_is_waited_for_before_a_battle_is_asked_for()
    {
        peer.AnswersHeartbeats = true;
        Configure($"127.0.0.1:{peer.Port}");
        Join();
        Until(() => Count(1000) == 1);
        peer.Welcome();
        client.Run(2f);
        Until(() => true);
        // Two seconds after the welcome nothing has been asked for, as the key is still missing.
        Assert.Equal(0, Count(2001));

        peer.SendKey();
        Until(() => Count(2001) == 1);
        peer.Send(401, HostilePeer.Match(7, 11));
        Until(() => Count(813) == 1);
        Assert.Equal(1, peer.Connections);
    }

    /// <summary>
    /// The first body states four bytes and holds one, FF begins a number that never ends, and the
    /// empty match names no battle. Each must cost the connection, after which the whole exchange
    /// runs again on a new one.
    /// </summary>
    [Theory]
    [InlineData(401, new byte[] { 0x0A, 0x04, 0x08 })]
    [InlineData(401, new byte[] { 0xFF, 0xFF })]
    [InlineData(401, new byte[] { })]
    [InlineData(2002, new byte[] { 0xFF })]
    public void A_message_that_cannot_be_read_costs_the_connection_and_the_next_asks_again(int id, byte[] body)
    {
        client.AllowError("malformed online.");
        peer.AnswersHeartbeats = true;
        JoinUntilABattleIsAskedFor();

        peer.Send(id, body);
        Until(() => Count(1000) == 2);
        peer.SendKey();
        peer.Welcome();
        Until(() => Count(2001) == 2);
        peer.Send(401, HostilePeer.Match(7, 11));

        Until(() => Count(813) == 1);
        Assert.Equal(2, peer.Connections);
    }

    /// <summary>
    /// All three stay within the client's patience. In the first two the key comes about 9 seconds
    /// of game time after the login, either with the welcome or 3 seconds behind it.
    /// </summary>
    [Theory]
    [InlineData("welcomes 9 seconds after the login")]
    [InlineData("names the key 3 seconds after a welcome that took 6")]
    [InlineData("is read only after a frame of 12 seconds")]
    public void A_slow_welcome_is_kept_and_the_battle_is_asked_for_on_the_same_connection(string server)
    {
        peer.AnswersHeartbeats = true;
        Configure($"127.0.0.1:{peer.Port}");
        Join();
        Until(() => Count(1000) == 1);
        if (server == "is read only after a frame of 12 seconds")
        {
            // As after a connect that blocked, a scene that loaded or a window that was put away: the welcome came
            // in time and waits to be read.
            peer.SendKey();
            peer.Welcome();
            // Real time for both messages to reach the client before its next frame, which alone
            // then takes 12 seconds.
            Thread.Sleep(300);
            World.Step(12f);
        }
        else
        {
            client.Run(server == "welcomes 9 seconds after the login" ? 9f : 6f);
            Until(() => true);
            peer.Welcome();
            if (server != "welcomes 9 seconds after the login")
            {
                client.Run(3f);
                Until(() => true);
            }
            peer.SendKey();
        }

        // Either outcome ends the wait, so a reconnect fails at the comparison below instead of
        // running on.
        Until(() => Count(2001) == 1 || peer.Connections > 1);
        Assert.Equal((1, 1), (peer.Connections, Count(1000)));
    }

    [Fact]
    public void A_line_that_floods_the_game_with_the_largest_snapshots_while_a_scene_loads_is_kept()
    {
        peer.AnswersHeartbeats = true;
        // Each of them fills the whole receive buffer, which the receiver logs as an error and takes all the same.
        client.AllowError("消息体过大，炸掉了 size >= ");
        JoinUntilABattleIsAskedFor();
        // A snapshot of the largest frame: its fixed fields, then a hand of as many cards as fit.
        var body = new List<byte> { 0x08, 0x07, 0x10, 0x01, 0x38, 0x01, 0x40, 0x01, 0x68, 0x01 };
        // Two bytes are added at a time, so the body ends at the limit or one byte short of it.
        while (body.Count + 2 <= MsgPacket.MaxMsgSize - MsgPacket.MsgHeadSize)
            body.AddRange([0x28, 0x01]);
        byte[] snapshot = HostilePeer.Frame(814, [.. body]);
        byte[] beat = HostilePeer.Frame(1003, []);
        const int Snapshots = 120;
        // Written by the server thread and read by the test, as stop is the other way round, hence
        // the Volatile access.
        int sent = 0;
        bool stop = false;

        // One thread speaks on the line, so that the replies to heartbeats queue behind the snapshots, as a server's do.
        Socket line = peer.Line!;
        // While this thread runs it is the line's only reader, so the test steps the client
        // directly and does not call Until, whose Listen would take bytes from the same socket.
        var server = new Thread(() =>
        {
            var head = new byte[MsgPacket.MsgHeadSize];
            while (!Volatile.Read(ref stop))
            {
                while (line.Available >= head.Length)
                {
                    line.Receive(head);
                    // The body is read only to reach the next head. Nothing received here is added
                    // to Heard.
                    var rest = new byte[BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(4)) - head.Length];
                    for (int got = 0; got < rest.Length; )
                        got += line.Receive(rest, got, rest.Length - got, SocketFlags.None);
                    // Scrambling depends on nothing but the key and the position, so equal ids
                    // have equal bytes and need no unscrambling.
                    if (head.AsSpan(0, 4).SequenceEqual(beat.AsSpan(0, 4)))
                        line.Send(beat);
                }
                if (sent < Snapshots)
                {
                    // Blocks while the buffers are full, so the client's reading sets the pace and
                    // the count rises only after a snapshot has been handed over.
                    line.Send(snapshot);
                    Volatile.Write(ref sent, sent + 1);
                }
                else
                {
                    Thread.Sleep(5);
                }
            }
        });
        server.Start();
        try
        {
            // The game is held for seconds, and its next frame is long; then frames come at their pace.
            Thread.Sleep(3000);
            World.Step(10f);
            var paced = Stopwatch.StartNew();
            while (paced.Elapsed.TotalSeconds < 6 || Volatile.Read(ref sent) < Snapshots)
            {
                // Sleeping a frame's length keeps game time close to the clock, so that replies
                // stuck behind snapshots are late by both.
                Thread.Sleep((int)(HeadlessWorld.FrameLength * 1000));
                client.Step();
                Assert.True(paced.Elapsed.TotalSeconds < 60, "The server's snapshots were not all taken.");
            }
        }
        finally
        {
            // Done even when an assertion fails, since the thread would otherwise go on. Only
            // after the Join may the peer read the line again.
            Volatile.Write(ref stop, true);
            server.Join();
        }

        // Accepts any connection that the client opened during the flood, so that the count below
        // includes it.
        Until(() => true);
        Assert.Equal((1, 1, 1), (peer.Connections, Count(1000), Count(2001)));
        Assert.Equal("Searching", Notice);
    }
}
