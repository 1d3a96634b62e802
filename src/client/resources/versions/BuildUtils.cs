/*
 * Keeps fixed file names and decides whether one dotted version text is newer than another. Only a
 * missing source version counts as older without a look at the target; a text with fewer than
 * three parts gives false, so false can also mean that nothing could be compared.
 */
using System.Globalization;
using Engine;

namespace Lanes.Client;

/// <summary>File names and version texts for release tools.</summary>
public static class BuildUtils
{
    public const string ResVersionFileName = "res_version.bytes";
    public const string ResAssetMD5FileName = "assetmd5file.bytes";
    public const string ChannelFileName = "package_name.bytes";
    public const string AppVersionFileName = "app_version.bytes";
    public const string NoticeVersionFileName = "notice_version.bytes";
    public const string AssetBundlesSizeFileName = "assetbundls_size.bytes";
    public const string UpdateNoticeFileName = "update_notice.bytes";

    /// <summary>Whether the target is newer by major, minor and patch. Anything is newer than no version.</summary>
    public static bool CheckIsNewVersion(string? sourceVersion, string? targetVersion)
    {
        if (string.IsNullOrEmpty(sourceVersion))
            return true;
        if (sourceVersion.Split('.') is not { Length: >= 3 } source)
            return false;
        if (targetVersion?.Split('.') is not { Length: >= 3 } target)
            return false;

        try
        {
            return Numbers(target).CompareTo(Numbers(source)) > 0;
        }
        catch (Exception error) when (error is FormatException or OverflowException)
        {
            Debuger.LogError(
                "parse version error. clientversion: {0} serverversion: {1}\n {2}\n{3}",
                sourceVersion,
                targetVersion,
                error.Message,
                error.StackTrace
            );
            // Reached by a part that is no number, as in 1.x.0, or that is too large for an int.
            return false;
        }
    }

    private static (int, int, int) Numbers(string[] parts) => (Number(parts[0]), Number(parts[1]), Number(parts[2]));

    private static int Number(string part) => int.Parse(part, CultureInfo.InvariantCulture);
}
