using System.Globalization;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// What a commit replaces is kept until its journal goes, so that a journal that is not whole can be undone: the old
// files go back in place, the new ones back to the staging folder, and the list, the record of downloaded files and
// the stored version back to what they were. The record is written aside and renamed into place whole, and renamed
// away before it is deleted, so that a kill never leaves half of it where it is read; its two lists of names prove
// themselves whole as the journal does.
internal static partial class UpdateCommit
{
    private const string VersionFile = "version";

    private const string NamesFile = "names.txt";

    // Those of them that had no file in their place: the one record of them. One file for all, since a mark for each
    // cost an update of many new files more than its moves.
    private const string AddedFile = "added.txt";

    private const string UndoName = "Undo/";

    private const string DroppedName = "Undo.old/";

    private static string UndoDir => AppConst.LocalDownPath + UndoName;

    private static string UndoBeingWritten => AppConst.LocalDownPath + "Undo.new/";

    private static string ReplacedDir => UndoDir + "Replaced/";

    /// <summary>
    /// The files of the undo record that the launcher writes for itself, beside the copies of the game's files: a folder
    /// in the place of one is taken away at the start, as one in the journal's place is, and the record then lacks it.
    /// </summary>
    internal static string[] RecordFiles => [UndoDir + VersionFile, UndoDir + NamesFile, UndoDir + AddedFile];

    private static string[] KeptLists => [.. FileLists.LocalFiles, AppConst.LocalSandBoxResPath];

    // Before the journal, so that anything a journal does can be undone. Each of its files is flushed, and then its
    // folder, before the folder gets its name, as a kept file is written: the journal that counts on it comes after.
    private static void KeepBookkeeping(int version, IReadOnlyCollection<string> names)
    {
        DropUndo();
        if (Directory.Exists(UndoDir))
            throw new IOException($"The undo record {UndoDir} of an earlier update cannot be moved out of the way");
        // A record begun before that could be neither deleted nor set aside may hold what this one does not replace.
        string writing = Directory.Exists(UndoBeingWritten) ? NameOfItsOwn("Undo.new-") : UndoBeingWritten;
        Directory.CreateDirectory(writing);
        List<(string Name, byte[] Bytes)> record =
        [
            .. KeptLists
                .Select(file => (Name: Path.GetFileName(file), Bytes: LauncherFile.Read(file)))
                .Where(kept => kept.Bytes is not null)
                .Select(kept => (kept.Name, kept.Bytes!)),
        ];
        // Proven as the journal is: a number changed by a byte would otherwise be stored as the player's version, and
        // one that passes for the update's own keeps the update from ever being fetched. A stored text that is no whole
        // number is put back as none, as it always was.
        if (
            Preferences.Has(VersionData.LocalPreference)
            && int.TryParse(
                Preferences.GetString(VersionData.LocalPreference),
                CultureInfo.InvariantCulture,
                out int storedVersion
            )
        )
            record.Add((VersionFile, Journal.Write(storedVersion, [])));
        record.Add((NamesFile, Journal.Write(version, names)));
        // A name in a folder that the game's folder lacks has no file there, and needs no look of its own.
        Dictionary<string, Standing> seen = [];
        string[] added =
        [
            .. names.Where(name => NewFolderOf(name, seen) is not null || !File.Exists(PlacedPath(name))),
        ];
        record.Add((AddedFile, Journal.Write(version, added)));
        // Side by side: each flush waits on the disk, and none depends on another. The first refusal is the one told,
        // as the disk's own, so that the commit is kept out as one that could not begin.
        try
        {
            Parallel.ForEach(record, kept => KeptFile.WriteIntoNewFolder(writing + kept.Name, kept.Bytes));
        }
        catch (AggregateException refusals)
        {
            ExceptionDispatchInfo.Capture(refusals.InnerExceptions[0]).Throw();
        }
        KeptFile.PlaceFolder(writing, UndoDir);
    }

    private static HashSet<string> ReadAdded() =>
        Journal.ReadFrom(UndoDir + AddedFile) is var (_, names, _) ? [.. names] : [];

    // Whole when it accounts for each of the update's names: one that moved in had nothing in its place or left its
    // copy, and one that did not is still staged or, while the update's list is still apart, has a file in place that
    // is not the new one (its staged copy was taken away by hand). A name that moved in over a file whose copy is gone
    // leaves the record short: an undo by it would take the new file away and put nothing in its place.
    private static bool UndoIsWhole(string[] listed, HashSet<string> added)
    {
        FileList? update = FileLists.Read(FileLists.ServerPath)?.List;
        return listed.All(name =>
            PathGuard.TryResolve(ReplacedDir, name, out string? replaced)
            && (
                added.Contains(name)
                || File.Exists(replaced)
                || File.Exists(StagingFolder.PathOf(name))
                || update?.All.GetValueOrDefault(name) is { } entry && !IsPlaced(entry)
            )
        );
    }

