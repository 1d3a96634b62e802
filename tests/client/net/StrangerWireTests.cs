using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine.ThreadModule;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;
using ProtoBuf;
using static Lanes.Client.Tests.PlainWire;

namespace Lanes.Client.Tests;

/// <summary>
/// The client beside the wire read once more on its own, against a server that sends, in seeded streams, all that the
/// wire allows: every kind of message at every length, keys named and named again, and cuts of the stream anywhere.
/// </summary>
public sealed class StrangerWireTests : IDisposable
{
    private static readonly Dictionary<int, byte[]> Rows = Peers.Wire.ReadKeys(
        Checkout.PathOf("content/sheets/code_list.csv")
    );
    private static readonly byte[] StaticKey = Rows[1];

    private readonly NetworkWorld client = new();
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    // The server's side of every line, held until the end: a socket that nothing holds is closed by the collector,
    // which the client hears as the server hanging up.
    private readonly List<Socket> lines = [];

    public StrangerWireTests()
    {
        listener.Start();
        client.Run(
            $"Client.GameIPAddress.gameSocketIP = '127.0.0.1'; Client.GameIPAddress.gameSocketPort = {((IPEndPoint)listener.LocalEndpoint).Port}"
        );
    }

    public void Dispose()
    {
        client.Dispose();
        foreach (Socket line in lines)
            line.Dispose();
        listener.Dispose();
    }

    private static ThreadNetWorkEventMediator Receiver => ThreadNetWorkEventMediator.Instance;

    private static bool Holds => NetworkMgr.Instance.IsConnected;

    /// <summary>What the client heard of the stream, in order; scripts' messages as they are, battle ones decoded.</summary>
    private readonly List<string> heard = [];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void AStrangersStreamIsHeardAsTheWireReadsItWhereverItIsCut(int seed)
    {
        var random = new Random(seed);
        Socket line = Open();
        var plain = new PlainWire.Receiver(StaticKey, Row);
        byte[]? named = null;
        var stream = new List<byte>();
        int messages = random.Next(20, 60);
        for (int i = 0; i < messages; i++)
            stream.AddRange(AnyFrame(random, ref named, last: i == messages - 1 && seed % 2 == 0));
        // A static message closes a stream that holds, so that all before it is known to have been read.
        stream.AddRange(Scramble(11000, "end"u8, StaticKey, named));

        byte[] bytes = [.. stream];
        Socket ours = NetworkMgr.Instance.network!.GetSocket()!;
        for (int at = 0; at < bytes.Length; )
        {
            int piece = random.Next(4) == 0 ? random.Next(1, 9) : random.Next(1, 4000);
            piece = Math.Min(piece, bytes.Length - at);
            plain.Take(bytes.AsSpan(at, piece));
            if (!Send(line, bytes.AsSpan(at, piece)) || plain.Lost is not null)
                break;
            Eventually.Holds(() => ours.Available == 0 || !Holds);
            Drain();
            at += piece;
        }

        if (plain.Lost is null)
            Eventually.Holds(() => Drain().Contains("11000:" + Convert.ToHexString("end"u8)));
        else
            Eventually.Holds(() => !Holds);
        Drain();
        Assert.Equal(Told(plain.Items), heard);
        Assert.Equal(plain.Lost is null, Holds);
        Assert.Empty(client.Errors);
    }

    // The same streams through the game's own frames: the scripts hear every message but the battle's, the key and the
    // replies, in arrival order and with exactly its body; with no battle scene the battle's messages go nowhere.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheScriptsHearAStrangersMessagesInOrderWithTheirBodies(int seed)
    {
        var random = new Random(seed);
        Socket line = Open();
        var plain = new PlainWire.Receiver(StaticKey, Row);
        byte[]? named = null;
        var stream = new List<byte>();
        for (int i = random.Next(20, 60); i > 0; i--)
            stream.AddRange(AnyFrame(random, ref named, last: false));
        stream.AddRange(Scramble(11000, "end"u8, StaticKey, named));
        plain.Take([.. stream]);
        line.Send([.. stream]);

        client.StepUntil(() =>
            client.Eval<int>("#Network.packets") is > 0 and var count
            && client.Eval<int>($"Network.packets[{count}].id") == 11000
            && client.Eval<byte[]>($"Network.packets[{count}].body").AsSpan().SequenceEqual("end"u8)
        );
        string[] scripts =
        [
            .. Enumerable
                .Range(1, client.Eval<int>("#Network.packets"))
                .Select(i =>
                    $"{client.Eval<int>($"Network.packets[{i}].id")}:{Convert.ToHexString(client.Eval<byte[]>($"Network.packets[{i}].body"))}"
                ),
        ];
        Assert.Equal(Told(plain.Items.Where(item => item.Kind == Kind.Script)), scripts);
        Assert.Equal(["ConnectSuccess"], client.Events);
        Assert.Empty(client.Errors);
    }

