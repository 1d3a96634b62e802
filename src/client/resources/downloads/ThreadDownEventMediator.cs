using System.Net;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>
/// The jobs and counters that the download workers share. The callbacks run on the main thread, outside the lock. It
/// stays registered until its owner removes it.
/// </summary>
public sealed partial class ThreadDownEventMediator : BaseThreadEventMediator<ThreadDownEvent, ThreadDownEventMediator>
{
    /// <summary>So many counted failures, and a job is given up: it is never taken for finished.</summary>
    public const int DOWN_FAIL_NUM = 9999999;

    private readonly Queue<DownloadData> queWaitEvents = new();
    private readonly Dictionary<string, DownloadData> dicDownloading = [];
    private readonly List<DownloadData> compDown = [];
    private readonly HashSet<DownloadData> finished = [];

    // Retries that wait for their time, on the workers' clock's count of time passed.
    private readonly PriorityQueue<DownloadData, long> waiting = new();

    private uint nEventNum = 1;
    private long nLimitBytes;
    private volatile bool isPause;
    private int nTotalFile;
    private long nTotalBytes;
    private long nCurDownBytes;
    private long lastTotalBytes;
    private long lastCurDownBytes;
    private OnUpdateCompEvent? onUpdateCompEvent;
    private volatile OnUpdateDownloadingProgress? onUpdateDownloadingProgress;

    public override uint eventNum => nEventNum;

    /// <summary>
    /// The workers' clock, for their floor rate, their retries' waits and their rate limit: real time, unless a test sets
    /// its own. All but the rate limit count the time that passes, which setting the time of day does not move.
    /// </summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    public bool IsUpdateBytes => onUpdateDownloadingProgress is not null;

    /// <summary>The bytes received so far, those of every finished file included.</summary>
    public long ReceivedBytes
    {
        get
        {
            lock (lockObject)
                return nCurDownBytes;
        }
    }

    /// <summary>Bytes a second. It is set for all workers together, and read for one.</summary>
    public long LimitBytes
    {
        get => Interlocked.Read(ref nLimitBytes);
        set => Interlocked.Exchange(ref nLimitBytes, value / nEventNum);
    }

    /// <summary>Keeps workers from taking new jobs; transfers in flight go on.</summary>
    public bool Pause
    {
        set => isPause = value;
    }

    public void SetEventNum(int num, long limitBytes)
    {
        nEventNum = (uint)Math.Max(1, num);
        LimitBytes = limitBytes;
    }

    public void SetCallBack(OnUpdateCompEvent? onCompleted, OnUpdateDownloadingProgress? onProgress)
    {
        lock (lockObject)
            (onUpdateCompEvent, onUpdateDownloadingProgress, isPause) = (onCompleted, onProgress, false);
    }

    public void Clear()
    {
        SetEventNum(1, 0);
        ForgetFolders();
        lock (lockObject)
        {
            queWaitEvents.Clear();
            waiting.Clear();
            dicDownloading.Clear();
            compDown.Clear();
            finished.Clear();
            nTotalBytes = nCurDownBytes = lastTotalBytes = lastCurDownBytes = nTotalFile = 0;
            (onUpdateCompEvent, onUpdateDownloadingProgress) = (null, null);
        }
    }

    public override void Remove()
    {
        listEvent.ForEach(worker => worker.Halt());
        base.Remove();
    }

    /// <summary>A job with an error code is a retry, which adds nothing to the totals.</summary>
    /// <param name="wait">How long a retry waits before a worker may take it.</param>
    public void AddEvent(DownloadData? job, TimeSpan wait = default)
    {
        if (job is null)
            return;

        lock (lockObject)
        {
            if (wait > TimeSpan.Zero)
                waiting.Enqueue(job, Clock.GetTimestamp() + (long)(wait.TotalSeconds * Clock.TimestampFrequency));
            else
                queWaitEvents.Enqueue(job);
            finished.Remove(job);
            if (job.errorCode != WebExceptionStatus.Success)
                return;

            nTotalFile++;
            nTotalBytes += job.totalbytes;
        }
    }

