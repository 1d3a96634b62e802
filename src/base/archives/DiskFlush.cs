using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanes.Base;

/// <summary>
/// Brings what was written to a file to the disk, and tells when the disk failed to take it. The framework's own flush to
/// the disk lets such a failure pass unsaid where the system makes the call itself, and a second call after a failure
/// finds nothing left to report: so the bytes go to the system, and this makes the one call and reads its answer.
/// </summary>
internal static class DiskFlush
{
    private const int Interrupted = 4;
    private const int DiskFault = 5;
    private const int NoRoom = 28;
    private static readonly int OverQuota = OperatingSystem.IsMacOS() ? 69 : 122;

    /// <summary>
    /// Asked the name of each file flushed here, before its flush: an errno given back fails the flush with it, as the
    /// disk would, and 0 lets it be made. Tests set it.
    /// </summary>
    internal static Func<string, int>? Failing { get; set; }

    /// <param name="name">The name that the player is told, where the file was written under another.</param>
    /// <exception cref="IOException">
    /// The disk failed the flush (a fault of its own, or no room left for what was to reach it), naming the file and the
    /// system's reason. A flush that the file system does not support is no failure: there is nothing more to do.
    /// </exception>
    public static void Flush(FileStream stream, string name)
    {
        if (OperatingSystem.IsWindows())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        stream.Flush();
        int error;
        try
        {
            // A flush that a signal interrupted has not been made, and is made again.
            do
            {
                error = Failing?.Invoke(name) is { } failed and not 0 ? failed : FlushHandle(stream.SafeFileHandle);
            } while (error == Interrupted);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        if (error == DiskFault || error == NoRoom || error == OverQuota)
            throw new IOException($"{name} could not be flushed to the disk: {Marshal.GetPInvokeErrorMessage(error)}");
        // The framework's flush on this system also empties the drive's own cache, which the plain call does not.
        if (OperatingSystem.IsMacOS())
            stream.Flush(flushToDisk: true);
    }

    private static int FlushHandle(SafeFileHandle handle)
    {
        bool held = false;
        try
        {
            handle.DangerousAddRef(ref held);
            return Fsync((int)handle.DangerousGetHandle()) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            if (held)
                handle.DangerousRelease();
        }
    }

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int handle);
}
