using Lanes.Base;

namespace Lanes.Builder;

/// <summary>
/// The operating system's lock on a build's output folder, held from the moment the build looks at what the folder has
/// until it has written all it writes. A second build into the same folder waits for the first and then builds as it
/// would alone: side by side, each laid its files over the other's and said it was done, leaving a package that neither
/// had built, or failed on a file that the other had just taken away.
/// </summary>
/// <remarks>
/// The lock's file lies beside the folder, not in it: everything in a package is read by the game or digested by the
/// stamp, and a locked file cannot be read meanwhile. It is taken away as the lock is let go, while still held, so that
/// a build that ends, or fails, leaves nothing beside its folder, as in a published folder beside the package. The
/// system lets the lock go with the process however that ends, so a killed build never leaves the folder locked: it
/// leaves the file, empty and held by nobody, which the next build takes as its own and takes away.
/// </remarks>
internal sealed class OutputLock : IDisposable
{
    // What opening a file that another process holds gives: EWOULDBLOCK on Linux and on macOS, and a sharing or lock
    // violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    // A time of its own that a holder gives its file: whole seconds over some ninety years, so that two holders' marks
    // are alike once in billions, however finely the file system keeps them.
    private static readonly long FirstMark = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    private const long MarkSeconds = 3_000_000_000;

    private readonly FileStream file;

    // None where the file is left as it was, held by nobody, for the next build to take.
    private readonly string? removed;

    private OutputLock(FileStream file, string? removed)
    {
        this.file = file;
        this.removed = removed;
    }

    /// <summary>The lock of the folder, however it is named: a link to it or another path to it takes the same one.</summary>
    /// <exception cref="ContentException">The lock's place holds a pipe, a socket or a device.</exception>
    /// <exception cref="IOException">The lock's file cannot be made.</exception>
    public static OutputLock Take(string output)
    {
        string path = ContentFiles.RealPath(output) + ".lock";
        FileUtil.CreateFolderOf(path);
        bool told = false;
        while (true)
        {
            FileStream file;
            try
            {
                // Exclusive sharing is an advisory lock of the whole file on Unix, and a sharing lock on Windows, where
                // the file goes as the last handle to it closes.
                file = new FileStream(
                    ContentFiles.Checked(path),
                    FileMode.OpenOrCreate,
                    FileAccess.ReadWrite,
                    FileShare.None,
                    bufferSize: 1,
                    OperatingSystem.IsWindows() ? FileOptions.DeleteOnClose : FileOptions.None
                );
            }
            catch (IOException error) when (HeldElsewhere.Contains(error.HResult))
            {
                if (!told)
                    Console.Error.WriteLine($"Waiting for another build into {output} to end...");
                told = true;
                Thread.Sleep(Pause);
                continue;
            }
            switch (IsAtItsName(file, path))
            {
                case true:
                    return new(file, OperatingSystem.IsWindows() ? null : path);
                case null:
                    return new(file, null);
            }
            file.Dispose();
        }
    }

    // On Unix a build may open the file just before the build that holds it takes it away and lets go, and then lock
    // what has no name any more, while a third makes the file anew and locks that: the lock is the one at the name
    // only when the name leads to the file that was locked. That is told by a time of the holder's own, which the file
    // at the name shows only when it is that file, without opening it, since an opening would take a lock of its own.
    // Where the file's time cannot be set, it cannot be told (none), and the file is never taken away, so that none
    // can be locked without its name.
    private static bool? IsAtItsName(FileStream file, string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        long seconds = Random.Shared.NextInt64(MarkSeconds);
        var mark = new DateTime(FirstMark + seconds * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        try
        {
            File.SetLastWriteTimeUtc(file.SafeFileHandle, mark);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return File.GetLastWriteTimeUtc(path) == File.GetLastWriteTimeUtc(file.SafeFileHandle);
    }

    // Taken away while still held: a build that opens it meanwhile finds, once it holds it, that it has no name.
    public void Dispose()
    {
        try
        {
            if (removed is not null)
                File.Delete(removed);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Left as a killed build leaves it.
        }
        file.Dispose();
    }
}
