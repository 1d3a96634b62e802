using Lanes.Client;
using Lanes.Runtime;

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

    private const string IsALink = "It is a link";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? refusal) => (_file, Refusal) = (file, refusal);

    /// <summary>Why the game must not run on the folder, for the player; null when it may. Then nothing in it has been changed.</summary>
    public string? Refusal { get; }

    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Opening follows a link, and one that leads nowhere would make its target outside the folder.
            if (new FileInfo(path).LinkTarget is not null)
                return new(null, $"The game did not start: The lock {path} cannot be taken: {IsALink}.");
            // Exclusive sharing is an advisory lock of the whole file on Unix, and a sharing lock on Windows.
            return new(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null);
        }
        catch (IOException error) when (HeldElsewhere.Contains(error.HResult))
        {
            return new(null, $"Lanes is already running on {folder}");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no file at all is the launcher's to report, with its reason, and no copy can change
            // anything there. In any other, a copy without the lock could run beside another.
            return WritableFolder.WhyNot(folder) is null
                ? new(null, $"The game did not start: The lock {path} cannot be taken: {Reason(path, error)}.")
                : new(null, null);
        }
    }

    public void Dispose() => _file?.Dispose();

    // The runtime calls a folder in the lock's place a refusal, and the system a socket an address that it cannot
    // find; the words for what is there say what to mend.
    private static string Reason(string path, Exception error) =>
        Directory.Exists(path) ? "Is a directory"
        : KeptFile.IsNoFile(path) && KeptFile.Read(path, 0).Unreadable is { } notAFile ? notAFile
        : WritableFolder.Reason(error).TrimEnd('.');
}
