using System.Globalization;

namespace Lanes.Client;

internal static class PoolStatistics
{
    /// <summary>The pool's name in the chosen language, the objects in use and all objects, from the packed counts of pools.</summary>
    public static string Line(string nameKey, params int?[] counts)
    {
        int inUse = counts.Sum(count => count >>> 16) ?? 0;
        int idle = counts.Sum(count => count & ushort.MaxValue) ?? 0;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{CommonFunction.GetString(nameKey)}: {inUse}/ {inUse + idle}"
        );
    }
}
