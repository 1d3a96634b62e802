using System.Runtime.InteropServices;

namespace Lanes.Runtime;

// Only a file, or a pipe, holds an end to read to: a device such as /dev/zero in a kept file's place, or a link to one,
// would be read until memory runs out.
public static partial class KeptFile
{
    private const int NoDeviceOrAddress = 6;
    private const int KindMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Pipe = 0x1000;
    private const int Socket = 0xC000;
    private const int Folder = 0x4000;
    private const int CharacterDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint KindOnly = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeAt = 28;
    private const int StatxDeviceMajorAt = 136;
    private const int StatxDeviceMinorAt = 140;
    private const int MacStatSize = 144;
    private const int MacModeAt = 4;

    /// <summary>
    /// Whether something other than a file or a folder is at the name, its links followed: a pipe, a device or a
    /// socket, which a writer that appends would wait on or write into.
    /// </summary>
    public static bool IsNoFile(string path) => KindAt(path) is { } kind && kind is not (RegularFile or Folder);

    /// <summary>
    /// Whether a device is at the name, its links followed: opening it would open what it drives, and may wait on it, as
    /// a terminal's line waits for its far end.
    /// </summary>
    public static bool IsDevice(string path) => KindAt(path) is CharacterDevice or BlockDevice;

    /// <summary>Whether a pipe is at the name, its links followed: it holds no file's bytes, and may wait for its other end.</summary>
    public static bool IsPipe(string path) => KindAt(path) is Pipe;

    /// <summary>
    /// What is at the name instead of a file, its links followed, in the words that a refused read gives ("Is a pipe,
    /// not a file"); null for a file, for nothing, or where the system cannot tell.
    /// </summary>
    public static string? NoFileAt(string path) =>
        KindAt(path) switch
        {
            null or RegularFile => null,
            Folder => "Is a directory",
            var kind => WhyNotAFile(kind.Value),
        };

    /// <summary>
    /// What is at the name instead of a folder, its links followed, in the words of a refused read ("Is a file, not a
    /// folder"), and a link that leads nowhere, to nothing or back to itself, as one; null for a folder or for nothing.
    /// </summary>
    public static string? NoFolderAt(string path)
    {
        if (Directory.Exists(path))
            return null;
        if (LeadsNowhere(path))
            return "It is a link that leads nowhere";
        return KindAt(path) switch
        {
            null => File.Exists(path) ? NoFolder("a file") : null,
            RegularFile => NoFolder("a file"),
            Pipe => NoFolder("a pipe"),
            Socket => NoFolder("a socket"),
            _ => NoFolder("a device"),
        };
    }

    private static string NoFolder(string what) => $"Is {what}, not a folder";

    private static bool LeadsNowhere(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is { Exists: false };
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Nothing there, or too many links, as one that leads back to itself.
            return new FileInfo(path).LinkTarget is not null;
        }
    }

    // The player's words for what is there instead, or null for what may be read.
    private static string? WhyNotReadable(int kind) =>
        kind switch
        {
            RegularFile or Pipe => null,
            Socket => NotAFile("a socket"),
            _ => NotAFile("a device"),
        };

    // The same for what is to be read as a file and nothing else: a pipe holds no file's bytes either.
    private static string? WhyNotAFile(int kind) =>
        kind switch
        {
            RegularFile => null,
            Pipe => NotAFile("a pipe"),
            _ => WhyNotReadable(kind),
        };

    private static string NotAFile(string what) => $"Is {what}, not a file";

    /// <summary>The kind of what the open handle reads, or null where the system cannot tell it.</summary>
    private static int? KindOf(int handle) => KindOf(handle, "", EmptyPath);

    /// <summary>The kind of what the path leads to, its links followed.</summary>
    private static int? KindAt(string path) => KindOf(CurrentFolder, path, 0);

    private static int? KindOf(int folder, string path, int flags)
    {
        try
        {
            Span<byte> status = stackalloc byte[Math.Max(StatxSize, MacStatSize)];
            if (OperatingSystem.IsLinux())
            {
                return Statx(folder, path, flags, KindOnly, ref MemoryMarshal.GetReference(status)) == 0
                    ? BitConverter.ToUInt16(status[StatxModeAt..]) & KindMask
                    : null;
            }
            if (!OperatingSystem.IsMacOS())
                return null;
            int result =
                path.Length == 0
                    ? MacFstat(folder, ref MemoryMarshal.GetReference(status))
                    : MacStat(path, ref MemoryMarshal.GetReference(status));
            return result == 0 ? BitConverter.ToUInt16(status[MacModeAt..]) & KindMask : null;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The file system that the path leads to, its links followed, or null where the system cannot tell it.</summary>
    private static ulong? DeviceAt(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            Span<byte> status = stackalloc byte[StatxSize];
            return Statx(CurrentFolder, path, 0, KindOnly, ref MemoryMarshal.GetReference(status)) == 0
                ? (ulong)BitConverter.ToUInt32(status[StatxDeviceMajorAt..]) << 32
                    | BitConverter.ToUInt32(status[StatxDeviceMinorAt..])
                : null;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte status);

    // The layout with 64-bit inode numbers, which both of the system's processors give under these names.
    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int MacFstatIntel(int handle, ref byte status);

    [LibraryImport(
        "libc",
        EntryPoint = "stat$INODE64",
        StringMarshalling = StringMarshalling.Utf8,
        SetLastError = true
    )]
    private static partial int MacStatIntel(string path, ref byte status);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int MacFstatArm(int handle, ref byte status);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MacStatArm(string path, ref byte status);

    private static bool IsIntel => RuntimeInformation.OSArchitecture == Architecture.X64;

    private static int MacFstat(int handle, ref byte status) =>
        IsIntel ? MacFstatIntel(handle, ref status) : MacFstatArm(handle, ref status);

    private static int MacStat(string path, ref byte status) =>
        IsIntel ? MacStatIntel(path, ref status) : MacStatArm(path, ref status);
}
