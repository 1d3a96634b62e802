using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Lanes.Base;

/// <summary>
/// Files that were written whole and given their names, held open by the handles that wrote them until they are flushed
/// to the disk together: side by side, which costs much less than one flush after another, and through those handles,
/// never by name. A name may lead elsewhere a moment after it is given (another program or a hand may put a pipe or a
/// link there), and opening it again would hang on the pipe or reach through the link out of the folder. Disposing
/// closes what was not flushed, which is then only as lasting as the system makes it.
/// </summary>
public sealed class UnflushedFiles : IDisposable
{
    // Enough to keep a disk's queue full; more only adds threads.
    private const int FlushesAtOnce = 8;

    // Flushed at once beyond this many, so that a large archive never meets the system's limit of open files.
    private const int HeldAtMost = 256;

    private const int LinuxOpenFiles = 7;
    private const int MacOpenFiles = 8;

    private readonly List<(FileStream Stream, string Name)> held = [];
    private readonly int heldAtMost = HeldBudget();

    /// <summary>Takes over the handle of a file, which this closes. All its bytes must be with the system already.</summary>
    /// <param name="name">The name that the file was given, which a failure tells.</param>
    /// <exception cref="IOException">The files held had to be flushed, and one could not be.</exception>
    public void Hold(FileStream stream, string name)
    {
        held.Add((stream, name));
        if (held.Count >= heldAtMost)
            FlushToDisk();
    }

    /// <summary>Brings every file held to the disk, and closes it. Their folders are the caller's.</summary>
    /// <exception cref="IOException">One of them could not be flushed; the first such failure.</exception>
    public void FlushToDisk()
    {
        try
        {
            Parallel.ForEach(held, new ParallelOptions { MaxDegreeOfParallelism = FlushesAtOnce }, Flush);
        }
        catch (AggregateException failures)
        {
            ExceptionDispatchInfo.Capture(failures.InnerExceptions[0]).Throw();
        }
        finally
        {
            Dispose();
        }
    }

    public void Dispose()
    {
        foreach ((FileStream stream, _) in held)
            stream.Dispose();
        held.Clear();
    }

    // Half of the files that the system still lets the game open, and no more than HeldAtMost: a limit may be set far
    // lower than usual, and the rest is left to the game's other work and to the runtime, which opens its own parts as
    // they are first needed. Where the system tells neither, HeldAtMost.
    private static int HeldBudget()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return HeldAtMost;
        try
        {
            if (GetLimit(OperatingSystem.IsMacOS() ? MacOpenFiles : LinuxOpenFiles, out Limit limit) != 0)
                return HeldAtMost;
            long open = Directory.GetFileSystemEntries(OperatingSystem.IsMacOS() ? "/dev/fd" : "/proc/self/fd").Length;
            long left = (long)Math.Min(limit.Soft, int.MaxValue) - open;
            return (int)Math.Clamp(left / 2, 1, HeldAtMost);
        }
        catch (Exception unknown)
            when (unknown
                    is DllNotFoundException
                        or EntryPointNotFoundException
                        or IOException
                        or UnauthorizedAccessException
            )
        {
            return HeldAtMost;
        }
    }

    private readonly record struct Limit(nuint Soft, nuint Hard);

    [DllImport("libc", EntryPoint = "getrlimit")]
    private static extern int GetLimit(int resource, out Limit limit);

    private static void Flush((FileStream Stream, string Name) file)
    {
        try
        {
            DiskFlush.Flush(file.Stream, file.Name);
        }
        // The handle still knows the file by the name that it was written under: the player is told the one it has.
        catch (IOException failure)
        {
            throw new IOException(
                failure.Message.Replace(file.Stream.Name, file.Name, StringComparison.Ordinal),
                failure
            );
        }
        file.Stream.Dispose();
        ZipFiles.Stepped?.Invoke($"flush {file.Name}");
    }
}
