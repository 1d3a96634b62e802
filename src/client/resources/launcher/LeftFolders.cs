using Engine;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// Folders of the launcher's own that are no longer needed, such as an update's staged files once it is in place. What
/// cannot be deleted in one (a file made immutable, or another user's after a start as administrator) never stands in
/// the way of a start or of the next update: the folder is renamed aside, beside itself, as "NAME.left-RANDOM", which
/// nothing reads, and logged; each later drop of the same folder tries it again.
/// </summary>
internal static class LeftFolders
{
    private const string LeftMark = ".left-";

    /// <summary>Deletes the folder, or sets it aside; nothing when there is none.</summary>
    /// <exception cref="IOException">It can be neither deleted nor set aside.</exception>
    public static void Drop(string folder)
    {
        DropSetAside(folder);
        try
        {
            KeptFile.RemoveTree(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SetAside(folder, error);
        }
    }

    /// <summary>Renames the folder aside, for what in it could not be deleted.</summary>
    /// <exception cref="IOException">It cannot be renamed.</exception>
    public static void SetAside(string folder, Exception cause)
    {
        string path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string aside = $"{path}{LeftMark}{Guid.NewGuid():N}";
        try
        {
            KeptFile.RenameFolder(path, aside);
        }
        catch (UnauthorizedAccessException refused)
        {
            throw new IOException(refused.Message, refused);
        }
        Debuger.LogWarning(
            "The launcher's folder {0}, no longer needed, cannot all be deleted ({1}), so it was set aside as {2}.",
            path,
            cause.Message,
            aside
        );
    }

    private static void DropSetAside(string folder)
    {
        string path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var holder = new DirectoryInfo(Path.GetDirectoryName(path) ?? ".");
        DirectoryInfo[] setAside;
        try
        {
            setAside = holder.Exists ? holder.GetDirectories(Path.GetFileName(path) + LeftMark + "*") : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The launcher's folder {0} cannot be listed: {1}", holder.FullName, error.Message);
            return;
        }
        foreach (DirectoryInfo left in setAside.Where(left => left.LinkTarget is null))
        {
            try
            {
                KeptFile.RemoveTree(left.FullName);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Debuger.LogWarning(
                    "The folder set aside at {0} still cannot be deleted: {1}",
                    left.FullName,
                    error.Message
                );
            }
        }
    }
}
