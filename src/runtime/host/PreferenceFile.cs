using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// Preferences in a JSON object of texts, replaced whole, so a kill during a write leaves the old file or the new.
/// It is the one owner of what its file and <see cref="BackupPath"/> hold: it judges both once a run and does not read
/// them again to learn it. The file as a start found it whole becomes the backup at that run's first save, and so does
/// the file written again from the backup after damage: the backup stays the last good file. A damaged file is read
/// as far as it goes, or else the backup is read in its place, with what the file held before its break laid over it;
/// the damaged file is kept aside under a name that no earlier copy has, and written again whole. Until a copy is kept
/// it is not replaced: the saves go to the backup's place.
/// </summary>
public sealed class PreferenceFile(string path) : IPreferenceStore
{
    private const string DamagedEnd = ".damaged";

    // The file as this run found it, whole, until it is kept as the backup.
    private byte[]? _foundWhole;

    // Whether this run has judged the backup, and kept a damaged one aside.
    private bool _backupSettled;

    private bool _backupFailing;

    // A damaged backup of which no copy could be kept: nothing is written over it.
    private bool _backupLocked;

    // The digest of a damaged file without a copy, whose saves go to the backup's place.
    private string? _standingFor;

    // The digest of what this diversion last wrote whole in the backup's place; never the backup that was there before.
    private string? _lastSavedInBackup;

    // Where the saves go: the file, or the backup's place while the damaged file has no copy; null while nothing may
    // be written, as when the file or its backup cannot be read.
    private string? _saveTo;

    public string FilePath => path;

    public string BackupPath => path + ".bak";

    /// <summary>Beside a damaged file without a copy, once the saves go to <see cref="BackupPath"/> in its place.</summary>
    public string MarkPath => path + ".saved-in-bak";

    public PreferenceState State { get; private set; } = PreferenceState.Unread;

    public PreferenceDamage? Damage { get; private set; }

    /// <summary>Never throws: what cannot be read is told in <see cref="State"/> and <see cref="Damage"/>.</summary>
    public Dictionary<string, string> Read()
    {
        (Damage, _foundWhole, _standingFor, _lastSavedInBackup, _saveTo) = (null, null, null, null, path);
        (_backupSettled, _backupLocked) = (false, false);
        FileFound found = KeptFile.Read(path);
        if (found.Unreadable is { } reason)
            return Refuse(path, reason);
        if (found.TooLarge)
            return ReadDamaged(null);
        if (found.Bytes is not { } bytes)
            return ReadInPlaceOfMissing();
        if (PreferenceText.Parse(bytes) is { Odd.Count: 0 } text)
        {
            (State, _foundWhole) = (PreferenceState.Whole, bytes);
            return text.Values;
        }
        return ReadDamaged(bytes);
    }

    /// <exception cref="IOException">Naming the file and the reason; the old file is kept.</exception>
    public void Write(IReadOnlyDictionary<string, string> values)
    {
        string target = _saveTo ?? throw new IOException(Damage?.Message ?? $"The preferences {path} were not read.");
        try
        {
            byte[] bytes = Serialise(values);
            SettleBackup();
            target = _saveTo ?? throw new IOException(NoCopy(BackupPath));
            new FileInfo(target).Directory?.Create();
            if (target == BackupPath && _standingFor is { } damaged)
            {
                SaveInBackupsPlace(damaged, bytes);
                return;
            }
            // Accounts are remembered here too.
            KeptFile.Write(target, bytes, ownerOnly: true);
        }
        // Whatever the reason, a write that fails is a failed save: the old file stays.
        catch (Exception failure)
        {
            throw new IOException(
                $"The preferences {target} could not be written: {SystemReason.Of(failure).TrimEnd('.')}.",
                failure
            );
        }
    }

    // The mark goes first and names both what is about to be written and what was written last, so that the backup
    // is taken for the damaged file only as the game itself wrote it: a write that fails, or a kill before it is in,
    // leaves a backup that the mark names already, or, before the first, the older one that it never names.
    private void SaveInBackupsPlace(string damaged, byte[] bytes)
    {
        string next = Digest(bytes);
        KeptFile.Write(MarkPath, Mark(damaged, next, _lastSavedInBackup), ownerOnly: true);
        KeptFile.Write(BackupPath, bytes, ownerOnly: true);
        _lastSavedInBackup = next;
    }

    private Dictionary<string, string> Refuse(string file, string reason)
    {
        (State, _saveTo) = (PreferenceState.Unreadable, null);
        Damage = new(State, file, reason, null);
        return [];
    }

    // A file that somebody deleted, or that a disk lost, with the backup beside it still whole: nothing else is lost.
    // To start afresh, both go.
    private Dictionary<string, string> ReadInPlaceOfMissing()
    {
        if (ReadBackup() is not { } backup)
            return [];
        if (!backup.Found)
        {
            State = PreferenceState.Missing;
            return [];
        }
        if (backup.Values is not { } values)
        {
            State = PreferenceState.Lost;
            Damage = new(
                State,
                path,
                "was missing, and the copy from before your last change could not be read: the game starts afresh",
                backup.Copy
            );
            return [];
        }
        State = PreferenceState.Restored;
        Damage = new(
            State,
            path,
            $"was missing, so the copy from before your last change, {Path.GetFileName(BackupPath)}, was used"
                + backup.AlsoDamaged,
            null,
            WasMissing: true
        );
        KeepAsBackup(Rewrite(values));
        return values;
    }

