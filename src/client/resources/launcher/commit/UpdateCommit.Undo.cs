using System.Globalization;
using System.Text;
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

    // The update's names, written as the journal is.
    private const string NamesFile = "names.txt";

    // Those of them that had no file in their place as the commit began, written so too: the one record of them. One
    // file for all, since a mark for each cost an update of many new files more than its moves. A name whose file a
    // hand took away after the commit began leaves nothing to keep either; an undo knows it by what is on the disk.
    private const string AddedFile = "added.txt";

    private static string UndoDir => AppConst.LocalDownPath + "Undo/";

    private static string UndoBeingWritten => AppConst.LocalDownPath + "Undo.new/";

    private static string UndoBeingDropped => AppConst.LocalDownPath + "Undo.old/";

    // The files that a commit replaced, by their listed names.
    private static string ReplacedDir => UndoDir + "Replaced/";

    // Before the journal, so that anything a journal does can be undone.
    private static void KeepBookkeeping(int version, IReadOnlyCollection<string> names)
    {
        DropUndo();
        Directory.CreateDirectory(UndoBeingWritten);
        foreach (string file in (string[])[FileLists.LocalPath, AppConst.LocalSandBoxResPath])
        {
            if (File.Exists(file))
                File.Copy(file, UndoBeingWritten + Path.GetFileName(file));
        }
        if (Preferences.Has(VersionData.LocalPreference))
            File.WriteAllText(UndoBeingWritten + VersionFile, Preferences.GetString(VersionData.LocalPreference));
        File.WriteAllBytes(UndoBeingWritten + NamesFile, Journal.Write(version, names));
        // A name in a folder that the game's folder lacks has no file there, and needs no look of its own.
        Dictionary<string, bool> isThere = [];
        string[] added =
        [
            .. names.Where(name => NewFolderOf(name, isThere) is not null || !File.Exists(PlacedPath(name))),
        ];
        File.WriteAllBytes(UndoBeingWritten + AddedFile, Journal.Write(version, added));
        Directory.Move(UndoBeingWritten, UndoDir);
    }

    // The names that the undo record gives as added, or none when it gives them in no whole list.
    private static HashSet<string> ReadAdded() =>
        Journal.ReadFrom(UndoDir + AddedFile) is var (_, names) ? [.. names] : [];

    // Whole when it accounts for each of the update's names: a file moved in left what it replaced, or had nothing in
    // its place, and one not moved yet is still staged. While the update's list is still apart, a name that it gives
    // is accounted for by the disk too: its file in place is the new one, which moved in over nothing, or is not,
    // since its staged copy was taken away and its old file is there.
    private static bool UndoIsWhole(string[] listed, HashSet<string> added, FileList? update) =>
        listed.All(name =>
            PathGuard.TryResolve(ReplacedDir, name, out string? replaced)
            && (
                added.Contains(name)
                || File.Exists(replaced)
                || File.Exists(StagedPath(name))
                || update?.All.ContainsKey(name) == true
            )
        );

    // What the commit moved in where nothing was: the names recorded as added, and those whose file a hand took away
    // once the commit had begun, which left no copy and are no longer staged, and whose file in place is the new one.
    private static bool MovedInOverNothing(string name, HashSet<string> added, FileList? update) =>
        added.Contains(name)
        || !File.Exists(ReplacedDir + name)
            && !File.Exists(StagedPath(name))
            && update?.All.GetValueOrDefault(name) is { } entry
            && IsPlaced(entry);

    // Once for each name, so that a commit done again after a kill keeps what the first attempt replaced.
    private static void KeepReplaced(string name, string target, HashSet<string> addedAtStart)
    {
        if (addedAtStart.Contains(name) || !File.Exists(target))
            return;
        if (!PathGuard.TryResolve(ReplacedDir, name, out string? replaced))
            throw new InvalidDataException($"The update's file {name} leads out of the data folder.");
        if (File.Exists(replaced))
            return;

        FileUtil.CreateFolderOf(replaced);
        File.Move(target, replaced);
    }

    private static void Undo()
    {
        HashSet<string> added = ReadAdded();
        FileList? update = FileLists.Read(FileLists.ServerPath)?.List;
        if (Journal.ReadFrom(UndoDir + NamesFile) is var (_, listed) && UndoIsWhole(listed, added, update))
            PutBackAll(listed, added, update);
        else if (Directory.Exists(UndoDir))
            Debuger.LogError("The undo record {0} is not whole, so nothing of it is put back.", UndoDir);

        Finish(FileLists.LocalPath, DropWhatDiffersFromTheList);
        Finish(UndoDir, DropUndo);
    }

    private static void PutBackAll(string[] listed, HashSet<string> added, FileList? update)
    {
        foreach (string name in NamesBelow(ReplacedDir))
            Finish(name, () => PutBack(name, ReplacedDir + name));
        foreach (string name in listed.Where(name => MovedInOverNothing(name, added, update)))
            Finish(name, () => PutBack(name, null));
        foreach (string file in (string[])[FileLists.LocalPath, AppConst.LocalSandBoxResPath])
        {
            string kept = UndoDir + Path.GetFileName(file);
            if (File.Exists(kept))
                Finish(file, () => File.Move(kept, file, overwrite: true));
        }
        string keptVersion = UndoDir + VersionFile;
        if (
            LauncherFile.ReadText(keptVersion) is { } versionText
            && int.TryParse(versionText, CultureInfo.InvariantCulture, out int version)
        )
            Preferences.SetInt(VersionData.LocalPreference, version);
        else
            Preferences.Delete(VersionData.LocalPreference);
        Preferences.Save();
    }

    // The new file goes back to the staging folder, where the next attempt finds it fetched already.
    private static void PutBack(string name, string? replaced)
    {
        if (!PathGuard.TryResolve(AppConst.HotfixDir, name, out string? target))
            return;
        if (File.Exists(target) && StagedPath(name) is { } staged && !File.Exists(staged))
        {
            FileUtil.CreateFolderOf(staged);
            File.Move(target, staged);
        }
        // A file that never moved has nothing in its place, and perhaps not even its folders.
        if (replaced is null)
        {
            if (File.Exists(target))
                File.Delete(target);
        }
        else
        {
            // Its folders may have been taken away by hand since it moved out.
            FileUtil.CreateFolderOf(target);
            File.Move(replaced, target, overwrite: true);
        }
    }

    // The files in place are checked against the list in force. One that differs from it, which only a journal
    // written before journals carried their proof can leave, leaves the list, so that the next update fetches it.
    private static void DropWhatDiffersFromTheList()
    {
        if (FileLists.Read(FileLists.LocalPath) is not var (text, list))
            return;
        HashSet<string> differing =
        [
            .. list
                .All.Values.Where(entry =>
                    PathGuard.TryResolve(AppConst.HotfixDir, entry.file, out string? placed)
                    && File.Exists(placed)
                    && !IsPlaced(entry)
                )
                .Select(entry => entry.file),
        ];
        if (differing.Count == 0)
            return;

        Debuger.LogError("These files differ from the list, and are fetched again: {0}", string.Join(", ", differing));
        DropFromLocalList(text, differing);
    }

    private static void DropUndo()
    {
        DeleteFolder(UndoBeingWritten);
        if (Directory.Exists(UndoDir))
        {
            DeleteFolder(UndoBeingDropped);
            Directory.Move(UndoDir, UndoBeingDropped);
        }
        DeleteFolder(UndoBeingDropped);
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static IEnumerable<string> NamesBelow(string folder) =>
        Directory.Exists(folder)
            ?
            [
                .. Directory
                    .GetFiles(folder, "*", SearchOption.AllDirectories)
                    .Select(file => FileUtil.WithForwardSlashes(Path.GetRelativePath(folder, file))),
            ]
            : [];
}
