using Engine;
using Lanes.Base;
using Lanes.Runtime;
using NetworkLib;

namespace Lanes.Client;

// The back-off counts frames, not seconds: attempts come 30, 60, 120, 240, 300, 300 ... frames apart.
public sealed partial class NetworkMgr
{
    private const int FirstWait = 30;
    private const int MAX_WAITE_FRAM = 300;

    private bool isReconnecting;
    private int curWaitReconectFram;
    private int totaleWaiteFram = FirstWait;
    private Reachability netType = Reachability.None;

    private void BeginReconnect(QuickVarList? varList)
    {
        if (m_InterperReconnect)
            return;

        isReconnecting = true;
        // What the lost line delivered is heard before its loss is told: it may end the session, as a kick does, and
        // then nothing is to be said about the line.
        Network? lost = network;
        Route();
        // A line that a script has replaced in answer was heard from.
        if (network == lost && !isHeard)
            lost?.LostUnheard();
        if (network == lost && isReconnecting)
            Bus.DispatchCommand(GameCommand.BeginReconnect);
    }

    /// <summary>
    /// Gives the connection up as a lost line is given up: the scripts hear that it is lost, and the back-off makes the
    /// next one. Nothing without a connection, or while one is being made.
    /// </summary>
    public void DropConnection()
    {
        if (network is not null && !isReconnecting && !isLookingUp)
            Receiver.Disconnected();
    }

    /// <summary>A debugging aid: breaks the line behind the receiver's back.</summary>
    private void TestReconnect(QuickVarList? varList) => network?.GetSocket()?.HangUp();

    /// <summary>One frame of the back-off; false when nothing is to be received or sent in it.</summary>
    private bool AdvanceReconnect(Network lost)
    {
        Reachability reachability = App.Device.Reachability;
        if (reachability == Reachability.None)
        {
            Bus.DispatchCommand(GameCommand.ReconnectFaileNoNet);
            return true;
        }

        if (++curWaitReconectFram < totaleWaiteFram)
            return false;

        // What the lost line delivered is heard before another is made: it may end the session, as a kick does.
        Route();
        if (network != lost || !isReconnecting)
            return false;

        if (reachability != netType)
        {
            (totaleWaiteFram, netType) = (FirstWait, reachability);
            Debuger.WriteToLogFile($"切换网络，当前网络={reachability}");
        }
        return Attempt(lost);
    }

    // The scripts hear last, since they may connect, disconnect or fail in answer.
    private bool Attempt(Network lost)
    {
        // Each attempt looks the name up anew, and is made in the frame that finds its answer.
        if (lost.IsLookingUp())
            return false;

        this.LogWarning("开始重连");
        if (!lost.Reconnect())
        {
            (curWaitReconectFram, totaleWaiteFram) = (0, Math.Min(MAX_WAITE_FRAM, 2 * totaleWaiteFram));
            Bus.DispatchCommand(GameCommand.ReconnectFaile);
            return false;
        }

        this.LogWarning("重连成功");
        EndBackOff();
        BeginThreadReceive();
        Bus.DispatchCommand(GameCommand.ReconnectSuccess);
        return true;
    }

    private void EndBackOff() => (isReconnecting, curWaitReconectFram, totaleWaiteFram) = (false, 0, FirstWait);
}
