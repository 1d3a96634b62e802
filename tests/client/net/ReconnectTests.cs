using Engine;
using Lanes.Peers;
using Lanes.Runtime;
using static Lanes.Client.Tests.LuaWorld;

namespace Lanes.Client.Tests;

public sealed class ReconnectTests : IDisposable
{
    private readonly NetworkWorld client = new();

    public void Dispose() => client.Dispose();

    [Fact]
    public void AKilledServerIsTriedEverMoreRarelyAndComesBackWithANewKey()
    {
        GameSession first = client.Connect();
        client.Server.Kill();
        client.FramesUntil("BeginReconnect");

        // The frame that notices the loss is the first of the wait.
        int[] waits = [.. Enumerable.Range(0, 6).Select(_ => client.FramesUntil("ReconnectFaile"))];
        Assert.Equal([29, 60, 120, 240, 300, 300], waits);

        client.Device.Reachability = Reachability.None;
        Assert.Equal(1, client.FramesUntil("ReconnectFaileNoNet"));
        Assert.Equal(1, client.FramesUntil("ReconnectFaileNoNet"));
        client.Device.Reachability = Reachability.Carrier;
        Assert.Equal(300, client.FramesUntil("ReconnectFaile"));

        client.Server.Start();
        Assert.Equal(60, client.FramesUntil("ReconnectSuccess"));
        Assert.NotEqual(first.KeyId, client.Accept().KeyId);
        client.ExpectEcho();
    }

    [Fact]
    public void AFailedConnectStartsTheBackOffAndLeavesNoSocket()
    {
        client.Server.Kill();

        client.Run("net:Connect()");

        Assert.Equal(["BeginReconnect"], client.Events);
        Assert.Null(NetworkMgr.Instance.network!.GetSocket());
        client.Server.Start();
        Assert.Equal(30, client.FramesUntil("ReconnectSuccess"));
    }

    // Only a successful attempt starts the wait afresh. A connect of the scripts' own ends the back-off where the
    // failures had brought it, and the next loss goes on from there.
    [Fact]
    public void AConnectOfTheScriptsKeepsTheWaitThatFailedAttemptsGrew()
    {
        client.Server.Kill();
        client.Run("net:Connect()");
        Assert.Equal(30, client.FramesUntil("ReconnectFaile"));
        Assert.Equal(60, client.FramesUntil("ReconnectFaile"));

        client.Server.Start();
        client.Connect().Drop();
        client.FramesUntil("BeginReconnect");

        Assert.Equal(119, client.FramesUntil("ReconnectSuccess"));
        GameSession next = client.Accept();
        client.ExpectEcho();

        // A successful attempt brings the wait back to the first one.
        next.Drop();
        client.FramesUntil("BeginReconnect");
        Assert.Equal(29, client.FramesUntil("ReconnectSuccess"));
    }

    [Fact]
    public void ASilentServerIsGivenUpAtTheFourthMissedHeartbeat()
    {
        client.Server.AnswersHeartbeats = false;
        GameSession session = client.Connect();
        client.Step(200);
        client.Run("net.isPlayerLogin = true");

        // One second until the first heartbeat, then one for each reply.
        Assert.InRange(client.FramesUntil("BeginReconnect"), 5 * 30, 5 * 32 + 2);

        client.FramesUntil("ReconnectSuccess");
        Eventually.Holds(() => session.Ended.IsCompleted);
        Assert.Equal([1003, 1003, 1003, 1003], session.Inbox.Select(message => message.Id));
        Assert.InRange(BitConverter.ToSingle(session.Inbox.First().Body, 1), 7600, 7800);
    }

    [Fact]
    public void AReplyMeasuresTheDelayAndForgivesTheMisses()
    {
        client.Server.AnswersHeartbeats = false;
        GameSession session = client.Connect();
        client.Run("net.isPlayerLogin = true");

        for (int round = 1; round <= 2; round++)
        {
            client.StepUntil(() => client.Log.Split("发送心跳超时,次数：3").Length > round);
            Assert.Equal(1000, client.Receiver.Ping);
            client.Step(4);
            session.Send(1003, []);
            Eventually.Holds(() => client.Receiver.CompRecvPing);
            client.Step();

            // Five frames there and back, less the last: half of 4/30 s.
            Assert.Equal(66, client.Receiver.Ping);
        }

        client.Run("net.isPlayerLogin = false");
        client.Step(400);
        Assert.Equal(["ConnectSuccess"], client.Events);
    }

    // Thirty frames of 1/30 s are one second, which is not more than one: an unanswered heartbeat is missed on the 31st
    // frame and the next leaves on the 32nd.
    [Fact]
    public void AnUnansweredHeartbeatIsFollowedThirtyTwoFramesLaterAtThirtyFramesASecond()
    {
        client.Server.AnswersHeartbeats = false;
        GameSession session = client.Connect();
        client.Run("net.isPlayerLogin = true");

        client.StepUntil(() => session.Inbox.Count >= 3);

        float[] sent = [.. session.Inbox.Take(3).Select(message => BitConverter.ToSingle(message.Body, 1))];
        Assert.All([sent[1] - sent[0], sent[2] - sent[1]], gap => Assert.Equal(32 * 1000.0 / 30, gap, 0.1));
    }

