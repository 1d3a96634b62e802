using System.IO.Compression;

namespace Lanes.Base;

/// <summary>
/// Writes and extracts zip archives. A file appears under its name only once it is whole and on the disk, so that a
/// failure, a kill or a power cut leaves what was there before; a caller that unpacks many files may instead flush them
/// together, before anything counts on them.
/// </summary>
public static class ZipFiles
{
    private const int BlockSize = 1024;
    private const string UnfinishedEnd = ".unfinished";

    // Hidden names too, and none but the folder's own.
    private static readonly EnumerationOptions OneLevel = new() { AttributesToSkip = 0, RecurseSubdirectories = false };

    public static void Pack(
        string rootFolder,
        IEnumerable<string> files,
        string archivePath,
        Action? onFilePacked = null
    ) =>
        WriteWhole(
            archivePath,
            output =>
            {
                // Left open, to be flushed once the archive has written its end.
                using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
                foreach (string file in files.Where(file => !IsPartOf(file, archivePath)))
                {
                    string name = FileUtil.WithForwardSlashes(Path.GetRelativePath(rootFolder, file));
                    using FileStream content = File.OpenRead(file);
                    using Stream entry = archive.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                    content.CopyTo(entry);
                    onFilePacked?.Invoke();
                }
            }
        );

    /// <summary>
    /// Whether a file is the archive that <see cref="Pack"/> writes at a path, or the unfinished copy that it writes
    /// first: packed into a folder of its own files, neither may be packed, since the copy is written as it is read.
    /// Both are known by where they lie, whatever links the paths pass through.
    /// </summary>
    public static bool IsPartOf(string file, string archivePath)
    {
        string full = WhereItLies(file, followLast: true),
            // The archive's own name is replaced by the new archive, never written through: a link there leads to a
            // file that may be packed.
            archive = WhereItLies(archivePath, followLast: false);
        return full == archive || full == archive + UnfinishedEnd || IsOwnNamedUnfinished(full, archive);
    }

    // "PATH.unfinished-" and 32 hex digits: the unfinished copy written beside one that a kill left and that cannot go.
    private static bool IsOwnNamedUnfinished(string file, string path) =>
        file.Length == path.Length + UnfinishedEnd.Length + 33
        && file.StartsWith(path + UnfinishedEnd + "-", StringComparison.Ordinal)
        && !file.AsSpan(file.Length - 32).ContainsAnyExcept("0123456789abcdef");