    private static void PutBackAll()
    {
        HashSet<string> added = ReadAdded();
        if (Journal.ReadFrom(UndoDir + NamesFile) is not var (_, listed, _) || !UndoIsWhole(listed, added))
        {
            if (Directory.Exists(UndoDir))
                Debuger.LogError("The undo record {0} is not whole, so nothing of it is put back.", UndoDir);
            return;
        }
        HashSet<string> replaced = [.. NamesBelow(ReplacedDir)];
        // The new files go first, and then the folders that only they filled, since an old file may stand where the
        // update made a folder, or an old folder where it put a file.
        foreach (string name in listed.Where(name => added.Contains(name) || replaced.Contains(name)))
            Step(name, () => TakeBack(name));
        foreach (string folder in FoldersOf(listed).OrderByDescending(folder => folder.Length))
            Step(folder, () => DeleteIfEmpty(PlacedPath(folder)));
        foreach (string name in replaced)
            Step(name, () => PutBack(name, ReplacedDir + name));
        foreach (string file in KeptLists)
        {
            string kept = UndoDir + Path.GetFileName(file);
            if (File.Exists(kept))
                Step(file, () => KeptFile.Rename(kept, file, overwrite: true));
        }
        // A copy that does not prove itself, damaged or kept by an earlier build as the bare number, is forgotten: the
        // next start that reaches the server then compares the lists and fetches what the folder lacks.
        int? version = Journal.ReadFrom(UndoDir + VersionFile) is { Names: [], Dropped: [] } copy ? copy.Version : null;
        if (version is null && File.Exists(UndoDir + VersionFile))
            Debuger.LogWarning(
                "The undo record's copy of the stored version, {0}, is not whole, so the version is forgotten.",
                UndoDir + VersionFile
            );
        Step(PreferencesPlace, () => StoreVersion(version));
    }

    // The new file goes back to the staging folder, where the next attempt finds it fetched already. One that never
    // moved has nothing in its place, and perhaps not even its folders.
    private static void TakeBack(string name)
    {
        if (PlacedPath(name) is not { } target || !File.Exists(target))
            return;
        if (StagingFolder.PathOf(name) is { } staged && !File.Exists(staged))
        {
            FileUtil.CreateFolderOf(staged);
            KeptFile.Rename(target, staged);
        }
        else
            KeptFile.Unlink(target);
    }

    // The replaced file back in its place.
    private static void PutBack(string name, string replaced)
    {
        if (PlacedPath(name) is not { } target)
            return;
        // Its folders may have been taken away by hand since it moved out.
        FileUtil.CreateFolderOf(target);
        KeptFile.Rename(replaced, target, overwrite: true);
    }

    // Only a journal and an undo record both damaged, or an older launcher's, can leave a file in place that differs
    // from the list in force; it leaves the list, so that the next update fetches it.
    private static void ForgetWhatDiffersFromTheList()
    {
        HashSet<string> differing = LocalList.Forget(entry => File.Exists(PlacedPath(entry.file)) && !IsPlaced(entry));
        if (differing.Count > 0)
            Debuger.LogError(
                "These files differ from the list, and are fetched again: {0}",
                string.Join(", ", differing)
            );
    }

    // A record that is no longer needed goes: renamed away first, so that a kill while it is deleted never leaves half of
    // it where it is read. One that cannot be deleted (a file in it made immutable, or another user's after a start as
    // administrator) is set aside under a name of its own, which nothing reads, and logged: it stands in the way of no
    // start and of no later record, and each drop tries it again. Never throws: a leftover fails no start.
    private static void DropUndo() => DropUndo(AppConst.LocalDownPath);

    // In the launcher's folder given, as the work behind a commit names it when it begins.
    private static void DropUndo(string down)
    {
        foreach (DirectoryInfo left in LeftRecords(down))
            Discard(left, down);
        string undo = down + UndoName;
        if (!Directory.Exists(undo))
            return;
        string dropping = Directory.Exists(down + DroppedName) ? NameOfItsOwn(AsidePrefix, down) : down + DroppedName;
        try
        {
            KeptFile.RenameFolder(undo, dropping);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Read by nobody without a journal; the next commit, which needs its name, cannot begin until it goes.
            Debuger.LogError("The undo record {0}, no longer needed, cannot be moved away: {1}", undo, error.Message);
            return;
        }
        Dropping?.Invoke(dropping);
        Discard(new DirectoryInfo(dropping), down);
    }

    /// <summary>Told the folder to which an undo record that is no longer needed was renamed, before it is deleted. Tests listen.</summary>
    internal static Action<string>? Dropping { get; set; }

    // Set aside, or begun under a name of its own, or being written or dropped: every folder of the launcher's whose name
    // is the record's and more.
    private const string AsidePrefix = "Undo.left-";

    private static IEnumerable<DirectoryInfo> LeftRecords(string folder)
    {
        var down = new DirectoryInfo(folder);
        try
        {
            return down.Exists
                ?
                [
                    .. down.EnumerateDirectories()
                        .Where(folder =>
                            folder.LinkTarget is null && folder.Name.StartsWith("Undo.", StringComparison.Ordinal)
                        ),
                ]
                : [];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The launcher's folder {0} cannot be listed: {1}", down.FullName, error.Message);
            return [];
        }
    }

    private static void Discard(DirectoryInfo record, string down)
    {
        try
        {
            KeptFile.RemoveTree(record.FullName);
            return;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (record.Name.StartsWith(AsidePrefix, StringComparison.Ordinal))
            {
                Debuger.LogWarning(
                    "The undo record set aside at {0} still cannot be deleted: {1}",
                    record.FullName,
                    error.Message
                );
                return;
            }
            string aside = NameOfItsOwn(AsidePrefix, down);
            try
            {
                KeptFile.RenameFolder(record.FullName, aside);
                Debuger.LogWarning(
                    "The undo record {0}, no longer needed, cannot be deleted ({1}), so it was set aside as {2}.",
                    record.FullName,
                    error.Message,
                    aside
                );
            }
            catch (Exception refused) when (refused is IOException or UnauthorizedAccessException)
            {
                Debuger.LogWarning(
                    "The undo record {0}, no longer needed, can be neither deleted ({1}) nor set aside ({2}).",
                    record.FullName,
                    error.Message,
                    refused.Message
                );
            }
        }
    }

    // A name in the launcher's folder that nothing else has, as "Down/Undo.left-0123…/".
    private static string NameOfItsOwn(string prefix, string? down = null) =>
        $"{down ?? AppConst.LocalDownPath}{prefix}{Guid.NewGuid():N}/";
}
