/*
 * Drives two threading schemes by explicit calls, so a test can step them. In the first, the pool
 * gives each waiting event a loop and thread of its own up to a limit, loops report exceptions to
 * the poll, and the mediator adds events to the pool and registers a check whose false answer
 * stops them. In the second, a job queues its events on the pipeline, whose Step collects finished
 * events and then hands queued ones to the ThreadPool. The caller must keep calling OnUpdate and
 * Step for logs, checks and results to move; worker threads answer through locked queues and
 * volatile flags.
 */
namespace Lanes.Client.Tests;

/// <summary>
/// The worker module's rules written out once more on their own, on real threads: a unit of work driven pass by pass by
/// a loop of its own, a pool of such loops started and stopped by class, and the per-frame poll that drains the log
/// queues and then asks each registered check in turn.
/// </summary>
internal abstract class RefWorkerEvent
{
    /// <summary>
    /// While this is true a pass calls Begin instead of OnUpdate, so an override of Begin must call
    /// the base or clear it, or Begin runs again on every pass.
    /// </summary>
    public bool First = true;
    public bool Ended;

    public virtual int SleepTime => 1;

    public virtual void Begin() => First = false;

    public virtual void End() => Ended = true;

    public virtual void OnUpdate() { }

    public virtual void Reset() { }
}

internal sealed class RefWorkerLoop(RefWorkerEvent work, RefWorkerPoll poll)
{
    /// <summary>
    /// Volatile because Stop writes it from another thread while the worker reads it on each pass.
    /// </summary>
    private volatile bool state;

    public bool State => state;

    public void Start()
    {
        // Must be set before the thread starts, or Run could find it false and leave without a
        // single pass.
        state = true;
        new Thread(Run) { IsBackground = true, Name = "reference worker" }.Start();
    }

    public void Stop() => state = false;

    /// <summary>
    /// One pass does Begin or OnUpdate, never both, so the first OnUpdate comes a pass after Begin.
    /// An exception is logged and answered with Reset, and the loop goes on until it is stopped.
    /// </summary>
    private void Run()
    {
        while (state)
        {
            try
            {
                if (work.First)
                    work.Begin();
                else
                    work.OnUpdate();
                // Reached with state false only when the stop lands during this pass's work. A
                // stop during the sleeps below leaves through the loop condition instead, without
                // End.
                if (!state && !work.Ended)
                    work.End();
                // A SleepTime of 0 or less skips this pause, but the 1 ms sleep at the end of the
                // pass still applies.
                if (work.SleepTime >= 1)
                    Thread.Sleep(work.SleepTime);
            }
            catch (Exception e)
            {
                poll.AddErrorLog(string.Format("线程操作报错：{0}", e));
                work.Reset();
            }
            Thread.Sleep(1);
        }
    }
}

/// <summary>Main thread only, as the pool it stands for.</summary>
internal sealed class RefWorkerPool(int maxLoops)
{
    private readonly List<RefWorkerEvent?> waiting = [];
    /// <summary>
    /// Runs parallel to started: the same index is the same loop, so both lists must be added to
    /// and removed from together.
    /// </summary>
    private readonly List<Type> startedClasses = [];
    private readonly List<RefWorkerLoop> started = [];

    public int MaxThreadNum { get; } = maxLoops;
    public RefWorkerPoll Poll { get; } = new();
    public int Started => started.Count;
    public int Waiting => waiting.Count;

    /// <summary>Every event given a loop so far, with whether its loop is still to run.</summary>
    public List<(RefWorkerEvent Work, RefWorkerLoop Loop)> EverStarted { get; } = [];

    public void AddEvent(RefWorkerEvent? work)
    {
        waiting.Add(work);
        CheckExcute();
    }

    /// <summary>
    /// Matches the exact class, so stopping a base class leaves its subclasses running. The waiting
    /// events go first, or the slots freed below would be given to events of the class being
    /// stopped.
    /// </summary>
    public void StopEvent(Type type)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (waiting[i]?.GetType() == type)
                waiting.RemoveAt(i);
        for (int i = startedClasses.Count - 1; i >= 0; i--)
        {
            if (startedClasses[i] != type)
                continue;
            started[i].Stop();
            started.RemoveAt(i);
            startedClasses.RemoveAt(i);
        }
        CheckExcute();
    }

    /// <summary>
    /// The stopped loops stay in started and keep their slots. With a limit of 4 and 3 started,
    /// only 1 more event can start afterwards, until StopEvent removes some.
    /// </summary>
    public void ExitGame()
    {
        foreach (RefWorkerLoop loop in started)
            loop.Stop();
    }

    private void CheckExcute()
    {
        if (started.Count >= MaxThreadNum || waiting.Count == 0)
            return;
        // Fixed before the loop, so a null entry uses up a turn without taking a slot. With a
        // limit of 3, 1 started and null, A, B waiting, n is 2: null is dropped, A starts, and B
        // waits for the next AddEvent or StopEvent.
        int n = Math.Min(MaxThreadNum - started.Count, waiting.Count);
        for (int i = 0; i < n; i++)
        {
            RefWorkerEvent? first = waiting[0];
            if (first is not null)
            {
                startedClasses.Add(first.GetType());
                var loop = new RefWorkerLoop(first, Poll);
                loop.Start();
                EverStarted.Add((first, loop));
                started.Add(loop);
            }
            waiting.RemoveAt(0);
        }
    }
}

