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
    public static void KeepOnly(IReadOnlyCollection<string> names)
    {
        if (!Directory.Exists(Dir))
            return;
        HashSet<string> kept = [.. names.Select(PathOf).OfType<string>()];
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

    /// <summary>Drops an unfinished update's files, which an unpacking has made stale.</summary>
    public static void Drop() => FileUtil.DeleteFolder(Dir);
}
