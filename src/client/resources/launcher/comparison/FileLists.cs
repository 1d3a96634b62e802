using System.Globalization;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// The three places of "hotfix_ver.txt", each with the publisher's signature beside it. A list is read only once its
/// signature proves its exact bytes, so the player's list stays as it was signed: the entries that the launcher takes
/// out of it are kept apart, in <see cref="ForgottenPath"/>, and left out as it is read.
/// </summary>
internal static class FileLists
{
    /// <summary>What shipped with the application.</summary>
    public static string PackagedPath => AppConst.streamingPath + AppConst.HotfixFileName;

    /// <summary>What the player has.</summary>
    public static string LocalPath => AppConst.LocalDataPath + AppConst.HotfixFileName;

    /// <summary>What the server has; there only during an update.</summary>
    public static string ServerPath => AppConst.LocalDownPath + AppConst.HotfixFileName;

    /// <summary>The names that the launcher took out of the player's list, one a line, since it was put there.</summary>
    public static string ForgottenPath => LocalPath + ".forgotten";

    /// <summary>
    /// The highest data version that a commit of a signed list has stored, which no served list may go below: the
    /// version service's answer is not signed, so a service that names an older release, with that release's list as
    /// its publisher signed it, would otherwise roll the player back. Kept apart from the preferences and the list, so
    /// that it outlives a damaged preferences file, a list unpacked again, and the forgetting of a lost download's
    /// version; only a new package clears it. It names the package whose releases it counts, as the preferences
    /// record the one that filled the data folder: another package's releases are numbered on their own, and a record
    /// of its that stayed, because the disk kept it or because the preferences that told of the change were lost, reads
    /// as none.
    /// </summary>
    public static string HighestPath => LocalPath + ".highest";

    private const string PackageField = ConfigKeys.GameVersion + "=";

    /// <summary>The player's list and the files that go with it, as each place that keeps, clears or checks them names them.</summary>
    public static string[] LocalFiles => [LocalPath, ListSignature.PathOf(LocalPath), ForgottenPath];

    /// <summary>The server's list and its signature, while an update is fetched or put in place.</summary>
    public static string[] ServerFiles => [ServerPath, ListSignature.PathOf(ServerPath)];

