using System.Globalization;
using System.Text;
using Lanes.Client;
using Lanes.Runtime;
using static System.FormattableString;

namespace Engine.ThreadModule;

// Traffic counters and a trace of reconnect events, both for the scripts' debug screens.
public sealed partial class ThreadNetWorkEventMediator
{
    private const int SPACE_TIME = 2;
    private const int saveLogCount = 500;
    private const double Kilobyte = 1024;

    private readonly Lock lockObjectLog = new();
    private readonly Queue<string> queLog = new();
    private long sendBytesTotal;
    private long sendBytesSpace;
    private long recvBytesTotal;
    private long recvBytesSpace;
    private double curTime;
    private string strAverageBytes = "";

    /// <summary>Whether the trace is kept.</summary>
    public bool bOnOffLog { get; set; } = true;

    /// <summary>The bytes of every message that the worker has put in a queue for the game, since the start.</summary>
    internal long ReceivedBytes => Interlocked.Read(ref recvBytesTotal);

    /// <summary>Counts sent bytes.</summary>
    public void Send(int bytes)
    {
        sendBytesTotal += bytes;
        sendBytesSpace += bytes;
    }

    /// <summary>The traffic so far and its rate, as a line of text.</summary>
    public string GetBytes()
    {
        double now = FrameTime.PreciseRealNow;
        double seconds = now - curTime;
        if (curTime == 0 || seconds > SPACE_TIME + FrameTime.Tolerance)
        {
            long PerSecond(long bytes) => seconds > 0 ? (long)(bytes / seconds) : 0;
            strAverageBytes = Invariant(
                $"{CommonFunction.GetString("tool_traffic_now")}: R={PerSecond(recvBytesSpace)}, S={PerSecond(sendBytesSpace)}"
            );
            curTime = now;
        }
        return Invariant(
            $"{CommonFunction.GetString("tool_traffic_total")}: R={recvBytesTotal / Kilobyte:F2}, S={sendBytesTotal / Kilobyte:F2}  {strAverageBytes}"
        );
    }

    /// <summary>Adds a line to the trace, which keeps the latest ones.</summary>
    public void AddLog(string message)
    {
        if (!bOnOffLog)
            return;

        lock (lockObjectLog)
        {
            queLog.Enqueue(Invariant($"{DateTime.Now:yyyy-MM-dd HH:mm:ss},{message}"));
            if (queLog.Count > saveLogCount)
                queLog.Dequeue();
        }
    }

    /// <summary>Empties the trace into the error log.</summary>
    public void WriteLog()
    {
        if (!bOnOffLog)
            return;

        var text = new StringBuilder("\r\n\t【标记开始】开始断线重连标记");
        lock (lockObjectLog)
        {
            for (int number = 1; queLog.TryDequeue(out string? line); number++)
                text.Append(CultureInfo.InvariantCulture, $"\t[{number}].{line}\r\n");
        }
        Log.AddErrorLog(text.Append("\t【标记结束】断线重连标记").ToString());
    }

    private void CountReceived(int bytes)
    {
        Interlocked.Add(ref recvBytesTotal, bytes);
        Interlocked.Add(ref recvBytesSpace, bytes);
    }

    private void RestartAverages() => (sendBytesSpace, recvBytesSpace, curTime) = (0, 0, 0);
}