    /// <summary>Lets every waiting retry be taken now: the player has asked to try again.</summary>
    public void EndWaits()
    {
        lock (lockObject)
        {
            while (waiting.TryDequeue(out DownloadData? job, out _))
                queWaitEvents.Enqueue(job);
        }
    }

    /// <summary>The next job, unless paused. One whose file another worker is writing is dropped.</summary>
    public DownloadData? GetEvent()
    {
        lock (lockObject)
        {
            long now = Clock.GetTimestamp();
            while (waiting.TryPeek(out _, out long time) && time <= now)
                queWaitEvents.Enqueue(waiting.Dequeue());
            if (
                isPause
                || !queWaitEvents.TryDequeue(out DownloadData? job)
                || !dicDownloading.TryAdd(job.localfile, job)
            )
                return null;
            if (dicDownloading.Count > nEventNum)
                ThreadEventMediatorManager.Instance.AddErrorLog("downloading大于线程数量");
            return job;
        }
    }

    /// <summary>How many files workers are fetching now, their attempts not yet ended.</summary>
    internal int InFlight
    {
        get
        {
            lock (lockObject)
                return dicDownloading.Count;
        }
    }

    public bool CheckIsLoading(string localfile)
    {
        lock (lockObject)
            return dicDownloading.ContainsKey(localfile);
    }

    public void RemoveLoading(string localfile)
    {
        lock (lockObject)
            dicDownloading.Remove(localfile);
    }

    /// <summary>A retry adds to the received bytes only once it gets further than the attempts before it.</summary>
    public void SetProgressData(string localfile, long downbytes, long totalbytes)
    {
        lock (lockObject)
        {
            if (!dicDownloading.TryGetValue(localfile, out DownloadData? job))
                return;

            if (job.totalbytes == 0)
                job.totalbytes = totalbytes;
            if (nTotalBytes == 0)
                nTotalBytes = totalbytes;
            CountBytes(job, Math.Max(downbytes, job.downBytes));
        }
    }

    /// <param name="reason">In words for the player, where the code alone would not say what went wrong.</param>
    public void AddCompDownList(string localfile, WebExceptionStatus errorCode, string? reason = null)
    {
        lock (lockObject)
        {
            if (!dicDownloading.Remove(localfile, out DownloadData? job))
                return;

            if (errorCode == WebExceptionStatus.Success)
                Finish(job);
            else
                job.NoteFailure(errorCode, reason);
            if (onUpdateCompEvent is not null)
                compDown.Add(job);
            // The last job of a list: the main thread takes it up now rather than when its frame would be due.
            if (dicDownloading.Count == 0 && queWaitEvents.Count == 0 && waiting.Count == 0)
                App.WakeFrame();
        }
    }

    public override bool OnUpdateCheck()
    {
        ClearCompDownList();
        SendProgress();
        return true;
    }

    private void Finish(DownloadData job)
    {
        job.errorCode = WebExceptionStatus.Success;
        finished.Add(job);
        CountBytes(job, job.totalbytes);
        if (nTotalBytes == 0)
            nTotalBytes = nCurDownBytes;
    }

    private void CountBytes(DownloadData job, long downbytes)
    {
        nCurDownBytes += downbytes - job.downBytes;
        job.downBytes = downbytes;
    }

    private void ClearCompDownList()
    {
        List<DownloadData> batch;
        int nCurCompFile;
        lock (lockObject)
        {
            if (compDown.Count == 0)
                return;

            (batch, nCurCompFile) = ([.. compDown], finished.Count);
            compDown.Clear();
        }
        onUpdateCompEvent?.Invoke(batch, nTotalFile, nCurCompFile);
    }

    private void SendProgress()
    {
        lock (lockObject)
        {
            if ((lastTotalBytes, lastCurDownBytes) == (nTotalBytes, nCurDownBytes))
                return;
            (lastTotalBytes, lastCurDownBytes) = (nTotalBytes, nCurDownBytes);
        }
        onUpdateDownloadingProgress?.Invoke(lastTotalBytes, lastCurDownBytes);
    }
}
