using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;
using Level = Lanes.Base.LogFlag;

namespace Engine;

// This run's log file, and the launch log that is kept beside it in memory.
public static partial class Debuger
{
    private const int retainNum = 15;

    /// <summary>
    /// The most that one run writes to its file. Errors that differ each frame (a count or a time in the text) pass the
    /// repeat filter every time, each with its stack, and would otherwise fill the disk within hours.
    /// </summary>
    internal const long MostFileBytes = 16L << 20;

    /// <summary>
    /// The most of one message that goes to the file. A single huge text (a dump of a whole table in an error) would
    /// otherwise fill the file at once and leave the rest of the run unwritten.
    /// </summary>
    internal const int MostEntryChars = 256 << 10;

    private static readonly List<string> listCacheLog = [];
    private static bool mOnOff = true;
    private static string? strLogSaveDir;
    private static string? strFileName;
    private static int nindex;
    private static long writtenBytes;
    private static bool tidyingFailureTold;
    private static bool writeFailureTold;

    /// <summary>A folder offered to the scripts; the log itself never writes there.</summary>
    public static string LogFileDir { get; set; } = "";

    internal static IReadOnlyList<string> CacheLog => listCacheLog;

    /// <summary>
    /// Begins a run whose log file lies in the "Log" folder of <paramref name="localDataPath"/>. Until the application
    /// names that folder, and after it passes null, no file is written.
    /// </summary>
    public static void SetLocalDataPath(string? localDataPath)
    {
        lock (gate)
        {
            strLogSaveDir = localDataPath is null ? null : Path.Combine(localDataPath, "Log");
            LogFileDir = localDataPath is null ? "" : Path.Combine(localDataPath, "GameLog/");
            strFileName = null;
            nindex = 0;
            writtenBytes = 0;
            tidyingFailureTold = false;
            writeFailureTold = false;
        }
    }

    /// <summary>Switches the log file on or off; the listeners and the console are not affected.</summary>
    public static void SetOnOffState(bool state)
    {
        lock (gate)
            mOnOff = state;
    }

    /// <summary>Appends one numbered entry. <paramref name="colorLog"/> is accepted and not written.</summary>
    public static void WriteToLogFile(string? message, bool showStack = false, string? colorLog = "black")
    {
        lock (gate)
        {
            if (!mOnOff || string.IsNullOrEmpty(message) || strLogSaveDir is null)
                return;

            try
            {
                AppendEntry(strLogSaveDir, message, showStack);
                // The log is written again: a later outage (a disk that fills up again) is told of in its turn.
                writeFailureTold = false;
            }
            catch (Exception failure)
            {
                // A folder that takes no writes (read-only, full) fails every entry alike: that is told once an
                // outage, and the entries still reach the console.
                if (!writeFailureTold)
                {
                    writeFailureTold = true;
                    Show(Level.LogError, $"This run's log cannot be written in {strLogSaveDir}: {failure.Message}");
                }
            }
        }
    }

    /// <summary>Keeps a line of the launch log in memory and writes it to the log file.</summary>
    public static void AddCacheLog(string message, string? tagTitle = "")
    {
        lock (gate)
        {
            if (listCacheLog.Count == 0 && !string.IsNullOrEmpty(tagTitle))
                listCacheLog.Add($"★开始标记【{tagTitle}】");
            listCacheLog.Add(message);
            WriteToLogFile(message, showStack: false);
        }
    }

    public static void ClearCacheLog()
    {
        lock (gate)
            listCacheLog.Clear();
    }

    private static void AppendEntry(string folder, string message, bool showStack)
    {
        if (writtenBytes >= MostFileBytes)
            return;

        Directory.CreateDirectory(folder);
        DateTime now = DateTime.Now;
        message = Shortened(message);
        string entry = string.Create(
            CultureInfo.InvariantCulture,
            $"【{++nindex}】.[{now:yyyy-MM-dd HH:mm:ss}]{message}\r\n"
        );
        if (showStack)
            entry += $"[C#堆栈]{Environment.StackTrace}\r\n";

        if (strFileName is null)
        {
            strFileName = NameAt(folder, now);
            writtenBytes = File.Exists(strFileName) ? new FileInfo(strFileName).Length : 0;
        }
        if (!File.Exists(strFileName))
            ClearRedundancyFile(folder);

        // The last kilobyte is kept for the line that says so.
        bool last = writtenBytes + Encoding.UTF8.GetByteCount(entry) > MostFileBytes - 1024;
        if (last)
            entry = string.Create(
                CultureInfo.InvariantCulture,
                $"【{nindex}】.[{now:yyyy-MM-dd HH:mm:ss}]The log file is full ({MostFileBytes >> 20} MB): the rest of this run is not written to it.\r\n"
            );
        byte[] bytes = Encoding.UTF8.GetBytes(entry);

        if (!Append(strFileName, bytes))
        {
            // Something that is no file took the log's name: the run's log goes on under a name of this moment, and an
            // entry of the same second as the name that was taken is lost.
            string next = NameAt(folder, now);
            if (next == strFileName)
                return;
            strFileName = next;
            if (!File.Exists(strFileName))
                ClearRedundancyFile(folder);
            if (!Append(strFileName, bytes))
                return;
        }
        // Only what the file took counts towards its limit: the entries that a full disk refused were never in it.
        writtenBytes = last ? MostFileBytes : writtenBytes + bytes.Length;
    }

