using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// Puts back what a hand or a disk took from the unpacked game files. Without it a lost script or sheet would end every
/// start, since the local list still names it and nothing would bring it again. Each start looks at the files of the
/// package's archive that the local list names and that no update downloaded: one that is missing, has another size
/// than the list gives, or is a script or sheet whose digest is not the listed one, is unpacked again, when the
/// archive holds it as the list gives it. Downloaded files are the check of downloads' to mend: it has them fetched
/// again. A script or sheet that the archive cannot give back, since its copy there is damaged too, fails its checksum
/// or is not there, ends the start: the game cannot run without it, and only installing the game again mends the
/// package.
/// </summary>
internal static class LostGameFiles
{
    /// <returns>
    /// Null, or why a lost file cannot be put back, and what to do: move what stands in its place, which may be the
    /// player's, or mend what the disk refused for a script or sheet, and try again; or install the game again, when the
    /// package's copy of a script or sheet is damaged, fails its checksum or is absent, each told as it is.
    /// </returns>
    public static TwiceToldException? PutBack()
    {
        string archivePath = Uncompress.ArchivePath;
        TwiceToldException? blocked = null;
        try
        {
            // A folder without both lists or the records of the package and its unpacking, or a package whose archive
            // only a request can read, is unpacked whole by its step as it stands, which tells what is in the way.
            if (
                !Preferences.Has(GameConfig.LOCAL_GAME_VER)
                || !Preferences.Has(Uncompress.GAME_VER_KEY)
                || LauncherFile.ReadText(AppConst.LocalSandBoxResPath) is not { } downloads
                || !File.Exists(archivePath)
                || FileLists.Read(FileLists.LocalPath) is not var (_, list)
            )
                return null;
            HashSet<string> downloaded = [.. downloads.Split('\n', StringSplitOptions.RemoveEmptyEntries)];
            // On the judge of what is at a name, as every start comes here: a pipe in the archive's place would hold
            // the start, and a device is no archive.
            if (KeptFile.OpenFile(archivePath, out string? unreadable) is not { } file)
                throw new IOException(unreadable ?? "There is no file");
            using ZipArchive archive = new(file, ZipArchiveMode.Read);
            // Resolved once: a name in its one spelling never leads out of the folder.
            string root = Path.GetFullPath(AppConst.HotfixDir);
            // Read only when a copy in the archive is not the listed one, to tell a damaged archive from a new package.
            Lazy<FileList?> packaged = new(() => FileLists.Read(FileLists.PackagedPath)?.List);
            string[] putBack =
            [
                .. archive
                    .Entries.Select(entry => PutBack(entry, list, packaged, downloaded, root, ref blocked))
                    .OfType<string>(),
            ];
            NotHeld(archive, list, packaged, downloaded, root, ref blocked);
            // Each is on the disk before it takes its name; the names last once their folders are flushed.
            KeptFile.FlushFoldersOf(putBack.Select(name => root + name), root);
            if (putBack.Length > 0)
                Debuger.LogWarning(
                    "These game files were missing, cut or damaged, and are unpacked again: {0}",
                    string.Join(", ", putBack)
                );
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debuger.LogWarning(
                "The unpacked game files could not be checked against {0}: {1}",
                archivePath,
                error.Message
            );
        }
        return blocked;
    }

