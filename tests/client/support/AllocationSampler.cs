using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Lanes.Client.Tests;

/// <summary>
/// Listens to the runtime's allocation samples, which it takes about once in every 100 KB that the process allocates, on
/// the thread that allocates then, and sums them by the type allocated: the types that allocate most come out on top.
/// The samples arrive late, on a thread of their own, so they are told apart by their time stamps and threads: those
/// that the thread which marked the spans took in the spans that it marked as counted. The others' samples, the
/// receiving thread's decoder and this listener's own among them, would otherwise stand for most of the bytes of frames
/// that allocate little.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GarbageCollection = (EventKeywords)0x1;
    private const int AllocationTick = 10;
    private const long AnyThread = -1;

    private readonly List<(DateTime Time, long Thread, string Type, long Bytes)> _samples = [];
    private readonly List<(DateTime From, DateTime To, long Thread)> _counted = [];
    private DateTime _from;

    /// <summary>Marks the start of a span, whose samples of this thread count if its end says so.</summary>
    public void Begin() => _from = DateTime.UtcNow;

    public void End(bool counts)
    {
        DateTime to = DateTime.UtcNow;
        if (!counts)
            return;
        lock (_counted)
            _counted.Add((_from, to, CurrentThread()));
    }

    /// <summary>The types that the samples of the counted spans fell on most, with the bytes that they stand for.</summary>
    public string Biggest(int count)
    {
        (DateTime From, DateTime To, long Thread)[] spans;
        lock (_counted)
            spans = [.. _counted];
        Dictionary<string, long> bytesByType = [];
        lock (_samples)
        {
            foreach ((DateTime time, long thread, string type, long bytes) in _samples)
                if (
                    spans.Any(span =>
                        span.From <= time && time <= span.To && (span.Thread is AnyThread || span.Thread == thread)
                    )
                )
                    bytesByType[type] = bytesByType.GetValueOrDefault(type) + bytes;
        }
        if (bytesByType.Count == 0)
            return "no samples";
        return string.Join(
            ", ",
            bytesByType
                .OrderByDescending(entry => entry.Value)
                .Take(count)
                .Select(entry => $"{entry.Key} {entry.Value / 1024} KB")
        );
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, GarbageCollection);
    }

    protected override void OnEventWritten(EventWrittenEventArgs sample)
    {
        if (sample.EventId != AllocationTick || sample.Payload is not { } payload)
            return;
        int typeAt = sample.PayloadNames!.IndexOf("TypeName");
        int amountAt = sample.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0)
            return;
        string type = payload[typeAt] as string ?? "?";
        long bytes = Convert.ToInt64(payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (_samples)
            _samples.Add((sample.TimeStamp.ToUniversalTime(), sample.OSThreadId, type, bytes));
    }

    /// <summary>The operating system's id of the calling thread, as the samples give it; where it is not known, any.</summary>
    private static long CurrentThread() =>
        OperatingSystem.IsLinux() ? gettid()
        : OperatingSystem.IsWindows() ? GetCurrentThreadId()
        : AnyThread;

    [DllImport("libc")]
    private static extern int gettid();

    [DllImport("kernel32")]
    private static extern uint GetCurrentThreadId();
}
