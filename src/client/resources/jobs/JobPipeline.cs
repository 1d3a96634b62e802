using Lanes.Base;

namespace Engine.Core.JobPipeline;

/// <summary>Runs batches of work on the thread pool. Its owner calls <see cref="Update"/> once a frame, on the main thread.</summary>
public sealed class JobPipeline : Singleton<JobPipeline>
{
    private readonly List<Job> mRunningJobs = [];
    private readonly Queue<JobEvent> mJobEventQuene = new();
    private readonly List<JobEvent> mRunningJobEvnets = [];
    private uint mMaxRunningNum = 10;

    public override void Init() => Release();

    /// <summary>Drops every job, without waiting for events that are running. A dropped job reports nothing more.</summary>
    public override void Release()
    {
        // Also the one whose callback asks for this: its step would go on to collect the events that ended beside.
        mRunningJobs.ForEach(job => job.Reset());
        mRunningJobs.Clear();
        mJobEventQuene.Clear();
        mRunningJobEvnets.Clear();
    }

    /// <summary>Sets how many events may run at once.</summary>
    public void SetJobParams(uint maxNumOfJob) => mMaxRunningNum = maxNumOfJob;

    public void StartJob<T>(IJobInput? jobData, OnJobRunning? onJobRunning)
        where T : JobEvent, new() => StartJob<T>([jobData], multiThreading: false, onJobRunning);

    public void StartJob<T>(IEnumerable<IJobInput?> jobInputLst, bool multiThreading, OnJobRunning? onJobRunning)
        where T : JobEvent, new()
    {
        var job = new Job(this);
        job.Excute<T>(jobInputLst, multiThreading, onJobRunning);
        mRunningJobs.Add(job);
    }

    public void Update()
    {
        // A callback may start further jobs, or release them all.
        for (int i = mRunningJobs.Count - 1; i >= 0; i = Math.Min(i, mRunningJobs.Count) - 1)
        {
            Job job = mRunningJobs[i];
            job.Update();
            if (!job.IsRunning())
                mRunningJobs.Remove(job);
        }

        while (mRunningJobEvnets.Count < mMaxRunningNum && mJobEventQuene.TryDequeue(out JobEvent? next))
        {
            ThreadPool.QueueUserWorkItem(static jobEvent => jobEvent.Run(), next, preferLocal: false);
            mRunningJobEvnets.Add(next);
        }
    }

    public string GetLog() => JobLog.GetLog();

    public void AddJob(JobEvent jobEvent) => mJobEventQuene.Enqueue(jobEvent);

    public void DeleteJob(JobEvent jobEvent) => mRunningJobEvnets.Remove(jobEvent);
}