    /// <param name="bytes">Null for a file too large to be read.</param>
    private Dictionary<string, string> ReadDamaged(byte[]? bytes)
    {
        Dictionary<string, string> values;
        string problem;
        if (bytes is not null && PreferenceText.Parse(bytes) is { } mended)
        {
            State = PreferenceState.Mended;
            (values, problem) = (
                SavedInsteadOfDamaged(bytes) ?? mended.Values,
                $"had {Entries(mended.Odd.Count)} of an unexpected kind, {WhichWere(mended.Odd.Count)} read as text or left out; everything else was kept"
            );
        }
        else if (ReadBackup() is not { } backup)
            return [];
        else if (backup.Values is { } earlier)
        {
            State = PreferenceState.Restored;
            (values, problem) = (
                bytes is null ? earlier : WithReadPart(earlier, bytes),
                "could not be read, so the copy from before your last change was used" + backup.AlsoDamaged
            );
        }
        else
        {
            State = PreferenceState.Lost;
            (values, problem) = (
                [],
                !backup.Found ? "could not be read, and there was no earlier copy: the game starts afresh"
                : backup.Copy is { } kept
                    ? $"could not be read, nor could the copy from before your last change, which is kept beside it as {Path.GetFileName(kept)}: the game starts afresh"
                : $"could not be read, nor could the copy from before your last change, {Path.GetFileName(BackupPath)}, which stays as it is: the game starts afresh"
            );
        }
        string? copy = SetAside(path, bytes);
        Damage = new(State, path, problem, copy);
        // Without a copy the damaged file is all that is left of it: it stays until a later start keeps one, and
        // until then the saves go to the backup's place, marked as standing in for this very file.
        if (copy is null)
            (_saveTo, _standingFor) = (_backupLocked ? null : BackupPath, bytes is null ? null : Digest(bytes));
        else
        {
            byte[]? rewritten = Rewrite(values);
            if (State == PreferenceState.Restored)
                KeepAsBackup(rewritten);
            if (rewritten is not null)
                KeptFile.TryDelete(MarkPath);
        }
        return values;
    }

    // What the damaged file holds before its break is newer than the backup, unless the backup holds the saves made in
    // this very file's place, which hold it and every change after.
    private Dictionary<string, string> WithReadPart(Dictionary<string, string> earlier, byte[] damaged)
    {
        if (SavedInsteadOfDamaged(damaged) is not null || PreferenceText.ReadUntilBroken(damaged) is not { } read)
            return earlier;
        foreach ((string name, string value) in read.Values)
            earlier[name] = value;
        return earlier;
    }

    // The file written again from the backup is the last good file. Where the backup was damaged and has gone aside,
    // it takes its place at once, so that the next damage finds a backup even if this run saves nothing.
    private void KeepAsBackup(byte[]? rewritten)
    {
        _foundWhole = rewritten;
        if (_backupSettled)
            SettleBackup();
    }

    /// <summary>
    /// What the backup gives in place of the file; null when it cannot be read at all, which ends the read. A damaged
    /// backup is kept aside now, so that the player learns where, and the file written again from it becomes the
    /// backup at the first save.
    /// </summary>
    private BackupFound? ReadBackup()
    {
        FileFound backup = KeptFile.Read(BackupPath);
        if (backup.Unreadable is { } reason)
        {
            Refuse(BackupPath, reason);
            return null;
        }
        if (backup.IsMissing)
            return new(false, null, null, "");
        PreferenceText? text = backup.Bytes is { } bytes ? PreferenceText.Parse(bytes) : null;
        if (text is { Odd.Count: 0 })
            return new(true, text.Values, null, "");
        _backupSettled = true;
        string? copy = SetBackupAside(backup.Bytes);
        _backupLocked = copy is null;
        if (text is null)
            return new(true, null, copy, "");
        int odd = text.Odd.Count;
        return new(
            true,
            text.Values,
            copy,
            $"; it had {Entries(odd)} of an unexpected kind too, {WhichWere(odd)} read as text or left out; "
                + (copy is null ? "no copy of it could be kept" : $"it is kept beside it as {Path.GetFileName(copy)}")
        );
    }

    /// <param name="Found">There was a backup.</param>
    /// <param name="Values">Null when nothing could be read of it.</param>
    /// <param name="Copy">Where a damaged backup is kept aside.</param>
    /// <param name="AlsoDamaged">What the player is told of a backup that was read in part.</param>
    private sealed record BackupFound(bool Found, Dictionary<string, string>? Values, string? Copy, string AlsoDamaged);

