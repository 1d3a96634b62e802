using System.Globalization;

namespace Lanes.Bench;

/// <summary>How busy the machine is, which the figures of a run depend on.</summary>
internal static class Load
{
    private const string Averages = "/proc/loadavg";

    /// <summary>The one-minute load average, or null where the system does not tell it.</summary>
    public static double? Now()
    {
        try
        {
            string first = File.ReadAllText(Averages).Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }
}
