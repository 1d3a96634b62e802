using System.Globalization;

namespace Game.Launcher;

/// <summary>
/// How much the update servers may send where no list gives a size. A real file list of a hundred thousand files
/// takes some 7 MB and a version answer under a kilobyte, so the defaults leave room many times over.
/// </summary>
public static class UpdateLimits
{
    public const long DefaultFileListBytes = 64L << 20;
    public const long DefaultVersionReplyBytes = 1L << 20;

    public static long FileListBytes => Setting(ConfigKeys.FileListLimit, DefaultFileListBytes);

    public static long VersionReplyBytes => Setting(ConfigKeys.VersionReplyLimit, DefaultVersionReplyBytes);

    // A missing, malformed or non-positive setting leaves the default.
    private static long Setting(string key, long fallback) =>
        long.TryParse(
            VerDataManager.Instance.GetStringByConfig(key),
            NumberStyles.None,
            CultureInfo.InvariantCulture,
            out long bytes
        )
        && bytes > 0
            ? bytes
            : fallback;
}
