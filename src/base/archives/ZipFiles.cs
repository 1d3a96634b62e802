using System.IO.Compression;

namespace Lanes.Base;

/// <summary>
/// Writes and extracts zip archives. A file appears under its name only once it is whole, so a failure or a kill
/// leaves what was there before.
/// </summary>
public static class ZipFiles
{
    private const int BlockSize = 1024;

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
                using var archive = new ZipArchive(output, ZipArchiveMode.Create);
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

    /// <summary>Entries that lead outside the folder are skipped; with no folder named, nothing is extracted.</summary>
    /// <param name="onEntryUnpacked">Gets each entry's size.</param>
    /// <exception cref="InvalidDataException">The archive is damaged.</exception>
    public static void Unpack(string archivePath, string? folder, Action<long>? onEntryUnpacked = null)
    {
        using ZipArchive archive = ZipFile.OpenRead(archivePath);
        if (string.IsNullOrEmpty(folder))
            return;

        Directory.CreateDirectory(folder);
        EnsureRoom(archive.Entries, folder);
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (PathGuard.TryResolve(folder, entry.FullName, out string? path))
                Extract(entry, path);
            onEntryUnpacked?.Invoke(entry.Length);
        }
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

    /// <summary>Writes one entry, file or folder, to a path that the caller has checked.</summary>
    /// <exception cref="InvalidDataException">The entry's data does not match its size or checksum.</exception>
    public static void Extract(ZipArchiveEntry entry, string path)
    {
        FileUtil.CreateFolderOf(path);
        if (!Path.EndsInDirectorySeparator(path))
            WriteWhole(path, output => CopyChecked(entry, output));
    }

    // The framework's reader checks neither size nor checksum, and would pass damaged data off as good.
    private static void CopyChecked(ZipArchiveEntry entry, Stream output)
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

    // The unfinished file is made anew: a link or a second name of another file left at its name is taken away, never
    // written through, since what it leads to may lie outside the folder.
    private static void WriteWhole(string path, Action<Stream> write)
    {
        string unfinished = path + ".unfinished";
        try
        {
            File.Delete(unfinished);
            using (var output = new FileStream(unfinished, FileMode.CreateNew, FileAccess.Write))
                write(output);
            File.Move(unfinished, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(unfinished))
                File.Delete(unfinished);
        }
    }
}
