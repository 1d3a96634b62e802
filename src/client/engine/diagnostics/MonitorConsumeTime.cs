/*
 * Collects milliseconds per tag and writes them as one table. Start clears old figures and opens a
 * run, Begin and End pairs add to it, and Save writes the table and closes the run. Outside a run,
 * or while isOpen is false, Begin, End and Save do nothing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Lanes.Client;

/// <summary>Adds up the time spent in named sections between <see cref="Start"/> and <see cref="Save"/>, while switched on.</summary>
public static class MonitorConsumeTime
{
    private static readonly string Rule = new('-', 44);
    private static readonly Dictionary<string, long> beginnings = [];
    /// <summary>
    /// Keeps insertion order, so the report lists tags in the order in which they first ended.
    /// </summary>
    private static readonly OrderedDictionary<string, double> totals = [];
    private static bool start;

    public static bool isOpen { get; set; }

    private static bool IsMeasuring => start && isOpen;

    public static void Start() => Restart(measuring: true);

    public static void Begin(string tagName)
    {
        if (IsMeasuring)
            beginnings[tagName] = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Adds to the tag's total, so passes of 2 ms and 3 ms give 5. A tag without a Begin in this
    /// run is ignored.
    /// </summary>
    public static void End(string tagName)
    {
        if (IsMeasuring && beginnings.TryGetValue(tagName, out long began))
            totals[tagName] = totals.GetValueOrDefault(tagName) + Stopwatch.GetElapsedTime(began).TotalMilliseconds;
    }

    /// <summary>Writes the totals to the log file.</summary>
    public static void Save()
    {
        if (!IsMeasuring)
            return;

        var report = new StringBuilder($"\r\n{Rule}\r\nC#耗时检测\r\n方法名\t总耗时ms\r\n");
        foreach (var (tag, milliseconds) in totals)
            report.Append(CultureInfo.InvariantCulture, $"{tag}\t{milliseconds}\r\n");
        Debuger.WriteToLogFile($"{report}{Rule}\r\n");
        // Stops measuring until the next Start.
        Restart(measuring: false);
    }

    private static void Restart(bool measuring)
    {
        beginnings.Clear();
        totals.Clear();
        start = measuring;
    }
}
