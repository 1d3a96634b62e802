using Engine.ThreadModule;

namespace Game.Launcher;

/// <summary>Taking entries out of the player's list, so that the next update fetches their files again.</summary>
internal static class LocalList
{
    /// <summary>
    /// Gives the names of the entries taken out. The list itself stays as its publisher signed it: the names are kept
    /// beside it, and its readers leave them out.
    /// </summary>
    public static HashSet<string> Forget(Func<DownloadBaseData, bool> isSpoiled)
    {
        HashSet<string> spoiled = Find(isSpoiled);
        if (spoiled.Count > 0)
            FileLists.Forget(spoiled);
        return spoiled;
    }

    /// <summary>The names of the entries that <see cref="Forget"/> would take out, without taking them out yet.</summary>
    public static HashSet<string> Find(Func<DownloadBaseData, bool> isSpoiled) =>
        FileLists.Read(FileLists.LocalPath) is var (_, list)
            ? [.. list.All.Values.Where(isSpoiled).Select(entry => entry.file)]
            : [];
}
