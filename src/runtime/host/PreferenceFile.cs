using System.Globalization;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// Preferences in a JSON object of texts, replaced whole, so a kill during a write leaves the old file or the new. Each
/// save carries the checks of its entries (<see cref="PreferenceChecks"/>), so that a read tells a whole entry from a
/// damaged one and takes each damaged or missing one from <see cref="BackupPath"/>. The file as a start found it whole
/// becomes the backup at that run's first save, and so does the file written again from the backup after damage: the
/// backup stays the last good file. Each read judges the file once and the backup at most once; nothing reads them
/// again in that run. A damaged file is kept aside under a name that no earlier copy has, and written again whole.
/// </summary>
public sealed partial class PreferenceFile(string path) : IPreferenceStore
{
    // What a run knows of its two files, made anew at each read, so that nothing of an earlier read is left over.
    private Run _run = new();

    public string FilePath => path;

    public string BackupPath => path + ".bak";

    public PreferenceState State { get; private set; } = PreferenceState.Unread;

    public PreferenceDamage? Damage { get; private set; }

    /// <summary>Never throws: what cannot be read is told in <see cref="State"/> and <see cref="Damage"/>.</summary>
    public Dictionary<string, string> Read()
    {
        (_run, Damage) = (new(), null);
        FileFound found = KeptFile.Read(path);
        if (found.Unreadable is { } reason)
            return Refuse(path, reason);
        if (found.IsMissing)
            return ReadInPlaceOfMissing();
        PreferenceText? text = found.Bytes is { } bytes ? PreferenceText.Read(bytes) : null;
        if (text is { IsWhole: true })
        {
            (State, _run.Saving, _run.NextBackup) = (PreferenceState.Whole, Saving.ToFile, found.Bytes);
            return text.Values;
        }
        return ReadDamaged(found.Bytes, text);
    }

    /// <exception cref="IOException">Naming the file and the reason; the old file is kept.</exception>
    public void Write(IReadOnlyDictionary<string, string> values)
    {
        if (_run.Saving is Saving.Refused or Saving.Unread)
            throw new IOException(Damage?.Message ?? $"The preferences {path} were not read.");
        try
        {
            byte[] bytes = Serialise(values);
            KeepBackup();
            new FileInfo(path).Directory?.Create();
            if (_run.Saving == Saving.AfterACopy)
            {
                // Each save tries again to keep the damaged file aside, and replaces it only then.
                (string? copy, bool placed) = SetAside(path, _run.Uncopied, bytes);
                if (copy is null)
                    throw new IOException(NoCopy(path));
                (_run.Saving, _run.Uncopied) = (Saving.ToFile, null);
                if (placed)
                    return;
            }
            // Accounts are remembered here too.
            KeptFile.Write(path, bytes, ownerOnly: true);
        }
        // Whatever the reason, a write that fails is a failed save: the old file stays.
        catch (Exception failure)
        {
            throw new IOException(
                $"The preferences {path} could not be written: {SystemReason.Of(failure).TrimEnd('.')}.",
                failure
            );
        }
    }

    private Dictionary<string, string> Refuse(string file, string reason)
    {
        (State, _run.Saving) = (PreferenceState.Unreadable, Saving.Refused);
        Damage = new(State, file, reason, null);
        return [];
    }

    // A file that somebody deleted, or that a disk lost, with the backup beside it still whole: nothing else is lost.
    // To start afresh, both go.
    private Dictionary<string, string> ReadInPlaceOfMissing()
    {
        if (ReadBackup() is not { } backup)
            return [];
        _run.Saving = Saving.ToFile;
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
        _run.NextBackup = Rewrite(values);
        KeepBackup();
        return values;
    }

    /// <param name="bytes">Null for a file too large to be read.</param>
    /// <param name="text">What could be read of it; null when it was too large.</param>
    private Dictionary<string, string> ReadDamaged(byte[]? bytes, PreferenceText? text)
    {
        (Dictionary<string, string> values, string problem)? read = text switch
        {
            { Checks: not null } => WithEntriesTakenBack(text),
            { Broken: false, IsNoObjectOfTexts: false } => Mended(text),
            _ => FromBackup(text),
        };
        if (read is not var (values, problem))
            return [];
        byte[] next = Serialise(values);
        (string? copy, bool placed) = SetAside(path, bytes, next);
        Damage = new(State, path, problem, copy);
        if (copy is null)
        {
            // Without a copy the damaged file is all that is left of it: it stays, and each save tries again.
            (_run.Saving, _run.Uncopied) = (Saving.AfterACopy, bytes);
            return values;
        }
        _run.Saving = Saving.ToFile;
        // The file written again from the backup is the last good file: it takes the backup's place at once, so that
        // the next damage finds a backup even if this run saves nothing.
        if (placed && State == PreferenceState.Restored)
        {
            _run.NextBackup = next;
            KeepBackup();
        }
        return values;
    }

