using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// Puts one update's files in place together. They wait in the staging folder until every one has arrived and been
/// checked; then a journal names them all, and the files of the installed release that the update drops, before the
/// first is moved, and the journal goes only when the list, the record of downloaded files and the stored version agree
/// with them. A start that finds a journal finishes its commit before
/// anything is loaded, or, when the journal cannot prove itself whole, undoes it; so a kill at any moment leaves
/// exactly the old files or exactly the new ones.
/// </summary>
internal static partial class UpdateCommit
{
    private static string? PlacedPath(string name) =>
        PathGuard.TryResolve(AppConst.HotfixDir, name, out string? placed) ? placed : null;

    private static bool IsStaged(DownloadBaseData entry) =>
        CheckField.IsMatchedAt(entry.md5, StagingFolder.PathOf(entry.file));

    private static bool IsPlaced(DownloadBaseData entry) => CheckField.IsMatchedAt(entry.md5, PlacedPath(entry.file));

    /// <summary>
    /// Moves the staged files into place and takes on the version. Gives why not, when the commit could not even begin
    /// (the disk too full for what it writes): then nothing has moved, and the next start tries again. A failure once
    /// the journal is written is thrown, since the journal must be finished before anything loads.
    /// </summary>
    /// <param name="dropped">The files of the installed release that the update's list does not name.</param>
    public static string? Commit(IReadOnlyCollection<string> names, IReadOnlyCollection<string> dropped, int version)
    {
        // An earlier commit's undo record goes before this one is written.
        Settle();
        if (WhyNoRoom(names, dropped) is { } noRoom)
            return noRoom;
        try
        {
            // The journal's flush is made while the undo record is written, and its rename only once that is whole.
            FileUtil.CreateFolderOf(JournalPath);
            Task<KeptFile.Draft?> drafting = KeptFile.PrepareAside(
                JournalPath,
                () => Journal.Write(version, names, dropped)
            );
            KeptFile.WhileDrafting(drafting, () => KeepBookkeeping(version, names));
            using (KeptFile.Draft? draft = drafting.GetAwaiter().GetResult())
                draft!.Place();
        }
        // An undo record without its journal stays until the next start or commit drops it, as it drops any.
        catch (Exception error) when (error is IOException or UnauthorizedAccessException && !File.Exists(JournalPath))
        {
            return error.Message;
        }
        Finish(version, [.. names], [.. dropped]);
        return null;
    }

    /// <summary>
    /// Finishes a commit that a kill cut short, or undoes one whose journal is not whole or does not tell the whole
    /// update. Every step may be done again; the journal goes last.
    /// </summary>
    public static void FinishInterrupted()
    {
        Settle();
        if (!File.Exists(JournalPath))
        {
            DropUndo();
            return;
        }

        var journal = Journal.ReadFrom(JournalPath, orUnproven: true);
        string? why = journal is var (_, names, _) ? WhyNotFinishable(names) : "it is not whole";
        if (why is null && journal is var (version, journaled, dropped))
        {
            Finish(version, journaled, dropped);
            return;
        }
        Debuger.LogError("The update journal {0} cannot be finished, so its update is undone: {1}", JournalPath, why);
        PutBackAll();
        Step(FileLists.LocalPath, ForgetWhatDiffersFromTheList);
        Step(UndoDir, DropUndo);
        Step(JournalPath, () => KeptFile.Unlink(JournalPath));
    }

    // Null when finishing the journal leaves exactly the new release. A journal can prove itself whole and still fail
    // this, when a staged file was taken away by hand or the journal written anew with a proof of its own: finishing it
    // would run a mix of two releases.
    private static string? WhyNotFinishable(string[] names)
    {
        // The update's list, until the commit makes it the local one.
        string listPath = File.Exists(FileLists.ServerPath) ? FileLists.ServerPath : FileLists.LocalPath;
        if (FileLists.Read(listPath) is not var (_, list))
            return $"its list {listPath} cannot be read";

        // Each file is read whole for its digest, side by side.
        string? missing = names
            .AsParallel()
            .AsOrdered()
            .FirstOrDefault(name =>
                list.All.GetValueOrDefault(name) is not { } entry || !IsStaged(entry) && !IsPlaced(entry)
            );
        if (missing is not null)
            return $"{missing} is neither staged nor in place as its list gives it";

        HashSet<string> journaled = [.. names];
        if (Journal.ReadFrom(UndoDir + NamesFile) is var (_, undoNames, _) && !journaled.SetEquals(undoNames))
            return "its undo record names other files";

        string? unjournaled = NamesBelow(StagingFolder.Dir)
            .FirstOrDefault(name => !journaled.Contains(name) && list.All.ContainsKey(name));
        return unjournaled is null ? null : $"{unjournaled} is staged for it, but its journal does not name it";
    }

