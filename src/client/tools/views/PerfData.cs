using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Runtime;
using static System.FormattableString;

namespace Lanes.Client;

/// <summary>The statistics panel's lines for memory and network traffic.</summary>
public sealed class PerfData : Singleton<PerfData>
{
    private const double MEMEROY_TESSEL = 1024 * 1024;
    private const float SPACE_TIME = 2;
    private const int MemoryPriority = 6;
    private const int TrafficPriority = 7;

    // The last reading, as the full clock: a float of the seconds since start-up a month into the run moves in quarters
    // of a second, and the line would be read again a few frames early or late.
    private double curTime;
    private string strContent = "";
    private bool isInit;

    public void InitData()
    {
        if (isInit)
            return;

        isInit = true;
        ReporterStats.Instance.Reporter(GetMemeroy, MemoryPriority);
        ReporterStats.Instance.Reporter(() => ThreadNetWorkEventMediator.Instance.GetBytes(), TrafficPriority);
    }

    /// <summary>The managed heap, reserved and used, and Lua's. Measured every two seconds, and empty before the first.</summary>
    public string GetMemeroy()
    {
        double now = FrameTime.PreciseRealNow;
        if (now - curTime + FrameTime.Tolerance < SPACE_TIME)
            return strContent;

        curTime = now;

        // The collector knows what it had reserved at its last run; the heap may have grown since.
        double used = GC.GetTotalMemory(forceFullCollection: false) / MEMEROY_TESSEL;
        double reserved = Math.Max(used, GC.GetGCMemoryInfo().TotalCommittedBytes / MEMEROY_TESSEL);
        return strContent = Invariant($"C#GC={reserved:F2}M:{used:F2}M, LuaGC={LuaKilobytes() / 1024:F2}M");
    }

    private static double LuaKilobytes()
    {
        if (LuaHostManager.Existing?.SafeDoString("return collectgarbage('count')") is [double kilobytes])
            return kilobytes;

        Debuger.LogError("The scripts' memory cannot be read.");
        return 0;
    }
}
