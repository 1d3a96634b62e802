using System.Text;
using Engine;
using Engine.ThreadModule;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// What a start checks when no commit waits: the files that updates placed are still there, with their listed sizes. One
// that a hand took away or cut would fail every start, and no update would bring it again, since the local list still
// names it; so it leaves the local list, and the next start that reaches the server fetches it. Only sizes are
// compared: reading every file at every start would cost the start more than a file changed by hand is worth.
internal static partial class UpdateCommit
{
    /// <summary>A step of its own at each start, once a commit that a kill left is finished or undone.</summary>
    public static void ForgetSpoiledDownloads()
    {
        try
        {
            if (LauncherFile.ReadText(AppConst.LocalSandBoxResPath) is not { } downloads)
                return;
            HashSet<string> downloaded = [.. downloads.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
            HashSet<string> spoiled = ForgetFromLocalList(entry =>
                downloaded.Contains(entry.file)
                && !(PlacedPath(entry.file) is { } placed && CheckField.HasSize(entry.md5, placed))
            );
            if (spoiled.Count == 0)
                return;

            Debuger.LogWarning(
                "These downloaded files are missing or changed, and are fetched again: {0}",
                string.Join(", ", spoiled)
            );
            // The folder no longer holds all of its data version, so the server's list is asked for even when its
            // version is the same.
            Preferences.Delete(VersionData.LocalPreference);
            Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The downloaded files could not be checked: {0}", error.Message);
        }
    }

    // Takes the entries that are spoiled out of the local list, so that the next update fetches their files, and gives
    // their names. The list's lines of other files stay as they are written.
    private static HashSet<string> ForgetFromLocalList(Func<DownloadBaseData, bool> isSpoiled)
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
