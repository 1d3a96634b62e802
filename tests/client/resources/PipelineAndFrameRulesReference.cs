namespace Lanes.Client.Tests;

/// <summary>
/// The job pipeline's rules written out once more on their own, without threads: an event handed to the pool stays
/// unfinished until the test says it has ended, with its output or with a failure (no output).
/// </summary>
internal sealed class JobPipelineRulesReference
{
    public const string RefusalLine = "[E]>Job.Excute() Failed... Because Current JobEvent is Running!";

    public int MaxRunning { get; set; } = 10;
    public List<RefJob> RunningJobs { get; } = [];
    public Queue<RefJobEvent> EventQueue { get; } = new();
    public List<RefJobEvent> RunningEvents { get; } = [];
    public List<string> ErrorLines { get; } = [];

    /// <summary>Events in the order they were handed to the pool.</summary>
    public List<RefJobEvent> HandedOver { get; } = [];

    public RefJob StartJob(int input, RefJob.Callback? callback)
    {
        var job = new RefJob(this);
        job.Excute(input, callback);
        RunningJobs.Add(job);
        return job;
    }

    public RefJob StartJob(IReadOnlyList<int> inputs, bool multi, RefJob.Callback? callback)
    {
        var job = new RefJob(this);
        job.Excute(inputs, multi, callback);
        RunningJobs.Add(job);
        return job;
    }

    public void Step()
    {
        for (int i = RunningJobs.Count - 1; i >= 0; i--)
        {
            RefJob job = RunningJobs[i];
            job.Step();
            if (job.Count <= 0)
                RunningJobs.RemoveAt(i);
        }
        while (RunningEvents.Count < MaxRunning && EventQueue.Count > 0)
        {
            RefJobEvent next = EventQueue.Dequeue();
            RunningEvents.Add(next);
            HandedOver.Add(next);
        }
    }

    internal void AddJob(RefJobEvent e) => EventQueue.Enqueue(e);

    internal void DeleteJob(RefJobEvent e) => RunningEvents.Remove(e);
}

internal sealed class RefJobEvent(int input)
{
    public int Input { get; } = input;
    public bool Complete { get; private set; }

    /// <summary>The input of the output, null when the event failed.</summary>
    public int? Output { get; private set; }

    public void End(bool failed)
    {
        Complete = true;
        Output = failed ? null : Input;
    }
}

internal sealed class RefJob(JobPipelineRulesReference pipeline)
{
    public delegate void Callback(RefJob job, float progress, int? output);

    public float Progress { get; private set; }
    public float Total { get; private set; } = 1;
    public bool Multi { get; private set; }
    public List<int?> Outputs { get; } = [];
    public List<RefJobEvent> Running { get; } = [];
    public Queue<RefJobEvent> Waiting { get; } = new();
    private Callback? callback;

    public int Count => Running.Count + Waiting.Count;
    public bool IsRunning => Count > 0;

    private void Reset()
    {
        Progress = 0;
        Multi = false;
        Running.Clear();
        Waiting.Clear();
        Outputs.Clear();
    }

    private bool Refused(Callback? given)
    {
        if (!IsRunning)
            return false;
        pipeline.ErrorLines.Add(JobPipelineRulesReference.RefusalLine);
        given?.Invoke(this, -1, null);
        return true;
    }

    public void Excute(int input, Callback? given)
    {
        if (Refused(given))
            return;
        Reset();
        Total = 1;
        callback = given;
        var e = new RefJobEvent(input);
        Running.Add(e);
        pipeline.AddJob(e);
    }

    public void Excute(IReadOnlyList<int> inputs, bool multi, Callback? given)
    {
        if (Refused(given))
            return;
        Reset();
        callback = given;
        Multi = multi;
        foreach (int input in inputs)
            Waiting.Enqueue(new RefJobEvent(input));
        Total = Waiting.Count;
        if (Total > 0)
        {
            RefJobEvent first = Waiting.Dequeue();
            Running.Add(first);
            pipeline.AddJob(first);
        }
    }

    public void Step()
    {
        if (Waiting.Count > 0 && (Multi || Running.Count == 0))
        {
            RefJobEvent next = Waiting.Dequeue();
            Running.Add(next);
            pipeline.AddJob(next);
        }
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            if (i >= Running.Count)
                continue;
            RefJobEvent e = Running[i];
            if (!e.Complete)
                continue;
            Outputs.Add(e.Output);
            Running.RemoveAt(i);
            pipeline.DeleteJob(e);
            Progress = (Total - Count) / Total;
            callback?.Invoke(this, Progress, e.Output);
        }
    }
}

/// <summary>
/// The two per-frame action lists: equal entries are the same target and operation, removal takes the most recent
/// equal entry, and a change made while a list runs is seen at its next run.
/// </summary>
internal sealed class FrameListsReference
{
    private IReadOnlyList<(object Target, string Op)> update = [];

    public IReadOnlyList<(object Target, string Op)> Update => update;

    public void Add((object Target, string Op) entry) => update = [.. update, entry];

    public void Remove((object Target, string Op) entry)
    {
        for (int i = update.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(update[i].Target, entry.Target) && update[i].Op == entry.Op)
            {
                var copy = update.ToList();
                copy.RemoveAt(i);
                update = copy;
                return;
            }
        }
    }

    /// <summary>Runs the list as it stood at the start; a throwing entry ends the run.</summary>
    public void Run(Action<(object Target, string Op)> invoke)
    {
        foreach (var entry in update)
            invoke(entry);
    }
}

/// <summary>
/// The per-frame poll of the mediators: the three log queues flushed in order, then the registered checks in the
/// order of registration as they stood when the run began; with none registered the poll unhooks itself.
/// </summary>
internal sealed class MediatorPollReference
{
    public bool Hooked { get; private set; }
    public List<string> Checks { get; } = [];
    public Queue<string> Errors { get; } = new();
    public Queue<string> Logs { get; } = new();
    public Queue<string> FileLogs { get; } = new();

    /// <summary>Every line as it reached the log: E, I or F and its text.</summary>
    public List<string> Flushed { get; } = [];

    /// <summary>True when the poll hangs itself on the frame list now.</summary>
    public bool Register(string check)
    {
        bool hooking = !Hooked;
        Hooked = true;
        Checks.Add(check);
        return hooking;
    }

    public void Remove(string check)
    {
        int last = Checks.LastIndexOf(check);
        if (last >= 0)
            Checks.RemoveAt(last);
    }

    public void AddErrorLog(string? text)
    {
        if (!string.IsNullOrEmpty(text))
            Errors.Enqueue(text);
    }

    public void AddLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        Logs.Enqueue(text);
        FileLogs.Enqueue(text);
    }

    public void WriteLogFile(string? text)
    {
        if (!string.IsNullOrEmpty(text))
            FileLogs.Enqueue(text);
    }

    /// <summary>One frame of the poll; <paramref name="run"/> runs one check. True when the poll unhooks itself.</summary>
    public bool Poll(Action<string> run)
    {
        while (Errors.Count > 0)
            Flushed.Add("E " + Errors.Dequeue());
        while (Logs.Count > 0)
            Flushed.Add("I " + Logs.Dequeue());
        while (FileLogs.Count > 0)
            Flushed.Add("F " + FileLogs.Dequeue());
        if (Checks.Count == 0)
        {
            Hooked = false;
            return true;
        }
        foreach (string check in Checks.ToList())
            run(check);
        return false;
    }
}
