using System.Runtime.InteropServices;
using Lanes.Client;
using Lanes.Runtime;
using Microsoft.Win32.SafeHandles;

namespace Lanes.Desktop;

/// <summary>
/// The operating system's lock on a file in the data folder, held for the whole run: the folder belongs to one copy
/// of the game. The system lets it go with the process however that ends, so a killed copy never leaves it locked.
/// On Linux and macOS the folder itself is locked too: there the file's name can be taken away while its lock is held,
/// and a second copy would then lock a new file of that name, where the folder stays while it holds the game's files.
/// </summary>
internal sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "lanes.lock";

    // What opening a file that another process holds gives: EWOULDBLOCK on Linux and on macOS, and a sharing or lock
    // violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream? _file;
    private readonly SafeFileHandle? _folder;

    private DataFolderLock(FileStream? file, SafeFileHandle? folder, Wording? refusal) =>
        (_file, _folder, Refusal) = (file, folder, refusal);

    /// <summary>Why the game must not run on the folder, for the player; null when it may. Then nothing in it has been changed.</summary>
    public Wording? Refusal { get; }

    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        SafeFileHandle? folderHeld = null;
        try
        {
            Directory.CreateDirectory(folder);
            // First, so that a copy refused here makes nothing in the folder, not even the lock's file.
            folderHeld = LockFolder(folder, out bool heldElsewhere);
            if (heldElsewhere)
                return new(null, null, AlreadyRunning(folder));
            // Opening follows a link, and one that leads nowhere would make its target outside the folder.
            if (new FileInfo(path).LinkTarget is not null)
                return WithoutLock(folderHeld, NotTaken(path, StartWords.LockIsALink));
            // Looked at before it is opened, since opening a device is already an act on what it drives, and a pipe
            // may wait for its other end; neither is a file that a second copy would find locked.
            if (NoFileToLock(path) is { } notAFile)
                return WithoutLock(folderHeld, NotTaken(path, notAFile));
            return new(OpenToLock(path), folderHeld, null);
        }
        catch (IOException error) when (HeldElsewhere.Contains(error.HResult))
        {
            return WithoutLock(folderHeld, AlreadyRunning(folder));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no new file is the launcher's to report, with its reason. Its own folders may still
            // take them, as the game files that a start puts back, so the folder's lock, where the system gave one, is
            // kept: two copies there would take each other's drafts away. In any other, a copy without the lock could
            // run beside another.
            return WritableFolder.WhyNot(folder) is null
                ? WithoutLock(folderHeld, NotTaken(path, Wording.Plain(Reason(path, error))))
                : new(null, folderHeld, null);
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _folder?.Dispose();
    }

    // Exclusive sharing is an advisory lock of the whole file on Unix, and a sharing lock on Windows. Neither needs a
    // write into the file: one that may only be read (copied from a disk that takes no writes, or left by another
    // user) is opened for reading, and locked the same.
    private static FileStream OpenToLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    private static Wording? NoFileToLock(string path) =>
        KeptFile.IsDevice(path) ? StartWords.LockIsADevice
        : KeptFile.IsPipe(path) ? StartWords.LockIsAPipe
        : null;

    private static Wording AlreadyRunning(string folder) => StartWords.AlreadyRunning(folder);

    private static Wording NotTaken(string path, Wording reason) =>
        StartWords.Refused(StartWords.LockNotTaken(path, reason));

    private static DataFolderLock WithoutLock(SafeFileHandle? folderHeld, Wording? refusal)
    {
        folderHeld?.Dispose();
        return new(null, null, refusal);
    }

    // The runtime calls a folder in the lock's place a refusal, and the system a socket an address that it cannot
    // find; the words for what is there say what to mend.
    private static string Reason(string path, Exception error) =>
        Directory.Exists(path) ? "Is a directory"
        : KeptFile.IsNoFile(path) && KeptFile.Read(path, 0).Unreadable is { } notAFile ? notAFile
        : WritableFolder.Reason(error).TrimEnd('.');

    /// <summary>
    /// The system's lock on the folder itself, held by an open handle that no program started by the game inherits.
    /// Null where there is none to take (Windows, where an open file cannot be taken away, or a file system that keeps
    /// no locks of folders): the file's lock stands alone there, as it always did.
    /// </summary>
    /// <param name="heldElsewhere">Another process holds it.</param>
    private static SafeFileHandle? LockFolder(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (OperatingSystem.IsWindows())
            return null;
        SafeFileHandle? held = null;
        try
        {
            int flags = OperatingSystem.IsMacOS()
                ? MacNonBlocking | MacCloseOnExec
                : LinuxNonBlocking | LinuxCloseOnExec;
            int handle = Open(folder, ReadOnly | flags);
            if (handle < 0)
                return null;
            held = new SafeFileHandle(handle, ownsHandle: true);
            if (Flock(handle, Exclusive | NoWait) == 0)
                return held;
            heldElsewhere =
                Marshal.GetLastPInvokeError() == (OperatingSystem.IsMacOS() ? MacWouldWait : LinuxWouldWait);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException) { }
        held?.Dispose();
        return null;
    }

    private const int ReadOnly = 0;
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int Exclusive = 2;
    private const int NoWait = 4;
    private const int LinuxWouldWait = 11;
    private const int MacWouldWait = 35;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int handle, int operation);
}
