using Engine;
using Engine.ThreadModule;

namespace Game.Launcher;

// The checks before a journal, in one place: every file that the update brings is placeable, staged whole or in place
// already, and each of its sheets and scripts reads. A journal once written must be finished before anything loads, so
// nothing that would stop it may be found only afterwards.
internal static partial class UpdateCommit
{
    /// <summary>What the checks found: the files to fetch again, or why the update is kept out, or neither.</summary>
    /// <param name="Staged">When neither: the names to commit.</param>
    public sealed record Readiness(List<DownloadBaseData> Refetch, string? Refusal, List<string> Staged);

    /// <summary>Why the update cannot be placed as it is listed; null when it can.</summary>
    public static string? WhyUnplaceable(IEnumerable<DownloadBaseData> changed) =>
        FindUnplaceable([.. changed.Select(entry => entry.file)]) is var (name, reason)
            ? $"{name} cannot be put in place: {reason}"
            : null;

    /// <summary>
    /// Checks the update's files before its journal. A staged file that is not as listed, or has changed since it
    /// arrived, is dropped to be fetched again; a sheet or script that does not read is dropped and keeps the update
    /// out. A file whose download this run checked, and whose size and time of writing are still those it left, is
    /// not read again.
    /// </summary>
    /// <param name="arrived">The files that this run's download found whole, by name.</param>
    public static Readiness Check(List<DownloadBaseData> changed, IReadOnlyDictionary<string, DownloadData> arrived)
    {
        // Again, though the download began with it: a hand may have put a folder or a file in the way meanwhile.
        if (WhyUnplaceable(changed) is { } unplaceable)
            return new([], unplaceable, []);

        // Side by side, since most of a file's check is the system's time to open it.
        bool[] isStaged = new bool[changed.Count];
        Parallel.For(
            0,
            changed.Count,
            at => isStaged[at] = IsStagedAsArrived(changed[at], arrived.GetValueOrDefault(changed[at].file))
        );
        List<DownloadBaseData> missing = [];
        List<string> staged = [];
        foreach ((DownloadBaseData entry, bool isEntryStaged) in changed.Zip(isStaged))
        {
            if (isEntryStaged)
                staged.Add(entry.file);
            else if (File.Exists(StagedPath(entry.file)) || !IsPlaced(entry))
                missing.Add(entry);
        }
        if (missing.Count > 0)
        {
            Debuger.LogWarning("{0} files of the update are not as listed, and are fetched again.", missing.Count);
            missing.ForEach(entry => Unstage(entry.file));
            return new(missing, null, []);
        }

        if (FindDamaged(staged) is var (damaged, reason))
        {
            Unstage(damaged);
            return new([], $"{damaged} could not be read: {reason}", []);
        }
        return new([], null, staged);
    }

    private static bool IsStagedAsArrived(DownloadBaseData entry, DownloadData? arrival)
    {
        if (arrival is not { Checked: var (length, written) } || arrival.md5 != entry.md5)
            return IsStaged(entry);
        try
        {
            var file = new FileInfo(StagedPath(entry.file) ?? "");
            return file.Exists && file.Length == length && file.LastWriteTimeUtc == written || IsStaged(entry);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
