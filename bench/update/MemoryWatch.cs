namespace Lanes.Bench;

/// <summary>The memory that a piece of work took, above what the process held when it began.</summary>
internal sealed class MemoryWatch
{
    private long baseHeap;
    private long baseSet;
    private long mostSet;
    private long retainedHeap;
    private long baseAllocated;
    private long allocated;

    public bool IsStarted { get; private set; }

    /// <summary>The managed memory that all threads took, whether they let it go or not, in megabytes.</summary>
    public double AllocatedMb => Megabytes(allocated - baseAllocated);

    /// <summary>The most resident memory of the process while it was sampled, in megabytes.</summary>
    public double PeakMb => Megabytes(mostSet - baseSet);

    /// <summary>The managed memory still in use at <see cref="Retain"/>, in megabytes.</summary>
    public double RetainedMb => Megabytes(retainedHeap - baseHeap);

    public void Start()
    {
        IsStarted = true;
        baseHeap = GC.GetTotalMemory(forceFullCollection: true);
        mostSet = baseSet = Environment.WorkingSet;
        baseAllocated = GC.GetTotalAllocatedBytes(precise: true);
    }

    public void Sample() => mostSet = Math.Max(mostSet, Environment.WorkingSet);

    /// <summary>Once the work is done, before what it produced is let go.</summary>
    public void Retain()
    {
        Sample();
        allocated = GC.GetTotalAllocatedBytes(precise: true);
        retainedHeap = GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Megabytes(long bytes) => Math.Round(bytes / 1048576.0, 1);
}
