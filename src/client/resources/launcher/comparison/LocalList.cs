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
        if (FileLists.Read(FileLists.LocalPath) is not var (_, list))
            return [];
        HashSet<string> spoiled = [.. list.All.Values.Where(isSpoiled).Select(entry => entry.file)];
        if (spoiled.Count > 0)
            FileLists.Forget(spoiled);
        return spoiled;
    }
}
