namespace Lanes.Desktop;

/// <summary>
/// The operating system's lock on a file in the data folder, held for the whole run: the folder belongs to one copy
/// of the game. The system lets it go with the process however that ends, so a killed copy never leaves it locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lanes.lock";

    // What opening a file that another process holds gives: EWOULDBLOCK on Linux and on macOS, and a sharing or lock
    // violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Null when another copy holds the folder; then nothing in it has been changed.</summary>
    public static DataFolderLock? Take(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Exclusive sharing is an advisory lock of the whole file on Unix, and a sharing lock on Windows.
            return new(
                new FileStream(
                    Path.Combine(folder, FileName),
                    FileMode.OpenOrCreate,
                    FileAccess.ReadWrite,
                    FileShare.None
                )
            );
        }
        catch (IOException error) when (HeldElsewhere.Contains(error.HResult))
        {
            return null;
        }
        // A folder that takes no file is the launcher's to report, with its reason; no copy can change anything there.
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new(null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
