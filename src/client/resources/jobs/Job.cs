/*
 * Takes a batch from its inputs to its reports. Excute queues one event for each input, and
 * StartNext moves them one at a time to the active list and on to the pipeline, which runs them on
 * the pool. Update, called by the pipeline, collects those that have ended and reports each.
 */
namespace Engine.Core.JobPipeline;

/// <summary>Gets the batch's progress and the output of the event that has just ended; -1 when the batch was refused.</summary>
public delegate void OnJobRunning(float progress, IJobOutput? output);

/// <summary>One batch of events. Main thread only.</summary>
public sealed class Job(JobPipeline mJobPipeline)
{
    private readonly List<JobEvent> mJobEvents = [];
    private readonly Queue<JobEvent> mWaitJobEvents = new();
    /// <summary>
    /// A float, so that the division for the progress keeps its fraction.
    /// </summary>
    private float mTotalEventCount = 1;
    private bool mMultiThreading;

    public event OnJobRunning? mOnJobRuning;

    public float Progress { get; private set; }

    /// <summary>In the order of completion.</summary>
    public List<IJobOutput?> JobOutputLst { get; } = [];

    public int Count => mJobEvents.Count + mWaitJobEvents.Count;

    public bool IsRunning() => Count > 0;

    public void Reset()
    {
        (Progress, mMultiThreading) = (0, false);
        mJobEvents.Clear();
        mWaitJobEvents.Clear();
        JobOutputLst.Clear();
    }

    public void Excute<T>(IJobInput? jobData, OnJobRunning? onJobRunning)
        where T : JobEvent, new() => Excute<T>([jobData], multiThreading: false, onJobRunning);

    /// <param name="multiThreading">Starts one more event in every frame, rather than each after the one before it.</param>
    public void Excute<T>(IEnumerable<IJobInput?> jobInputLst, bool multiThreading, OnJobRunning? onJobRunning)
        where T : JobEvent, new()
    {
        if (IsRunning())
        {
            JobLog.LogError("Job.Excute() Failed... Because Current JobEvent is Running!");
            onJobRunning?.Invoke(-1, null);
            return;
        }

        Reset();
        (mOnJobRuning, mMultiThreading) = (onJobRunning, multiThreading);
        foreach (IJobInput? input in jobInputLst)
            mWaitJobEvents.Enqueue(new T { input = input });
        // Zero for an empty batch, which is never divided by: no event ends, so nothing is
        // reported.
        mTotalEventCount = Count;
        StartNext();
    }

    internal void Update()
    {
        // One after another, the next event starts in the update after the one that collected its
        // predecessor.
        if (mMultiThreading || mJobEvents.Count == 0)
            StartNext();

        // The callback may reset this job and empty the list; the index is then cut to the new
        // count, which ends the loop.
        for (int i = mJobEvents.Count - 1; i >= 0; i = Math.Min(i, mJobEvents.Count) - 1)
        {
            if (mJobEvents[i] is not { complete: true } ended)
                continue;

            JobOutputLst.Add(ended.output);
            mJobEvents.RemoveAt(i);
            // Frees the event's place under the pipeline's limit of running events.
            mJobPipeline.DeleteJob(ended);
            // Counted after the removal: when the first of four events ends, three are left, which
            // gives (4 - 3) / 4 = 0.25.
            Progress = (mTotalEventCount - Count) / mTotalEventCount;
            mOnJobRuning?.Invoke(Progress, ended.output);
        }
    }

    private void StartNext()
    {
        if (!mWaitJobEvents.TryDequeue(out JobEvent? next))
            return;

        mJobEvents.Add(next);
        mJobPipeline.AddJob(next);
    }
}
