using System.Globalization;

namespace Game.Launcher;

/// <summary>
/// How much the update servers may send where no list gives a size, and how long a start-up request, the file list's download among them, may take. A real
/// file list of a hundred thousand files takes some 7 MB and a version answer under a kilobyte, so the defaults leave
/// room many times over.
/// </summary>
public static class UpdateLimits
{
    public const long DefaultFileListBytes = 64L << 20;
    public const long DefaultVersionReplyBytes = 1L << 20;

    /// <summary>Six tries of it, as a silent service gets, keep the start waiting three minutes at the most.</summary>
    public const int DefaultRequestSeconds = 30;

    /// <summary>Room for a list of a hundred thousand files on a line of some 25 KB a second.</summary>
    public const int DefaultFileListSeconds = 300;

    public static long FileListBytes => Setting(ConfigKeys.FileListLimit, DefaultFileListBytes);

    public static long VersionReplyBytes => Setting(ConfigKeys.VersionReplyLimit, DefaultVersionReplyBytes);

    // A day at the most: the timer takes no longer span, and no start waits that long.
    public static int RequestSeconds => Seconds(ConfigKeys.RequestDeadline, DefaultRequestSeconds);

    public static int FileListSeconds => Seconds(ConfigKeys.FileListDeadline, DefaultFileListSeconds);

    private static int Seconds(string key, int fallback) => (int)Math.Min(24 * 3600, Setting(key, fallback));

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