/// <summary>The three log queues, each behind its own lock, and the registered checks.</summary>
internal sealed class RefWorkerPoll
{
    private readonly Queue<string> errors = new();
    private readonly Queue<string> lines = new();
    private readonly Queue<string> fileLines = new();
    private List<Action> checks = [];

    /// <summary>Every line as it reached the log: E, I or F and its text.</summary>
    public List<string> Logged { get; } = [];

    public bool IsHooked { get; private set; }

    public void Register(Action check)
    {
        IsHooked = true;
        // Builds a new list rather than changing the old one, so a check may register or remove
        // checks while OnUpdate is still walking the previous list.
        checks = [.. checks, check];
    }

    public void Remove(Action check)
    {
        // Delegates compare by target and method, so the same method passed again is found. If it
        // was registered twice, only the later entry goes.
        int at = checks.LastIndexOf(check);
        if (at >= 0)
            checks = [.. checks[..at], .. checks[(at + 1)..]];
    }

    public void AddErrorLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (errors)
            errors.Enqueue(text);
    }

    /// <summary>
    /// Queues the text twice: "x" comes out as "I:x" and, in the same or a later frame, as "F:x".
    /// </summary>
    public void AddLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (lines)
            lines.Enqueue(text);
        WriteLogFile(text);
    }

    public void WriteLogFile(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        lock (fileLines)
            fileLines.Enqueue(text);
    }

    /// <summary>One frame, while hooked.</summary>
    public void OnUpdate()
    {
        if (!IsHooked)
            return;
        Flush(errors, "E");
        Flush(lines, "I");
        Flush(fileLines, "F");
        // Tested after the flushes, so lines queued before the last check went still get out in
        // this frame. Once unhooked, later lines stay queued until Register hooks the poll again.
        if (checks.Count == 0)
        {
            IsHooked = false;
            return;
        }
        foreach (Action check in checks)
            check();
    }

    private void Flush(Queue<string> queue, string level)
    {
        lock (queue)
            while (queue.Count > 0)
                Logged.Add(level + ":" + queue.Dequeue());
    }
}

/// <summary>A mediator: a number of fresh events per registration, stopped by their class, polled every frame.</summary>
internal sealed class RefWorkerMediator(RefWorkerPool pool, Func<RefWorkerEvent> make, int eventNum, Func<bool> check)
{
    private readonly List<RefWorkerEvent> events = [];

    public bool IsExecuting { get; private set; }
    public uint CurFrame { get; private set; }
    public IReadOnlyList<RefWorkerEvent> Events => events;

    public void Register()
    {
        if (IsExecuting)
            return;
        // Clears before adding: StopEvent works by class and would take the new events as well if
        // it ran after them.
        ClearData();
        for (int i = 0; i < eventNum; i++)
        {
            RefWorkerEvent work = make();
            events.Add(work);
            pool.AddEvent(work);
        }
        IsExecuting = true;
        pool.Poll.Register(CheckHasMessge);
    }

    public void Remove()
    {
        IsExecuting = false;
        pool.Poll.Remove(CheckHasMessge);
        ClearData();
    }

    private void ClearData()
    {
        CurFrame = 0;
        // The first event's class stands for all, so make should return one class throughout.
        // Events of that class added to the pool by others are stopped too.
        if (events.Count > 0)
            pool.StopEvent(events[0].GetType());
        events.Clear();
    }

    private void CheckHasMessge()
    {
        CurFrame++;
        if (!check())
            Remove();
    }
}

/// <summary>
/// The job pipeline on real threads: a batch's events go waiting, running, handed to a thread and collected, one
/// report for each with the batch's progress, at most a limit of them handed to threads at once.
/// </summary>
internal abstract class RefThreadedJobEvent
{
    /// <summary>
    /// Set after Output is written, so a thread that reads true here also sees the finished Output.
    /// </summary>
    private volatile bool complete;
    private int state;

    public object? Input;
    public object? Output;

    public bool Complete => complete;

    protected abstract void OnStart(object? input);

    /// <summary>
    /// Called once per pass, about 1 ms or more apart, until it returns true; OnComplete follows on
    /// the next pass.
    /// </summary>
    protected abstract bool OnRunning();

    protected abstract object? OnComplete();

