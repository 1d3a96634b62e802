using System.Runtime.ExceptionServices;
using Engine;
using Engine.Config.ExcelTranslator;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;
using Lanes.Scripting;

namespace Game.Launcher;

/// <summary>
/// Puts one update's files in place together. They wait in the staging folder until every one has arrived and been
/// checked; then a journal names them all before the first is moved, and the journal goes only when the list, the
/// record of downloaded files and the version agree with them. A start that finds a journal finishes its commit before
/// anything is loaded, or, when the journal cannot prove itself whole, undoes it; so a kill at any moment leaves
/// exactly the old files or exactly the new ones.
/// </summary>
internal static partial class UpdateCommit
{
    private const string ScriptFolder = "LuaCode/";
    private const string SheetFolder = "Configs/";
    private const string ByteExtension = ".byte";

    // Moves between folders are made one at a time by the file system, and more than this gained nothing.
    private const int ParallelMoves = 4;

    /// <summary>Where an unfinished update's files wait. Nothing is ever loaded from here.</summary>
    public static string StagingDir => AppConst.LocalDownPath + "Staged/";

    /// <summary>The staged copy of a listed file, or null for a name that leads out of the folder.</summary>
    public static string? StagedPath(string name) =>
        PathGuard.TryResolve(StagingDir, name, out string? path) ? path : null;

    /// <summary>Whether the file's staged copy is there and has the listed size and digest.</summary>
    public static bool IsStaged(DownloadBaseData entry) => Holds(StagedPath(entry.file), entry.md5);

    /// <summary>Whether the file in the game's folder has the listed size and digest.</summary>
    public static bool IsPlaced(DownloadBaseData entry) => Holds(PlacedPath(entry.file), entry.md5);

    // The place of a listed file in the game's folder, or null for a name that leads out of it.
    private static string? PlacedPath(string name) =>
        PathGuard.TryResolve(AppConst.HotfixDir, name, out string? placed) ? placed : null;

    /// <summary>
    /// Reads each staged sheet and compiles each staged script without running it. Gives the first that fails and why,
    /// or null when all are sound.
    /// </summary>
    public static (string Name, string Reason)? FindDamaged(IEnumerable<string> names)
    {
        LuaEnv? compiler = null;
        try
        {
            foreach (string name in names)
            {
                bool isScript = IsByteFile(name, ScriptFolder);
                if (!isScript && !IsByteFile(name, SheetFolder))
                    continue;

                string? path = StagedPath(name);
                try
                {
                    byte[] bytes = FileUtil.DecryptToBytes(
                        File.ReadAllBytes(path ?? throw new IOException("no place"))
                    );
                    if (isScript)
                        (compiler ??= new LuaEnv()).LoadString(bytes, name).Dispose();
                    else
                        TranslatorTable.ToJson(FileUtil.WithoutFiller(bytes));
                }
                catch (Exception error)
                {
                    return (name, error.Message);
                }
            }
            return null;
        }
        finally
        {
            compiler?.Dispose();
        }
    }

    /// <summary>
    /// Moves the staged files into place and takes on the version. Gives why not, when the commit could not even begin
    /// (the disk too full for what it writes): then nothing has moved, and the next start tries again. A failure once
    /// the journal is written is thrown, since the journal must be finished before anything loads.
    /// </summary>
    public static string? Commit(IReadOnlyCollection<string> names, int version)
    {
        if (WhyNoRoom(names) is { } noRoom)
            return noRoom;
        try
        {
            KeepBookkeeping(version, names);
            FileLists.Replace(JournalPath, Journal.Write(version, names));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException && !File.Exists(JournalPath))
        {
            DropUndoAfterFailure();
            return error.Message;
        }
        Finish(version, [.. names]);
        return null;
    }

    /// <summary>
    /// Finishes a commit that a kill cut short, or undoes one whose journal is not whole or does not tell the whole
    /// update. Every step may be done again; the journal goes last.
    /// </summary>
    public static void FinishInterrupted()
    {
        if (!File.Exists(JournalPath))
        {
            DropUndo();
            return;
        }

        if (Journal.ReadFrom(JournalPath, orUnproven: true) is not var (version, names))
        {
            Debuger.LogError("The update journal {0} is not whole, so its update is undone.", JournalPath);
            UndoJournal();
            return;
        }
        if (WhyNotFinishable(names) is { } reason)
        {
            Debuger.LogError(
                "The update journal {0} cannot be finished, so its update is undone: {1}",
                JournalPath,
                reason
            );
            UndoJournal();
            return;
        }
        Finish(version, names);
    }

    private static void Finish(int version, string[] names)
    {
        HashSet<string> added = ReadAdded();
        MoveAllIntoPlace(names, added);
        Finish(AppConst.LocalSandBoxResPath, () => VerDataManager.Instance.AddDownloaded(names));
        Finish(
            FileLists.LocalPath,
            () =>
            {
                if (File.Exists(FileLists.ServerPath))
                    File.Move(FileLists.ServerPath, FileLists.LocalPath, overwrite: true);
            }
        );
        Preferences.SetInt(VersionData.LocalPreference, version);
        Preferences.Save();
        Finish(LoadDownSuccessFile.filePath, () => AssetFileIO.SafeDeleteFile(LoadDownSuccessFile.filePath));
        Finish(StagingDir, DropStaged);
        Finish(UndoDir, DropUndo);
        Finish(JournalPath, () => File.Delete(JournalPath));
        Debuger.WriteToLogFile($"The update to data version {version} is in place: {names.Length} files");
    }

