/*
 * Turns byte counts, paths, text bytes and query strings into the forms that other code shows or
 * compares. The methods keep no state and need no order of calls; paths are changed as text,
 * without looking at the disk. The size texts share one pair of 1024-based units, and counts below
 * a kilobyte take the same branch in both.
 */
using System.Globalization;
using System.Text;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

// Texts of sizes, paths and queries.
public static partial class AssetFileIO
{
    public const string AssetsFolderName = "Assets";

    private const int Kilobyte = 1024;
    /// <summary>
    /// 1,048,576. The unit is picked before rounding, so 1,048,575 bytes read "1024.0KB" in one
    /// text and "1023KB" in the other.
    /// </summary>
    private const int Megabyte = Kilobyte * Kilobyte;

    /// <summary>"1023B", "1.5KB", "1.0MB".</summary>
    public static string GetByteString(long nBytes) =>
        nBytes switch
        {
            >= Megabyte => string.Create(CultureInfo.InvariantCulture, $"{(float)nBytes / Megabyte:0.0}MB"),
            >= Kilobyte => string.Create(CultureInfo.InvariantCulture, $"{(float)nBytes / Kilobyte:0.0}KB"),
            _ => GetByteStringNoPoint(nBytes),
        };

    /// <summary>Whole units, rounded down.</summary>
    public static string GetByteStringNoPoint(long nBytes) =>
        nBytes switch
        {
            >= Megabyte => $"{nBytes / Megabyte}MB",
            >= Kilobyte => $"{nBytes / Kilobyte}KB",
            _ => string.Create(CultureInfo.InvariantCulture, $"{nBytes}B"),
        };

    public static string FormatToTesselPath(string path) => FileUtil.WithForwardSlashes(path);

    public static string FormatToSysFilePath(string path) => path.Replace('/', '\\');

    /// <summary>The path with "Assets" in place of the program's folder, or null for a path elsewhere.</summary>
    public static string? FullPathToAssetPath(string fullPath)
    {
        string path = FormatToTesselPath(fullPath);
        string root = FormatToTesselPath(App.DataPath);
        return path.StartsWith(root, StringComparison.Ordinal) ? AssetsFolderName + path[root.Length..] : null;
    }

    /// <summary>
    /// Keeps the dot, so "A.PNG" gives ".png"; a name without an extension gives an empty text.
    /// </summary>
    public static string GetFileExtension(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>
    /// The target comes first here, the reverse of Array.Copy.
    /// </summary>
    public static void CopyBytes(byte[] copyTo, int offsetTo, byte[] copyFrom, int offsetFrom, int count) =>
        Array.Copy(copyFrom, offsetFrom, copyTo, offsetTo, count);

    public static byte[] StringToBytes(string text) => Encoding.Default.GetBytes(text);

    /// <summary>
    /// Trimming drops white space at both ends, so a text may not survive the round trip.
    /// </summary>
    public static string BytesToString(byte[] bytes) => Encoding.Default.GetString(bytes).Trim();

    public static byte[] StringToUTFBytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The pairs of a query such as "a=1&amp;b=2", not decoded; the first value of a key stays.</summary>
    public static Dictionary<string, string>? HttpGetInfo(string? info)
    {
        if (string.IsNullOrEmpty(info))
            return null;

        Dictionary<string, string> pairs = [];
        foreach (string pair in info.Split('&'))
        {
            // A piece without "=" is skipped, "a=" gives an empty value, and "a=1=2" keeps only
            // "1".
            if (pair.Split('=') is [var key, var value, ..])
                pairs.TryAdd(key, value);
        }
        return pairs;
    }
}
