using System.Globalization;
using Engine;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The launcher's own folder, "Down/", and everything below it: the staged update, the downloads in progress, the undo
/// record and the journal. Nothing of the player's belongs there, so a link found there, to a folder or to a file, was
/// planted by a hand or another program. It is removed, and never what it leads to, before anything is read, written
/// or cleaned up there; the launcher makes its folders anew as it needs them, and fetches again what a removed link
/// stood for. So no file is written through a link, no cleanup reaches past one, and nothing is taken as staged that
/// lies elsewhere. The game's own folder, "GameAssets/", is the player's to arrange, and its links are followed.
/// </summary>
internal static class LauncherFolders
{
    // Each folder is listed on its own, so that a link to a folder is seen as a link and never entered.
    private static readonly EnumerationOptions OneLevel = new() { AttributesToSkip = 0, RecurseSubdirectories = false };

    /// <summary>
    /// Removes every link in the launcher's folder and below it, and the folder itself when it is one; and a folder that
    /// stands where one of its own files belongs.
    /// </summary>
    /// <exception cref="IOException">A link could not be removed: going on would follow it.</exception>
    public static void RemoveLinks()
    {
        string path = Path.TrimEndingDirectorySeparator(AppConst.LocalDownPath);
        // As the listing of a folder gives its entries: a link that leads to no folder is a file's.
        FileSystemInfo root = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        if (root.LinkTarget is not null)
        {
            Remove(root);
            StandInForTheJournal();
        }
        else if (root is DirectoryInfo folder)
        {
            RemoveLinksBelow(folder);
            RemoveFoldersInPlaceOfItsFiles();
        }
    }

    // The folders where the launcher writes its own files, and so its drafts: the folder itself and the undo record in
    // each of its states, each on its own level. Below them, as in the staged update, the downloads in progress and the
    // replaced files that the undo record keeps, lie the update's and the player's files, whose names may look like a
    // draft's.
    private static readonly string[] OwnFilesFolders = ["", "Undo", "Undo.new", "Undo.old"];

    /// <summary>
    /// Takes away the drafts that writers killed before their rename left beside the launcher's own files, after
    /// <see cref="RemoveLinks"/>, so that no link is followed. A second copy of the game never gets here without the
    /// data folder's lock; and a draft whose writer still runs stays all the same. A draft that cannot be taken away
    /// stays until the next start: it is in nobody's way.
    /// </summary>
    public static void SweepLeftDrafts()
    {
        foreach (string own in OwnFilesFolders)
        {
            string path = Path.TrimEndingDirectorySeparator(Path.Combine(AppConst.LocalDownPath, own));
            if (new DirectoryInfo(path) is { Exists: true, LinkTarget: null } folder)
                SweepLeftDraftsIn(folder);
        }
    }

    private static void SweepLeftDraftsIn(DirectoryInfo folder)
    {
        try
        {
            foreach (FileInfo entry in folder.EnumerateFiles("*", OneLevel))
            {
                if (entry.LinkTarget is null && KeptFile.IsLeftBehind(entry.FullName))
                    SweepLeftDraft(entry.FullName);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The drafts left in {0} stay: {1}", folder.FullName, error.Message);
        }
    }

    private static void SweepLeftDraft(string draft)
    {
        try
        {
            File.Delete(draft);
            Debuger.LogWarning("A draft that a stopped writer left, {0}, was taken away.", draft);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The draft {0} stays: {1}", draft, error.Message);
        }
    }

    // A folder where one of the launcher's own files belongs would keep every update out, since the file can never be
    // written there, and one in the undo record every start, since the record is read before anything loads. No link is
    // left below it to be followed by its removal.
    private static void RemoveFoldersInPlaceOfItsFiles()
    {
        foreach (
            string file in (string[])
                [
                    UpdateCommit.JournalPath,
                    .. FileLists.ServerFiles,
                    LoadDownSuccessFile.filePath,
                    .. UpdateCommit.RecordFiles,
                ]
        )
        {
            if (!Directory.Exists(file))
                continue;
            try
            {
                Directory.Delete(file, recursive: true);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                throw Refused(
                    "The folder {0} stands where the launcher keeps a file, and cannot be removed",
                    file,
                    error
                );
            }
            Debuger.LogWarning(
                "The launcher's folder held a folder, {0}, where its own file belongs: it was removed.",
                file
            );
            if (file == UpdateCommit.JournalPath)
                StandInForTheJournal();
        }
    }

    // A journal that a removed link held may have named a commit cut short. An empty one is a journal that does not
    // prove itself whole, so the start undoes what it can and checks the files in place against the list, as it would
    // have with the journal that the link led to. Flushed, as every journal is.
    private static void StandInForTheJournal()
    {
        FileUtil.CreateFolderOf(UpdateCommit.JournalPath);
        KeptFile.Write(UpdateCommit.JournalPath, []);
    }

    private static void RemoveLinksBelow(DirectoryInfo folder)
    {
        foreach (FileSystemInfo entry in folder.EnumerateFileSystemInfos("*", OneLevel))
        {
            if (entry.LinkTarget is not null)
            {
                if (entry.FullName == Path.GetFullPath(UpdateCommit.JournalPath))
                    ReplaceByTheStandIn(entry);
                else
                    Remove(entry);
            }
            else if (entry is DirectoryInfo below)
                RemoveLinksBelow(below);
        }
    }

    // The journal's stand-in is renamed over the link itself, which never follows it: the next start finds the link or
    // the stand-in, whenever a kill comes, and never no journal at all, which would drop the undo record.
    private static void ReplaceByTheStandIn(FileSystemInfo link)
    {
        try
        {
            KeptFile.Write(link.FullName, []);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Remove(link);
            StandInForTheJournal();
            return;
        }
        Debuger.LogWarning(
            "The launcher's folder held a link, {0}, to {1}. An empty journal took the link's place, and what it leads "
                + "to was left as it was.",
            link.FullName,
            link.LinkTarget
        );
    }

    // {0} is the place: in the system's words, the whole name and the system's reason; in the player's, the name from
    // the data folder, which says where it is, and the reason in plain words.
    private static TwiceToldException Refused(string text, string place, Exception error, string? player = null) =>
        new(
            string.Format(CultureInfo.InvariantCulture, text, Path.GetFullPath(place)) + $": {SystemReason.Of(error)}.",
            string.Format(CultureInfo.InvariantCulture, player ?? text, PlayerWords.Place(place))
                + $": {DiskRefusal.Reason(error)}.",
            cause: error
        );

    // Removing a link takes the link alone and leaves its target. Elsewhere than on Windows a link to a folder is
    // removed as a file is, which also gives the system's reason for a refusal.
    private static void Remove(FileSystemInfo link)
    {
        try
        {
            if (OperatingSystem.IsWindows() && link is DirectoryInfo)
                link.Delete();
            else
                File.Delete(link.FullName);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw Refused(
                "The link {0} in the launcher's folder cannot be removed",
                link.FullName,
                error,
                player: "The link {0} cannot be removed"
            );
        }
        Debuger.LogWarning(
            "The launcher's folder held a link, {0}, to {1}. The link was removed, and what it leads to left as it was.",
            link.FullName,
            link.LinkTarget
        );
    }
}
