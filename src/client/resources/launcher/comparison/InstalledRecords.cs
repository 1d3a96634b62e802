using Engine.ThreadModule;
using Lanes.Base;

namespace Game.Launcher;

/// <summary>
/// The installed list's record of a file, for what cannot prove itself: a script or sheet whose key part is not its
/// digest, as another builder may make it. The list is read as its publisher signed it, with the entries that the launcher
/// took out: those are files found changed, which their records still tell. It is read again only when it, its signature
/// or the names taken out of it change on the disk, as an update does.
/// </summary>
internal static class InstalledRecords
{
    private static readonly object Gate = new();
    private static (string Stamp, FileList? List)? read;

    /// <summary>The record of the file with this name below the data folder's game files; null when no list is installed, or it names no such file.</summary>
    public static DownloadBaseData? Of(string name)
    {
        if (!PathGuard.TryNormalize(name, out string? known))
            return null;
        return List()?.All.GetValueOrDefault(known);
    }

    /// <summary>
    /// Whether a file of this size and MD5 is as the installed list records it; true when the list names no such file.
    /// False when no list can be read and proven: every start installs one, so its absence is damage, which must not let
    /// a damaged file through. The next start unpacks the list again.
    /// </summary>
    public static bool IsAsRecorded(string name, long length, byte[] md5)
    {
        if (List() is not { } list)
            return false;
        if (!PathGuard.TryNormalize(name, out string? known) || list.All.GetValueOrDefault(known) is not { } record)
            return true;
        return CheckField.Matches(record.md5, length, Convert.ToHexString(md5));
    }

    private static FileList? List()
    {
        string stamp = string.Join('|', FileLists.LocalFiles.Select(Stamp));
        lock (Gate)
        {
            if (read is not { } known || known.Stamp != stamp)
                read = known = (stamp, FileLists.Read(FileLists.LocalPath, keepForgotten: true)?.List);
            return known.List;
        }
    }

    private static string Stamp(string path) =>
        new FileInfo(path) is { Exists: true } file ? $"{path}:{file.Length}:{file.LastWriteTimeUtc.Ticks}" : path;
}
