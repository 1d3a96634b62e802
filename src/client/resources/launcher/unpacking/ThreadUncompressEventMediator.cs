namespace Engine.ThreadModule;

/// <summary>Has archives unpacked in order on a worker, and reports every frame until its owner removes it.</summary>
public sealed class ThreadUncompressEventMediator
    : BaseThreadEventMediator<ThreadUncompressEvent, ThreadUncompressEventMediator>
{
    private readonly Queue<UncompressData> queWait = new();
    private Action<float>? actionProgress;
    private Action<int>? actionComp;
    private Action<string>? actionFail;
    private long totalBytes;
    private long compBytes;
    private int curCompZipNum;
    private volatile string? failure;

    /// <param name="totalBytes">Added to the running total.</param>
    /// <param name="comp">Gets the number of finished archives.</param>
    /// <param name="fail">Gets the reason once, after which all is dropped.</param>
    public void SetCallBack(int totalBytes, Action<float>? progress, Action<int>? comp, Action<string>? fail = null)
    {
        this.totalBytes += totalBytes;
        (actionProgress, actionComp, actionFail) = (progress, comp, fail);
    }

    public void AddData(UncompressData job)
    {
        if (job.bytes is not { Length: > 0 })
        {
            Fail($"解压数据不正确:{job.tarPath}");
            return;
        }
        lock (lockObject)
            queWait.Enqueue(job);
    }

    public UncompressData? GetData()
    {
        lock (lockObject)
            return failure is null && queWait.TryDequeue(out UncompressData? job) ? job : null;
    }

    public void AddCompBytes(long bytes) => Interlocked.Add(ref compBytes, bytes);

    public void CompOne() => Interlocked.Increment(ref curCompZipNum);

    public override bool OnUpdateCheck()
    {
        if (failure is { } reason)
        {
            Action<string> report = actionFail ?? (text => Debuger.LogError(text));
            Remove();
            report(reason);
            return true;
        }

        actionProgress?.Invoke((float)Interlocked.Read(ref compBytes) / Math.Max(1, totalBytes));
        actionComp?.Invoke(Volatile.Read(ref curCompZipNum));
        return true;
    }

    public override void Remove()
    {
        lock (lockObject)
            queWait.Clear();

        // The worker may be inside an archive, whose end must not be counted for the next run.
        listEvent.ForEach(worker => worker.Halt());
        base.Remove();
        (actionProgress, actionComp, actionFail, failure) = (null, null, null, null);
        (totalBytes, compBytes, curCompZipNum) = (0, 0, 0);
    }

    internal void Fail(string reason) => failure ??= reason;
}