    // The entry's name, when it was lost and is put back now.
    private static string? PutBack(
        ZipArchiveEntry entry,
        FileList list,
        Lazy<FileList?> packaged,
        HashSet<string> downloaded,
        string root,
        ref TwiceToldException? blocked
    )
    {
        if (
            entry.FullName.EndsWith('/')
            || !PathGuard.TryNormalize(entry.FullName, out string? name)
            || downloaded.Contains(name)
            || list.All.GetValueOrDefault(name) is not { } listed
        )
            return null;
        string placed = root + name;
        if (CheckField.HasSize(listed.md5, placed) && !IsDamaged(placed, listed.md5))
            return null;
        if (CopyOf(entry, listed.md5) is not PackagedCopy.AsListed and var copy)
        {
            // The package's own list names it as the folder's does, so the archive should hold it so: its copy is
            // damaged. Otherwise the package is another, whose unpacking brings its own.
            if (IsScriptOrSheet(placed) && packaged.Value?.All.GetValueOrDefault(name)?.md5 == listed.md5)
            {
                // Told over an obstacle found before it, since moving that would not let the start go on.
                TwiceToldException irreparable = Irreparable(placed, name, copy);
                if (blocked is not { TryingAgainCanHelp: false })
                    blocked = irreparable;
            }
            else
                Debuger.LogWarning(
                    "The game file {0} is lost, and the package holds another; it is not put back.",
                    name
                );
            return null;
        }
        try
        {
            if (InTheWay(placed, root) is { } obstacle)
            {
                blocked ??= obstacle;
                return null;
            }
            ZipFiles.Extract(entry, placed);
            return name;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debuger.LogWarning("The lost game file {0} could not be unpacked again: {1}", name, error.Message);
            // The game cannot run without a script or sheet: the start ends on what the disk refused, which the player
            // may mend and try again, rather than later on a script that cannot be found.
            if (IsScriptOrSheet(placed) && error is not InvalidDataException)
                blocked ??= Unwritten(placed, error);
            return null;
        }
    }

    // A lost script or sheet that the package's own list names as the folder's does, while its archive holds no entry
    // of that name, cannot come back either: the archive lost it. Only the names that the archive lacks are looked at,
    // which beside the downloaded ones are none in a whole package.
    private static void NotHeld(
        ZipArchive archive,
        FileList list,
        Lazy<FileList?> packaged,
        HashSet<string> downloaded,
        string root,
        ref TwiceToldException? blocked
    )
    {
        if (blocked is { TryingAgainCanHelp: false })
            return;
        HashSet<string> held =
        [
            .. archive
                .Entries.Select(entry => PathGuard.TryNormalize(entry.FullName, out string? name) ? name : null)
                .OfType<string>(),
        ];
        foreach ((string name, DownloadBaseData listed) in list.All)
        {
            if (
                held.Contains(name)
                || downloaded.Contains(name)
                || !PathGuard.TryNormalize(name, out string? normal)
                || normal != name
                || !IsScriptOrSheet(name)
            )
                continue;
            string placed = root + name;
            if (CheckField.HasSize(listed.md5, placed) && !IsDamaged(placed, listed.md5))
                continue;
            if (packaged.Value?.All.GetValueOrDefault(name)?.md5 != listed.md5)
                continue;
            blocked = Irreparable(placed, name, PackagedCopy.Absent);
            return;
        }
    }

    // The player's words for what stands where the file, or a folder of its, belongs and may be someone's: a folder
    // that holds anything, or a file in a folder's place. An empty folder holds nothing of anybody's, and goes.
    private static TwiceToldException? InTheWay(string placed, string root)
    {
        if (Directory.Exists(placed))
        {
            if (Directory.EnumerateFileSystemEntries(placed).Any())
                return Blocked(FolderInItsPlace, placed, placed);
            Directory.Delete(placed);
            return null;
        }
        string top = Path.TrimEndingDirectorySeparator(root);
        for (
            string? folder = Path.GetDirectoryName(placed);
            folder?.Length >= top.Length;
            folder = Path.GetDirectoryName(folder)
        )
        {
            if (File.Exists(folder))
                return Blocked(FileInItsFolderPlace, placed, folder);
        }
        return null;
    }

    // {0} the lost file, {1} what stands in the way, {2} what then.
    private const string FolderInItsPlace =
        "The lost game file {0} cannot be put back, since a folder that holds other files stands in its place. Move "
        + "that folder out of the way, and {2}.";
    private const string FileInItsFolderPlace =
        "The lost game file {0} cannot be put back, since {1} is a file where its folder belongs. Move that file out "
        + "of the way, and {2}.";

    // What became of the package's copy of a file, when it is not the one that the list gives.
    private enum PackagedCopy
    {
        AsListed,
        Damaged,
        FailsItsChecksum,
        Absent,
    }

    // {0} the file, {1} missing or damaged, {2} what became of the package's copy.
    private const string NoWholeCopy =
        "The game file {0} is {1}, and {2}, so it cannot be put back. Install the game again.";
    private const string NoWholeCopyTold = "The game file {0} is {1}, and {2}. Install the game again.";