    private static void UndoJournal()
    {
        Undo();
        Finish(JournalPath, () => File.Delete(JournalPath));
    }

    /// <summary>Drops one staged file, so that the next attempt fetches it again.</summary>
    public static void Unstage(string name)
    {
        if (StagedPath(name) is { } path)
            AssetFileIO.SafeDeleteFile(path);
    }

    /// <summary>
    /// Drops what the staging folder holds for no file of the update at hand, such as what a kept-out update left, so
    /// that nothing there stands in the way of a file or a folder of this one.
    /// </summary>
    public static void KeepStagedOnly(IReadOnlyCollection<string> names)
    {
        if (!Directory.Exists(StagingDir))
            return;
        HashSet<string> kept = [.. names.Select(StagedPath).OfType<string>()];
        foreach (string file in Directory.GetFiles(StagingDir, "*", SearchOption.AllDirectories))
        {
            if (!kept.Contains(Path.GetFullPath(file)))
                File.Delete(file);
        }
        foreach (
            string folder in Directory
                .GetDirectories(StagingDir, "*", SearchOption.AllDirectories)
                .OrderByDescending(folder => folder.Length)
        )
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
    }

    /// <summary>Drops an unfinished update's files, which an unpacking has made stale.</summary>
    public static void DropStaged()
    {
        if (Directory.Exists(StagingDir))
            Directory.Delete(StagingDir, recursive: true);
    }

    // A disk that refuses a step leaves the journal, which the next start finishes; until then the files are half new.
    private static void Finish(string file, Action step)
    {
        try
        {
            step();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The update stopped half in place at {file}: {error.Message}", error);
        }
    }

    private static bool IsByteFile(string name, string folder) =>
        name.StartsWith(folder, StringComparison.Ordinal) && name.EndsWith(ByteExtension, StringComparison.Ordinal);

    private static bool Holds(string? path, string checkField)
    {
        try
        {
            return File.Exists(path) && CheckField.Matches(checkField, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Side by side: each move is a file system's round of its own, and no file's move depends on another's. The first
    // that fails stops the others, as it would stop the commit done one by one.
    private static void MoveAllIntoPlace(string[] names, HashSet<string> added)
    {
        try
        {
            Parallel.ForEach(
                MoveNewFolders(names),
                new ParallelOptions { MaxDegreeOfParallelism = ParallelMoves },
                name => Finish(name, () => MoveIntoPlace(name, added))
            );
        }
        catch (AggregateException errors) when (errors.InnerExceptions is [var first, ..])
        {
            ExceptionDispatchInfo.Throw(first);
        }
    }

    // A folder that the update brings, with nothing of its name in the game's folder yet, and whose staged copy holds
    // the update's files and nothing else, is moved in whole: one rename in place of one for each of its files, which
    // cost an update of many new files more than all the rest of its commit. Gives the names left to move one by one.
    private static List<string> MoveNewFolders(string[] names)
    {
        Dictionary<string, bool> isThere = [];
        Dictionary<string, List<string>> byFolder = names
            .GroupBy(name => NewFolderOf(name, isThere) ?? "")
            .ToDictionary(group => group.Key, group => group.ToList());
        List<string> single = byFolder.Remove("", out List<string>? placed) ? placed : [];
        if (byFolder.Count == 0)
            return single;

        Dictionary<string, int> stagedIn = NamesBelow(StagingDir)
            .CountBy(name => NewFolderOf(name, isThere) ?? "")
            .ToDictionary();
        foreach ((string folder, List<string> held) in byFolder)
        {
            if (stagedIn.GetValueOrDefault(folder) != held.Count || !TryMoveFolder(folder))
                single.AddRange(held);
        }
        return single;
    }

    // The first of a name's folders that the game's folder lacks, as "a/b/"; null when it has them all.
    private static string? NewFolderOf(string name, Dictionary<string, bool> isThere)
    {
        for (int end = name.IndexOf('/'); end > 0; end = name.IndexOf('/', end + 1))
        {
            string folder = name[..(end + 1)];
            if (!isThere.TryGetValue(folder, out bool there))
                isThere[folder] = there = PlacedPath(folder) is not { } placed || Path.Exists(placed);
            if (!there)
                return folder;
        }
        return null;
    }

    // Fails without harm, and then its files are moved one by one, when anything has come in its place meanwhile.
    private static bool TryMoveFolder(string folder)
    {
        if (StagedPath(folder) is not { } staged || PlacedPath(folder) is not { } target)
            return false;
        try
        {
            FileUtil.CreateFolderOf(target.TrimEnd('/'));
            Directory.Move(staged.TrimEnd('/'), target.TrimEnd('/'));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The update's folder {0} is moved in file by file: {1}", folder, error.Message);
            return false;
        }
    }

    // A file that is no longer staged was moved before the kill. What it replaces is kept until the journal goes.
    private static void MoveIntoPlace(string name, HashSet<string> added)
    {
        if (StagedPath(name) is not { } staged || !File.Exists(staged))
            return;
        if (PlacedPath(name) is not { } target)
            throw new InvalidDataException($"The update's file {name} leads out of the data folder.");

        KeepReplaced(name, target, added);
        FileUtil.CreateFolderOf(target);
        File.Move(staged, target, overwrite: true);
    }
}