    // The server closes the line after any byte of a short exchange: all the whole frames before the cut are heard,
    // and the close is a loss. A reset may take with it what the client had yet to read, but never half a frame.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStreamClosedAfterAnyByteIsHeardUpToItsLastWholeFrameAndThenLost(bool reset)
    {
        byte[] connectionKey = Rows[6];
        byte[] stream =
        [
            .. Scramble(980, [0x08, 6], StaticKey, null),
            .. Scramble(20001, [1, 2, 3, 4, 5], StaticKey, connectionKey),
            .. Scramble(1003, [], StaticKey, null),
            .. Scramble(802, [0x08, 0x2A], StaticKey, connectionKey),
            .. Scramble(-7, [], StaticKey, connectionKey),
        ];
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            heard.Clear();
            Socket line = Open();
            var plain = new PlainWire.Receiver(StaticKey, Row);
            plain.Take(stream.AsSpan(0, cut));
            plain.Closed();
            line.Send(stream.AsSpan(0, cut));
            if (reset)
            {
                line.LingerState = new LingerOption(true, 0);
                line.Close();
            }
            else
                line.Shutdown(SocketShutdown.Send);

            Eventually.Holds(() => !Holds);
            Drain();
            List<string> whole = Told(plain.Items);
            if (reset)
                Assert.Equal(whole.Take(heard.Count), heard);
            else
                Assert.Equal(whole, heard);
            line.Dispose();
        }
    }

    // What the client sends goes out as the wire has it, under the key named last before it was queued; a key named
    // again changes the frames that follow and not those already queued.
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void WhatTheClientSendsIsScrambledAsTheWireHasIt(int seed)
    {
        var random = new Random(seed);
        Socket line = Open();
        var wire = new MemoryStream();
        var reading = new Thread(() => new NetworkStream(line).CopyTo(wire));
        reading.Start();
        var expected = new List<byte>();
        for (int round = 0; round < 8; round++)
        {
            int row = random.Next(1, 17);
            Name(line, row);
            for (int i = random.Next(1, 12); i > 0; i--)
            {
                int id = AnyScriptID(random);
                byte[] body = AnyBody(random);
                Assert.Null(NetworkMgr.Instance.SendBytesMsg(id, body));
                expected.AddRange(Scramble(id, body, StaticKey, Rows[row]));
            }
            // Half the time the server names another key before the queue leaves.
            if (random.Next(2) == 0)
                Name(line, random.Next(1, 17));
            client.Step();
        }

        Eventually.Holds(() => wire.Length >= expected.Count || !reading.IsAlive);
        client.Step(3);
        line.Shutdown(SocketShutdown.Both);
        reading.Join();
        Assert.Equal(Convert.ToHexString([.. expected]), Convert.ToHexString(wire.ToArray()));
    }

    private static void Name(Socket line, int row)
    {
        line.Send(Scramble(980, [0x08, (byte)row], StaticKey, null));
        Eventually.Holds(() =>
            Receiver.EncryptBody(5000, new byte[40]) is { } probe
            && probe.AsSpan(8).SequenceEqual(Repeat(Rows[row], 32))
        );
    }

    // Frames of every length, some a third of a second (as long as the game's frame may be), and replies that come
    // after some frames or never: each heartbeat leaves when the wire says and carries its time, each reply gives the
    // delay that it says, and the line is lost in the frame of the fourth miss in a row.
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    public void TheHeartbeatKeepsTheWiresClockOverAnyFramesAndReplies(int seed)
    {
        var random = new Random(seed);
        Socket line = Open();
        line.Send(Scramble(980, [0x08, 3], StaticKey, null));
        Eventually.Holds(() => NetworkMgr.Instance.HasKey);
        client.Run("net.isPlayerLogin = true");

        var heart = new Heart();
        int replyIn = -1;
        for (int frame = 0; frame < 2000 && !heart.Lost; frame++)
        {
            bool replied = false;
            int beats = heart.Beats.Count;
            if (replyIn == 0 && heart.Waiting)
            {
                // As the receiver marks a reply that has arrived.
                Receiver.CompRecvPing = replied = true;
            }
            replyIn--;
            float length = random.Next(10) switch
            {
                0 => 1f / 3,
                1 or 2 => 1f / 30,
                3 => 0.02f,
                _ => 0.001f + (float)random.NextDouble() * 0.2f,
            };
            World.Step(length);
            heart.Look(FrameTime.PreciseNow, FrameTime.Delta, ref replied);

            if (heart.Beats.Count > beats)
                replyIn = random.Next(5) == 0 ? -1 : random.Next(0, 40);
            Assert.Equal((frame, heart.Ping), (frame, Receiver.Ping));
            Assert.Equal((frame, !heart.Lost), (frame, Holds));
        }
        Assert.True(heart.Lost, "The seed never lost the line.");

        byte[] expected = [.. heart.Beats.SelectMany(time => Scramble(1003, Heartbeat(time), StaticKey, null))];
        var wire = new byte[expected.Length];
        line.ReceiveTimeout = 60_000;
        for (int at = 0; at < wire.Length; )
            at += line.Receive(wire.AsSpan(at));
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(wire));
    }

    private Socket Open()
    {
        client.Run("net:Connect()");
        Socket line = listener.AcceptSocket();
        lines.Add(line);
        line.NoDelay = true;
        Eventually.Holds(() => Holds);
        return line;
    }

    private static byte[]? Row(int id) => Rows.GetValueOrDefault(id);

    private static bool Send(Socket line, ReadOnlySpan<byte> bytes)
    {
        try
        {
            line.Send(bytes);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Takes all that the receiver holds, as the main thread's drain would.</summary>
    private List<string> Drain()
    {
        while (Receiver.GetRecvType() is var kind and not eMsgQueueType.None)
        {
            if (kind == eMsgQueueType.Lua)
            {
                MsgPacket packet = Receiver.GetLuaMsg()!;
                heard.Add($"{packet.MsgID}:{Convert.ToHexString(packet.Body.Span)}");
                MsgPacketPools.Enqueue(packet);
            }
            else
                heard.Add(Describe(Receiver.GetCSharpMsg()));
        }
        return heard;
    }

    private static List<string> Told(IEnumerable<Item> items) =>
        [
            .. items.Select(item =>
                item.Kind switch
                {
                    Kind.Frame => Describe(Serializer.Deserialize<SyncFrameEventData>(item.Body.AsSpan())),
                    Kind.Snapshot => Describe(Serializer.Deserialize<SyncBattleState>(item.Body.AsSpan())),
                    _ => $"{item.ID}:{Convert.ToHexString(item.Body)}",
                }
            ),
        ];

    private static string Describe(object? message) =>
        message switch
        {
            SyncFrameEventData frame => $"frame {frame.fight_id} {frame.events.Count}",
            SyncBattleState state => $"state {state.fight_id} {state.uid}",
            _ => "nothing",
        };

    /// <summary>
    /// One frame a server may send: the key under the static key, named again at times; battle messages; the scripts'
    /// messages of any id and any length from nothing to the largest; replies with bodies that nobody reads. The last
    /// of a stream may be one that costs the line.
    /// </summary>
    private static byte[] AnyFrame(Random random, ref byte[]? named, bool last)
    {
        if (named is null || random.Next(12) == 0)
        {
            int row = random.Next(1, 17);
            named = Rows[row];
            // Only the tag and the one-byte id are read: what follows them is not another key.
            byte[] extra = random.Next(3) == 0 ? [0x08, (byte)random.Next(1, 17)] : [];
            return Scramble(980, [0x08, (byte)row, .. extra], StaticKey, null);
        }
        if (last)
        {
            return random.Next(4) switch
            {
                0 => Frame(20001, [], statedLength: random.Next(2) == 0 ? 7 : Largest + 1),
                1 => [.. Scramble(980, [0x08, 0], StaticKey, null), .. Scramble(20001, [1], StaticKey, named)],
                2 => [.. Scramble(980, [0x08, 127], StaticKey, null), .. Scramble(802, [0x08, 1], StaticKey, named)],
                _ => Scramble(814, Body(1, random.Next(1000), 2, random.Next(1 << 20)), StaticKey, named),
            };
        }
        return random.Next(10) switch
        {
            0 => Scramble(1003, AnyBody(random, 20), StaticKey, null),
            1 => Scramble(802, Body(1, random.Next(1 << 30)), StaticKey, named),
            2 => Scramble(814, Body(1, random.Next(1000), 2, random.Next(1 << 20)), StaticKey, named),
            _ => Scramble(AnyScriptID(random), AnyBody(random), StaticKey, named),
        };
    }

    private static byte[] Frame(int id, byte[] body, int statedLength)
    {
        byte[] frame = Scramble(id, body, StaticKey, Rows[1]);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(4), statedLength);
        return frame;
    }

    private static int AnyScriptID(Random random) =>
        random.Next(6) switch
        {
            0 => StaticIDs[random.Next(StaticIDs.Length)] is var id and not (980 or 1003) ? id : 1000,
            1 => random.Next(int.MinValue, 0),
            2 => random.Next(100, 30000),
            _ => random.Next() is var id and not (802 or 814 or 980 or 1003) ? id : 20001,
        };

    private static byte[] AnyBody(Random random, int longest = 600)
    {
        int length = random.Next(12) switch
        {
            0 => 0,
            1 => 1,
            2 when longest > 600 || random.Next(4) == 0 => Largest - HeadSize - random.Next(2) * random.Next(30),
            _ => random.Next(longest),
        };
        var body = new byte[length];
        random.NextBytes(body);
        return body;
    }

    private static byte[] Body(params int[] tagsAndNumbers)
    {
        var body = new List<byte>();
        for (int i = 0; i < tagsAndNumbers.Length; i += 2)
        {
            body.Add((byte)(tagsAndNumbers[i] << 3));
            uint number = (uint)tagsAndNumbers[i + 1];
            for (; number >= 0x80; number >>= 7)
                body.Add((byte)(number | 0x80));
            body.Add((byte)number);
        }
        return [.. body];
    }

    private static byte[] Heartbeat(float time)
    {
        var body = new byte[5];
        body[0] = 0x0D;
        BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(1), time);
        return body;
    }

    private static byte[] Repeat(byte[] key, int length) =>
        [.. Enumerable.Range(0, length).Select(i => key[i % key.Length])];
}
