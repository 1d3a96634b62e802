using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanes.Runtime;

/// <summary>
/// Replaces a file that the game keeps, whole: the new bytes go to a draft of this writer's own, which is flushed and
/// renamed over the file, and then the folder is flushed, so that neither a kill nor a power cut leaves less than the
/// old file or the new one. A write that fails leaves the old file as it was.
/// </summary>
public static partial class KeptFile
{
    private const string DraftEnd = ".draft";

    /// <param name="path">Its folder must exist.</param>
    /// <param name="ownerOnly">Readable by its owner alone, for a file that holds accounts.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        Place(path, path, bytes, ownerOnly, overwrite: true);

    /// <summary>
    /// As <see cref="Write"/>, but never over anything at the name, even what another writer puts there at this
    /// moment: false when something is there. So a kill leaves the whole copy or none.
    /// </summary>
    /// <param name="draftOf">The kept file whose next write takes away a draft that a kill left.</param>
    public static bool WriteNew(string path, string draftOf, ReadOnlySpan<byte> bytes, bool ownerOnly = false) =>
        Place(path, draftOf, bytes, ownerOnly, overwrite: false);

    private static bool Place(string path, string draftOf, ReadOnlySpan<byte> bytes, bool ownerOnly, bool overwrite)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string draft = WriteDraft(path, draftOf, bytes, ownerOnly);
        try
        {
            if (!overwrite && IsTaken(path))
            {
                TryDelete(draft);
                return false;
            }
            Stepping($"rename {path}", () => File.Move(draft, path, overwrite));
        }
        catch (IOException) when (!overwrite && IsTaken(path))
        {
            TryDelete(draft);
            return false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(draft);
            throw Naming(failure, draft, path);
        }
        FlushFolder(folder);
        SweepDrafts(draftOf);
        return true;
    }

    // Gives the draft, its bytes on the disk; a failure takes the draft away again and names the kept file.
    private static string WriteDraft(string path, string draftOf, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        // Another copy of the game, or another thread, may be writing the same file: each has a draft of its own.
        string draft =
            $"{draftOf}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}{DraftEnd}";
        try
        {
            using var stream = new FileStream(draft, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            stream.Write(bytes);
            FlushToDisk(stream, draft);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            TryDelete(draft);
            throw Naming(failure, draft, path);
        }
        return draft;
    }

    // The player reads this: it names the file that was kept, not the draft, and so does the system's own reason
    // inside a refusal.
    private static Exception Naming(Exception failure, string draft, string path)
    {
        string said = failure.Message.Replace(draft, path, StringComparison.Ordinal);
        return failure is IOException
            ? new IOException(said, failure)
            : new UnauthorizedAccessException(said, failure.InnerException);
    }

    /// <summary>
    /// Gives a file a new name that nothing has, even what another writer puts there at this moment: false when
    /// something is there. A rename, so it costs no room and leaves the file whole under one name or the other.
    /// </summary>
    public static bool MoveNew(string from, string to)
    {
        if (IsTaken(to))
            return false;
        try
        {
            Stepping($"rename {to}", () => File.Move(from, to, overwrite: false));
        }
        catch (IOException) when (IsTaken(to))
        {
            return false;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to)) ?? ".");
        return true;
    }

    /// <summary>
    /// As <see cref="MoveNew"/>, but the file keeps its own name too: a second name for the same bytes, so it costs
    /// neither room nor copying, however large the file, and the file is whole under both at every moment. Null where
    /// that cannot be done (no such names on this system or file system, or no plain file at the name itself), for the
    /// caller to copy instead.
    /// </summary>
    public static bool? LinkNew(string from, string to)
    {
        if (OperatingSystem.IsWindows() || new FileInfo(from).LinkTarget is not null || KindAt(from) != RegularFile)
            return null;
        try
        {
            if (Link(from, to) == 0)
            {
                Step($"link {to}");
                FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to)) ?? ".");
                return true;
            }
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return Marshal.GetLastPInvokeError() == AlreadyThere ? false : null;
    }

    /// <summary>
    /// Writes a new file into a folder that is made whole before it is given its name (see <see cref="PlaceFolder"/>):
    /// flushed, with no draft of its own, since nothing reads the folder before then.
    /// </summary>
    /// <exception cref="IOException">Something is at the name already, or the write failed.</exception>
    public static void WriteIntoNewFolder(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        FlushToDisk(stream, path);
    }

    /// <summary>
    /// Gives a folder that was written whole its name, as <see cref="Write"/> gives a file: its entries flushed first,
    /// then the rename, then the folder that holds it.
    /// </summary>
    public static void PlaceFolder(string written, string folder)
    {
        FlushFolder(written);
        RenameFolder(written, folder);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(folder)) ?? ".");
    }

    /// <summary>
    /// Makes lasting the names that files written below a folder were given, and those of the folders made for them:
    /// each folder from theirs up to the one that holds <paramref name="top"/> is flushed, once.
    /// </summary>
    public static void FlushFoldersOf(IEnumerable<string> files, string top) =>
        FlushFoldersOf(files, top, diskFailureThrown: false);

    private static void FlushFoldersOf(IEnumerable<string> files, string top, bool diskFailureThrown)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(top));
        string end = Path.GetDirectoryName(full) ?? full;
        string below = Path.EndsInDirectorySeparator(end) ? end : end + Path.DirectorySeparatorChar;
        HashSet<string> flushed = [];
        foreach (string file in files)
        {
            // Up to a folder that was flushed already, whose own were then flushed too.
            for (
                string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
                folder is not null
                    && (folder == end || folder.StartsWith(below, StringComparison.Ordinal))
                    && flushed.Add(folder);
                folder = Path.GetDirectoryName(folder)
            )
                FlushFolder(folder, diskFailureThrown);
        }
    }

    /// <summary>
    /// Makes lasting files written below a folder, their bytes and their names alike, as before a record that could
    /// put back what they replaced is dropped. Where the system flushes the folder's whole file system in one call, that
    /// is done, whatever the number of files; elsewhere, or where the file system does not support that call, each file
    /// is flushed, then their folders.
    /// </summary>
    /// <exception cref="IOException">
    /// The disk failed a flush (a fault of its own, or no room left for what was to reach it): the files may not have
    /// reached it, and the record must stay. It names the file or folder and the system's reason.
    /// </exception>
    public static void FlushAll(IReadOnlyCollection<string> files, string top)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(top))
            return;
        if (!OperatingSystem.IsLinux() || !FlushFileSystemOf(top))
            FlushEach(files, top);
        else
        {
            // A folder below that leads to another file system, as one that the player linked to another disk, has the
            // files put there, and that file system its own flush, or, where it does not support that call, each of
            // those files theirs.
            foreach ((string folder, List<string> there) in FilesOnOtherFileSystems(files, top))
            {
                if (!FlushFileSystemOf(folder))
                {
                    FlushEach(there, top);
                    continue;
                }
                Flushed?.Invoke(folder);
                Step($"flush all below {folder}");
            }
        }
        Flushed?.Invoke(top);
        Step($"flush all below {top}");
    }

    private static void FlushEach(IReadOnlyCollection<string> files, string top)
    {
        foreach (string file in files)
            FlushFile(file);
        FlushFoldersOf(files, top, diskFailureThrown: true);
    }

    // The files on each file system but the top's, their links followed, with the first folder of theirs met there.
    // Each folder is looked at once: the files share a few.
    private static List<(string Folder, List<string> Files)> FilesOnOtherFileSystems(
        IReadOnlyCollection<string> files,
        string top
    )
    {
        List<(string Folder, List<string> Files)> found = [];
        if (DeviceAt(top) is not { } own)
            return found;
        Dictionary<string, ulong?> deviceOfFolder = [];
        Dictionary<ulong, List<string>> onDevice = [];
        foreach (string file in files)
        {
            if (Path.GetDirectoryName(Path.GetFullPath(file)) is not { } folder)
                continue;
            if (!deviceOfFolder.TryGetValue(folder, out ulong? device))
                deviceOfFolder[folder] = device = DeviceAt(folder);
            if (device is not { } other || other == own)
                continue;
            if (!onDevice.TryGetValue(other, out List<string>? there))
            {
                onDevice[other] = there = [];
                found.Add((folder, there));
            }
            there.Add(file);
        }
        return found;
    }

    // Opened without waiting, as a folder is: a pipe in the folder's place would hold the start for good. False where
    // the call could not be made: none on this system, or none that this file system supports.
    private static bool FlushFileSystemOf(string folder)
    {
        try
        {
            int handle = Open(folder, ReadOnly | LinuxNonBlocking | LinuxCloseOnExec);
            if (handle < 0)
                return false;
            int error = KindOf(handle) is null or Folder
                ? FlushThrough(handle, folder, wholeFileSystem: true)
                : NotFlushed;
            _ = Close(handle);
            ThrowIfTheDiskFailed(error, folder);
            return error == 0;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Only a file is flushed: whatever else took its name is left alone, unopened for writing, so nothing waits.
    private static void FlushFile(string file)
    {
        try
        {
            int flags = OperatingSystem.IsMacOS()
                ? MacNonBlocking | MacCloseOnExec
                : LinuxNonBlocking | LinuxCloseOnExec;
            int handle = Open(file, ReadOnly | flags);
            if (handle < 0)
                return;
            int error = KindOf(handle) is RegularFile ? FlushThrough(handle, file, wholeFileSystem: false) : 0;
            _ = Close(handle);
            ThrowIfTheDiskFailed(error, file);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // What was to reach the disk may be lost when the disk fails the flush, or has no room for it; a call that the file
    // system does not support (EINVAL, ENOSYS, EROFS) is no such failure, and each caller falls back as it can.
    private static void ThrowIfTheDiskFailed(int error, string path)
    {
        if (error == DiskFault || error == NoRoom || error == OverQuota)
            throw new IOException($"{path} could not be flushed to the disk: {Marshal.GetPInvokeErrorMessage(error)}");
    }

    // The flush of what the handle is open on, or of its whole file system: 0, or the system's errno. A file's flush
    // that a signal interrupted has not been made, and is made again.
    private static int FlushThrough(int handle, string path, bool wholeFileSystem)
    {
        int error;
        do
        {
            error =
                FlushFailing?.Invoke(path) is { } failed and not 0 ? failed
                : (wholeFileSystem ? SyncFs(handle) : Fsync(handle)) == 0 ? 0
                : Marshal.GetLastPInvokeError();
        } while (error == Interrupted && !wholeFileSystem);
        return error;
    }

    /// <summary>
    /// Asked the path of each flush that <see cref="FlushAll"/> makes, and of each file that is written and flushed
    /// here (a draft under its own name), before it: an errno given back fails that flush with it, as the disk would,
    /// and 0 lets it be made. Tests set it.
    /// </summary>
    internal static Func<string, int>? FlushFailing { get; set; }

    /// <summary>Told the path of each file and folder that is flushed to the disk, after its flush. Tests listen.</summary>
    internal static Action<string>? Flushed { get; set; }

    /// <summary>
    /// Told after each step that a kill may follow: each rename, link, unlink and flush. Tests listen, to see what a
    /// kill at that moment leaves.
    /// </summary>
    internal static Action<string>? Stepped { get; set; }

    // The listener looks while no other change is made.
    private static void Step(string what)
    {
        if (Stepped is not { } stepped)
            return;
        lock (StepGate)
            stepped(what);
    }

    // The framework's own flush to the disk lets a failure of the disk pass unsaid where the system makes the call
    // itself, and a second call after a failure finds nothing left to report: so the bytes go to the system, and this
    // writer makes the one call and reads its answer.
    private static void FlushToDisk(FileStream stream, string path)
    {
        if (OperatingSystem.IsWindows())
            stream.Flush(flushToDisk: true);
        else
        {
            stream.Flush();
            FlushHandle(stream, path);
            // The framework's flush on this system also empties the drive's own cache, which the plain call does not.
            if (OperatingSystem.IsMacOS())
                stream.Flush(flushToDisk: true);
        }
        Flushed?.Invoke(path);
        Step($"flush {path}");
    }

    // Where the system has no such call to make, the framework's flush is the best there is.
    private static void FlushHandle(FileStream stream, string path)
    {
        SafeFileHandle handle = stream.SafeFileHandle;
        bool held = false;
        int error;
        try
        {
            handle.DangerousAddRef(ref held);
            error = FlushThrough((int)handle.DangerousGetHandle(), path, wholeFileSystem: false);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        finally
        {
            if (held)
                handle.DangerousRelease();
        }
        ThrowIfTheDiskFailed(error, path);
    }

    // A link that leads nowhere takes the name as much as a file does.
    private static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// Makes the rename itself last. Where a folder cannot be opened or flushed (Windows, some file systems) the
    /// rename is as safe as the system makes it, and nothing is said. Opened without waiting, and flushed only when it
    /// is a folder: a pipe that took the folder's name in the meantime would hold the start for good.
    /// </summary>
    /// <param name="diskFailureThrown">A flush that the disk fails is thrown, as one before a record is dropped.</param>
    private static void FlushFolder(string folder, bool diskFailureThrown = false)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            int flags = OperatingSystem.IsMacOS()
                ? MacNonBlocking | MacCloseOnExec
                : LinuxNonBlocking | LinuxCloseOnExec;
            int handle = Open(folder, ReadOnly | flags);
            if (handle < 0)
                return;
            bool isFolder = KindOf(handle) is null or Folder;
            int error = 0;
            if (isFolder && diskFailureThrown)
                error = FlushThrough(handle, folder, wholeFileSystem: false);
            else if (isFolder)
                while (Fsync(handle) != 0 && Marshal.GetLastPInvokeError() == Interrupted) { }
            _ = Close(handle);
            ThrowIfTheDiskFailed(error, folder);
            if (!isFolder)
                return;
            Flushed?.Invoke(folder);
            Step($"flush {folder}");
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // A killed writer leaves its draft behind; the next writer of the file takes away those of writers that are gone.
    private static void SweepDrafts(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null)
            return;
        string prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (string draft in Directory.EnumerateFiles(folder, prefix + "*" + DraftEnd))
            {
                if (IsLeftBehind(draft))
                    TryDelete(draft);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// True for a name that is one of these writers' drafts ("NAME.PID-GUID.draft") whose writer has ended, so that
    /// nobody writes it any more. A draft of this process, or of one that still runs, is not.
    /// </summary>
    public static bool IsLeftBehind(string draft)
    {
        string name = Path.GetFileName(draft);
        if (!name.EndsWith(DraftEnd, StringComparison.Ordinal))
            return false;
        string[] parts = name[..^DraftEnd.Length].Split('.');
        return parts.Length > 1
            && parts[^1].Split('-') is [var owner, var mark]
            && Guid.TryParseExact(mark, "N", out _)
            && int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out int id)
            && !IsRunning(id);
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
            return true;
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception failure) when (failure is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    internal static void TryDelete(string file)
    {
        try
        {
            Stepping($"unlink {file}", () => File.Delete(file));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException) { }
    }

    private const int ReadOnly = 0;
    private const int AlreadyThere = 17;
    private const int NotFlushed = -1;
    private const int Interrupted = 4;
    private const int DiskFault = 5;
    private const int NoRoom = 28;
    private static readonly int OverQuota = OperatingSystem.IsMacOS() ? 69 : 122;

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string from, string to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int handle);

    [LibraryImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static partial int SyncFs(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