    // Of the package's copy, in the system's words with {0} the archive that should hold it, and in the player's. It is
    // damaged "too" only beside a damaged file.
    private static (string Told, string ToPlayer) Copy(PackagedCopy copy, bool fileDamaged)
    {
        string too = fileDamaged ? " too" : "";
        return copy switch
        {
            PackagedCopy.Damaged => (
                $"its copy in {{0}} is damaged{too}",
                $"the copy that the game's package holds is damaged{too}"
            ),
            PackagedCopy.FailsItsChecksum => (
                "its copy in {0} fails its checksum",
                "the copy that the game's package holds fails its checksum"
            ),
            _ => ("{0} holds no copy of it", "the game's package holds no copy of it"),
        };
    }

    // Trying again cannot help: the start ends, and the box offers only to quit.
    private static TwiceToldException Irreparable(string placed, string name, PackagedCopy copy)
    {
        bool damaged = File.Exists(placed);
        string state = damaged ? "damaged" : "missing";
        (string inArchive, string told) = Copy(copy, damaged);
        Debuger.LogWarning("The game file {0} is {1}, and {2}.", name, state, told);
        string packaged = string.Format(CultureInfo.InvariantCulture, inArchive, Uncompress.ArchivePath);
        return new(
            string.Format(CultureInfo.InvariantCulture, NoWholeCopy, placed, state, packaged),
            string.Format(CultureInfo.InvariantCulture, NoWholeCopyTold, PlayerWords.Place(placed), state, told)
        )
        {
            TryingAgainCanHelp = false,
        };
    }

    private static TwiceToldException Unwritten(string placed, Exception error) =>
        new(
            $"The lost game file {placed} could not be put back: {error.Message}",
            PlayerWords.ToMend(error, offersTryAgain: false),
            PlayerWords.ToMend(error, offersTryAgain: true),
            error
        );

    // Told in the system's words with the whole names, and in the player's from the data folder.
    private static TwiceToldException Blocked(string text, string placed, string obstacle) =>
        new(
            Told(text, placed, obstacle, PlayerWords.StartAgain),
            Told(text, PlayerWords.Place(placed), PlayerWords.Place(obstacle), PlayerWords.StartAgain),
            Told(text, PlayerWords.Place(placed), PlayerWords.Place(obstacle), PlayerWords.TryAgain)
        );

    private static string Told(string text, string placed, string obstacle, string then) =>
        string.Format(CultureInfo.InvariantCulture, text, placed, obstacle, then);

    /// <summary>
    /// Whether a script or sheet lacks the listed digest: one that a byte changed to the same size would end the start,
    /// or a battle, until it came back, and they are small enough to be read at each start.
    /// </summary>
    internal static bool IsDamaged(string placed, string checkField) =>
        IsScriptOrSheet(placed) && !CheckField.IsMatchedAt(checkField, placed);

    private static bool IsScriptOrSheet(string placed) =>
        placed.EndsWith(Engine.Asset.MultiBytePackage.Extension, StringComparison.Ordinal);

    // An entry whose data cannot be read is not as listed either, nor one whose data does not give the checksum that
    // the archive gives for it: unpacking refuses it, so it could never be put back.
    private static PackagedCopy CopyOf(ZipArchiveEntry entry, string checkField)
    {
        if (CheckField.SizeOf(checkField) is { } size && size != entry.Length)
            return PackagedCopy.Damaged;
        try
        {
            using var digest = MD5.Create();
            ZipFiles.EntryData data;
            using (var hashed = new CryptoStream(Stream.Null, digest, CryptoStreamMode.Write))
                data = ZipFiles.CopyCompared(entry, hashed);
            if (data is ZipFiles.EntryData.FailingItsChecksum)
                return PackagedCopy.FailsItsChecksum;
            return
                data is ZipFiles.EntryData.AsGiven
                && CheckField.Matches(checkField, entry.Length, Convert.ToHexString(digest.Hash!))
                ? PackagedCopy.AsListed
                : PackagedCopy.Damaged;
        }
        catch (InvalidDataException)
        {
            return PackagedCopy.Damaged;
        }
    }
}
