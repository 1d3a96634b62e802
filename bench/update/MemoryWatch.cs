namespace Lanes.Bench;

/// <summary>The most memory that the process held while it was sampled, above what it held at the start.</summary>
internal sealed class MemoryWatch
{
    private long baseHeap;
    private long baseSet;
    private long mostHeap;
    private long mostSet;

    /// <summary>Managed memory in use, in megabytes.</summary>
    public double HeapMb => Megabytes(mostHeap - baseHeap);

    /// <summary>The process's resident memory, in megabytes.</summary>
    public double WorkingSetMb => Megabytes(mostSet - baseSet);

    public bool IsStarted { get; private set; }

    public void Start()
    {
        IsStarted = true;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        (baseHeap, baseSet) = (GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
        (mostHeap, mostSet) = (baseHeap, baseSet);
    }

    public void Sample()
    {
        mostHeap = Math.Max(mostHeap, GC.GetTotalMemory(forceFullCollection: false));
        mostSet = Math.Max(mostSet, Environment.WorkingSet);
    }

    private static double Megabytes(long bytes) => Math.Round(bytes / 1048576.0, 1);
}