    private (Dictionary<string, string>, string) Mended(PreferenceText text)
    {
        State = PreferenceState.Mended;
        return (text.Values, Odd(text.Odd.Count));
    }

    // Each entry that its checks name and that is not here whole is taken from the backup, where it is whole; the rest
    // of the file is kept as it is.
    private (Dictionary<string, string>, string)? WithEntriesTakenBack(PreferenceText text)
    {
        State = PreferenceState.Mended;
        Dictionary<string, string> values = text.Values;
        if (text.Unmatched.Count == 0)
        {
            int odd = text.Odd.Count;
            return (
                values,
                odd == 0
                    ? "was damaged past its last entry; every entry was kept"
                    : $"had {Entries(odd)} that its checks do not vouch for, {WhichWere(odd)} left out; everything else was kept"
            );
        }
        if (ReadBackup() is not { } backup)
            return null;
        Dictionary<uint, KeyValuePair<string, string>> earlier = [];
        foreach (KeyValuePair<string, string> entry in backup.Values ?? [])
            earlier.TryAdd(PreferenceChecks.NameDigestOf(entry.Key), entry);
        int damaged = text.Unmatched.Count;
        int taken = text.Unmatched.Count(row =>
            earlier.TryGetValue(row.NameDigest, out KeyValuePair<string, string> entry)
            && values.TryAdd(entry.Key, entry.Value)
        );
        string from = "taken back from the copy from before your last change";
        string told =
            taken == damaged ? $"had {Entries(damaged)} damaged, {WhichWere(damaged)} {from}"
            : taken == 0
                ? $"had {Entries(damaged)} damaged, {WhichWere(damaged)} lost, as "
                    + (
                        backup.Found
                            ? $"the copy from before your last change did not hold {(damaged == 1 ? "it" : "them")}"
                            : "there was no earlier copy"
                    )
            : $"had {Entries(damaged)} damaged: {Count(taken)} {from}, and {Count(damaged - taken)} lost";
        return (values, told + "; everything else was kept" + backup.AlsoDamaged);
    }

    // A file that is no object of texts, or breaks part way, or is too large to read, without checks that tell what it
    // held: the backup, with what the file held before its break laid over it, since that is newer. Without a backup
    // to read, what came before the break is all there is.
    private (Dictionary<string, string>, string)? FromBackup(PreferenceText? text)
    {
        if (ReadBackup() is not { } backup)
            return null;
        Dictionary<string, string> read = text?.Values ?? [];
        if (backup.Values is { } earlier)
        {
            State = PreferenceState.Restored;
            foreach ((string name, string value) in read)
                earlier[name] = value;
            return (
                earlier,
                "could not be read, so the copy from before your last change was used" + backup.AlsoDamaged
            );
        }
        string lacking =
            !backup.Found ? "and there was no earlier copy"
            : backup.Copy is { } kept
                ? $"nor could the copy from before your last change, which is kept beside it as {Path.GetFileName(kept)}"
            : $"nor could the copy from before your last change, {Path.GetFileName(BackupPath)}, which stays as it is";
        if (read.Count == 0)
        {
            State = PreferenceState.Lost;
            return ([], $"could not be read, {lacking}: the game starts afresh");
        }
        State = PreferenceState.Mended;
        return (
            read,
            $"could not be read past a break, {lacking}: {Entries(read.Count)} before it {(read.Count == 1 ? "was" : "were")} kept, and what came after it is lost"
        );
    }

    /// <summary>
    /// What the backup gives in place of the file or of its damaged entries; null when it cannot be read at all, which
    /// ends the read. It is read once a run. A damaged backup is kept aside now, so that the player learns where, and
    /// the file written again from it becomes the backup.
    /// </summary>
    private BackupFound? ReadBackup()
    {
        FileFound backup = _run.Backup ??= KeptFile.Read(BackupPath);
        if (backup.Unreadable is { } reason)
        {
            Refuse(BackupPath, reason);
            return null;
        }
        _run.BackupState = BackupState.Writable;
        if (backup.IsMissing)
            return new(false, null, null, "");
        PreferenceText? text = backup.Bytes is { } bytes ? PreferenceText.Read(bytes) : null;
        if (text is { IsWhole: true })
            return new(true, text.Values, null, "");
        string? copy = SetBackupAside(backup.Bytes);
        // What a broken backup holds before its break is as good as the rest of it, and may be all that is left.
        if (text is null || text.IsNoObjectOfTexts || text.Broken && text.Values.Count == 0)
            return new(true, null, copy, "");
        int odd = text.Odd.Count + text.Unmatched.Count;
        string damage = text.Broken
            ? "was damaged too, and only what came before its break could be read"
            : $"had {Entries(odd)} of an unexpected kind too, {WhichWere(odd)} read as text or left out";
        return new(
            true,
            text.Values,
            copy,
            $"; it {damage}; "
                + (copy is null ? "no copy of it could be kept" : $"it is kept beside it as {Path.GetFileName(copy)}")
        );
    }