    /// <summary>On a thread of its own.</summary>
    public void Run(RefThreadedPipeline pipeline)
    {
        complete = false;
        state = 0;
        try
        {
            while (!complete)
            {
                switch (state)
                {
                    case 0:
                        OnStart(Input);
                        state = 1;
                        break;
                    case 1:
                        if (OnRunning())
                            state = 2;
                        break;
                    default:
                        Output = OnComplete();
                        complete = true;
                        break;
                }
                Thread.Sleep(1);
            }
        }
        catch (Exception e)
        {
            pipeline.LogError(string.Format("线程操作错误！ error = {0}", e));
            // A failed event counts as complete too, so its job still collects and reports it and
            // its slot is freed; Output keeps whatever it held.
            complete = true;
        }
    }
}

internal sealed class RefThreadedJob(RefThreadedPipeline pipeline)
{
    public delegate void Callback(float progress, object? output);

    private readonly List<RefThreadedJobEvent> running = [];
    private readonly Queue<RefThreadedJobEvent> waitingEvents = new();
    private float total = 1;
    private bool multi;
    private Callback? callback;

    public float Progress { get; private set; }
    public List<object?> Outputs { get; } = [];
    public int Count => running.Count + waitingEvents.Count;

    /// <summary>
    /// Refuses a new batch while events remain, reporting -1 to the given callback and leaving the
    /// current batch untouched. Empty inputs hand over nothing and never invoke the callback.
    /// </summary>
    public void Excute(
        IReadOnlyList<object?> inputs,
        bool multiThreading,
        Func<RefThreadedJobEvent> make,
        Callback? given
    )
    {
        if (Count > 0)
        {
            pipeline.LogError("Job.Excute() Failed... Because Current JobEvent is Running!");
            given?.Invoke(-1, null);
            return;
        }
        Progress = 0;
        running.Clear();
        waitingEvents.Clear();
        Outputs.Clear();
        callback = given;
        multi = multiThreading;
        foreach (object? input in inputs)
        {
            RefThreadedJobEvent e = make();
            e.Input = input;
            waitingEvents.Enqueue(e);
        }
        total = waitingEvents.Count;
        if (total > 0)
            Hand(waitingEvents.Dequeue());
    }

    public void Step()
    {
        // At most one event is handed over per step, even with multi. Without multi the next one
        // waits for the step after the previous was collected, since this test comes before the
        // collecting.
        if (waitingEvents.Count > 0 && (multi || running.Count == 0))
            Hand(waitingEvents.Dequeue());
        // Walks backwards so removal is safe; events finished by the same step are therefore
        // reported latest-handed first, and Outputs need not follow the input order.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            RefThreadedJobEvent e = running[i];
            if (!e.Complete)
                continue;
            Outputs.Add(e.Output);
            running.RemoveAt(i);
            pipeline.DeleteJob(e);
            // Count must already exclude this event: with 4 inputs and 3 left, (4 - 3) / 4 gives
            // 0.25, and the last one gives 1.
            Progress = (total - Count) / total;
            callback?.Invoke(Progress, e.Output);
        }
    }

    private void Hand(RefThreadedJobEvent e)
    {
        running.Add(e);
        pipeline.AddJob(e);
    }
}

internal sealed class RefThreadedPipeline
{
    private readonly List<RefThreadedJob> jobs = [];
    private readonly Queue<RefThreadedJobEvent> queue = new();
    private readonly List<RefThreadedJobEvent> handed = [];

    public int MaxRunning { get; set; } = 10;
    public List<string> ErrorLines { get; } = [];

    /// <summary>The events handed to the thread pool and not yet collected.</summary>
    public IReadOnlyList<RefThreadedJobEvent> Handed => handed;

    public RefThreadedJob StartJob(
        IReadOnlyList<object?> inputs,
        bool multi,
        Func<RefThreadedJobEvent> make,
        RefThreadedJob.Callback? callback
    )
    {
        var job = new RefThreadedJob(this);
        job.Excute(inputs, multi, make, callback);
        jobs.Add(job);
        return job;
    }

    /// <summary>
    /// Jobs step first, so slots freed by collected events are refilled in the same call. An event
    /// holds its slot until collected, not merely until its run ends.
    /// </summary>
    public void Step()
    {
        for (int i = jobs.Count - 1; i >= 0; i--)
        {
            RefThreadedJob job = jobs[i];
            job.Step();
            if (job.Count <= 0)
                jobs.Remove(job);
        }
        while (handed.Count < MaxRunning && queue.Count > 0)
        {
            RefThreadedJobEvent next = queue.Dequeue();
            handed.Add(next);
            ThreadPool.UnsafeQueueUserWorkItem(e => e.Run(this), next, preferLocal: false);
        }
    }

    /// <summary>
    /// Forgets the jobs and events without stopping runs already on a thread; those go on to their
    /// own end.
    /// </summary>
    public void Release()
    {
        jobs.Clear();
        queue.Clear();
        handed.Clear();
    }

    internal void AddJob(RefThreadedJobEvent e) => queue.Enqueue(e);

    internal void DeleteJob(RefThreadedJobEvent e) => handed.Remove(e);

    /// <summary>
    /// Locked because a failing Run calls this from a pool thread.
    /// </summary>
    internal void LogError(string text)
    {
        lock (ErrorLines)
            ErrorLines.Add("[E]>" + text);
    }
}
