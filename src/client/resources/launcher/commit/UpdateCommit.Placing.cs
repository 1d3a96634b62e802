using System.Text;
using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

// Whether each of an update's files can be put in place, asked before its journal is written: a commit that stopped on
// one would stop every later start too, since the journal must be finished before anything loads.
internal static partial class UpdateCommit
{
    // What the file systems that the game runs on take: bytes of one name, and of a whole path.
    private const int MostNameBytes = 255;
    private const int MostPathBytes = 4095;

    /// <summary>The first of the files that could not be put in place, and why; null when all of them can.</summary>
    public static (string Name, string Reason)? FindUnplaceable(IReadOnlyCollection<string> names)
    {
        HashSet<string> listed = [.. names];
        Dictionary<string, string?> folders = [];
        foreach (string name in names)
        {
            if (Obstacle(name, listed, folders) is { } reason)
                return (name, reason);
        }
        return null;
    }

    // Each folder is asked about once: an update's files share a few folders.
    private static string? Obstacle(string name, HashSet<string> listed, Dictionary<string, string?> folders)
    {
        if (!PathGuard.TryResolve(AppConst.HotfixDir, name, out string? target) || StagedPath(name) is not { } staged)
            return "it leads out of the game's folder";
        // No file can be written under such a name: every try of its download would be refused as a folder's path.
        if (Path.EndsInDirectorySeparator(target))
            return "its name ends in a slash, as only a folder's does";
        if (
            name.Split('/').Any(part => Encoding.UTF8.GetByteCount(part) > MostNameBytes)
            || Encoding.UTF8.GetByteCount(staged) > MostPathBytes
            || Encoding.UTF8.GetByteCount(target) > MostPathBytes
        )
            return "its name is longer than the file system takes";
        if (Directory.Exists(target))
            return "a folder of that name is in its place";

        return Path.GetDirectoryName(target) is { } folder ? FolderObstacle(folder, listed, folders) : null;
    }

    // For a folder of the game's folder and those that hold it.
    private static string? FolderObstacle(string folder, HashSet<string> listed, Dictionary<string, string?> folders)
    {
        if (folders.TryGetValue(folder, out string? known))
            return known;

        string root = Path.GetFullPath(AppConst.HotfixDir);
        string? reason = null;
        if (folder.Length > root.Length)
        {
            string folderName = FileUtil.WithForwardSlashes(Path.GetRelativePath(root, folder));
            if (listed.Contains(folderName))
                reason = $"the update lists {folderName} as a file too";
            else if (File.Exists(folder))
                reason = $"the file {folderName} is in the place of its folder";
            else if (Path.GetDirectoryName(folder) is { } above)
                reason = FolderObstacle(above, listed, folders);
        }
        folders[folder] = reason;
        return reason;
    }
}
