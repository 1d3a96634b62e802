namespace Lanes.Runtime;

/// <summary>A bundle file that is being read in the background.</summary>
public sealed class BundleLoad : IPending
{
    private readonly Task<BundleFile?> _reading;

    internal BundleLoad(Task<BundleFile?> reading) => _reading = reading;

    public bool IsDone => _reading.IsCompleted;

    /// <summary>Null until the load is done, and for a missing or damaged file.</summary>
    public Bundle? Bundle => IsDone ? field ??= Bundle.Opened(_reading.Result) : null;
}
