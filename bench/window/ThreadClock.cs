using System.Runtime.InteropServices;

namespace Lanes.Bench;

/// <summary>The processor time of the calling thread alone, where the system tells it; NaN elsewhere.</summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static double NowMs()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuTime, out Timespec now) != 0)
            return double.NaN;
        return now.Seconds * 1e3 + now.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec time);
}
