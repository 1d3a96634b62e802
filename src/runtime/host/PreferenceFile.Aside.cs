using System.Globalization;

namespace Lanes.Runtime;

// Damaged files kept aside, each under a name that no other copy has.
public sealed partial class PreferenceFile
{
    private const string DamagedEnd = ".damaged";

    // A damaged backup is kept aside whole, and stays where a start reads it until what is whole takes its place; the
    // same damage found again keeps its one copy. Nothing replaces one without a copy.
    private string? SetBackupAside(byte[]? bytes)
    {
        string? copy = SetAside(BackupPath, bytes, null).Copy;
        if (copy is null)
            _run.BackupState = BackupState.Locked;
        return copy;
    }

    /// <summary>
    /// Keeps a damaged file aside under a name that no other copy has, and then puts <paramref name="next"/> in its
    /// place, so that the name is never empty.
    /// </summary>
    /// <param name="found">Null for a file too large to be read, which is given a second name, or else renamed,
    /// rather than copied.</param>
    /// <param name="next">Null to leave the file where it is, as for the backup, until the next one replaces it.</param>
    /// <returns>Where the copy is, null when none could be kept, and whether the next file is in place.</returns>
    private (string? Copy, bool Placed) SetAside(string file, byte[]? found, byte[]? next)
    {
        string? copy = null;
        try
        {
            if (found is null)
            {
                // A second name where the system makes them; else a rename, with the next file drafted first so that
                // it follows at once.
                using KeptFile.Draft? draft = next is null ? null : KeptFile.Prepare(file, next, ownerOnly: true);
                for (int number = 1; copy is null; number++)
                {
                    string name = CopyName(file, number);
                    copy = KeptFile.LinkNew(file, name) ?? KeptFile.MoveNew(file, name) ? name : null;
                }
                draft?.Place();
                return (copy, true);
            }
            copy = CopyAside(file, found);
            if (next is not null)
                KeptFile.Write(file, next, ownerOnly: true);
            return (copy, true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(
                $"{file} is damaged and {(copy is null ? "no copy of it could be kept" : "could not be written again")}: "
                    + SystemReason.Of(failure)
            );
            return (copy, false);
        }
    }

    // Never over an earlier copy, even one that another copy of the game makes at this moment; and whole, or not at
    // all. A second name costs nothing, however large the file; a copy is made only where there can be none. The same
    // damage found again, as when the file could not be written again after it, keeps its copy.
    private string CopyAside(string file, byte[] bytes)
    {
        for (int number = 1; ; number++)
        {
            string copy = CopyName(file, number);
            if (
                (KeptFile.LinkNew(file, copy) ?? KeptFile.WriteNew(copy, file, bytes, ownerOnly: true))
                || IsCopyOf(copy, bytes)
            )
                return copy;
        }
    }

    private static bool IsCopyOf(string copy, byte[] bytes) =>
        new FileInfo(copy) is { Exists: true } existing
        && existing.Length == bytes.Length
        && KeptFile.Read(copy).Bytes is { } held
        && held.AsSpan().SequenceEqual(bytes);

    private static string CopyName(string file, int number) =>
        number == 1 ? file + DamagedEnd : $"{file}{DamagedEnd}-{number.ToString(CultureInfo.InvariantCulture)}";
}
