using System.Globalization;

namespace Lanes.Client;

internal static class PoolStatistics
{
    /// <summary>Fills a format with the objects in use and all objects, from the packed counts of pools.</summary>
    public static string Line(string format, params int?[] counts)
    {
        int inUse = counts.Sum(count => count >>> 16) ?? 0;
        int idle = counts.Sum(count => count & ushort.MaxValue) ?? 0;
        return string.Format(CultureInfo.InvariantCulture, format, inUse, inUse + idle);
    }
}
