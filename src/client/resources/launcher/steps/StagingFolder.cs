using Engine;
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
            SetAside(error);
        }
    }

    /// <summary>
    /// Drops an update's files, once they are in place or an unpacking has made them stale. A start never fails for
    /// what is left of them: what cannot be deleted is set aside under a name of its own, "Down/Staged.left-RANDOM/",
    /// which nothing reads, and logged; each later drop tries it again.
    /// </summary>
    /// <exception cref="IOException">The folder can be neither deleted nor set aside.</exception>
    public static void Drop()
    {
        DropSetAside();
        try
        {
            FileUtil.DeleteFolder(Dir);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SetAside(error);
        }
    }

    private const string AsidePrefix = "Staged.left-";

    // A name that nothing else has, beside the folder: a rename there never moves the folder out of the launcher's own.
    private static void SetAside(Exception cause)
    {
        string aside = $"{AppConst.LocalDownPath}{AsidePrefix}{Guid.NewGuid():N}";
        Directory.Move(Path.TrimEndingDirectorySeparator(Dir), aside);
        Debuger.LogWarning(
            "The staged files {0}, no longer needed, cannot all be deleted ({1}), so they were set aside as {2}.",
            Dir,
            cause.Message,
            aside
        );
    }

    private static void DropSetAside()
    {
        var down = new DirectoryInfo(AppConst.LocalDownPath);
        DirectoryInfo[] setAside;
        try
        {
            setAside = down.Exists ? down.GetDirectories(AsidePrefix + "*") : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The launcher's folder {0} cannot be listed: {1}", down.FullName, error.Message);
            return;
        }
        foreach (DirectoryInfo left in setAside.Where(left => left.LinkTarget is null))
        {
            try
            {
                left.Delete(recursive: true);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Debuger.LogWarning(
                    "The staged files set aside at {0} still cannot be deleted: {1}",
                    left.FullName,
                    error.Message
                );
            }
        }
    }
}
