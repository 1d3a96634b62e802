using System.IO.Compression;
using System.Runtime.ExceptionServices;

namespace Lanes.Base;

/// <summary>
/// Writes and extracts zip archives. A file appears under its name only once it is whole and on the disk, so that a
/// failure, a kill or a power cut leaves what was there before; a caller that unpacks many files may instead flush them
/// together, before anything counts on them.
/// </summary>
public static class ZipFiles
{
    private const int BlockSize = 1024;

    // Enough to keep a disk's queue full; more only adds threads.
    private const int FlushesAtOnce = 8;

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
                foreach (string file in files)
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
    /// Entries that lead outside the folder are skipped; with no folder named, nothing is extracted. The files are on
    /// the disk when it returns, flushed together at the end (see <see cref="FlushToDisk"/>).
    /// </summary>
    /// <param name="onEntryUnpacked">Gets each entry's size.</param>
    /// <exception cref="InvalidDataException">The archive is damaged.</exception>
    public static void Unpack(string archivePath, string? folder, Action<long>? onEntryUnpacked = null)
    {
        using ZipArchive archive = ZipFile.OpenRead(archivePath);
        if (string.IsNullOrEmpty(folder))
            return;

        Directory.CreateDirectory(folder);
        EnsureRoom(archive.Entries, folder);
        List<string> written = [];
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (PathGuard.TryResolve(folder, entry.FullName, out string? path) && Extract(entry, path, flush: false))
                written.Add(path);
            onEntryUnpacked?.Invoke(entry.Length);
        }
        FlushToDisk(written);
    }

    /// <summary>
    /// Refuses entries that would not fit on the folder's disk by their declared sizes, before anything is written.
    /// Since <see cref="Extract"/> stops each entry at its declared size, nothing can unpack to more.
    /// </summary>
    /// <exception cref="IOException">They do not fit.</exception>
    public static void EnsureRoom(IEnumerable<ZipArchiveEntry> entries, string folder)
    {
        long free = new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        long declared = 0;
        foreach (ZipArchiveEntry entry in entries)
        {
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
    /// <param name="flush">
    /// False for a caller that flushes all that it writes with <see cref="FlushToDisk"/> before anything counts on it,
    /// which costs much less for many files: an unpacking whose files nothing reads until it is recorded as done.
    /// </param>
    /// <returns>Whether it wrote a file.</returns>
    /// <exception cref="InvalidDataException">The entry's data does not match its size or checksum.</exception>
    public static bool Extract(ZipArchiveEntry entry, string path, bool flush = true)
    {
        FileUtil.CreateFolderOf(path);
        if (Path.EndsInDirectorySeparator(path))
            return false;
        WriteWhole(path, output => CopyChecked(entry, output), flush);
        return true;
    }

    /// <summary>
    /// Brings files that were written and closed to the disk. Side by side, since the system then commits the flushes
    /// that wait together, which one after another would each wait for the disk. Their folders are the caller's.
    /// </summary>
    /// <exception cref="IOException">One of them could not be flushed; the first such failure.</exception>
    public static void FlushToDisk(IReadOnlyCollection<string> files)
    {
        try
        {
            Parallel.ForEach(
                files,
                new ParallelOptions { MaxDegreeOfParallelism = FlushesAtOnce },
                file =>
                {
                    // Opened for writing, which a flush needs on some systems; nothing is written.
                    using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                    stream.Flush(flushToDisk: true);
                    Stepped?.Invoke($"flush {file}");
                }
            );
        }
        catch (AggregateException failures)
        {
            ExceptionDispatchInfo.Capture(failures.InnerExceptions[0]).Throw();
        }
    }

    /// <summary>
    /// Copies an entry's data, checked against the size and the checksum that the archive gives for it: the framework's
    /// reader checks neither, and would pass damaged data off as good.
    /// </summary>
    /// <exception cref="InvalidDataException">The entry's data does not match its size or checksum.</exception>
    public static void CopyChecked(ZipArchiveEntry entry, Stream output)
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
        if (size != entry.Length || checksum != entry.Crc32)
            throw new InvalidDataException($"The archive's entry {entry.FullName} is damaged.");
    }

    /// <summary>
    /// Told after each flush and each rename of a file that is written, as "flush PATH" and "rename PATH". Tests listen.
    /// </summary>
    internal static Action<string>? Stepped { get; set; }

    // The unfinished file is made anew: a link or a second name of another file left at its name is taken away, never
    // written through, since what it leads to may lie outside the folder.
    private static void WriteWhole(string path, Action<Stream> write, bool flush = true)
    {
        string unfinished = path + ".unfinished";
        try
        {
            File.Delete(unfinished);
            using (var output = new FileStream(unfinished, FileMode.CreateNew, FileAccess.Write))
            {
                write(output);
                if (flush)
                {
                    output.Flush(flushToDisk: true);
                    Stepped?.Invoke($"flush {unfinished}");
                }
            }
            File.Move(unfinished, path, overwrite: true);
            Stepped?.Invoke($"rename {path}");
        }
        finally
        {
            if (File.Exists(unfinished))
                File.Delete(unfinished);
        }
    }
}