    // The path with every link along it resolved, the last name's only when asked; what does not exist stays as named.
    private static string WhereItLies(string path, bool followLast, int depth = 0)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || depth > 40)
            return full;
        string placed = Path.Combine(WhereItLies(folder, followLast: true, depth + 1), Path.GetFileName(full));
        if (!followLast || new FileInfo(placed).LinkTarget is not { } target)
            return placed;
        return WhereItLies(Path.Combine(Path.GetDirectoryName(placed)!, target), followLast: true, depth + 1);
    }

    /// <summary>
    /// Entries that lead outside the folder are skipped; with no folder named, nothing is done, and the archive is not
    /// even opened. The files are on the disk when it returns, flushed together at the end (see
    /// <see cref="UnflushedFiles"/>).
    /// </summary>
    /// <param name="onEntryUnpacked">Gets each entry's size.</param>
    /// <exception cref="InvalidDataException">The archive is damaged.</exception>
    public static void Unpack(string archivePath, string? folder, Action<long>? onEntryUnpacked = null)
    {
        if (string.IsNullOrEmpty(folder))
            return;

        using ZipArchive archive = ZipFile.OpenRead(archivePath);
        Directory.CreateDirectory(folder);
        EnsureRoom(archive.Entries, folder);
        using var unflushed = new UnflushedFiles();
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (PathGuard.TryResolve(folder, entry.FullName, out string? path))
                Extract(entry, path, unflushed);
            onEntryUnpacked?.Invoke(entry.Length);
        }
        unflushed.FlushToDisk();
    }

    /// <summary>
    /// Refuses entries that would not fit on the folder's disk by their declared sizes, before anything is written.
    /// Since <see cref="Extract"/> stops each entry at its declared size, nothing can unpack to more.
    /// </summary>
    /// <exception cref="IOException">They do not fit.</exception>
    /// <exception cref="InvalidDataException">An entry declares a negative size, which would leave room for the others.</exception>
    public static void EnsureRoom(IEnumerable<ZipArchiveEntry> entries, string folder)
    {
        long free = new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        long declared = 0;
        foreach (ZipArchiveEntry entry in entries)
        {
            // The 64-bit size field is read as signed. Such an entry fails when it is reached, but one that is never
            // extracted (a folder, or a name that is skipped) would not.
            if (entry.Length < 0)
                throw new InvalidDataException(
                    $"The archive is damaged: its entry {entry.FullName} declares a size of {entry.Length} bytes."
                );
            // Compared as what is left, so that no forged size can overflow the sum.
            if (entry.Length > free - declared)
                throw new IOException(
                    $"The archive declares more than the {free} bytes that are free on the disk, by its entry {entry.FullName}."
                );
            declared += entry.Length;
        }
    }

    /// <summary>
    /// Writes one entry, file or folder, to a path that the caller has checked. A file is on the disk before it takes
    /// the name, so that what it replaces stays there until it can be read in its place, even after a power cut.
    /// </summary>
    /// <param name="flushedLater">
    /// For a caller that flushes all that it writes together before anything counts on it, which costs much less for
    /// many files: an unpacking whose files nothing reads until it is recorded as done. The file takes its name before
    /// it is on the disk, and is left to these to flush.
    /// </param>
    /// <returns>Whether it wrote a file.</returns>
    /// <exception cref="InvalidDataException">The entry's data does not match its size or checksum.</exception>
    public static bool Extract(ZipArchiveEntry entry, string path, UnflushedFiles? flushedLater = null)
    {
        FileUtil.CreateFolderOf(path);
        if (Path.EndsInDirectorySeparator(path))
            return false;
        // An empty folder in the file's place (an older archive's folder entry) holds nothing of anybody's, and would
        // refuse the rename at every unpacking. One that holds anything stays, and the rename fails naming it.
        if (
            new DirectoryInfo(path) is { Exists: true, LinkTarget: null }
            && !Directory.EnumerateFileSystemEntries(path).Any()
        )
            Directory.Delete(path);
        WriteWhole(path, output => CopyChecked(entry, output), flushedLater);
        return true;
    }

    /// <summary>
    /// Copies an entry's data, checked against the size and the checksum that the archive gives for it: the framework's
    /// reader checks neither, and would pass damaged data off as good.
    /// </summary>
    /// <exception cref="InvalidDataException">The entry's data does not match its size or checksum.</exception>
    public static void CopyChecked(ZipArchiveEntry entry, Stream output)
    {
        if (CopyCompared(entry, output) is not EntryData.AsGiven)
            throw new InvalidDataException($"The archive's entry {entry.FullName} is damaged.");
    }

    /// <summary>How an entry's data compares with the size and the checksum that the archive gives for it.</summary>
    public enum EntryData
    {
        AsGiven,
        OfAnotherSize,

        /// <summary>Of its size, but not giving its checksum: the data or the checksum was changed.</summary>
        FailingItsChecksum,
    }

    /// <summary>As <see cref="CopyChecked"/>, but tells how the data compares rather than refusing it.</summary>
    /// <exception cref="InvalidDataException">The entry's data cannot be read.</exception>
    public static EntryData CopyCompared(ZipArchiveEntry entry, Stream output)
    {
        using Stream input = entry.Open();
        Span<byte> block = stackalloc byte[BlockSize];
        long size = 0;
        uint checksum = 0;
        while (size <= entry.Length && input.Read(block) is > 0 and int count)
        {
            output.Write(block[..count]);
            checksum = Crc32.Append(checksum, block[..count]);
            size += count;
        }
        if (size != entry.Length)
            return EntryData.OfAnotherSize;
        return checksum == entry.Crc32 ? EntryData.AsGiven : EntryData.FailingItsChecksum;
    }

    /// <summary>
    /// Told after each flush and each rename of a file that is written, as "flush PATH" and "rename PATH". Tests listen.
    /// </summary>
    internal static Action<string>? Stepped { get; set; }

    // A folder at the name, which only a hand or another program puts there, gives way when it holds nothing; one that
    // holds anything is somebody's, and stays.
    private static void TakeAwayUnfinished(string unfinished)
    {
        if (new DirectoryInfo(unfinished) is { Exists: true, LinkTarget: null } folder)
        {
            if (folder.EnumerateFileSystemInfos().Any())
                throw new IOException(
                    $"{unfinished} is a folder, where the file {Path.GetFileName(unfinished[..^UnfinishedEnd.Length])} "
                        + "is written before it takes its name. Move what it holds away."
                );
            folder.Delete();
        }
        File.Delete(unfinished);
    }

    // The unfinished file that a kill left at the name is taken away first. One that the disk will not let go (made
    // immutable, or another user's after a start as administrator) is nobody's but this writer's, and read by nothing:
    // it stays, and the file is written beside it under a name of its own, so that it never stands in the way of an
    // unpacking.
    private static string FreeUnfinished(string path)
    {
        string unfinished = path + UnfinishedEnd;
        // A copy written beside the leftover is only ever found while the leftover is there; one that a kill left goes
        // with it, or beside it while it cannot, so that no start adds to what is left.
        if (Path.Exists(unfinished))
            TakeAwayCopiesBeside(path);
        try
        {
            TakeAwayUnfinished(unfinished);
            return unfinished;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException && File.Exists(unfinished))
        {
            return $"{unfinished}-{Guid.NewGuid():N}";
        }
    }

    // One that cannot go either stays, in nobody's way: the file is written beside it under another name of its own.
    private static void TakeAwayCopiesBeside(string path)
    {
        string full = Path.GetFullPath(path);
        string[] copies;
        try
        {
            copies =
            [
                .. Directory
                    .EnumerateFiles(
                        Path.GetDirectoryName(full)!,
                        Path.GetFileName(full) + UnfinishedEnd + "-*",
                        OneLevel
                    )
                    .Where(copy => IsOwnNamedUnfinished(copy, full)),
            ];
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string copy in copies)
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
        }
    }

    // The unfinished file is made anew: a link or a second name of another file left at its name is taken away, never
    // written through, since what it leads to may lie outside the folder.
    private static void WriteWhole(string path, Action<Stream> write, UnflushedFiles? flushedLater = null)
    {
        string unfinished = FreeUnfinished(path);
        FileStream? output = null;
        try
        {
            // Shared for deleting, so that the name can be changed while it is held open on every system.
            output = new FileStream(
                unfinished,
                FileMode.CreateNew,
                FileAccess.Write,
                FileShare.Read | FileShare.Delete
            );
            write(output);
            if (flushedLater is null)
            {
                DiskFlush.Flush(output, path);
                Stepped?.Invoke($"flush {unfinished}");
                output.Dispose();
                output = null;
            }
            else
                // Handed to the system whole, so that the name never leads to less than the file.
                output.Flush();
            File.Move(unfinished, path, overwrite: true);
            Stepped?.Invoke($"rename {path}");
            if (output is not null)
            {
                FileStream renamed = output;
                output = null;
                flushedLater!.Hold(renamed, path);
            }
        }
        finally
        {
            // Closing a file whose bytes the disk refused fails again: the unfinished file goes all the same.
            try
            {
                output?.Dispose();
            }
            finally
            {
                if (File.Exists(unfinished))
                    File.Delete(unfinished);
            }
        }
    }
}
