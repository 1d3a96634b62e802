using System.Text;
using Engine;
using Engine.Config.ExcelTranslator;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Scripting;

namespace Game.Launcher;

// The checks before a journal, in one place: every file that the update brings is placeable, staged whole or in place
// already, and each of its sheets and scripts reads, and the disk has room for what the commit writes besides its moves.
// A journal once written must be finished before anything loads, so nothing that would stop it may be found only
// afterwards: a commit stopped by it would stop every later start too.
internal static partial class UpdateCommit
{
    private const string ScriptFolder = "LuaCode/";
    private const string SheetFolder = "Configs/";
    private const string ByteExtension = ".byte";

    // What the file systems that the game runs on take: bytes of one name, and of a whole path.
    private const int MostNameBytes = 255;
    private const int MostPathBytes = 4095;

    // For the stored preferences, written twice, and the folders of the undo record.
    private const long SpareBytes = 256 * 1024;

    /// <summary>What the checks found: the files to fetch again, or why the update is kept out, or neither.</summary>
    /// <param name="Staged">When neither: the names to commit.</param>
    public sealed record Readiness(List<DownloadBaseData> Refetch, string? Refusal, List<string> Staged);

    /// <summary>The bytes free on the disk of the data folder; null when the system does not say. Tests set their own.</summary>
    internal static Func<long?> FreeBytes { get; set; } = FreeBytesOfTheDataFolder;

    /// <summary>
    /// Checks the update's files before its journal. A staged file that is not as listed, or has changed since it
    /// arrived, is dropped to be fetched again; a sheet or script that does not read is dropped and keeps the update
    /// out. A file whose download this run checked, and whose size and time of writing are still those it left, is
    /// not read again.
    /// </summary>
    /// <param name="dropped">The files of the installed release that the update's list does not name.</param>
    /// <param name="arrived">The files that this run's download found whole, by name.</param>
    public static Readiness Check(
        List<DownloadBaseData> changed,
        IReadOnlyCollection<string> dropped,
        IReadOnlyDictionary<string, DownloadData> arrived
    )
    {
        // Again, though the download began with it: a hand may have put a folder or a file in the way meanwhile.
        if (WhyUnplaceable(changed, dropped) is { } unplaceable)
            return new([], unplaceable, []);

        // Side by side, since most of a file's check is the system's time to open it.
        bool[] isStaged = new bool[changed.Count];
        Parallel.For(
            0,
            changed.Count,
            at => isStaged[at] = IsStagedAsArrived(changed[at], arrived.GetValueOrDefault(changed[at].file))
        );
        List<string> staged = [.. changed.Where((_, at) => isStaged[at]).Select(entry => entry.file)];
        List<DownloadBaseData> missing =
        [
            .. changed.Where(
                (entry, at) => !isStaged[at] && (File.Exists(StagingFolder.PathOf(entry.file)) || !IsPlaced(entry))
            ),
        ];
        if (missing.Count > 0)
        {
            Debuger.LogWarning("{0} files of the update are not as listed, and are fetched again.", missing.Count);
            missing.ForEach(entry => AssetFileIO.SafeDeleteFile(StagingFolder.PathOf(entry.file)!));
            return new(missing, null, []);
        }

        if (FindDamaged(staged) is var (damaged, reason))
        {
            AssetFileIO.SafeDeleteFile(StagingFolder.PathOf(damaged)!);
            return new([], $"{damaged} could not be read: {reason}", []);
        }
        return new([], null, staged);
    }

    // The file's state is read once, by the look that finds it there, so nothing after that look can fail.
    private static bool IsStagedAsArrived(DownloadBaseData entry, DownloadData? arrival) =>
        arrival is { Checked: var (length, written) }
            && arrival.md5 == entry.md5
            && new FileInfo(StagingFolder.PathOf(entry.file)!) is { Exists: true } file
            && file.Length == length
            && file.LastWriteTimeUtc == written
        || IsStaged(entry);

    /// <summary>
    /// Why the update cannot be placed as it is listed; null when it can. What the files that it drops leave free is
    /// free: a file of the installed release where the update makes a folder, or a folder of such files where it puts
    /// a file. A file whose entry gives no digest is proven by nothing that the publisher signed: the file server
    /// would choose its bytes.
    /// </summary>
    public static string? WhyUnplaceable(IEnumerable<DownloadBaseData> changed, IReadOnlyCollection<string> dropped)
    {
        if (changed.FirstOrDefault(entry => CheckField.DigestOf(entry.md5).Length == 0) is { } unproven)
            return $"{Printable(unproven.file)} cannot be put in place: its list gives no digest of its bytes";
        HashSet<string> listed = [.. changed.Select(entry => entry.file)];
        HashSet<string> leaving = [.. dropped];
        Dictionary<string, Standing> seen = [];
        foreach (string name in listed)
        {
            if (Obstacle(name, listed, leaving, seen) is { } reason)
                return $"{Printable(name)} cannot be put in place: {reason}";
        }
        return null;
    }

    // A name as the log and the launch screen show it: a character that no text shows, such as a NUL, escaped.
    private static string Printable(string name) =>
        string.Concat(name.Select(each => char.IsControl(each) ? $"\\x{(int)each:X2}" : each.ToString()));

