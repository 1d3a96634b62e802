/*
 * Pins how a message becomes a packet: the bytes of its header, the cases where EncodeMsg logs the
 * reason and returns null, and the order in which pooled packets are given out again.
 */
using MsgDef;
using NetworkLib;
using static NetworkLib.MsgFormat;

namespace Lanes.Messages.Tests;

public class FrameTests
{
    [Fact]
    public void AFrameIsIdThenTotalLengthThenBody()
    {
        // EB030000 is the id 1003 and 08000000 the length, both little-endian; the length counts
        // the eight header bytes, so a packet without a body has 8.
        Assert.Equal("EB03000008000000", Convert.ToHexString(EncodeMsg(eMsgID.HeartBeat, null).GetBuffer()));

        MsgPacket command = EncodeMsg(eMsgID.FightEvent, new FightEvent { event_type = 100 })!;
        Assert.Equal("230300000A0000001064", Convert.ToHexString(command.GetBuffer()));
        Assert.Equal((803, 10), (command.GetMsgID(), MsgPacket.DecodeMsgSize(command.GetBuffer())));
    }

    [Theory]
    [InlineData(1003, "HeartBeat")]
    [InlineData(1000, "AccountLogin")]
    [InlineData(7, "7")]
    public void AnIdRefusesAnotherClass(int id, string name)
    {
        // The id 7 has no name in the enum, so the log shows the bare number.
        using var log = new LogCapture();

        Assert.Null(EncodeMsg((eMsgID)id, new FightEvent()));
        Assert.EndsWith("消息类型不匹配 : " + name, Assert.Single(log.Heard));
    }

    [Fact]
    public void AMessageWithoutARequiredPartIsNotSent()
    {
        using var log = new LogCapture();

        Assert.Null(EncodeMsg(eMsgID.NewFight, new NewFight { user_list = { new UserData() } }));
        Assert.Contains("序列化失败: ", Assert.Single(log.Heard));
        Assert.Contains("UserData.king_data", log.Heard[0]);
    }

    [Fact]
    public void ThePoolGivesTheFirstPacketThatFitsAndWhenFullPrefersLargeOnes()
    {
        // The pool is static, so the test counts on finding it empty. It ends up with 21 packets:
        // the large one pushes out small[0], and the one of 8 is not kept.
        MsgPacket[] small = [.. Enumerable.Range(0, 21).Select(_ => new MsgPacket(64))];
        var large = new MsgPacket(256);
        foreach (MsgPacket packet in (MsgPacket[])[.. small, large, new MsgPacket(8)])
            MsgPacketPools.Enqueue(packet);

        Assert.Same(large, MsgPacketPools.Dequeue(100));
        Assert.Equal(100, MsgPacketPools.Dequeue(100).Size);
        Assert.Equal(small[1..], Enumerable.Range(0, 20).Select(_ => MsgPacketPools.Dequeue(1)).ToArray());
        // With the pool drained, a new packet of just the size asked for is made.
        Assert.Equal(1, MsgPacketPools.Dequeue(1).Size);
    }
}