    // A run that could keep no copy of this damaged file saved in the backup's place what it read of the file and
    // every change after, and marked it so first: then the backup holds all of it. Unless the mark names this damaged
    // file and the backup as the game wrote it there, the backup is the older file, whatever its time says, and what
    // can be read of the damaged file is worth more.
    private Dictionary<string, string>? SavedInsteadOfDamaged(byte[] damaged)
    {
        if (KeptFile.Read(MarkPath).Bytes is not { } mark || KeptFile.Read(BackupPath).Bytes is not { } bytes)
            return null;
        string[] named = Encoding.ASCII.GetString(mark).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string saved = Digest(bytes);
        if (named.Length < 2 || named[0] != Digest(damaged) || !named.AsSpan(1).Contains(saved))
            return null;
        if (PreferenceText.Parse(bytes) is not { Odd.Count: 0 } text)
            return null;
        // A later save in this run that fails leaves this backup, which the mark must go on naming.
        _lastSavedInBackup = saved;
        return text.Values;
    }

    // The damaged file as it was found, so that a file changed since, by a hand or a later run, is never taken for it,
    // and then each backup that the game wrote in its place.
    private static byte[] Mark(string damaged, string next, string? last) =>
        Encoding.ASCII.GetBytes(string.Join('\n', last is null ? [damaged, next] : [damaged, next, last]) + "\n");

    private static string Digest(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    private static string Entries(int count) =>
        count == 1 ? "1 entry" : $"{count.ToString(CultureInfo.InvariantCulture)} entries";

    private static string WhichWere(int count) => count == 1 ? "which was" : "which were";

    // Once a run, before the first save: a damaged backup is kept aside before anything replaces it. Then, until it
    // is kept, the file as this run found it whole becomes the backup. A courtesy: without it the file itself is
    // still written, and the failure is logged once until a backup is kept again.
    private void SettleBackup()
    {
        if (!_backupSettled)
        {
            _backupSettled = true;
            FileFound backup = KeptFile.Read(BackupPath);
            if (
                (backup.TooLarge || backup.Bytes is { } bytes && PreferenceText.Parse(bytes) is not { Odd.Count: 0 })
                && SetBackupAside(backup.Bytes) is null
            )
                _backupLocked = true;
        }
        // Nothing may replace a damaged backup without a copy, neither the file as it was found nor a save that was
        // to go there.
        if (_backupLocked)
        {
            if (_saveTo == BackupPath)
                _saveTo = null;
            return;
        }
        if (_foundWhole is not { } whole)
            return;
        try
        {
            KeptFile.Write(BackupPath, whole, ownerOnly: true);
            (_foundWhole, _backupFailing) = (null, false);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!_backupFailing)
                EngineLog.Error($"No backup of the preferences was kept in {BackupPath}: {SystemReason.Of(failure)}");
            _backupFailing = true;
        }
    }

    // A damaged backup whose copy is kept goes, so that no later run keeps the same copy again; what is whole takes its
    // place at the next save that keeps one.
    private string? SetBackupAside(byte[]? bytes)
    {
        string? copy = SetAside(BackupPath, bytes);
        if (copy is null)
            return null;
        try
        {
            File.Delete(BackupPath);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{BackupPath} is kept aside as {copy}, and stays: {SystemReason.Of(failure)}");
        }
        return copy;
    }

    /// <summary>Null when no copy could be written, which does not keep what could be read from being used.</summary>
    /// <param name="bytes">Null for a file too large to be read, which is moved aside whole instead of copied.</param>
    private string? SetAside(string file, byte[]? bytes)
    {
        for (int number = 1; ; number++)
        {
            string copy =
                number == 1 ? file + DamagedEnd : $"{file}{DamagedEnd}-{number.ToString(CultureInfo.InvariantCulture)}";
            try
            {
                // Never over an earlier copy, even one that another copy of the game makes at this moment; and whole,
                // or not at all.
                if (
                    bytes is null ? KeptFile.MoveNew(file, copy) : KeptFile.WriteNew(copy, path, bytes, ownerOnly: true)
                )
                    return copy;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"{file} is damaged and no copy of it could be kept: {SystemReason.Of(failure)}");
                return null;
            }
        }
    }

    // Whole again at once, so that the next start neither finds the damage again nor keeps a second copy of it.
    // Null when it could not be written.
    private byte[]? Rewrite(Dictionary<string, string> values)
    {
        try
        {
            byte[] bytes = Serialise(values);
            KeptFile.Write(path, bytes, ownerOnly: true);
            return bytes;
        }
        catch (Exception failure)
        {
            EngineLog.Error($"{path} is damaged and could not be written again: {SystemReason.Of(failure)}");
            return null;
        }
    }

    private static string NoCopy(string file) => $"{file} is damaged and no copy of it could be kept";

    /// <exception cref="ArgumentException">An entry is longer than a file may hold.</exception>
    private static byte[] Serialise(IReadOnlyDictionary<string, string> values)
    {
        foreach ((string key, string value) in values)
            if (key.Length > Preferences.MaxLength || value.Length > Preferences.MaxLength)
                throw new ArgumentException(
                    $"An entry holds more than the {Preferences.MaxLength.ToString(CultureInfo.InvariantCulture)} characters that one may"
                );
        return JsonSerializer.SerializeToUtf8Bytes(values);
    }
}
