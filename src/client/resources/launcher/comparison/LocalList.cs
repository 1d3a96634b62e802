using System.Text;
using Engine.ThreadModule;

namespace Game.Launcher;

/// <summary>Taking entries out of the player's list, so that the next update fetches their files again.</summary>
internal static class LocalList
{
    /// <summary>Gives the names of the entries taken out. The list's lines of other files stay as they are written.</summary>
    public static HashSet<string> Forget(Func<DownloadBaseData, bool> isSpoiled)
    {
        if (FileLists.Read(FileLists.LocalPath) is not var (text, list))
            return [];
        HashSet<string> spoiled = [.. list.All.Values.Where(isSpoiled).Select(entry => entry.file)];
        if (spoiled.Count == 0)
            return spoiled;

        IEnumerable<string> kept = text.Split('\n')
            .Where(
                (line, at) => at == 0 || FileList.NameOf(line.TrimEnd('\r')) is not { } name || !spoiled.Contains(name)
            );
        FileLists.Replace(FileLists.LocalPath, Encoding.UTF8.GetBytes(string.Join('\n', kept)));
        return spoiled;
    }
}
