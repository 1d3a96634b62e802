using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using static Lanes.Runtime.PreferenceWords;

namespace Lanes.Runtime;

/// <summary>
/// Preferences in a JSON object of texts, replaced whole, so a kill during a write leaves the old file or the new. Each
/// save carries the checks of its entries (<see cref="PreferenceChecks"/>), so that a read tells a whole entry from a
/// damaged one and takes each damaged or missing one from <see cref="BackupPath"/>. The file as a start found it whole
/// becomes the backup at that run's first save, and so does the file written again after damage: the backup stays the
/// last good file. Each read judges the file once and the backup at most once; nothing reads them again in that run. A
/// damaged file is kept aside under a name that no earlier copy has, and written again whole. Nothing that a start could
/// read from is taken away before what replaces it is in place: a damaged backup stays until the file written again
/// and the next backup are.
/// </summary>
public sealed partial class PreferenceFile(string path) : IPreferenceStore
{
    // What a run knows of its two files, made anew at each read, so that nothing of an earlier read is left over.
    private Run _run = new();

    /// <summary>
    /// The longest file that is read or written: thousands of times what the game keeps, a few kilobytes, and room for
    /// a script's notes. A longer one was grown by hand or by damage, and is damage, kept aside unread; a save that
    /// would be longer fails, so that nothing the game writes is taken for damage at the next start.
    /// </summary>
    public const int MostBytes = 64 << 20;

    public string FilePath => path;

    public string BackupPath => path + ".bak";

    public PreferenceState State { get; private set; } = PreferenceState.Unread;

    public PreferenceDamage? Damage { get; private set; }

    /// <summary>
    /// The entries of the last read that the file's checks should have vouched for and did not, kept as they were found
    /// since no copy held them whole: they may have been changed by hand or by damage.
    /// </summary>
    public IReadOnlySet<string> Unproven => _run.Unproven;

    /// <summary>
    /// Beside a damaged file, where a build without checks that could keep no copy of it saved into the backup's place
    /// instead: the digests of the damaged file and of each backup it wrote there.
    /// </summary>
    public string MarkPath => path + ".saved-in-bak";

    /// <summary>Never throws: what cannot be read is told in <see cref="State"/> and <see cref="Damage"/>.</summary>
    public Dictionary<string, string> Read()
    {
        (_run, Damage) = (new(), null);
        FileFound found = KeptFile.Read(path, MostBytes);
        if (found.Unreadable is { } reason)
            return Refuse(path, reason);
        if (found.IsMissing)
            return ReadInPlaceOfMissing();
        PreferenceText? text = found.Bytes is { } bytes ? PreferenceText.Read(bytes) : null;
        if (text is { IsWhole: true })
        {
            (State, _run.Saving, _run.NextBackup) = (PreferenceState.Whole, Saving.ToFile, found.Bytes);
            Remember(text);
            // Such a mark speaks only of a damaged file: the build that left it did not read it beside a whole one.
            ForgetMark();
            return text.Values;
        }
        return ReadDamaged(found.Bytes, text);
    }