    private static void Finish(int version, string[] names, string[] dropped)
    {
        // The record of downloaded files is written and flushed while the files move, and renamed in only after every
        // move, so that it never names a file that is not in place.
        VerDataManager.DownloadedDraft? recording = null;
        Step(AppConst.LocalSandBoxResPath, () => recording = VerDataManager.Instance.DraftDownloaded(names, dropped));
        KeptFile.WhileDrafting(recording!.Drafting, () => MoveAllIntoPlace(names, dropped, version));
        Step(AppConst.LocalSandBoxResPath, () => VerDataManager.Instance.PlaceDownloaded(recording!));
        if (File.Exists(FileLists.ServerPath))
            Step(FileLists.LocalPath, TakeOnTheServersList);
        else
            // A kill between the list's rename and its signature's removal leaves the signature alone.
            Step(
                ListSignature.PathOf(FileLists.ServerPath),
                () => KeptFile.Unlink(ListSignature.PathOf(FileLists.ServerPath))
            );
        // Before the version, so that no stored version is ever above it; a record that the disk will not replace is
        // told, and the list just taken on holds the player at its release.
        Step(FileLists.HighestPath, () => FileLists.RaiseHighest(version));
        // The journal stays until the version is stored: a start after a failed save finishes the commit again.
        Step(PreferencesPlace, () => StoreVersion(version));
        Step(LoadDownSuccessFile.filePath, () => AssetFileIO.SafeDeleteFile(LoadDownSuccessFile.filePath));
        Step(StagingFolder.Dir, StagingFolder.Drop);
        Debuger.WriteToLogFile($"The update to data version {version} is in place: {names.Length} files");
        // The update is in place, and the start goes on: what is left is done beside it.
        string[] placed = [.. names.Select(PlacedPath).OfType<string>()];
        (string hotfix, string down) = (AppConst.HotfixDir, AppConst.LocalDownPath);
        behind = Task.Run(() => SettleInPlace(version, placed, hotfix, down));
    }

    // What the last commit left to do once its update was in place.
    private static Task behind = Task.CompletedTask;

    /// <summary>
    /// Waits for what the last commit left to do once its update was in place, at most so long (without a limit, until
    /// it is done); gives whether it is done. A commit, a finish, a clearing of the downloads and the fetch of the next
    /// update's list wait for it first. A game that quits before it is done leaves what a kill at that moment would: the
    /// journal, which the next start finishes.
    /// </summary>
    public static bool Settle(TimeSpan? within = null) =>
        within is { } most ? behind.Wait(most) : behind.Wait(Timeout.Infinite);

    // What the update put in place reaches the disk before the record that could put back what it replaced goes, so
    // that a power cut leaves one whole release or the other. Until then a start that finds the journal checks every
    // file before it finishes, and undoes the update where one is not whole. So does it after a failure here, which is
    // logged, and leaves the journal: the game runs on the update meanwhile. The folders are those of the commit's run.
    private static void SettleInPlace(int version, string[] placed, string hotfix, string down)
    {
        try
        {
            KeptFile.FlushAll(placed, hotfix);
            DropUndo(down);
            KeptFile.Unlink(down + JournalName);
            Debuger.WriteToLogFile($"The update to data version {version} reached the disk, and its undo record went");
        }
        catch (Exception error)
        {
            Debuger.LogError(
                "The update to data version {0} is in place, but its journal stays, for the next start to finish: {1}",
                version,
                error.Message
            );
        }
    }

    private static string PreferencesPlace =>
        (Preferences.Store as PreferenceFile)?.FilePath ?? $"the preference {VersionData.LocalPreference}";

    // Null for none, as before the first update.
    private static void StoreVersion(int? version)
    {
        if (version is { } stored)
            Preferences.SetInt(VersionData.LocalPreference, stored);
        else
            Preferences.Delete(VersionData.LocalPreference);
        Preferences.SaveNow();
    }

    // The signature is copied before the list moves and removed after, so that a kill between leaves the update's list
    // provable wherever it lies; a local list with another's signature beside it meanwhile is read by nobody, since
    // the journal is finished first. Nothing is taken out of the new list yet.
    private static void TakeOnTheServersList()
    {
        KeptFile.Unlink(FileLists.ForgottenPath);
        string signature = ListSignature.PathOf(FileLists.ServerPath);
        if (LauncherFile.Read(signature) is { } proof)
            KeptFile.Write(ListSignature.PathOf(FileLists.LocalPath), proof);
        KeptFile.Rename(FileLists.ServerPath, FileLists.LocalPath, overwrite: true);
        KeptFile.Unlink(signature);
    }

    // A disk that refuses a step leaves the journal, which the next start finishes; until then the files are half new.
    private static void Step(string file, Action step)
    {
        try
        {
            step();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The update stopped half in place at {file}: {error.Message}", error);
        }
        Stepped?.Invoke(file);
    }

    /// <summary>Told the file or name of each step of a commit, of its finish or of its undo, once it is done. Tests listen.</summary>
    internal static Action<string>? Stepped { get; set; }

    private static string[] NamesBelow(string folder) =>
        Directory.Exists(folder)
            ?
            [
                .. Directory
                    .GetFiles(folder, "*", SearchOption.AllDirectories)
                    .Select(file => FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file))),
            ]
            : [];
}
