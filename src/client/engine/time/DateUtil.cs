using System.Globalization;

namespace Lanes.Client;

/// <summary>Dates and Unix time stamps for the scripts.</summary>
public static class DateUtil
{
    public static readonly DateTime timeStampStartTime = DateTime.UnixEpoch;

    private static readonly DateTime ZonelessEpoch = new(1970, 1, 1);

    /// <summary>
    /// A date as the player's culture writes it, counted in the common era: a culture whose own calendar counts its
    /// years from another start, or has other months, would read "2026-12-31" as another day or as none.
    /// </summary>
    /// <exception cref="FormatException">The text is no date.</exception>
    public static DateTime ParseDate(string str) => DateTime.Parse(str, InTheCommonEra(CultureInfo.CurrentCulture));

    private static CultureInfo InTheCommonEra(CultureInfo culture)
    {
        if (culture.Calendar is GregorianCalendar)
            return culture;

        if (culture.OptionalCalendars.OfType<GregorianCalendar>().FirstOrDefault() is not { } gregorian)
            return CultureInfo.InvariantCulture;
        var copy = (CultureInfo)culture.Clone();
        copy.DateTimeFormat.Calendar = gregorian;
        return copy;
    }

    public static bool IsInDate(DateTime start, DateTime end, DateTime t) => start < t && t < end;

    public static bool LessDate(DateTime t1, DateTime t2) => t1 < t2;

    /// <exception cref="ArgumentOutOfRangeException">The moment lies beyond the calendar, or is no number.</exception>
    public static DateTime GetDateTimeFromMilliseconds(double s) =>
        // The framework adds no number of milliseconds as nothing, which would pass for the first moment of 1970.
        double.IsNaN(s)
            ? throw new ArgumentOutOfRangeException(nameof(s), s, "No number of milliseconds is a date.")
            : ZonelessEpoch.AddMilliseconds(s);

    public static long DateTimeToTimeStamp(DateTime dateTime) => SinceEpoch(dateTime).Ticks / TimeSpan.TicksPerSecond;

    public static long DateTimeToLongTimeStamp(DateTime dateTime) =>
        SinceEpoch(dateTime).Ticks / TimeSpan.TicksPerMillisecond;

    public static DateTime TimeStampToDateTime(long timeStamp) =>
        timeStampStartTime.AddSeconds(timeStamp).ToLocalTime();

    public static DateTime LongTimeStampToDateTime(long longTimeStamp) =>
        timeStampStartTime.AddMilliseconds(longTimeStamp).ToLocalTime();

    /// <summary>
    /// Whether a daily refresh lies between two moments, given in milliseconds. Within a day, only the refresh on the
    /// current date counts; it comes <paramref name="updateSecode"/> seconds after midnight, universal time.
    /// </summary>
    public static bool InRangeDateTime(double lastTimeStamp, double curTimeStamp, int updateSecode)
    {
        DateTime last = GetDateTimeFromMilliseconds(lastTimeStamp);
        DateTime now = GetDateTimeFromMilliseconds(curTimeStamp);
        if (now - last >= TimeSpan.FromDays(1))
            return true;

        var timeOfDay = new TimeOnly(updateSecode / 3600, updateSecode % 3600 / 60, updateSecode % 60);
        var refresh = new DateTime(DateOnly.FromDateTime(now), timeOfDay);
        return last > refresh != now > refresh;
    }

    private static TimeSpan SinceEpoch(DateTime dateTime) => dateTime.ToUniversalTime() - timeStampStartTime;
}
