using System.Diagnostics.Tracing;

namespace Lanes.Client.Tests;

/// <summary>
/// Listens to the runtime's allocation samples, which it takes about once in every 100 KB that a thread allocates, and
/// sums them by the type allocated: the types that allocate most come out on top.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GarbageCollection = (EventKeywords)0x1;
    private const int AllocationTick = 10;

    private readonly Dictionary<string, long> _bytesByType = [];
    private volatile bool _counting;

    public void Start() => _counting = true;

    public void Stop() => _counting = false;

    /// <summary>The types that the samples fell on most, with the bytes that they stand for.</summary>
    public string Biggest(int count)
    {
        lock (_bytesByType)
        {
            if (_bytesByType.Count == 0)
                return "no samples";
            return string.Join(
                ", ",
                _bytesByType
                    .OrderByDescending(entry => entry.Value)
                    .Take(count)
                    .Select(entry => $"{entry.Key} {entry.Value / 1024} KB")
            );
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
            EnableEvents(source, EventLevel.Verbose, GarbageCollection);
    }

    protected override void OnEventWritten(EventWrittenEventArgs sample)
    {
        if (!_counting || sample.EventId != AllocationTick || sample.Payload is not { } payload)
            return;
        int typeAt = sample.PayloadNames!.IndexOf("TypeName");
        int amountAt = sample.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0)
            return;
        string type = payload[typeAt] as string ?? "?";
        long bytes = Convert.ToInt64(payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytesByType)
            _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + bytes;
    }
}
