using System.Runtime.ExceptionServices;
using Engine;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// How a journal's files move in: side by side, each move a file system's round of its own, and no file's move
// depending on another's. The first that fails stops the others, as it would stop the commit done one by one.
internal static partial class UpdateCommit
{
    // More than this gained nothing.
    private const int ParallelMoves = 4;

    private static void MoveAllIntoPlace(string[] names, string[] dropped, int version)
    {
        // First, so that a file that the update turns into a folder, or a folder into a file, is out of the way.
        TakeAwayDropped(dropped);
        HashSet<string> added = ReadAdded();
        List<string> noted = [];
        // A name whose file a hand took away after the commit began is written into the record before its file moves
        // in, so that an undo takes the new file away again instead of finding its copy missing.
        void NoteAdded(string name)
        {
            lock (noted)
            {
                noted.Add(name);
                if (Directory.Exists(UndoDir))
                    FileLists.Replace(UndoDir + AddedFile, Journal.Write(version, [.. added, .. noted]));
            }
        }
        try
        {
            Parallel.ForEach(
                MoveNewFolders(names),
                new ParallelOptions { MaxDegreeOfParallelism = ParallelMoves },
                name => Step(name, () => MoveIntoPlace(name, added, NoteAdded))
            );
        }
        catch (AggregateException errors) when (errors.InnerExceptions is [var first, ..])
        {
            ExceptionDispatchInfo.Throw(first);
        }
    }

    // Each dropped file goes where the undo record keeps what the commit replaces, so that an undo puts it back; a
    // folder that held only such files goes too. What no list names, such as the player's own files, stays.
    private static void TakeAwayDropped(string[] dropped)
    {
        if (dropped.Length == 0)
            return;
        try
        {
            Parallel.ForEach(
                dropped,
                new ParallelOptions { MaxDegreeOfParallelism = ParallelMoves },
                name => Step(name, () => TakeAway(name))
            );
        }
        catch (AggregateException errors) when (errors.InnerExceptions is [var first, ..])
        {
            ExceptionDispatchInfo.Throw(first);
        }
        foreach (string folder in FoldersOf(dropped).OrderByDescending(folder => folder.Length))
            Step(folder, () => DeleteIfEmpty(PlacedPath(folder)));
    }

    // Once for each name, as a replaced file is: a commit done again after a kill keeps what the first attempt took.
    private static void TakeAway(string name)
    {
        if (
            PlacedPath(name) is not { } target
            || !PathGuard.TryResolve(ReplacedDir, name, out string? replaced)
            || !File.Exists(target)
        )
            return;
        if (File.Exists(replaced))
        {
            KeptFile.Unlink(target);
            return;
        }
        FileUtil.CreateFolderOf(replaced);
        KeptFile.Rename(target, replaced);
    }

    // Every folder that holds one of the names, as "a" and "a/b" for "a/b/c".
    private static HashSet<string> FoldersOf(IEnumerable<string> names) =>
        [
            .. names.SelectMany(name =>
                Enumerable.Range(0, name.Length).Where(at => name[at] == '/' && at > 0).Select(at => name[..at])
            ),
        ];

    // Never a link's: a folder of the game's that the player linked elsewhere stays.
    private static void DeleteIfEmpty(string? folder)
    {
        if (
            folder is not null
            && new DirectoryInfo(folder) is { Exists: true, LinkTarget: null } found
            && !found.EnumerateFileSystemInfos().Any()
        )
            KeptFile.RemoveFolder(found.FullName);
    }

    // A folder that the update brings, with nothing of its name in the game's folder yet, and whose staged copy holds
    // the update's files and nothing else, is moved in whole: one rename in place of one for each of its files, which
    // cost an update of many new files more than all the rest of its commit. Gives the names left to move one by one.
    private static IEnumerable<string> MoveNewFolders(string[] names)
    {
        Dictionary<string, Standing> seen = [];
        ILookup<string, string> byFolder = names.ToLookup(name => NewFolderOf(name, seen) ?? "");
        if (!byFolder.Any(held => held.Key != ""))
            return names;

        Dictionary<string, int> stagedIn = NamesBelow(StagingFolder.Dir)
            .CountBy(name => NewFolderOf(name, seen) ?? "")
            .ToDictionary();
        List<string> single = [];
        foreach (IGrouping<string, string> held in byFolder)
        {
            if (held.Key == "" || stagedIn.GetValueOrDefault(held.Key) != held.Count() || !TryMoveFolder(held.Key))
                single.AddRange(held);
        }
        return single;
    }

    // The first of a name's folders that the game's folder lacks, as "a/b/"; null when it has them all.
    private static string? NewFolderOf(string name, Dictionary<string, Standing> seen)
    {
        for (int end = name.IndexOf('/'); end > 0; end = name.IndexOf('/', end + 1))
        {
            if (StandingAt(name[..end], seen) == Standing.Nothing)
                return name[..(end + 1)];
        }
        return null;
    }

    // Fails without harm, and then its files are moved one by one, when anything has come in its place meanwhile.
    private static bool TryMoveFolder(string folder)
    {
        if (StagingFolder.PathOf(folder) is not { } staged || PlacedPath(folder) is not { } target)
            return false;
        try
        {
            FileUtil.CreateFolderOf(target.TrimEnd('/'));
            KeptFile.RenameFolder(staged.TrimEnd('/'), target.TrimEnd('/'));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The update's folder {0} is moved in file by file: {1}", folder, error.Message);
            return false;
        }
    }

    // A file that is no longer staged was moved before the kill. What it replaces is kept until the journal goes, once
    // for each name, so that a commit done again after a kill keeps what the first attempt replaced.
    private static void MoveIntoPlace(string name, HashSet<string> added, Action<string> noteAdded)
    {
        if (StagingFolder.PathOf(name) is not { } staged || !File.Exists(staged))
            return;
        if (PlacedPath(name) is not { } target || !PathGuard.TryResolve(ReplacedDir, name, out string? replaced))
            throw new InvalidDataException($"The update's file {name} leads out of the data folder.");

        if (!added.Contains(name) && !File.Exists(replaced))
        {
            if (File.Exists(target))
            {
                FileUtil.CreateFolderOf(replaced);
                KeptFile.Rename(target, replaced);
            }
            else
                noteAdded(name);
        }
        FileUtil.CreateFolderOf(target);
        KeptFile.Rename(staged, target, overwrite: true);
    }
}
