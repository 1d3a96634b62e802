using System.Globalization;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// Preferences in a JSON object of texts, replaced whole, so a kill during a write leaves the old file or the new.
/// It is the one owner of what its file and <see cref="BackupPath"/> hold: it judges both once a run and does not read
/// them again to learn it. The file as a start found it whole becomes the backup at that run's first save. A damaged
/// file is read as far as it goes, or else the backup is read in its place; the damaged file is kept aside under a
/// name that no earlier copy has, and written again whole. Until a copy is kept it is not replaced: the saves go to
/// the backup's place.
/// </summary>
public sealed class PreferenceFile(string path) : IPreferenceStore
{
    private const string DamagedEnd = ".damaged";

    // The file as this run found it, whole, until it is kept as the backup.
    private byte[]? _foundWhole;

    // Whether this run has judged the backup, and kept the file as it was found in its place.
    private bool _backupSettled;

    private bool _backupFailing;

    // Where the saves go: the file, or the backup's place while the damaged file has no copy; null while nothing may
    // be written, as when the file or its backup cannot be read.
    private string? _saveTo;

    public string FilePath => path;

    public string BackupPath => path + ".bak";

    public PreferenceState State { get; private set; } = PreferenceState.Unread;

    public PreferenceDamage? Damage { get; private set; }

    /// <summary>Never throws: what cannot be read is told in <see cref="State"/> and <see cref="Damage"/>.</summary>
    public Dictionary<string, string> Read()
    {
        (Damage, _foundWhole, _backupSettled, _saveTo) = (null, null, false, path);
        FileFound found = KeptFile.Read(path);
        if (found.Unreadable is { } reason)
            return Refuse(path, reason);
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
        FileFound backup = KeptFile.Read(BackupPath);
        if (backup.Unreadable is { } reason)
            return Refuse(BackupPath, reason);
        if (backup.Bytes is not { } bytes)
        {
            State = PreferenceState.Missing;
            return [];
        }
        if (PreferenceText.Parse(bytes) is not { } text)
        {
            (State, _backupSettled) = (PreferenceState.Lost, true);
            string? copy = SetBackupAside(bytes);
            Damage = new(
                State,
                path,
                "was missing, and the copy from before your last change could not be read: the game starts afresh",
                copy
            );
            return [];
        }
        State = PreferenceState.Restored;
        Damage = new(
            State,
            path,
            $"was missing, so the copy from before your last change, {Path.GetFileName(BackupPath)}, was used",
            null,
            WasMissing: true
        );
        Rewrite(text.Values);
        return text.Values;
    }

    private Dictionary<string, string> ReadDamaged(byte[] bytes)
    {
        Dictionary<string, string> values;
        string problem;
        if (PreferenceText.Parse(bytes) is { } mended)
        {
            State = PreferenceState.Mended;
            int odd = mended.Odd.Count;
            string entries = odd == 1 ? "1 entry" : $"{odd.ToString(CultureInfo.InvariantCulture)} entries";
            (values, problem) = (
                SavedInsteadOfDamaged() ?? mended.Values,
                $"had {entries} of an unexpected kind, which were read as text or left out; everything else was kept"
            );
        }
        else
        {
            FileFound backup = KeptFile.Read(BackupPath);
            if (backup.Unreadable is { } reason)
                return Refuse(BackupPath, reason);
            if (backup.Bytes is { } kept && PreferenceText.Parse(kept) is { } earlier)
            {
                State = PreferenceState.Restored;
                (values, problem) = (
                    earlier.Values,
                    "could not be read, so the copy from before your last change was used"
                );
            }
            else
            {
                State = PreferenceState.Lost;
                (values, problem) = ([], "could not be read, and there was no earlier copy: the game starts afresh");
            }
        }
        string? copy = SetAside(path, bytes);
        Damage = new(State, path, problem, copy);
        // Without a copy the damaged file is all that is left of it: it stays until a later start keeps one, and
        // until then the saves go to the backup's place.
        if (copy is null)
            _saveTo = BackupPath;
        else
            Rewrite(values);
        return values;
    }

    // A run that could keep no copy of this damaged file saved in the backup's place what it read of the file and
    // every change after: a backup written after the file holds all of it. Written before, it is the older file.
    private Dictionary<string, string>? SavedInsteadOfDamaged()
    {
        try
        {
            if (File.GetLastWriteTimeUtc(BackupPath) <= File.GetLastWriteTimeUtc(path))
                return null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return KeptFile.Read(BackupPath).Bytes is { } bytes && PreferenceText.Parse(bytes) is { Odd.Count: 0 } saved
            ? saved.Values
            : null;
    }

    // Once a run, before the first save: a damaged backup is kept aside before anything replaces it, and the file as
    // this run found it whole becomes the backup. A courtesy: without it the file itself is still written, and the
    // failure is logged once until a backup is kept again.
    private void SettleBackup()
    {
        if (_backupSettled)
            return;
        _backupSettled = true;
        FileFound backup = KeptFile.Read(BackupPath);
        if (
            backup.Bytes is { } bytes
            && PreferenceText.Parse(bytes) is not { Odd.Count: 0 }
            && SetBackupAside(bytes) is null
        )
        {
            // Nothing may replace it now, neither the file as it was found nor a save that was to go there.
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
    private string? SetBackupAside(byte[] bytes)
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
    private string? SetAside(string file, byte[] bytes)
    {
        for (int number = 1; ; number++)
        {
            string copy =
                number == 1 ? file + DamagedEnd : $"{file}{DamagedEnd}-{number.ToString(CultureInfo.InvariantCulture)}";
            try
            {
                // Never over an earlier copy, even one that another copy of the game makes at this moment; and whole,
                // or not at all.
                if (KeptFile.WriteNew(copy, path, bytes, ownerOnly: true))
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
    private void Rewrite(Dictionary<string, string> values)
    {
        try
        {
            KeptFile.Write(path, Serialise(values), ownerOnly: true);
        }
        catch (Exception failure)
        {
            EngineLog.Error($"{path} is damaged and could not be written again: {SystemReason.Of(failure)}");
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
