using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanes.Runtime;

/// <summary>What lies at the name of a kept file: its bytes, nothing, or something that cannot be read, and why.</summary>
/// <param name="Bytes">Null when there is nothing to read.</param>
/// <param name="Unreadable">The system's reason, when there is something that cannot be read.</param>
/// <param name="TooLarge">A file longer than <see cref="KeptFile.MaxLength"/>, or than its reader can use, which is not read into memory.</param>
/// <param name="Failure">The system's error behind <paramref name="Unreadable"/>, where there is one, for its kind.</param>
public readonly record struct FileFound(
    byte[]? Bytes,
    string? Unreadable,
    bool TooLarge = false,
    Exception? Failure = null
)
{
    /// <summary>Nothing at the name, or a link that leads nowhere (to nothing, or back to itself).</summary>
    public bool IsMissing => Bytes is null && Unreadable is null && !TooLarge;
}

public static partial class KeptFile
{
    /// <summary>
    /// The longest file that is read: what one array holds, and so the most that the game itself can have written.
    /// </summary>
    public static readonly int MaxLength = Array.MaxLength;

    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    // A link that leads back to itself, or through too many links, leads to no file, as one to nothing does.
    private static readonly int LinkLoop = OperatingSystem.IsMacOS() ? 62 : 40;

    /// <summary>
    /// The one judge of what is at a kept file's name. It never throws and never waits: a pipe in the file's place
    /// reads as what it holds now, which is most often nothing, and a device or a socket is no file to read.
    /// </summary>
    /// <param name="longest">The most bytes that the caller can use, at most <see cref="MaxLength"/>: a longer file is
    /// <see cref="FileFound.TooLarge"/>, and is not read.</param>
    public static FileFound Read(string path, int? longest = null)
    {
        int most = Math.Min(longest ?? MaxLength, MaxLength);
        try
        {
            if (Directory.Exists(path))
                return new(null, "Is a directory");
            // True for a link that leads nowhere too; opening it tells.
            if (!File.Exists(path))
                return new(null, null);
            return OperatingSystem.IsWindows()
                ? Judged(() => ReadPortably(path, most))
                : ReadWithoutWaiting(path, most);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return Judged(() => ReadPortably(path, most));
        }
        catch (Exception failure)
        {
            return Verdict(failure);
        }
    }

    /// <summary>
    /// Opens a file to be read as a stream, on the same judge as <see cref="Read"/>, for one too large to be held whole:
    /// only a file is opened, and nothing is waited on. A pipe, a device, a socket or a folder at the name is no file,
    /// and gives why.
    /// </summary>
    /// <returns>The open file; null when nothing is there, or with <paramref name="unreadable"/> when it is no file or
    /// cannot be opened.</returns>
    public static FileStream? OpenFile(string path, out string? unreadable)
    {
        unreadable = null;
        try
        {
            if (Directory.Exists(path))
            {
                unreadable = "Is a directory";
                return null;
            }
            if (!File.Exists(path))
                return null;
            return OperatingSystem.IsWindows() ? OpenPortably(path) : OpenWithoutWaiting(path, out unreadable);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenPortably(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            unreadable = SystemReason.Of(failure).TrimEnd('.');
            return null;
        }
    }

    private static FileStream? OpenWithoutWaiting(string path, out string? unreadable)
    {
        unreadable = null;
        int flags = OperatingSystem.IsMacOS() ? MacNonBlocking | MacCloseOnExec : LinuxNonBlocking | LinuxCloseOnExec;
        int handle = Open(path, ReadOnly | flags);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NotAFolder || error == LinkLoop)
                return null;
            unreadable =
                error == NoDeviceOrAddress && KindAt(path) is { } kind && WhyNotAFile(kind) is { } why
                    ? why
                    : Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        var owned = new SafeFileHandle(handle, ownsHandle: true);
        if (KindOf(handle) is { } found && WhyNotAFile(found) is { } reason)
        {
            owned.Dispose();
            unreadable = reason;
            return null;
        }
        return new FileStream(owned, FileAccess.Read, bufferSize: 0);
    }

    private static FileStream OpenPortably(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);

    private static FileFound Judged(Func<FileFound> read)
    {
        try
        {
            return read();
        }
        catch (Exception failure)
        {
            return Verdict(failure);
        }
    }

    private static FileFound Verdict(Exception failure) =>
        failure switch
        {
            TooLargeException => new(null, null, TooLarge: true),
            FileNotFoundException or DirectoryNotFoundException => new(null, null),
            _ => new(null, SystemReason.Of(failure).TrimEnd('.'), Failure: failure),
        };

    private static FileFound ReadWithoutWaiting(string path, int most)
    {
        int flags = OperatingSystem.IsMacOS() ? MacNonBlocking | MacCloseOnExec : LinuxNonBlocking | LinuxCloseOnExec;
        int handle = Open(path, ReadOnly | flags);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NotAFolder || error == LinkLoop)
                return new(null, null);
            // A socket cannot be opened at all; the system's own words for that name no socket.
            if (error == NoDeviceOrAddress && KindAt(path) is { } kind && WhyNotReadable(kind) is { } why)
                return new(null, why);
            // With the system's number as its code, as the runtime gives an error of the system's.
            string said = Marshal.GetPInvokeErrorMessage(error);
            return new(null, said, Failure: new IOException(said, error));
        }
        using var owned = new SafeFileHandle(handle, ownsHandle: true);
        if (KindOf(handle) is { } found && WhyNotReadable(found) is { } reason)
            return new(null, reason);
        using var stream = new FileStream(owned, FileAccess.Read, bufferSize: 0);
        return new(ReadToEnd(stream, most), null);
    }

    // Where the system offers no reading that never waits.
    private static FileFound ReadPortably(string path, int most)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        return new(ReadToEnd(stream, most), null);
    }

    // Into an array of the file's own length where it has one, so that a large file is held once; one that is longer
    // than the caller can use is not read at all.
    private static byte[] ReadToEnd(FileStream stream, int most)
    {
        if (stream.CanSeek && stream.Length > most)
            throw new TooLargeException();
        var bytes = new byte[stream.CanSeek ? (int)stream.Length : 0];
        int filled = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (filled == bytes.Length)
            {
                if (ReadNow(stream, probe) == 0)
                    return bytes;
                // A pipe, or a file that grows while it is read: in steps that never pass what an array holds.
                if (bytes.Length >= most)
                    throw new TooLargeException();
                Array.Resize(ref bytes, (int)Math.Min(Math.Max(bytes.Length * 2L, 4096), most));
                bytes[filled++] = probe[0];
            }
            int read = ReadNow(stream, bytes.AsSpan(filled));
            if (read == 0)
                return bytes[..filled];
            filled += read;
        }
    }

    // A pipe that a writer holds open but has nothing more in it now says "try again": what it held is all there is.
    private static int ReadNow(FileStream stream, Span<byte> into)
    {
        try
        {
            return stream.Read(into);
        }
        catch (IOException wouldWait)
            when (!stream.CanSeek && wouldWait.HResult == (OperatingSystem.IsMacOS() ? MacTryAgain : LinuxTryAgain))
        {
            return 0;
        }
    }

    private sealed class TooLargeException : IOException;

    private const int LinuxTryAgain = 11;
    private const int MacTryAgain = 35;
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
}
