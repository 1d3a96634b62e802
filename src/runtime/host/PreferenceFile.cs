using System.Globalization;
using System.Text.Json;

namespace Lanes.Runtime;

/// <summary>
/// Preferences in a JSON object of texts, replaced whole, so a kill during a write leaves the old file or the new.
/// Each write keeps the file it replaces beside it as <see cref="BackupPath"/>. A damaged file is read as far as it
/// goes, or else the backup is read in its place; either way the damaged file is kept aside under a name that no
/// earlier copy has, and the file is written again whole.
/// </summary>
public sealed class PreferenceFile(string path) : IPreferenceStore
{
    private const string DamagedEnd = ".damaged";

    private bool _backupFailing;

    public string FilePath => path;

    public string BackupPath => path + ".bak";

    public PreferenceState State { get; private set; }

    public PreferenceDamage? Damage { get; private set; }

    /// <exception cref="UnauthorizedAccessException">The file may not be read: nothing is replaced.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public Dictionary<string, string> Read()
    {
        Damage = null;
        if (!File.Exists(path))
            return ReadInPlaceOfMissing();

        byte[] bytes = File.ReadAllBytes(path);
        if (PreferenceText.Parse(bytes) is { } text && text.Odd.Count == 0)
        {
            State = PreferenceState.Whole;
            return text.Values;
        }

        (Dictionary<string, string> values, string problem) = Salvage(bytes);
        string? copy = SetAside(bytes);
        Damage = new(State, path, problem, copy);
        // Without a copy the damaged file is all that is left of it: it stays for a hand, or a later start, to keep.
        if (copy is not null)
            Rewrite(values);
        return values;
    }

    /// <exception cref="IOException">Naming the file and the system's reason; the old file is kept.</exception>
    public void Write(IReadOnlyDictionary<string, string> values)
    {
        KeepBackup();
        try
        {
            WriteWhole(values);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"The preferences {path} could not be written: {SystemReason.Of(failure).TrimEnd('.')}.",
                failure
            );
        }
    }

    // A file that somebody deleted, or that a disk lost, with the backup beside it still whole: nothing else is lost.
    // To start afresh, both go.
    private Dictionary<string, string> ReadInPlaceOfMissing()
    {
        if (!File.Exists(BackupPath) || ReadBackup() is not { } backup)
        {
            State = PreferenceState.Missing;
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
        Rewrite(backup);
        return backup;
    }

    private (Dictionary<string, string>, string) Salvage(byte[] bytes)
    {
        if (PreferenceText.Parse(bytes) is { } mended)
        {
            State = PreferenceState.Mended;
            int odd = mended.Odd.Count;
            string entries = odd == 1 ? "1 entry" : $"{odd.ToString(CultureInfo.InvariantCulture)} entries";
            return (
                mended.Values,
                $"had {entries} of an unexpected kind, which were read as text or left out; everything else was kept"
            );
        }
        if (ReadBackup() is { } backup)
        {
            State = PreferenceState.Restored;
            return (backup, "could not be read, so the copy from before your last change was used");
        }
        State = PreferenceState.Lost;
        return ([], "could not be read, and there was no earlier copy: the game starts afresh");
    }

    private Dictionary<string, string>? ReadBackup()
    {
        try
        {
            return File.Exists(BackupPath) ? PreferenceText.Parse(File.ReadAllBytes(BackupPath))?.Values : null;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"{BackupPath} was not read: {failure.Message}");
            return null;
        }
    }

    // The file as it was, if it is whole: so that a write that damages it still leaves the one before. A courtesy:
    // without it the file itself is still written, and the failure is logged once until a backup is kept again.
    private void KeepBackup()
    {
        try
        {
            if (!File.Exists(path))
                return;
            byte[] old = File.ReadAllBytes(path);
            if (PreferenceText.Parse(old) is { Odd.Count: 0 })
                KeptFile.Write(BackupPath, old, ownerOnly: true);
            _backupFailing = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!_backupFailing)
                EngineLog.Error($"No backup of the preferences was kept in {BackupPath}: {SystemReason.Of(failure)}");
            _backupFailing = true;
        }
    }

    /// <summary>Null when no copy could be written, which does not keep what could be read from being used.</summary>
    private string? SetAside(byte[] bytes)
    {
        for (int number = 1; ; number++)
        {
            string copy =
                number == 1 ? path + DamagedEnd : $"{path}{DamagedEnd}-{number.ToString(CultureInfo.InvariantCulture)}";
            FileStream stream;
            try
            {
                // Never over an earlier copy, even one that another copy of the game makes at this moment.
                stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(copy))
            {
                continue;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"{path} is damaged and no copy of it could be kept: {failure.Message}");
                return null;
            }
            try
            {
                using (stream)
                {
                    if (!OperatingSystem.IsWindows())
                        File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                return copy;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // A part of a copy is no copy: the file itself stays damaged, to be set aside at the next start.
                File.Delete(copy);
                EngineLog.Error($"{path} is damaged and no copy of it could be kept: {failure.Message}");
                return null;
            }
        }
    }

    // Whole again at once, so that the next start neither finds the damage again nor keeps a second copy of it.
    private void Rewrite(Dictionary<string, string> values)
    {
        try
        {
            WriteWhole(values);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{path} is damaged and could not be written again: {failure.Message}");
        }
    }

    private void WriteWhole(IReadOnlyDictionary<string, string> values)
    {
        new FileInfo(path).Directory?.Create();
        // Accounts are remembered here too.
        KeptFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(values), ownerOnly: true);
    }
}
