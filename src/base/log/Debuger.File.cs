using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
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

    private static readonly List<string> listCacheLog = [];
    private static bool mOnOff = true;
    private static string? strLogSaveDir;
    private static string? strFileName;
    private static int nindex;
    private static long writtenBytes;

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
            }
            catch (Exception)
            {
                // There is nowhere left to report that the log cannot be written.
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
        string entry = string.Create(
            CultureInfo.InvariantCulture,
            $"【{++nindex}】.[{now:yyyy-MM-dd HH:mm:ss}]{message}\r\n"
        );
        if (showStack)
            entry += $"[C#堆栈]{Environment.StackTrace}\r\n";

        if (strFileName is null)
        {
            strFileName = string.Create(CultureInfo.InvariantCulture, $"{folder}/{now:M.d(HH.mm.ss)}.txt");
            writtenBytes = File.Exists(strFileName) ? new FileInfo(strFileName).Length : 0;
        }
        if (!File.Exists(strFileName))
            ClearRedundancyFile(folder);

        // The last kilobyte is kept for the line that says so.
        if (writtenBytes + Encoding.UTF8.GetByteCount(entry) > MostFileBytes - 1024)
        {
            entry = string.Create(
                CultureInfo.InvariantCulture,
                $"【{nindex}】.[{now:yyyy-MM-dd HH:mm:ss}]The log file is full ({MostFileBytes >> 20} MB): the rest of this run is not written to it.\r\n"
            );
            writtenBytes = MostFileBytes;
        }
        else
            writtenBytes += Encoding.UTF8.GetByteCount(entry);

        // This encoding puts its byte-order mark at the start of a new file only.
        File.AppendAllText(strFileName, entry, Encoding.UTF8);
    }

    // As the log's own file is named above.
    [GeneratedRegex(@"^\d{1,2}\.\d{1,2}\(\d\d\.\d\d\.\d\d\)\.txt$", RegexOptions.CultureInvariant)]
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
            foreach (FileInfo old in ours.OrderByDescending(file => file.LastWriteTimeUtc).Skip(retainNum))
                old.Delete();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            ConsoleSink(Level.LogError, error.ToString());
        }
    }
}
