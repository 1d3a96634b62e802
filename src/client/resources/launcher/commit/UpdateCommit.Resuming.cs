using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

// What a start checks before it finishes a journal that a kill left. A journal can prove itself whole and still not
// tell what is on the disk: a staged file may have been taken away by hand, or the journal written anew with a proof of
// its own. Finishing such a journal would run a mix of two releases for good, so it is undone instead.
internal static partial class UpdateCommit
{
    // Null when each of the journal's files is staged or in place as the update's list gives it, the undo record, when
    // it can be read, names the same files, and no other staged file is one that the list names: then finishing it
    // leaves exactly the new release.
    private static string? WhyNotFinishable(string[] names)
    {
        // The update's list, until the commit makes it the local one.
        string listPath = File.Exists(FileLists.ServerPath) ? FileLists.ServerPath : FileLists.LocalPath;
        if (FileLists.Read(listPath) is not var (_, list))
            return $"its list {listPath} cannot be read";

        // Each file is read whole for its digest, side by side.
        bool[] isFound = new bool[names.Length];
        Parallel.For(
            0,
            names.Length,
            at =>
                isFound[at] = list.All.GetValueOrDefault(names[at]) is { } entry && (IsStaged(entry) || IsPlaced(entry))
        );
        if (Array.IndexOf(isFound, false) is var missing and >= 0)
            return $"{names[missing]} is neither staged nor in place as its list gives it";

        HashSet<string> journaled = [.. names];
        if (Journal.ReadFrom(UndoDir + NamesFile) is var (_, undoNames) && !journaled.SetEquals(undoNames))
            return "its undo record names other files";

        string? unjournaled = NamesBelow(StagingDir)
            .FirstOrDefault(name => !journaled.Contains(name) && list.All.ContainsKey(name));
        return unjournaled is null ? null : $"{unjournaled} is staged for it, but its journal does not name it";
    }

    // After a commit that could not begin. What is left here is dropped at the next start too.
    private static void DropUndoAfterFailure()
    {
        try
        {
            DropUndo();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The undo record of an update that was not put in place stays: {0}", error.Message);
        }
    }
}
