using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// A step of its own at each start, once a commit that a kill left is finished or undone: the files that updates placed
/// are still there, with their listed sizes. One that a hand took away or cut would fail every start, and no update
/// would bring it again, since the local list still names it; so it leaves the local list, and the next start that
/// reaches the server fetches it. Only sizes are compared, but for scripts and sheets: reading every file at every start
/// would cost the start more than a file changed by hand is worth, while those are small, and one changed would end
/// the start, or a battle.
/// </summary>
internal static class SpoiledDownloads
{
    public static void Forget()
    {
        try
        {
            if (LauncherFile.ReadText(AppConst.LocalSandBoxResPath) is not { } downloads)
                return;
            HashSet<string> downloaded = [.. downloads.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
            HashSet<string> spoiled = LocalList.Find(entry =>
                downloaded.Contains(entry.file)
                && !(
                    PathGuard.TryResolve(AppConst.HotfixDir, entry.file, out string? placed)
                    && CheckField.HasSize(entry.md5, placed)
                    && !LostGameFiles.IsDamaged(placed, entry.md5)
                )
            );
            if (spoiled.Count > 0)
            {
                Debuger.LogWarning(
                    "These downloaded files are missing or changed, and are fetched again: {0}",
                    string.Join(", ", spoiled)
                );
                // The folder no longer holds all of its data version, so the server's list is asked for even when its
                // version is the same. That version goes, and is stored, before the list leaves the files out: a list
                // that no longer names them beside the version that holds them would never bring them again, since no
                // later start finds them missing from it. A store that fails leaves the list whole, and the next start
                // sees them again.
                Preferences.Delete(VersionData.LocalPreference);
                Preferences.SaveNow();
                FileLists.Forget(spoiled);
            }
            // Each name taken out of the list, at this start or before: a folder made in its place since, or left by a
            // kill once the list was written, would keep out the update that brings it again as much as one seen now.
            string forgotten = LauncherFile.ReadText(FileLists.ForgottenPath) ?? "";
            foreach (
                string name in forgotten.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(downloaded.Contains)
            )
                TakeAwayAnEmptyFolder(name);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The downloaded files could not be checked: {0}", error.Message);
        }
    }

    // An empty folder where a downloaded file belongs holds nothing of anybody's, and would keep out every update that
    // brings the file again: it goes, as it does in the place of a file of the package. A folder that holds anything,
    // or a link, is left to the update's own check, which names it.
    private static void TakeAwayAnEmptyFolder(string name)
    {
        if (
            !PathGuard.TryResolve(AppConst.HotfixDir, name, out string? placed)
            || new DirectoryInfo(placed) is not { Exists: true, LinkTarget: null } folder
        )
            return;
        try
        {
            // One that cannot be looked into is left as one that holds something: the rest of the step goes on.
            if (!folder.EnumerateFileSystemInfos().Any())
                folder.Delete();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The folder {0} in the place of a downloaded file stays: {1}", placed, error.Message);
        }
    }
}
