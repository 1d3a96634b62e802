/*
 * Drives the client's network code over a loopback connection to a game server and checks what
 * reaches the script, the receiver's queues, the server and the log. A test makes its own
 * NetworkWorld, connects to get the server's GameSession, sends from either side and then steps
 * frames or polls the receiver. The receiver works between frames, so a test that steps none can
 * look at what still waits in memory. ExpectEcho often closes a test, since its answer comes back
 * readable only while both sides hold the same connection key.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.ThreadModule;
using Lanes.Peers;
using MsgDef;
using NetworkLib;
using static Lanes.Client.Tests.LuaWorld;
using static Lanes.Client.Tests.NetworkWorld;

namespace Lanes.Client.Tests;

public sealed class MessageTests
{
    /// <summary>
    /// Ids 1000, 1001, 11000 and 11001 go under the static key. The echo's 5000 and 5001 go under
    /// the connection's key.
    /// </summary>
    [Fact]
    public void AScriptExchangesMessagesUnderBothKeys()
    {
        using var client = new NetworkWorld(HasIPv6Loopback() ? IPAddress.IPv6Loopback : null);
        client.Server.Handle(1000, (session, body) => session.Send(11000, body));
        client.Server.Handle(1001, (session, body) => session.Send(11001, body));
        client.Connect();

        // The bytes 0 and 255 show that a body passes as raw bytes: a zero does not end it, and
        // 255 is never valid UTF-8.
        client.Run(@"net:SendBytesMsg(1000, 'name\0\255'); net:SendBytesMsg(1001, 'again')");

        client.ExpectPackets(new(11000, [.. "name"u8, 0, 255]), new(11001, Bytes("again")));
        client.ExpectEcho();
        Assert.Equal(["ConnectSuccess"], client.Events);
        // The script's three frames are 14, 13 and 50 bytes with their heads, 77 in all, or 0.075
        // of 1024, which shows as 0.08.
        Assert.Matches(@"^[^:]+: R=0\.08, S=0\.08  [^:]+: R=\d+, S=\d+$", client.Receiver.GetBytes());
    }

    [Fact]
    public void FramesArriveWholeAndInOrderWhereverTheStreamIsCut()
    {
        using var client = new NetworkWorld();
        GameSession session = client.Connect();
        // The client's own socket, whose unread count tells when the receiver has taken all that
        // was sent.
        Socket line = NetworkMgr.Instance.network!.GetSocket()!;

        // The short ones come in a pooled packet that held a longer one.
        GameMessage[] messages = [new(20001, Bytes("the longest of the three")), new(201, []), new(11000, [1, 2, 3])];
        byte[] stream = [.. messages.SelectMany(message => session.Wire.Frame(message.Id, message.Body))];
        // The stream is 32 + 8 + 11 = 51 bytes, cut at each place from 0 to 50. A cut at 36 leaves
        // the second frame's id without its length.
        for (int cut = 0; cut < stream.Length; cut++)
        {
            session.SendRaw(stream.AsSpan(0, cut));
            // Without this wait the two parts could reach the receiver in one read, and the cut
            // would test nothing.
            Eventually.Holds(() => line.Available == 0);
            session.SendRaw(stream.AsSpan(cut));
            client.ExpectPackets(messages);
        }

        // With its head of 8 bytes this makes a frame of exactly 131072. The short frames around
        // it show that it need not begin or end a read.
        var largest = new byte[131072 - 8];
        new Random(1).NextBytes(largest);
        session.SendRaw([.. stream, .. session.Wire.Frame(7, largest), .. stream]);
        client.ExpectPackets([.. messages, new(7, largest), .. messages]);
        Assert.Equal(["ConnectSuccess"], client.Events);
        // The largest frame is taken like any other, and the receiver says once that it filled the whole buffer.
        client.Step();
        Assert.Single(Regex.Matches(client.Log, Regex.Escape("消息体过大，炸掉了 size >= 131072")));
    }

    [Fact]
    public void BattleMessagesAreDecodedInTheirPlace()
    {
        using var client = new NetworkWorld();
        GameSession session = client.Connect();

        // In the protobuf encoding 0x08 is the tag of field 1 as a varint, so this body says 7,
        // which is read below as fight_id.
        session.Send(802, [0x08, 7]);
        // A heartbeat's reply is used up by the receiver and never queued, so four messages give
        // three kinds.
        session.Send(1003, []);
        session.Send(300, []);
        session.Send(814, []);

        List<eMsgQueueType> kinds = [];
        // The queue is polled here without stepping a frame, as the game's own drain would take
        // the messages first.
        Eventually.Holds(() =>
        {
            if (client.Receiver.GetRecvType() is var kind and not eMsgQueueType.None)
                kinds.Add(kind);
            return kinds.Count == 3;
        });
        // The kinds keep the order of arrival across both getters: 802 and 814 come from
        // GetCSharpMsg, 300 from GetLuaMsg.
        Assert.Equal([eMsgQueueType.FrameEvent, eMsgQueueType.Lua, eMsgQueueType.BattleState], kinds);
        Assert.Equal(7, Assert.IsType<SyncFrameEventData>(client.Receiver.GetCSharpMsg()).fight_id);
        Assert.IsType<SyncBattleState>(client.Receiver.GetCSharpMsg());
        Assert.Equal(300, client.Receiver.GetLuaMsg()?.MsgID);

        // With no battle scene a frame goes nowhere, and a fight command still leaves.
        session.Send(802, [0x08, 7]);
        NetworkMgr.Instance.SendFightMsg(MsgFormat.eMsgID.FightEvent, new FightEvent { event_type = 109 });
        // The echo leaves after the command on the same line, so once it is answered the command
        // has arrived too.
        client.ExpectEcho();
        GameMessage command = Assert.Single(session.Inbox);
        Assert.Equal(803, command.Id);
        Assert.Equal([0x10, 109], command.Body);
    }

    [Fact]
    public void WhatCannotBeSentIsRefusedAndLogged()
    {
        using var client = new NetworkWorld();
        // Set before the connect, so that this session has only the static key, which is enough
        // for a login.
        client.Server.SendsKey = false;

        client.Run("net:SendBytesMsg(1000, 'too early')");
        GameSession session = client.Connect();
        // 131065 bytes and a head of 8 make 131073, one more than the largest frame.
        client.Run(
            """
            net:SendBytesMsg(2000, 'no key yet')
            net:SendBytesMsg(1000, string.rep('x', 131065))
            net:SendBytesMsg(1000, 'login')
            """
        );
        // The login was sent last, so a refused message that had left after all would be in the
        // inbox before it.
        client.StepUntil(() => !session.Inbox.IsEmpty);

        Assert.Equal(Bytes("login"), Assert.Single(session.Inbox).Body);
        Assert.Contains("1000 was not sent: there is no connection", client.Log);
        Assert.Contains("2000 was not sent: there is no key", client.Log);
        Assert.Contains("131073 bytes do not fit", client.Log);
    }

    [Fact]
    public void AMessageOnALineFoundLostIsRefusedForWantOfTheLineAndNotOfItsKey()
    {
        using var client = new NetworkWorld();
        client.Connect();

        // The receiver finds the line lost, and forgets its key, between two of the main thread's looks at it.
        client.Receiver.Disconnected();
        client.Run("refused = net:SendBytesMsg(2000, 'an answer')");

        // Line and key are both gone by now, and the script must be told of the line.
        Assert.Equal("no_connection", client.Eval<string>("refused"));
        Assert.Contains("2000 was not sent: there is no connection", client.Log);
    }

    [Fact]
    public void AScriptMayFailOrDisconnectWhileTheQueueIsDrained()
    {
        using var client = new NetworkWorld();
        GameSession session = client.Connect();
        client.Run("function onPacket(id) if id == 1 then error('a bug') elseif id == 2 then net:Disconnect() end end");

        // Both frames go in one write, so that the second can already be queued when the script
        // fails on the first.
        session.SendRaw([.. session.Wire.Frame(1, []), .. session.Wire.Frame(2, [])]);

        client.ExpectPackets(new(1, []), new(2, []));
        Eventually.Holds(() => session.Ended.IsCompleted);
        // These frames give a reconnect time to show itself: a line that the script closed must
        // not be taken for a lost one.
        client.Step(100);
        Assert.Contains("a bug", client.Log);
        Assert.Equal(["ConnectSuccess"], client.Events);
        Assert.Empty(client.Errors);
    }

    // The player leaves a battle, or cancels a search, in the frame after the line brought something: a kick, a
    // welcome, a match. It answered the session that was left, and would be taken as the next one's.
    [Fact]
    public void WhatALineLeftUnreadWhenItWasClosedIsNotHeardOnTheNext()
    {
        using var client = new NetworkWorld();
        GameSession first = client.Connect();
        long before = ReceivedKilobytes(client);
        // The count is cut to whole kilobytes, so a body of 2048 bytes is sure to raise it.
        first.Send(201, new byte[2048]);
        Eventually.Holds(() => ReceivedKilobytes(client) > before);

        client.Run("net:Disconnect()");
        client.Step(5);
        client.Connect();

        // The echo expects exactly one packet, so a 201 left over from the first session would
        // fail it.
        client.ExpectEcho();
        Assert.Equal(["ConnectSuccess", "ConnectSuccess"], client.Events);
    }

    [Fact]
    public void AServerThatSendsFasterThanTheGameReadsIsHeldBackAndLosesNothing()
    {
        using var client = new NetworkWorld();
        GameSession session = client.Connect();
        const int Frames = 256;
        var body = new byte[MsgPacket.MaxMsgSize - MsgPacket.MsgHeadSize];

        // No frame of the game runs meanwhile, as while a scene loads: what the receiver takes waits in memory.
        var sending = Task.Run(() =>
        {
            for (int i = 0; i < Frames; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(body, i);
                session.Send(20001, body);
            }
        });
        long received = 0;
        // A count that stands still for 300 ms means that the receiver has stopped reading, unless
        // the sender is already done.
        Eventually.Holds(() =>
        {
            long before = received;
            Thread.Sleep(300);
            received = ReceivedKilobytes(client);
            return received == before || sending.IsCompleted;
        });
        // All the frames come to 256 * 128 = 32768 KB, and at most a quarter, 8192 KB, may have
        // been taken in.
        Assert.InRange(received, 1, Frames * MsgPacket.MaxMsgSize / 1024 / 4);

        client.StepUntil(() => sending.IsCompleted && client.Eval<int>("#Network.packets") == Frames);
        // Each body begins with its number in little-endian order, and Lua counts the packets from
        // 1.
        int[] order =
        [
            .. Enumerable
                .Range(1, Frames)
                .Select(i => client.Eval<int>($"string.unpack('<i4', Network.packets[{i}].body)")),
        ];
        Assert.Equal(Enumerable.Range(0, Frames), order);
        Assert.Equal(["ConnectSuccess"], client.Events);
    }

    /// <summary>
    /// Reads the first R figure of the receiver's text, in kilobytes, and drops the fraction.
    /// </summary>
    private static long ReceivedKilobytes(NetworkWorld client) =>
        (long)
            double.Parse(
                Regex.Match(client.Receiver.GetBytes(), @"R=([\d.]+)").Groups[1].Value,
                CultureInfo.InvariantCulture
            );

    /// <summary>
    /// Looks for ::1 among the machine's addresses, since a server cannot listen on it where IPv6
    /// is off.
    /// </summary>
    private static bool HasIPv6Loopback() =>
        NetworkInterface
            .GetAllNetworkInterfaces()
            .SelectMany(link => link.GetIPProperties().UnicastAddresses)
            .Any(unicast => unicast.Address.Equals(IPAddress.IPv6Loopback));
}
