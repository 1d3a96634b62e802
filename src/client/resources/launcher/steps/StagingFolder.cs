using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>Where an unfinished update's files wait until its commit moves them in. Nothing is ever loaded from here.</summary>
internal static class StagingFolder
{
    public static string Dir => AppConst.LocalDownPath + "Staged/";

    /// <summary>The staged copy of a listed file, or null for a name that leads out of the folder.</summary>
    public static string? PathOf(string name) => PathGuard.TryResolve(Dir, name, out string? path) ? path : null;

    /// <summary>
    /// Drops what the folder holds for no file of the update at hand, such as what a kept-out update left, so that
    /// nothing there stands in the way of a file or a folder of this one.
    /// </summary>
    /// <remarks>
    /// What cannot be deleted there (a file made immutable, or another user's after a start as administrator) would
    /// keep every later update out: the whole folder is set aside instead, and this update's files are fetched again.
    /// </remarks>
    public static void KeepOnly(IReadOnlyCollection<string> names)
    {
        if (!Directory.Exists(Dir))
            return;
        HashSet<string> kept = [.. names.Select(PathOf).OfType<string>()];
        try
        {
            foreach (string file in Directory.GetFiles(Dir, "*", SearchOption.AllDirectories))
            {
                if (!kept.Contains(Path.GetFullPath(file)))
                    File.Delete(file);
            }
            foreach (
                string folder in Directory
                    .GetDirectories(Dir, "*", SearchOption.AllDirectories)
                    .OrderByDescending(folder => folder.Length)
            )
            {
                if (!Directory.EnumerateFileSystemEntries(folder).Any())
                    Directory.Delete(folder);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            LeftFolders.SetAside(Dir, error);
        }
    }

    /// <summary>
    /// Drops an update's files, once they are in place or an unpacking has made them stale. A start never fails for
    /// what is left of them: what cannot be deleted is set aside as "Down/Staged.left-RANDOM/", which nothing reads.
    /// </summary>
    /// <exception cref="IOException">The folder can be neither deleted nor set aside.</exception>
    public static void Drop() => LeftFolders.Drop(Dir);
}