    /// <exception cref="IOException">Naming the file and the reason; the old file is kept.</exception>
    public void Write(IReadOnlyDictionary<string, string> values)
    {
        if (_run.Saving is Saving.Refused or Saving.Unread)
            throw new PreferenceSaveException(Damage?.Words ?? Say("prefs_not_read", path));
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
                    throw new PreferenceSaveException(Say("prefs_damaged_without_copy", path));
                (_run.Saving, _run.Uncopied) = (Saving.ToFile, null);
                if (placed)
                {
                    Repaired(bytes);
                    return;
                }
            }
            // Accounts are remembered here too.
            KeptFile.Write(path, bytes, ownerOnly: true);
            Repaired(bytes);
        }
        // Whatever the reason, a write that fails is a failed save: the old file stays.
        catch (Exception failure)
        {
            Wording reason = failure switch
            {
                PreferenceSaveException told => told.Words,
                PreferenceTooLongException told => told.Words,
                _ => Wording.Plain(SystemReason.Of(failure).TrimEnd('.')),
            };
            throw new PreferenceSaveException(Say("prefs_not_written", path, reason), failure);
        }
    }

    private Dictionary<string, string> Refuse(string file, string reason)
    {
        (State, _run.Saving) = (PreferenceState.Unreadable, Saving.Refused);
        Damage = new(State, file, Wording.Plain(reason), null);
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
            Damage = new(State, path, Say("prefs_missing_lost"), backup.Copy);
            return [];
        }
        State = PreferenceState.Restored;
        Damage = new(
            State,
            path,
            Wording.Joined(Say("prefs_missing_restored", NameOf(BackupPath)), backup.AlsoDamaged),
            null,
            WasMissing: true
        );
        _run.NextBackup = Rewrite(values);
        _run.Repairing = _run.NextBackup is null;
        KeepBackup();
        return values;
    }

    /// <param name="bytes">Null for a file too large to be read.</param>
    /// <param name="text">What could be read of it; null when it was too large.</param>
    private Dictionary<string, string> ReadDamaged(byte[]? bytes, PreferenceText? text)
    {
        (Dictionary<string, string> values, Wording problem)? read =
            bytes is not null && SavedInBackupsPlace(bytes) is { } saved
                ? saved
                : text switch
                {
                    { Checks: not null } => WithEntriesTakenBack(text),
                    { Broken: false, IsNoObjectOfTexts: false } => Mended(text),
                    _ => FromBackup(text),
                };
        if (read is not var (values, problem))
            return [];
        byte[]? next = SerialisedOrNone(values);
        (string? copy, bool placed) = SetAside(path, bytes, next);
        // What is too long to be written again is written by no save either: each fails, and says so.
        placed &= next is not null;
        Damage = new(State, path, problem, copy);
        if (copy is null)
        {
            // Without a copy the damaged file is all that is left of it: it stays, and each save tries again.
            (_run.Saving, _run.Uncopied, _run.Repairing) = (Saving.AfterACopy, bytes, true);
            return values;
        }
        _run.Saving = Saving.ToFile;
        _run.Repairing = !placed;
        // Every repair leaves a backup: the file written again is the last good file, and takes the backup's place as
        // soon as it is in place itself, so that the next damage finds a backup even if this run saves nothing.
        if (placed)
        {
            _run.NextBackup = next;
            KeepBackup();
            ForgetMark();
        }
        return values;
    }

    // Read as a file without checks reads: what has no text is left out, and taken from the backup where it holds it.
    // Checks that are damaged themselves vouch for nothing, so that each entry that the backup does not hold as it
    // stands here is kept as it was found, and may have been changed.
    private (Dictionary<string, string>, Wording)? Mended(PreferenceText text)
    {
        State = PreferenceState.Mended;
        Dictionary<string, string> values = text.Values;
        string[] leftOut = [.. text.LeftOut.Where(name => name != PreferenceChecks.Name).Distinct()];
        BackupFound? backup = null;
        if ((leftOut.Length > 0 || text.ChecksDamaged) && (backup = ReadBackup()) is null)
            return null;
        int taken = 0;
        foreach (string name in leftOut)
        {
            if ((backup?.Values?.GetValueOrDefault(name) ?? backup?.Unproven.GetValueOrDefault(name)) is { } earlier)
            {
                values[name] = earlier;
                taken++;
            }
        }
        if (text.ChecksDamaged)
            _run.Unproven.UnionWith(
                values
                    .Where(entry => backup?.Values?.GetValueOrDefault(entry.Key) != entry.Value)
                    .Select(entry => entry.Key)
            );
        int odd = text.Odd.Count(name => name != PreferenceChecks.Name);
        Wording head = text.ChecksDamaged
            ? Wording.Joined(
                Say("prefs_checks_damaged"),
                odd == 0 ? null : SayCounted("prefs_checks_damaged_odd", odd, Entries(odd))
            )
            : SayCounted("prefs_odd", odd, Entries(odd));
        Wording? back = taken == 0 ? null : SayCounted("prefs_also_taken_back", taken, Number(taken));
        return (values, Wording.Joined(head, back, Say("prefs_rest_kept"), backup?.AlsoDamaged));
    }

    // Each entry that its checks name and that is not here whole is taken from the backup, where it is whole; the rest
    // of the file is kept as it is.
    private (Dictionary<string, string>, Wording)? WithEntriesTakenBack(PreferenceText text)
    {
        State = PreferenceState.Mended;
        Dictionary<string, string> values = text.Values;
        if (text.Unmatched.Count == 0)
        {
            int odd = text.Odd.Count;
            return (
                values,
                odd == 0 ? Say("prefs_damaged_past_end") : SayCounted("prefs_unvouched", odd, Entries(odd))
            );
        }
        if (ReadBackup() is not { } backup)
            return null;
        // Whole in the backup first; else as it was found here, or in the backup, as a file without checks is read.
        Dictionary<uint, KeyValuePair<string, string>> earlier = [];
        foreach (KeyValuePair<string, string> entry in backup.Values ?? [])
            earlier.TryAdd(PreferenceChecks.NameDigestOf(entry.Key), entry);
        Dictionary<uint, KeyValuePair<string, string>> asFound = [];
        foreach (KeyValuePair<string, string> entry in text.Unproven.Concat(backup.Unproven))
            asFound.TryAdd(PreferenceChecks.NameDigestOf(entry.Key), entry);
        int damaged = text.Unmatched.Count;
        int taken = 0;
        int kept = 0;
        foreach (PreferenceChecks.Row row in text.Unmatched)
        {
            if (
                earlier.TryGetValue(row.NameDigest, out KeyValuePair<string, string> entry)
                && values.TryAdd(entry.Key, entry.Value)
            )
                taken++;
            else if (asFound.TryGetValue(row.NameDigest, out entry) && values.TryAdd(entry.Key, entry.Value))
            {
                kept++;
                _run.Unproven.Add(entry.Key);
            }
        }
        // What a file broken part way held after its break, the backup may hold too, as a file without checks reads.
        if (text.Broken)
        {
            foreach ((string name, string value) in (backup.Values ?? []).Concat(backup.Unproven))
                values.TryAdd(name, value);
        }
        int lost = damaged - taken - kept;
        Wording told =
            (kept, lost) == (0, 0) ? SayCounted("prefs_damaged_taken_back", damaged, Entries(damaged))
            : (taken, lost) == (0, 0) ? SayCounted("prefs_damaged_as_found", damaged, Entries(damaged))
            : (taken, kept) == (0, 0)
                ? Wording.Joined(
                    SayCounted("prefs_damaged_lost", damaged, Entries(damaged)),
                    !backup.Found ? Say("prefs_lost_without_copy")
                        : backup.Values is null ? null
                        : SayCounted("prefs_lost_not_held", damaged)
                )
            : Say(
                "prefs_damaged_in_parts",
                Entries(damaged),
                InWords([
                    taken == 0 ? null : SayCounted("prefs_part_taken_back", taken, Number(taken)),
                    kept == 0 ? null : SayCounted("prefs_part_as_found", kept, Number(kept)),
                    lost == 0 ? null : SayCounted("prefs_part_lost", lost, Number(lost)),
                ])
            );
        return (values, Wording.Joined(told, Say("prefs_rest_kept"), backup.AlsoDamaged));
    }

    // A file that is no object of texts, or breaks part way, or is too large to read, without checks that tell what it
    // held: the backup, with what the file held before its break laid over it, since that is newer. Without a backup
    // to read, what came before the break is all there is.
    private (Dictionary<string, string>, Wording)? FromBackup(PreferenceText? text)
    {
        if (ReadBackup() is not { } backup)
            return null;
        Dictionary<string, string> read = text?.Values ?? [];
        if (backup.Values is { } earlier)
        {
            State = PreferenceState.Restored;
            foreach ((string name, string value) in read)
                earlier[name] = value;
            return (earlier, Wording.Joined(Say("prefs_restored"), backup.AlsoDamaged));
        }
        Wording lacking =
            !backup.Found ? Say("prefs_no_backup")
            : backup.Copy is { } kept ? Say("prefs_nor_backup_kept", NameOf(kept))
            : Say("prefs_nor_backup_stays", NameOf(BackupPath));
        if (read.Count == 0)
        {
            State = PreferenceState.Lost;
            return ([], Say("prefs_lost", lacking));
        }
        State = PreferenceState.Mended;
        return (read, SayCounted("prefs_read_to_break", read.Count, lacking, Entries(read.Count)));
    }

    /// <summary>
    /// What the backup gives in place of the file or of its damaged entries; null when it cannot be read at all, which
    /// ends the read. It is read once a run. A damaged backup is kept aside now, so that the player learns where, and
    /// the file written again from it becomes the backup.
    /// </summary>
    private BackupFound? ReadBackup()
    {
        FileFound backup = _run.Backup ??= KeptFile.Read(BackupPath, MostBytes);
        if (backup.Unreadable is { } reason)
        {
            Refuse(BackupPath, reason);
            return null;
        }
        _run.BackupState = BackupState.Writable;
        if (backup.IsMissing)
            return new(false, null, [], null, null);
        PreferenceText? text = backup.Bytes is { } bytes ? PreferenceText.Read(bytes) : null;
        if (text is { IsWhole: true })
            return new(true, text.Values, [], null, null);
        string? copy = SetBackupAside(backup.Bytes);
        // What a broken backup holds before its break is as good as the rest of it, and may be all that is left.
        // Told beside the file's own damage where the backup was to stand in for some of its entries; where it was to
        // stand in for the whole file, the read says so in its own words.
        if (text is null || text.IsNoObjectOfTexts || text.Broken && text.Values.Count == 0)
            return new(
                true,
                null,
                text?.Unproven ?? [],
                copy,
                Say(
                    "prefs_backup_unreadable",
                    NameOf(BackupPath),
                    copy is null ? Say("prefs_backup_no_copy") : Say("prefs_backup_kept", NameOf(copy))
                )
            );
        // An entry that the checks name and that is not there whole is both odd and unmatched: it is counted once. Each
        // entry that they do not find stands for one odd entry of its name, so that a second copy of an entry, whole or
        // not, is counted as well.
        HashSet<uint> unfound = [.. text.Unmatched.Select(row => row.NameDigest)];
        int odd = text.Unmatched.Count + text.Odd.Count(name => !unfound.Remove(PreferenceChecks.NameDigestOf(name)));
        Wording damage = text.Broken ? Say("prefs_backup_broken") : SayCounted("prefs_backup_odd", odd, Entries(odd));
        return new(
            true,
            text.Values,
            text.Unproven,
            copy,
            Say(
                "prefs_backup_damaged",
                damage,
                copy is null ? Say("prefs_backup_no_copy") : Say("prefs_backup_it_kept", NameOf(copy))
            )
        );
    }

    /// <param name="Found">There was a backup.</param>
    /// <param name="Values">Null when nothing could be read of it.</param>
    /// <param name="Unproven">What its checks do not vouch for, as it was found.</param>
    /// <param name="Copy">Where a damaged backup is kept aside.</param>
    /// <param name="AlsoDamaged">What the player is told of a backup that was read in part, or not at all.</param>
    private sealed record BackupFound(
        bool Found,
        Dictionary<string, string>? Values,
        Dictionary<string, string> Unproven,
        string? Copy,
        Wording? AlsoDamaged
    );

    private static string Number(int count) => count.ToString(CultureInfo.InvariantCulture);

    // "A, B, and C"; two or more.
    private static Wording InWords(Wording?[] parts)
    {
        Wording[] said = [.. parts.OfType<Wording>()];
        return said.Length == 2
            ? Say("prefs_two_parts", said[0], said[1])
            : Say("prefs_three_parts", said[0], said[1], said[2]);
    }

    // Before the run's first save: a damaged backup is kept aside before anything replaces it, and then what is to be
    // the backup is written there. A courtesy: without it the file itself is still written, each save tries again until
    // the backup is kept, and the failure is logged once.
    private void KeepBackup()
    {
        if (_run.BackupState == BackupState.Unjudged)
        {
            FileFound backup = _run.Backup ??= KeptFile.Read(BackupPath, MostBytes);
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

    // A repair whose file could not be written again (a full disk) is done by the first save that writes it, which
    // becomes the backup then, as the file written again by the repair itself would have.
    private void Repaired(byte[] written)
    {
        if (!_run.Repairing)
            return;
        (_run.Repairing, _run.NextBackup) = (false, written);
        KeepBackup();
        ForgetMark();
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

    private byte[]? SerialisedOrNone(Dictionary<string, string> values)
    {
        try
        {
            return Serialise(values);
        }
        catch (ArgumentException failure)
        {
            EngineLog.Error($"{path} could not be written again: {failure.Message}");
            return null;
        }
    }

    /// <summary>
    /// The checks first, so that a break further on still finds them; then each entry, and the line end that tells
    /// this game's files. The checks of an entry that has not changed since it was read or saved are not reckoned again.
    /// </summary>
    /// <exception cref="ArgumentException">An entry, or the whole, is longer than a file may hold.</exception>
    private byte[] Serialise(IReadOnlyDictionary<string, string> values)
    {
        KeyValuePair<string, string>[] entries = [.. values.Where(entry => entry.Key != PreferenceChecks.Name)];
        var rows = new PreferenceChecks.Row[entries.Length];
        Dictionary<string, (string Value, PreferenceChecks.Row Row)> known = _run.Rows;
        KeyValuePair<string, string>[] last = _run.LastSaved;
        long length = 0;
        for (int at = 0; at < entries.Length; at++)
        {
            (string key, string value) = entries[at];
            if (key.Length > Preferences.MaxLength || value.Length > Preferences.MaxLength)
                throw new PreferenceTooLongException(
                    Say("prefs_entry_too_long", Preferences.MaxLength.ToString(CultureInfo.InvariantCulture))
                );
            // Most often the same entry in the same place as at the last save, which needs no look-up.
            if (at < last.Length && ReferenceEquals(last[at].Key, key) && ReferenceEquals(last[at].Value, value))
                rows[at] = _run.LastRows[at];
            else if (known.TryGetValue(key, out (string Value, PreferenceChecks.Row Row) had) && had.Value == value)
                rows[at] = had.Row;
            else
                known[key] = (value, rows[at] = PreferenceChecks.RowOf(key, value));
            length += key.Length + value.Length + 6;
        }
        (_run.LastSaved, _run.LastRows) = (entries, rows);
        byte[] checks = PreferenceChecks.Of(rows);
        var bytes = new ArrayBufferWriter<byte>((int)Math.Min(length + checks.Length + 32, Array.MaxLength));
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            writer.WriteString(PreferenceChecks.Name, checks);
            foreach ((string key, string value) in entries)
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        bytes.Write([PreferenceText.LineEnd]);
        if (bytes.WrittenCount > MostBytes)
            throw new PreferenceTooLongException(
                Say(
                    "prefs_too_large",
                    bytes.WrittenCount.ToString("N0", CultureInfo.InvariantCulture),
                    MostBytes.ToString("N0", CultureInfo.InvariantCulture)
                )
            );
        return bytes.WrittenSpan.ToArray();
    }

    // The checks of what was read whole, for the first save.
    private void Remember(PreferenceText text)
    {
        foreach ((string name, PreferenceChecks.Row row) in text.Proven)
            _run.Rows[name] = (text.Values[name], row);
    }

    // What a build without checks saved in the backup's place while it could keep no copy of this very damaged file:
    // then the backup holds all that the file held and every change after. Unless the mark names this damaged file and
    // the backup as that build wrote it there, the backup is the older file, and is read as such.
    private (Dictionary<string, string>, Wording)? SavedInBackupsPlace(byte[] damaged)
    {
        if (KeptFile.Read(MarkPath, LongestMark).Bytes is not { } mark)
            return null;
        FileFound backup = _run.Backup ??= KeptFile.Read(BackupPath, MostBytes);
        if (backup.Bytes is not { } saved)
            return null;
        string[] named = Encoding.ASCII.GetString(mark).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (named.Length < 2 || named[0] != Digest(damaged) || !named.AsSpan(1).Contains(Digest(saved)))
            return null;
        if (PreferenceText.Read(saved) is not { IsWhole: true } text)
            return null;
        State = PreferenceState.Restored;
        return (text.Values, Say("prefs_saved_in_backup", NameOf(BackupPath)));
    }

    private static string Digest(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));

    // The longest text that the runtime holds, which a mark is read as: a longer one is none that a game wrote.
    private const int LongestMark = 0x3FFFFFDF;

    // Once the file that it speaks of is replaced: from then on it names nothing.
    private void ForgetMark()
    {
        if (File.Exists(MarkPath))
            KeptFile.TryDelete(MarkPath);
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

        // A repair read, whose file is not yet written again.
        public bool Repairing;

        // The checks of each entry as it was last read whole or saved, by name.
        public Dictionary<string, (string Value, PreferenceChecks.Row Row)> Rows = [];

        // The entries of the last save in their order, with their checks.
        public KeyValuePair<string, string>[] LastSaved = [];
        public PreferenceChecks.Row[] LastRows = [];

        public HashSet<string> Unproven = [];
    }
}
