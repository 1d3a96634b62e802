using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lanes.Runtime;

/// <summary>What lies at the name of a kept file: its bytes, nothing, or something that cannot be read, and why.</summary>
/// <param name="Bytes">Null when there is nothing to read.</param>
/// <param name="Unreadable">The system's reason, when there is something that cannot be read.</param>
public readonly record struct FileFound(byte[]? Bytes, string? Unreadable)
{
    /// <summary>Nothing at the name, or a link that leads nowhere.</summary>
    public bool IsMissing => Bytes is null && Unreadable is null;
}

public static partial class KeptFile
{
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    /// <summary>
    /// The one judge of what is at a kept file's name. It never throws and never waits: a pipe in the file's place
    /// reads as what it holds now, which is most often nothing, and a device or a socket is no file to read.
    /// </summary>
    public static FileFound Read(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return new(null, "Is a directory");
            // True for a link that leads nowhere too; opening it tells.
            if (!File.Exists(path))
                return new(null, null);
            return OperatingSystem.IsWindows() ? new(File.ReadAllBytes(path), null) : ReadWithoutWaiting(path);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return new(File.ReadAllBytes(path), null);
        }
        catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, null);
        }
        catch (Exception failure)
        {
            return new(null, SystemReason.Of(failure).TrimEnd('.'));
        }
    }

    private static FileFound ReadWithoutWaiting(string path)
    {
        int flags = OperatingSystem.IsMacOS() ? MacNonBlocking | MacCloseOnExec : LinuxNonBlocking | LinuxCloseOnExec;
        int handle = Open(path, ReadOnly | flags);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchFile or NotAFolder)
                return new(null, null);
            // A socket cannot be opened at all; the system's own words for that name no socket.
            if (error == NoDeviceOrAddress && KindAt(path) is { } kind && WhyNotReadable(kind) is { } why)
                return new(null, why);
            return new(null, Marshal.GetPInvokeErrorMessage(error));
        }
        using var owned = new SafeFileHandle(handle, ownsHandle: true);
        if (KindOf(handle) is { } found && WhyNotReadable(found) is { } reason)
            return new(null, reason);
        using var stream = new FileStream(owned, FileAccess.Read, bufferSize: 0);
        return new(ReadToEnd(stream), null);
    }

    // Into an array of the file's own length where it has one, so that a large file is held once.
    private static byte[] ReadToEnd(FileStream stream)
    {
        var bytes = new byte[stream.CanSeek ? (int)Math.Min(stream.Length, Array.MaxLength) : 0];
        int filled = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (filled == bytes.Length)
            {
                if (stream.Read(probe) == 0)
                    return bytes;
                Array.Resize(ref bytes, Math.Max(4096, bytes.Length * 2));
                bytes[filled++] = probe[0];
            }
            int read = stream.Read(bytes, filled, bytes.Length - filled);
            if (read == 0)
                return bytes[..filled];
            filled += read;
        }
    }

    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
}
