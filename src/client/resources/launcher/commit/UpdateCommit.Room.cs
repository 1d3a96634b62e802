using System.Globalization;
using System.Text;
using Lanes.Client;

namespace Game.Launcher;

// Whether the disk has room for what a commit writes besides its moves. Once the journal is written, the commit must be
// finished before anything loads; a disk that filled up halfway would then stop every start until it had room again.
internal static partial class UpdateCommit
{
    // For the stored preferences, written twice, and the folders of the undo record.
    private const long SpareBytes = 256 * 1024;

    /// <summary>The bytes free on the disk of the data folder; null when the system does not say. Tests set their own.</summary>
    internal static Func<long?> FreeBytes { get; set; } = FreeBytesOfTheDataFolder;

    // Null when there is room: the undo record's copies of the lists and its names, the journal, and the record of
    // downloaded files written anew beside the old one.
    private static string? WhyNoRoom(IReadOnlyCollection<string> names)
    {
        if (FreeBytes() is not { } free)
            return null;
        long nameBytes = names.Sum(name => (long)Encoding.UTF8.GetByteCount(name) + 1);
        long needed =
            2 * Math.Max(SizeOf(FileLists.LocalPath), SizeOf(FileLists.ServerPath))
            + 3 * SizeOf(AppConst.LocalSandBoxResPath)
            + 4 * nameBytes
            + SpareBytes;
        return free >= needed
            ? null
            : string.Create(
                CultureInfo.InvariantCulture,
                $"the disk has {free} bytes free, and putting the update in place needs some {needed}"
            );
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