    private static string Shortened(string message)
    {
        if (message.Length <= MostEntryChars)
            return message;
        int kept = char.IsHighSurrogate(message[MostEntryChars - 1]) ? MostEntryChars - 1 : MostEntryChars;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{message.AsSpan(0, kept)}… ({message.Length - kept} more characters left out)"
        );
    }

    private static string NameAt(string folder, DateTime now) =>
        string.Create(CultureInfo.InvariantCulture, $"{folder}/{now:M.d(HH.mm.ss)}.txt");

    /// <summary>
    /// False when what has the name is no file: a link, which would lead the log out of its folder, or a pipe, a
    /// device or a folder, whose opening could hold every thread that logs until something reads it, and a device that
    /// opens at once would take the entries into what it drives or keep none of them; and when the file there may not
    /// be written.
    /// </summary>
    /// <exception cref="IOException">
    /// The file did not take the whole entry, as on a full disk: what it took of it is taken away again, so that the next
    /// entry does not run on from half of this one.
    /// </exception>
    private static bool Append(string path, byte[] entry)
    {
        FileStream? log;
        try
        {
            log = OperatingSystem.IsWindows() ? OpenPortably(path) : OpenWithoutWaiting(path);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            log = OpenPortably(path);
        }
        if (log is null)
            return false;
        using (log)
        {
            if (!log.CanSeek || !IsAFile(log.SafeFileHandle))
                return false;
            TakeTurn(log.SafeFileHandle);
            long before = log.Seek(0, SeekOrigin.End);
            // The byte-order mark begins a new file only.
            byte[] written = before == 0 ? [.. Encoding.UTF8.Preamble, .. entry] : entry;
            try
            {
                log.Write(written);
            }
            catch (IOException)
            {
                TakeBack(log, before, written.Length);
                throw;
            }
        }
        return true;
    }

    // Cutting a file short needs no room. A file that has grown by a whole entry or more since has had another
    // copy's entries appended beside this one's part, and is left as it is; that happens only where the copies could
    // not take turns. A file that may not be cut short (one that may only be appended to) keeps the part, and the
    // reason told is still the full disk.
    private static void TakeBack(FileStream log, long before, int entryBytes)
    {
        try
        {
            long now = log.Length;
            if (now > before && now < before + entryBytes)
                log.SetLength(before);
        }
        catch (Exception refused) when (refused is IOException or UnauthorizedAccessException) { }
    }

    // Copies of the game that append to one file (begun in the same second, in a log folder that both reach through
    // links) take turns: otherwise an entry that a full disk cuts short, or that the system writes in two parts, has
    // the other copy's entries between its parts or right after its first, where they run on from half a line or are
    // taken back with it. The turn ends as the file is closed. A copy holds it for one entry; a file held for longer is
    // held by something else, which is waited for a moment once an outage, and the entry is written all the same.
    private static void TakeTurn(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int descriptor = (int)handle.DangerousGetHandle();
            long until = Environment.TickCount64 + (turnRefused ? 0 : MostTurnWaitMs);
            while (LockFile(descriptor, ExclusiveLock | WithoutWaitingForLock) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                bool held =
                    error == (OperatingSystem.IsMacOS() ? MacWouldWait : LinuxWouldWait) || error == Interrupted;
                if (!held || Environment.TickCount64 >= until)
                {
                    turnRefused = held;
                    return;
                }
                Thread.Sleep(1);
            }
            turnRefused = false;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException) { }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    private const int MostTurnWaitMs = 100;
    private const int ExclusiveLock = 2;
    private const int WithoutWaitingForLock = 4;
    private const int Interrupted = 4;
    private const int LinuxWouldWait = 11;
    private const int MacWouldWait = 35;
    private static bool turnRefused;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int LockFile(int handle, int operation);

    private static FileStream OpenPortably(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    // Null when no file has the name. The file is opened without following a link at its name and without waiting; a
    // new one is made only where nothing, not even a link, has the name. Most entries find their file there, and are
    // written without an exception thrown and caught on the way.
    private static FileStream? OpenWithoutWaiting(string path)
    {
        bool mac = OperatingSystem.IsMacOS();
        int handle = OpenFile(path, mac ? MacWriteWithoutWaiting : LinuxWriteWithoutWaiting);
        int error = handle >= 0 ? 0 : Marshal.GetLastPInvokeError();
        if (error == NoSuchFile)
        {
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            }
            catch (IOException)
                when (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                // Something took the name in the meantime.
                handle = OpenFile(path, mac ? MacWriteWithoutWaiting : LinuxWriteWithoutWaiting);
                error = handle >= 0 ? 0 : Marshal.GetLastPInvokeError();
            }
        }
        if (handle >= 0)
            return new FileStream(new SafeFileHandle(handle, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        // A file that may not be written (made read-only or immutable) holds the log no more than a pipe does.
        if (
            error is NoDeviceOrAddress or IsAFolder or NotPermitted or AccessDenied
            || error == (mac ? MacLinkLoop : LinuxLinkLoop)
        )
            return null;
        throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(error)}", error);
    }

    // Write only and at the end, without following a link at the name itself, without waiting, and not handed to a child
    // process. At the end as the system sees it when it writes: a copy beside this one whose log has the same name (one
    // begun in the same second, in a log folder that both reach through links) appends there too, and a write at the end
    // as this copy last saw it would overwrite that copy's entries.
    private const int LinuxWriteWithoutWaiting = 0x1 | 0x400 | 0x800 | 0x20000 | 0x80000;
    private const int MacWriteWithoutWaiting = 0x1 | 0x8 | 0x4 | 0x100 | 0x1000000;
    private const int NotPermitted = 1;
    private const int NoSuchFile = 2;
    private const int NoDeviceOrAddress = 6;
    private const int AccessDenied = 13;
    private const int IsAFolder = 21;
    private const int LinuxLinkLoop = 40;
    private const int MacLinkLoop = 62;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    // Whether the open handle writes into a file, as the system tells its kind; true where the system cannot tell.
    private static bool IsAFile(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return true;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int descriptor = (int)handle.DangerousGetHandle();
            Span<byte> status = stackalloc byte[StatusSize];
            ref byte into = ref MemoryMarshal.GetReference(status);
            int result =
                OperatingSystem.IsLinux() ? Statx(descriptor, "", EmptyPath, KindOnly, ref into)
                : RuntimeInformation.OSArchitecture == Architecture.X64 ? MacFstatIntel(descriptor, ref into)
                : MacFstatArm(descriptor, ref into);
            int modeAt = OperatingSystem.IsLinux() ? StatxModeAt : MacModeAt;
            return result != 0 || (BitConverter.ToUInt16(status[modeAt..]) & KindMask) == RegularFile;
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
    }

    private const int StatusSize = 256;
    private const int EmptyPath = 0x1000;
    private const uint KindOnly = 0x1;
    private const int StatxModeAt = 28;
    private const int MacModeAt = 4;
    private const int KindMask = 0xF000;
    private const int RegularFile = 0x8000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(
        int folder,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string path,
        int flags,
        uint mask,
        ref byte status
    );

    // The layout with 64-bit inode numbers, which both of the system's processors give under these names.
    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int MacFstatIntel(int handle, ref byte status);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int MacFstatArm(int handle, ref byte status);

    // As the log's own file is named above, in the digits 0 to 9 alone: a pattern's digit is any script's, and a
    // player's file named so in another is not the game's to clear.
    [GeneratedRegex(@"^[0-9]{1,2}\.[0-9]{1,2}\([0-9]{2}\.[0-9]{2}\.[0-9]{2}\)\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex LogName();

    private static void ClearRedundancyFile(string folder)
    {
        try
        {
            var logs = new DirectoryInfo(folder);
            // A link leads to a folder that may hold the player's own files: of those, only the game's logs go.
            IEnumerable<FileInfo> ours = logs.LinkTarget is null
                ? logs.GetFiles()
                : logs.GetFiles("*.txt").Where(file => LogName().IsMatch(file.Name));
            // A file stamped well after now was written before the clock was set back, so before every run since:
            // those go first, or each run would clear the log of the one before it. A minute's grace keeps the log
            // of another copy that is writing at this moment among the newest.
            DateTime ahead = DateTime.UtcNow.AddMinutes(1);
            IEnumerable<FileInfo> newestFirst = ours.OrderBy(file => file.LastWriteTimeUtc > ahead)
                .ThenByDescending(file => file.LastWriteTimeUtc);
            // One that the disk will not let go (made immutable, or another user's) stays, and the others go all the
            // same: the first refusal is the one told.
            Exception? refused = null;
            foreach (FileInfo old in newestFirst.Skip(retainNum))
            {
                try
                {
                    old.Delete();
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException)
                {
                    refused ??= error;
                }
            }
            if (refused is not null)
                TellTidyingFailure(folder, refused);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TellTidyingFailure(folder, error);
        }
    }

    // Each entry that finds no file tries again, so that a folder that takes writes again is tidied; a folder that takes
    // none (remounted read-only, full) is told of once a run, not once an entry.
    private static void TellTidyingFailure(string folder, Exception error)
    {
        if (tidyingFailureTold)
            return;
        tidyingFailureTold = true;
        Show(Level.LogError, $"The old logs in {folder} could not be cleared: {error.Message}");
    }
}