    private static string? Obstacle(
        string name,
        HashSet<string> listed,
        HashSet<string> leaving,
        Dictionary<string, Standing> seen
    )
    {
        if (name.Contains('\0'))
            return "a file's name cannot hold a NUL character";
        if (PlacedPath(name) is not { } target || StagingFolder.PathOf(name) is not { } staged)
            return "it leads out of the game's folder";
        // No file can be written under such a name: every try of its download would be refused as a folder's path.
        if (Path.EndsInDirectorySeparator(target))
            return "its name ends in a slash, as only a folder's does";
        if (
            name.Split('/').Any(part => Encoding.UTF8.GetByteCount(part) > MostNameBytes)
            || Encoding.UTF8.GetByteCount(staged) > MostPathBytes
            || Encoding.UTF8.GetByteCount(target) > MostPathBytes
        )
            return "its name is longer than the file system takes";

        // A file whose folder is not there yet has nothing in its place, and needs no look of its own, which spares an
        // update of many new files a look at each.
        bool isFolderThere = true;
        for (int end = name.IndexOf('/'); end > 0; end = name.IndexOf('/', end + 1))
        {
            string folder = name[..end];
            if (listed.Contains(folder))
                return $"the update lists {folder} as a file too";
            Standing standing = isFolderThere ? StandingAt(folder, seen) : Standing.Nothing;
            if (standing == Standing.File && !leaving.Contains(folder))
                return $"the file {Printable(folder)} is in the place of its folder";
            isFolderThere = standing == Standing.Folder;
        }
        return isFolderThere && Directory.Exists(target) && !HoldsOnly(name, leaving)
            ? "a folder of that name is in its place"
            : null;
    }

    // Whether the folder in a file's place holds files that the update drops and nothing else, so that it goes with
    // them. Never a link: what it leads to is not the game's.
    private static bool HoldsOnly(string folder, HashSet<string> leaving)
    {
        if (leaving.Count == 0 || PlacedPath(folder) is not { } placed)
            return false;
        var found = new DirectoryInfo(placed);
        return found.LinkTarget is null
            && found
                .EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
                .All(entry =>
                    entry.LinkTarget is null
                    && (
                        entry is DirectoryInfo
                        || leaving.Contains(
                            FileUtil.WithForwardSlashes(Path.GetRelativePath(AppConst.HotfixDir, entry.FullName))
                        )
                    )
                );
    }

    private enum Standing
    {
        Nothing,
        Folder,
        File,
    }

    // What stands where a folder of the update goes in the game's folder. Each is looked at once: an update's files
    // share a few folders.
    private static Standing StandingAt(string folder, Dictionary<string, Standing> seen)
    {
        if (seen.TryGetValue(folder, out Standing known))
            return known;
        string? placed = PlacedPath(folder);
        return seen[folder] =
            Directory.Exists(placed) ? Standing.Folder
            : File.Exists(placed) ? Standing.File
            : Standing.Nothing;
    }

    // Each script is compiled without being run.
    private static (string Name, string Reason)? FindDamaged(IEnumerable<string> names)
    {
        using var compiler = new LuaEnv();
        foreach (string name in names.Where(name => IsByteFile(name, ScriptFolder) || IsByteFile(name, SheetFolder)))
        {
            try
            {
                // Placeable, so staged within the folder; read on the judge of what is there, which never waits.
                byte[] bytes =
                    LauncherFile.Read(StagingFolder.PathOf(name)!)
                    ?? throw new IOException("it is no longer there, or too large to read");
                bool scrambled = FileUtil.IsScrambled(bytes);
                FileUtil.DecryptToBytes(bytes);
                if (IsByteFile(name, ScriptFolder))
                    compiler.LoadString(bytes, name).Dispose();
                else
                    // Only a scrambled file has line feeds after its payload; a sheet that was not may end in its own.
                    TranslatorTable.ToJson(scrambled ? bytes[..^FileUtil.FillerLength] : bytes);
            }
            catch (Exception error)
            {
                return (name, error.Message);
            }
        }
        return null;
    }

    private static bool IsByteFile(string name, string folder) =>
        name.StartsWith(folder, StringComparison.Ordinal) && name.EndsWith(ByteExtension, StringComparison.Ordinal);

    // Null when there is room: the undo record's copies of the lists (with the list's signature and the names taken out
    // of it) and its names, the journal, and the record of downloaded files written anew beside the old one.
    private static string? WhyNoRoom(IReadOnlyCollection<string> names, IReadOnlyCollection<string> dropped)
    {
        long needed =
            2 * Math.Max(SizeOf(FileLists.LocalPath), SizeOf(FileLists.ServerPath))
            + 3 * SizeOf(AppConst.LocalSandBoxResPath)
            + SizeOf(FileLists.ForgottenPath)
            + 2 * SizeOf(ListSignature.PathOf(FileLists.ServerPath))
            + 4 * names.Sum(name => (long)Encoding.UTF8.GetByteCount(name) + 1)
            + dropped.Sum(name => (long)Encoding.UTF8.GetByteCount(name) + 2)
            + SpareBytes;
        return FreeBytes() is { } free && free < needed
            ? FormattableString.Invariant(
                $"the disk has {free} bytes free, and putting the update in place needs some {needed}"
            )
            : null;
    }

    private static long SizeOf(string path) => new FileInfo(path) is { Exists: true } file ? file.Length : 0;

    internal static long? FreeBytesOfTheDataFolder()
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(AppConst.LocalDataPath)).AvailableFreeSpace;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
