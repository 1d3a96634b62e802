using System.Runtime.InteropServices;

namespace Lanes.Desktop;

/// <summary>
/// Tells how long the machine has slept since the game began. The frame clock is the system's steady clock, which
/// stands while the machine is suspended; Linux keeps a second clock that runs on through a suspend, and the two part by
/// exactly the time slept.
/// </summary>
internal sealed partial class SleepClock
{
    private const int SteadyClock = 1;
    private const int BootClock = 7;

    private readonly Func<double> _apart;
    private readonly double _apartAtStart;
    private double _slept;

    internal SleepClock(Func<double> apart) => _apartAtStart = (_apart = apart)();

    /// <summary>Null where the system cannot tell.</summary>
    public static SleepClock? OfThisMachine()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return SecondsApart() is not null ? new SleepClock(() => SecondsApart() ?? 0) : null;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Seconds slept since the clock was made. The two clocks are read one after the other, a moment apart, so the
    /// answer never goes back: time that ran backwards would undo a countdown's last step.
    /// </summary>
    public double Slept => _slept = Math.Max(_slept, _apart() - _apartAtStart);

    private static double? SecondsApart()
    {
        if (ClockGetTime(BootClock, out TimeSpec boot) != 0 || ClockGetTime(SteadyClock, out TimeSpec steady) != 0)
            return null;
        return boot.Seconds - steady.Seconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint WholeSeconds;
        public nint Nanoseconds;

        public readonly double Seconds => WholeSeconds + Nanoseconds * 1e-9;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
