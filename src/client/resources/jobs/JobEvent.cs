namespace Engine.Core.JobPipeline;

public interface IJobInput;

public interface IJobOutput;

/// <summary>A unit of background work. Its three operations run on a pool thread and touch only its input and output.</summary>
public abstract class JobEvent
{
    private volatile bool ended;

    public enum JobState
    {
        Start = 0,
        Running = 1,
        Complete = 2,
    }

    public IJobInput? input { get; internal set; }

    /// <summary>Null when the event failed.</summary>
    public IJobOutput? output { get; private set; }

    /// <summary>Set last, whether the event succeeded or not.</summary>
    public bool complete => ended;

    public JobState mJobState { get; private set; }

    internal void Run()
    {
        try
        {
            OnStart(input);
            mJobState = JobState.Running;
            while (!OnRunning())
                Thread.Sleep(1);
            mJobState = JobState.Complete;
            output = OnComplete();
        }
        catch (Exception error)
        {
            Error($"线程操作错误！ error = {error}");
        }
        ended = true;
    }

    protected abstract void OnStart(IJobInput? input);

    /// <summary>One slice of the work; true when it is done.</summary>
    protected abstract bool OnRunning();

    protected abstract IJobOutput? OnComplete();

    protected void Log(string text) => JobLog.Log(text);

    protected void Warning(string text) => JobLog.LogWarning(text);

    protected void Error(string text) => JobLog.LogError(text);
}
