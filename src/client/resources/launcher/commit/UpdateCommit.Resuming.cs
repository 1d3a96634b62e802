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
        string? missing = names
            .AsParallel()
            .AsOrdered()
            .FirstOrDefault(name =>
                list.All.GetValueOrDefault(name) is not { } entry || !IsStaged(entry) && !IsPlaced(entry)
            );
        if (missing is not null)
            return $"{missing} is neither staged nor in place as its list gives it";

        HashSet<string> journaled = [.. names];
        if (Journal.ReadFrom(UndoDir + NamesFile) is var (_, undoNames) && !journaled.SetEquals(undoNames))
            return "its undo record names other files";

        string? unjournaled = NamesBelow(StagingDir)
            .FirstOrDefault(name => !journaled.Contains(name) && list.All.ContainsKey(name));
        return unjournaled is null ? null : $"{unjournaled} is staged for it, but its journal does not name it";
    }
}
