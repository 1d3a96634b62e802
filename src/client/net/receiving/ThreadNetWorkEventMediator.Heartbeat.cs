using System.Net.Sockets;
using Lanes.Runtime;
using MsgDef;
using NetworkLib;

namespace Engine.ThreadModule;

// One heartbeat a second of game time. A reply that takes longer is missed, and the fourth miss in a row is a loss.
public sealed partial class ThreadNetWorkEventMediator
{
    private const int PING_MIN = 15;
    private const int PING_MAX = 1000;
    private const float PING_SPACE_TIME = 1;
    private const int OUT_TIME_MAX_COUNT = 3;
    private const int MillisecondsPerSecond = 1000;

    // Game time is a sum of float frame lengths, a hair past or short of the true sum: thirty frames of 1/30 s are one
    // second and not more, five of 0.02 s are a tenth and not less.
    private const double TimeTolerance = 1e-6;

    private readonly heart_beat heartBeatMsg = new();
    private volatile bool isWaitPing;
    private int outTimeCount;
    private double curTimePing;

    public bool IsCheckPing { get; set; }

    /// <summary>Set by the worker when a heartbeat's reply arrives.</summary>
    public bool CompRecvPing
    {
        get => Volatile.Read(ref field);
        set => Volatile.Write(ref field, value);
    }

    /// <summary>The delay to the server in milliseconds, one way.</summary>
    public int Ping { get; set; }

    private void CheckPing()
    {
        if (!IsCheckPing || socket is not { } line)
            return;

        double now = FrameTime.PreciseNow;
        double waited = now - curTimePing;
        bool overdue = waited > PING_SPACE_TIME + TimeTolerance;
        if (isWaitPing && CompRecvPing)
            OnHeartbeatAnswered(waited);
        else if (curTimePing == 0)
            curTimePing = now;
        else if (overdue && isWaitPing)
            OnHeartbeatMissed();
        else if (overdue)
            SendHeartbeat(line, now);
    }

    private void OnHeartbeatAnswered(double waited)
    {
        isWaitPing = CompRecvPing = false;
        outTimeCount = 0;

        // The reply came at some time during the last frame, so that frame is not held against the line.
        double oneWay = (waited - FrameTime.Delta + TimeTolerance) / 2;
        Ping = (int)Math.Clamp(oneWay * MillisecondsPerSecond, PING_MIN, PING_MAX);
    }

    private void OnHeartbeatMissed()
    {
        (isWaitPing, Ping) = (false, PING_MAX);
        Log.AddLog($"发送心跳超时,次数：{++outTimeCount}");
        if (outTimeCount > OUT_TIME_MAX_COUNT)
            Disconnected();
    }

    // Past the send queue and the traffic counters: it measures the line, not the game.
    private void SendHeartbeat(Socket line, double now)
    {
        // A reply heard before this heartbeat leaves, one that nothing asked for or a second to an earlier one, cannot
        // be its answer, and would hide a server that has since fallen silent.
        (curTimePing, isWaitPing, CompRecvPing) = (now, true, false);
        heartBeatMsg.time = (float)(now * MillisecondsPerSecond);
        try
        {
            MsgPacket? frame = MsgFormat.EncodeMsg(MsgFormat.eMsgID.HeartBeat, heartBeatMsg);
            if (frame is null || Encrypt(frame.GetMsgID(), frame.GetBuffer()) is null)
                throw new InvalidOperationException("The heartbeat cannot be encoded.");
            line.SendFrame(frame);
        }
        catch (Exception error)
        {
            Log.AddLog(error.ToString());
            Disconnected();
            // At once, or this frame's queued messages would follow a heartbeat that left only in part.
            line.HangUp();
        }
    }
}
