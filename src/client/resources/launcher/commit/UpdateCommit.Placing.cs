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
        Dictionary<string, (string? Reason, bool IsThere)> folders = [];
        foreach (string name in names)
        {
            if (Obstacle(name, listed, folders) is { } reason)
                return (name, reason);
        }
        return null;
    }

    // Each folder is looked at once: an update's files share a few folders. A file whose folder is not there yet has
    // nothing in its place, and needs no look of its own, which spares an update of many new files a look at each.
    private static string? Obstacle(
        string name,
        HashSet<string> listed,
        Dictionary<string, (string? Reason, bool IsThere)> folders
    )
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
        for (int end = name.IndexOf('/'); end > 0; end = name.IndexOf('/', end + 1))
        {
            if (listed.Contains(name[..end]))
                return $"the update lists {name[..end]} as a file too";
        }

        (string? reason, bool isFolderThere) = Path.GetDirectoryName(target) is { } folder
            ? FolderObstacle(folder, folders)
            : (null, true);
        if (reason is null && isFolderThere && Directory.Exists(target))
            return "a folder of that name is in its place";
        return reason;
    }

    // For a folder of the game's folder and those that hold it: why a file cannot go in it, and whether it is there.
    private static (string? Reason, bool IsThere) FolderObstacle(
        string folder,
        Dictionary<string, (string? Reason, bool IsThere)> folders
    )
    {
        if (folders.TryGetValue(folder, out var known))
            return known;

        string root = Path.GetFullPath(AppConst.HotfixDir);
        (string? Reason, bool IsThere) found;
        if (folder.Length <= root.Length || Directory.Exists(folder))
            found = (null, true);
        else if (File.Exists(folder))
            found = (
                $"the file {FileUtil.WithForwardSlashes(Path.GetRelativePath(root, folder))} is in the place of its folder",
                true
            );
        else
            found = (Path.GetDirectoryName(folder) is { } above ? FolderObstacle(above, folders).Reason : null, false);
        folders[folder] = found;
        return found;
    }
}