    /// <summary>The highest data version stored by a commit; 0 before the first, or when its record is damaged.</summary>
    public static int HighestInstalled()
    {
        try
        {
            string? text = LauncherFile.ReadText(HighestPath);
            if (text is null)
                return 0;
            // A record without its package's line was written before records named it: it is this package's. So it is
            // while the preferences name no package yet.
            string[] lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (
                lines.Length is 1 or 2
                && int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out int highest)
                && (lines.Length == 1 || PackageOf(lines[1]) is not null)
            )
            {
                if (lines.Length == 1 || Package() is not { } package || PackageOf(lines[1]) == package)
                    return highest;
                Debuger.LogWarning(
                    "The record of the highest release installed, {0}, counts the releases of another package, and is read as none.",
                    HighestPath
                );
                return 0;
            }
            Debuger.LogWarning(
                "The record of the highest release installed, {0}, is damaged, and read as none.",
                HighestPath
            );
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning(
                "The record of the highest release installed, {0}, cannot be read: {1}",
                HighestPath,
                error.Message
            );
        }
        return 0;
    }

    /// <summary>
    /// Raises the record to this version, when it is higher; a lower one leaves it as it is. What stands at its name
    /// and cannot be taken away, as a folder that holds something, or a record that the disk will not let be replaced,
    /// reads as no record, and is told rather than stopping the commit: at every start it would stop again. The
    /// installed list, whose header gives its version too, still holds the player at its release.
    /// </summary>
    public static void RaiseHighest(int version)
    {
        if (version <= HighestInstalled())
            return;
        string? why;
        try
        {
            why = LauncherFile.WhyNotReplaceable(HighestPath)?.Message;
            if (why is null)
                Replace(HighestPath, System.Text.Encoding.UTF8.GetBytes(RecordOf(version)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            why = error.Message;
        }
        if (why is not null)
            Debuger.LogError("The record of the highest release installed cannot be raised to {0}: {1}", version, why);
    }

    /// <summary>
    /// Raises the record to the release of the player's list, as its publisher signed it, before the folder is begun
    /// afresh and the list goes: with the record lost as well nothing else would hold the player at his release. Only
    /// while the preferences name the package whose releases it counts; without that, an old package's list could not
    /// be told from the new one's, whose releases are numbered on their own. The stored version raises nothing: the
    /// preferences are the player's file, unsigned, and a number there past every release would refuse every update
    /// for as long as the package lasts, where the clearing forgets it.
    /// </summary>
    public static void RaiseHighestToInstalled()
    {
        if (Package() is null)
            return;
        try
        {
            if (
                ReadText(LocalPath, keepForgotten: true) is { } text
                && new FileList(text, _ => true).Release is { } listed
            )
                RaiseHighest(listed.Whole);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Damaged or unsigned, the list witnesses nothing.
        }
    }

    // The package that filled the data folder, as the preferences record it; null before they do, and while their
    // record is one that the launcher forgets as it begins (no whole number, or found where their checks did not vouch
    // for it). A commit cut short is finished before that, and the record that it raises must not name a package that
    // the start is about to forget: this package's would then read as another's.
    private static int? Package() =>
        Preferences.Has(GameConfig.LOCAL_GAME_VER)
        && !Preferences.IsUnproven(GameConfig.LOCAL_GAME_VER)
        && int.TryParse(Preferences.GetString(GameConfig.LOCAL_GAME_VER), CultureInfo.InvariantCulture, out int package)
            ? package
            : null;

    private static int? PackageOf(string line) =>
        line.StartsWith(PackageField, StringComparison.Ordinal)
        && int.TryParse(
            line[PackageField.Length..],
            NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture,
            out int package
        )
            ? package
            : null;

    private static string RecordOf(int version)
    {
        string record = version.ToString(CultureInfo.InvariantCulture) + "\n";
        return Package() is { } package
            ? record + PackageField + package.ToString(CultureInfo.InvariantCulture) + "\n"
            : record;
    }

    /// <summary>
    /// Takes the record away, for a new package, whose releases are numbered on their own. A folder in its place, which
    /// reads as no record, stays if it holds anything; nothing here stops the package's change.
    /// </summary>
    public static void ClearHighest()
    {
        try
        {
            if (LauncherFile.WhyNotReplaceable(HighestPath) is null)
                File.Delete(HighestPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError(
                "The record of the highest release installed, {0}, cannot be taken away: {1}",
                HighestPath,
                error.Message
            );
        }
    }

    /// <summary>
    /// The one reader of a list file: its text, whose lines are kept as they are written when a file leaves it, and its
    /// entries. Null when it is not there, cannot be read, or is not signed.
    /// </summary>
    /// <param name="keepForgotten">Keeps the entries that the launcher took out of the player's list, as it was signed.</param>
    public static (string Text, FileList List)? Read(string path, bool keepForgotten = false)
    {
        try
        {
            if (ReadText(path, keepForgotten) is not { } text)
                return null;
            return (text, new FileList(text, _ => true));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogWarning("The file list {0} cannot be read: {1}", path, error.Message);
            return null;
        }
    }

    /// <summary>The list's text, without the lines that the launcher took out; null when it is not there.</summary>
    /// <exception cref="UnsignedListException">Its signature does not prove it.</exception>
    /// <exception cref="TwiceToldException">It or its signature cannot be read, or is no file, as a pipe.</exception>
    /// <param name="keepForgotten">Keeps the lines that the launcher took out of the player's list.</param>
    public static string? ReadText(string path, bool keepForgotten = false)
    {
        if (LauncherFile.ReadFile(path) is not { } bytes)
            return null;
        if (ListSignature.WhyNotSigned(bytes, LauncherFile.ReadFile(ListSignature.PathOf(path))) is { } why)
            throw new UnsignedListException(path, why);
        string text = FileUtil.DecryptToString(bytes);
        if (keepForgotten || path != LocalPath || LauncherFile.ReadText(ForgottenPath) is not { } forgotten)
            return text;
        HashSet<string> names = [.. forgotten.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        return string.Join(
            '\n',
            text.Split('\n')
                .Where(
                    (line, at) =>
                        at == 0 || FileList.NameOf(line.TrimEnd('\r')) is not { } name || !names.Contains(name)
                )
        );
    }

    /// <summary>Never leaves half a list under the list's name, nor a draft beside it, whoever else writes it.</summary>
    public static void Replace(string path, byte[] list)
    {
        FileUtil.CreateFolderOf(path);
        KeptFile.Write(path, list);
    }

    /// <summary>
    /// Makes a signed list the player's, its signature first: a list is never there with another's signature beside
    /// it once this is done, and nothing is taken out of it yet.
    /// </summary>
    public static void Install(byte[] list, byte[] signature)
    {
        FileUtil.CreateFolderOf(LocalPath);
        File.Delete(ForgottenPath);
        KeptFile.Write(ListSignature.PathOf(LocalPath), signature);
        KeptFile.Write(LocalPath, list);
    }

    /// <summary>Adds names to those taken out of the player's list.</summary>
    public static void Forget(IEnumerable<string> names)
    {
        string before = LauncherFile.ReadText(ForgottenPath) ?? "";
        string[] kept = [.. before.Split('\n', StringSplitOptions.RemoveEmptyEntries), .. names];
        Replace(ForgottenPath, System.Text.Encoding.UTF8.GetBytes(string.Join('\n', kept.Distinct()) + "\n"));
    }
}

/// <summary>A list whose signature does not prove it: read as a list that cannot be read.</summary>
internal sealed class UnsignedListException(string path, string why)
    : IOException($"The file list {path} is refused: {why}.")
{
    public string Why { get; } = why;
}