    /// <param name="Found">There was a backup.</param>
    /// <param name="Values">Null when nothing could be read of it.</param>
    /// <param name="Copy">Where a damaged backup is kept aside.</param>
    /// <param name="AlsoDamaged">What the player is told of a backup that was read in part.</param>
    private sealed record BackupFound(bool Found, Dictionary<string, string>? Values, string? Copy, string AlsoDamaged);

    private static string Entries(int count) =>
        count == 1 ? "1 entry" : $"{count.ToString(CultureInfo.InvariantCulture)} entries";

    private static string Count(int count) =>
        $"{count.ToString(CultureInfo.InvariantCulture)} {(count == 1 ? "was" : "were")}";

    private static string WhichWere(int count) => count == 1 ? "which was" : "which were";

    private static string Odd(int count) =>
        $"had {Entries(count)} of an unexpected kind, {WhichWere(count)} read as text or left out; everything else was kept";

    // Before the run's first save: a damaged backup is kept aside before anything replaces it, and then what is to be
    // the backup is written there. A courtesy: without it the file itself is still written, each save tries again until
    // the backup is kept, and the failure is logged once.
    private void KeepBackup()
    {
        if (_run.BackupState == BackupState.Unjudged)
        {
            FileFound backup = _run.Backup ??= KeptFile.Read(BackupPath);
            _run.BackupState = BackupState.Writable;
            if (backup.TooLarge || backup.Bytes is { } bytes && !PreferenceText.Read(bytes).IsWhole)
                SetBackupAside(backup.Bytes);
        }
        if (_run.BackupState != BackupState.Writable || _run.NextBackup is not { } next)
            return;
        try
        {
            KeptFile.Write(BackupPath, next, ownerOnly: true);
            _run.NextBackup = null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!_run.BackupFailing)
                EngineLog.Error($"No backup of the preferences was kept in {BackupPath}: {SystemReason.Of(failure)}");
            _run.BackupFailing = true;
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
            EngineLog.Error($"{path} could not be written again: {SystemReason.Of(failure)}");
            return null;
        }
    }

    private static string NoCopy(string file) => $"{file} is damaged and no copy of it could be kept";

    /// <summary>The checks first, so that a break further on still finds them; then each entry.</summary>
    /// <exception cref="ArgumentException">An entry is longer than a file may hold.</exception>
    private static byte[] Serialise(IReadOnlyDictionary<string, string> values)
    {
        KeyValuePair<string, string>[] entries = [.. values.Where(entry => entry.Key != PreferenceChecks.Name)];
        foreach ((string key, string value) in entries)
            if (key.Length > Preferences.MaxLength || value.Length > Preferences.MaxLength)
                throw new ArgumentException(
                    $"An entry holds more than the {Preferences.MaxLength.ToString(CultureInfo.InvariantCulture)} characters that one may"
                );
        using var bytes = new MemoryStream();
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            writer.WriteString(PreferenceChecks.Name, PreferenceChecks.Of(entries));
            foreach ((string key, string value) in entries)
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return bytes.ToArray();
    }

    // Where the saves go: nowhere before a read or while a file cannot be read, to the file, or to the file only once
    // the damaged file in its place has a copy.
    private enum Saving
    {
        Unread,
        ToFile,
        AfterACopy,
        Refused,
    }

    // Whether the backup may be written: not judged yet, or judged and whole, missing or kept aside, or damaged
    // without a copy, which nothing replaces.
    private enum BackupState
    {
        Unjudged,
        Writable,
        Locked,
    }

    private sealed class Run
    {
        public Saving Saving = Saving.Unread;

        // The damaged file as it was found, while it has no copy; null for one too large to read.
        public byte[]? Uncopied;

        // The backup as this run found it, read once, when it is first needed.
        public FileFound? Backup;

        public BackupState BackupState = BackupState.Unjudged;

        // What becomes the backup at the run's first save: the file as it was found whole, or as it was written again.
        public byte[]? NextBackup;

        public bool BackupFailing;
    }
}