    // Five frames of 0.02 s are a tenth of a second: less the last frame and halved, 40 ms.
    [Fact]
    public void AReplyATenthAfterItsHeartbeatInFramesOfAFiftiethGivesFortyMilliseconds()
    {
        const float Frame = 0.02f;
        client.Server.AnswersHeartbeats = false;
        GameSession session = client.Connect();
        client.Run("net.isPlayerLogin = true");

        // The server may hear a heartbeat some frames after it left: such a one is left to be missed, and the next tried.
        for (int heard = 0; heard < 3; heard++)
        {
            Eventually.Holds(() => World.Step(Frame), () => session.Inbox.Count > heard);
            double sentAt = BitConverter.ToSingle(session.Inbox.ElementAt(heard).Body, 1);
            int framesSince = (int)Math.Round((FrameTime.PreciseNow * 1000 - sentAt) / (Frame * 1000));
            if (framesSince > 4)
                continue;

            for (int i = framesSince; i < 4; i++)
                World.Step(Frame);
            session.Send(1003, []);
            Eventually.Holds(() => client.Receiver.CompRecvPing);
            World.Step(Frame);
            Assert.Equal(40, client.Receiver.Ping);
            return;
        }
        Assert.Fail("The server never heard a heartbeat within four frames.");
    }

    // A reply that answers no heartbeat, one sent before any was asked or a second to one that was answered, must not
    // answer the next: a server that then falls silent is given up after four misses, as any other.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReplyToNoHeartbeatAnswersNoLaterOne(bool twice)
    {
        client.Server.AnswersHeartbeats = false;
        GameSession session = client.Connect();
        client.Run("net.isPlayerLogin = true");
        if (twice)
        {
            // A second and a frame: the first heartbeat has left, and is still awaited.
            client.Step(32);
            Eventually.Holds(() => !session.Inbox.IsEmpty);
            Reply(session);
            client.Step();
            Assert.False(client.Receiver.CompRecvPing);
        }

        Reply(session);
        client.FramesUntil("BeginReconnect");

        Assert.Equal((twice ? 1 : 0) + 4, session.Inbox.Count(message => message.Id == 1003));
        Assert.Contains("发送心跳超时,次数：4", client.Log);
    }

    private void Reply(GameSession session)
    {
        session.Send(1003, []);
        Eventually.Holds(() => client.Receiver.CompRecvPing);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(131073)]
    [InlineData(int.MaxValue)]
    public void AnImpossibleLengthEndsInAReconnect(int length)
    {
        GameSession session = client.Connect();

        session.SendRaw(session.Wire.Frame(20001, [1, 2, 3], length));

        client.Reconnect();
        client.ExpectEcho();
        ExpectOneReconnectOnly();
    }

    [Theory]
    [InlineData(802, new byte[] { 0x12, 0x7f, 1 }, "反序列化失败")]
    [InlineData(814, new byte[] { 0x22, 2, 0x08, 0x80 }, "反序列化失败")]
    [InlineData(980, new byte[] { 0xff, 0xff }, "反序列化失败")]
    [InlineData(980, new byte[] { 0x08, 99 }, "初始化加密配置表失败")]
    public void AMessageThatCannotBeReadEndsInAReconnect(int id, byte[] body, string logged)
    {
        GameSession session = client.Connect();

        session.Send(300, [1]);
        session.Send(id, body);
        session.Send(301, [2]);

        client.Reconnect();
        client.ExpectPackets(new GameMessage(300, [1]));
        client.ExpectEcho();
        Assert.Contains(logged, client.Log);
        ExpectOneReconnectOnly();
    }

    [Fact]
    public void ASendThatStallsIsALostConnection()
    {
        var resume = new TaskCompletionSource();
        client.Server.Handle(1, (_, _) => resume.Task.Wait());
        client.Connect();

        client.Run("for i = 1, 400 do net:SendBytesMsg(1, string.rep('x', 100000)) end");
        GameSession next = client.Reconnect();
        client.Server.Handle(1, (session, body) => session.Inbox.Enqueue(new(1, body)));
        resume.SetResult();

        client.ExpectEcho();
        Assert.Empty(next.Inbox);
        Assert.Contains("Send all msg Exception:", client.Log);
    }

    [Fact]
    public void OnlyACloseThatIsNotDeliberateStartsAReconnect()
    {
        // Each old worker wakes with a failure while its successor already has the new socket.
        for (int i = 0; i < 50; i++)
        {
            client.Connect();
            client.ExpectEcho();
        }
        client.Step(100);
        Assert.All(client.Events, name => Assert.Equal("ConnectSuccess", name));

        CommandCenter.Instance.DispatchCommand(GameCommand.testreconnect);
        client.Reconnect();
        client.ExpectEcho();
    }

    [Fact]
    public void TwoHundredDropsLeakNoSocketAndNoThread()
    {
        GameSession session = client.Connect();
        int sockets = NetworkWorld.OpenSockets();

        for (int i = 0; i < 200; i++)
        {
            session.Drop();
            session = client.Reconnect();
        }

        client.ExpectEcho();
        Eventually.Holds(() => NetworkWorld.OpenSockets() <= sockets && Workers() == 1);
        client.Run("net:Disconnect()");
        Eventually.Holds(() => Workers() == 0);
    }

    // Nothing of the bad line is left to fail again: the new connection stays, and the worker does not turn over.
    private void ExpectOneReconnectOnly()
    {
        client.Step(400);
        Assert.Equal(["ConnectSuccess", "BeginReconnect", "ReconnectSuccess"], client.Events);
        Eventually.Holds(() => Workers() == 1);
    }

    private static int Workers() =>
        NetworkWorld.Count("/proc/self/task", entry => File.ReadAllText(entry + "/comm").Contains("ThreadNetWork"));
}
