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
/// package's archive that the local list names and that no update downloaded: one that is missing, or has another size
/// than the list gives, is unpacked again, when the archive holds it as the list gives it. Downloaded files are the
/// check of downloads' to mend: it has them fetched again. Only sizes are compared, as that check compares them.
/// </summary>
internal static class LostGameFiles
{
    /// <returns>
    /// Null, or the player's words for a lost file that cannot be put back since what stands in its place may be
    /// theirs, and what to do.
    /// </returns>
    public static string? PutBack()
    {
        string archivePath = Uncompress.ArchivePath;
        string? blocked = null;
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
            using ZipArchive archive = ZipFile.OpenRead(archivePath);
            // Resolved once: a name in its one spelling never leads out of the folder.
            string root = Path.GetFullPath(AppConst.HotfixDir);
            string[] putBack =
            [
                .. archive
                    .Entries.Select(entry => PutBack(entry, list, downloaded, root, ref blocked))
                    .OfType<string>(),
            ];
            if (putBack.Length > 0)
                Debuger.LogWarning(
                    "These game files were missing or cut, and are unpacked again: {0}",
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
        HashSet<string> downloaded,
        string root,
        ref string? blocked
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
        if (CheckField.HasSize(listed.md5, placed))
            return null;
        if (!IsAsListed(entry, listed.md5))
        {
            Debuger.LogWarning("The game file {0} is lost, and the package holds another; it is not put back.", name);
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
            return null;
        }
    }

    // The player's words for what stands where the file, or a folder of its, belongs and may be someone's: a folder
    // that holds anything, or a file in a folder's place. An empty folder holds nothing of anybody's, and goes.
    private static string? InTheWay(string placed, string root)
    {
        if (Directory.Exists(placed))
        {
            if (Directory.EnumerateFileSystemEntries(placed).Any())
                return $"The lost game file {placed} cannot be put back, since a folder that holds other files stands "
                    + "in its place. Move that folder out of the way, and start the game again.";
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
                return $"The lost game file {placed} cannot be put back, since {folder} is a file where its folder "
                    + "belongs. Move that file out of the way, and start the game again.";
        }
        return null;
    }

    private static bool IsAsListed(ZipArchiveEntry entry, string checkField)
    {
        if (CheckField.SizeOf(checkField) is { } size && size != entry.Length)
            return false;
        using Stream content = entry.Open();
        return CheckField.Matches(checkField, entry.Length, Convert.ToHexString(MD5.HashData(content)));
    }
}
