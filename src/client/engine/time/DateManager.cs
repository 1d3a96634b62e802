using System.Globalization;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The game's calendar: the server's last time stamp, carried forward in real time.</summary>
public sealed class DateManager : Singleton<DateManager>
{
    private const int SecondsPerHour = 3600;

    // Server dates are always eight hours ahead of universal time, whatever offset the server reports.
    private static readonly DateTime ServerEpoch = new(1970, 1, 1, 8, 0, 0);

    private int mUtcOffset = 8;
    private long mGameStartStamp;
    private DateTime mLocalTime;
    private double mStartTime;

    public int mLocalTimeOffsetUtc => mUtcOffset * SecondsPerHour;

    private double Elapsed => Now - mStartTime;

    // Real time, and the time the machine slept, which it leaves out but the server's clock does not. Counted in
    // doubles: after a month of running, real time as a float moves in steps of a quarter of a second.
    private static double Now =>
        FrameTime.PreciseUnscaledNow + (FrameTime.SinceFrameBegan?.Invoke() ?? 0) + FrameTime.SleptSeconds;

    /// <exception cref="ArgumentOutOfRangeException">The stamp lies beyond the calendar; the last synchronisation stands.</exception>
    public void SyncServerTime(long stamp, int utc)
    {
        DateTime serverDate = ServerEpoch.AddSeconds(stamp);
        (mUtcOffset, mGameStartStamp, mLocalTime, mStartTime) = (utc, stamp, serverDate, Now);
    }

    /// <summary>Stops at the calendar's last moment, which a synchronisation near its end soon reaches.</summary>
    public DateTime GetServerTime() =>
        Elapsed < (DateTime.MaxValue - mLocalTime).TotalSeconds ? mLocalTime.AddSeconds(Elapsed) : DateTime.MaxValue;

    public long GetCurrentTimeStamp() => mGameStartStamp + (long)Elapsed;

    /// <summary>Only the whole hours of the device's time zone count.</summary>
    public DateTime UTCTimeToLocalTime(long time) =>
        ServerEpoch.AddSeconds(time + DateTimeOffset.Now.Offset.Hours * SecondsPerHour - mLocalTimeOffsetUtc);

    public string UTCToLocalTimeFormat(long time, string type) =>
        UTCTimeToLocalTime(time).ToString(type, CultureInfo.InvariantCulture);

    /// <summary>From 0 for Sunday to 6 for Saturday.</summary>
    public int GetDayOfWeek(DateTime time) => (int)time.DayOfWeek;

    public bool IsOnSameWeek(DateTime date1, DateTime date2) => SundayOf(date1) == SundayOf(date2);

    private int SundayOf(DateTime date) => DateOnly.FromDateTime(date).DayNumber - GetDayOfWeek(date);
}
