using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// The server's clock in milliseconds, carried forward by unscaled frame time and by the time the machine slept, which
/// the frames do not see.
/// </summary>
public static class ServerTime
{
    private const ulong s_serverGMTOffset = 0;

    private static ulong s_startServerTimeMilliseconds;
    private static double s_startTime;

    static ServerTime() => World.Resetting += () => (s_startServerTimeMilliseconds, s_startTime) = (0, 0);

    public static ulong curServerTimeMilliseconds =>
        s_startServerTimeMilliseconds + (ulong)((Now - s_startTime) * 1000);

    public static float curServerTime => curServerTimeMilliseconds * 0.001f;

    public static ulong curServerTimeSeconds => curServerTimeMilliseconds / 1000;

    public static void SetServerTime(ulong time) => (s_startServerTimeMilliseconds, s_startTime) = (time, Now);

    private static double Now => FrameTime.PreciseUnscaledNow + FrameTime.SleptSeconds;

    public static ulong LocalTime(ulong time) => time - s_serverGMTOffset;

    /// <summary>Whole seconds until the target; 0 once it has passed.</summary>
    public static ulong GetLeftSeconds(ulong targetMilliseconds) =>
        (targetMilliseconds - Math.Min(targetMilliseconds, curServerTimeMilliseconds)) / 1000;
}
